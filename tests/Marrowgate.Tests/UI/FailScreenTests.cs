/*
 * Tests the fail screen by losing real levels. Save prepares preferences with a known number of
 * played levels, a PickupLevel boots the game on them, and then either Lose ends the run directly
 * or Die kills a real survivor; both wait for the FailGame state and return the canvas. The tests
 * then press its buttons and compare currencies, preferences and held rewards before and after.
 * Preferences and bonus level have to be set before the loss, since the screen makes its choices
 * when it opens.
 */
using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta.IAP;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Flow;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Pickups;
using Marrowgate.UI;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.UI;

/// <summary>The fail screen: what it keeps and loses, which revive it offers, the revive itself, the consolation and the rotating offer.</summary>
[Collection("Game")]
public sealed class FailScreenTests
{
    /// <summary>
    /// Number of levels played in each prepared save. The loss cases are expressed relative to it.
    /// </summary>
    const int Played = 5;

    /// <summary>
    /// Builds a save past the tutorial. With a null last loss the key is left unset, which stands
    /// for a player who has not seen the fail screen yet.
    /// </summary>
    static MemoryPrefsStore Save(int? lastLoss)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        prefs.SetInt("RawLevelsPlayed", Played);
        if (lastLoss is { } at) prefs.SetInt(FailGameCanvas.LastLossShownKey, at);
        return prefs;
    }

    /// <summary>
    /// Ends the run without harming the survivor, then waits for the state change, because the
    /// screen opens some frames after LoseGame.
    /// </summary>
    static FailGameCanvas Lose(GameTestHost game)
    {
        game.Do(() => GameManager.Instance!.LoseGame());
        Assert.True(game.StepUntil(() => GameManager.Instance!.CurrentGameState == GameState.FailGame, 120));
        return game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!);
    }

    /// <summary>
    /// The bonus revive needs a last loss at most one level back and no bonus weapon in hand. With
    /// 5 levels played, a loss at 5 or 4 qualifies and one at 3 does not.
    /// </summary>
    public static TheoryData<string, int?, bool, GameWorldManager.BonusLevelType, bool, string> ReviveCases => new()
    {
        // case, last loss shown at, bonus weapon held, bonus level, bonus revive offered, plain placement
        { "first loss ever", null, false, GameWorldManager.BonusLevelType.None, false, "Revive" },
        { "again in the same level", Played, false, GameWorldManager.BonusLevelType.None, true, "Revive" },
        { "one level after the last loss", Played - 1, false, GameWorldManager.BonusLevelType.None, true, "Revive" },
        { "two levels after the last loss", Played - 2, false, GameWorldManager.BonusLevelType.None, false, "Revive" },
        { "again with a bonus weapon held", Played, true, GameWorldManager.BonusLevelType.None, false, "Revive" },
        { "in a challenge", null, false, GameWorldManager.BonusLevelType.Challenge, false, "ReviveChallenge" },
        { "in a mission", Played, false, GameWorldManager.BonusLevelType.Mission, true, "ReviveMission" },
    };

    [Theory]
    [MemberData(nameof(ReviveCases))]
    public void TheReviveOfferedIsTheBonusOneOnlyAfterARecentLossWithoutABonusWeapon(string _, int? lastLoss, bool bonusWeapon,
        GameWorldManager.BonusLevelType bonusLevel, bool bonusRevive, string placement)
    {
        using var level = new PickupLevel(prefs: Save(lastLoss));
        var game = level.Game;
        // The bonus weapon and bonus level are in place before the loss, because the offer and the
        // ad placement depend on them.
        game.Do(() =>
        {
            if (bonusWeapon) WeaponInventoryManager.Instance!.SetBonusWeapon(WeaponInventoryManager.Instance.GetWeaponFromID("power_gatling")!);
            if (bonusLevel != GameWorldManager.BonusLevelType.None) GameWorldManager.BonusLevelCurrent = FlowWorld.Bonus(bonusLevel);
        });
        var fail = Lose(game);

        Assert.Equal(bonusRevive, fail.OffersBonusRevive);
        Assert.Equal((bonusRevive, !bonusRevive), game.Get(() => (fail.bonusReviveParent!.ActiveSelf, fail.baseReviveParent!.ActiveSelf)));
        // Opening the screen stores the current count whatever was there before, so the next loss
        // is measured from this one.
        Assert.Equal(Played, game.Prefs.GetInt(FailGameCanvas.LastLossShownKey, -1));
        // Both buttons get their placement, whichever is shown: a mission gives "ReviveMission"
        // and "ReviveMissionPlus".
        Assert.Equal((placement, placement + "Plus"), game.Get(() => (fail.adButton!.ADLocation, fail.adButtonBonus!.ADLocation)));
        // Retry is hidden in bonus levels.
        Assert.Equal(bonusLevel == GameWorldManager.BonusLevelType.None, game.Get(() => fail.retryButton!.ActiveSelf));
        Assert.Equal((true, false), game.Get(() => (fail.reviveParent!.ActiveSelf, fail.exitParent!.ActiveSelf)));

        // Once the offer's time is over, continue and retry are offered instead.
        game.Step((int)(ReviveCountdown.ReviveSeconds * 60) + 2);
        // The seconds were turned into frames at 60 per second, with two more to get past the end.
        Assert.Equal((false, true), game.Get(() => (fail.reviveParent!.ActiveSelf, fail.exitParent!.ActiveSelf)));
    }

    /// <summary>
    /// Cash is credited at pickup and is therefore kept. The charm and the armour ticket are lost,
    /// so being a currency is not enough to be kept.
    /// </summary>
    [Fact]
    public void TheKeptRowHoldsTheCurrenciesCreditedAtPickupAndTheLostRowTheRestButNotWhatWasLeftBehind()
    {
        using var level = new PickupLevel(prefs: Save(null));
        var game = level.Game;
        var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!);
        game.Do(() =>
        {
            var bank = CurrencyManager.Instance!;
            GroundCollectable.SpawnCurrency(bank.Cash, 6, Vector3.Zero)!.DoCollectionAction();
            GroundCollectable.SpawnCharm(PickupLevel.Charm, Vector3.Zero).DoCollectionAction();
            GroundCollectable.SpawnCurrency(bank.AllArmorTickets[0], 2, Vector3.Zero)!.DoCollectionAction();
            // Adds a weapon as one that was missed, which the checks on IsMissing below rely on.
            screen.SpawnWeaponElement(PickupLevel.Weapon, 3, true, 0);
        });
        var fail = Lose(game);
        game.Step(90);

        var kept = Assert.Single(fail.ShownTiles);
        Assert.Same(game.Get(() => CurrencyManager.Instance!.Cash), Assert.IsType<OnScreenRewardCurrency>(kept.Reward).Currency);
        // Sorted by type name, so the test does not depend on the order of the tiles.
        Assert.Equal(["OnScreenRewardCharm", "OnScreenRewardCurrency"], fail.LostTiles.Select(t => t.Reward.GetType().Name).Order());
        Assert.Same(fail.failSpawnLayoutTransform!.Transform, fail.LostTiles[0].Transform.Parent);
        Assert.True(game.Get(() => fail.LostTiles.All(t => t.Activated)));
        // The weapon left on the ground is held as missed but shown nowhere.
        Assert.Contains(EndGameCanvas.HeldWeapons, w => w.IsMissing);
        Assert.DoesNotContain(game.Get(() => fail.GameObject.GetComponentsInChildren<RewardTile>().ToList()), t => t.Reward.IsMissing);
    }

    /// <summary>
    /// Runs two deaths in one level. The first is answered with the plain revive, the second with
    /// the bonus one, and the rewards picked up before the first death have to survive both.
    /// </summary>
    [Fact]
    public void AReviveBringsTheSurvivorBackWhereItDiedWithTheArmoursHealthAndTheRunsRewardsStillHeld()
    {
        using var level = new PickupLevel(prefs: Save(null), realSurvivor: true);
        var game = level.Game;
        game.Do(() =>
        {
            GroundCollectable.SpawnWeapon(PickupLevel.Weapon, 1, 5, 0, Vector3.Zero).DoCollectionAction();
            GroundCollectable.SpawnCurrency(CurrencyManager.Instance!.Cash, 4, Vector3.Zero)!.DoCollectionAction();
        });
        // A copy, taken before the first death, to compare with the live list after each revive.
        var held = game.Get(() => EndGameCanvas.HeldRewards.ToList());
        var fail = Die(game);
        // Read before the revive, as the place where the survivor has to reappear.
        var diedAt = game.Get(() => PlayerHealthController.DiePosition);

        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A decimal comma must not get into the stored health.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            game.Do(fail.OnRevive);
        }
        finally { CultureInfo.CurrentCulture = culture; }
        var health = game.Get(() => ArmorInventoryManager.Instance!.GetStatFromType(ArmorStat.Stat.Health, 100));
        var stored = game.Prefs.GetString(PlayerHealthController.HealthOnKey);
        // Parses with the invariant culture. NumberStyles.Float allows no thousands separator, so
        // a comma in the stored text would make this throw instead of giving a wrong number.
        Assert.Equal(health, double.Parse(stored, NumberStyles.Float, CultureInfo.InvariantCulture));
        Assert.Equal(GameState.InGame, game.Get(() => GameManager.Instance!.CurrentGameState));
        Assert.False(game.Get(() => fail.GameObject.ActiveInHierarchy));
        var survivor = game.Get(() => PlayerController.Instance!);
        Assert.True(Vector3.Distance(diedAt, game.Get(() => survivor.Transform.Position)) < 0.5f);
        // The armour's health can exceed the survivor's maximum, and the revive stops at the lower
        // of the two.
        Assert.Equal(Math.Min(health, game.Get(() => survivor.PlayerHealthController!.MaxHealth)), game.Get(() => survivor.PlayerHealthController!.Health), 6);
        // It gets up first, still, and then plays on.
        game.Step();
        Assert.False(game.Get(() => survivor.PlayerMovementController!.CanMove));
        Assert.True(game.StepUntil(() => survivor.PlayerMovementController!.CanMove, 180));
        // What was held stays held (the survivor may pick up more on its way).
        Assert.Equal(held, game.Get(() => EndGameCanvas.HeldRewards.Take(held.Count).ToList()));

        // Dying again in the same level brings the revive with the bonus weapon.
        fail = Die(game);
        // The first fail screen stored the current level as the last loss and the plain revive
        // gave no bonus weapon, so this time both conditions for the bonus revive hold.
        Assert.True(fail.OffersBonusRevive);
        game.Do(fail.OnReviveBonus);
        Assert.Equal(FailScreenKitBonusWeapon, game.Get(() => WeaponInventoryManager.Instance!.BonusWeaponEquipped?.WeaponID));
        Assert.Equal(held, game.Get(() => EndGameCanvas.HeldRewards.Take(held.Count).ToList()));
        Assert.Empty(game.Errors);
    }

    const string FailScreenKitBonusWeapon = Content.FailScreenKit.BonusWeaponId;

    /// <summary>Waits out the survivor's protection, kills it and waits for the fail screen.</summary>
    static FailGameCanvas Die(GameTestHost game)
    {
        // The survivor is untouchable while it gets up and for two seconds after it appears.
        Assert.True(game.StepUntil(() => PlayerController.Instance?.PlayerMovementController is { CanMove: true }, 300));
        // 130 frames are just over two seconds, enough for the protection to run out. Damage dealt
        // sooner would be ignored and the wait for the fail screen would time out.
        game.Step(130);
        game.Do(() =>
        {
            var health = PlayerController.Instance!.PlayerHealthController!;
            // Ten times the maximum health, so that one hit kills whatever health is left.
            health.HurtThis(-health.MaxHealth * 10, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        });
        Assert.True(game.StepUntil(() => GameManager.Instance!.CurrentGameState == GameState.FailGame, 120));
        return game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!);
    }

    /// <summary>
    /// Two full payouts are followed by two halves and then nothing. Hard mode, world index 5, a
    /// progress of 40 and a bonus level each rule the payout out even for a first loss; 39 is the
    /// last progress that still pays.
    /// </summary>
    public static TheoryData<string, int, Action<GameWorldManager>?, double> ConsolationCases => new()
    {
        // case, payouts made before, what else holds, share of the full amount paid
        { "first", 0, null, 1 },
        { "second", 1, null, 1 },
        { "third", 2, null, 0.5 },
        { "fourth", 3, null, 0.5 },
        { "fifth", 4, null, 0 },
        { "hard mode", 0, w => w.HardModeEnabled = true, 0 },
        { "world 5", 0, w => w.ActiveWorld!.WorldIndex = 5, 0 },
        { "progress 39", 0, w => w.MaxLevelProgress = 39, 1 },
        { "progress 40", 0, w => w.MaxLevelProgress = 40, 0 },
        { "after a bonus level", 0, _ => GameWorldManager.BonusLevelCurrent = FlowWorld.Bonus(GameWorldManager.BonusLevelType.Mission), 0 },
    };

    [Theory]
    [MemberData(nameof(ConsolationCases))]
    public void ContinuingAfterALossPaysEarlyPlayersAConsolationFourTimesAtMost(string name, int before, Action<GameWorldManager>? setUp, double share)
    {
        var prefs = Save(null);
        prefs.SetInt(FailGameCanvas.NumTimesFailPayoutKey, before);
        using var level = new PickupLevel(prefs: prefs);
        var game = level.Game;
        // Computed before setUp changes the world, so the expected amount does not shift with the
        // condition under test.
        var full = game.Get(() => FailGameCanvas.ConsolationAmount(GameWorldManager.Instance!.GetCurrentTrackLevelIndexForLootCalculations(), 0));
        // Applied before the loss, so that the screen opens under the condition being tested.
        game.Do(() => setUp?.Invoke(GameWorldManager.Instance!));
        var fail = Lose(game);
        Assert.Equal(name == "hard mode", game.Get(() => fail.hardModeActiveObject!.ActiveSelf));
        var cash = game.Get(() => CurrencyManager.Instance!.Cash.Value);

        game.Do(fail.OnContinueButtonPressed);
        Assert.Equal(full * share, game.Get(() => CurrencyManager.Instance!.Cash.Value) - cash);
        // Guards the comparison above, which would hold for any share if the full amount were
        // zero.
        Assert.True(full > 0);
        // The counter moves only when something was paid, so a refused payout does not use up one
        // of the four.
        Assert.Equal(share > 0 ? before + 1 : before, game.Prefs.GetInt(FailGameCanvas.NumTimesFailPayoutKey, 0));
        Assert.Equal(share > 0, game.Get(() => ZombieManager.DidFailPayout));
        // The weapon upgrade menu is forced in every case, paid or not.
        Assert.True(game.Get(() => LevelStartArea.ForceWeaponUpgradeMenu));
    }

    /// <summary>
    /// Four controllers are made one after another in the same game, each with three offers. The
    /// index moves on from one controller to the next and wraps, giving 0, 1, 2 and 0 again, so the
    /// position has to outlive the controller.
    /// </summary>
    [Fact]
    public void EachFailScreenShowsTheNextOfItsOffers()
    {
        using var game = new GameTestHost(boot: false);
        var shown = new List<int>();
        for (var screen = 0; screen < 4; screen++)
        {
            // The offers are added in the same call that creates the controller, before the frame
            // below in which it picks one.
            var rotation = game.Get(() =>
            {
                var controller = new GameObject("Offers").AddComponent<FailGameIAPOfferingController>();
                for (var i = 0; i < 3; i++) controller.allIAPWeaponOfferings.Add(new GameObject("Offer " + i, controller.Transform).AddComponent<IAPRewardWeaponDisplay>());
                return controller;
            });
            game.Step();
            shown.Add(rotation.ShownIndex);
            // Exactly one offer is active, and it is the one the index names.
            Assert.Equal([rotation.ShownIndex], game.Get(() => Enumerable.Range(0, 3).Where(i => rotation.allIAPWeaponOfferings[i].GameObject.ActiveSelf).ToList()));
        }
        Assert.Equal([0, 1, 2, 0], shown);
    }
}
