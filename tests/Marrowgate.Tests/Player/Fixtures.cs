using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

sealed class TestRecord : IWeaponRecord
{
    public string WeaponID { get; init; } = "pistol";
    public int WeaponLevel { get; init; } = 1;
    public int UpgradeLevel { get; init; }
    public int EvolutionLevel { get; init; }
    public int MergeLevel { get; init; }
    public int KillCount { get; set; }
    public string CharmID { get; set; } = "";
    public event Action<IWeaponCharm?>? OnCharmChanged;
    public void ChangeCharm(IWeaponCharm? charm) => OnCharmChanged?.Invoke(charm);
}

sealed class TestDefinition : IWeaponDefinition
{
    public string ID { get; init; } = "pistol";
    public int Position { get; init; } = WeaponPositions.Pistol;
    public int Rarity { get; init; }
    public int GetActualRarity(int mergeLevel) => Rarity + mergeLevel;
    public GameObject? WeaponPrefab { get; init; }
}

sealed class TestCharm(int type) : IWeaponCharm
{
    public int CharmType => type;
    public GameObject? CharmPrefab => null;
    public GameObject? GetObjectFromKey(string key) => null;
}

/// <summary>A weapon that records its shots instead of launching anything.</summary>
sealed class ProbeWeapon : WeaponController
{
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
        if (DotPerHit > 0) healthController.AddDOT(DotPerHit, this, null);
    }

    public override void OnKilledHealthController(HealthController healthController) => Journal?.Add($"weapon kill {KillCount}");
}

sealed class TestLevel : ILevelFlow
{
    public int CurrentState { get; set; }
    public bool AcceptInGame { get; set; } = true;
    public bool KillPlayerOnBelowLevel { get; set; } = true;
    public int Losses;
    public event Action<int>? OnStateChanged;

    public void RequestState(int state)
    {
        if (state == 1 && CurrentState == 0 && !AcceptInGame) return;
        CurrentState = state;
        OnStateChanged?.Invoke(state);
    }

    public void LoseGame() => Losses++;
}

sealed class TestDash : IDashDefinition
{
    public float Range { get; init; } = 30f;
    public float Cooldown { get; init; } = 4f;
    public float GetCurrentCooldown() => Cooldown;
    public GameObject? DashPrefab => null;
    public string AnimatorStateName => "Dash";
}

/// <summary>A loadout of weapon templates by instance id; definitions share the ids' weapon ids.</summary>
sealed class TestLoadout : IWeaponLoadoutSource
{
    public readonly Dictionary<int, TestRecord> Records = new();
    public readonly Dictionary<string, TestDefinition> Definitions = new();
    public List<int> Ids = new();
    public IWeaponRecord? Bonus;
    public event Action<IWeaponRecord?>? OnBonusWeaponChanged;

    public IReadOnlyList<int> LoadoutInstanceIds => Ids;
    public IWeaponRecord? TryGetWeaponFromInstanceID(int instanceId) => Records.GetValueOrDefault(instanceId);
    public IWeaponDefinition? GetWeaponFromID(string weaponId) => Definitions.GetValueOrDefault(weaponId);
    public IWeaponCharm? TryGetCharmFromID(string charmId) => null;
    public IWeaponRecord? BonusWeaponEquipped => Bonus;

    public void SetBonus(IWeaponRecord? bonus)
    {
        Bonus = bonus;
        OnBonusWeaponChanged?.Invoke(bonus);
    }

    /// <summary>Adds a probe weapon template under a new instance id (and to the loadout unless it is the bonus).</summary>
    public TestRecord Add(string id, int position = WeaponPositions.Pistol, float reload = 2f, int ammo = 5, bool inLoadout = true, float range = 8f)
    {
        var template = GameObject.CreateTemplate(id);
        template.AddComponent(new ProbeWeapon { reload = reload, Ammo = ammo, DamageRange = range, FireRateDelayBeforeFiring = 0.5f });
        Definitions[id] = new TestDefinition { ID = id, Position = position, WeaponPrefab = template };
        var record = new TestRecord { WeaponID = id };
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
