/*
 * Checks item definitions apart from the inventories: rarity arithmetic, armour stat lines and
 * their texts, gift prices and contents, power-up counters and charm rules. Tests build a
 * definition in code with just the fields its rule needs, while the shipped-text test loads the
 * real catalogue and localization folder. Text tests initialize the Localizer first, then fill the
 * weapon manager's text maps, and only then ask for a string. Gift tests supply loot values,
 * progress and income through the delegates on ItemLinks.Current.
 */
using System.Numerics;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Items;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the Localizer,
/// Prefs and ItemLinks.Current are shared static state.
/// </summary>
[Collection("Game")]
public class ItemDefinitionTests : ItemsFixture
{
    /// <summary>
    /// The result is clamped at both ends: Legendary with 5 merges stops at Eternal, and Uncommon
    /// with -3 stops at Common instead of leaving the enum.
    /// </summary>
    [Theory]
    [InlineData(ItemRarity.Legendary, 5, ItemRarity.Eternal)]
    [InlineData(ItemRarity.Rare, 1, ItemRarity.Epic)]
    [InlineData(ItemRarity.Uncommon, -3, ItemRarity.Common)]
    [InlineData(ItemRarity.Eternal, 0, ItemRarity.Eternal)]
    public void MergesRaiseARarityWithinTheScale(ItemRarity rarity, int merges, ItemRarity expected) =>
        Assert.Equal(expected, new ScriptableGun { Rarity = rarity }.GetActualRarity(merges));

    /// <summary>
    /// Progress is n = level + 10 * (rarity - start), out of 10 * (end - start + 1) steps, and the
    /// stat moves linearly between the two ends of its range. In the last row n is 15 of 30, so the
    /// stat is 5 + 0.5 * (35 - 5) = 20.
    /// </summary>
    [Theory]
    [InlineData(ItemRarity.Epic, ItemRarity.Eternal, 0f, 1f, 15, 2, 0.1f)] // n = 15 + 20 - 30 = 5 of 50
    [InlineData(ItemRarity.Epic, ItemRarity.Eternal, 0f, 1f, 5, 2, 0f)] // n = -5: no effect yet
    [InlineData(ItemRarity.Epic, ItemRarity.Eternal, 0.2f, 1f, 10, 2, 0.2f)] // n = 0: the start of the range
    [InlineData(ItemRarity.Common, ItemRarity.Eternal, 0f, 0.8f, 0, 0, 0f)]
    [InlineData(ItemRarity.Common, ItemRarity.Eternal, 0f, 0.8f, 80, 7, 0.8f)] // n = 150 of 80, clamped
    [InlineData(ItemRarity.Common, ItemRarity.Rare, 5f, 35f, 15, 0, 20f)]
    public void AnArmourLineGrowsOverItsRarities(ItemRarity start, ItemRarity end, float x, float y, int level, int rarity, float expected)
    {
        var line = new ArmorStat { StartingRarity = start, EndingRarity = end, PositiveStatRange = new Vector2(x, y) };
        Assert.Equal(expected, line.GetStat(level, rarity), 5);
    }

    /// <summary>
    /// A next level of -1 leaves out the green gain. Whole numbers round up, so 7.2 shows as 8. The
    /// gain is rounded by itself: 14.4 - 7.2 = 7.2 shows as +8, not as the 7 between the rounded
    /// values 15 and 8.
    /// </summary>
    [Theory]
    [InlineData(true, 0.125f, -1, "Health 12.5+%")]
    [InlineData(true, 0.125f, 10, "Health 12.5+%<color=green> (+12.5%)</color>")]
    [InlineData(false, 7.2f, -1, "Health 8+")]
    [InlineData(false, 7.2f, 10, "Health 8+<color=green> (+8)</color>")]
    public void AnArmourLineShowsPercentagesAndWholeNumbers(bool percentage, float value, int next, string expected)
    {
        Localizer.Initialize(new MemoryStringTableSource().AddLocale(new Locale("en", "English"))
            .AddTable("en", ItemTexts.Table, """{ "stat.healthStatDescriptionShortString": "Health {n}" }"""));
        WeaponInventoryManager.FillTextMaps();
        // The short text is the stat's description followed by the sign. Level 0 is worth the value; level 10 (the
        // end of a Common-only line) twice the value.
        var line = new ArmorStat
        {
            IsPercentageChange = percentage, IsStatIncrease = true, EndingRarity = ItemRarity.Common, PositiveStatRange = new Vector2(value, 2 * value),
        };

        Assert.Equal(expected, line.GetDisplayString(0, 0, next, true));
    }

    [Fact]
    public void TheShippedTextsComposeWithTheShippedLines()
    {
        Localizer.Initialize(Path.Combine(AppContext.BaseDirectory, "content", "localization"));
        WeaponInventoryManager.FillTextMaps();
        var catalog = ItemCatalog.LoadFolder(ItemCatalog.DefaultFolder);
        var reach = catalog.Armor.Single(a => a.ID == "helm_gas_mask").AllStats.Single(l => l.ThisStat == ArmorStat.Stat.LootRange);
        var health = catalog.Armor.Single(a => a.ID == "helm_hardhat").AllStats.Single();

        Assert.Equal("Reach for picking up loot +5%", reach.GetDisplayString(0, 0, -1, false));
        Assert.Equal("Loot range+%", reach.GetDisplayString(0, 0, -1, true));
        Assert.Equal("Health +20<color=green> (+5)</color>", health.GetDisplayString(0, 0, 1, false));
        Assert.Equal("Fine", new WeaponInventoryManager().GetActualDisplayString(1));
        // Perk levels are the ones worn pieces give: 1 for a Rare carrier up to 6 for an Eternal one; 0 (no perk) has no text.
        Assert.Equal("Dodge: a chance to avoid a hit (level I)", PremiumArmorStat.GetAttributeName(PremiumArmorStat.Stat.AvoidDamage, 1));
        Assert.Equal("Dodge: a chance to avoid a hit (level VI)", PremiumArmorStat.GetAttributeName(PremiumArmorStat.Stat.AvoidDamage, 6));
        Assert.Equal("", PremiumArmorStat.GetAttributeName(PremiumArmorStat.Stat.AvoidDamage, 0));
        Assert.Equal("", PremiumArmorStat.GetAttributeName(PremiumArmorStat.Stat.None, 0));
    }

    /// <summary>
    /// The price is seconds / 3600 * 20, rounded up to a multiple of 5: 4000 seconds is 22.2 gems
    /// and costs 25, and a single second still costs 5. An override of 7 is returned unrounded,
    /// while -1 leaves the formula in charge.
    /// </summary>
    [Theory]
    [InlineData(3600f, -1, 20)]
    [InlineData(1800f, -1, 10)]
    [InlineData(60f, -1, 5)]
    [InlineData(1f, -1, 5)]
    [InlineData(0f, -1, 0)]
    [InlineData(4000f, -1, 25)]
    [InlineData(3600f, 7, 7)]
    public void AGiftCostsTwentyGemsAnHourInStepsOfFive(float seconds, int overrideCost, int expected) =>
        Assert.Equal(expected, new ScriptableGift { OverrideGemCost = overrideCost }.GetGemCost(seconds));

    [Fact]
    public void GiftContentsComeFromTheSeedAloneAndCoverTheirRanges()
    {
        // Progress 1 selects the second loot value, 200, which the multiplier doubles to 400. A
        // Common gift draws 0.5 to 0.75 of that, so 200 to 300 cash.
        ItemLinks.Current.LevelLootValue = () => [100, 200, 400];
        ItemLinks.Current.MaxLevelProgress = () => 1;
        ItemLinks.Current.IncomeMultiplier = () => 2;
        var common = new ScriptableGift { Rarity = ItemRarity.Common };

        common.GetCashAndTicketDrops(1234, out var cash, out var tickets);
        common.GetCashAndTicketDrops(1234, out var cashAgain, out var ticketsAgain);
        Assert.Equal((cash, tickets), (cashAgain, ticketsAgain));

        var draws = Enumerable.Range(0, 3000).Select(seed =>
        {
            common.GetCashAndTicketDrops(seed, out var c, out var t);
            return (Cash: c, Tickets: t);
        }).ToList();
        Assert.All(draws, d => Assert.InRange(d.Cash, 0.5 * 200 * 2, 0.75 * 200 * 2));
        // Range takes a start and a count, so this expects 15 to 30 inclusive. The seeds are
        // fixed, which makes the full coverage repeatable.
        Assert.Equal(Enumerable.Range(15, 16), draws.Select(d => d.Tickets).Distinct().Order());
    }

    [Fact]
    public void GiftsAboveTheTablesAndProgressPastTheLootTableAreClamped()
    {
        ItemLinks.Current.LevelLootValue = () => [100, 200, 400];
        // Progress 50 lies past the three loot values, so the last one, 400, applies and cash
        // falls between 700 and 900.
        ItemLinks.Current.MaxLevelProgress = () => 50;
        ItemLinks.Current.IncomeMultiplier = () => 1;

        for (var seed = 0; seed < 200; seed++)
        {
            new ScriptableGift { Rarity = ItemRarity.Eternal }.GetCashAndTicketDrops(seed, out var cash, out var tickets);
            Assert.InRange(cash, 1.75 * 400, 2.25 * 400);
            Assert.InRange(tickets, 90, 100);
        }
    }

    [Fact]
    public void APowerUpCountsItsActivationsUnderItsKey()
    {
        var powerup = new ScriptableTimedPowerup { ID = "powerup_rage" };
        var seen = new List<int>();
        powerup.OnNumberTimesActivatedChanged += seen.Add;

        powerup.IncrementTimesActivated();
        powerup.IncrementTimesActivated();

        Assert.Equal([1, 2], seen);
        Assert.Equal(2, Prefs.GetInt("NumTimes_powerup_rage"));
        Assert.Equal(2, powerup.GetNumberTimesActivated());
    }

    /// <summary>
    /// Weapon type 9 is 1 | 8, and Gun alone does not cover the 8. Type 0 carries no flag and is
    /// refused, though a plain subset test would let it through.
    /// </summary>
    [Theory]
    [InlineData(ScriptableCharm.CharmWeaponType.Gun, 1, true)]
    [InlineData(ScriptableCharm.CharmWeaponType.Gun, 8, false)]
    [InlineData(ScriptableCharm.CharmWeaponType.Gun | ScriptableCharm.CharmWeaponType.Melee, 8, true)]
    [InlineData(ScriptableCharm.CharmWeaponType.Gun, 9, false)]
    [InlineData(ScriptableCharm.CharmWeaponType.Gun, 0, false)]
    public void ACharmFitsAWeaponWhoseEveryTypeFlagItAllows(ScriptableCharm.CharmWeaponType allowed, int weaponType, bool fits) =>
        Assert.Equal(fits, new ScriptableCharm { weaponTypes = allowed }.FitsWeaponType(weaponType));

    [Fact]
    public void ACharmFindsItsReferencesByKey()
    {
        // With a duplicate key the first entry wins. Keys are case-sensitive, and a miss gives
        // null.
        var charm = new ScriptableCharm
        {
            UsefulReferences = [new() { Key = "Fear Explode", Object = "fx_a", O = "sound_a" }, new() { Key = "Fear Explode", Object = "fx_b" }],
        };

        Assert.Equal(("fx_a", "sound_a"), (charm.GetObjectFromKey("Fear Explode"), charm.GetOFromKey("Fear Explode")));
        Assert.Null(charm.GetObjectFromKey("fear explode"));
    }
}
