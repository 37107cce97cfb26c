/*
 * Steers the saucer from three sources that meet in Update. FixedUpdate probes the ground and
 * writes the hover height to currentY, the health event sets isEngaged, and goneTimer then decides
 * when fighting turns into leaving. Update moves towards a point near the survivor and fires, or,
 * once isGone is set, only climbs until it destroys the object. Being killed takes another way out
 * through Died, which also releases the wreck effect.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// The flying saucer: it hovers over the ground, harmless until first hit; then it keeps its distance from the
/// survivor and fires every 2 s, and 15 s after that first hit it rises out of the level and is gone at 17 s.
/// </summary>
public sealed class UFOController : TargetableEnemyController
{
    public const float EngagedSeconds = 15f;
    /// <summary>
    /// Counted from the same start as EngagedSeconds, so the climb lasts about 2 seconds, some 40
    /// units at RiseSpeed.
    /// </summary>
    public const float GoneSeconds = 17f;
    public const float ShotInterval = 2f;
    public const double ShotDamage = 25;
    public const float RiseSpeed = 20f;
    public const float ProbeHeight = 25f;
    /// <summary>
    /// A mask with a single bit: the probe sees layer 3 alone.
    /// </summary>
    public const int GroundMask = 1 << 3;

    public float groundDistance = 5f;
    public float radiusCheck = 2.5f;
    public float targetDistancePlayer = 5f;
    public Animator? anim;
    public Transform? shootingTransform;
    public GameObject? projectilePrefab;
    public float rangedAccuracy01 = 0.8f;
    public GameObject? explodeObject;
    public EnemyHealthController? healthController;
    public readonly int flyRightHash = Animator.StringToHash("Fly Right");
    public readonly int flyForwardHash = Animator.StringToHash("Fly Forward");
    public bool isGone;
    public float goneTimer;
    /// <summary>
    /// The first shot comes after 1 second of engagement with a live survivor; later ones wait
    /// ShotInterval.
    /// </summary>
    public float shootTimer = 1f;
    public PlayerController? player;
    public bool isEngaged;
    public float currentY;

    public ZombieAnimationController? ZombieAnimationController { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // A controller assigned beforehand is kept; the inherited one only fills a gap.
        healthController ??= HealthController;
        // Starting from its own height, the saucer stays level until a probe finds ground.
        currentY = Transform.Position.Y;
        ZombieAnimationController = GetComponent<ZombieAnimationController>();
        if (healthController is { } health)
        {
            health.OnHealthChanged += HealthChanged;
            // Died destroys the object itself, after it has saved the wreck effect.
            health.ForceNoDestroy = true;
            health.ForcePickup = true;
            health.OnKilled += Died;
        }
    }

    protected override void OnDestroy()
    {
        if (healthController is { } health)
        {
            health.OnHealthChanged -= HealthChanged;
            health.OnKilled -= Died;
        }
        base.OnDestroy();
    }

    void HealthChanged(double value)
    {
        // A report of full health does not provoke it, and healing does not calm it, as nothing in
        // this class clears the flag.
        if (healthController is { } health && value < health.MaxHealth) isEngaged = true;
    }

    protected override void FixedUpdate()
    {
        // Casting from 25 above lets the probe find ground that lies level with the saucer or
        // higher. A miss keeps the last height; ground at 2 with groundDistance 5 gives 7.
        var from = Transform.Position + new Vector3(0f, ProbeHeight, 0f);
        if (Engine.Physics.Physics.SphereCast(from, radiusCheck, -Vector3.UnitY, out var hit, float.PositiveInfinity, GroundMask, QueryTriggerInteraction.Ignore))
            currentY = hit.Point.Y + groundDistance;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // The clock runs on while it leaves, so a saucer that has gone is removed (and no longer holds the exit).
        if (isEngaged || isGone) goneTimer += dt;
        if (isGone)
        {
            Transform.Position += new Vector3(0f, RiseSpeed * dt, 0f);
            if (anim is not null)
            {
                // Takes a share of the tilt away each frame, 16% at 0.02 s. The clamp stops a long
                // frame from overshooting zero.
                var share = Math.Clamp(8f * dt, 0f, 1f);
                anim.SetFloat(flyRightHash, anim.GetFloat(flyRightHash) * (1f - share));
                anim.SetFloat(flyForwardHash, anim.GetFloat(flyForwardHash) * (1f - share));
            }
            if (goneTimer > GoneSeconds) GameObject.Destroy();
            return;
        }

        var position = Transform.Position;
        var target = position;
        if (isEngaged)
        {
            // The rest of this frame still runs as usual, a due shot included; the climb starts
            // with the next Update.
            if (goneTimer > EngagedSeconds) isGone = true;
            // Finding the survivor uses up this frame: the saucer holds its place and the shot
            // timer waits.
            if (!player.IsLive()) player = PlayerController.Instance;
            else
            {
                var survivor = player!.Transform.Position;
                var away = position - survivor;
                away.Y = 0f;
                // Directly overhead there is no direction to normalize, so zero is used and the
                // target becomes the survivor's own spot.
                away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero;
                // Keeps the saucer on its present side: from 8 away it closes in to 5, from 2 away
                // it backs off to 5.
                target = survivor + away * targetDistancePlayer;
                shootTimer -= dt;
                if (shootTimer <= 0f)
                {
                    shootTimer = ShotInterval;
                    Fire(player);
                }
            }
        }
        var goal = new Vector3(target.X, currentY, target.Z);
        // Covers a share of the remaining way, 4% at 0.02 s, so it slows down on arrival. The
        // clamp keeps long frames from passing the goal.
        Transform.Position = Vector3.Lerp(position, goal, Math.Clamp(2f * dt, 0f, 1f));
        anim?.SetFloat(flyRightHash, Transform.Position.X - target.X);
        anim?.SetFloat(flyForwardHash, target.Z - Transform.Position.Z);
    }

    void Fire(PlayerController survivor)
    {
        if (projectilePrefab is null) return;
        var muzzle = shootingTransform.IsLive() ? shootingTransform! : Transform;
        var copy = GameObject.Instantiate(projectilePrefab, muzzle.Position, muzzle.Rotation);
        if (copy.GetComponent<ProjectileController>() is not { } projectile) return;
        // Accuracy is turned into its opposite: 0.8 is passed as 0.2.
        projectile.FireThis(survivor.Transform.Position, 1f - rangedAccuracy01, ShotDamage, false, null, -1, 1);
        if (projectile is ThrowableBombController bomb) bomb.SpawnIndicator(survivor.Transform.Position);
    }

    void Died(HealthController health)
    {
        if (explodeObject.IsLive())
        {
            // Must come before Destroy, which would otherwise take the effect away with its
            // parent.
            explodeObject!.Transform.SetParent(null);
            explodeObject.SetActive(true);
        }
        GameObject.Destroy();
    }
}
