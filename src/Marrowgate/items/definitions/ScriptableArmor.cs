using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;

namespace Marrowgate.GeneralGameplay;

/// <summary>An armour piece: the slot it is worn in, the stat lines it changes and its premium perk.</summary>
public sealed class ScriptableArmor
{
    public enum ArmorType
    {
        Helm = 0,
        Chest = 1,
        Meds = 2,
        Food = 3,
        Tools = 4,
        Shoes = 5,
    }

    /// <summary>The picture of a piece at one rarity.</summary>
    public sealed class ArmorDisplaySprites
    {
        public ItemRarity Rarity { get; set; }
        public string DisplaySprite { get; set; } = "";
    }

    public string ID { get; set; } = "";
    public List<ArmorStat> AllStats { get; set; } = new();
    public ArmorType ThisArmorType { get; set; }
    public string DisplaySprite { get; set; } = "";
    public string ArmorPrefab { get; set; } = "";
    public List<ArmorDisplaySprites> AllDetails { get; set; } = new();
    public bool IsRestrictedDrop { get; set; }
    public PremiumArmorStat PremiumArmorStat { get; set; } = new();

    [JsonIgnore] public LocalizedString ArmorName => ItemTexts.Of(ID + ".name");
    [JsonIgnore] public LocalizedString ArmorDescription => ItemTexts.Of(ID + ".description");
    [JsonIgnore] public string AssetName => ID;

    /// <summary>The upgrade ceiling of an evolution level, and the scale on which stat lines grow: 10 × level + 10.</summary>
    public static int GetMaxUpgradeLevelForEvolutionLevel(int level) => 10 * level + 10;

    public override string ToString() => ID;
}
