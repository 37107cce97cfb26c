using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;

namespace Marrowgate.GeneralGameplay;

/// <summary>A treasure sold for cash at the end of a level, or a quest item.</summary>
public sealed class ScriptableLoot
{
    public string ID { get; set; } = "";
    public float TotalValue { get; set; }
    public string DisplaySprite { get; set; } = "";
    public ItemRarity Rarity { get; set; }
    public string LootPrefab { get; set; } = "";

    [JsonIgnore] public LocalizedString LootName => ItemTexts.Of(ID + ".name");
    [JsonIgnore] public string AssetName => ID;

    public override string ToString() => ID;
}
