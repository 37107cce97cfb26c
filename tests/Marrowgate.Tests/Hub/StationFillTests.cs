using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Tests.Hub;

/// <summary>A hub station's ring under the standing survivor: 1, 3 or 5 times the base rate, the enable delay, giving up behind a screen.</summary>
[Collection("Game")]
public sealed class StationFillTests
{
    sealed class CountingStation : SewerZoneTrigger
    {
        public int Acted;
        public override void TriggerThis() => Acted++;
    }

    const float Entry = Marrowgate.GeneralGameplay.WorldGroundPlayerTrigger.EntryDelay;

    public static TheoryData<string, bool, bool, bool, bool, float> Cases => new()
    {
        // Why; put under the survivor only after the enable delay ran out; standing still counts; a start point under the survivor; main screen hidden;
        // seconds from the entry to the act. Every zone waits its entry delay before the first inside step, so the ring starts filling then.
        { "standing still", true, true, false, false, Entry + 1f / 3f },
        { "as if moving", true, false, false, false, Entry + 1f },
        // The ring fills 3 (t - entry) while it needs 1 + (1 - t).
        { "enabled under a standing survivor", false, true, false, false, (2f + 3f * Entry) / 4f },
        { "standing at the start point", true, true, true, false, Entry + 0.2f },
        { "another screen open", true, true, false, true, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRingFillsAtItsRateAndActsOncePerStay(string why, bool afterDelay, bool still, bool nearStart, bool screenOpen, float seconds)
    {
        using var hub = new HubGame();
        var game = hub.Game;
        var survivor = game.Get(() => PlayerController.Instance!.Transform.Position);
        var station = game.Get(() =>
        {
            var go = new GameObject("Test Station");
            go.Transform.Position = survivor + (afterDelay ? new Vector3(0f, 0f, -12f) : Vector3.Zero);
            go.SetActive(false);
            var made = go.AddComponent<CountingStation>();
            made.stopInCircleToStartFaster = still;
            made.runTowardsTargetToStartFaster = nearStart;
            made.autoStartTransformPosition = nearStart ? PlayerController.Instance!.Transform : null;
            go.SetActive(true);
            return made;
        });
        if (screenOpen) game.Do(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.GameObject.SetActive(false));
        if (afterDelay)
        {
            game.Step(70);
            game.Do(() => station.Transform.Position = survivor);
        }
        Assert.True(game.StepUntil(() => station.PlayerInZone, 30), why);
        var frames = 0;
        game.StepUntil(() => { frames++; return station.Acted > 0; }, 120);
        if (float.IsPositiveInfinity(seconds))
        {
            Assert.Equal(0, station.Acted);
            return;
        }
        Assert.InRange(frames / 60f, seconds - 3f / 60f, seconds + 3f / 60f);
        game.Step(120);
        Assert.Equal(1, station.Acted);
        Assert.Equal(0f, station.currentFill);
    }

    [Fact]
    public void LeavingAtHalfFillDrainsAtTheBaseRate()
    {
        using var hub = new HubGame();
        var game = hub.Game;
        var survivor = game.Get(() => PlayerController.Instance!.Transform.Position);
        var station = game.Get(() =>
        {
            var go = new GameObject("Test Station");
            go.Transform.Position = survivor + new Vector3(0f, 0f, -12f);
            var made = go.AddComponent<CountingStation>();
            made.stopInCircleToStartFaster = false;
            made.isMovingTrigger = true;
            return made;
        });
        game.Step(70);
        game.Do(() => station.Transform.Position = survivor);
        Assert.True(game.StepUntil(() => station.currentFill >= 0.5f, 90));
        var fill = station.currentFill;
        // The inside box was grown around the survivor at entry; the station goes far enough to leave it behind.
        game.Do(() => station.Transform.Position = survivor + new Vector3(0f, 0f, -40f));
        Assert.True(game.StepUntil(() => !station.PlayerInZone, 30));
        var left = station.currentFill;
        game.Step(12);
        Assert.Equal(left - 0.2f, station.currentFill, 2);
        Assert.Equal(station.currentFill / station.fillTime, station.fillCircle!.Progress, 3);
        Assert.True(fill >= left);
        Assert.Equal(0, station.Acted);
    }
}
