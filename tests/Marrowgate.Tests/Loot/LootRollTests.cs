/*
 * Checks how a loot table turns a seed into a drop, for authored lists and for generated rolls,
 * and how bad table text is reported. Tables are parsed from small JSON texts against the
 * fixture's catalogue, and a test sets the LootLinks functions it needs before rolling. Several
 * tests replay the roll with their own Random on the same seed, so they depend on the exact order
 * in which the table consumes its draws. Adding, removing or moving a draw in the table code
 * breaks them even if the odds stay the same.
 */
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using static Marrowgate.GeneralGameplay.ScriptableLootTable;
using static Marrowgate.GeneralGameplay.ScriptableLootTable.ConfigurableRarity;

namespace Marrowgate.Tests.Loot;

[Collection("Game")]
public sealed class LootRollTests : LootFixture
{
    /// <summary>
    /// The weights 1 and 3 are not probabilities but shares of their sum, 4: a quarter for the cash
    /// and three quarters for the weapon.
    /// </summary>
    const string Authored = """
        [ { "ID": "t", "allDrops": [
            { "Probability01": 1, "Currencies": [ { "Currency": "Cash", "NumberCurrency": 10 } ] },
            { "Probability01": 3, "DisplayedRarity": "Rare", "Weapons": [ "w_rare" ] } ] } ]
        """;

    [Fact]
    public void AuthoredDropsArePickedByWeightFromTheSeedsFirstDraw()
    {
        var table = Table(Authored);
        for (var seed = 0; seed < 40; seed++)
        {
            // Repeats the table's own pick: a first draw of 0.2 becomes 0.8 and falls in the cash
            // entry, while 0.5 becomes 2 and passes on to the weapon.
            var first = new Random(seed).NextDouble() * 4 <= 1;
            // The second part of the summary is the weapon list, which is a bare "w:" for the cash
            // entry.
            Assert.Equal(first ? "w:" : "w:w_rare", Summary(table.GetRandomDrop(seed, false)).Split(" | ")[1]);
        }
    }

    [Fact]
    public void AnAuthoredDropIsHandedOutAsACopySoChangingItLeavesTheTable()
    {
        var table = Table("""[ { "ID": "t", "allDrops": [ { "Currencies": [ { "Currency": "Cash", "NumberCurrency": 10 } ], "Loot": [ "l_common" ] } ] } ]""");
        var drop = table.GetRandomDrop(1, false);
        // Changes a value inside an entry, then empties a list, so copying the lists alone would
        // not be enough to pass: the currency entries must be copied too.
        drop.CurrencyDrops[0].NumberCurrency *= 5;
        drop.LootDrops.Clear();

        // A different seed is harmless here, since the table has a single drop to hand out.
        var again = table.GetRandomDrop(999, false);
        Assert.Equal(10, again.CurrencyDrops[0].NumberCurrency);
        Assert.Equal(["l_common"], again.LootDrops.Select(l => l.ID));
        Assert.Equal(10, table.allDrops[0].CurrencyDrops[0].NumberCurrency);
    }

    [Fact]
    public void AGeneratedRollRepeatsForItsSeedAndCarriesIt()
    {
        var table = LootTableCatalog.FromTexts([("t.json", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "loot", "tables.json")))], Items)
            .Find("Brute")!;
        var drops = Enumerable.Range(500, 30).Select(seed => Summary(table.GetRandomDrop(seed, true))).ToList();

        Assert.Equal(drops, Enumerable.Range(500, 30).Select(seed => Summary(table.GetRandomDrop(seed, true))).ToList());
        Assert.All(Enumerable.Range(0, 30), i => Assert.EndsWith("seed:" + (500 + i), drops[i]));
        // The trailing seed is cut off first; with it, all 30 lines would differ even if the rolls
        // were identical.
        Assert.True(drops.Select(d => d[..d.LastIndexOf('|')]).Distinct().Count() > 5, "seeds one apart should roll apart");
    }

    [Fact]
    public void ADropFactorMovesTheWeaponBandToTheTopAndScalesTheOthers()
    {
        // Times are the upper ends of the bands, so the weapon band runs from 0.5 to 0.65. Doubled
        // from 0.15 to 0.3, it takes the range 0.7 to 1 at the top. The other keys are multiplied
        // by 0.875, which brings armour's 0.8 down to 0.7 and keeps the order without a gap.
        var gradient = new StepGradient([
            new(DefaultCurrencyColor, 0.15f), new(DefaultLootColor, 0.5f), new(DefaultWeaponColor, 0.65f), new(DefaultArmorColor, 0.8f)]);

        var rescaled = RescaleWeaponBand(gradient, DefaultWeaponColor, 2f).Keys;
        Assert.Equal([DefaultCurrencyColor, DefaultLootColor, DefaultArmorColor, DefaultWeaponColor], rescaled.Select(k => k.Color));
        Assert.Equal([0.13125f, 0.4375f, 0.7f, 1f], rescaled.Select(k => k.Time), new FloatTolerance(1e-5f));

        // With a factor of 1, or when no key has the weapon colour, there is nothing to rescale
        // and the same instance comes back.
        Assert.Same(gradient, RescaleWeaponBand(gradient, DefaultWeaponColor, 1f));
        Assert.Same(gradient, RescaleWeaponBand(gradient, new Color(0.3f, 0.3f, 0.3f), 2f));
    }

    /// <summary>
    /// The parts add up: luck 3 gives 1 and luck 9 gives no more, hard mode gives 0.25, and tuning
    /// gives its excess over 1. The fifth row is 1 + 0.25 + 0.5 = 1.75; the last would be 3.25 but
    /// stops at 2.
    /// </summary>
    [Theory]
    [InlineData(1.0, false, 1.0, 0f)]
    [InlineData(1.0, true, 1.0, 0.25f)]
    [InlineData(3.0, false, 1.0, 1f)]
    [InlineData(1.0, false, 2.0, 1f)]
    [InlineData(9.0, true, 1.5, 1.75f)]
    [InlineData(9.0, true, 3.0, 2f)]
    public void LuckHardModeAndTuningShiftTheRarityKeys(double luck, bool hard, double tuning, float k)
    {
        LootLinks.Current.Luck = () => luck;
        LootLinks.Current.HardModeRarityBonus = () => hard;
        LootLinks.Current.RarityMultiplier = () => tuning;
        Assert.Equal(k, RarityChance.ShiftFor(1f), 5);
    }

    [Fact]
    public void APositiveShiftNarrowsTheLowerBandsFromTheUnshiftedTimes()
    {
        var chance = new RarityChance { HasUncommon = true, HasRare = true };
        chance.BuildGradient();
        var shifted = RarityChance.Shift(chance.rarityOptions, 0.25f).Keys;
        // Three keys are expected although only two flags are set above, so one band is there
        // without being asked for.
        Assert.Equal([0.1125f, 0.2625f, 0.45f], shifted.Select(k => k.Time), new FloatTolerance(1e-5f));
        Assert.Equal(chance.rarityOptions.Keys[2].Color, shifted[2].Color);
    }

    /// <summary>
    /// The first row falls to Common, not to the cap itself, or w_rare would drop. The second shows
    /// that the cap is ignored outside a level, and the third that a rarity equal to the cap is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData(true, "Rare", "w_common")]
    [InlineData(false, "Rare", "w_epic")]
    [InlineData(true, "Epic", "w_epic")]
    public void AWeaponRarityAboveTheWorldsCapFallsToCommon(bool inLevel, string cap, string expected)
    {
        LootLinks.Current.InLevel = () => inLevel;
        LootLinks.Current.WorldMaxRarity = () => Enum.Parse<ItemRarity>(cap);
        var drop = OneKind("Weapon", "Epic").GetRandomDrop(3, true);
        Assert.Equal([expected], drop.WeaponDrops.Select(w => w.ID));
    }

    [Fact]
    public void AWeaponTheWorldRestrictsBecomesALootRollAndOthersCountAgainstTheLevel()
    {
        LootLinks.Current.InLevel = () => true;
        var counted = new List<string>();
        LootLinks.Current.AddTempDropRestriction = counted.Add;
        // The loot sampler is limited to Rare, so the roll that replaces the weapon can only give
        // l_rare.
        var table = OneKind("Weapon", "Rare", """, "lootRarityChance": [ "Rare" ] """);

        LootLinks.Current.IsRestricted = id => id == "w_rare";
        var restricted = table.GetRandomDrop(4, true);
        Assert.Empty(restricted.WeaponDrops);
        Assert.Equal(["l_rare"], restricted.LootDrops.Select(l => l.ID));
        Assert.Empty(counted);

        LootLinks.Current.IsRestricted = _ => false;
        // Same table and seed as before, so the lifted restriction alone brings the weapon back,
        // and only now is it counted.
        Assert.Equal(["w_rare"], table.GetRandomDrop(4, true).WeaponDrops.Select(w => w.ID));
        Assert.Equal(["w_rare"], counted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MeleeWeaponsDropOnEveryRollOnlyWithAMeleeWeaponEquipped(bool meleeEquipped)
    {
        LootLinks.Current.LoadoutHasPlainMelee = () => meleeEquipped;
        var table = OneKind("Weapon", "Uncommon");
        for (var seed = 0; seed < 40; seed++)
        {
            // Skips two draws to reach the third, which decides about melee. Without a melee
            // weapon equipped, w_melee still drops on seeds whose third draw is under
            // MeleeFilterDraw. On the others the list is empty, because it is the only Uncommon
            // weapon in the catalogue.
            var draws = new Random(seed);
            draws.NextDouble();
            draws.NextDouble();
            var melee = meleeEquipped || draws.NextDouble() < MeleeFilterDraw;
            Assert.Equal(melee ? ["w_melee"] : [], table.GetRandomDrop(seed, false).WeaponDrops.Select(w => w.ID));
        }
    }

    /// <summary>
    /// The columns are the highest completed level and two gem ranges whose upper ends are
    /// exclusive. At level 20 the low range pays 4 to 6 and the high one 7 to 9; at 21 they pay 2
    /// to 3 and 3 to 4.
    /// </summary>
    [Theory]
    [InlineData(20, 4, 7, 7, 10)]
    [InlineData(21, 2, 4, 3, 5)]
    public void LegendaryCurrencyPaysFewerGemsPastLevelTwenty(int highest, int low, int lowEnd, int high, int highEnd)
    {
        LootLinks.Current.HighestCompletedLevel = () => highest;
        var table = Table("""[ { "ID": "t", "rarity": { "kinds": { "Currency": 1.0 }, "currencyRarityChance": [ "Legendary" ] } } ]""");
        for (var seed = 0; seed < 30; seed++)
        {
            var draws = new Random(seed);
            draws.NextDouble();
            draws.NextDouble();
            // The third draw picks one of three variants: 0 comes with two ticket entries, 1 with
            // one, and 2 with none but the higher gem range.
            var sub = draws.Next(0, 3);
            var drop = table.GetRandomDrop(seed, false);
            Assert.Equal(ItemRarity.Legendary, drop.DisplayedRarity);
            var gems = drop.CurrencyDrops.Single(c => c.Currency?.ID == "Gems").NumberCurrency;
            var (min, max) = sub == 2 ? (high, highEnd) : (low, lowEnd);
            Assert.InRange(gems, min, max - 1);
            Assert.Equal(sub switch { 0 => 2, 1 => 1, _ => 0 }, drop.CurrencyDrops.Count(c => c.Currency?.ID.EndsWith("Tickets") == true));
        }
    }

    [Fact]
    public void TheRarityRangeOfATableComesFromItsItems()
    {
        var items = Table("""[ { "ID": "t", "allDrops": [ { "Weapons": [ "w_rare" ] }, { "Weapons": [ "w_epic" ], "Armor": [ { "Armor": "a_helm", "Rarity": "Uncommon" } ] } ] } ]""");
        Assert.True(items.TryGetRarityRange(out var min, out var max));
        // The numbers are rarities as integers: the Uncommon armour gives 1 and the Epic weapon 3,
        // so armour and weapons both count.
        Assert.Equal((1, 3), (min, max));

        var cashOnly = Table("""[ { "ID": "t", "allDrops": [ { "Currencies": [ { "Currency": "Cash", "NumberCurrency": 5 } ] } ] } ]""");
        Assert.False(cashOnly.TryGetRarityRange(out min, out max));
        // Currency has no rarity to offer, so the result is false and the range is left inverted,
        // with the minimum above the maximum.
        Assert.Equal((5, 0), (min, max));

        var generated = Table("""[ { "ID": "t", "rarity": { "kinds": { "Weapon": 0.5, "Loot": 1.0 }, "weaponRarityChance": [ "Uncommon", "Epic" ], "lootRarityChance": [ "Astral" ] } } ]""");
        Assert.True(generated.TryGetRarityRange(out min, out max));
        // Only the weapon sampler shows in the result; the Astral entry for loot does not widen
        // the range.
        Assert.Equal((1, 3), (min, max));
    }

    [Fact]
    public void BadTablesAreReportedWithTheirFileAndNameAndUnknownItemsSkipped()
    {
        // Holds three faults: an unknown weapon, a table with no ID and an unknown rarity. The
        // first costs only that item and its table survives, while the last makes the table itself
        // unavailable.
        var tables = LootTableCatalog.FromTexts([("bad.json", """
            [ { "ID": "ok", "allDrops": [ { "Weapons": [ "w_common", "nope" ] } ] },
              { "allDrops": [] },
              { "ID": "odd", "rarity": { "weaponRarityChance": [ "Shiny" ] } } ]
            """)], Items);
        Assert.Equal(["w_common"], tables.Find("ok")!.allDrops[0].WeaponDrops.Select(w => w.ID));
        Assert.Null(tables.Find("odd"));
        Assert.Equal(3, tables.Problems.Count);
        Assert.All(tables.Problems, p => Assert.StartsWith("Loot tables bad.json, ", p));
        Assert.Contains(tables.Problems, p => p.Contains("\"nope\""));
    }

    sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal but could hash apart, so all share one hash
        /// code and Equals alone decides.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
