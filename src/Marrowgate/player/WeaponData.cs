using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Player;

/// <summary>The equipped weapons as the belt reads them: the weapon inventory in the game, a fixture in tests.</summary>
public interface IWeaponLoadoutSource
{
    IReadOnlyList<int> LoadoutInstanceIds { get; }
    WeaponInventoryManager.WeaponSave? TryGetWeaponFromInstanceID(int instanceId);
    ScriptableWeapon? GetWeaponFromID(string weaponId);
    ScriptableCharm? TryGetCharmFromID(string charmId);
    WeaponInventoryManager.WeaponSave? BonusWeaponEquipped { get; }
    event Action<WeaponInventoryManager.WeaponSave?>? OnBonusWeaponChanged;
}

/// <summary>The weapon inventory as the belt's loadout.</summary>
public sealed class InventoryLoadout(WeaponInventoryManager inventory) : IWeaponLoadoutSource
{
    public IReadOnlyList<int> LoadoutInstanceIds => inventory.LoadoutEquipped.weaponInstanceIDs;

    public WeaponInventoryManager.WeaponSave? TryGetWeaponFromInstanceID(int instanceId) =>
        inventory.TryGetWeaponFromInstanceID(instanceId, out var save) ? save : null;

    public ScriptableWeapon? GetWeaponFromID(string weaponId) => inventory.GetWeaponFromID(weaponId);

    public ScriptableCharm? TryGetCharmFromID(string charmId) => inventory.TryGetCharmFromID(charmId, out var charm) ? charm : null;

    public WeaponInventoryManager.WeaponSave? BonusWeaponEquipped => inventory.BonusWeaponEquipped;

    public event Action<WeaponInventoryManager.WeaponSave?>? OnBonusWeaponChanged
    {
        add => inventory.OnBonusWeaponChanged += value;
        remove => inventory.OnBonusWeaponChanged -= value;
    }
}

/// <summary>
/// The progression tables the weapon formulas read: damage per second by rarity, level health, upgrade cost and
/// the rarity offset of the cost table.
/// </summary>
public sealed class WeaponTables
{
    /// <summary>The running game's tables.</summary>
    public static WeaponTables Current => HostState<WeaponTables>.Current;

    public Func<int, IReadOnlyList<double>> WeaponDPS = DefaultDPS;
    public Func<IReadOnlyList<double>> HealthArray = DefaultHealth;
    public Func<IReadOnlyList<double>> UpgradeCost = DefaultUpgradeCost;
    public Func<int> GlobalOffsetPerRarity = DefaultOffset;

    /// <summary>The world level the weapon status is measured against (forced hard mode, forced normal mode).</summary>
    public Func<bool, bool, int> StatusLevel = DefaultStatusLevel;

    static IReadOnlyList<double> DefaultDPS(int rarity) =>
        GameWorldProgressionStaticDictionaryContainer.WeaponDPSDictionary[(ItemRarity)Math.Clamp(rarity, 0, (int)ItemRarity.Eternal)];

    static IReadOnlyList<double> DefaultHealth() => GameWorldProgressionStaticDictionaryContainer.HealthArray;
    static IReadOnlyList<double> DefaultUpgradeCost() => GameWorldProgressionStaticDictionaryContainer.UpgradeCostDictionary;
    static int DefaultOffset() => GameWorldProgressionStaticDictionaryContainer.GlobalOffsetPerRarity;

    static int DefaultStatusLevel(bool forceHardMode, bool forceNormalMode) =>
        GameWorldManager.BonusLevelCurrent is { } bonus
            ? bonus.WorldLevelTarget
            : GameWorldManager.Instance?.GetCurrentTrackLevelIndexForDifficultyCalculations(forceHardMode, forceNormalMode) ?? 0;

    /// <summary>The value at an index clamped into the table; 0 for an empty table.</summary>
    public static double At(IReadOnlyList<double> table, int index) =>
        table.Count == 0 ? 0 : table[Math.Clamp(index, 0, table.Count - 1)];

    public static int ClampIndex(IReadOnlyList<double> table, int index) => table.Count == 0 ? 0 : Math.Clamp(index, 0, table.Count - 1);
}
