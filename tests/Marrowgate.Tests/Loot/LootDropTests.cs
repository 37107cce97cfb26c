/*
 * Replaces the functions that create pickups with ones that write a line of text, then checks
 * those lines after a drop is carried out. The constructor does the replacing once the base
 * fixture has built its host and catalogue, and xUnit creates a new instance for each case, so
 * both lists start empty. DoDrop runs the real drop code inside the host; the coin arithmetic is
 * also tested directly through CoinCount and CoinValue.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Tests.Loot;

/// <summary>What a drop puts on the ground, seen through the pickup functions.</summary>
[Collection("Game")]
public sealed class LootDropTests : LootFixture
{
    /// <summary>
    /// Kept in call order, so comparing the whole list checks the order of spawning as well as the
    /// content.
    /// </summary>
    readonly List<string> made = new();
    readonly List<GameObject> autoCollected = new();

    public LootDropTests()
    {
        // Returns a real object as well as recording the text, because the drop code passes the
        // spawned object on to CollectOnDrop.
        GameObject Made(string what)
        {
            made.Add(what);
            return new GameObject(what);
        }
        LootPickups.Current.Coin = (currency, value, _, _, type, id, reason) => Made($"{currency.ID} {value:0.###} {type}/{id}/{reason}");
        LootPickups.Current.Weapon = (weapon, seed, level, offset, _, _, iap) => Made($"{weapon.ID} seed {seed} level {level} offset {offset} iap {iap}");
        LootPickups.Current.Armor = (armor, evolution, _, _, _) => Made($"{armor.ID} evolution {evolution}");
        LootPickups.Current.Loot = (loot, _, _, _) => Made(loot.ID);
        LootPickups.Current.Charm = (charm, _, _, _) => Made(charm.ID);
        LootPickups.Current.CollectOnDrop = autoCollected.Add;
        LootPickups.Current.Launch = (_, _) => { };
    }

    /// <summary>
    /// One item of every kind with the fixed seed 77; only the cash varies, and with it the number
    /// of coins.
    /// </summary>
    ScriptableLootTable.DropRarity Drop(double cash) => new(ItemRarity.Rare, 1f,
        [Items.Weapons.Single(w => w.ID == "w_rare")],
        [new(Items.FindCurrency("Cash"), cash)],
        [Items.Loot.Single(l => l.ID == "l_common")],
        [Items.Charms.Single()],
        [new(Items.Armor.Single(), ItemRarity.Epic)],
        77);

    /// <summary>
    /// The -1 is the level argument and reappears as "level -1" in the recorded weapon lines.
    /// </summary>
    void DoDrop(ScriptableLootTable.DropRarity drop, bool autoCollect = false, bool iap = false) => Host.Invoke(() =>
        ScriptableLootTable.DoDrop(drop, Vector3.Zero, "Gameplay", "Drop", ResourceFlowReason.Progression, autoCollect, -1, iap, null));

    /// <summary>
    /// For 100, the 35 coins get 2 each with 30 left over, so the first 30 are worth 3 and the last
    /// five 2. For 2.5 there are two coins, and the last takes the fraction: 1 and 1.5. An amount
    /// of 0.4 still makes one coin, while zero and negative amounts make none.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 3d, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 2, 2, 2, 2, 2 })]
    [InlineData(35, new[] { 1d, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(3, new[] { 1d, 1, 1 })]
    [InlineData(2.5, new[] { 1d, 1.5 })]
    [InlineData(0.4, new[] { 0.4 })]
    [InlineData(0, new double[0])]
    [InlineData(-4, new double[0])]
    public void AnAmountBecomesOneWholeCoinPerUnitUpToThirtyFiveThatShareIt(double amount, double[] coins)
    {
        DoDrop(new ScriptableLootTable.DropRarity { CurrencyDrops = [new(Items.FindCurrency("Cash"), amount)] });
        Assert.Equal(coins.Select(c => $"Cash {c:0.###} Gameplay/Drop/Progression"), made);
    }

    /// <summary>Every coin but the last is worth whole units, and together they are worth exactly the drop.</summary>
    [Theory]
    [InlineData(250)]
    [InlineData(1234.75)]
    [InlineData(36)]
    [InlineData(7)]
    public void ADropsCoinsAreWholeAndAddUpToItsAmount(double amount)
    {
        var count = ScriptableLootTable.CoinCount(amount);
        var values = Enumerable.Range(0, count).Select(i => ScriptableLootTable.CoinValue(amount, i, count)).ToList();
        Assert.All(values.SkipLast(1), v => Assert.Equal(Math.Floor(v), v));
        Assert.Equal(amount, values.Sum(), 9);
        // Coins differ by one unit at most, plus the fraction carried by the last. 1234.75 gives
        // nine coins of 36, then 35s, and a last one of 35.75, a spread of 1 against a limit of
        // 1.75.
        Assert.True(values.Max() - values.Min() <= 1 + (amount - Math.Floor(amount)), "The coins share the amount evenly.");
    }

    [Fact]
    public void CoinsFallFirstThenWeaponsArmourLootAndCharmsWithTheDropsSeed()
    {
        DoDrop(Drop(2), autoCollect: true);
        Assert.Equal([
            "Cash 1 Gameplay/Drop/Progression", "Cash 1 Gameplay/Drop/Progression",
            "w_rare seed 77 level -1 offset 0 iap False", "a_helm evolution 3", "l_common", "c_rare"], made);
        // All six pickups, coins included, are handed over for automatic collection.
        Assert.Equal(made.Count, autoCollected.Count);
    }

    [Fact]
    public void AnOfferDropSpawnsNoCoins()
    {
        DoDrop(Drop(50), iap: true);
        // Only the coins are left out: the weapon still spawns with the same seed and has the iap
        // flag set.
        Assert.DoesNotContain(made, m => m.StartsWith("Cash"));
        Assert.Contains("w_rare seed 77 level -1 offset 0 iap True", made);
        Assert.Empty(autoCollected);
    }
}
