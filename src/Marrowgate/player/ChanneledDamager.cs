using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A trigger zone that hurts whatever stays inside it while a level is played, each target at most once every
/// tenth of a second, with a floor and a ceiling tied to the target's health and to the world level. Channelled
/// weapons switch it on while they fire; shock traps and the flame dash are zones too.
/// </summary>
public class ChanneledDamager : Component, IChanneledDamage, ITriggerEnterHandler, ITriggerStayHandler
{
    public enum TargetType
    {
        Enemy = 0,
        Player = 1,
        Both = 2,
    }

    /// <summary>One target ever touched: when it was last hurt and when it last stood in the zone.</summary>
    public sealed class EnemyDamage(HealthController health, float now)
    {
        public HealthController Health { get; } = health;
        public float Time { get; set; } = now;
        public float LastHitTime { get; set; } = now;
    }

    public const float HitInterval = 0.1f;
    public const float CeilingShare = 0.2f;
    const float PushStrength = 4f;

    public WeaponController? weapon;
    public double damage;
    public double damageOverTime;
    public bool forceUseActualDamageNumber;
    public double minPercentOfHealthAsDamage;
    public double minDPSPercentageValue;
    public float pushMultiplier = 1f;
    public bool isSuctionForce;
    public EventReference shootingSoundEventReference;
    public TargetType targetType;
    public float playerDamage = 2f;
    public List<EnemyDamage> allDamages = new();
    public AudioEmitter? eventEmitter;
    public double dpsPercentMin;

    /// <summary>The level's flow, read once: the zone lives and dies in its level.</summary>
    ILevelFlow? level;

    public void SetDamage(double damagePerHit, double damagePerTick, WeaponController? byWeapon)
    {
        damage = damagePerHit;
        damageOverTime = damagePerTick;
        weapon = byWeapon;
    }

    protected override void Start() =>
        dpsPercentMin = WeaponTables.At(WeaponTables.Current.HealthArray(), WeaponTables.Current.StatusLevel(false, false)) * minDPSPercentageValue;

    protected override void OnEnable()
    {
        if (shootingSoundEventReference.IsNull) return;
        if (eventEmitter is null)
        {
            eventEmitter = GameObject.AddComponent<AudioEmitter>();
            eventEmitter.Event = shootingSoundEventReference;
        }
        eventEmitter.Play();
    }

    protected override void OnDisable() => eventEmitter?.Stop();

    public void OnTriggerEnter(Collider other) => Contact(other);

    public void OnTriggerStay(Collider other) => Contact(other);

    /// <summary>One collider inside the zone in one physics step.</summary>
    protected virtual void Contact(Collider other)
    {
        level ??= GameLinks.Current.Level();
        if (level?.CurrentGameState != GameState.InGame) return;
        // Sensing volumes of the bodies around (an enemy's aggro sphere, the survivor's range) are not bodies.
        if (other.IsTrigger || other.AttachedRigidbody is not { } body) return;
        var target = Target(body, out var isPlayer);
        if (target is null) return;

        var now = Time.GameTime;
        var record = Record(target);
        if (record is null)
        {
            allDamages.Add(new EnemyDamage(target, now));
        }
        else
        {
            record.LastHitTime = now;
            if (now < record.Time + HitInterval - 1e-5f) return;
            record.Time = now;
        }

        target.LastDamagerWeapon = weapon;
        Vector3 point, push;
        if (isSuctionForce)
        {
            point = target.Transform.Position;
            push = (Transform.Position - point) * PushStrength;
        }
        else
        {
            point = Transform.Position;
            push = Transform.Forward * PushStrength * pushMultiplier;
        }
        var a = HitDamage(isPlayer ? playerDamage : damage, target.MaxHealth, isPlayer, forceUseActualDamageNumber, minPercentOfHealthAsDamage, dpsPercentMin);
        target.HurtThis(-a, point, push * pushMultiplier, HealthController.DamageType.Base, false);
        target.AddDOT(damageOverTime, weapon, null);
    }

    HealthController? Target(Rigidbody body, out bool isPlayer)
    {
        isPlayer = false;
        if (targetType is TargetType.Enemy or TargetType.Both && body.GetComponent<ITargetableEnemy>()?.Health is { } enemy) return enemy;
        if (targetType is TargetType.Player or TargetType.Both && body.GetComponent<PlayerController>()?.PlayerHealthController is { } player)
        {
            isPlayer = true;
            return player;
        }
        return null;
    }

    EnemyDamage? Record(HealthController target)
    {
        foreach (var record in allDamages)
            if (record.Health == target) return record;
        return null;
    }

    /// <summary>
    /// The damage of one hit: on an enemy at most a fifth of its maximum, at least the zone's share of it and the
    /// world level's floor; on the survivor at most a fifth of its maximum; forced zones deal their figure as it is.
    /// </summary>
    public static double HitDamage(double value, double maxHealth, bool onPlayer, bool forced, double minShareOfHealth, double worldFloor)
    {
        if (forced) return value;
        var capped = Math.Min(value, CeilingShare * maxHealth);
        return onPlayer ? capped : Math.Max(Math.Max(capped, minShareOfHealth * maxHealth), worldFloor);
    }
}
