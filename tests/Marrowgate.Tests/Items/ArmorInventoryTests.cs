/*
 * Checks the armour inventory: the stats and perks of equipped pieces, merging, upgrade prices,
 * the free first piece and the stored text. Tests build a manager with ArmorInventory(), add
 * pieces through its real saving path and equip them by writing their instance ID into the loadout
 * slot. A small armour list with fixed numbers replaces the fixture's, so results can be worked
 * out by hand. Tests of loading write to Store before the manager is built, and Reboot followed by
 * a new manager shows what survives a restart.
 */
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using static Marrowgate.Managers.ArmorInventoryManager;

namespace Marrowgate.Tests.Items;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests need that, as they go
/// through static state such as ItemLinks.Current and ArmorInventoryManager.InstanceIDOn.
/// </summary>
[Collection("Game")]
public class ArmorInventoryTests : ItemsFixture
{
    /// <summary>
    /// The Health ranges have equal ends, so level and rarity cannot move those values. The boots'
    /// Health line leaves out IsStatIncrease and so lowers Health, and their RunSpeed line starts
    /// at Rare. Helm and boots share the KillHeal perk, which lets a test compare two carriers.
    /// </summary>
    const string StatsArmorJson = """
        [
          { "ID": "a_helm", "ThisArmorType": "Helm", "PremiumArmorStat": { "ThisStat": "KillHeal" }, "AllStats": [
            { "ThisStat": "Health", "IsPercentageChange": true, "IsStatIncrease": true, "PositiveStatRange": [0.1, 0.1] },
            { "ThisStat": "Health", "IsStatIncrease": true, "PositiveStatRange": [5, 5] } ] },
          { "ID": "a_chest", "ThisArmorType": "Chest", "PremiumArmorStat": { "ThisStat": "MoreHealth" }, "AllStats": [
            { "ThisStat": "Health", "IsPercentageChange": true, "IsStatIncrease": true, "PositiveStatRange": [0.2, 0.2] } ] },
          { "ID": "a_boots", "ThisArmorType": "Shoes", "PremiumArmorStat": { "ThisStat": "KillHeal" }, "AllStats": [
            { "ThisStat": "Health", "IsPercentageChange": true, "PositiveStatRange": [0.2, 0.2] },
            { "ThisStat": "RunSpeed", "IsPercentageChange": true, "IsStatIncrease": true, "StartingRarity": "Rare", "PositiveStatRange": [0.1, 0.5] } ] }
        ]
        """;

    /// <summary>
    /// Swaps the armour inside the fixture's catalogue and keeps its other lists, which the manager
    /// may still need, for example for ticket currencies.
    /// </summary>
    protected override ItemCatalog BuildCatalog()
    {
        var catalog = base.BuildCatalog();
        var withStats = ItemCatalog.FromTexts([(ItemCatalog.ArmorFile, StatsArmorJson)]);
        catalog.Armor.Clear();
        catalog.Armor.AddRange(withStats.Armor);
        return catalog;
    }

    /// <summary>
    /// Saves the piece as the game would, so it gets an instance ID and appears in the stored text.
    /// The piece is owned but not equipped.
    /// </summary>
    ArmorSave Add(ArmorInventoryManager m, string id, int level = 1, int rarity = 0) => m.AddArmorAndSave(Armor(id), level, rarity, ItemFlowReason.Other);

    /// <summary>
    /// The slot comes from the piece's definition, so its ID has to exist in the catalogue.
    /// </summary>
    void Equip(ArmorInventoryManager m, ArmorSave piece) => m.LoadoutEquipped.SetInventoryInstance(Armor(piece.ArmorID).ThisArmorType, piece.InstanceID);

    [Fact]
    public void WithNothingEquippedStatsKeepTheirValue()
    {
        var m = ArmorInventory();
        Add(m, "a_helm");

        // The helm is owned but not worn, so the base value 42 comes back unchanged.
        Assert.Equal(42, m.GetStatFromType(ArmorStat.Stat.Health, 42));
        Assert.Equal(0, m.GetPremiumStatLevel(PremiumArmorStat.Stat.KillHeal));
        Assert.Empty(m.GetAllStatsEquipped());
    }

    /// <summary>
    /// Percentage increases are summed into one factor while the decrease is a factor of its own:
    /// 105 × 1.3 × 0.8 = 109.2. Summing all three would give 105 × 1.1 = 115.5.
    /// </summary>
    [Fact]
    public void EquippedLinesAddFlatsAndMultiplyPercentages()
    {
        var m = ArmorInventory();
        foreach (var id in new[] { "a_helm", "a_chest", "a_boots" }) Equip(m, Add(m, id));

        // (100 + 5) × (1 + 0.1 + 0.2) × (1 - 0.2)
        Assert.Equal(109.2, m.GetStatFromType(ArmorStat.Stat.Health, 100), 4);
        // Health is listed once although four lines carry it. RunSpeed is missing because boots of
        // rarity 0 are below that line's starting rarity, which is also why it stays at 1 below.
        Assert.Equal([ArmorStat.Stat.Health], m.GetAllStatsEquipped());
        Assert.Equal(1.0, m.GetStatFromType(ArmorStat.Stat.RunSpeed, 1), 6);
        // The player's formulas reach the same answer through their link.
        Assert.Equal(109.2, Marrowgate.Player.GameLinks.Current.ArmorStat((int)ArmorStat.Stat.Health, 100), 4);
    }

    [Fact]
    public void TheCachedAnswerHoldsUntilTheLoadoutChangesOrAPieceIsUpgraded()
    {
        var m = ArmorInventory();
        // Rarity 2 switches the boots' RunSpeed line on, and its range of 0.1 to 0.5 lets the
        // value grow with the level.
        var boots = Add(m, "a_boots", level: 1, rarity: 2);
        Equip(m, boots);
        var spare = Add(m, "a_helm");
        var first = m.GetStatFromType(ArmorStat.Stat.RunSpeed, 1);

        // Changing the piece behind the cache's back is not seen...
        boots.UpgradeLevel = 40;
        Assert.Equal(first, m.GetStatFromType(ArmorStat.Stat.RunSpeed, 1));

        // ...until any owned piece, even an unequipped one, is upgraded.
        spare.UpgradeThis("Hard Hat", false);
        var upgraded = m.GetStatFromType(ArmorStat.Stat.RunSpeed, 1);
        Assert.True(upgraded > first);

        // An instance ID of -1 empties the slot. The loadout change drops the cached answer, so
        // the base value is back at once.
        m.LoadoutEquipped.SetInventoryInstance(ScriptableArmor.ArmorType.Shoes, -1);
        Assert.Equal(1, m.GetStatFromType(ArmorStat.Stat.RunSpeed, 1));
        Assert.Equal(1, Prefs.GetInt("FirstArmorLevel2"));
    }

    /// <summary>
    /// The level is the higher of the two rarities less one, and never below zero. The helm has
    /// rarity 1, so boots of 7 give 6, while boots of 0 leave the helm as best and give 0.
    /// </summary>
    [Theory]
    [InlineData(7, 6)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void APerkIsOneBelowTheBestCarriersRarity(int rarity, int level)
    {
        var m = ArmorInventory();
        Equip(m, Add(m, "a_boots", rarity: rarity));
        Equip(m, Add(m, "a_helm", rarity: 1));

        Assert.Equal(level, m.GetPremiumStatLevel(PremiumArmorStat.Stat.KillHeal));
        // No worn piece carries GunDamage, so its level is 0.
        Assert.Equal(0, m.GetPremiumStatLevel(PremiumArmorStat.Stat.GunDamage));
    }

    [Fact]
    public void MergingMakesOnePieceOfTheNextRarityInTheSameSlot()
    {
        var m = ArmorInventory();
        var pieces = new[] { Add(m, "a_chest", 30, 2), Add(m, "a_chest", 28, 2), Add(m, "a_chest", 25, 2) };
        // The equipped piece is neither the first nor the one with the best level, so the merged
        // piece must take over the slot whichever ingredient was worn.
        Equip(m, pieces[1]);
        var removed = new List<ArmorSave>();
        var added = new List<ArmorSave>();
        m.OnArmorRemoved += removed.Add;
        m.OnArmorAdded += added.Add;

        Assert.True(m.TryMergeArmor(pieces, out var merged));

        // Rarity 2 becomes 3, and the best level 30 gains 5 to make 35.
        Assert.Equal((3, 35), (merged!.EvolutionLevel, merged.UpgradeLevel));
        Assert.Equal(merged.InstanceID, m.LoadoutEquipped.GetInstanceIDForType(ScriptableArmor.ArmorType.Chest));
        Assert.Equal(pieces, removed);
        Assert.Equal([merged], added);
        Assert.Equal([merged], m.AllArmorSaves);
        Assert.Equal(1, Prefs.GetInt(NumArmorMergeKey));
    }

    /// <summary>
    /// 78 + 5 would be 83 and is cut to 79, 74 + 5 lands exactly on 79, and 0 + 5 gives 5.
    /// </summary>
    [Theory]
    [InlineData(78, 79)]
    [InlineData(74, 79)]
    [InlineData(0, 5)]
    public void AMergedPieceGetsTheBestLevelPlusFiveUpTo79(int best, int expected)
    {
        var m = ArmorInventory();
        // Two pieces are enough to merge, and rarity 6 may still rise to 7. The better level
        // stands second, so taking the first piece's level would fail.
        Assert.True(m.TryMergeArmor([Add(m, "a_helm", 0, 6), Add(m, "a_helm", best, 6)], out var merged));
        Assert.Equal(expected, merged!.UpgradeLevel);
    }

    /// <summary>
    /// Each name picks a branch of the switch in the test below; "one piece" has no branch of its
    /// own and falls to the default.
    /// </summary>
    public static TheoryData<string> RefusedMerges => new() { "top rarity", "no definition", "different rarities", "not owned", "one piece" };

    [Theory]
    [MemberData(nameof(RefusedMerges))]
    public void ARefusedMergeChangesNothing(string kind)
    {
        // Two saved pieces whose ID has no definition, written before the manager loads them. The
        // next instance ID is set to 2 so that added pieces do not collide with 0 and 1.
        Store.SetString(ArmorLoadKey, """{"<ArmorID>k__BackingField":"a_gone","<UpgradeLevel>k__BackingField":4,"<InstanceID>k__BackingField":0}|{"<ArmorID>k__BackingField":"a_gone","<UpgradeLevel>k__BackingField":4,"<InstanceID>k__BackingField":1}""");
        Store.SetInt(ArmorInstanceIDKey, 2);
        var m = ArmorInventory();
        var a = Add(m, "a_helm", 10, kind == "top rarity" ? 7 : 2);
        ArmorSave[] pieces = kind switch
        {
            "top rarity" => [a, Add(m, "a_helm", 10, 7)],
            "no definition" => [m.AllArmorSaves[0], m.AllArmorSaves[1]],
            "different rarities" => [a, Add(m, "a_helm", 10, 3)],
            "not owned" => [a, new ArmorSave("a_helm", 10, 2, 77)],
            _ => [a],
        };
        // Taken after the pieces were added, so a later difference can only come from the merge
        // attempt. It includes the ID counter, so a refused merge must not use up an ID.
        var before = (Prefs.GetString(ArmorLoadKey), Prefs.GetString(ArmorLoadoutKey), Prefs.GetInt(ArmorInstanceIDKey));

        Assert.False(m.TryMergeArmor(pieces, out var merged));

        Assert.Null(merged);
        Assert.Equal(before, (Prefs.GetString(ArmorLoadKey), Prefs.GetString(ArmorLoadoutKey), Prefs.GetInt(ArmorInstanceIDKey)));
        Assert.Equal(0, Prefs.GetInt(NumArmorMergeKey));
    }

    /// <summary>
    /// Five equal helms hold one group of three with two left over, and two chests hold none, so
    /// the count is 1. It works in threes although TryMergeArmor also accepts two pieces.
    /// </summary>
    [Fact]
    public void MergesAvailableCountGroupsOfThreeBelowTheTopRarity()
    {
        var m = ArmorInventory();
        for (var i = 0; i < 5; i++) Add(m, "a_helm");
        Add(m, "a_chest", rarity: 2);
        Add(m, "a_chest", rarity: 2);
        Assert.Equal(1, m.TotalMergesAvailable());

        // Three boots would form a group, but at rarity 7 there is nothing higher to merge into.
        for (var i = 0; i < 3; i++) Add(m, "a_boots", rarity: 7);
        Assert.Equal(1, m.TotalMergesAvailable());
    }

    /// <summary>
    /// Half of 1234 is 617, rounded up to 620; half of 1000 is already a ten; half of 1 is 0.5 and
    /// still costs 10.
    /// </summary>
    [Theory]
    [InlineData(1234, 620)]
    [InlineData(1000, 500)]
    [InlineData(1, 10)]
    public void TheCashPriceIsHalfTheSharedCostRoundedUpToTens(double entry, double price)
    {
        ItemLinks.Current.UpgradeCost = () => [0, entry];
        Assert.Equal(price, ArmorInventory().GetUpgradeCostForLevel(1));
    }

    [Fact]
    public void PricesBeyondTheTableUseItsLastEntryAndTicketsFollowTheCurve()
    {
        ItemLinks.Current.UpgradeCost = () => [100, 200];
        var m = ArmorInventory();

        // Level 500 uses the last entry, 200 / 2 = 100, and level -3 the first, 100 / 2 = 50.
        Assert.Equal(100, m.GetUpgradeCostForLevel(500));
        Assert.Equal(50, m.GetUpgradeCostForLevel(-3));
        // Level 5 would cost 100 by the cash table, so the 10 tickets do not come from it.
        Assert.Equal(10, m.GetTicketUpgradeCostForLevel(5));
        Assert.Equal("HelmTickets", m.GetCurrencyForArmorType(ScriptableArmor.ArmorType.Helm)!.ID);
        Assert.Null(m.GetCurrencyForArmorType(ScriptableArmor.ArmorType.Food));
        Assert.Contains("Tried to get a currency for type Food but it didn't exist!", Errors);
    }

    [Fact]
    public void TheFreePieceIsGivenOnceAndOnlyToAPlayerWithoutArmour()
    {
        var m = ArmorInventory();
        m.CheckFreeArmor();
        m.CheckFreeArmor();
        Assert.Equal(["a_helm"], m.AllArmorSaves.Select(a => a.ArmorID));

        Reboot();
        // With the flag gone, only the armour the player already owns can stop a second gift. The
        // check still sets the flag again.
        Store.DeleteKey(HasSpawnedDefaultArmorKey);
        m = ArmorInventory();
        m.CheckFreeArmor();
        Assert.Single(m.AllArmorSaves);
        Assert.Equal(1, Prefs.GetInt(HasSpawnedDefaultArmorKey));
    }

    [Fact]
    public void TheStoredTextIsThePiecesAndTheSixSlotContainer()
    {
        var m = ArmorInventory();
        var helm = Add(m, "a_helm", 3, 2);
        Add(m, "a_boots");
        Equip(m, helm);

        // Compared character by character because saved games are read back from this text: a
        // renamed key or another separator than "|" would break existing saves.
        Assert.Equal(
            """{"<ArmorID>k__BackingField":"a_helm","<UpgradeLevel>k__BackingField":3,"<InstanceID>k__BackingField":0,"<EvolutionLevel>k__BackingField":2,"<HasClearedNewFlag>k__BackingField":false}|{"<ArmorID>k__BackingField":"a_boots","<UpgradeLevel>k__BackingField":1,"<InstanceID>k__BackingField":1,"<EvolutionLevel>k__BackingField":0,"<HasClearedNewFlag>k__BackingField":false}""",
            Prefs.GetString(ArmorLoadKey));
        // All six slots are written, empty ones as -1, since 0 is a real instance ID and here
        // belongs to the helm.
        Assert.Equal(
            """{"<Saves>k__BackingField":[{"<ArmorType>k__BackingField":0,"<Index>k__BackingField":0},{"<ArmorType>k__BackingField":1,"<Index>k__BackingField":-1},{"<ArmorType>k__BackingField":2,"<Index>k__BackingField":-1},{"<ArmorType>k__BackingField":3,"<Index>k__BackingField":-1},{"<ArmorType>k__BackingField":4,"<Index>k__BackingField":-1},{"<ArmorType>k__BackingField":5,"<Index>k__BackingField":-1}]}""",
            Prefs.GetString(ArmorLoadoutKey));

        Reboot();
        m = ArmorInventory();
        Assert.Equal(2, m.AllArmorSaves.Count);
        Assert.True(m.IsArmorEquipped(m.AllArmorSaves[0]));
        // The counter continues after the stored IDs 0 and 1, so the next piece cannot take an ID
        // in use.
        Assert.Equal(2, ArmorInventoryManager.InstanceIDOn);
    }

    /// <summary>
    /// The rows are text that is not JSON, a missing slot list, and a list holding a null and the
    /// unknown slot type 9.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("""{"<Saves>k__BackingField":null}""")]
    [InlineData("""{"<Saves>k__BackingField":[null,{"<ArmorType>k__BackingField":9,"<Index>k__BackingField":0}]}""")]
    public void AnUnreadableLoadoutLeavesEverySlotEmpty(string stored)
    {
        // The second piece is broken as well: it is dropped and the readable helm before it is
        // kept.
        Store.SetString(ArmorLoadKey, """{"<ArmorID>k__BackingField":"a_helm","<InstanceID>k__BackingField":0}|{broken""");
        Store.SetString(ArmorLoadoutKey, stored);
        var m = ArmorInventory();

        Assert.Single(m.AllArmorSaves);
        Assert.All(Enum.GetValues<ScriptableArmor.ArmorType>(), t => Assert.Equal(-1, m.LoadoutEquipped.GetInstanceIDForType(t)));
    }

    [Fact]
    public void NewPiecesThatBeatTheirSlotAreFlagged()
    {
        var m = ArmorInventory();
        var worn = Add(m, "a_helm", rarity: 3);
        Equip(m, worn);
        // Clears the new flag of the worn helm, so the checks after it start with no new pieces.
        m.ClearAllNewFlags();
        Assert.False(m.DoesHaveMorePowerfulNewArmorUnequipped());
        Assert.False(m.DoesHaveEmptySlotThatCanBeFilled());

        // Rarity 2 is new but does not beat the worn 3, so nothing is flagged until the helm of
        // rarity 4 arrives.
        Add(m, "a_helm", rarity: 2);
        Assert.False(m.DoesHaveMorePowerfulNewArmorUnequipped());
        Add(m, "a_helm", rarity: 4);
        Assert.True(m.DoesHaveMorePowerfulNewArmorUnequipped());
        // The same inventory gives two answers: 4, the spare helm, with these flags, and 3, the
        // worn one, with the flags of the next call.
        Assert.Equal(4, m.GetHighestRarity(false, true, true));
        Assert.Equal(3, m.GetHighestRarity(true, true, false));
    }
}
