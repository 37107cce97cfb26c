using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;

namespace Marrowgate.Tests.Wheels;

/// <summary>The daily wheel played by the thumb: walk into its circle, tap the free spin, tap through the reveal, close.</summary>
public static class DailyWheelPlay
{
    /// <summary>The pay-down spot whose payment raises the daily wheel's station.</summary>
    public const string WheelSpot = "SewerSpot_Passage_1";
    const string WheelSpotLine = "passage_1_skulls";

    /// <summary>A save whose player has paid the spot that opens the daily wheel, so the wheel stands in the hub.</summary>
    public static T WithWheelOpen<T>(T prefs) where T : IPrefsStore
    {
        prefs.SetString(SewerBuilderWorldManager.SewerSaveKey, $"{{\"<ID>k__BackingField\":\"{WheelSpotLine}\",\"<ValueOn>k__BackingField\":0}}");
        return prefs;
    }

    /// <summary>Takes the free spin and returns the won slot; the screen is left open.</summary>
    public static int SpinFree(GameTestHost game, Autopilot pilot)
    {
        var wheel = game.Get(() => GameObject.FindObjectOfType<SewerSpinWheelController>()!);
        var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SpinWheelCanvas>()!);
        var station = game.Get(() => GameObject.FindObjectOfType<SpinWheelInteractionZone>()!.Transform.Position);
        Assert.True(pilot.Drive(() => station, () => screen.GameObject.ActiveSelf, 60 * 20), "The survivor did not reach the daily wheel.");
        pilot.Lift();
        game.Step(10);
        Assert.True(game.Get(() => screen.freeParent!.ActiveInHierarchy && !screen.rvParent!.ActiveSelf), "The free spin was not offered.");
        var filled = game.Get(() => wheel.allSpawns.Select(s => s.HasItem).ToList());
        pilot.ClickButton(game.Get(() => screen.freeParent!.GetComponent<Button>()!));
        Assert.True(game.StepUntil(() => wheel.Spinning, 10), "The wheel did not start.");
        Assert.False(game.Get(() => screen.rootObject!.ActiveSelf));
        Assert.True(game.StepUntil(() => !wheel.IsSpinRunning, 60 * 6), "The spin did not end.");
        var won = Enumerable.Range(0, filled.Count).Single(i => filled[i] && !game.Get(() => wheel.allSpawns[i].HasItem));
        // Items show on the reveal first; coins fly to the survivor and are counted as they land.
        var reveal = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SpinWheelUnlockCanvasController>()!);
        game.Step(60 * 4);
        while (game.Get(() => reveal.IsActive))
        {
            Assert.True(game.StepUntil(() => reveal.CanExit, 200));
            game.Tap(new Vector2(540f, 500f));
            game.Step(2);
        }
        return won;
    }

    public static void Close(GameTestHost game, Autopilot pilot)
    {
        var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SpinWheelCanvas>()!);
        pilot.ClickButton(game.Get(() => screen.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Close")));
        game.Step(5);
    }
}
