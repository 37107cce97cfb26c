/*
 * Picks the moment and the aim point for each shot of the weapon in hand. Update passes a frame
 * through three gates, a weapon that can fire, a live target and a spent delay, before Fire
 * branches on the weapon's position. A thrown weapon takes two steps: Fire starts the animation,
 * and the shot leaves in OnThrowCompleted once the animation controller reports the release. The
 * target comes from outside through SetTarget, and the delay comes from the weapon-change event
 * that Start subscribes to.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Logging;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player;

/// <summary>
/// The fire loop: counts the weapon's delay down while a target is locked and fires in the weapon's own way,
/// leading moving enemies along their path and waking idle enemies nearby that can see the player.
/// </summary>
public class PlayerCombatController : Component
{
    public const string ThrowGunError = "Tried to throw a gun!";
    public const float IdleDelayFloor = 0.25f;
    public const float WakeRadius = 15f;
    const float WakeInterval = 0.25f;
    /// <summary>
    /// FireRecoil divides by 15, so this reaches the recoil component as a strength of 1.
    /// </summary>
    const float Recoil = 15f;
    const float LobLeadTime = 0.5f;
    const float FirstShotAfterSwitch = 0.1f;

    PlayerAnimationController? animationController;
    PlayerWeaponManagementController? weaponManagementController;
    float lastTriggerTime = float.NegativeInfinity;
    float shootingDelay = 1f;
    float currentDelay;

    public ITargetableEnemy? CurrentTarget { get; private set; }
    public float CurrentDelay => currentDelay;
    public float ShootingDelay => shootingDelay;

    public void SetTarget(ITargetableEnemy? enemy) => CurrentTarget = enemy;

    protected override void Start()
    {
        if (GameLinks.Current.Level() is null)
        {
            // Leaves before anything is subscribed, so OnDestroy must cope with both controllers
            // being null.
            Destroy();
            return;
        }
        currentDelay = IdleDelayFloor;
        var hub = GetComponent<PlayerController>();
        animationController = hub?.PlayerAnimationController;
        weaponManagementController = hub?.PlayerWeaponManagementController;
        if (weaponManagementController is not null) weaponManagementController.CurrentWeaponChanged += OnWeaponChanged;
        if (animationController is not null) animationController.OnThrowCompleted += OnThrowCompleted;
    }

    protected override void OnDestroy()
    {
        if (weaponManagementController is not null) weaponManagementController.CurrentWeaponChanged -= OnWeaponChanged;
        if (animationController is not null) animationController.OnThrowCompleted -= OnThrowCompleted;
    }

    void OnWeaponChanged(WeaponController? weapon)
    {
        if (weapon is null) return;
        shootingDelay = weapon.FireRateDelayBeforeFiring;
        // Replaces whatever the previous weapon still had to wait, so a switch cuts a long delay
        // to 0.1 s.
        currentDelay = FirstShotAfterSwitch;
        animationController?.KillSlash();
    }

    WeaponController? WeaponInHand => weaponManagementController?.CurrentWeapon is { Active: true } w && w.IsAlive ? w : null;

    /// <summary>
    /// A dead target counts as none, though CurrentTarget keeps it until the next SetTarget.
    /// </summary>
    ITargetableEnemy? LiveTarget => CurrentTarget is { IsAlive: true } t ? t : null;

    protected override void Update()
    {
        if (WeaponInHand is not { CanWeaponFire: true } weapon) return;
        if (LiveTarget is not { } target)
        {
            // Without a target the delay drains no lower than the floor: 1 s left falls to 0.25 s
            // and stays there, so the next target still waits that long. A delay already below the
            // floor is left alone.
            if (currentDelay > IdleDelayFloor) currentDelay = MathF.Max(IdleDelayFloor, currentDelay - Time.DeltaTime);
            return;
        }
        if (currentDelay > 0)
        {
            currentDelay -= Time.DeltaTime;
            return;
        }
        Fire(weapon, target);
        // Adding, rather than assigning, carries the overshoot into the next wait: at -0.01 with a
        // 0.5 s delay, 0.49 s remain.
        currentDelay += shootingDelay;
    }

    void Fire(WeaponController weapon, ITargetableEnemy target)
    {
        // Without an animation controller the aim counts as ready. Throws and melee swings ignore
        // this value.
        var aimed = animationController?.IsFullyAiming ?? true;
        switch (weapon.Position)
        {
            case ScriptableWeapon.WeaponPosition.Thrown:
                animationController?.ThrowWeapon();
                break;
            case ScriptableWeapon.WeaponPosition.GrenadeLauncher:
                if (!aimed) break;
                animationController?.FireRecoil(Recoil);
                weapon.ShootThis(LeadTarget(target, target.Transform.Position.Y, LobLeadTime));
                DoTriggerZombies();
                break;
            case ScriptableWeapon.WeaponPosition.Melee:
                animationController?.DoMelee();
                weapon.ShootThis(target.Transform.Position);
                DoTriggerZombies();
                break;
            default:
                if (!aimed) break;
                var aimY = target.BulletTargetTransform.Position.Y;
                if (weapon.IsChanneled)
                {
                    // A lead time of 0 makes the step 0, so a channeled weapon follows the enemy's
                    // present place.
                    weapon.ShootThis(LeadTarget(target, aimY, 0));
                }
                else
                {
                    animationController?.FireRecoil(Recoil);
                    var flat = MathX.Flat(target.BulletTargetTransform.Position - Transform.Position).Length();
                    // Leads by half the flight time: 10 units at speed 20 take 0.5 s, giving 0.25
                    // s. The speed check avoids dividing by zero.
                    var t = weapon.BulletSpeed > 0 ? flat / weapon.BulletSpeed * 0.5f : 0f;
                    weapon.ShootThis(LeadTarget(target, aimY, t));
                }
                DoTriggerZombies();
                break;
        }
    }

    void OnThrowCompleted()
    {
        // Weapon and target are looked up again because either may have changed since the throw
        // began; the shot goes to the target held now.
        if (WeaponInHand is not { } weapon || LiveTarget is not { } target) return;
        if (weapon.Position != ScriptableWeapon.WeaponPosition.Thrown)
        {
            Log.Error(ThrowGunError);
            return;
        }
        weapon.ShootThis(LeadTarget(target, target.Transform.Position.Y, LobLeadTime));
    }

    /// <summary>Where to shoot so a moving enemy walks into the shot after <paramref name="time"/> seconds.</summary>
    public Vector3 LeadTarget(ITargetableEnemy enemy, float y, float time)
    {
        var aim = enemy.BulletTargetTransform.Position;
        // An enemy without navigation is not led, and its aim point keeps its own height, whatever
        // y was asked for.
        if (enemy.Navigation is not { } nav) return aim;
        var here = Transform.Position;
        var enemyPosition = enemy.Transform.Position;
        var d = Vector3.Distance(here, enemyPosition);
        var step = nav.Speed * time;

        // A distant chaser is led along the path it already follows, or straight at the player
        // when that path has under two corners. At speed 4 and 0.5 s the step is 2 units.
        if (nav.HasPath && d > 6 && nav.State == EnemyState.Chasing)
        {
            var point = nav.PathCorners.Count < 2
                ? MathX.MoveTowards(enemyPosition, here, step)
                : MathX.MoveTowards(nav.AgentPosition, nav.PathCorners[1], step);
            return point with { Y = y };
        }
        // The distance tests come first and spare the sight check. Enemies that pass are led along
        // a fresh path to the player, as if already coming.
        if (d < 2 || d > 15 || !IsZombieTriggerable(enemy)) return aim with { Y = y };
        var path = nav.CalculatePath(here);
        if (path is null || path.Count < 2) return aim with { Y = y };
        return MathX.MoveTowards(nav.AgentPosition, path[1], step) with { Y = y };
    }

    /// <summary>Within the wake radius, with no sight wall on the horizontal line to its aim point.</summary>
    public bool IsZombieTriggerable(ITargetableEnemy enemy)
    {
        var aim = enemy.BulletTargetTransform.Position;
        if (Vector3.Distance(Transform.Position, enemy.Transform.Position) > WakeRadius) return false;
        var from = Transform.Position with { Y = aim.Y };
        return !CombatPhysics.Current.Blocked(from, aim, CombatPhysics.SightWallMask);
    }

    /// <summary>Wakes idle and pathing enemies nearby that see the player; at most every quarter second.</summary>
    public void DoTriggerZombies()
    {
        // The starting value of negative infinity lets the first call through.
        if (Time.GameTime < lastTriggerTime + WakeInterval) return;
        lastTriggerTime = Time.GameTime;
        GameLinks.Current.EnemiesNear(Transform.Position, WakeRadius, heard);
        foreach (var enemy in heard)
        {
            if (!enemy.IsAlive || enemy.Navigation is not { } nav) continue;
            var aim = enemy.BulletTargetTransform.Position;
            // The line runs level at the aim point's height, so the player's own height does not
            // matter.
            if (CombatPhysics.Current.Blocked(Transform.Position with { Y = aim.Y }, aim, CombatPhysics.SightWallMask)) continue;
            if (nav.State is EnemyState.Idle or EnemyState.Pathing) nav.WakeToChase();
        }
        // Emptied after use so the shared list holds no enemies between shots.
        heard.Clear();
    }

    /// <summary>The enemies in earshot of the last shot, reused from shot to shot.</summary>
    readonly List<ITargetableEnemy> heard = new();
}
