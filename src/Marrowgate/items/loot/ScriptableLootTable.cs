namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A loot table: rolled with a seed into one concrete drop. The drop record is what enemies, chests, presents and
/// offers pass around, and what the level's loot bookkeeping sums.
/// </summary>
public sealed partial class ScriptableLootTable
{
    /// <summary>One concrete drop: the items and amounts that fall, with the rarity shown for the whole drop.</summary>
    public sealed class DropRarity
    {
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
    }

    public sealed class CurrencyDrop
    {
        public ScriptableCurrency? Currency { get; set; }
        public double NumberCurrency { get; set; }
    }

    public sealed class ArmorRarityDrop
    {
        public ScriptableArmor? Armor { get; set; }
        /// <summary>The evolution level the dropped piece gets.</summary>
        public ItemRarity Rarity { get; set; }
    }
}
