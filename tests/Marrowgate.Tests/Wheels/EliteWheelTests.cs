/*
 * Runs the elite station in a hosted game: how key amounts are rounded and shown, and one full
 * visit followed by the start of another. The visit walks the survivor in, spends a key, takes the
 * free spin and then three gem spins, counting filled slots across the wheels after the free spin
 * and after the last paid one. Leaving through the exit button ends the visit, and triggering the
 * zone again must refill the slots and reset the price. Each spin has to end before the next one
 * is bought.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;

namespace Marrowgate.Tests.Wheels;

/// <summary>The elite station: one key per visit, three wheels spun at once, a free first spin and rising gem prices.</summary>
[Collection("Game")]
public sealed class EliteWheelTests
{
    /// <summary>
    /// The amount is rounded half to even before it is compared and shown: 0.5 becomes 0 and keeps
    /// the station shut, while 1.5 and 2.5 both become 2. The label puts that count before the
    /// price of one key.
    /// </summary>
    [Theory]
    [InlineData(0.5, false, "0<size=65%>/1")]
    [InlineData(1.5, true, "2<size=65%>/1")]
    [InlineData(2.5, true, "2<size=65%>/1")]
    public void KeysCountHalfToEven(double keys, bool opens, string label)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        using var game = new GameTestHost(prefs);
        Assert.True(game.StepUntilLevelShown());
        var zone = game.Get(() => GameObject.FindObjectOfType<EliteSpinWheelInteractionZone>()!);
        var shown = game.Get(() =>
        {
            // The zone gets a label of its own, so that the text UpdateValue writes can be read
            // back.
            zone.eliteKeyDisplay = new GameObject("Keys").AddComponent<Label>();
            zone.UpdateValue(keys);
            return zone.eliteKeyDisplay.Text;
        });
        Assert.Equal(opens, game.Get(() => zone.CanOpen));
        Assert.Equal(label, shown);
    }

    [Fact]
    public void AVisitSpendsAKeyAndEachSpinWinsOnEveryWheelAtRisingPricesThatStartAgainNextVisit()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        using var game = new GameTestHost(prefs, placeSurvivor: true);
        var pilot = new Autopilot(game);
        Assert.True(game.StepUntilLevelShown());
        game.Do(() =>
        {
            // Two keys pay for the two visits, and 1000 gems cover the three paid spins, which
            // cost 225 together.
            CurrencyManager.Instance!.EliteKeys.IncrementValue(2, "", "", ResourceFlowReason.Other);
            CurrencyManager.Instance.Gems.IncrementValue(1000, "", "", ResourceFlowReason.Other);
        });
        var zone = game.Get(() => GameObject.FindObjectOfType<EliteSpinWheelInteractionZone>()!);
        var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<EliteSpinWheelCanvas>()!);
        var at = game.Get(() => zone.Transform.Position);
        Assert.True(pilot.Drive(() => at, () => zone.IsVisiting, 60 * 20), "The survivor did not reach the elite station.");
        pilot.Lift();
        // The key is already gone when the visit begins, before the screen is up: 2 - 1 = 1.
        Assert.Equal(1, game.Get(() => CurrencyManager.Instance!.EliteKeys.Value));
        Assert.True(game.StepUntil(() => screen.GameObject.ActiveSelf, 120));
        var wheels = game.Get(() => zone.allSpinWheels.ToList());
        // Counts filled slots over the station's wheels together. A spin empties one on each of
        // the three, so the count falls by three at a time.
        int Filled() => game.Get(() => wheels.Sum(w => w.allSpawns.Count(s => s.HasItem)));
        Assert.Equal(24, Filled());
        // There is no exit before the first spin; it is checked again once the four spins are
        // done.
        Assert.False(game.Get(() => screen.exitButton!.ActiveSelf));

        pilot.ClickButton(game.Get(() => screen.freeParent!.GetComponent<Button>()!));
        // Waits for the start first, because the next wait would otherwise be met at once by
        // wheels that have not begun to turn.
        Assert.True(game.StepUntil(() => wheels[0].IsSpinRunning, 10));
        Assert.True(game.StepUntil(() => wheels.All(w => !w.IsSpinRunning), 60 * 6));
        Assert.Equal(21, Filled());
        // Read after the free spin, so the loop checks nothing but the price of each paid spin.
        var gems = game.Get(() => CurrencyManager.Instance!.Gems.Value);
        foreach (var price in new[] { 50, 75, 100 })
        {
            Assert.Equal(price, game.Get(() => screen.CurrentGemCost));
            game.Do(screen.OnGemButtonPressed);
            Assert.True(game.StepUntil(() => wheels.All(w => !w.IsSpinRunning), 60 * 6));
            gems -= price;
            Assert.Equal(gems, game.Get(() => CurrencyManager.Instance!.Gems.Value));
        }
        // One free and three paid spins on three wheels: 24 - 4 * 3 = 12.
        Assert.Equal(12, Filled());
        Assert.True(game.Get(() => screen.exitButton!.ActiveSelf));
        game.Do(screen.OnExitButtonPressed);
        // The visit ends some steps after the button, and only then must the wheels be hidden.
        Assert.True(game.StepUntil(() => !zone.IsVisiting, 120));
        Assert.All(wheels, w => Assert.False(game.Get(() => w.GameObject.ActiveSelf)));

        // The next visit, with the second key, refills only the emptied slots and starts free at the first price.
        game.Do(zone.TriggerThis);
        Assert.True(game.StepUntil(() => screen.GameObject.ActiveSelf, 120));
        Assert.Equal(24, Filled());
        Assert.Equal(50, game.Get(() => screen.CurrentGemCost));
        Assert.True(game.Get(() => screen.freeParent!.ActiveSelf && !screen.rvParent!.ActiveSelf));
        // The second visit took the second key.
        Assert.Equal(0, game.Get(() => CurrencyManager.Instance!.EliteKeys.Value));
        Assert.Empty(game.Errors);
    }
}
