using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// A ranged zombie with a visible laser sight: a beam from the muzzle along its facing, and onto the survivor while
/// it takes aim. The beam goes out with each shot and comes back by an animation event.
/// </summary>
public class SniperZombieCombatController : ZombieCombatController
{
    /// <summary>The beam stops at the ground, the survivor and walls.</summary>
    public const int LaserMask = (1 << 3) | (1 << 9) | (1 << 16);
    public const float LaserLength = 150f;
    public const float AimHeight = 1.5f;

    /// <summary>The laser's origin; its forward axis is the sniper's facing. Its first shape is the beam.</summary>
    public Transform? line;
    ShapeRenderer? beam;
    bool shown;
    HealthController? health;

    public bool IsLaserShown => shown;
    public Vector3 LaserEnd { get; private set; }

    protected override void Start()
    {
        base.Start();
        beam = line?.GameObject.GetComponentInChildren<ShapeRenderer>(true);
        health = ZombieController?.HealthController;
        if (health is not null) health.OnKilled += HideOnDeath;
        SetShown(true);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (health is not null) health.OnKilled -= HideOnDeath;
    }

    void HideOnDeath(HealthController _) => SetShown(false);

    public void ReactivateLaser() => SetShown(true);

    public override void AttackSwingCompleted()
    {
        base.AttackSwingCompleted();
        SetShown(false);
    }

    protected override void Update()
    {
        base.Update();
        if (!shown || !line.IsLive()) return;
        if (Player is not { } player)
        {
            SetShown(false);
            return;
        }
        var origin = line!.Position;
        var direction = States is { State: EnemyState.PausedForAttack }
            ? player.Transform.Position + Vector3.UnitY * AimHeight - origin
            : line.Forward;
        if (direction.LengthSquared() < 1e-10f) return;
        direction = Vector3.Normalize(direction);
        var from = rangedProjectileSpawnPosition.IsLive() ? rangedProjectileSpawnPosition!.Position : origin;
        LaserEnd = Engine.Physics.Physics.Raycast(from, direction, out var hit, float.PositiveInfinity, LaserMask, QueryTriggerInteraction.Ignore)
            ? hit.Point
            : from + direction * LaserLength;
        Stretch(origin, LaserEnd);
    }

    void Stretch(Vector3 from, Vector3 to)
    {
        if (!beam.IsLive()) return;
        var way = to - from;
        var length = way.Length();
        beam!.Transform.Position = (from + to) * 0.5f;
        if (length > 1e-5f) beam.Transform.Rotation = MathX.LookRotation(way, Vector3.UnitY);
        beam.Size = new Vector3(0.035f, 0.035f, length);
    }

    void SetShown(bool on)
    {
        shown = on;
        if (beam.IsLive()) beam!.GameObject.SetActive(on);
    }
}
