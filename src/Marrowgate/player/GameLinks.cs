using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Utility;
using Marrowgate.Zombies;

namespace Marrowgate.Player;

/// <summary>
/// The facts the survivor reads from the rest of the game (hard mode, armour stats and perks, the level flow,
/// the weapon loadout, the enemy registry, the pointer over the interface, tuning multipliers). Each is a
/// replaceable function with the neutral answer of a fresh game, so the player runs in any scene and tests pick
/// the answers they need.
/// </summary>
public sealed class GameLinks
{
    /// <summary>The running game's links.</summary>
    public static GameLinks Current => HostState<GameLinks>.Current;

    /// <summary>Hard mode of the active world.</summary>
    public Func<bool> HardModeEnabled = () => GameWorldManager.CurrentHardMode;

    /// <summary>An armour stat, given the base value (the base when nothing raises it).</summary>
    public Func<ArmorStat.Stat, double, double> ArmorStat = DefaultArmorStat;

    /// <summary>The level (0 = none) of a premium armour perk.</summary>
    public Func<PremiumArmorStat.Stat, int> PremiumPerkLevel = DefaultPerkLevel;

    /// <summary>Whether the pointer is over an interface element.</summary>
    public Func<bool> PointerOverInterface = MiscUtility.IsPointerOverUIObject;

    /// <summary>Remote multiplier of the joystick's sensitivity.</summary>
    public Func<double> MovementSensitivityMultiplier = () => 1d;

    /// <summary>Remote multiplier of the top speed.</summary>
    public Func<double> MovementSpeedMultiplier = () => 1d;

    /// <summary>The level's game flow; null in the hub.</summary>
    public Func<ILevelFlow?> Level = DefaultLevel;

    /// <summary>The equipped weapons; none without a weapon inventory.</summary>
    public Func<IWeaponLoadoutSource?> Loadout = DefaultLoadout;

    /// <summary>A shared object template by its name (charm models and effects, dash effects), or none.</summary>
    public Func<string, GameObject?> TemplateByName = DefaultTemplateByName;

    static GameObject? DefaultTemplateByName(string name) =>
        EffectTemplates.ByName(name) ?? DashTemplates.ByName(name) ?? Content.SkinTemplates.ByName(name);

    static IWeaponLoadoutSource? DefaultLoadout() => WeaponInventoryManager.Instance is { } inventory ? new InventoryLoadout(inventory) : null;

    /// <summary>The dash the player has equipped, if any.</summary>
    public Func<IDashDefinition?> EquippedDash = DefaultEquippedDash;

    static IDashDefinition? DefaultEquippedDash() =>
        DashInventoryManager.Instance?.DashEquipped is { } dash ? new DashDefinition(dash) : null;

    /// <summary>Every registered enemy of the level.</summary>
    public Func<IEnumerable<ITargetableEnemy>> Enemies = DefaultEnemies;

    /// <summary>
    /// The enemies within a radius (inclusive) of a point, in the order <see cref="Enemies"/> lists them, into the
    /// caller's list (cleared first); the registry answers from its grid.
    /// </summary>
    public Action<Vector3, float, List<ITargetableEnemy>> EnemiesNear = DefaultEnemiesNear;

    /// <summary>The camera's small kick on every shot.</summary>
    public Action CameraShot = () => { };

    /// <summary>An object from the scene's pool by tag, or null when the pool has none.</summary>
    public Func<string, Vector3, GameObject?> SpawnFromPool = DefaultSpawnFromPool;

    /// <summary>The window's size in pixels, for what is on screen.</summary>
    public Func<Vector2> ScreenSize = DefaultScreenSize;

    /// <summary>The window as the host last reported it; the reference resolution before it reports one.</summary>
    static Vector2 DefaultScreenSize()
    {
        var size = Engine.Loop.GameHost.CurrentOrNull?.FindSystem<Engine.Input.InputSystem>()?.ScreenSize ?? Vector2.Zero;
        return size.X > 0 && size.Y > 0 ? size : new Vector2(1080f, 1920f);
    }

    static ILevelFlow? DefaultLevel() => GameManager.Instance is { } manager ? new GameManagerFlow(manager) : null;

    static double DefaultArmorStat(ArmorStat.Stat stat, double value) => ArmorInventoryManager.Instance?.GetStatFromType(stat, value) ?? value;

    static int DefaultPerkLevel(PremiumArmorStat.Stat perk) => ArmorInventoryManager.Instance?.GetPremiumStatLevel(perk) ?? 0;

    /// <summary>The level's enemy registry; a scene without one (a practice yard) offers the enemies that joined <see cref="UnregisteredTargets"/>.</summary>
    static IEnumerable<ITargetableEnemy> DefaultEnemies() =>
        ZombieManager.Instance is { } registry ? registry.AllZombies : UnregisteredTargets.Live;

    static void DefaultEnemiesNear(Vector3 position, float radius, List<ITargetableEnemy> into)
    {
        into.Clear();
        if (ZombieManager.Instance is not { } registry)
        {
            foreach (var enemy in UnregisteredTargets.Live)
                if (Vector3.Distance(enemy.Transform.Position, position) <= radius) into.Add(enemy);
            return;
        }
        var found = Current.nearZombies;
        registry.FindZombiesInRadius(position, radius, found);
        foreach (var zombie in found) into.Add(zombie);
        found.Clear();
    }

    // The registry's answer before it is copied into the caller's list; nothing is called while it is held.
    readonly List<TargetableEnemyController> nearZombies = new();

    static GameObject? DefaultSpawnFromPool(string tag, Vector3 position) => ResourceManager.Instance?.SpawnFromPool(tag, position);
}

/// <summary>The level's game state as the player reads and requests it.</summary>
public interface ILevelFlow
{
    GameState CurrentGameState { get; }
    void SetGameState(GameState state);
    event Action<GameState>? OnGameStateChanged;
    bool KillPlayerOnBelowLevel { get; }
    void LoseGame();
}

/// <summary>The level's game manager as the player's level flow.</summary>
public sealed class GameManagerFlow(GameManager manager) : ILevelFlow
{
    public GameState CurrentGameState => manager.CurrentGameState;
    public void SetGameState(GameState state) => manager.SetGameState(state);
    public bool KillPlayerOnBelowLevel => manager.KillPlayerOnBelowLevel;
    public void LoseGame() => manager.LoseGame();

    public event Action<GameState>? OnGameStateChanged
    {
        add => manager.OnGameStateChanged += value;
        remove => manager.OnGameStateChanged -= value;
    }
}
