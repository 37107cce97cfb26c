/*
 * Carries the inventories' settings in two forms: the nested types mirror the JSON and hold
 * identifiers as plain strings, while the outer properties hold the item objects those identifiers
 * resolve to. ItemCatalog.ReadSettings deserializes an Authored, looks up its names among the
 * items already loaded, and fills an InventorySettings from the matches.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Managers;

/// <summary>The inventories' authored settings, read from inventory.json and resolved against the catalogue.</summary>
public sealed class InventorySettings
{
    /// <summary>
    /// Null when the file names no weapon or names one the catalogue lacks, so readers must check.
    /// </summary>
    public ScriptableWeapon? DefaultWeapon { get; internal set; }
    public ScriptableArmor? DefaultArmor { get; internal set; }
    public List<ArmorInventoryManager.ArmorTypeCurrency> ArmorTypeCurrencies { get; } = new();

    /// <summary>Ticket cost of an armour upgrade by upgrade level.</summary>
    public AnimationCurve TicketCostCurve { get; internal set; } = new();

    /// <summary>The file's shape, before its identifiers are resolved.</summary>
    internal sealed class Authored
    {
        public string DefaultWeapon { get; set; } = "";
        public string DefaultArmor { get; set; } = "";
        public List<TypeCurrency> ArmorTypeCurrencies { get; set; } = new();

        [JsonConverter(typeof(Vector2ListConverter))]
        public List<Vector2> TicketCostCurve { get; set; } = new();

        /// <summary>
        /// Resolved rows go to ItemCatalog.PowerWeapons rather than to the outer settings.
        /// </summary>
        public List<PowerWeapon> PowerWeapons { get; set; } = new();
    }

    internal sealed class TypeCurrency
    {
        public ScriptableArmor.ArmorType Type { get; set; }
        public string Currency { get; set; } = "";
    }

    internal sealed class PowerWeapon
    {
        public string Weapon { get; set; } = "";
        public bool AllowBossLevel { get; set; } = true;
        public int MinimumLevel { get; set; } = -1;
        public string IAPRestriction { get; set; } = "";
    }
}
