using System.Numerics;
using System.Text.Json.Serialization;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Managers;

/// <summary>The inventories' authored settings, read from inventory.json and resolved against the catalogue.</summary>
public sealed class InventorySettings
{
    public ScriptableWeapon? DefaultWeapon { get; internal set; }
    public ScriptableArmor? DefaultArmor { get; internal set; }
    public List<ArmorInventoryManager.ArmorTypeCurrency> ArmorTypeCurrencies { get; } = new();

    /// <summary>Ticket cost of an armour upgrade by upgrade level.</summary>
    public AnimationCurve TicketCostCurve { get; internal set; } = new();

    /// <summary>The file's shape, before its identifiers are resolved.</summary>
    internal sealed class Authored
    {
        public string DefaultWeapon { get; init; } = "";
        public string DefaultArmor { get; init; } = "";
        public List<TypeCurrency> ArmorTypeCurrencies { get; init; } = new();

        [JsonConverter(typeof(Vector2ListConverter))]
        public List<Vector2> TicketCostCurve { get; init; } = new();

        public List<PowerWeapon> PowerWeapons { get; init; } = new();
    }

    internal sealed class TypeCurrency
    {
        public ScriptableArmor.ArmorType Type { get; init; }
        public string Currency { get; init; } = "";
    }

    internal sealed class PowerWeapon
    {
        public string Weapon { get; init; } = "";
        public bool AllowBossLevel { get; init; } = true;
        public int MinimumLevel { get; init; } = -1;
        public string IAPRestriction { get; init; } = "";
    }
}
