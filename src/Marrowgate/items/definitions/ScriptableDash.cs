using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;

namespace Marrowgate.GeneralGameplay;

/// <summary>A hero power: a short burst of movement with its effect object, cooldown and prices.</summary>
public sealed class ScriptableDash
{
    public string ID { get; init; } = "";
    public bool IsUnlimitedDamage { get; init; }
    public int DamageLevel { get; init; }
    public float HiddenDamageMultiplier { get; init; } = 1f;
    public int DamageLevelIncrement { get; init; }
    public ItemRarity Rarity { get; init; }
    public float Range { get; init; }
    public float Cooldown { get; init; }
    public float CooldownDeincrement { get; init; }
    public string DashPrefab { get; init; } = "";
    public string AnimatorStateName { get; init; } = "";
    public int[] UpgradeCost { get; init; } = [];

    /// <summary>The identifier of the currency the prices are paid in.</summary>
    [JsonPropertyName("Currency")] public string CurrencyID { get; init; } = "";

    public string DisplaySprite { get; init; } = "";

    [JsonIgnore] public LocalizedString Name => ItemTexts.Of(ID + ".name");
    [JsonIgnore] public LocalizedString Description => ItemTexts.Of(ID + ".description");

    /// <summary>The currency of the prices, resolved when the catalogue is loaded.</summary>
    [JsonIgnore] public ScriptableCurrency? Currency { get; internal set; }

    public override string ToString() => ID;
}
