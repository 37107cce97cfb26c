/*
 * Checks the progression tables against known values: their opening entries, lengths and last
 * entries, and the way each rarity's damage table is the Common one read from a later position.
 * The theories take their rows from two static data sets, where the first string names the table
 * in failure messages. The last test puts a game host over an in-memory store, because the choice
 * between the two cost and loot versions depends on the stored "FirstBuild" at the moment of
 * reading.
 */
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Tables = Marrowgate.Managers.GameWorldProgressionStaticDictionaryContainer;

namespace Marrowgate.Tests.Progression;

public class ProgressionTableTests
{
    public static TheoryData<string, IReadOnlyList<double>, double[]> FirstEntries => new()
    {
        { "damage Common", Tables.WeaponDPSDictionary[ItemRarity.Common], [200, 300, 350, 450, 600, 750, 1000, 1300, 1650, 2150] },
        { "health", Tables.HealthArray, [100, 100, 100, 100, 200, 300, 450, 550, 750, 1000, 1350] },
        { "cost, first version", Tables.UpgradeCostDictionaryNEWUSERS, [250, 300, 350, 400, 450, 525, 600, 675] },
        { "cost, second version", Tables.UpgradeCostDictionaryOLDUSERS, [100, 150, 225, 350, 525, 775, 1150, 1725] },
        { "loot, first version", Tables.LevelLootValueNEWUSERS, [100, 125, 150, 175, 175, 225, 250, 275] },
        { "loot, second version", Tables.LevelLootValueOLDUSERS, [50, 75, 125, 175, 275, 400, 575, 875] },
    };

    [Theory]
    [MemberData(nameof(FirstEntries))]
    public void TablesStartAsTheirRulesGive(string table, IReadOnlyList<double> values, double[] first)
    {
        // Take stops quietly at the end of a short table, so the table must first prove longer
        // than the sample.
        Assert.True(values.Count > first.Length, table);
        Assert.Equal(first, values.Take(first.Length));
    }

    public static TheoryData<string, IReadOnlyList<double>, int, double> LastEntries => new()
    {
        { "damage Common", Tables.WeaponDPSDictionary[ItemRarity.Common], 888, 2.3e103 },
        { "health", Tables.HealthArray, 368, 4.5e49 },
        { "cost, first version", Tables.UpgradeCostDictionaryNEWUSERS, 401, 4.8e26 },
        { "cost, second version", Tables.UpgradeCostDictionaryOLDUSERS, 401, 2.7e72 },
        { "loot, first version", Tables.LevelLootValueNEWUSERS, 226, 4.5e15 },
        { "loot, second version", Tables.LevelLootValueOLDUSERS, 226, 2.1e41 },
    };

    [Theory]
    [MemberData(nameof(LastEntries))]
    public void TablesEndAtTheirLastRuledEntry(string table, IReadOnlyList<double> values, int length, double last)
    {
        Assert.Equal(length, values.Count);
        // The expected last values carry two digits only, so the ratio may be off by 5 percent
        // either way.
        Assert.InRange(values[^1] / last, 0.95, 1.05);
        // Pairs each entry with its successor. Equal neighbours pass, as health opens with 100
        // four times and loot holds 175 twice.
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second >= p.First), table);
    }

    /// <summary>
    /// A firstZero of -1 means the table holds no zero. The others all fall on position 899 of the
    /// Common scale: Epic starts 15 further on and 884 + 15 = 899, Eternal starts 33 further on and
    /// 866 + 33 = 899.
    /// </summary>
    [Theory]
    [InlineData(ItemRarity.Common, 200, -1)]
    [InlineData(ItemRarity.Uncommon, 750, -1)]
    [InlineData(ItemRarity.Rare, 2800, -1)]
    [InlineData(ItemRarity.Epic, 10250, 884)]
    [InlineData(ItemRarity.Legendary, 38050, 879)]
    [InlineData(ItemRarity.Astral, 141150, 874)]
    [InlineData(ItemRarity.Divine, 524000, 869)]
    [InlineData(ItemRarity.Eternal, 1151250, 866)]
    public void EachRarityReadsTheCommonDamageFurtherOn(ItemRarity rarity, double first, int firstZero)
    {
        var table = Tables.WeaponDPSDictionary[rarity].ToArray();
        Assert.Equal(first, table[0]);
        Assert.Equal(firstZero, Array.IndexOf(table, 0.0));
        if (firstZero > 0) Assert.All(table[firstZero..], v => Assert.Equal(0, v));
        var offset = Tables.RarityOffset(rarity);
        var common = Tables.WeaponDPSDictionary[ItemRarity.Common].ToArray();
        // Only the overlap can be compared: with 888 Common entries and an offset of 5,
        // Common[5..] must equal the first 883 Uncommon entries.
        Assert.Equal(common[offset..], table[..(common.Length - offset)]);
    }

    [Fact]
    public void RarityStepsAreFivePositionsAndEternalThreeMore()
    {
        Assert.Equal(5, Tables.GlobalOffsetPerRarity);
        // Divine is six steps above Common, so it starts at 6 * 5 = 30; Eternal adds 3 instead of
        // 5 and starts at 33.
        Assert.Equal(Tables.WeaponDPSDictionary[ItemRarity.Common][30], Tables.WeaponDPSDictionary[ItemRarity.Divine][0]);
        Assert.Equal(Tables.WeaponDPSDictionary[ItemRarity.Common][33], Tables.WeaponDPSDictionary[ItemRarity.Eternal][0]);
        Assert.Equal(Enum.GetValues<ItemRarity>(), Tables.WeaponDPSDictionary.Keys);
    }

    [Theory]
    [InlineData("0.1.6b", true)]
    [InlineData("0.1.7", false)]
    [InlineData("0.1.6", false)]
    [InlineData("", false)]
    [InlineData(null, null)]
    public void TheFirstBuildPicksTheCostAndLootVersionOnEveryRead(string? firstBuild, bool? firstVersion)
    {
        var store = new MemoryPrefsStore();
        using var host = new GameHost(store);
        if (firstBuild is not null) store.SetString("FirstBuild", firstBuild);
        // Without a stored first build the answer follows the running version, so that row cannot
        // name a fixed result.
        var expected = firstVersion ?? ApplicationVersion.Text == "0.1.6b";

        Assert.Same(expected ? Tables.UpgradeCostDictionaryNEWUSERS : Tables.UpgradeCostDictionaryOLDUSERS, Tables.UpgradeCostDictionary);
        Assert.Same(expected ? Tables.LevelLootValueNEWUSERS : Tables.LevelLootValueOLDUSERS, Tables.LevelLootValue);

        // Swaps the stored build under the same host: a choice cached at the first read would fail
        // the next assertion.
        store.SetString("FirstBuild", expected ? "0.2.0" : "0.1.6b");
        Assert.Same(expected ? Tables.LevelLootValueOLDUSERS : Tables.LevelLootValueNEWUSERS, Tables.LevelLootValue);
    }
}
