/*
 * Runs the hub's daily wheel in a hosted game and checks the prize, the saved state, the side
 * offers and the button's dot. The main test spins through DailyWheelPlay, compares the holdings
 * before and after, then starts a second game on the same prefs store to see that the prize stays
 * taken and is not paid again. The other two tests call the zone, screen or button directly,
 * without walking there. Game objects are read and changed through the host's Get and Do, and
 * steps are run in between so that the game can react.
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

/// <summary>The hub's daily wheel played as a player does: walk in, spin free, get the prize once, find it stored after a restart.</summary>
[Collection("Game")]
public sealed class DailyWheelTests
{
    /// <summary>
    /// The tutorial flag has to be in the store before a game is built on it. The store outlives
    /// the game, which is what lets a second host read what the first one saved.
    /// </summary>
    static MemoryPrefsStore NewPlayer()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        return prefs;
    }

    /// <summary>Weapons, charms, armour and every currency's amount: what a prize can add to.</summary>
    static (int Weapons, int Charms, int Armor, double Currencies) Holdings() =>
        (WeaponInventoryManager.Instance!.AllWeapons.Count, WeaponInventoryManager.Instance.AllCharmsInInventory.Count,
         ArmorInventoryManager.Instance!.AllArmorSaves.Count, CurrencyManager.Instance!.AllCurrencies.Sum(c => c.Value));

    [Fact]
    public void TheFreeSpinAtTheStationPaysOnePrizeOnceAndTheWheelComesBackWithItsSlotEmpty()
    {
        var prefs = NewPlayer();
        // Prizes, won slot and holdings are declared outside the using block because the restarted
        // game is compared with them.
        string prizes;
        int won;
        (int, int, int, double) after;
        // The block ends the first game before the second one opens the same store.
        using (var game = new GameTestHost(prefs, placeSurvivor: true))
        {
            var pilot = new Autopilot(game);
            Assert.True(game.StepUntilLevelShown());
            game.Step(5);
            var wheel = game.Get(() => GameObject.FindObjectOfType<SewerSpinWheelController>()!);
            Assert.Equal(8, game.Get(() => wheel.allSpawns.Count(s => s.HasItem)));
            // One entry per slot, parted by a bar and in slot order, so the won index also finds
            // the prize's entry below.
            prizes = prefs.GetString(SewerSpinWheelController.SpinPrizesKey, "");
            Assert.Equal(8, prizes.Split('|').Length);
            // Read before the spin, as the prize is later measured as a difference.
            var before = game.Get(Holdings);

            var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SpinWheelCanvas>()!);
            var spun = DailyWheelPlay.SpinFree(game, pilot);
            // The saved list must hold exactly one slot, and it must be the one SpinFree saw go
            // empty on the wheel itself. That ties the save to what the player sees.
            won = Assert.Single(SpinWheelBase.TakenSlots(prefs.GetString(SewerSpinWheelController.SpinPrizesTakenKey, "")));
            Assert.Equal(spun, won);
            Assert.Equal(1, prefs.GetInt(SewerSpinWheelController.HasDoneFreeSpinKey, 0));
            Assert.False(game.Get(() => wheel.allSpawns[won].HasItem));
            // With the free spin used, the screen comes back after the reveal with the other offer
            // in its place.
            Assert.True(game.Get(() => !screen.freeParent!.ActiveSelf && screen.rvParent!.ActiveSelf && screen.rootObject!.ActiveSelf));

            after = game.Get(Holdings);
            // The tuples differ as soon as one of the four parts does, so this holds whichever
            // kind of prize was drawn.
            Assert.True(after != before, "The prize did not reach the inventories.");
            var wonEntry = prizes.Split('|')[won];
            if (wonEntry.StartsWith(WheelPrizeDraw.WeaponPrefix)) Assert.Equal(before.Weapons + 1, after.Item1);
            if (wonEntry.StartsWith(WheelPrizeDraw.CharmPrefix)) Assert.Equal(before.Charms + 1, after.Item2);
            // A currency prize raises the summed amounts by coins per prize times the value of one
            // coin. The slice drops the two-character prefix before the number is read, and the
            // sums are compared to three decimals.
            if (wonEntry.StartsWith(WheelPrizeDraw.CurrencyPrefix))
                Assert.Equal(before.Currencies + SewerSpinWheelItemSpawn.CoinsPerPrize * SewerSpinWheelItemSpawn.CoinValue(WheelPrizeDraw.ReadCurrency(wonEntry[2..])!.Number), after.Item4, 3);
            DailyWheelPlay.Close(game, pilot);
            Assert.False(game.Get(() => screen.GameObject.ActiveSelf || wheel.cam!.ActiveSelf));
            Assert.True(game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.GameObject.ActiveSelf));
            Assert.Empty(game.Errors);
        }

        // Same store, new game: whatever matches from here on was loaded from the save.
        using var next = new GameTestHost(prefs);
        Assert.True(next.StepUntilLevelShown());
        next.Step(5);
        var again = next.Get(() => GameObject.FindObjectOfType<SewerSpinWheelController>()!);
        Assert.Equal(prizes, prefs.GetString(SewerSpinWheelController.SpinPrizesKey, ""));
        // Only the won slot may be empty. With won = 2 the expected row is true, true, false, then
        // five times true.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i != won), next.Get(() => again.allSpawns.Select(s => s.HasItem).ToList()));
        // Loading a taken slot must not pay its prize a second time.
        Assert.Equal(after, next.Get(Holdings));
        var screenAgain = next.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SpinWheelCanvas>()!);
        // The screen is set up by hand here, since this survivor does not walk to the station.
        next.Do(() => screenAgain.Initialize(again));
        Assert.True(next.Get(() => !screenAgain.freeParent!.ActiveSelf && screenAgain.rvParent!.ActiveSelf));
        Assert.Empty(next.Errors);
    }

    [Fact]
    public void TheSideOffersHideWhileTheWheelScreenIsUpAndComeBackWhenItCloses()
    {
        using var hub = new Offers.OfferHub(popups: true);
        hub.Game.Step(10);
        var offers = hub.Game.Get(() => Meta.IAP.IAPFullScreenPopupManager.Instance!);
        Assert.True(hub.Game.Get(() => offers.SideOffersShown));
        // Triggers the zone directly, as the walk is covered by the free spin test.
        hub.Game.Do(() => GameObject.FindObjectOfType<SpinWheelInteractionZone>()!.TriggerThis());
        hub.Game.Step(2);
        var screen = hub.Game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SpinWheelCanvas>()!);
        Assert.True(hub.Game.Get(() => screen.GameObject.ActiveSelf && !offers.SideOffersShown));
        // The offers must be back right after Deactivate, with no step in between.
        hub.Game.Do(screen.Deactivate);
        Assert.True(hub.Game.Get(() => offers.SideOffersShown));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheHubButtonsDotShowsWhileTheFreeSpinWaitsAndItsFirstUnlockShowsIt(int freeSpinDone, bool dot)
    {
        using var hub = new Hub.HubGame();
        var button = hub.Game.Get(() =>
        {
            // After the wheel has drawn today's prizes, which offers the free spin afresh.
            Prefs.SetInt(SewerSpinWheelController.HasDoneFreeSpinKey, freeSpinDone);
            var go = new GameObject("Spin Button");
            // Kept inactive while it is put together, so the later check that the button is active
            // proves that OnFirstUnlock switched it on.
            go.SetActive(false);
            var b = go.AddComponent<SpinWheelButtonController>();
            b.anim = go.AddComponent<Engine.Animation.Animator>();
            b.dotAnimator = new GameObject("Dot", go.Transform).AddComponent<Engine.Animation.Animator>();
            b.particleSystemRoot = new GameObject("Particles", go.Transform);
            return b;
        });
        hub.Game.Do(button.OnFirstUnlock);
        Assert.True(hub.Game.Get(() => button.GameObject.ActiveSelf));
        hub.Game.Step(2);
        // Both the button's own flag and the dot's object must agree with the expected value.
        Assert.Equal(dot, hub.Game.Get(() => button.DotActive && button.dotAnimator!.GameObject.ActiveSelf));
        // The end of the unlock animation is called by hand, and the particles must be off after
        // it.
        hub.Game.Do(button.OnAnimationCompleted);
        Assert.False(hub.Game.Get(() => button.particleSystemRoot!.ActiveSelf));
    }
}
