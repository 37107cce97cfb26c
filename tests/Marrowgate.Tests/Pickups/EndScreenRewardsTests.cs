/*
 * Follows rewards from pickup to payment. Collected and missed rewards are held in lists on
 * EndGameCanvas that do not belong to one screen; the win screen pays and sells them, while a lost
 * level keeps just the currencies. The shorter tests hand rewards to the screen directly or
 * collect spawned pickups in a PickupLevel. The longest one plays from the hub through the exit
 * and back, then builds a second game on the same prefs to see what was saved. Because managers
 * and held rewards are static, one PickupLevel must be disposed before the next is made.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.UI;
using Marrowgate.Tests.UI;

namespace Marrowgate.Tests.Pickups;

/// <summary>The rewards the end screens hold for the level, and the win screen paying them.</summary>
[Collection("Game")]
public sealed class EndScreenRewardsTests
{
    [Fact]
    public void EqualCurrenciesAndLootShareAnElementPerMissingFlagAndOnlyCollectedOnesCount()
    {
        using var level = new PickupLevel();
        var cash = CurrencyManager.Instance!.Cash;
        var gems = CurrencyManager.Instance.Gems;
        var loot = PickupLevel.Loot;
        var screen = UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!;
        level.Game.Do(() =>
        {
            // The cash of 10 and 4 shares currency and flag and becomes one element of 14. The
            // missed 5 gets its own, the gems a third, and the null currency adds nothing.
            screen.TrySpawnCurrencyElement(cash, 10, false);
            screen.TrySpawnCurrencyElement(cash, 4, false);
            screen.TrySpawnCurrencyElement(cash, 5, true);
            screen.TrySpawnCurrencyElement(gems, 3, false);
            screen.TrySpawnCurrencyElement(null, 3, false);
            // The first flag marks a missed item, the second a quest item. Four calls with a loot
            // give three elements: two quest items, one plain, one missed. The three collected
            // items are the 3 in the cash value below.
            screen.TrySpawnLootElement(loot, false, true);
            screen.TrySpawnLootElement(loot, false, false);
            screen.TrySpawnLootElement(loot, false, true);
            screen.TrySpawnLootElement(loot, true, false);
            screen.TrySpawnLootElement(null, false, false);
            // Weapons are not merged: two equal calls leave two elements.
            screen.SpawnWeaponElement(PickupLevel.Weapon, 3, false, 0);
            screen.SpawnWeaponElement(PickupLevel.Weapon, 3, false, 0);
        });

        Assert.Equal([14d, 5d, 3d], EndGameCanvas.HeldCurrencies.Select(c => c.Amount));
        // A quest item and a plain one of the same loot stay apart; equal ones count up on their element.
        Assert.Equal([(2, true, false), (1, false, false), (1, false, true)], EndGameCanvas.HeldLoot.Select(l => (l.Count, l.IsQuest, l.IsMissing)));
        Assert.Equal(2, EndGameCanvas.HeldWeapons.Count);
        // Cash and loot values of collected rewards only: gems and missed rewards are left out.
        Assert.Equal(14 + 3 * loot.TotalValue, screen.GetCurrentCashValue(), 6);
    }

    [Fact]
    public void PaidQuestItemsCountUpOnTheWinScreensQuestCounter()
    {
        using var level = new PickupLevel();
        var quest = ItemCatalog.Current.Quests.First();
        var screen = UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!;
        level.Game.Do(() =>
        {
            // The quest has to be running before the loot is paid and sold, or there is no
            // progress to count.
            QuestManager.Instance!.StartQuest(quest);
            // Both items land on one element with a count of 2, so the loop below sells once and
            // the quest must still gain two.
            screen.TrySpawnLootElement(PickupLevel.Loot, false, true);
            screen.TrySpawnLootElement(PickupLevel.Loot, false, true);
            screen.PayHeldRewards();
            // The loot's tile sells it on the win screen, and the quest items it carries count up as it does.
            foreach (var loot in EndGameCanvas.HeldLoot)
            {
                loot.SetWinStatus(true);
                loot.Sell(System.Numerics.Vector3.Zero);
            }
        });

        var popup = screen.QuestProgressPopup!;
        // Two particles are on their way while the counter still shows 0; the displayed number
        // rises with each arrival, not with the sale.
        Assert.Equal((2, 0), (popup.NumParticles, popup.CurrentNumber));
        level.Game.Do(popup.OnParticle);
        level.Game.Do(popup.OnParticle);
        Assert.Equal($"2<size=20>/{quest.TotalNeeded}", popup.Text);
        Assert.Equal(2, QuestManager.Instance!.QuestProgressCurrent);
    }

    /// <summary>The order in which a plain and a quest pickup of the same loot are gathered; the quest counts its own items only.</summary>
    public static TheoryData<bool[]> PickupOrders => new() { new[] { false, true }, new[] { true, false }, new[] { false, true, false, true } };

    /// <summary>
    /// Both orders are tried because equal items are added to an element already held: if the quest
    /// flag were left out of that match, the first pickup would decide how the later ones count.
    /// </summary>
    [Theory]
    [MemberData(nameof(PickupOrders))]
    public void QuestPickupsMixedWithPlainOnesOfTheSameLootCountOnlyThemselvesForTheQuest(bool[] questFlags)
    {
        using var level = new PickupLevel();
        var quest = ItemCatalog.Current.Quests.First();
        var screen = UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!;
        level.Game.Do(() =>
        {
            QuestManager.Instance!.StartQuest(quest);
            foreach (var isQuest in questFlags) GroundCollectable.SpawnLoot(PickupLevel.Loot, Vector3.Zero, isQuestPickup: isQuest).DoCollectionAction();
        });
        level.Game.Step(2);

        // For false, true, false, true this gives 2 quest and 2 plain items, so two elements are
        // held, and selling both must bring the quest to 2, not 4.
        var quests = questFlags.Count(q => q);
        var plain = questFlags.Length - quests;
        // True sorts before false when descending, so the quest element comes first whatever the
        // pickup order was.
        Assert.Equal([(quests, true), (plain, false)], EndGameCanvas.HeldLoot.OrderByDescending(l => l.IsQuest).Select(l => (l.Count, l.IsQuest)));
        level.Game.Do(() =>
        {
            screen.PayHeldRewards();
            foreach (var loot in EndGameCanvas.HeldLoot)
            {
                loot.SetWinStatus(true);
                loot.Sell(Vector3.Zero);
            }
        });
        Assert.Equal(quests, QuestManager.Instance!.QuestProgressCurrent);
    }

    [Fact]
    public void ALostLevelKeepsOnlyTheCurrenciesAndItsScreenShowsTheRestAsLost()
    {
        var prefs = new MemoryPrefsStore();
        // Stored before the level is built, so the game starts with the tutorial already done.
        prefs.SetInt("DoneTutorial", 1);
        using var level = new PickupLevel(prefs: prefs);
        var game = level.Game;
        var weapons = WeaponInventoryManager.Instance!.AllWeapons.Count;
        var cash = CurrencyManager.Instance!.Cash;
        var before = cash.Value;
        game.Do(() =>
        {
            // Collected before the loss, as the coins are; the weapon is still forfeited, so the
            // weapon count at the end must equal the one taken above.
            GroundCollectable.SpawnWeapon(PickupLevel.Weapon, 1, 5, 0, Vector3.Zero).DoCollectionAction();
            GroundCollectable.SpawnCurrency(cash, 4, Vector3.Zero)!.DoCollectionAction();
            GameManager.Instance!.LoseGame();
        });
        // The fail state comes some steps after LoseGame, so the screen is read only once it is
        // reached.
        Assert.True(game.StepUntil(() => GameManager.Instance!.CurrentGameState == GameState.FailGame, 120));
        var fail = UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!;
        // Single also fails on a second tile, so this shows that the weapon is not among the kept
        // rewards.
        var kept = Assert.Single(fail.ShownTiles);
        Assert.Same(cash, Assert.IsType<OnScreenRewardCurrency>(kept.Reward).Currency);
        Assert.Equal(cash.SpritePlain, kept.picture!.Sprite);
        Assert.Same(PickupLevel.Weapon, Assert.IsType<OnScreenRewardWeapon>(Assert.Single(fail.LostTiles).Reward).Weapon);

        // An early player's first loss also brings the consolation in cash.
        var consolation = FailGameCanvas.ConsolationAmount(GameWorldManager.Instance!.GetCurrentTrackLevelIndexForLootCalculations(), 0);
        // The consolation above is worked out before this press, while the level whose index it
        // uses is still loaded.
        game.Do(fail.OnContinueButtonPressed);
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name == SceneLoadManager.HubSceneName, 600));
        Assert.Equal(weapons, WeaponInventoryManager.Instance!.AllWeapons.Count);
        // Compared once back in the hub, so the difference covers the 4 collected coins and the
        // consolation together.
        Assert.Equal(4 + consolation, cash.Value - before);
    }

    [Fact]
    public void WhatIsCollectedStopsCountingWhenTheLevelIsLost()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("DoneTutorial", 1);
        using var level = new PickupLevel(prefs: prefs);
        var game = level.Game;
        var cash = CurrencyManager.Instance!.Cash;
        var before = cash.Value;
        game.Do(() =>
        {
            // The order within this step matters: the 5 coins come before the loss and count, the
            // single coin after it does not. With the one collected later on the panel, 7 coins
            // are picked up and 5 are paid.
            GroundCollectable.SpawnCurrency(cash, 5, Vector3.Zero)!.DoCollectionAction();
            GameManager.Instance!.LoseGame();
            // Still on its way when the survivor fell, and one more once the panel is up.
            GroundCollectable.SpawnCurrency(cash, 1, Vector3.Zero)!.DoCollectionAction();
        });
        Assert.True(game.StepUntil(() => GameManager.Instance!.CurrentGameState == GameState.FailGame, 120));
        var fail = UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!;
        // Copied into a list now, because the tiles are read again after the late pickup and must
        // still show the same texts.
        var shown = fail.ShownTiles.Select(t => t.value!.Text).ToList();
        game.Do(() => GroundCollectable.SpawnCurrency(cash, 1, Vector3.Zero)!.DoCollectionAction());
        game.Step(10);

        Assert.Equal(5, Assert.Single(EndGameCanvas.HeldCurrencies).Amount);
        Assert.Equal(shown, fail.ShownTiles.Select(t => t.value!.Text));
        Assert.Equal("5", Assert.Single(shown));
        // Continue is not pressed here, so the consolation from the test above is no part of this
        // difference.
        Assert.Equal(5, cash.Value - before);
    }

    [Fact]
    public void ARunFromTheHubToTheExitPaysTheCollectedRewardsAndTheyAreThereAfterARestart()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("DoneTutorial", 1);
        // Declared outside the using block because the restarted game is compared with them after
        // the first run is gone.
        double cashAfterWin, ticketsAfterWin;
        int weapons, armor, charms;
        using (var run = new PickupLevel(hub: true, prefs: prefs))
        {
            var game = run.Game;
            weapons = WeaponInventoryManager.Instance!.AllWeapons.Count;
            armor = ArmorInventoryManager.Instance!.AllArmorSaves.Count;
            charms = WeaponInventoryManager.Instance.AllCharmsInInventory.Count;
            var cashBefore = CurrencyManager.Instance!.Cash.Value;
            var tickets = CurrencyManager.Instance.AllArmorTickets[3];
            var ticketsBefore = tickets.Value;

            // The survivor stands in the station's ring until it fills.
            var station = GameObject.FindObjectOfType<LevelStartArea>()!;
            // The hub's own survivor goes first, and a step passes, so that the one WalkInto makes
            // is the only one when the station looks for him.
            game.Do(() => PlayerController.Instance!.GameObject.Destroy());
            game.Step();
            game.Do(() => WalkInto(station.Transform.Position));
            // The loading takes many steps, and GameManager may not exist until the level has come
            // up, hence the null check beside the scene name.
            Assert.True(game.StepUntil(() => GameManager.Instance is not null && game.ActiveScene?.Name != SceneLoadManager.HubSceneName, 600));
            Assert.True(game.StepUntilLevelShown());
            // The tap starts play; the state is checked straight after it.
            game.Tap(new Vector2(270f, 480f));
            Assert.Equal(GameState.InGame, GameManager.Instance!.CurrentGameState);

            var exit = ExitHole.Instance!;
            // Assigned inside the step below and kept, so that the test can wait for these coins.
            CollectableCurrency left = null!;
            game.Do(() =>
            {
                // Only the pickups below are left behind; a closed chest would add its drop to the missed rewards.
                foreach (var chest in GameObject.FindObjectsOfType<OpenableChest>()) chest.GameObject.Destroy();
                // He stands 2 units from the hole on its positive x side. The coins to be missed
                // lie 4 units beyond it on the other side, so he reaches the hole before them.
                var survivor = PickupLevel.MakeSurvivor(exit.Transform.Position + new Vector3(2f, 0f, 0f));
                // DoCollectionAction collects directly, so the spawn point does not matter.
                // Weapon, armor, charm, loot, cash and tickets make the six collected rewards
                // counted on the win screen.
                GroundCollectable.SpawnWeapon(PickupLevel.Weapon, 1, 5, 0, Vector3.Zero).DoCollectionAction();
                GroundCollectable.SpawnArmor(PickupLevel.Armor, 1, Vector3.Zero).DoCollectionAction();
                GroundCollectable.SpawnCharm(PickupLevel.Charm, Vector3.Zero).DoCollectionAction();
                GroundCollectable.SpawnLoot(PickupLevel.Loot, Vector3.Zero).DoCollectionAction();
                GroundCollectable.SpawnCurrency(CurrencyManager.Instance!.Cash, 5, Vector3.Zero)!.DoCollectionAction();
                GroundCollectable.SpawnCurrency(tickets, 2, Vector3.Zero)!.DoCollectionAction();
                left = GroundCollectable.SpawnCurrency(CurrencyManager.Instance.Cash, 9, exit.Transform.Position - new Vector3(4f, 0f, 0f))!;
            });
            // The coins must be collectable before the level ends, so that they stand as a reward
            // the player could have taken and missed.
            Assert.True(game.StepUntil(() => left.IsCollectable, 300));

            // The exit has to be open before he walks; the movement along negative x then carries
            // him from his place into the hole.
            game.Do(exit.LevelFinished);
            Assert.True(exit.IsOpen);
            game.Do(() => PlayerController.Instance!.PlayerMovementController!.CurrentMovement = new Vector3(-3f, 0f, 0f));
            Assert.True(game.StepUntil(() => GameManager.Instance!.CurrentGameState == GameState.WinGame, 200));

            var multiplier = GameManager.Instance!.LootValueMultiplier;
            var winScreen = UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!;
            // The win state comes before the loot is sold, so a cash value read right away could
            // lack the loot's share.
            Assert.True(game.StepUntil(() => WinScreenWatch.LootSold(winScreen), 600));
            cashAfterWin = CurrencyManager.Instance!.Cash.Value;
            // The 5 collected coins and the loot's value under the level's multiplier are paid;
            // the 9 missed coins are not.
            Assert.Equal(cashBefore + 5 + PickupRouting.LootCash(PickupLevel.Loot.TotalValue, multiplier), cashAfterWin, 6);
            Assert.Equal(weapons + 1, WeaponInventoryManager.Instance!.AllWeapons.Count);
            Assert.Equal(armor + 1, ArmorInventoryManager.Instance!.AllArmorSaves.Count);
            Assert.Equal(charms + 1, WeaponInventoryManager.Instance.AllCharmsInInventory.Count);
            // Tickets are not credited at pickup: the win pays them, and reports their flow.
            ticketsAfterWin = tickets.Value;
            Assert.Equal(ticketsBefore + 2, ticketsAfterWin);
            Assert.Contains(GameAnalyticsEventManager.AllEvents, e => e.Currency == tickets && e.Amount == 2);

            var win = UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!;
            Assert.True(win.GameObject.ActiveInHierarchy);
            Assert.Equal(6, EndGameCanvas.HeldRewards.Count(r => !r.IsMissing));
            // The missed 9 stay apart from the collected 5 although both are cash, because the
            // missing flag separates them.
            var missed = Assert.Single(EndGameCanvas.HeldRewards, r => r.IsMissing);
            Assert.Equal(9, Assert.IsType<OnScreenRewardCurrency>(missed).Amount);
            // The missed coins stand in the missed row, the sold loot shows what it sold for.
            Assert.Same(missed, Assert.Single(win.MissingItems).Reward.Source);
            var soldFor = PickupRouting.LootCash(PickupLevel.Loot.TotalValue, multiplier);
            Assert.Equal(soldFor, EndGameCanvas.HeldLoot[0].PaidCash);
            Assert.Contains(win.ShownTiles, t => t.Reward is OnScreenRewardLoot && t.value!.Text.StartsWith(soldFor.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // Read again after the tiles were checked: cash is unchanged, so the sale is not paid
            // twice.
            Assert.Equal(cashAfterWin, CurrencyManager.Instance.Cash.Value);

            game.Do(win.OnContinueButtonPressed);
            Assert.True(game.StepUntil(() => game.ActiveScene?.Name == SceneLoadManager.HubSceneName, 600));
            // The held rewards outlive the level's scene, so they must be emptied on the way back
            // or the next level would begin with them.
            Assert.Empty(EndGameCanvas.HeldRewards);
            // Sixty more steps give errors from the scene change time to show up.
            game.Step(60);
            Assert.Empty(game.Errors);
        }

        // Built on the same prefs after the first run was disposed, so what is found here has come
        // from the store.
        using var restart = new PickupLevel(hub: true, prefs: prefs);
        Assert.Equal(weapons + 1, WeaponInventoryManager.Instance!.AllWeapons.Count);
        Assert.Contains(WeaponInventoryManager.Instance.AllWeapons, w => w.WeaponID == PickupLevel.Weapon.ID && w.WeaponLevel == 5);
        Assert.Equal(armor + 1, ArmorInventoryManager.Instance!.AllArmorSaves.Count);
        Assert.Contains(WeaponInventoryManager.Instance.AllCharmsInInventory, c => c == PickupLevel.Charm);
        // cashAfterWin was read before Continue was pressed, so equality also shows that leaving
        // the win screen added nothing.
        Assert.Equal(cashAfterWin, CurrencyManager.Instance!.Cash.Value, 6);
        Assert.Equal(ticketsAfterWin, CurrencyManager.Instance.AllArmorTickets[3].Value);
    }

    /// <summary>A survivor with a body, so the station's trigger sees it, standing at a point.</summary>
    static void WalkInto(Vector3 at)
    {
        var survivor = PickupLevel.MakeSurvivor(at + new Vector3(0f, 0.1f, 0f));
        var body = survivor.GameObject.AddComponent<Engine.Physics.Rigidbody>();
        // Kinematic, so physics does not push him or let him fall while he waits for the ring to
        // fill.
        body.IsKinematic = true;
        var capsule = survivor.GameObject.AddComponent<Engine.Physics.CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        // Half of the height of 1.8 is 0.9, so the capsule's lower end sits at the survivor's
        // origin, 0.1 above the given point.
        capsule.Center = new Vector3(0, 0.9f, 0);
    }
}
