/*
 * Runs presents in a hosted hub, from the slot they wait in to the payout in the inventories.
 * GiftManager holds the presents and the one running timer, the canvases show them, and
 * PresentUnlockController plays the opening that pays. Time comes from a fake wall clock that the
 * tests move by hand, followed by steps so that the game notices. Saved state lives in a prefs
 * store, which some tests hand to a second game to see what survives a restart.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Platform;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Wheels;

/// <summary>Presents in the hub: the first present, a present from a level in its slot, its countdown, the three taps and the payout.</summary>
[Collection("Game")]
public sealed class PresentTests
{
    /// <summary>
    /// The game is created without booting, so that the fake clock is in place before any boot code
    /// can ask for the time. The tutorial flag must likewise be in the store first.
    /// </summary>
    static GameTestHost Hub(MemoryPrefsStore prefs, FakeWallClock clock, bool placeSurvivor = false)
    {
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        var game = new GameTestHost(prefs, boot: false, placeSurvivor: placeSurvivor);
        game.Do(() => WallClock.Current = clock);
        game.Boot();
        Assert.True(game.StepUntilLevelShown());
        game.Step(5);
        return game;
    }

    /// <summary>
    /// Weapons, charms and armour are counted together, so one won item adds one whatever its kind.
    /// </summary>
    static (double Cash, double Tickets, int Items) Paid() =>
        (CurrencyManager.Instance!.Cash.Value, CurrencyManager.Instance.AllArmorTickets.Sum(t => t.Value),
         WeaponInventoryManager.Instance!.AllWeapons.Count + WeaponInventoryManager.Instance.AllCharmsInInventory.Count + ArmorInventoryManager.Instance!.AllArmorSaves.Count);

    /// <summary>
    /// Finds a button by its object's name. A missing name makes First throw, which fails the test
    /// at that point.
    /// </summary>
    static Button Named(Component screen, string name) => screen.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == name);

    [Fact]
    public void APresentFromALevelWaitsInItsSlotOpensAfterItsTimerAndPaysOnce()
    {
        var prefs = new MemoryPrefsStore();
        // Both games share this clock, so the restart happens at the time the first game reached.
        var clock = new FakeWallClock();
        (double, double, int) paid;
        using (var game = Hub(prefs, clock, placeSurvivor: true))
        {
            var pilot = new Autopilot(game);
            var gifts = game.Get(() => GiftManager.Instance!);
            // The station hands every new player one present, once.
            Assert.Equal(1, prefs.GetInt(GiftManager.TutorialGiftKey, 0));
            Assert.Equal(1, game.Get(() => gifts.NumberOwnedGift()));
            // Empties the slot of the starting present, so that the present added next is the only
            // one owned.
            game.Do(() => gifts.ClearGift(0));
            // The level's exit adds its present the same way.
            var silver = game.Get(() => gifts.AllGifts.First(g => g.Rarity == ItemRarity.Rare));
            Assert.True(game.Get(() => gifts.TryAddGift(silver)));
            // Taken before the opening, as the payout is checked as a difference.
            var before = game.Get(Paid);

            var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<OpenPresentCanvasController>()!);
            var station = game.Get(() => GameObject.FindObjectOfType<PresentOpenArea>()!.Transform.Position);
            Assert.True(pilot.Drive(() => station, () => screen.GameObject.ActiveSelf, 60 * 20), "The survivor did not reach the present station.");
            pilot.Lift();
            game.Step(5);
            var slot = game.Get(() => screen.SlotsInOrder().First());
            Assert.Same(silver, game.Get(() => slot.Gift));
            Assert.True(game.Get(() => slot.startOpenParent!.ActiveSelf && !slot.giftFinishedOpenButton!.ActiveSelf));

            pilot.ClickButton(game.Get(() => slot.GetComponent<Button>()!));
            var detail = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerPresentCanvasOpen>()!);
            Assert.True(game.Get(() => detail.GameObject.ActiveSelf));
            Assert.Equal(60, game.Get(() => detail.CostGems));
            pilot.ClickButton(game.Get(() => Named(detail, "Start")));
            Assert.Same(silver, game.Get(() => gifts.OpeningGift));
            // The whole timer is still more than two hours, so the ad offers to shorten it, not to
            // open the present.
            Assert.True(game.Get(() => detail.reduceTimerRVForGiftThatIsCurrentlyOpening!.ActiveSelf && !detail.openNowRVForGiftThatIsCurrentlyOpening!.ActiveSelf));
            pilot.ClickButton(game.Get(() => Named(detail, "Close")));
            game.Step(2);

            // Tapping before the timer ran out shows the detail again, not the opening.
            clock.Advance(silver.TimerInSeconds - 60);
            // One minute is left. The steps let the slot look at the clock again, and it must not
            // yet show as finished.
            game.Step(70);
            Assert.False(game.Get(() => slot.giftFinishedOpenButton!.ActiveSelf));
            // 60 seconds were left, so 61 puts the clock one second past the end.
            clock.Advance(61);
            game.Step(70);
            Assert.True(game.Get(() => slot.giftFinishedOpenButton!.ActiveSelf));
            pilot.ClickButton(game.Get(() => slot.GetComponent<Button>()!));
            var opening = game.Get(() => GameObject.FindObjectOfType<PresentUnlockController>()!);
            Assert.NotNull(opening);
            // The opening hides the whole canvas layer, which has to be back after the collect.
            Assert.False(game.Get(() => UICanvasManager.Instance!.GameObject.ActiveSelf));
            var (coins, tickets) = game.Get(() => (opening.NumCoins, opening.NumTickets));
            // The tickets per kind must add up to the number shown, or the payout would differ
            // from what the player was promised.
            Assert.Equal(tickets, game.Get(() => opening.NumTicketsPer.Sum()));

            var middle = new Vector2(540f, 700f);
            game.Tap(middle);
            // A tap during the entrance counts for nothing, so the index stays at 0 until
            // HasEntered is true.
            Assert.Equal(0, game.Get(() => opening.IndexOn));
            Assert.True(game.StepUntil(() => opening.HasEntered, 60));
            // One tap more than there are steps: the index goes 1, 2, 3 and must stay at 3.
            for (var tap = 0; tap < 4; tap++)
            {
                game.Tap(middle);
                game.Step(10);
            }
            Assert.Equal(3, game.Get(() => opening.IndexOn));
            var display = game.Get(() => opening.displayController!);
            Assert.True(game.Get(() => display.coinObjectParent!.ActiveSelf && display.ticketObjectParent!.ActiveSelf && display.equipmentParent!.ActiveSelf));
            Assert.True(game.Get(() => opening.doneParent!.ActiveSelf));
            pilot.ClickButton(game.Get(() => Named(opening, "Collect")));
            game.Step(5);
            // Collecting removes the scene, and the payout is in the inventories by then.
            Assert.False(game.Get(() => opening.IsAlive));
            paid = game.Get(Paid);
            Assert.Equal(before.Cash + coins, paid.Item1, 3);
            Assert.Equal(before.Tickets + tickets, paid.Item2, 3);
            Assert.Equal(before.Items + 1, paid.Item3);
            Assert.Equal(0, game.Get(() => gifts.NumberOwnedGift()));
            // The slot and the opening timer must both be free again, so that another present can
            // be started.
            Assert.Null(game.Get(() => gifts.OpeningGift));
            Assert.True(game.Get(() => UICanvasManager.Instance!.GameObject.ActiveSelf));
            Assert.Empty(game.Errors);
        }

        using var next = Hub(prefs, clock);
        // Equal totals show that the payout was saved and that loading does not pay it again.
        Assert.Equal(paid, next.Get(Paid));
        Assert.Equal(0, next.Get(() => GiftManager.Instance!.NumberOwnedGift()));
        Assert.Empty(next.Errors);
    }

    [Fact]
    public void EvolvingDoublesTheCountersStepsTheArmourUpAndSavesItOnce()
    {
        using var game = Hub(new MemoryPrefsStore(), new FakeWallClock());
        var silver = game.Get(() => GiftManager.Instance!.AllGifts.First(g => g.Rarity == ItemRarity.Rare));
        // Looks for the first seed whose roll drops exactly one armour piece, of rare rarity, so
        // that the step up can be seen on a known item.
        var seed = game.Get(() => Enumerable.Range(0, 500).First(s => GiftLoot.TableOf(silver)!.GetRandomDrop(s, false).ArmorDrops is [{ Rarity: ItemRarity.Rare }]));
        var scene = game.Get(() => PresentUnlockController.Spawn()!);
        game.Do(() => scene.Initialize(silver, 0, seed));
        var display = game.Get(() => scene.displayController!);
        // The scene, the display and the station's beam roll the same drop from one seed.
        Assert.Equal(ItemRarity.Rare, game.Get(() => GiftLoot.TableOf(silver)!.GetRandomDrop(seed, false).DisplayedRarity));
        Assert.Equal(2, game.Get(() => scene.RarityOn));
        // Set up again with round figures, so that the doubling can be checked: 250 coins become
        // 500 and 5 tickets become 10.
        game.Do(() => display.Initialize(250, 5, silver, 1, seed));
        Assert.Equal(2, game.Get(() => ((OnScreenRewardArmor)display.ShownEquipment!).EvolutionLevel));
        game.Do(scene.Evolve);
        game.Step(10);
        // Pressed only ten steps into the evolve, while it is still running. Leaving now has to be
        // refused, so the scene must still be alive.
        game.Do(scene.OnExitButtonPressed);
        Assert.True(game.Get(() => scene.IsAlive), "The exit was taken while the evolve ran.");
        // Enough further steps for the evolve to finish; the targets and rarity are read only
        // after that.
        game.Step(60);
        Assert.False(game.Get(() => display.IsEvolving));
        Assert.Equal(500, game.Get(() => display.CoinsTarget));
        Assert.Equal(10, game.Get(() => display.TicketNumberTarget));
        Assert.Equal(3, game.Get(() => ((OnScreenRewardArmor)display.ShownEquipment!).EvolutionLevel));
        Assert.Equal(3, game.Get(() => scene.RarityOn));
        var armour = game.Get(() => ArmorInventoryManager.Instance!.AllArmorSaves.Count);
        game.Do(display.SaveEquipment);
        // The second call must add nothing, so the count grows by one and not by two.
        game.Do(display.SaveEquipment);
        Assert.Equal(armour + 1, game.Get(() => ArmorInventoryManager.Instance!.AllArmorSaves.Count));
    }

    [Fact]
    public void WithEverySlotFullTheFirstPresentWaitsForAFreeSlot()
    {
        var prefs = new MemoryPrefsStore();
        // Each entry is a gift's name and its slot, and entries are parted by a bar. These three
        // fill the slots.
        prefs.SetString(GiftManager.GiftsKey, "gift_iron,0|gift_iron,1|gift_iron,2");
        using (var game = Hub(prefs, new FakeWallClock()))
        {
            // The flag stays at 0 when the present could not be placed, which keeps it owed for a
            // later start.
            Assert.Equal(0, prefs.GetInt(GiftManager.TutorialGiftKey, 0));
            Assert.Equal(3, game.Get(() => GiftManager.Instance!.NumberOwnedGift()));
        }
        // Written once the first game is gone. One slot is taken and the flag is still 0, so the
        // next start adds the owed present: 1 + 1 = 2.
        prefs.SetString(GiftManager.GiftsKey, "gift_iron,0");
        using var next = Hub(prefs, new FakeWallClock());
        Assert.Equal(1, prefs.GetInt(GiftManager.TutorialGiftKey, 0));
        Assert.Equal(2, next.Get(() => GiftManager.Instance!.NumberOwnedGift()));
    }

    [Fact]
    public void TwoHoursLeftOpenWithAnAdAndMoreThanTwoHoursAreCutByTwo()
    {
        var prefs = new MemoryPrefsStore();
        var clock = new FakeWallClock();
        using var game = Hub(prefs, clock);
        var gifts = game.Get(() => GiftManager.Instance!);
        var silver = game.Get(() => gifts.AllGifts.First(g => g.Rarity == ItemRarity.Rare));
        game.Do(() =>
        {
            // The starting present has to leave slot 0 first, because the timer is started for
            // that slot below.
            gifts.ClearGift(0);
            gifts.TryAddGift(silver);
        });
        Assert.True(game.Get(() => gifts.TryStartNewGift(silver, 0)));
        var detail = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerPresentCanvasOpen>()!);
        game.Do(() => UICanvasManager.Instance!.ActivateCanvasFromElement(detail));
        game.Step(2);
        (bool OpenNow, bool Cut) Buttons(double left)
        {
            // Sets the clock so that exactly the given number of seconds remains before the
            // timer's end. The steps let the timer catch up, and Initialize then chooses the
            // buttons anew.
            clock.UtcNow = game.Get(() => gifts.CurrentTimer!.LastDateTime).AddSeconds(-left);
            game.Step(70);
            game.Do(() => detail.Initialize(silver, 0, 5));
            return game.Get(() => (detail.openNowRVForGiftThatIsCurrentlyOpening!.ActiveSelf, detail.reduceTimerRVForGiftThatIsCurrentlyOpening!.ActiveSelf));
        }
        Assert.Equal((false, true), Buttons(7201));
        // Exactly two hours, 7200 seconds, still counts as openable; one second more does not.
        Assert.Equal((true, false), Buttons(7200));
        // Besides checking the cut, this leaves 7300 seconds on the timer for the ad below.
        Assert.Equal((false, true), Buttons(7300));
        game.Do(detail.OnRVCompletedForOpen);
        game.Step(70);
        // The completed ad takes off two hours: 7300 - 7200 = 100, compared to the whole second.
        Assert.Equal(100, game.Get(() => gifts.CurrentTimer!.CurrentTimeSpan), 0);
        // Cutting the time must not finish the present, which is still the one opening.
        Assert.Same(silver, game.Get(() => gifts.OpeningGift));
    }

    [Fact]
    public void TheBackKeyClosesThePresentDetailAndLeavesThePresentsOpen()
    {
        using var game = Hub(new MemoryPrefsStore(), new FakeWallClock());
        var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<OpenPresentCanvasController>()!);
        var detail = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerPresentCanvasOpen>()!);
        game.Do(() => GameObject.FindObjectOfType<PresentOpenArea>()!.TriggerThis());
        game.Step(5);
        // Takes the first slot that holds a present, here the one a new player is given.
        game.Do(() => screen.SlotsInOrder().First(s => s.Gift is not null).OnClicked());
        game.Step(2);
        Assert.True(game.Get(() => detail.GameObject.ActiveSelf));
        // One press may close only the detail on top. The presents screen beneath it must stay.
        game.Input.PressBack();
        game.Step(2);
        Assert.False(game.Get(() => detail.GameObject.ActiveSelf));
        Assert.True(game.Get(() => screen.GameObject.ActiveSelf));
    }
}
