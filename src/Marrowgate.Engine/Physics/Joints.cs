using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Physics;

/// <summary>
/// Ties the body on this object to <see cref="ConnectedBody"/> (or to the world when none) at <see cref="Anchor"/>,
/// a point in this object's space. Made in the next fixed step once both bodies are simulated.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? connected;
    Vector3 anchor;
    readonly List<Constraint> constraints = new();
    PhysicsWorld? world;
    bool stale = true;

    public Rigidbody? ConnectedBody { get => connected; set { connected = value; Invalidate(); } }
    public Vector3 Anchor { get => anchor; set { if (!PhysicsErrors.CheckPoint(value)) return; anchor = value; Invalidate(); } }

    /// <summary>The joint holds its bodies in the simulation.</summary>
    public bool IsConnected => constraints.Count > 0;

    protected internal override void Awake()
    {
        constraints.Clear();
        world = null;
        stale = true;
    }

    protected internal override void OnEnable()
    {
        if (GameObject.Scene is not { } scene) return;
        world = PhysicsWorld.For(scene);
        world.AddJoint(this);
        stale = true;
    }

    protected internal override void OnDisable()
    {
        Invalidate();
        world?.RemoveJoint(this);
        world = null;
    }

    /// <summary>Whether the joint holds <paramref name="rb"/> (its own body or the connected one).</summary>
    internal bool Joins(Rigidbody rb) => rb == connected || rb.GameObject == GameObject;

    /// <summary>Drops the constraints; they are made again at the next step.</summary>
    internal void Invalidate()
    {
        if (world is { IsDisposed: false } w)
            foreach (var c in constraints)
                if (c.IsValid) w.Raw.Remove(c);
        constraints.Clear();
        stale = true;
    }

    internal void Ensure(PhysicsWorld w)
    {
        if (!stale) return;
        var own = GetComponent<Rigidbody>();
        if (own is not { Awoken: true, Body: { } b1 } || own.World != w) return;
        var other = connected;
        if (other is not null && (!other.Awoken || other.Body is null || other.World != w)) return;
        if (other == own) { Log.ErrorOnce($"joint-self-{GetHashCode()}", $"{this}: a joint cannot connect a body to itself."); stale = false; return; }
        var j2 = other?.Body!.J ?? w.Raw.NullBody;
        Build(w.Raw, b1.J, j2, Transform.TransformPoint(anchor), constraints);
        stale = false;
    }

    internal abstract void Build(Jitter2.World raw, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 worldAnchor, List<Constraint> into);
}

/// <summary>Holds the two bodies in their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(Jitter2.World raw, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 worldAnchor, List<Constraint> into)
    {
        var socket = raw.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(J.V(worldAnchor));
        var angle = raw.CreateConstraint<FixedAngle>(a, b);
        angle.Initialize();
        into.Add(socket);
        into.Add(angle);
    }
}

/// <summary>
/// A ball socket: the bodies share the anchor point and turn freely, within an optional swing cone about
/// <see cref="Axis"/> (this object's space) and twist limits about it. Limits are in degrees; 0 swing means free.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    float swing, twistMin, twistMax;
    Vector3 axis = Vector3.UnitY;

    public Vector3 Axis { get => axis; set { if (!PhysicsErrors.CheckDirection(value)) return; axis = Vector3.Normalize(value); Invalidate(); } }
    public float SwingLimit { get => swing; set { swing = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 180f); Invalidate(); } }
    public float TwistMin { get => twistMin; set { twistMin = Math.Clamp(float.IsFinite(value) ? value : 0f, -180f, 0f); Invalidate(); } }
    public float TwistMax { get => twistMax; set { twistMax = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 180f); Invalidate(); } }

    internal override void Build(Jitter2.World raw, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 worldAnchor, List<Constraint> into)
    {
        var socket = raw.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(J.V(worldAnchor));
        into.Add(socket);
        var worldAxis = Vector3.Normalize(Transform.TransformDirection(axis));
        if (swing > 0f)
        {
            var cone = raw.CreateConstraint<ConeLimit>(a, b);
            cone.Initialize(J.V(worldAxis), AngularLimit.FromDegree(0f, swing));
            into.Add(cone);
        }
        if (twistMin < 0f || twistMax > 0f)
        {
            var twist = raw.CreateConstraint<TwistAngle>(a, b);
            twist.Initialize(J.V(worldAxis), J.V(worldAxis), AngularLimit.FromDegree(twistMin, twistMax));
            into.Add(twist);
        }
    }
}
