using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Player;

/// <summary>
/// The straight bullet: flies at its speed, hurts what it touches, and by its flags and charm pierces, bounces,
/// splits, penetrates or explodes. It never hits the same target twice.
/// </summary>
public class BulletController : ProjectileController, IPooledObject
{
    const float MaxAge = 5f;
    const float NearestBounceRadius = 15f;

    public bool PenetrateByDefault { get; set; }
    public GameObject? trail;
    public bool hasDOT;
    public bool explodeOnImpact;
    public bool penetrateWalls;
    public bool hitsPlayer;
    public float travelSpeed = 40f;
    public GameObject? explodePrefab;
    public float explodeRadius = 1f;
    public bool isBigExplosion;

    bool isDestroying;
    Vector3 forwardVector;
    WeaponController? weapon;
    Vector3 pointVector;
    float aliveTimer;
    double baseDamage;
    ScriptableCharm.BulletCharm currentCharm = ScriptableCharm.BulletCharm.None;
    readonly List<HealthController> avoidZombies = new();
    // What the last step touched and what stood between the muzzle and the survivor, reused from shot to shot.
    readonly List<(GameObject Object, bool IsTrigger)> touched = new();
    readonly List<GameObject> between = new();
    readonly List<ITargetableEnemy> near = new();

    public bool HasDOT => hasDOT;
    public bool ExplodeOnImpact => explodeOnImpact;
    public float TravelSpeed => travelSpeed;
    public bool IsDestroying => isDestroying;
    public Vector3 ForwardVector => forwardVector;
    public Vector3 PointVector => pointVector;
    public ScriptableCharm.BulletCharm CurrentCharm => currentCharm;
    public double BaseDamage => baseDamage;
    public WeaponController? Weapon => weapon;
    public IReadOnlyList<HealthController> AvoidZombies => avoidZombies;

    public void SetCharm(ScriptableCharm.BulletCharm charm) => currentCharm = charm;

    /// <summary>Handed out again by the pool: unfired, with the state of a new copy.</summary>
    public void OnObjectSpawn()
    {
        IsFired = false;
        Damage = 0;
        IsCrit = false;
        PenetrateByDefault = false;
        isDestroying = false;
        aliveTimer = 0;
        baseDamage = 0;
        forwardVector = pointVector = Vector3.Zero;
        weapon = null;
        currentCharm = ScriptableCharm.BulletCharm.None;
        avoidZombies.Clear();
        handedOutFrame = Time.FrameCount;
    }

    // A new copy takes its first step in the frame after it was made; a reused one waits for that frame too.
    int handedOutFrame = -1;

    protected override void DoFire(Vector3 targetPosition, float randomness, WeaponController? firingWeapon, int multiShotArcIndex, int multiShotArcIndexMax)
    {
        var p = Transform.Position;
        var t = targetPosition;
        if (!hitsPlayer && PlayerController.Instance is { } player)
        {
            var q = player.Transform.Position with { Y = p.Y };
            if (Vector3.Dot(t - p, t - q) < 0.75f)
            {
                var flat = MathX.Flat(t - q);
                var away = flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : MathX.Flat(player.Transform.Forward);
                t = new Vector3(q.X + 10 * away.X, t.Y, q.Z + 10 * away.Z);
            }
            CombatPhysics.Current.EnemiesBetween(p, q, between);
            foreach (var enemy in between) HandleContact(enemy, false);
            between.Clear();
            if (isDestroying) return;
        }

        var angle = SpreadAngle(randomness, multiShotArcIndex, multiShotArcIndexMax, CombatRandom.Range);
        var toTarget = t - p;
        var direction = toTarget.LengthSquared() > 1e-10f ? Vector3.Normalize(toTarget) : Transform.Forward;
        direction = RotateAroundUp(direction, angle);
        pointVector = forwardVector = direction;
        Transform.Rotation = MathX.LookRotation(direction, Vector3.UnitY);
        weapon = firingWeapon;
    }

    /// <summary>
    /// The spread in degrees about the vertical: a fan spreads evenly over ±45° × randomness with ±5° × randomness
    /// of jitter; a single projectile anywhere within ±45° × randomness.
    /// </summary>
    public static float SpreadAngle(float randomness, int index, int count, Func<float, float, float> range) =>
        count > 1
            ? randomness * 90f * (index / (float)count) - randomness * 45f + range(-5f * randomness, 5f * randomness)
            : range(-45f * randomness, 45f * randomness);

    public static Vector3 RotateAroundUp(Vector3 v, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad));

    // The bullet flies in frame steps, sweeping the stretch it covers, so it moves smoothly at any frame rate
    // and never tunnels through a thin target.
    protected override void Update()
    {
        if (handedOutFrame == Time.FrameCount) return;
        aliveTimer += Time.DeltaTime;
        if (aliveTimer > MaxAge)
        {
            Die(null, null);
            return;
        }
        if (!IsFired || isDestroying) return;
        var from = Transform.Position;
        var to = from + forwardVector * travelSpeed * Time.DeltaTime;
        Transform.Position = to;
        CombatPhysics.Current.Sweep(from, to, hitsPlayer, touched);
        foreach (var (other, isTrigger) in touched)
        {
            HandleContact(other, isTrigger);
            if (isDestroying) break;
        }
        touched.Clear();
    }

    /// <summary>What touching an object does: hurt an enemy (or the player, for an enemy's bullet), or stop at a wall.</summary>
    public void HandleContact(GameObject other, bool otherIsTrigger)
    {
        if (isDestroying || otherIsTrigger) return;
        if (hitsPlayer)
        {
            if (other.GetComponentInParent<PlayerController>() is { } player)
            {
                OnHit(other, player.PlayerHealthController);
                return;
            }
        }
        else if (other.GetComponentInParent<ITargetableEnemy>() is { } enemy)
        {
            if (enemy.Health is { Health: > 0 } health) OnHit(other, health);
            return;
        }
        if (!penetrateWalls) OnHit(other, null);
    }

    /// <summary>One hit, with the target's health or none for a wall.</summary>
    public virtual void OnHit(GameObject? hitObject, HealthController? healthController)
    {
        if (baseDamage == 0) baseDamage = Damage;
        if (healthController is null)
        {
            Die(hitObject, null);
            return;
        }
        if (avoidZombies.Contains(healthController))
        {
            FlyOn();
            return;
        }

        healthController.LastDamagerWeapon = weapon;
        // An enemy's own health is knocked back harder than the player or a horde's shared health.
        var enemyHealth = healthController.GetType() == typeof(Zombies.EnemyHealthController);
        var k = explodeOnImpact ? (enemyHealth ? 10f : 2f) : (enemyHealth ? 5f : 1f);
        healthController.HurtThis(explodeOnImpact ? -Damage * 0.5 : -Damage, Transform.Position, forwardVector * k,
            IsCrit ? HealthController.DamageType.Critical : HealthController.DamageType.Base, true);
        if (hasDOT) healthController.AddDOT(baseDamage * 0.2f, weapon, null);
        forwardVector.Y = 0;

        var pierced = false;
        if (PenetrateByDefault && Damage > 5)
        {
            Damage *= 0.75;
            Avoid(healthController);
            pierced = true;
        }

        switch (currentCharm)
        {
            case ScriptableCharm.BulletCharm.Splitter:
                Split(healthController);
                FlyOn();
                return;
            case ScriptableCharm.BulletCharm.Bouncy when Damage > 5:
                Damage *= PenetrateByDefault ? 0.5 : 0.35f;
                Avoid(healthController);
                Bounce(healthController);
                FlyOn();
                return;
            case ScriptableCharm.BulletCharm.Penetration when Damage > 5:
                Damage *= PenetrateByDefault ? 1.15f : 0.5;
                Avoid(healthController);
                FlyOn();
                return;
        }
        if (pierced) FlyOn();
        else Die(hitObject, healthController);
    }

    void Avoid(HealthController target)
    {
        if (!avoidZombies.Contains(target)) avoidZombies.Add(target);
    }

    void Split(HealthController target)
    {
        Damage *= 0.33f;
        currentCharm = ScriptableCharm.BulletCharm.None;
        forwardVector = RotateAroundUp(forwardVector, -30f);
        Transform.Rotation = MathX.LookRotation(forwardVector, Vector3.UnitY);
        Avoid(target);
        var copy = GameObject.Instantiate(this, Transform.Position, Transform.Rotation);
        copy.avoidZombies.Clear();
        copy.avoidZombies.Add(target);
        copy.currentCharm = ScriptableCharm.BulletCharm.None;
        copy.aliveTimer = 0;
        copy.baseDamage = 0;
        copy.isDestroying = false;
        copy.FireThis(Transform.Position + 5 * RotateAroundUp(forwardVector, 60f), 0, Damage, IsCrit, weapon, -1, -1);
        copy.PenetrateByDefault = PenetrateByDefault;
    }

    void Bounce(HealthController justHit)
    {
        var here = Transform.Position;
        ITargetableEnemy? nearest = null;
        var best = float.MaxValue;
        GameLinks.Current.EnemiesNear(here, NearestBounceRadius, near);
        foreach (var enemy in near)
        {
            if (!enemy.IsAlive || enemy.Health == justHit) continue;
            var d = Vector3.Distance(enemy.Transform.Position, here);
            if (d >= best) continue;
            best = d;
            nearest = enemy;
        }
        near.Clear();
        forwardVector = nearest is not null
            ? MathX.Flat(nearest.Transform.Position - here)
            : RotateAroundUp(forwardVector, CombatRandom.Range(-90f, 90f));
        if (forwardVector.LengthSquared() > 1e-10f) Transform.Rotation = MathX.LookRotation(forwardVector, Vector3.UnitY);
    }

    void FlyOn() => forwardVector = forwardVector.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(forwardVector);

    /// <summary>What a kind leaves behind where it died, before the bullet is gone (a dart stuck in a wall).</summary>
    protected virtual void LeaveBehind(GameObject? hitObject, HealthController? healthController) { }

    void Die(GameObject? hitObject, HealthController? healthController)
    {
        if (isDestroying) return;
        isDestroying = true;
        LeaveBehind(hitObject, healthController);
        if (trail is not null)
        {
            trail.Transform.SetParent(null);
            trail.Destroy();
        }
        ResourceManager.Release(GameObject);
        if (!explodeOnImpact) return;
        Managers.CameraControl.Instance?.PlayFeedback(isBigExplosion);
        if (explodePrefab is null) return;
        var explosion = GameObject.Instantiate(explodePrefab, Transform.Position, Quaternion.Identity);
        explosion.GetComponent<IAreaDamage>()?.Initialize(baseDamage * 0.5, IsCrit, weapon);
        explosion.Transform.LocalScale = new Vector3(explodeRadius);
    }
}
