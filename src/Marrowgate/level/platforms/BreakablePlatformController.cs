/*
 * Runs a breakable platform through three flags: isTriggered starts the countdown, isBroken ends
 * it for good, and IsSpawned is false while a copy waits and grows. Start records each piece's
 * resting pose, Update trembles the pieces around those poses while breakTime runs down, and
 * BreakThis lets them fall and destroys the platform. If it may respawn, BreakThis first clones
 * the platform, and the clone's RespawnThis brings it back. Travel between points is inherited
 * from MovingPlatformController.
 */
using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.Managers;
using Marrowgate.Utility;
using Marrowgate.Zombies;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A platform that trembles once the survivor stands on it and breaks into falling pieces after its break time;
/// it may grow back as a fresh copy after a delay, and the lava king breaks platforms on command.
/// </summary>
public sealed class BreakablePlatformController : MovingPlatformController
{
    public const float GrowSeconds = 0.5f;
    public const float PieceSpeed = 3f;

    public sealed class ItemPostion
    {
        public Rigidbody? Rigidbody;
        public Vector3 StartingPosition;
        public Quaternion StartingRotation = Quaternion.Identity;
    }

    public bool IsSpawned { get; set; } = true;
    public float breakTime = 2f;
    public List<Rigidbody> allBodies = new();
    public Collider? baseCollider;
    public EventReference triggeredReference;
    public EventReference brokenReference;
    public float wiggleAmount = 0.1f;
    public float wiggleRotationAmount = 5f;
    public bool breakOnPlayer = true;
    public bool stopBreakWhenStepOff;
    public bool buildUpBreakingEffect;
    /// <summary>
    /// Seconds the copy waits before growing; at zero or below, as by default, nothing grows back.
    /// </summary>
    public float respawnTime = -1f;
    public GameObject? navObstacle;
    /// <summary>
    /// Tremble strength from 0 to 1. It stays at 1 for a full tremble from the start, unless
    /// buildUpBreakingEffect makes Update derive it from the countdown.
    /// </summary>
    public float breakEffectBuildUp = 1f;
    public BreakablePlatformController? respawnPlatform;
    public bool isTriggered;
    public bool isBroken;
    public float maxBreakTime;
    public List<ItemPostion> allItems = new();

    protected override void Start()
    {
        base.Start();
        // The full time is kept because Update counts breakTime itself down; stepping off and
        // respawning both restore it from here.
        maxBreakTime = breakTime;
        if (stopBreakWhenStepOff) doUseTriggerStay = true;
        allItems = new();
        foreach (var body in allBodies)
        {
            if (!body.IsLive()) continue;
            allItems.Add(new ItemPostion { Rigidbody = body, StartingPosition = body.Transform.LocalPosition, StartingRotation = body.Transform.LocalRotation });
            // Kinematic pieces stay where the code puts them until BreakThis hands them to the
            // physics.
            body.IsKinematic = true;
        }
    }

    protected override void PlayerInZoneTrigger()
    {
        if (isTriggered || isBroken || !breakOnPlayer || !IsSpawned) return;
        isTriggered = true;
        if (!triggeredReference.IsNull) AudioManager.Instance?.PlayOneShot(triggeredReference, Transform.Position);
    }

    protected override void PlayerExitTrigger()
    {
        // Stepping off cancels the countdown only with stopBreakWhenStepOff; otherwise a triggered
        // platform goes on to break with nobody on it.
        if (!stopBreakWhenStepOff || !isTriggered || isBroken || !breakOnPlayer) return;
        isTriggered = false;
        breakTime = maxBreakTime;
        RestPieces();
    }

    void RestPieces()
    {
        foreach (var item in allItems)
        {
            if (!item.Rigidbody.IsLive()) continue;
            item.Rigidbody!.Transform.LocalPosition = item.StartingPosition;
            item.Rigidbody.Transform.LocalRotation = item.StartingRotation;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!isTriggered || isBroken) return;
        breakTime -= Time.DeltaTime;
        // With 0.5 of 2 seconds left this gives 1 - 0.25 = 0.75, so a wiggleAmount of 0.1 moves
        // pieces by at most 0.075.
        if (buildUpBreakingEffect) breakEffectBuildUp = 1f - Math.Clamp(breakTime / maxBreakTime, 0f, 1f);
        foreach (var item in allItems)
        {
            if (!item.Rigidbody.IsLive()) continue;
            var piece = item.Rigidbody!.Transform;
            // Each offset is added to the recorded pose, not to the current one, so the tremble
            // cannot make a piece drift away.
            piece.LocalPosition = item.StartingPosition + RandomPoint.InsideUnitSphere() * (wiggleAmount * breakEffectBuildUp);
            var axis = RandomPoint.OnUnitSphere();
            var degrees = wiggleRotationAmount * breakEffectBuildUp;
            piece.LocalRotation = item.StartingRotation * Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        }
        if (breakTime <= 0f) BreakThis(false);
    }

    /// <summary>Breaks the platform now; returns the copy that will grow back in its place, or none.</summary>
    public BreakablePlatformController? BreakThis(bool forceNoRespawn)
    {
        if (!IsSpawned)
        {
            // A copy that is still waiting or growing ignores an ordinary break, but a forced one
            // removes it so that it never appears.
            if (forceNoRespawn) GameObject.Destroy();
            return null;
        }
        if (isBroken) return null;
        BreakablePlatformController? copy = null;
        if (respawnTime > 0f && !forceNoRespawn)
        {
            // The copy starts at rest: pieces in their places, no countdown and no tremble carried over.
            RestPieces();
            isTriggered = false;
            // Cloning has to come before the collider is switched off and the pieces are detached
            // below, or the copy would lack both.
            var made = GameObject.Instantiate(GameObject, Transform.Position, Transform.Rotation, Transform.Parent);
            copy = made.GetComponent<BreakablePlatformController>();
            if (copy is not null)
            {
                // This platform's breakTime may already have run out, and the copy's Start takes
                // its own maxBreakTime from the value set here.
                copy.breakTime = maxBreakTime;
                copy.wiggleAmount = wiggleAmount;
                copy.wiggleRotationAmount = wiggleRotationAmount;
                copy.breakOnPlayer = breakOnPlayer;
                copy.respawnTime = respawnTime;
                copy.respawnPlatform = null;
                copy.isTriggered = false;
                copy.isBroken = false;
                copy.IsActive = false;
                copy.PlayerInZone = false;
                copy.breakEffectBuildUp = buildUpBreakingEffect ? 0f : 1f;
            }
            respawnPlatform = copy;
        }
        isTriggered = false;
        isBroken = true;
        if (baseCollider is not null) baseCollider.Enabled = false;
        if (!brokenReference.IsNull) AudioManager.Instance?.PlayOneShot(brokenReference, Transform.Position);

        var centre = Transform.Position;
        foreach (var item in allItems)
        {
            if (!item.Rigidbody.IsLive()) continue;
            var body = item.Rigidbody!;
            // Detached pieces outlive the platform, which is destroyed at the end of this method;
            // navObstacle is detached for the same reason.
            body.Transform.SetParent(null);
            body.IsKinematic = false;
            var despawn = body.GameObject.AddComponent<ZombieDelayDespawn>();
            despawn.Initialize([body], body.GameObject.GetComponents<Collider>());
            var outward = body.Transform.Position - centre;
            outward.Y = 0f;
            // Pieces are pushed level and away from the centre. One within about 0.0001 of it
            // horizontally gets no push, as normalizing a zero vector would give NaN.
            if (outward.LengthSquared() > 1e-8f) body.AddForce(Vector3.Normalize(outward) * PieceSpeed, ForceMode.VelocityChange);
            body.AddTorque(RandomPoint.InsideUnitSphere() * 3f, ForceMode.VelocityChange);
        }
        copy?.RespawnThis();
        if (navObstacle is not null)
        {
            navObstacle.SetActive(true);
            navObstacle.Transform.SetParent(null);
        }
        GameObject.Destroy();
        return copy;
    }

    /// <summary>This copy stays invisible for its respawn time, then grows back in half a second and can be stood on again.</summary>
    public async void RespawnThis()
    {
        // Everything up to the first await runs inside the caller, so the copy is already shrunk
        // and unbreakable when BreakThis goes on. The size must be read before the scale is
        // zeroed, since it is the target of the growth.
        IsSpawned = false;
        GameObject.SetActive(true);
        var size = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        try
        {
            await Wait.Seconds(Math.Max(0f, respawnTime), this);
            await Transform.DoScale(size, GrowSeconds);
        }
        catch (OperationCanceledException) { return; }
        // The flag is set last, so standing on the platform cannot trigger it before it is fully
        // grown.
        if (IsAlive) IsSpawned = true;
    }
}
