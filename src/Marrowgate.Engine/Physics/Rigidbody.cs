using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Physics;

/// <summary>
/// A simulated body. The colliders on its object and below it (down to the next body) are its shapes.
/// Moving the transform teleports the body; after each fixed step the transform follows the body.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f, drag, angularDrag = 0.05f, maxAngularVelocity = 7f;
    bool isKinematic, useGravity = true, detectCollisions = true;
    RigidbodyConstraints constraints;
    CollisionDetectionMode collisionDetection;
    Vector3 pendingVelocity, pendingAngular;
    bool hooked;

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal bool PoseQueued;
    /// <summary>Waits in its world's queue of continuous bodies whose swept bounds are due.</summary>
    internal bool SweepQueued;
    internal bool HasMove, HasTurn, MovedThisStep;
    internal Vector3 MoveTarget;
    internal Quaternion TurnTarget = Quaternion.Identity;
    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;

    // A copy that has not woken yet still holds its original's references: it has no body of its own.
    Jitter2.Dynamics.RigidBody? Live => Awoken && Body is { Parked: false } body ? body.J : null;
    PhysicsWorld? LiveWorld => Awoken ? World : null;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) { Log.Error(PhysicsErrors.BadMass); return; }
            mass = value;
            if (Live is not null) World!.ApplyMass(Body!);
        }
    }

    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag { get => drag; set { drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; ApplyDamping(); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; ApplyDamping(); } }

    /// <summary>Spin is capped at this many radians per second when changed through this component.</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = float.IsFinite(value) ? MathF.Max(0f, value) : 7f; }

    /// <summary>Moved only by <see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform; pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Live is { } j)
            {
                j.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; }
                else World!.ApplyMass(Body!);
                World!.RefreshPairs(Body!);
                j.SetActivationState(true);
            }
        }
    }

    public bool UseGravity { get => useGravity; set { useGravity = value; if (Live is { } j) { j.AffectedByGravity = value; j.SetActivationState(true); } } }

    /// <summary>
    /// Switched off with its object (a pooled shell going back), it keeps its simulation body and shapes out of
    /// everyone's reach instead of giving them up, so switching it on again makes nothing new.
    /// </summary>
    public bool KeepsBodyWhileOff { get; set; }

    /// <summary>False: the body collides with nothing (queries and triggers still see its colliders).</summary>
    public bool DetectCollisions { get => detectCollisions; set { detectCollisions = value; Live?.ClearContactCache(); } }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Live is { } j) j.AllowedMotion = Axes(value);
        }
    }

    public RigidbodyInterpolation Interpolation { get; set; }

    public CollisionDetectionMode CollisionDetection
    {
        get => collisionDetection;
        set
        {
            collisionDetection = value;
            if (Live is { } j) j.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    public Vector3 Velocity
    {
        get => Live is { } j ? J.V(j.Velocity) : pendingVelocity;
        set
        {
            if (!PhysicsErrors.CheckVector(value)) return;
            value = MaskLinear(value);
            if (Live is { } j)
            {
                if (isKinematic) return;
                if (j.EnableCcd) { j.Data.Velocity = J.V(value); Swept(j, value); }
                else { j.Velocity = J.V(value); Wake(j); }
            }
            else pendingVelocity = value;
        }
    }

    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Live is { } j ? J.V(j.AngularVelocity) : pendingAngular;
        set
        {
            if (!PhysicsErrors.CheckVector(value)) return;
            value = CapSpin(MaskAngular(value));
            if (Live is { } j)
            {
                if (isKinematic) return;
                if (j.EnableCcd) { j.Data.AngularVelocity = J.V(value); Swept(j, value); }
                else { j.AngularVelocity = J.V(value); Wake(j); }
            }
            else pendingAngular = value;
        }
    }

    /// <summary>The body's pose in the simulation (the transform may show an interpolated pose).</summary>
    public Vector3 Position
    {
        get => Live is { } j ? J.V(j.Position) : Transform.Position;
        set
        {
            if (!PhysicsErrors.CheckPoint(value)) return;
            if (Live is { } j) { j.Position = J.V(value); Wake(j); }
            CurrentPosition = PreviousPosition = value;
            if (LiveWorld is { } w) w.WritePose(this, value, Rotation);
            else Transform.Position = value;
        }
    }

    public Quaternion Rotation
    {
        get => Live is { } j ? J.Q(j.Orientation) : Transform.Rotation;
        set
        {
            if (!PhysicsErrors.CheckRotation(value)) return;
            value = Quaternion.Normalize(value);
            if (Live is { } j) { j.Orientation = J.Q(value); Wake(j); }
            CurrentRotation = PreviousRotation = value;
            if (LiveWorld is { } w) w.WritePose(this, Position, value);
            else Transform.Rotation = value;
        }
    }

    /// <summary>The centre of mass is the body's origin.</summary>
    public Vector3 WorldCenterOfMass => Position;

    public bool IsSleeping => Live is { } j && !j.IsActive;
    public void WakeUp() { if (Live is { } j) j.SetActivationState(true); }
    public void Sleep() { if (Live is { } j) j.SetActivationState(false); }

    /// <summary>Pose between the last two fixed steps for drawing; the simulation pose without interpolation.</summary>
    public Vector3 InterpolatedPosition => Interpolation == RigidbodyInterpolation.Interpolate && LiveWorld is { } w
        ? Vector3.Lerp(PreviousPosition, CurrentPosition, w.System.InterpolationFraction) : Position;

    /// <summary>
    /// Moves the body to <paramref name="position"/> in the next fixed step. A kinematic body travels there and pushes
    /// what is in its way; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsErrors.CheckPoint(position)) return;
        if (isKinematic && Live is not null) { HasMove = true; MoveTarget = position; }
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!PhysicsErrors.CheckRotation(rotation)) return;
        rotation = Quaternion.Normalize(rotation);
        if (isKinematic && Live is not null) { HasTurn = true; TurnTarget = rotation; }
        else Rotation = rotation;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsErrors.CheckVector(force) || isKinematic) return;
        var dv = mode switch
        {
            ForceMode.Force => force / mass * FixedDt,
            ForceMode.Acceleration => force * FixedDt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
        Velocity += dv;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsErrors.CheckVector(torque) || isKinematic) return;
        var dw = mode switch
        {
            ForceMode.Force => InverseInertia(torque) * FixedDt,
            ForceMode.Acceleration => torque * FixedDt,
            ForceMode.Impulse => InverseInertia(torque),
            _ => torque,
        };
        AngularVelocity += dw;
    }

    /// <summary>A force at a world point: it pushes the body and turns it about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsErrors.CheckVector(force) || !PhysicsErrors.CheckPoint(position) || isKinematic) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - Position, force);
        var massless = mode is ForceMode.Acceleration or ForceMode.VelocityChange;
        // Mass-free modes still turn by the body's shape: scale the arm torque by the mass.
        AddTorque(massless ? torque * mass : torque, massless ? (mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse) : mode);
    }

    /// <summary>Velocity of a world point of the body (linear plus spin).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    float FixedDt => GameHost.CurrentOrNull?.Clock.FixedDeltaTime ?? 0.02f;

    Vector3 InverseInertia(Vector3 torque)
    {
        if (Live is not { } j) return torque / mass;
        var inv = j.Data.InverseInertiaWorld;
        var t = J.V(torque);
        return J.V(JVector.Transform(in t, in inv));
    }

    Vector3 MaskLinear(Vector3 v) => new(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : v.X,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : v.Y,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : v.Z);

    Vector3 MaskAngular(Vector3 v) => new(
        (constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : v.X,
        (constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : v.Y,
        (constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : v.Z);

    Vector3 CapSpin(Vector3 w)
    {
        var len = w.Length();
        return len > maxAngularVelocity && len > 0 ? w * (maxAngularVelocity / len) : w;
    }

    static void Wake(Jitter2.Dynamics.RigidBody j) { if (!j.IsActive) j.SetActivationState(true); }

    /// <summary>
    /// A continuous body's new velocity, set without the simulation's own setter: that one sweeps the body's bounds
    /// through the broad phase again on every set, and a survivor's step sets its velocity five or six times. The
    /// bounds are swept once, before the step (<see cref="PhysicsWorld.SweepBounds"/>); a velocity wakes the body as
    /// the setter's would.
    /// </summary>
    void Swept(Jitter2.Dynamics.RigidBody j, Vector3 velocity)
    {
        if (velocity.LengthSquared() >= 1e-16f) j.SetActivationState(true);
        World!.QueueSweepBounds(this);
    }

    internal static MotionAxes Axes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Applies every setting to a freshly made simulation body.</summary>
    internal void Configure(Jitter2.Dynamics.RigidBody j)
    {
        j.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = useGravity;
        j.AllowedMotion = Axes(constraints);
        j.EnableCcd = collisionDetection != CollisionDetectionMode.Discrete;
        if (!isKinematic)
        {
            j.Velocity = J.V(pendingVelocity);
            j.AngularVelocity = J.V(pendingAngular);
        }
        pendingVelocity = pendingAngular = Vector3.Zero;
        ApplyDamping();
    }

    /// <summary>Keeps the velocities when the body leaves the world (disabled), for when it returns.</summary>
    internal void Detached(Jitter2.Dynamics.RigidBody j)
    {
        pendingVelocity = J.V(j.Velocity);
        pendingAngular = J.V(j.AngularVelocity);
        HasMove = HasTurn = false;
    }

    void ApplyDamping()
    {
        if (Live is not { } j) return;
        var dt = FixedDt;
        static float Factor(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);
        j.Damping = (Factor(drag, dt), Factor(angularDrag, dt));
    }

    protected internal override void Awake()
    {
        // A copy made from a template or a live object starts with none of the original's simulation state.
        World = null;
        Body = null;
        PoseQueued = HasMove = HasTurn = MovedThisStep = false;
        hooked = false;
        Hook();
    }

    void Hook()
    {
        if (hooked) return;
        hooked = true;
        Transform.Changed += OnTransformChanged;
    }

    protected internal override void OnEnable()
    {
        Hook();
        if (GameObject.Scene is { } scene) PhysicsWorld.For(scene).AddBody(this);
    }

    protected internal override void OnDisable() => World?.SwitchOffBody(this);

    protected internal override void OnDestroy()
    {
        World?.RemoveBody(this);
        if (hooked) Transform.Changed -= OnTransformChanged;
        hooked = false;
    }

    void OnTransformChanged()
    {
        if (PhysicsWorld.WritingPoses || World is null) return;
        World.QueuePose(this);
    }
}
