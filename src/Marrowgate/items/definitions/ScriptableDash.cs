using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.GeneralGameplay;

/// <summary>A hero power: a short burst of movement with its effect object, cooldown and prices.</summary>
public sealed class ScriptableDash
{
    public string ID { get; set; } = "";
    public bool IsUnlimitedDamage { get; set; }
    public int DamageLevel { get; set; }
    public float HiddenDamageMultiplier { get; set; } = 1f;
    public int DamageLevelIncrement { get; set; }
    public ItemRarity Rarity { get; set; }
    public float Range { get; set; }
    public float Cooldown { get; set; }
    public float CooldownDeincrement { get; set; }
    public string DashPrefab { get; set; } = "";
    public string AnimatorStateName { get; set; } = "";
    public int[] UpgradeCost { get; set; } = [];

    /// <summary>The identifier of the currency the prices are paid in.</summary>
    [JsonPropertyName("Currency")] public string CurrencyID { get; set; } = "";

    public string DisplaySprite { get; set; } = "";

    [JsonIgnore] public LocalizedString Name => ItemTexts.Of(ID + ".name");
    [JsonIgnore] public LocalizedString Description => ItemTexts.Of(ID + ".description");

    /// <summary>The currency of the prices, resolved when the catalogue is loaded.</summary>
    [JsonIgnore] public ScriptableCurrency? Currency { get; internal set; }

    /// <summary>The new level after an upgrade, raised before the price is spent.</summary>
    public event Action<ScriptableDash, int>? OnUpgradeLevelChanged;

    /// <summary>The stored level; 0 (never bought) when absent.</summary>
    public int GetUpgradeLevel() => StoredValues.ReadCount(ID);

    public int GetMaxUpgradeLevel() => UpgradeCost.Length;

    /// <summary>
    /// The cooldown at the stored level, never below 0: a negative one could never be matched by the charge
    /// (which is kept at 0 or more) and would lock the dash for good.
    /// </summary>
    public float GetCurrentCooldown() => Math.Max(0f, Cooldown + CooldownDeincrement * GetUpgradeLevel());

    /// <summary>The damage at the stored level plus <paramref name="offset"/> levels, read from the rarity's damage row.</summary>
    public double GetCurrentDamage(int offset)
    {
        var row = GameWorldProgressionStaticDictionaryContainer.WeaponDPSDictionary[Rarity];
        var index = DamageLevel + (GetUpgradeLevel() + offset) * DamageLevelIncrement;
        return row[Math.Clamp(index, 0, row.Count - 1)];
    }

    public bool CanUpgrade()
    {
        var level = GetUpgradeLevel();
        return level < UpgradeCost.Length && Currency is { } currency && currency.Value >= UpgradeCost[level];
    }

    /// <summary>Buys (level 0 to 1) or upgrades the dash when it can be paid; false and nothing changed otherwise.</summary>
    public bool TryUpgradeThis()
    {
        if (!CanUpgrade()) return false;
        var level = GetUpgradeLevel();
        Prefs.SetInt(ID, level + 1);
        OnUpgradeLevelChanged?.Invoke(this, level + 1);
        Currency!.IncrementValue(-UpgradeCost[level], "HeroPower", ID, ResourceFlowReason.Other);
        return true;
    }

    public override string ToString() => ID;
}
