/*
 * Carries a bomb from throw to blast. DoFire starts a tweened jump whose end either explodes the
 * bomb or asks for a roll; the roll begins in the next physics step and explodes after
 * timerAfterLanding. Meanwhile Update feeds the countdown to the explosion indicator. All these
 * ways end in ExplodeThis, which spawns the blast, hands it the stored damage, wakes nearby
 * enemies and destroys the bomb.
 */
using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Player;

/// <summary>
/// A thrown bomb: it flies an arc to the target point in a fixed time whatever the distance, optionally rolls on
/// for a while, and explodes there, waking the enemies around it. Survivors and enemy throwers throw the same bomb.
/// </summary>
public class ThrowableBombController : ProjectileController
{
    public const float WakeRadius = 12f;
    public const float IndicatorGrowTime = 0.25f;

    public float projectileHeight = 3f;
    /// <summary>
    /// The flight time in seconds, not a velocity: a larger value makes a slower throw, and 3 gives
    /// a TravelSpeed of about 0.33.
    /// </summary>
    public float speed = 3f;
    public float groundOffset = 0.5f;
    public AnimationCurve? throwCurve;
    public bool isBigExplosion;
    public GameObject? trailSystem;
    public GameObject? explosionPrefab;
    public float explodeRadius = 3f;
    public bool doRollOnLanding;
    public bool doFaceDirection;
    public float timerAfterLanding;
    public ExplosionIndicator? explosionIndicatorAnimator;
    public EventReference explosionSoundEventReference;
    public WeaponController? weapon;
    public GameObject? indicatorObject;
    public bool thrown;
    public float totalTimer;
    public float currentTimer;
    public Vector3 rollOutDirection;
    public Vector3 currentPosition;

    bool rollPending;
    bool exploded;

    public override bool IsThrownBomb => true;
    public float TravelSpeed => 1f / speed;
    public GameObject? ExplosionPrefab => explosionPrefab;

    protected override void DoFire(Vector3 targetPosition, float randomness, WeaponController? firingWeapon, int multiShotArcIndex, int multiShotArcIndexMax)
    {
        var body = GetComponent<Rigidbody>();
        // The tween moves the bomb during flight, so physics must not; FixedUpdate hands the body
        // back for the roll.
        if (body is not null) body.IsKinematic = true;
        currentPosition = Transform.Position;
        weapon = firingWeapon;
        // Not normalised, so a longer throw rolls faster: from (0, 1, 0) to (4, 0, 3) with a
        // groundOffset of 0.5 it is (4, 0.5, 3).
        rollOutDirection = new Vector3(targetPosition.X - currentPosition.X, groundOffset, targetPosition.Z - currentPosition.Z);
        if (explosionIndicatorAnimator is not null) explosionIndicatorAnimator.groundHeight = targetPosition.Y;
        var jump = Transform.DoJump(targetPosition, projectileHeight, 1, speed);
        if (throwCurve is not null) jump.SetEase(throwCurve);
        else jump.SetEase(Ease.Linear);
        jump.OnStart(() =>
        {
            totalTimer = timerAfterLanding + speed;
            thrown = true;
            currentTimer = totalTimer;
        });
        if (doFaceDirection) jump.OnUpdate(FaceTravel);
        jump.OnComplete(() =>
        {
            // The bomb may have been destroyed before the jump completes.
            if (!IsAlive) return;
            if (doRollOnLanding) RollOut();
            else ExplodeThis();
        });
    }

    void FaceTravel()
    {
        var now = Transform.Position;
        // A step shorter than 0.0001 units has no usable direction, and normalising a zero vector
        // would give NaN; the old facing is kept.
        if ((now - currentPosition).LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(now - currentPosition), Vector3.UnitY);
        currentPosition = now;
    }

    /// <summary>The landing marker on the ground, grown to the blast's size (enemy throwers show it before they throw).</summary>
    public void SpawnIndicator(Vector3 position)
    {
        var template = GameObjectReferenceManager.Instance?.GroundIndicatorPrefab ?? EffectTemplates.GroundIndicator();
        // The marker has no parent, so it stays on the ground while the bomb flies, and
        // ExplodeThis has to destroy it.
        indicatorObject = GameObject.Instantiate(template, position + new Vector3(0f, 0.01f, 0f), Quaternion.Identity);
        indicatorObject.Transform.LocalScale = Vector3.Zero;
        indicatorObject.Transform.DoScale(explodeRadius, IndicatorGrowTime);
    }

    /// <summary>After landing: rolls on with the throw's push and explodes when its time is up.</summary>
    public void RollOut() => rollPending = true;

    protected override void FixedUpdate()
    {
        if (!rollPending) return;
        // Cleared at once so that the push and the countdown to the blast happen a single time per
        // landing.
        rollPending = false;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            // Cancels what motion the body has left, so the roll starts with exactly
            // rollOutDirection; VelocityChange ignores mass.
            body.AddForce(-body.Velocity, ForceMode.VelocityChange);
            body.AddTorque(-body.AngularVelocity, ForceMode.VelocityChange);
            body.AddForce(rollOutDirection, ForceMode.VelocityChange);
        }
        ExplodeLater();
    }

    async void ExplodeLater()
    {
        await Wait.Seconds(timerAfterLanding, this);
        ExplodeThis();
    }

    protected override void Update()
    {
        if (!thrown || explosionIndicatorAnimator is null) return;
        currentTimer -= Time.DeltaTime;
        // Rises from 0 at the throw to 1 at the blast. With a flight of 3 and a timerAfterLanding
        // of 1 the total is 4, so landing reads 0.75. A zero total counts as finished, which
        // avoids dividing by it.
        explosionIndicatorAnimator.Evaluation = totalTimer > 0 ? 1f - currentTimer / totalTimer : 1f;
    }

    public virtual void ExplodeThis()
    {
        // The blast can be asked for more than once, by the jump, the roll's wait or an outside
        // caller; only the first call counts.
        if (exploded) return;
        exploded = true;
        var at = Transform.Position;
        if (explosionPrefab is not null)
        {
            var blast = GameObject.Instantiate(explosionPrefab, at, Quaternion.Identity);
            if (blast.GetComponent<ExplosionController>() is { } explosion)
            {
                explosion.Initialize(Damage, IsCrit, weapon);
                // The bomb's own size replaces any enlargement the blast gave itself when it woke.
                blast.Transform.LocalScale = new Vector3(explodeRadius);
            }
            // The trap hurts repeatedly, so it gets a share of the damage: 100 over a lifetime of
            // 2 seconds gives 5.
            if (blast.GetComponent<ShockTrapController>() is { } trap)
                trap.SetDamage(trap.Lifetime > 0 ? Damage / trap.Lifetime * 0.1 : Damage, 0, weapon);
        }
        if (!explosionSoundEventReference.IsNull) Audio.PlayOneShot(explosionSoundEventReference, at);
        if (ZombieManager.Instance is { } registry)
            foreach (var enemy in registry.GetZombiesInRadius(at, WakeRadius, false))
                enemy.ZombieStateManager?.WakeToChase();
        if (indicatorObject.IsLive()) indicatorObject!.Destroy();
        CombatFeedback.CameraHit(isBigExplosion);
        if (trailSystem.IsLive())
        {
            // Taken off the bomb first, or the trail would vanish with it below.
            trailSystem!.Transform.SetParent(null);
            trailSystem.GetComponent<ArcTrail>()?.Release();
        }
        GameObject.Destroy();
    }
}
