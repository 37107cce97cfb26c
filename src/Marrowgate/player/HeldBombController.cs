/*
 * Turns a shot into a launched projectile and hurts nothing itself. At start the flight speed is
 * taken from the prefab's bomb component; each shot then rolls for a critical hit, clones the
 * prefab at the weapon and hands the clone its target, damage and firing weapon.
 */
using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player;

/// <summary>A bomb held in the hand: each shot throws a copy of its bomb along an arc to the target point.</summary>
public class HeldBombController : WeaponController
{
    public float reloadTimer = 2.5f;
    public float bulletSpeed;
    public GameObject? projectilePrefab;
    public EventReference throwSoundEventReference;

    public override bool IsUnlimitedAmmo => false;
    public override GameObject? ProjectilePrefab => projectilePrefab;
    public override float ReloadTimer { get => reloadTimer; set => reloadTimer = value; }
    public override float BulletSpeed { get => bulletSpeed; set => bulletSpeed = value; }

    /// <summary>
    /// False for a subclass, which therefore gets neither the explosive damage stat nor the 0.1
    /// power bonus below.
    /// </summary>
    bool IsExactlyHeldBomb => GetType() == typeof(HeldBombController);

    protected override ArmorStat.Stat? DamageStat => IsExactlyHeldBomb ? ArmorStat.Stat.ExplosiveDamage : null;

    protected override float AddKindPower(float m) => IsExactlyHeldBomb ? m + 0.1f : m;

    protected override void Start()
    {
        base.Start();
        // Replaces any configured speed; a prefab without the bomb component leaves that value as
        // it was.
        if (projectilePrefab?.GetComponent<ThrowableBombController>() is { } bomb) BulletSpeed = bomb.TravelSpeed;
    }

    protected override void DoFireWeapon(Vector3 targetPosition, WeaponController weapon)
    {
        // Rolled once, so the damage factor and the flag passed to the projectile agree.
        var isCrit = CombatRandom.Value() <= CritChance01;
        if (!throwSoundEventReference.IsNull) Audio.PlayOneShot(throwSoundEventReference, Transform.Position);
        if (projectilePrefab is null) return;
        var copy = GameObject.Instantiate(projectilePrefab, Transform.Position, Quaternion.Identity);
        if (copy.GetComponent<Rigidbody>() is { } body) body.Position = Transform.Position;
        if (copy.GetComponent<ProjectileController>() is not { } projectile) return;
        // With 40 damage per shot, crit power 0.5 and perk level 3, a critical carries (0.5 + 1 +
        // 1) × 40 = 100; an ordinary throw carries 40.
        projectile.FireThis(targetPosition, 0, MeleeWeaponController.CritFactor(isCrit) * damagePerShot, isCrit, weapon, -1, -1);
    }
}
