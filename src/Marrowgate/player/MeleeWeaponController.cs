using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player;

/// <summary>
/// A melee weapon: each shot is a swing that, after a short wind-up, hurts every enemy in front of the survivor
/// within half the weapon's range, once each, all pushed the same way.
/// </summary>
public class MeleeWeaponController : WeaponController
{
    public const float WindUp = 0.25f;
    public const int TargetMask = (1 << CombatPhysics.EnemyLayer) | (1 << Content.LevelLayers.RushingEnemies);

    public float reloadTimer;
    public float bulletSpeed;
    public EventReference throwSoundEventReference;
    public EventReference swingSoundEventReference;
    public GameObject? sliceSpawnPrefab;
    public GameObject? impactPrefab;

    /// <summary>The health of every enemy the running swing has hurt; one list reused by every swing.</summary>
    readonly List<HealthController> struck = new();

    public override bool IsUnlimitedAmmo => false;
    public override GameObject? ProjectilePrefab => null;
    public override float ReloadTimer { get => reloadTimer; set => reloadTimer = value; }
    public override float BulletSpeed { get => bulletSpeed; set => bulletSpeed = value; }

    bool IsExactlyMelee => GetType() == typeof(MeleeWeaponController);

    protected override ArmorStat.Stat? DamageStat => IsExactlyMelee ? ArmorStat.Stat.MeleeDamage : null;

    protected override float AddKindPower(float m) => IsExactlyMelee ? m + 0.08f : m;

    protected override void Start()
    {
        base.Start();
        // Aiming treats the blow as instant.
        BulletSpeed = float.PositiveInfinity;
    }

    protected override void DoFireWeapon(Vector3 targetPosition, WeaponController weapon) => Swing(targetPosition, weapon);

    async void Swing(Vector3 targetPosition, WeaponController weapon)
    {
        if (PlayerController.Instance is null) return;
        var isCrit = CombatRandom.Value() <= CritChance01;
        if (!swingSoundEventReference.IsNull) Audio.PlayOneShot(swingSoundEventReference, Transform.Position);
        await Wait.Seconds(WindUp, this);
        if (PlayerController.Instance is not { } player || !player.IsAlive) return;
        Strike(player, targetPosition, weapon, isCrit);
    }

    /// <summary>The blow itself, at the end of the wind-up.</summary>
    public void Strike(PlayerController player, Vector3 targetPosition, WeaponController weapon, bool isCrit)
    {
        var centre = player.Transform.Position;
        var hits = Physics.OverlapSphere(centre, DamageRange * 0.5f, TargetMask, QueryTriggerInteraction.Ignore);
        if (!throwSoundEventReference.IsNull) Audio.PlayOneShot(throwSoundEventReference, Transform.Position);
        CombatFeedback.CameraHit(hits.Length > 1);

        var forward = MathX.Flat(player.Transform.Forward);
        var push = 10f * CombatMath.UnitOrZero(targetPosition - centre) + 5f * Vector3.UnitY;
        var damage = damagePerShot * CritFactor(isCrit);
        struck.Clear();
        foreach (var hit in hits)
        {
            if (hit.AttachedRigidbody?.GetComponent<ITargetableEnemy>() is not { } enemy) continue;
            if (enemy.Health is not { Health: > 0 } health || struck.Contains(health)) continue;
            if (Vector3.Dot(MathX.Flat(hit.Transform.Position - centre), forward) < 0) continue;
            // An enemy is one target however many colliders it has.
            struck.Add(health);
            var at = enemy.BulletTargetTransform.Position;
            if (impactPrefab is not null) GameObject.Instantiate(impactPrefab, at, Quaternion.Identity);
            if (sliceSpawnPrefab is not null) GameObject.Instantiate(sliceSpawnPrefab, Transform.Position, player.Transform.Rotation);
            health.LastDamagerWeapon = weapon;
            health.HurtThis(-damage, at, push, isCrit ? HealthController.DamageType.Critical : HealthController.DamageType.Base, true);
            CombatFeedback.Haptic(CombatFeedback.HitMelee);
        }
    }

    /// <summary>The factor of a held bomb's or a melee blow's damage: the crit power plus its super-critical bonus on a crit, else 1.</summary>
    public static float CritFactor(bool isCrit)
    {
        if (!isCrit) return 1f;
        var p = (float)GameLinks.Current.ArmorStat(ArmorStat.Stat.CritPower, 1);
        return p + BombAndMeleeSuperCriticalBonus(GameLinks.Current.PremiumPerkLevel(PremiumArmorStat.Stat.SuperCriticalPower), CombatRandom.Value) + 1;
    }

    /// <summary>The super-critical bonus of a held bomb or a melee blow on a critical hit: only the first three perk levels add.</summary>
    public static float BombAndMeleeSuperCriticalBonus(int level, Func<float> roll) => level switch
    {
        1 => roll() < 0.25f ? 1f : 0f,
        2 => roll() < 0.5f ? 1f : 0f,
        3 => 1f,
        _ => 0f,
    };
}
