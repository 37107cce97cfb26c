using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;

namespace Marrowgate.GeneralGameplay;

/// <summary>A hub quest: collect a number of one loot item, dropped by chests.</summary>
public sealed class ScriptableQuest
{
    public string ID { get; set; } = "";

    /// <summary>The identifier of the loot item to collect.</summary>
    [JsonPropertyName("LootCollection")] public string LootCollectionID { get; set; } = "";

    public int TotalNeeded { get; set; }
    public float DropChance01 { get; set; } = 0.01f;

    /// <summary>The identifier of the loot table rolled once when the quest is handed in.</summary>
    [JsonPropertyName("RewardDrop")] public string RewardDropID { get; set; } = "";

    [JsonIgnore] public LocalizedString Description => ItemTexts.Of(ID + ".description");

    /// <summary>The loot item to collect, resolved when the catalogue is loaded.</summary>
    [JsonIgnore] public ScriptableLoot? LootCollection { get; internal set; }

    public override string ToString() => ID;
}
