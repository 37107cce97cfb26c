using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;

namespace Marrowgate.GeneralGameplay;

/// <summary>A treasure sold for cash at the end of a level, or a quest item.</summary>
public sealed class ScriptableLoot
{
    public string ID { get; init; } = "";
    public float TotalValue { get; init; }
    public string DisplaySprite { get; init; } = "";
    public ItemRarity Rarity { get; init; }
    public string LootPrefab { get; init; } = "";

    [JsonIgnore] public LocalizedString LootName => ItemTexts.Of(ID + ".name");
    [JsonIgnore] public string AssetName => ID;

    public override string ToString() => ID;
}
