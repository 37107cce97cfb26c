namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A loot table: rolled with a seed into one concrete drop. A table either lists authored drops and picks one by
/// weight, or generates a drop from its <see cref="rarity"/> settings. The drop record is what enemies, chests,
/// presents and offers pass around, and what the level's loot bookkeeping sums.
/// </summary>
public sealed partial class ScriptableLootTable
{
    public string ID { get; init; } = "";

    /// <summary>Authored drops; when not empty the table picks one of them by weight and never generates.</summary>
    public List<DropRarity> allDrops = new();

    /// <summary>The generator's settings, used when there are no authored drops.</summary>
    public ConfigurableRarity rarity = new();

    /// <summary>Generated samples per roll, joined into one drop.</summary>
    public int numLootDropsPer = 1;

    public override string ToString() => ID;

    /// <summary>One concrete drop: the items and amounts that fall, with the rarity shown for the whole drop.</summary>
    public sealed class DropRarity
    {
        public DropRarity() { }

        public DropRarity(ItemRarity displayedRarity, float probability01, List<ScriptableWeapon>? weaponDrops, List<CurrencyDrop>? currencyDrops,
            List<ScriptableLoot>? lootDrops, List<ScriptableCharm>? charmDrops, List<ArmorRarityDrop>? armorDrops, int seed)
        {
            DisplayedRarity = displayedRarity;
            Probability01 = probability01;
            WeaponDrops = weaponDrops ?? new();
            CurrencyDrops = currencyDrops ?? new();
            LootDrops = lootDrops ?? new();
            CharmDrops = charmDrops ?? new();
            ArmorDrops = armorDrops ?? new();
            Seed = seed;
        }

        public ItemRarity DisplayedRarity { get; set; }
        /// <summary>Weight among a table's authored drops; 1 for generated drops.</summary>
        public float Probability01 { get; set; } = 1f;
        public List<ScriptableWeapon> WeaponDrops { get; set; } = new();
        public List<CurrencyDrop> CurrencyDrops { get; set; } = new();
        public List<ScriptableLoot> LootDrops { get; set; } = new();
        public List<ScriptableCharm> CharmDrops { get; set; } = new();
        public List<ArmorRarityDrop> ArmorDrops { get; set; } = new();
        /// <summary>The roll's seed, passed on to weapon pickups to roll their level.</summary>
        public int Seed { get; set; }

        /// <summary>Appends the other drop's items; the displayed rarity becomes the higher of the two.</summary>
        public void Join(DropRarity other)
        {
            if (other.DisplayedRarity > DisplayedRarity) DisplayedRarity = other.DisplayedRarity;
            WeaponDrops.AddRange(other.WeaponDrops);
            CurrencyDrops.AddRange(other.CurrencyDrops.Select(c => c.Copy()));
            LootDrops.AddRange(other.LootDrops);
            CharmDrops.AddRange(other.CharmDrops);
            ArmorDrops.AddRange(other.ArmorDrops.Select(a => a.Copy()));
        }

        /// <summary>Replaces the loot items; the displayed rarity rises to the highest of them.</summary>
        public void OverrideLootDrops(List<ScriptableLoot> lootDrops)
        {
            LootDrops = lootDrops;
            foreach (var loot in lootDrops)
                if (loot.Rarity > DisplayedRarity) DisplayedRarity = loot.Rarity;
        }

        /// <summary>A copy whose lists and amounts can be changed without touching this drop.</summary>
        public DropRarity Copy() => new(DisplayedRarity, Probability01, WeaponDrops.ToList(), CurrencyDrops.Select(c => c.Copy()).ToList(),
            LootDrops.ToList(), CharmDrops.ToList(), ArmorDrops.Select(a => a.Copy()).ToList(), Seed);

        public bool IsEmpty => WeaponDrops.Count == 0 && CurrencyDrops.Count == 0 && LootDrops.Count == 0 && CharmDrops.Count == 0 && ArmorDrops.Count == 0;
    }

    public sealed class CurrencyDrop
    {
        public CurrencyDrop() { }

        public CurrencyDrop(ScriptableCurrency? currency, double numberCurrency)
        {
            Currency = currency;
            NumberCurrency = numberCurrency;
        }

        public ScriptableCurrency? Currency { get; set; }
        public double NumberCurrency { get; set; }

        public CurrencyDrop Copy() => new(Currency, NumberCurrency);
    }

    public sealed class ArmorRarityDrop
    {
        public ArmorRarityDrop() { }

        public ArmorRarityDrop(ScriptableArmor? armor, ItemRarity rarity)
        {
            Armor = armor;
            Rarity = rarity;
        }

        public ScriptableArmor? Armor { get; set; }
        /// <summary>The evolution level the dropped piece gets.</summary>
        public ItemRarity Rarity { get; set; }

        public ArmorRarityDrop Copy() => new(Armor, Rarity);
    }
}
