using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Player;

/// <summary>What a weapon reads of its authored definition.</summary>
public interface IWeaponDefinition
{
    string ID { get; }

    /// <summary>The weapon's kind (<see cref="WeaponPositions"/>): its mount, pose and firing style.</summary>
    int Position { get; }

    /// <summary>The weapon's rarity after merges, as a number of the rarity scale.</summary>
    int GetActualRarity(int mergeLevel);

    /// <summary>The template copied onto the belt; it carries the <see cref="WeaponController"/>.</summary>
    GameObject? WeaponPrefab { get; }
}

/// <summary>What a weapon reads and writes of its saved record.</summary>
public interface IWeaponRecord
{
    string WeaponID { get; }
    int WeaponLevel { get; }
    int UpgradeLevel { get; }
    int EvolutionLevel { get; }
    int MergeLevel { get; }
    int KillCount { get; set; }
    string CharmID { get; }
    event Action<IWeaponCharm?>? OnCharmChanged;
}

/// <summary>What a weapon reads of an attached charm.</summary>
public interface IWeaponCharm
{
    int CharmType { get; }
    GameObject? CharmPrefab { get; }
    GameObject? GetObjectFromKey(string key);
}

/// <summary>The equipped weapons as the belt reads them.</summary>
public interface IWeaponLoadoutSource
{
    IReadOnlyList<int> LoadoutInstanceIds { get; }
    IWeaponRecord? TryGetWeaponFromInstanceID(int instanceId);
    IWeaponDefinition? GetWeaponFromID(string weaponId);
    IWeaponCharm? TryGetCharmFromID(string charmId);
    IWeaponRecord? BonusWeaponEquipped { get; }
    event Action<IWeaponRecord?>? OnBonusWeaponChanged;
}

/// <summary>The kinds of weapon, as numbers of the definitions.</summary>
public static class WeaponPositions
{
    public const int Pistol = 0;
    public const int Shotgun = 1;
    public const int Thrown = 2;
    public const int GrenadeLauncher = 3;
    public const int Sniper = 4;
    public const int RocketLauncher = 5;
    public const int Melee = 6;
    public const int Minigun = 7;
}

/// <summary>The bullet charms, as numbers of the charm definitions.</summary>
public static class BulletCharms
{
    public const int None = 0;
    public const int Penetration = 1;
    public const int Bouncy = 2;
    public const int Splitter = 3;
    public const int Power = 4;
    public const int Range = 5;
    public const int Ammo = 6;
    public const int Critical = 7;
    public const int Bleed = 8;
    public const int Fear = 9;
    public const int Fire = 10;
    public const int Frost = 11;
    public const int Nuke = 12;
}

/// <summary>
/// The progression tables the weapon formulas read: damage per second by rarity, level health, upgrade cost and
/// the rarity offset of the cost table.
/// </summary>
public static class WeaponTables
{
    public static Func<int, IReadOnlyList<double>> WeaponDPS = DefaultDPS;
    public static Func<IReadOnlyList<double>> HealthArray = DefaultHealth;
    public static Func<IReadOnlyList<double>> UpgradeCost = DefaultUpgradeCost;
    public static Func<int> GlobalOffsetPerRarity = DefaultOffset;

    /// <summary>The world level the weapon status is measured against (forced hard mode, forced normal mode).</summary>
    public static Func<bool, bool, int> StatusLevel = DefaultStatusLevel;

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

    public static void Reset()
    {
        WeaponDPS = DefaultDPS;
        HealthArray = DefaultHealth;
        UpgradeCost = DefaultUpgradeCost;
        GlobalOffsetPerRarity = DefaultOffset;
        StatusLevel = DefaultStatusLevel;
    }
}
