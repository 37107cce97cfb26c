using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Managers;

/// <summary>
/// The facts the item inventories read from the rest of the game: level progress, the running level, drop
/// restrictions, the weapon formulas, the player's belt and the shared tables. Each is a replaceable function whose
/// default asks the game's own managers (or gives the neutral answer of a fresh game while they are absent), so the
/// inventories run on their own and tests pick the answers they need.
/// </summary>
public sealed class ItemLinks
{
    /// <summary>The running game's links.</summary>
    public static ItemLinks Current => HostState<ItemLinks>.Current;

    public const int Weak = 0;
    public const int Normal = 1;
    public const int Strong = 2;

    /// <summary>The hub's armour inventory screen, closed when a skin is unlocked; none until the hub has one.</summary>
    public Func<UI.UICanvasElement?> ArmorInventoryScreen = () => null;

    /// <summary>The highest completed level index.</summary>
    public Func<int> MaxLevelProgress = DefaultMaxLevelProgress;

    /// <summary>A level is being played (its game manager exists).</summary>
    public Func<bool> IsLevelRunning = () => false;

    /// <summary>Counts an obtained item against the active world's drop restrictions.</summary>
    public Action<string> AddDropRestriction = DefaultAddDropRestriction;

    /// <summary>The first world was completed at least once in hard mode.</summary>
    public Func<bool> FirstWorldCompletedInHardMode = DefaultFirstWorldCompletedInHardMode;

    /// <summary>The application version at first launch (read by the legacy conversion).</summary>
    public Func<string> FirstBuild = DefaultFirstBuild;

    /// <summary>The shared loot value table by completed level.</summary>
    public Func<IReadOnlyList<double>> LevelLootValue = () => GameWorldProgressionStaticDictionaryContainer.LevelLootValue;

    /// <summary>The shared upgrade cost table by level.</summary>
    public Func<IReadOnlyList<double>> UpgradeCost = () => GameWorldProgressionStaticDictionaryContainer.UpgradeCostDictionary;

    /// <summary>The remote income multiplier of the newer difficulty.</summary>
    public Func<double> IncomeMultiplier = () => Tunevault.NewDifficultyIncomeMultiplier.Value;

    /// <summary>Displayed weapon power of a weapon at (weapon level, upgrade level, evolution level, merge level).</summary>
    public Func<ScriptableWeapon, int, int, int, int, double> DisplayedWP = (_, _, _, _, _) => 0;

    /// <summary>
    /// Weapon status (<see cref="Weak"/>, <see cref="Normal"/>, <see cref="Strong"/>) of a weapon at (weapon level,
    /// upgrade level, evolution level, merge level, force hard-mode check, force normal-mode check).
    /// </summary>
    public Func<ScriptableWeapon, int, int, int, int, bool, bool, int> WeaponStatus = (_, _, _, _, _, _, _) => Normal;

    /// <summary>Puts a newly equipped weapon on the player's belt when a player exists.</summary>
    public Action<WeaponInventoryManager.WeaponSave> SpawnWeaponOnBelt = _ => { };

    /// <summary>Rebuilds the player's belt from the loadout when a player exists.</summary>
    public Action ResetBeltLoadout = () => { };

    /// <summary>Whether the offer of this identifier was taken (it withdraws a power weapon).</summary>
    public Func<string, bool> IsOfferTaken = _ => false;

    /// <summary>The entry at an index clamped into the table; 0 for an empty table.</summary>
    public static double At(IReadOnlyList<double> table, int index) =>
        table.Count == 0 ? 0 : table[Math.Clamp(index, 0, table.Count - 1)];

    static int DefaultMaxLevelProgress() => GameWorldManager.Instance?.MaxLevelProgress ?? 0;

    static void DefaultAddDropRestriction(string id) => GameWorldManager.Instance?.ActiveWorld?.AddDropRestriction(id);

    static bool DefaultFirstWorldCompletedInHardMode() =>
        GameWorldManager.Instance?.AllGameWorlds is { Count: > 0 } worlds && worlds[0].GetNumTimesCompleted(GameWorldManager.HardSuffix) > 0;

    static string DefaultFirstBuild() => Prefs.GetString(GameWorldProgressionStaticDictionaryContainer.FirstBuildKey, ApplicationVersion.Text);
}
