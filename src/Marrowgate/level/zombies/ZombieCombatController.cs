using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// When a zombie attacks and what the attack does: a melee swing that hurts the survivor at the swing's hit moment
/// (less at the edge of its reach), or projectiles fired at the survivor. Damage grows with the world.
/// </summary>
public class ZombieCombatController : Engine.Core.Component
{
    /// <summary>A swing completion this soon after the last one is the same hit.</summary>
    public const float RepeatedHitWindow = 0.1f;
    /// <summary>Bullets are aimed this far above the survivor's feet.</summary>
    public const float BulletAimHeight = 2f;
    public const float KnockbackSpeed = 5f;

    protected bool isSwinging;
    protected float delayAttackCurrent;
    float lastAttackTime = float.NegativeInfinity;
    GameObject? lastProjectile;
    ZombieAnimationController? subscribed;

    public bool IsRanged;
    /// <summary>A melee zombie that stands still while it swings.</summary>
    public bool StopForAttack;
    public bool IsBlocked;
    public float attackDistance = 1.5f;
    public double attackDamage = 10;
    /// <summary>Seconds between attacks, and before the first.</summary>
    public float attackDelay = 1f;
    public GameObject? rangedObject;
    public Transform? rangedProjectileSpawnPosition;
    /// <summary>1 aims perfectly; the projectile's randomness is 1 minus this.</summary>
    public float rangedAccuracy01 = 1f;
    public int numProjectiles = 1;
    public bool shootForward;
    public bool destroyProjectileOnDeath;

    public ZombieController? ZombieController { get; set; }
    public float AttackDistance => attackDistance;
    public double AttackDamage => attackDamage;
    public bool IsSwinging => isSwinging;
    public GameObject? LastProjectile => lastProjectile.IsLive() ? lastProjectile : null;

    public void SetDamage(double damage) => attackDamage = damage;

    protected ZombieStateManager? States => ZombieController.OrNull()?.ZombieStateManager;
    protected ZombieAnimationController? Animation => ZombieController.OrNull()?.ZombieAnimationController;
    protected static PlayerController? Player => PlayerController.Instance;

    protected override void Start()
    {
        subscribed = Animation;
        if (subscribed is not null) subscribed.OnSwingCompleted += AttackSwingCompleted;
        delayAttackCurrent = attackDelay;
        var scaled = (ZombieLinks.Current.WorldDamageFactor() + 1) * attackDamage;
        if (ZombieController is { IsBoss: true } && Player?.PlayerHealthController is { } health)
            scaled = Math.Max(0.25 * health.MaxHealth, scaled);
        attackDamage = scaled;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnSwingCompleted -= AttackSwingCompleted;
        if (destroyProjectileOnDeath && lastProjectile.IsLive()) lastProjectile!.Destroy();
    }

    protected override void Update()
    {
        if (IsBlocked) return;
        if (delayAttackCurrent > 0f)
        {
            delayAttackCurrent -= Time.DeltaTime;
            return;
        }
        if (States is not { } states || Player is not { } player) return;
        if (states.State is EnemyState.Chasing or EnemyState.PausedForAttack && !isSwinging &&
            Vector3.Distance(Transform.Position, player.Transform.Position) <= attackDistance + 0.1f)
            DoAttack();
    }

    public virtual void DoAttack()
    {
        isSwinging = true;
        delayAttackCurrent = attackDelay;
        Animation?.Attack();
    }

    /// <summary>The swing reached its hit moment: fire, or hurt the survivor when still in reach.</summary>
    public virtual void AttackSwingCompleted()
    {
        if (Player is not { } player) return;
        var now = Time.GameTime;
        if (now - lastAttackTime < RepeatedHitWindow) return;
        lastAttackTime = now;
        if (IsRanged) FireProjectiles(player);
        else Strike(player);
    }

    void FireProjectiles(PlayerController player)
    {
        var spawn = rangedProjectileSpawnPosition.IsLive() ? rangedProjectileSpawnPosition! : Transform;
        if (rangedObject is null) return;
        for (var i = 0; i < numProjectiles; i++)
        {
            var copy = GameObject.Instantiate(rangedObject, spawn.Position, spawn.Rotation);
            lastProjectile = copy;
            if (copy.GetComponent<ProjectileController>() is not { } projectile) continue;
            var isBullet = projectile is BulletController;
            var target = shootForward
                ? spawn.Position + spawn.Forward * 99999f
                : player.Transform.Position + (isBullet ? Vector3.UnitY * BulletAimHeight : Vector3.Zero);
            if (isBullet) copy.Transform.Position = spawn.Position;
            projectile.FireThis(target, 1f - rangedAccuracy01, attackDamage, false, null, i, numProjectiles);
            if (projectile is ThrowableBombController bomb) bomb.SpawnIndicator(player.Transform.Position);
        }
    }

    void Strike(PlayerController player)
    {
        var toPlayer = player.Transform.Position - Transform.Position;
        if (ZombieCombatRules.MeleeDamage(attackDamage, attackDistance, toPlayer.Length()) is not { } damage) return;
        player.PlayerHealthController?.HurtThis(-damage, Transform.Position, toPlayer, HealthController.DamageType.Base, true);
        if (ZombieController.IsLive()) KnockBack(player);
    }

    /// <summary>The survivor's knock-back perk pushes the attacker away and, from level 2, hurts it.</summary>
    void KnockBack(PlayerController player)
    {
        var level = ZombieLinks.Current.HitKnockbackLevel();
        if (level <= 0) return;
        var away = Transform.Position - player.Transform.Position;
        var u = away.Length() > 1e-5f ? Vector3.Normalize(away) : Vector3.Zero;
        if (ZombieController!.HealthController is not { } health) return;
        health.PushThis(u * KnockbackSpeed);
        var share = ZombieCombatRules.KnockbackShare(level, ZombieController.IsBoss);
        if (share <= 0) return;
        health.HurtThis(-(share * health.MaxHealth), Transform.Position, u * KnockbackSpeed, HealthController.DamageType.Base, false);
    }

    /// <summary>The swing is over; a paused zombie whose survivor moved out of reach goes back to the chase.</summary>
    public void AttackFinished()
    {
        isSwinging = false;
        if (States is { State: EnemyState.PausedForAttack } states && Player is { } player &&
            Vector3.Distance(Transform.Position, player.Transform.Position) > attackDistance)
            states.SetState(EnemyState.Chasing);
    }
}
