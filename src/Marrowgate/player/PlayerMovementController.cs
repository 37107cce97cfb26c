using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Managers;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player;

/// <summary>
/// Moves the survivor's body: eases the speed towards the joystick's strength, turns towards the heading (or the
/// locked target) and drives the body by velocity changes every physics step. Owns the movement blockers, the
/// decaying push of hits, timed speed multipliers, extra gravity, the water exit hop, the dash and the camera lead.
/// </summary>
public class PlayerMovementController : Component, ICollisionEnterHandler, ICollisionStayHandler
{
    /// <summary>A timed speed bonus; the same giver only extends its end time.</summary>
    public sealed class MovementMultiplier(float endTime, float multiplier, int duplicatePreventionHash)
    {
        public float EndTime = endTime;
        public float Multiplier = multiplier;
        public int DuplicatePreventionHash = duplicatePreventionHash;
    }

    const float SpeedEaseRate = 8f;
    const float PushDecayRate = 8f;
    const float PushLinearDecay = 2f;
    const float GroundedGrace = 0.025f;
    const float FloorNormal = 0.25f;
    const float CameraLeadRate = 4f;

    public event Action<float>? OnDashTimerPercentChanged;
    public event Action<IDashDefinition?>? OnDashChanged;
    public event Action? OnFailedDash;
    public event Action<bool>? OnCanMoveStatusChanged;
    public event Action<Collider>? OnColliderHit;

    public float MaxMovementSpeed = 8f;
    public float MaxRotationSpeed = 4f;
    public Transform? Target;
    public float LastTimeGrounded;
    public bool Swimming;
    public bool Jumping;
    public float JumpTimer;
    public float MovementSpeedTarget;
    public float DashCooldownMax;
    public Vector3 CurrentMovement;
    public Rigidbody? rb;
    public Transform? cameraTargetTransform;
    public bool forceLowDashCooldown;

    readonly List<MovementMultiplier> allMovementMultipliers = new();
    readonly List<object> allMovementBlockers = new();
    readonly List<object> allMovementBlockersOnStop = new();
    PlayerAnimationController? animationController;
    PlayerHealthController? healthController;
    CapsuleCollider? body;
    PlayerWeaponManagementController? weaponManagementController;
    float currentMovementSpeed;
    float dashCooldown;
    Vector3 targetForward = Vector3.UnitZ;
    Vector3 currentPush;
    /// <summary>The vertical part of <see cref="currentPush"/> the body has already been given.</summary>
    float pushGivenUp;
    float currentMovementMultiplier;
    bool canMove = true;
    bool isDashing;
    Vector3 pointVector;
    IDashDefinition? dash;
    DashRun? dashRun;
    bool speedSet;
    DashInventoryManager? dashInventory;

    sealed class DashRun
    {
        public required object Owner;
        public required Vector3 Direction;
        public required float Power;
        public required float Timer;
        public required int Layer;
        public IDashEffect? Effect;
        public GameObject? EffectObject;
        public bool Started;
    }

    public float CurrentMovementSpeed
    {
        get => currentMovementSpeed;
        set => currentMovementSpeed = Math.Clamp(value, 0f, MaxMovementSpeed);
    }

    /// <summary>The dash charge, 0 to <see cref="DashCooldownMax"/>; a dash needs it full.</summary>
    public float DashCooldown
    {
        get => dashCooldown;
        set
        {
            dashCooldown = Math.Clamp(value, 0f, Math.Max(0f, DashCooldownMax));
            OnDashTimerPercentChanged?.Invoke(DashCooldownMax > 0 ? dashCooldown / DashCooldownMax : 1f);
        }
    }

    public Vector3 TargetForward => targetForward;
    public Vector3 CurrentPush => currentPush;
    public float CurrentMovementMultiplier => currentMovementMultiplier;
    public bool IsDashing => isDashing;
    public IDashDefinition? Dash => dash;

    /// <summary>The direction of the running dash, or none.</summary>
    public Vector3? DashDirection => dashRun?.Direction;
    public Vector3 PointVector => pointVector;

    public bool CanMove
    {
        get => canMove;
        private set
        {
            canMove = value;
            OnCanMoveStatusChanged?.Invoke(value);
        }
    }

    /// <summary>True while at least one movement blocker is registered.</summary>
    public bool IsStopped => allMovementBlockers.Count > 0;

    protected override void Awake() => rb ??= GetComponent<Rigidbody>();

    protected override void Start()
    {
        var hub = GetComponent<PlayerController>();
        animationController = hub?.PlayerAnimationController;
        healthController = hub?.PlayerHealthController;
        weaponManagementController = hub?.PlayerWeaponManagementController;
        if (cameraTargetTransform is not null)
        {
            cameraTargetTransform.SetParent(null);
            cameraTargetTransform.Position = Transform.Position;
            CameraControl.Instance?.SetFollowerTransform(cameraTargetTransform);
        }
        if (!speedSet) MaxMovementSpeed = TopSpeed(MaxMovementSpeed, (float)GameLinks.Current.ArmorStat(ArmorStat.Stat.RunSpeed, 1), (float)GameLinks.Current.MovementSpeedMultiplier());
        speedSet = true;
        SetEquippedDash(GameLinks.Current.EquippedDash());
        dashInventory = DashInventoryManager.Instance;
        if (dashInventory is not null) dashInventory.OnEquippedDashChanged += FollowEquippedDash;
        if (rb is not null && allMovementBlockers.Count == 0) MakeDynamic();
    }

    /// <summary>The top speed from the authored base, the armour's run-speed stat and the remote multiplier, in single precision.</summary>
    public static float TopSpeed(float baseSpeed, float runSpeedStat, float multiplier) =>
        (MathF.Log(1f + (runSpeedStat - 1f)) + baseSpeed * multiplier + 1f) * 0.85f;

    /// <summary>A heading and a strength 0..1 from the joystick; at strength 0.1 or less the heading is kept.</summary>
    public void ChangeHeading(Vector3 direction, float strength)
    {
        if (strength > 0.1f && allMovementBlockers.Count == 0) targetForward = direction;
        if (strength <= 0)
        {
            foreach (var owner in allMovementBlockersOnStop.ToArray()) AddMovementBlocker(owner, false);
            allMovementBlockersOnStop.Clear();
        }
        SetCurrentMovementSpeed(strength);
    }

    /// <summary>The speed-target half of <see cref="ChangeHeading"/>.</summary>
    public void SetCurrentMovementSpeed(float strength)
    {
        currentMovementMultiplier = strength;
        MovementSpeedTarget = MaxMovementSpeed * strength;
    }

    public void AddMovementBlocker(object owner, bool onStopOnly)
    {
        if (onStopOnly && !MathX.Approximately(currentMovementSpeed, 0f))
        {
            if (!allMovementBlockersOnStop.Contains(owner)) allMovementBlockersOnStop.Add(owner);
            return;
        }
        if (allMovementBlockers.Count == 0)
        {
            CanMove = false;
            if (rb is not null)
            {
                rb.IsKinematic = true;
                rb.CollisionDetection = CollisionDetectionMode.Discrete;
                rb.Interpolation = RigidbodyInterpolation.None;
            }
        }
        if (!allMovementBlockers.Contains(owner)) allMovementBlockers.Add(owner);
    }

    public void RemoveMovementBlocker(object owner)
    {
        allMovementBlockers.Remove(owner);
        allMovementBlockersOnStop.Remove(owner);
        if (allMovementBlockers.Count > 0) return;
        MakeDynamic();
        CanMove = true;
    }

    void MakeDynamic()
    {
        if (rb is null) return;
        rb.IsKinematic = false;
        rb.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
    }

    public void PushThis(Vector3 push) => currentPush += push;

    /// <summary>Replaces the vertical velocity by an upward speed.</summary>
    public void AddJump(float upwardSpeed)
    {
        if (rb is null) return;
        rb.AddForce(new Vector3(0, -rb.Velocity.Y, 0), ForceMode.VelocityChange);
        rb.AddForce(new Vector3(0, upwardSpeed, 0), ForceMode.VelocityChange);
    }

    /// <summary>Carries the body by an offset (a moving platform under it).</summary>
    public void AddMovement(Vector3 offset)
    {
        if (rb is not null) rb.MovePosition(rb.Position + offset);
        else Transform.Position += offset;
    }

    public void AddMovementMultiplier(float multiplier, float endTime, int duplicatePreventionHash)
    {
        foreach (var entry in allMovementMultipliers)
        {
            if (entry.DuplicatePreventionHash != duplicatePreventionHash) continue;
            entry.EndTime = endTime;
            return;
        }
        allMovementMultipliers.Add(new MovementMultiplier(endTime, multiplier, duplicatePreventionHash));
    }

    /// <summary>1 plus the running multipliers; ended ones are dropped.</summary>
    public float GetMovementMultiplier()
    {
        var now = Time.GameTime;
        var sum = 0f;
        for (var i = allMovementMultipliers.Count - 1; i >= 0; i--)
        {
            if (allMovementMultipliers[i].EndTime <= now) allMovementMultipliers.RemoveAt(i);
            else sum += allMovementMultipliers[i].Multiplier;
        }
        return 1f + sum;
    }

    void FollowEquippedDash(ScriptableDash _) => SetEquippedDash(GameLinks.Current.EquippedDash());

    protected override void OnDestroy()
    {
        if (dashInventory is not null) dashInventory.OnEquippedDashChanged -= FollowEquippedDash;
    }

    public void SetEquippedDash(IDashDefinition? equipped)
    {
        dash = equipped;
        if (equipped is not null)
        {
            DashCooldownMax = equipped.GetCurrentCooldown();
            DashCooldown = Math.Max(0f, DashCooldownMax);
        }
        if (forceLowDashCooldown)
        {
            DashCooldownMax = 0.5f;
            DashCooldown = 0.5f;
            OnDashTimerPercentChanged?.Invoke(1f);
        }
        OnDashTimerPercentChanged?.Invoke(1f);
        OnDashChanged?.Invoke(equipped);
    }

    /// <summary>A flick's request to dash; the dash needs a full charge and a free, vulnerable player.</summary>
    public void TryDash(Vector3 direction, float power)
    {
        if (dash is null || !canMove) return;
        if (healthController is { IsImmune: true } && GameLinks.Current.Level() is not null) return;
        if (isDashing || dashCooldown != DashCooldownMax)
        {
            OnFailedDash?.Invoke();
            return;
        }
        DashCooldown = 0;
        isDashing = true;
        dashRun = new DashRun
        {
            Owner = new object(),
            Direction = direction.Length() > 1e-5f ? Vector3.Normalize(direction) : Vector3.Zero,
            Power = power,
            Timer = dash.Range / 10f,
            Layer = GameObject.Layer,
        };
    }

    void BeginDash(DashRun run)
    {
        run.Started = true;
        weaponManagementController?.AddWeaponBlocker(run.Owner);
        healthController?.AddInvincibilityBlocker(run.Owner, false);
        AddMovementBlocker(run.Owner, false);
        if (dash?.DashPrefab is { } prefab)
        {
            run.EffectObject = GameObject.Instantiate(prefab, Transform);
            run.EffectObject.Transform.LocalPosition = Vector3.Zero;
            run.EffectObject.Transform.LocalRotation = Quaternion.Identity;
            run.Effect = run.EffectObject.GetComponent<IDashEffect>();
            if (dash is DashDefinition definition && run.EffectObject.GetComponent<BaseDashController>() is { } effect) effect.dash = definition.Source;
        }
        animationController?.SetDashString(dash?.AnimatorStateName ?? "Dash");
        GameObject.Layer = CombatPhysics.DashLayer;
        MakeDynamic();
    }

    void StepDash(DashRun run, float dt)
    {
        if (rb is null) return;
        rb.AddForce(-rb.Velocity, ForceMode.VelocityChange);
        rb.AddForce(run.Direction * run.Power * dt, ForceMode.VelocityChange);
        ChangeHeading(run.Direction, 1f);
        if (run.Direction != Vector3.Zero) rb.Rotation = MathX.LookRotation(run.Direction, Vector3.UnitY);
        run.Timer -= dt;
        var position = rb.Position;
        if (Physics.Raycast(position + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 10f, 1 << CombatPhysics.GroundLayer, QueryTriggerInteraction.Ignore))
        {
            var h = position.Y - hit.Point.Y;
            if (h < 1.5f) rb.Position = position - Vector3.UnitY * h;
        }
    }

    void EndDash(DashRun run)
    {
        GameObject.Layer = run.Layer;
        ChangeHeading(Transform.Forward, 0f);
        RemoveMovementBlocker(run.Owner);
        if (rb is not null) rb.AddForce(new Vector3(0, -rb.Velocity.Y, 0), ForceMode.VelocityChange);
        weaponManagementController?.RemoveWeaponBlocker(run.Owner);
        healthController?.RemoveInvincibilityBlocker(run.Owner);
        if (run.Effect is not null) run.Effect.DestroyThis();
        else run.EffectObject?.Destroy();
        isDashing = false;
        dashRun = null;
        animationController?.SetDashString("Idle");
    }

    protected override void Update()
    {
        currentMovementSpeed = Math.Clamp(
            currentMovementSpeed + (MovementSpeedTarget - currentMovementSpeed) * Math.Clamp(SpeedEaseRate * Time.DeltaTime, 0f, 1f),
            0f, MaxMovementSpeed);
    }

    protected override void FixedUpdate()
    {
        if (rb is null) return;
        var dt = Time.FixedDeltaTime;
        rb.AngularVelocity = Vector3.Zero;

        if (dashRun is { } run)
        {
            // The dash starts on the physics step after the flick.
            if (!run.Started) BeginDash(run);
            else if (run.Timer > 0) StepDash(run, dt);
            else EndDash(run);
            return;
        }

        var velocity = rb.Velocity;
        rb.AddForce(new Vector3(-velocity.X, 0, -velocity.Z), ForceMode.VelocityChange);

        var pushed = currentPush;
        if (currentPush != Vector3.Zero)
        {
            // The horizontal velocity was cancelled above, so the push's horizontal part is given again every step;
            // the body keeps its vertical velocity from step to step, so the vertical part is given once, as it comes.
            // Given every step it added up: a bite taken on a zombie's head sent the survivor 200 m up.
            rb.AddForce(currentPush with { Y = currentPush.Y - pushGivenUp }, ForceMode.VelocityChange);
            currentPush = DecayPush(currentPush, dt);
            pushGivenUp = currentPush.Y;
        }

        if (allMovementBlockers.Count > 0) currentMovementSpeed = 0;
        var f = MaxMovementSpeed > 0 ? currentMovementSpeed / MaxMovementSpeed : 0f;
        Turn(f, dt);

        var s = currentMovementSpeed * GetMovementMultiplier();
        CurrentMovement = (targetForward.Length() > 1e-5f ? Vector3.Normalize(targetForward) : Vector3.Zero) * s;
        rb.AddForce(CurrentMovement, ForceMode.VelocityChange);
        var sideways = new Vector3(pushed.X + CurrentMovement.X, 0f, pushed.Z + CurrentMovement.Z);
        rb.AddForce(StopAtWalls(sideways, dt) - sideways, ForceMode.VelocityChange);

        ExtraGravity(dt);
        if (Swimming) WaterExitProbe();
    }

    /// <summary>The push after one step: mostly proportional decay, then a linear pull to exactly zero.</summary>
    public static Vector3 DecayPush(Vector3 push, float dt)
    {
        push *= 1f - Math.Clamp(PushDecayRate * dt, 0f, 1f);
        return MathX.MoveTowards(push, Vector3.Zero, PushLinearDecay * dt);
    }

    void Turn(float f, float dt)
    {
        var current = rb!.Rotation;
        Quaternion wanted;
        if (Target.IsLive())
        {
            var toTarget = MathX.Flat(Target!.Position - rb.Position);
            wanted = Quaternion.Slerp(current, MathX.LookRotation(toTarget, Vector3.UnitY), Math.Clamp(dt * MaxRotationSpeed, 0f, 1f));
            var b = SignedAngle(toTarget.LengthSquared() > 1e-10f ? Vector3.Normalize(toTarget) : Vector3.UnitZ, Vector3.UnitZ);
            var v = targetForward.Length() > 1e-5f ? RotateAroundUp(Vector3.Normalize(targetForward), b) : Vector3.Zero;
            animationController?.SetMovement(f * v.X, f * v.Z);
        }
        else
        {
            var look = MathX.Flat(targetForward);
            wanted = look.LengthSquared() > 1e-10f
                ? Quaternion.Slerp(current, MathX.LookRotation(look, Vector3.UnitY), Math.Clamp(dt * MaxRotationSpeed * currentMovementMultiplier, 0f, 1f))
                : current;
            animationController?.SetMovement(0f, f);
        }
        var a = SignedAngle(Vector3.Transform(Vector3.UnitZ, current), Vector3.Transform(Vector3.UnitZ, wanted));
        // The angle in degrees is used as the step's spin in radians per second: about one step to the wanted facing.
        rb.AngularVelocity = new Vector3(0, a, 0);
    }

    /// <summary>Signed degrees about world up from one direction to another (positive turns +z towards +x).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to)
    {
        var a = MathX.Flat(from);
        var b = MathX.Flat(to);
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f) return 0f;
        var angle = MathX.Angle(a, b);
        var cross = a.Z * b.X - a.X * b.Z;
        return cross < 0 ? -angle : angle;
    }

    static Vector3 RotateAroundUp(Vector3 v, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad));

    void ExtraGravity(float dt)
    {
        var gravity = Physics.Gravity;
        if (Jumping && (rb!.Velocity.Y < 0 || CurrentMovement.Length() < 0.5f))
        {
            JumpTimer += dt;
            var g = 3f * JumpTimer < 1f ? 3f : MathF.Min(3f * JumpTimer, 3f) + 2f;
            rb.AddForce(gravity * g, ForceMode.Acceleration);
        }
        else if (Time.GameTime - LastTimeGrounded > GroundedGrace)
        {
            rb!.AddForce(gravity * (Jumping ? 3f : 2f), ForceMode.Acceleration);
        }
    }

    void WaterExitProbe()
    {
        var origin = Transform.Position + Transform.Forward * 1.25f + Vector3.UnitY * 8f;
        if (!Physics.Raycast(origin, -Vector3.UnitY, 7.8f, 1 << CombatPhysics.GroundLayer, QueryTriggerInteraction.Ignore)) return;
        rb!.AddForce(Vector3.UnitY * 10f, ForceMode.VelocityChange);
        Swimming = false;
        animationController?.LeaveWater();
    }

    public void OnCollisionEnter(Collision collision)
    {
        NoteGround(collision);
        KeepOutOf(collision.Collider);
        OnColliderHit?.Invoke(collision.Collider);
    }

    public void OnCollisionStay(Collision collision)
    {
        NoteGround(collision);
        KeepOutOf(collision.Collider);
    }

    /// <summary>
    /// The sideways speed cut so the step ends at the first wall ahead: a hard hit's push is faster than the body
    /// is thick, and the solver alone would let it through.
    /// </summary>
    Vector3 StopAtWalls(Vector3 velocity, float dt)
    {
        if (rb is null || (body ??= GetComponent<CapsuleCollider>()) is not { } capsule) return velocity;
        var skin = capsule.Radius * 0.1f;
        // In a corner the second wall is only seen once the speed into the first is gone.
        for (var wall = 0; wall < 3; wall++)
        {
            var speed = velocity.Length();
            if (speed * dt < 1e-4f) break;
            var direction = velocity / speed;
            if (!Physics.SphereCast(rb.Position + capsule.Center, capsule.Radius - skin, direction, out var hit, speed * dt + skin,
                    CombatPhysics.SightWallMask, QueryTriggerInteraction.Ignore)) break;
            var normal = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
            if (normal.LengthSquared() < 1e-6f) break;
            normal = Vector3.Normalize(normal);
            var into = -Vector3.Dot(velocity, normal);
            var allowed = Math.Max(0f, hit.Distance - skin) * -Vector3.Dot(direction, normal) / dt;
            if (into <= allowed) break;
            velocity += normal * (into - allowed);
        }
        return velocity;
    }

    /// <summary>
    /// Fixed geometry wins over the crowd: zombies are moved by their navigation, so with the survivor between them
    /// and a wall the solver can only split the overlap and the body sinks into the wall. After each step the body
    /// is set back sideways out of any fixed box its capsule reaches into (at its feet and at its middle).
    /// </summary>
    void KeepOutOf(Collider other)
    {
        if (rb is null || rb.IsKinematic || other is not BoxCollider { IsTrigger: false, AttachedRigidbody: null } box) return;
        if ((body ??= GetComponent<CapsuleCollider>()) is not { } capsule) return;
        var radius = capsule.Radius;
        var position = rb.Position;
        var feet = position + capsule.Center + new Vector3(0f, radius - capsule.Height / 2f, 0f);
        var push = OutOfBox(box, feet, radius);
        push += OutOfBox(box, position + capsule.Center + push, radius);
        if (push != Vector3.Zero) rb.Position = position + push;
    }

    /// <summary>
    /// The shortest sideways move (in the box's own frame) that leaves a circle of the radius round the point
    /// outside the box; zero when the point is above or below the box or the circle is already clear of it.
    /// </summary>
    static Vector3 OutOfBox(BoxCollider box, Vector3 point, float radius)
    {
        var t = box.Transform;
        var scale = t.LossyScale;
        var half = Vector3.Abs(box.Size * scale) / 2f;
        var local = Vector3.Transform(point - t.Position, Quaternion.Inverse(t.Rotation)) - box.Center * scale;
        if (MathF.Abs(local.Y) > half.Y) return Vector3.Zero;
        var offX = MathF.Abs(local.X) - half.X;
        var offZ = MathF.Abs(local.Z) - half.Z;
        Vector3 move;
        if (offX <= 0f && offZ <= 0f)
        {
            // Inside: out through the nearer side.
            move = offX > offZ
                ? new Vector3(MathF.CopySign(radius - offX, local.X), 0f, 0f)
                : new Vector3(0f, 0f, MathF.CopySign(radius - offZ, local.Z));
        }
        else
        {
            var away = new Vector3(local.X - Math.Clamp(local.X, -half.X, half.X), 0f, local.Z - Math.Clamp(local.Z, -half.Z, half.Z));
            var distance = away.Length();
            if (distance >= radius) return Vector3.Zero;
            move = away / distance * (radius - distance);
        }
        return Vector3.Transform(move, t.Rotation);
    }

    void NoteGround(Collision collision)
    {
        foreach (var contact in collision.Contacts)
        {
            if (contact.Normal.Y <= FloorNormal) continue;
            LastTimeGrounded = Time.GameTime;
            return;
        }
    }

    protected override void LateUpdate()
    {
        if (dash is not null) DashCooldown = MathX.MoveTowards(dashCooldown, DashCooldownMax, Time.DeltaTime);
        var rate = MaxMovementSpeed > 0 ? Math.Clamp(Time.DeltaTime * CameraLeadRate * currentMovementSpeed / MaxMovementSpeed, 0f, 1f) : 0f;
        pointVector += (Transform.Forward - pointVector) * rate;
        if (cameraTargetTransform is not null) cameraTargetTransform.Position = Transform.Position + pointVector;
    }
}
