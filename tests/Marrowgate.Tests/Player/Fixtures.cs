using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Player;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using WeaponRecord = Marrowgate.Managers.WeaponInventoryManager.WeaponSave;

namespace Marrowgate.Tests.Player;

static class Weapons
{
    public static WeaponRecord Record(string id = "pistol", int level = 1) => new() { WeaponID = id, WeaponLevel = level };

    /// <summary>A definition whose template is the given object (or none).</summary>
    public static ScriptableWeapon Definition(string id = "pistol", ScriptableWeapon.WeaponPosition position = ScriptableWeapon.WeaponPosition.Pistol,
        ItemRarity rarity = ItemRarity.Common, GameObject? template = null)
    {
        var definition = new ScriptableGun { ID = id, Position = position, Rarity = rarity };
        // A definition made without a template gets no entry, so the installed factory answers
        // null for it.
        if (template is not null) Templates.AddOrUpdate(definition, template);
        return definition;
    }

    /// <summary>
    /// Keys are compared by reference and held weakly: two definitions with the same id keep
    /// separate templates, and an entry does not keep its definition alive.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ScriptableWeapon, GameObject> Templates = new();

    /// <summary>Templates come from the definitions made above.</summary>
    public static void Install() => ScriptableWeapon.TemplateFactory = w => Templates.TryGetValue(w, out var t) ? t : null;
}

/// <summary>A weapon that records its shots instead of launching anything.</summary>
sealed class ProbeWeapon : WeaponController
{
    /// <summary>
    /// Left null unless a test wants the order of callbacks; the hit and kill callbacks then write
    /// nothing.
    /// </summary>
    public List<string>? Journal;
    public readonly List<Vector3> Shots = new();
    public double DotPerHit;
    public float reload = 2f;

    public override bool IsUnlimitedAmmo => false;
    public override GameObject? ProjectilePrefab => null;
    public override float ReloadTimer { get => reload; set => reload = value; }
    public override float BulletSpeed { get; set; } = 40f;

    protected override void DoFireWeapon(Vector3 targetPosition, WeaponController weapon) => Shots.Add(targetPosition);

    public override void OnHitHealthController(HealthController healthController)
    {
        Journal?.Add("weapon hit");
        // Runs inside the hit callback, so a damage over time tick that reports a hit adds more
        // damage over time to the same target. Zero turns this off.
        if (DotPerHit > 0) healthController.AddDOT(DotPerHit, this, null);
    }

    /// <summary>
    /// The count is read at the moment of the call, so "weapon kill 1" also shows that KillCount
    /// was raised before this callback ran.
    /// </summary>
    public override void OnKilledHealthController(HealthController healthController) => Journal?.Add($"weapon kill {KillCount}");
}

sealed class TestLevel : ILevelFlow
{
    public GameState CurrentGameState { get; set; }
    public bool AcceptInGame { get; set; } = true;
    public bool KillPlayerOnBelowLevel { get; set; } = true;
    public int Losses;
    public event Action<GameState>? OnGameStateChanged;

    /// <summary>InGame from PreGame only while accepted, as the level's manager accepts it only while the player can move.</summary>
    public void SetGameState(GameState state)
    {
        // A refused start leaves the state at PreGame and raises no event. Only the step from
        // PreGame to InGame can be refused; other changes go through, and setting the current
        // state again still raises the event.
        if (state == GameState.InGame && CurrentGameState == GameState.PreGame && !AcceptInGame) return;
        CurrentGameState = state;
        OnGameStateChanged?.Invoke(state);
    }

    public void LoseGame() => Losses++;
}

sealed class TestDash : IDashDefinition
{
    public float Range { get; init; } = 30f;
    public float Cooldown { get; init; } = 4f;
    /// <summary>
    /// Returns the plain Cooldown, so a test that sets 4 can count on exactly 4.
    /// </summary>
    public float GetCurrentCooldown() => Cooldown;
    public GameObject? DashPrefab => null;
    public string AnimatorStateName => "Dash";
}

/// <summary>A loadout of weapon templates by instance id; definitions share the ids' weapon ids.</summary>
sealed class TestLoadout : IWeaponLoadoutSource
{
    public readonly Dictionary<int, WeaponRecord> Records = new();
    public readonly Dictionary<string, ScriptableWeapon> Definitions = new();
    /// <summary>
    /// Instance ids in loadout order. A weapon can be in Records without being listed here, which
    /// is how a bonus weapon is kept apart.
    /// </summary>
    public List<int> Ids = new();
    public WeaponRecord? Bonus;
    public event Action<WeaponRecord?>? OnBonusWeaponChanged;

    public IReadOnlyList<int> LoadoutInstanceIds => Ids;
    /// <summary>
    /// Unknown ids give null here and in the definition lookup below, not an exception.
    /// </summary>
    public WeaponRecord? TryGetWeaponFromInstanceID(int instanceId) => Records.GetValueOrDefault(instanceId);
    public ScriptableWeapon? GetWeaponFromID(string weaponId) => Definitions.GetValueOrDefault(weaponId);
    public ScriptableCharm? TryGetCharmFromID(string charmId) => null;
    public WeaponRecord? BonusWeaponEquipped => Bonus;

    public void SetBonus(WeaponRecord? bonus)
    {
        Bonus = bonus;
        OnBonusWeaponChanged?.Invoke(bonus);
    }

    /// <summary>Adds a probe weapon template under a new instance id (and to the loadout unless it is the bonus).</summary>
    public WeaponRecord Add(string id, ScriptableWeapon.WeaponPosition position = ScriptableWeapon.WeaponPosition.Pistol, float reload = 2f, int ammo = 5,
        bool inLoadout = true, float range = 8f)
    {
        var template = GameObject.CreateTemplate(id);
        // The 0.5 s fire delay is fixed here for every probe weapon of a loadout, and tests that
        // count shots depend on it.
        template.AddComponent(new ProbeWeapon { reload = reload, Ammo = ammo, DamageRange = range, FireRateDelayBeforeFiring = 0.5f });
        // Keyed by weapon id, so adding the same id twice replaces the definition for both
        // records, while each record keeps its own instance id.
        Definitions[id] = Weapons.Definition(id, position, template: template);
        var record = Weapons.Record(id);
        // Ids run 0, 1, 2 from the number of records, so they stay unique only as long as nothing
        // is removed from Records.
        var instance = Records.Count;
        Records[instance] = record;
        if (inLoadout) Ids.Add(instance);
        return record;
    }
}

static class Rig
{
    /// <summary>A survivor without a body: hub, input, movement, animation, targeting, fire loop and belt.</summary>
    public static GameObject PlayerTemplate()
    {
        // There is no PlayerHealthController on this template, so a test that needs the survivor's
        // health has to add one itself.
        var template = GameObject.CreateTemplate("Player");
        template.AddComponent<PlayerController>();
        template.AddComponent<PlayerInputController>();
        template.AddComponent<PlayerMovementController>();
        template.AddComponent<PlayerAnimationController>();
        template.AddComponent<PlayerTargetingController>();
        template.AddComponent<PlayerCombatController>();
        template.AddComponent<PlayerWeaponManagementController>();
        return template;
    }
}
