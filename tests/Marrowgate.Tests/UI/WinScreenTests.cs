/*
 * Drives the end-of-game canvases inside a hosted game and checks which rewards they show, what
 * gets paid and which offer follows. A test spawns reward elements on a canvas, activates it,
 * steps frames and compares the bank or the inventories with values read beforehand. Game objects
 * are mostly reached through the host's Get and Do. The held rewards are static on EndGameCanvas
 * and shared by the win and fail canvases, so the later tests check that a retry empties them and
 * that a change of sub-level scene keeps them.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Tests.Hosting;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Pickups;
using Marrowgate.UI;

namespace Marrowgate.Tests.UI;

/// <summary>The win screen's tiles, what they pay, and its two offers.</summary>
[Collection("Game")]
public sealed class WinScreenTests
{
    /// <summary>
    /// Owns one PickupLevel and disposes it with itself. The canvases and the bank are looked up
    /// again at each access, so no reference is kept from an earlier state of the game.
    /// </summary>
    sealed class Screen : IDisposable
    {
        public readonly PickupLevel Level = new();
        public GameTestHost Game => Level.Game;
        public WinGameCanvas Win => Game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!);
        public FailGameCanvas Fail => Game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!);
        public CurrencyManager Bank => Game.Get(() => CurrencyManager.Instance!);

        /// <summary>
        /// The multiplier scales what loot is worth, so it is pinned at 1 to let the tests state
        /// payouts as fixed numbers.
        /// </summary>
        public Screen() => Game.Do(() => GameManager.Instance!.LootValueMultiplier = 1);

        public double Cash => Game.Get(() => Bank.Cash.Value);

        /// <summary>Lets the screen reveal, sell and land everything in the bar.</summary>
        public void Settle() => Assert.True(Game.StepUntil(() => Win.ShownTiles.All(t => t.Activated) && WinScreenWatch.LootSold(Win), 600));

        public void Dispose() => Level.Dispose();
    }

    static ScriptableLoot Loot(float value, string id = "test_idol") => new() { ID = id, TotalValue = value, Rarity = ItemRarity.Uncommon };

    /// <summary>
    /// The road names are compared as plain text in the test. A name changed only here would run as
    /// an ordinary win without the second activation, so both places must change together.
    /// </summary>
    public static TheoryData<string, bool> PayCases => new()
    {
        { "sold", true },
        { "destroyed before the sell", true },
        { "missing", false },
        { "fail screen", false },
    };

    [Theory]
    [MemberData(nameof(PayCases))]
    public void LootOnTheWinScreenPaysExactlyOnce(string road, bool pays)
    {
        using var screen = new Screen();
        var loot = Loot(30);
        var before = screen.Cash;
        screen.Game.Do(() =>
        {
            // The second argument marks the loot as left behind, which only the "missing" road
            // does. Such loot is shown but must not be paid by activating the screen.
            screen.Win.TrySpawnLootElement(loot, road == "missing", false);
            if (road == "fail screen") screen.Fail.Activate();
            else screen.Win.Activate();
        });
        // Shown again after a hide (an overlay over it), it pays nothing more.
        if (road == "sold") screen.Game.Do(() => screen.Win.Activate());
        // Three frames leave the tile unsold when it is destroyed below, while 200 give the other
        // roads time to finish their sale.
        if (road == "destroyed before the sell") screen.Game.Step(3);
        else screen.Game.Step(200);
        screen.Game.Do(() =>
        {
            // Both canvases are cleared, since the road decides which one holds the tile.
            // Destroying an unsold tile must still pay its 30, and destroying a sold one must not
            // pay a second time.
            foreach (var tile in screen.Win.ShownTiles.Concat(screen.Fail.ShownTiles)) tile.GameObject.Destroy();
        });
        screen.Game.Step(120);
        // The difference from the earlier balance is compared, so the cash the level starts with
        // does not matter.
        Assert.Equal(pays ? 30 : 0, screen.Cash - before);
        // The held loot outlives its tile and records the payment itself. It is there in the
        // unpaid cases too, with 0.
        Assert.Equal(pays ? 30 : 0, screen.Game.Get(() => EndGameCanvas.HeldLoot[0].PaidCash));
    }

    [Fact]
    public void CopiesKeepWhatTheyShowAndEquipmentSavesOnce()
    {
        using var screen = new Screen();
        screen.Game.Do(() =>
        {
            var weapon = new OnScreenRewardWeapon(PickupLevel.Weapon, 3, 2);
            var copy = Assert.IsType<OnScreenRewardWeapon>(weapon.Duplicate());
            Assert.Equal((weapon.FrameSprite, weapon.TileValue), (copy.FrameSprite, copy.TileValue));
            // The frame number is the weapon's rarity plus its merge level, here 2.
            Assert.Equal("frame_rarity_" + ((int)PickupLevel.Weapon.Rarity + 2), copy.FrameSprite);
            Assert.EndsWith("<color=white><size=75%>WP</size></color>", copy.TileValue);
            var inventory = WeaponInventoryManager.Instance!;
            var count = inventory.AllWeapons.Count;
            // The two calls differ in their flag, yet together they may add just one weapon: the
            // copy remembers that it was saved.
            copy.SaveThis(false);
            copy.SaveThis(true);
            Assert.Equal(count + 1, inventory.AllWeapons.Count);
            Assert.Equal(2, inventory.AllWeapons[^1].MergeLevel);

            // A frame beyond the highest shows the highest.
            Assert.Equal("frame_rarity_7", new OnScreenRewardWeapon(PickupLevel.Weapon, 1, 40).FrameSprite);
            // At the other end, a merge level of -3 shows frame 0 and not a negative number.
            Assert.Equal("frame_rarity_0", new OnScreenRewardArmor(PickupLevel.Armor, -3).FrameSprite);

            var win = screen.Win;
            var loot = Loot(7);
            // Spawning the same loot three times must join into one held entry, which Single below
            // requires and the " x3" in the title shows.
            for (var i = 0; i < 3; i++) win.TrySpawnLootElement(loot, false, false);
            var held = EndGameCanvas.HeldLoot.Single();
            Assert.EndsWith(" x3", held.TileTitle);
            // Three loots of 7 make 21, yet 30 is expected: payouts are rounded to tens, so a
            // plain sum would fail here. The copy must carry the same total.
            Assert.Equal(30, held.ActualPayoutValue);
            Assert.Equal(30, ((OnScreenRewardLoot)held.Duplicate()).ActualPayoutValue);
        });
    }

    [Fact]
    public void TilesSortByRarityThenKindAndAnOverflowingRowStartsAtItsParentsLeftEdge()
    {
        using var screen = new Screen();
        screen.Game.Do(() =>
        {
            // The parent is 500 wide around its centre, which puts its left edge at -250. The
            // overflow check below depends on that width.
            var parent = UIKit.Rect(screen.Win.Transform, "Parent", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 300f));
            var row = RewardRow.Create(parent.Transform, "Row", 0.5f);
            var legendary = PickupLevel.Items.Weapons.First(w => w.Rarity == ItemRarity.Legendary);
            var skin = new OnScreenRewardSkin(PickupLevel.Items.Skins.First());
            var currency = new OnScreenRewardCurrency();
            currency.Initialize(5, CurrencyManager.Instance!.Cash);
            // The arrival order differs on purpose from the sorted one: the legendary weapon comes
            // third and the skin first.
            OnScreenReward[] arrived = [skin, currency, new OnScreenRewardWeapon(legendary, 1, 0), new OnScreenRewardWeapon(PickupLevel.Weapon, 1, 0)];
            foreach (var reward in arrived) RewardTile.Create(row.Transform, reward);
            RewardRow.AdjustLayoutGroup(row);
            var order = row.Transform.Children.Select(c => c.GameObject.GetComponent<RewardTile>()!.Reward).ToList();
            // The legendary weapon must move from third to first and the skin from first to
            // second. The order of the remaining two is left unchecked.
            Assert.Same(arrived[2], order[0]);
            Assert.Same(skin, order[1]);

            // Four charms bring the row to eight tiles, more than the parent's width can hold.
            for (var i = 0; i < 4; i++) RewardTile.Create(row.Transform, new OnScreenRewardCharm(PickupLevel.Charm));
            RewardRow.AdjustLayoutGroup(row);
            // The left edge of a centred row is its X minus half its width. A row 800 wide, for
            // example, would have to stand at X = 150, since 150 - 400 = -250.
            Assert.Equal(-250f, row.AnchoredPosition.X - row.SizeDelta.X / 2f, 3);

            var small = RewardRow.Create(parent.Transform, "Small", 0.5f);
            RewardTile.Create(small.Transform, skin);
            RewardTile.Create(small.Transform, currency);
            RewardRow.AdjustLayoutGroup(small);
            // Two tiles fit into the parent, so the row stays centred at 0 and is not moved to the
            // left edge.
            Assert.Equal(0f, small.AnchoredPosition.X);
        });
    }

    /// <summary>
    /// Missed loot of 480 is too little for the offer and 520 is enough, so the limit lies between
    /// them. The three skulls added to the 480 must not tip it. The names are matched by the switch
    /// in the test, where an unmatched one would spawn nothing.
    /// </summary>
    public static TheoryData<string, bool> OfferCases => new()
    {
        { "loot 480 and a skull of rarity 1", false },
        { "loot 520", true },
        { "a Common weapon", true },
        { "an armour piece", false },
    };

    [Theory]
    [MemberData(nameof(OfferCases))]
    public void EnoughLeftBehindBringsTheGetMissedOfferElseTheWheel(string missed, bool getMissed)
    {
        using var screen = new Screen();
        var bone = new ScriptableCurrency { ID = "test_bone", SaveString = "test_bone", CurrencyRarity = 1 };
        screen.Game.Do(() =>
        {
            var win = screen.Win;
            switch (missed)
            {
                case "loot 480 and a skull of rarity 1":
                    win.TrySpawnLootElement(Loot(480), true, false);
                    win.TrySpawnCurrencyElement(bone, 3, true);
                    break;
                case "loot 520":
                    win.TrySpawnLootElement(Loot(520), true, false);
                    break;
                case "a Common weapon":
                    // A weapon of the lowest-sounding rarity is picked to show that a missed
                    // weapon brings the offer without any loot beside it.
                    win.SpawnWeaponElement(PickupLevel.Items.Weapons.First(w => w.Rarity == ItemRarity.Common), 1, true, 0);
                    break;
                case "an armour piece":
                    win.SpawnArmorElement(PickupLevel.Armor, true, 0);
                    break;
            }
            // The offer is settled inside Activate: the checks follow in the same call, with no
            // frame stepped between.
            win.Activate();
            Assert.Equal(getMissed, win.OffersGetMissed);
            Assert.Equal(getMissed, win.getMissedRoot!.ActiveSelf);
            Assert.Equal(!getMissed, win.multiplierRoot!.ActiveSelf);
            // Whatever the offer, the missed rewards stand in their own row.
            Assert.NotEmpty(win.MissingItems);
            Assert.All(win.MissingItems, t => Assert.Same(win.youMissedSpawnTransform!.Transform, t.Transform.Parent));
        });
    }

    [Fact]
    public void TheGetMissedRewardPaysItsBonusAndEverythingLeftBehindOnce()
    {
        using var screen = new Screen();
        var game = screen.Game;
        game.Do(() =>
        {
            // The bonus is worked out from this value: the 37.5 expected below is three quarters
            // of 50, and the label shows it rounded as 40.
            ItemLinks.Current.LevelLootValue = () => [50.0];
            screen.Win.SpawnArmorElement(PickupLevel.Armor, true, 1);
            screen.Win.TrySpawnLootElement(Loot(480), true, false);
            screen.Win.TrySpawnCurrencyElement(screen.Bank.Cash, 20, true);
            // A missed charm is enough for the offer by itself, as the sub-level test further down
            // also shows. The armour and the 480 of loot would not bring it.
            screen.Win.SpawnCharmElement(PickupLevel.Charm, true);
            screen.Win.Activate();
        });
        var win = screen.Win;
        Assert.True(game.Get(() => win.OffersGetMissed));
        Assert.Equal("40", game.Get(() => win.bonusCoinsForGetMissed!.Text));
        Assert.Equal("10", game.Get(() => win.bonusGemsForGetMissed!.Text));
        // Read after activation but before the reward, so the differences below hold only what the
        // reward grants.
        var (cash, gems) = game.Get(() => (screen.Bank.Cash.Value, screen.Bank.Gems.Value));
        var (armor, charms) = game.Get(() => (ArmorInventoryManager.Instance!.AllArmorSaves.Count, WeaponInventoryManager.Instance!.AllCharmsInInventory.Count));

        // Completed twice in a row: the second call must grant nothing, and each total below
        // allows for one grant only.
        game.Do(win.OnRVCompletedForMissing);
        game.Do(win.OnRVCompletedForMissing);
        // The bar receives the bonus as it is, unrounded.
        Assert.Equal(37.5, game.Get(() => UICanvasManager.Instance!.currencyCanvas!.PendingCash));
        screen.Settle();
        game.Step(200);
        // The stored cash is kept in whole units, rounded up.
        Assert.Equal(Math.Ceiling(cash + 37.5 + 20 + 480), game.Get(() => screen.Bank.Cash.Value), 6);
        Assert.Equal(10, game.Get(() => screen.Bank.Gems.Value) - gems);
        Assert.Equal(armor + 1, game.Get(() => ArmorInventoryManager.Instance!.AllArmorSaves.Count));
        Assert.Equal(charms + 1, game.Get(() => WeaponInventoryManager.Instance!.AllCharmsInInventory.Count));
        Assert.False(game.Get(() => win.getMissedRoot!.ActiveSelf));
    }

    /// <summary>
    /// A null segment stands for a wheel halted without a segment being set, for which 1.5x is
    /// expected.
    /// </summary>
    public static TheoryData<int?, string, double> WheelCases => new()
    {
        { 2, "3x", 3 },
        { 1, "2x", 2 },
        { null, "1.5x", 1.5 },
    };

    [Theory]
    [MemberData(nameof(WheelCases))]
    public void TheWheelMultipliesTheCollectedCashSkullsAndGemsOnce(int? stoppedOn, string label, double multiplier)
    {
        using var screen = new Screen();
        var game = screen.Game;
        game.Do(() =>
        {
            screen.Win.TrySpawnCurrencyElement(screen.Bank.Cash, 100, false);
            screen.Win.TrySpawnCurrencyElement(screen.Bank.Skulls, 10, false);
            screen.Win.TrySpawnCurrencyElement(screen.Bank.Gems, 4, false);
            screen.Win.Activate();
        });
        var win = screen.Win;
        Assert.False(game.Get(() => win.OffersGetMissed));
        game.Step(30);
        // Taken once the screen has been open for 30 frames, so the collected amounts themselves
        // stay out of the differences and only the wheel's extra is measured.
        var before = game.Get(() => (screen.Bank.Cash.Value, screen.Bank.Skulls.Value, screen.Bank.Gems.Value));
        game.Do(() =>
        {
            if (stoppedOn is { } segment)
            {
                win.multiplierAnimationsEvent!.SetMultiplier(segment);
                win.multiplierAnimationsEvent.Stop();
            }
            else win.multiplierAnimationsEvent!.MovementMultiplier = 0f;
            // Both completions fall into one call, with no frame between them, and the second must
            // add nothing.
            win.OnMultiplierRVCompleted();
            win.OnMultiplierRVCompleted();
        });
        var after = game.Get(() => (screen.Bank.Cash.Value, screen.Bank.Skulls.Value, screen.Bank.Gems.Value));
        // The wheel adds the multiplier less one. At 3x, 100 cash gains 200, 10 skulls gain 20 and
        // 4 gems gain 8.
        Assert.Equal((100 * (multiplier - 1), 10 * (multiplier - 1), 4 * (multiplier - 1)),
            (after.Item1 - before.Item1, after.Item2 - before.Item2, after.Item3 - before.Item3));
        Assert.All(game.Get(() => win.displayedMultipliers.Select(l => (l.Text, l.GameObject.ActiveSelf)).ToList()), l => Assert.Equal((label, true), l));
        // The figures count up to the new totals.
        game.Step(60 * 3);
        // The figure shows the whole total and not just the gain: 4 gems at 3x count up to 12.
        Assert.Equal(NumberConverter.ReturnIdleMoneyString(4 * multiplier, 2, "", false), game.Get(() => win.youGotGems!.Text));
    }
}

/// <summary>The held rewards over a failed attempt: the retry starts the run afresh.</summary>
[Collection("Game")]
public sealed class HeldRewardsOverARetryTests
{
    [Fact]
    public void AWinAfterAFailedTryGrantsOnlyItsOwnRun()
    {
        var prefs = new Engine.Prefs.MemoryPrefsStore();
        prefs.SetInt("DoneTutorial", 1);
        using var level = new PickupLevel(prefs: prefs);
        var game = level.Game;
        // Both counts are taken before the failed try, so anything that try let through would show
        // in the final comparison.
        var weapons = game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Count);
        var charms = game.Get(() => WeaponInventoryManager.Instance!.AllCharmsInInventory.Count);
        game.Do(() =>
        {
            // This weapon belongs to the run that is lost next, so it must never reach the
            // inventory, not even through the later win.
            GroundCollectable.SpawnWeapon(PickupLevel.Weapon, 1, 5, 0, Vector3.Zero).DoCollectionAction();
            GameManager.Instance!.LoseGame();
        });
        Assert.True(game.StepUntil(() => GameManager.Instance!.CurrentGameState == GameState.FailGame, 120));
        game.Do(() => UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!.OnRetryButtonPressed());
        // The held rewards must be gone as soon as the retry is pressed, before the waits below
        // let the next run come up.
        Assert.Empty(game.Get(() => EndGameCanvas.HeldRewards.ToList()));
        // The pattern also covers a GameManager that is absent while the level is being replaced:
        // null does not match, and the wait goes on.
        Assert.True(game.StepUntil(() => GameManager.Instance is { CurrentGameState: GameState.PreGame or GameState.InGame }, 900));
        Assert.True(game.StepUntilLevelShown());

        game.Do(() =>
        {
            PickupLevel.MakeSurvivor(Vector3.Zero);
            GroundCollectable.SpawnCharm(PickupLevel.Charm, Vector3.Zero).DoCollectionAction();
            UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!.Activate();
        });
        // An unchanged weapon count with one charm more shows that the win granted the second run
        // alone.
        Assert.Equal(weapons, game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Count));
        Assert.Equal(charms + 1, game.Get(() => WeaponInventoryManager.Instance!.AllCharmsInInventory.Count));
    }
}

/// <summary>The held rewards over a level of several sub-level scenes.</summary>
[Collection("Game")]
public sealed class HeldRewardsOverSubLevelsTests
{
    [Fact]
    public void CoinsOfEverySubLevelMakeOneTileAndWhatWasLeftInTheFirstStaysMissed()
    {
        using var game = Flow.LevelFlowTests.BootIntoALevelOfSubLevels();
        var first = game.ActiveScene!.Name;
        game.Do(() =>
        {
            var cash = CurrencyManager.Instance!.Cash;
            var fail = UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!;
            // Collected through the fail canvas but expected on the win screen, which works
            // because both canvases share the held rewards.
            fail.TrySpawnCurrencyElement(cash, 3, false);
            UICanvasManager.Instance.GetCanvasOfType<WinGameCanvas>()!.SpawnCharmElement(PickupLevel.Charm, true);
            // Whatever player the scene has, if any, gives way to a bare one with health before
            // the sub-level is won.
            PlayerController.Instance?.GameObject.Destroy();
            var player = new GameObject("Player");
            player.AddComponent<PlayerHealthController>().SetMaxHealth(100);
            player.AddComponent<PlayerController>();
            GameManager.Instance!.WinGame();
        });
        // A new scene name alone is not enough, since the next step needs that scene's GameManager
        // to exist.
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name != first && GameManager.Instance is not null));
        game.Do(() => UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!.TrySpawnCurrencyElement(CurrencyManager.Instance!.Cash, 2, false));
        // Each pass wins one sub-level. The scene name is read before the win so that the wait can
        // tell when the next scene has come; after the last sub-level the state turns to WinGame
        // instead, which ends both the wait and the loop.
        while (GameManager.Instance!.CurrentGameState != GameState.WinGame)
        {
            var scene = game.ActiveScene!.Name;
            game.Tap(new Vector2(270f, 480f));
            game.Do(() => GameManager.Instance!.WinGame());
            game.StepUntil(() => game.ActiveScene?.Name != scene || GameManager.Instance?.CurrentGameState == GameState.WinGame);
        }
        var win = UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!;
        var coins = Assert.Single(win.ShownTiles, t => t.Reward is OnScreenRewardCurrency);
        // The 3 coins of the first sub-level and the 2 of the second must join in one tile of 5.
        Assert.Equal("5", coins.Reward.TileValue);
        Assert.Equal(5, win.totalCash);
        // The charm was left behind in the first sub-level, so it must have outlived each scene
        // change, and it brings the offer with nothing else missed.
        Assert.IsType<OnScreenRewardCharm>(Assert.Single(win.MissingItems).Reward);
        Assert.True(win.OffersGetMissed);
    }
}
