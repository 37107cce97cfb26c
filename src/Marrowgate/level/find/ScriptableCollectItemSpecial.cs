using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;

namespace Marrowgate.GeneralGameplay;

/// <summary>A special item of find-mode levels, hidden in chests or lying in the level, which a gate asks for.</summary>
public sealed class ScriptableCollectItemSpecial
{
    public string ID { get; init; } = "";
    /// <summary>The picture of the gate's counters and of the item-found panel.</summary>
    public string DisplaySprite { get; init; } = "";
    /// <summary>The item's model on the ground.</summary>
    public FindItemModel LootPrefab { get; init; } = new();

    [JsonIgnore] public LocalizedString LootName => ItemTexts.Of(ID + ".name");

    public override string ToString() => ID;
}

/// <summary>The model of a find item: one shape of a size and colour.</summary>
public sealed class FindItemModel
{
    public string Shape { get; init; } = "Box";
    public float[] Size { get; init; } = [0.4f, 0.4f, 0.4f];
    public string Color { get; init; } = "#FFFFFF";
}
