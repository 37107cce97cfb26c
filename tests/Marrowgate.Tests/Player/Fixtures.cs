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
