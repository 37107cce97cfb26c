/*
 * Plays through the hub's three guided sequences: paying for the second zone, opening the first
 * present, and equipping and upgrading the first weapon. Save builds prefs in which the sequence
 * under test is still to do, and Hub starts a game on them and steps until the hub is shown.
 * Progress passes between visits through the same MemoryPrefsStore, so a test can quit one host
 * and open the next on what it left. Where the player has to walk or press buttons, an Autopilot
 * does it.
 */
using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;

namespace Marrowgate.Tests.Tutorials;

/// <summary>The hub's guided sequences on saves that have not done them: the second zone, the first present and the first weapon.</summary>
[Collection("Game")]
public sealed class HubTutorialTests
{
    /// <summary>
    /// The text of one saved payment line: an ID and the amount still to pay, so 0 means paid off.
    /// The records are joined with | under SewerSaveKey.
    /// </summary>
    static string Record(string id, int valueOn) => $"{{\"<ID>k__BackingField\":\"{id}\",\"<ValueOn>k__BackingField\":{valueOn}}}";

    /// <summary>A save past the opening levels with every hub sequence done but the one a test looks at.</summary>
    static MemoryPrefsStore Save(string runs)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        // Skips the one key given in runs; an argument that matches none of them leaves all three
        // done.
        foreach (var key in new[] { SecondZoneTutorial.CompletedKey, SewerTutorialBoxUnlock.CompletedKey, SewerTutorialFirstWeaponController.CompletedKey })
            if (key != runs) prefs.SetInt(key, 1);
        return prefs;
    }

    static GameTestHost Hub(MemoryPrefsStore prefs)
    {
        var game = new GameTestHost(prefs, placeSurvivor: true, hubTutorials: true);
        Assert.True(game.StepUntilLevelShown());
        // The save must lead to the hub and not to a level; ten more steps let the tutorials start
        // and set their pointers.
        Assert.Equal(SceneLoadManager.HubSceneName, game.ActiveScene!.Name);
        game.Step(10);
        return game;
    }

    static PlayerTutorialController Pointers() => PlayerController.Instance!.PlayerTutorialController!;

    /// <summary>
    /// Inactive spots are searched too: the first test below waits for the second vault spot to
    /// become active after the first is paid.
    /// </summary>
    static UnlockableGroundSpot Spot(string name) =>
        GameObject.FindObjectsOfType<UnlockableGroundSpot>(includeInactive: true).Single(s => s.GameObject.Name == name);

    // The first zone is paid off; the second zone's two spots ask 500 skulls and 500 cash between them.
    const string Vault1 = "SewerSpot_Vault_1", Vault2 = "SewerSpot_Vault_2";

    static void Balance(MemoryPrefsStore prefs, int skulls, int cash)
    {
        prefs.SetString(CurrencyManager.SkullsID, skulls.ToString(CultureInfo.InvariantCulture));
        prefs.SetString(CurrencyManager.CashID, cash.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Both values are true when the station can be used; the refinery holds the opposite, a block,
    /// so it is turned round.
    /// </summary>
    static (bool WheelOpen, bool RefineryOpen) Stations() => (GameObject.FindObjectOfType<SpinWheelInteractionZone>()!.CanBeActivated,
        !GameObject.FindObjectOfType<SkullCrusherArea>()!.IsBlocked);

    [Fact]
    public void TheSecondZoneWaitsForAVisitThatCanPayItThenHoldsTheWheelAndRefineryShutUntilASecondAfterTheLastSpot()
    {
        var prefs = Save(SecondZoneTutorial.CompletedKey);
        prefs.SetString(SewerBuilderWorldManager.SewerSaveKey,
            string.Join("|", Record("passage_1_skulls", 0), Record("passage_2_skulls", 0), Record("passage_3_skulls", 0)));
        // Enough skulls for both spots, one cash short of the first's cash line.
        Balance(prefs, 900, 499);
        using (var poor = Hub(prefs))
        {
            poor.Step(30);
            Assert.False(poor.Get(() => GameObject.FindObjectOfType<SecondZoneTutorial>()!.IsActive));
            Assert.Equal((true, true), poor.Get(Stations));
            Assert.DoesNotContain(poor.Get(() => Pointers().AllTargets.Select(d => d.Prioirty).ToList()), p => p == SecondZoneTutorial.PointerPriority);
            poor.Host.Quit();
        }
        Assert.Equal(0, prefs.GetInt(SecondZoneTutorial.CompletedKey));

        // Exactly what the spots ask is enough.
        Balance(prefs, 500, 500);
        using var game = Hub(prefs);
        Assert.True(game.Get(() => GameObject.FindObjectOfType<SecondZoneTutorial>()!.IsActive));
        Assert.Equal((false, false), game.Get(Stations));
        var arrows = game.Get(() => Pointers().AllTargets.Where(d => d.Prioirty == SecondZoneTutorial.PointerPriority).ToList());
        Assert.Equal([Vault1, Vault2], arrows.Select(d => ((Component)d.Target).GameObject.Name));
        Assert.All(arrows, d => Assert.Equal((SecondZoneTutorial.ArrowFloor, PlayerTutorialController.ArrowType.Gold), (d.MinYPosition, d.Type)));

        var first = game.Get(() => Spot(Vault1));
        game.Do(first.SetForCompletion);
        var second = game.Get(() => Spot(Vault2));
        Assert.True(game.StepUntil(() => first.NumberOn <= 0 && second.GameObject.ActiveInHierarchy, 60));
        // 90 steps are longer than the one-second wait after the last spot, so this shows that
        // paying the first alone does not start that wait.
        game.Step(90);
        Assert.Equal((false, false), game.Get(Stations));

        game.Do(second.SetForCompletion);
        Assert.True(game.StepUntil(() => second.NumberOn <= 0, 10));
        // At 60 steps to the second, the stations are still shut 54 steps after the payment is
        // seen and open by 64, so the wait of one second is caught from both sides.
        game.Step(54);
        Assert.Equal((false, false), game.Get(Stations));
        Assert.Equal(0, prefs.GetInt(SecondZoneTutorial.CompletedKey));
        game.Step(10);
        Assert.Equal((true, true), game.Get(Stations));
        Assert.Equal(1, prefs.GetInt(SecondZoneTutorial.CompletedKey));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ASecondZoneSpotPaidOnAnEarlierVisitMarksTheTutorialDoneWithoutStartingIt()
    {
        var prefs = Save(SecondZoneTutorial.CompletedKey);
        // Both vault_1 lines are at 0, so one of the two spots is paid. The tutorial is over for
        // such a save even with 5000 of each currency to spend, and is marked done as the hub
        // opens.
        prefs.SetString(SewerBuilderWorldManager.SewerSaveKey, string.Join("|", Record("passage_1_skulls", 0), Record("passage_2_skulls", 0),
            Record("passage_3_skulls", 0), Record("vault_1_skulls", 0), Record("vault_1_cash", 0)));
        Balance(prefs, 5000, 5000);
        using var game = Hub(prefs);
        Assert.Equal(1, prefs.GetInt(SecondZoneTutorial.CompletedKey));
        Assert.False(game.Get(() => GameObject.FindObjectOfType<SecondZoneTutorial>()!.IsActive));
        Assert.Equal((true, true), game.Get(Stations));
    }

    [Fact]
    public void WithoutAPresentNothingIsPointedAt()
    {
        var prefs = Save(SewerTutorialBoxUnlock.CompletedKey);
        // The first present was given and opened on an earlier visit.
        prefs.SetInt(GiftManager.TutorialGiftKey, 1);
        using var game = Hub(prefs);
        game.Step(30);
        // The tutorial's own key is unset, so it is the missing present that keeps it from
        // starting.
        Assert.False(game.Get(() => GameObject.FindObjectOfType<SewerTutorialBoxUnlock>()!.didTrigger));
        Assert.DoesNotContain(game.Get(() => Pointers().AllTargets.Select(d => d.Target).ToList()), t => t is PresentOpenArea);
    }

    [Fact]
    public void TheFirstPresentSendsThePlayerToTheStationAndInsideToTheSlotAndTheGemButton()
    {
        var prefs = Save(SewerTutorialBoxUnlock.CompletedKey);
        using var game = Hub(prefs);
        var station = game.Get(() => GameObject.FindObjectOfType<PresentOpenArea>()!);
        // The station gave the first present as the hub opened, and that started the tutorial.
        Assert.Equal(1, game.Get(() => GiftManager.Instance!.NumberOwnedGift()));
        var shown = game.Get(() => Pointers().CurrentTarget!);
        Assert.Same(station, shown.Target);
        Assert.Equal((SewerTutorialBoxUnlock.PointerPriority, PlayerTutorialController.ArrowType.Gold), (shown.Prioirty, shown.Type));

        var pilot = new Autopilot(game);
        var at = game.Get(() => station.Transform.Position);
        // Walks to the station within 60 * 20 steps. Arriving hands over to the inside part: its
        // key is already set when the drive ends, while the outer key follows within the next 70
        // steps.
        Assert.True(pilot.Drive(() => at, () => station.PlayerInZone, 60 * 20));
        Assert.Equal(1, prefs.GetInt(PresentTutorialInside.Key));
        Assert.Equal(0, prefs.GetInt(SewerTutorialBoxUnlock.CompletedKey));
        // A null target gives the autopilot nowhere to go, so the player stays in the zone while
        // the game runs on.
        Assert.True(pilot.Drive(() => null, () => prefs.GetInt(SewerTutorialBoxUnlock.CompletedKey) == 1, 70));

        var presents = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<OpenPresentCanvasController>()!);
        Assert.True(pilot.Drive(() => null, () => presents.GameObject.ActiveInHierarchy, 60 * 5), "The station did not open the presents screen.");
        pilot.Lift();
        game.Step(3);
        var slot = game.Get(() => presents.allGiftSlots[0]);
        Assert.True(game.Get(() => Pointers().CurrentTarget is { Target: SimpleButtonTutorial t, Prioirty: PresentTutorialInside.PointerPriority } && t.GameObject == slot.GameObject));
        pilot.ClickButton(game.Get(() => slot.GetComponent<Button>()!));
        game.Step(3);

        var detail = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerPresentCanvasOpen>()!);
        var gems = game.Get(() => detail.openNowForGemsForGiftThatIsNotCurrentlyOpening!);
        Assert.True(game.Get(() => Pointers().CurrentTarget?.Target is SimpleButtonTutorial t && t.GameObject == gems && Pointers().IsHandShown));
        pilot.ClickButton(game.Get(() => gems.GetComponent<Button>()!));
        Assert.Equal(0, prefs.GetInt(PresentTutorialInside.Key));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// A belt made on an earlier visit: the default pistol (level 1) worn, then pistols of the given levels, the worn
    /// ones on the belt after it. The first-weapon tutorial runs on the visit after.
    /// </summary>
    static MemoryPrefsStore Belt((int Level, bool Worn)[] pistols)
    {
        var prefs = Save(SewerTutorialFirstWeaponController.CompletedKey);
        // Set for the earlier visit, so that the tutorial does not run while the belt is made; it
        // is cleared at the end.
        prefs.SetInt(SewerTutorialFirstWeaponController.CompletedKey, 1);
        prefs.SetInt(WeaponInventoryCanvas.NumTimesInWeaponShopKey, 1);
        using (var earlier = new GameTestHost(prefs, placeSurvivor: true))
        {
            Assert.True(earlier.StepUntilLevelShown());
            earlier.Do(() =>
            {
                var inventory = WeaponInventoryManager.Instance!;
                // The first weapon is the default pistol. The list is filled up to four places
                // with -1 for an empty one, so [(5, true), (2, false)] gives two IDs followed by
                // -1, -1.
                var ids = new List<int> { inventory.AllWeapons[0].InstanceID };
                foreach (var (level, worn) in pistols)
                {
                    var save = inventory.AddWeaponAndSave(inventory.FindWeapon("pistol_service")!, level, 0, false, 0, 0, ItemFlowReason.Other);
                    if (worn) ids.Add(save.InstanceID);
                }
                while (ids.Count < 4) ids.Add(-1);
                inventory.LoadoutEquipped.ReplaceLoadout(ids);
                inventory.Save();
            });
            earlier.Host.Quit();
        }
        // Cleared after the earlier host is gone, so that host cannot write the key again.
        prefs.SetInt(SewerTutorialFirstWeaponController.CompletedKey, 0);
        return prefs;
    }

    /// <summary>
    /// The default pistol is worn in both rows. First row: levels 1 and 5 are worn and 5 is the
    /// best, so it comes off and 1 stays. Second row: 1 and 2 are worn and 5 is owned but not worn,
    /// so 1 comes off and 2 stays.
    /// </summary>
    public static TheoryData<string, (int, bool)[], int, int> Belts => new()
    {
        // case, the other pistols, the level of the weapon taken off, the worn weapons left
        { "the best is worn: it comes off", [(5, true), (2, false)], 5, 1 },
        { "the best is not worn: the weakest worn comes off", [(2, true), (5, false)], 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Belts))]
    public void TheFirstWeaponTutorialTakesAWeaponOffHasTheBestEquippedAndGivesAFreeUpgrade(string name, (int, bool)[] pistols, int takenLevel, int wornLeft)
    {
        _ = name;
        var prefs = Belt(pistols);
        using var game = Hub(prefs);
        var tutorial = game.Get(() => GameObject.FindObjectOfType<SewerTutorialFirstWeaponController>()!);
        var smith = game.Get(() => GameObject.FindObjectOfType<WeaponSmithArea>()!);
        Assert.True(game.Get(() => SewerTutorialFirstWeaponController.Active));
        // The four pointers stand in falling priority, so the smith's, at 20, is the current one
        // until it is taken away.
        Assert.Equal([20, 19, 18, 17], game.Get(() => tutorial.allDetails.Select(d => d.Prioirty).ToList()));
        Assert.Same(smith, game.Get(() => Pointers().CurrentTarget?.Target));

        var pilot = new Autopilot(game);
        var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WeaponInventoryCanvas>()!);
        var at = game.Get(() => smith.Transform.Position);
        Assert.True(pilot.Drive(() => at, () => screen.GameObject.ActiveInHierarchy, 60 * 20), "The smith did not open the weapon screen.");
        pilot.Lift();
        Assert.True(game.StepUntil(() => tutorial.StepOn == 1, 10));
        // By step 1 the tutorial has taken the weapon off, so the loadout is read only now; empty
        // places, stored as -1, are left out of the count.
        var loadout = game.Get(() => WeaponInventoryManager.Instance!.LoadoutEquipped.WeaponInstanceIDs.Where(id => id >= 0).ToList());
        Assert.Equal(wornLeft, loadout.Count);
        var best = game.Get(() => tutorial.bestButton!);
        Assert.Equal(takenLevel, game.Get(() => tutorial.buttonToRemove!.Weapon!.WeaponLevel));
        Assert.Equal(5, game.Get(() => best.Weapon!.WeaponLevel));
        // In both rows the level 5 pistol is not worn at this point: either it was just taken off
        // or it never was on. That leaves the player something to equip.
        Assert.False(game.Get(() => best.IsInLoadout));
        Assert.DoesNotContain(smith, game.Get(() => Pointers().AllTargets.Select(d => d.Target).ToList()));
        // Only the best tile takes taps; the screen cannot be left and its merge controls are away.
        Assert.All(game.Get(() => screen.AllWeaponButtons.Where(t => t != best).Select(t => t.IsBlocked).ToList()), Assert.True);
        Assert.False(game.Get(() => screen.Transform.Find("Body/Close")!.GameObject.ActiveSelf));
        Assert.True(game.Get(() => screen.IsStackBackArrowBlocked));

        Assert.True(game.Get(() => Pointers().CurrentTarget?.Target is SimpleButtonTutorial t && t.GameObject == best.GameObject));
        game.Tap(game.Get(() => best.GetComponent<RectTransform>()!.ScreenRect.Center));
        game.Step(3);
        Assert.Equal(2, game.Get(() => tutorial.StepOn));
        var display = game.Get(() => screen.weaponDisplayController!);
        Assert.True(game.Get(() => Pointers().CurrentTarget?.Target is SimpleButtonTutorial t && t.GameObject == display.equipButton!.GameObject));
        pilot.ClickButton(game.Get(() => display.equipButton!));
        game.Step(3);
        Assert.True(game.Get(() => best.IsInLoadout));
        // Equipping already marks the tutorial done, before the free upgrade is used, so a save
        // left at this point counts as finished.
        Assert.Equal(1, prefs.GetInt(SewerTutorialFirstWeaponController.CompletedKey));
        Assert.True(game.Get(() => display.IsFree));

        // Read before the press, to show that the upgrade raises the level without taking cash and
        // uses up the free one.
        var cash = game.Get(() => CurrencyManager.Instance!.Cash.Value);
        Assert.True(game.Get(() => Pointers().CurrentTarget?.Target is SimpleButtonTutorial t && t.GameObject == display.upgradeButton));
        pilot.ClickButton(game.Get(() => display.upgradeButton!.GetComponent<Button>()!));
        game.Step(3);
        Assert.Equal(1, game.Get(() => best.Weapon!.UpgradeLevel));
        Assert.Equal(cash, game.Get(() => CurrencyManager.Instance!.Cash.Value));
        Assert.False(game.Get(() => display.IsFree));
        // The end of the tutorial must undo the locks found at step 1, or the player would be left
        // on a screen without its close button and with dead tiles.
        Assert.True(game.Get(() => screen.Transform.Find("Body/Close")!.GameObject.ActiveSelf));
        Assert.All(game.Get(() => screen.AllWeaponButtons.Select(t => t.IsBlocked).ToList()), Assert.False);
        Assert.Empty(game.Get(() => Pointers().AllTargets.Where(d => tutorial.allDetails.Contains(d)).ToList()));
        // 61 steps are one more than a second, so the tutorial has that long to end after the last
        // press.
        game.Step(61);
        Assert.False(game.Get(() => SewerTutorialFirstWeaponController.Active));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AButtonMarkerDestroyedBeforeItsExtraCallbackRaisesNothing()
    {
        using var game = Hub(Save(""));
        var raised = 0;
        game.Do(() =>
        {
            // The marker is destroyed and called again within one delegate, with no Step between,
            // so it must fall silent at once and not when the object is later removed. Of the five
            // calls two raise the event.
            var marker = new GameObject("Marker").AddComponent<SimpleButtonTutorial>();
            marker.OnTutorialCompleted += _ => raised++;
            marker.OnAdditionalCallback(false);
            marker.OnAdditionalCallback(true);
            marker.OnAdditionalCallback(1, "ignored");
            marker.GameObject.Destroy();
            marker.OnAdditionalCallback();
            marker.OnAdditionalCallback(true);
        });
        Assert.Equal(2, raised);
    }
}
