using System.Numerics;
using World = Jitter2.World;
using SolveMode = Jitter2.SolveMode;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Scenes;

namespace Marrowgate.Engine.Physics;

/// <summary>
/// The simulation of one scene: its bodies, colliders, joints, contact and trigger bookkeeping and queries.
/// Made on demand as a facility of the scene and disposed with it.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Set while physics writes poses into transforms, so those writes do not teleport bodies back. Per thread, not
    /// per host: it is only true inside one call that sets and clears it, so it carries nothing from one game to the next.
    /// </summary>
    [ThreadStatic] internal static bool WritingPoses;

    readonly World world;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> triggers = new();
    readonly List<object> poseQueue = new();
    readonly List<Rigidbody> moved = new();
    readonly List<Rigidbody> nested = new();
    readonly HashSet<Collider> colliders = new();
    /// <summary>The colliders in the world by layer, so a sensor looks only at the layers it meets.</summary>
    readonly List<Collider>[] layerMembers = Enumerable.Range(0, 32).Select(_ => new List<Collider>()).ToArray();
    readonly List<Joint> joints = new();
    bool disposed;

    internal PhysicsWorld(Scene scene, PhysicsSystem system)
    {
        Scene = scene;
        System = system;
        world = new World();
        world.Gravity = J.V(system.Gravity);
        world.BroadPhaseFilter = new LayerFilter(system, world);
        world.DynamicTree.Filter = MayTouch;
        world.SubstepCount = system.Substeps;
        // The library finds touching pairs in an order that hangs on the process's hash seed; solved in that order, the
        // same game ends a little differently in every process. The deterministic solver takes them in a fixed order.
        world.SolveMode = SolveMode.Deterministic;
        BodyRoom.Reserve(world.NullBody, moves: false);
        WorldRoom.Reserve(world);
        system.Register(this);
    }

    public Scene Scene { get; }
    internal PhysicsSystem System { get; }
    internal World Raw => world;
    internal bool IsDisposed => disposed;

    /// <summary>The world of a scene, made on first use.</summary>
    public static PhysicsWorld For(Scene scene) =>
        scene.GetFacility(s => new PhysicsWorld(s, GameHost.Current.GetSystem<PhysicsSystem>()));

    // ---------------------------------------------------------------- registration

    internal void AddBody(Rigidbody rb)
    {
        if (!disposed && rb.Body is { Parked: true } parkedBody)
        {
            if (rb.World == this)
            {
                Unpark(rb, parkedBody);
                return;
            }
            // Switched off here and on again in another scene: the old world lets it go first.
            rb.World?.RemoveBody(rb);
        }
        if (disposed || rb.Body is not null) return;
        var j = world.CreateRigidBody();
        BodyRoom.Reserve(j, moves: true);
        var body = new PhysicsBody(j, rb, rb.Transform);
        var pos = rb.Transform.Position;
        var rot = rb.Transform.Rotation;
        if (!J.Finite(pos) || !J.Finite(rot)) { Log.Error(PhysicsErrors.BadTransform); pos = Vector3.Zero; rot = Quaternion.Identity; }
        j.Position = J.V(pos);
        j.Orientation = J.Q(rot);
        rb.World = this;
        rb.Body = body;
        rb.PreviousPosition = rb.CurrentPosition = pos;
        rb.PreviousRotation = rb.CurrentRotation = rot;
        rb.Configure(j);
        bodies.Add(rb);
        ApplyMass(body);
        // Colliders below that were fixed geometry, or belonged to a body further up, now move with this one.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
            if (c.Awoken && c.World == this && c.Body != body && FindOwner(c) == rb) { RemoveCollider(c); AddCollider(c); }
        foreach (var joint in joints) if (joint.Joins(rb)) joint.Invalidate();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        if (body.Parked) Unpark(rb, body, rejoin: false);
        rb.Detached(body.J);
        var colliders = body.Colliders.ToArray();
        foreach (var c in colliders) DetachCollider(c);
        bodies.Remove(rb);
        body.Removed = true;
        if (!disposed) world.Remove(body.J);
        rb.Body = null;
        rb.World = null;
        rb.PoseQueued = false;
        foreach (var joint in joints) if (joint.Joins(rb)) joint.Invalidate();
        if (disposed) return;
        // Its colliders fall back to fixed geometry or to a body further up.
        foreach (var c in colliders) if (c.IsAlive && c.IsActiveAndEnabled) AddCollider(c);
    }

    // ---------------------------------------------------------------- parking

    /// <summary>
    /// A body that keeps its body while off (<see cref="Rigidbody.KeepsBodyWhileOff"/>), whose whole object is switched
    /// off (a pooled casing going back to its pool), leaves the simulation but keeps its simulation body, parked
    /// without shapes, so switching the object on again makes no new body. Any other switch-off removes the body as before.
    /// </summary>
    internal void SwitchOffBody(Rigidbody rb)
    {
        if (!CanPark(rb)) { RemoveBody(rb); return; }
        var body = rb.Body!;
        var j = body.J;
        rb.Detached(j);
        bodies.Remove(rb);
        rb.PoseQueued = false;
        // The shapes go: a parked body meets nothing and sits in no broad phase. Coming back it is given them again as new (see Unpark).
        ClearShapes(j);
        foreach (var c in body.Colliders)
        {
            UnindexShapes(c);
            c.Shapes.Clear();
            Delist(c);
            triggers.Remove(c);
            colliders.Remove(c);
            c.PoseQueued = false;
            c.Parked = true;
        }
        body.Parked = true;
        parked.Add(rb);
        if (j.MotionType != MotionType.Static)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        j.MotionType = MotionType.Static;
        j.ClearContactCache();
        foreach (var joint in joints) if (joint.Joins(rb)) joint.Invalidate();
    }

    readonly List<Rigidbody> parked = new();

    bool CanPark(Rigidbody rb)
    {
        if (!rb.KeepsBodyWhileOff || disposed || rb.Body is not { Removed: false, Parked: false } body || rb.DestroyQueued || !rb.GameObject.IsAlive) return false;
        if (rb.GameObject.ActiveInHierarchy) return false;
        foreach (var c in body.Colliders)
            if (c.GameObject != rb.GameObject || c.DestroyQueued) return false;
        return true;
    }

    /// <summary>Brings a parked body back where its object stands (<paramref name="rejoin"/>), or only undoes the parking before a removal.</summary>
    void Unpark(Rigidbody rb, PhysicsBody body, bool rejoin = true)
    {
        body.Parked = false;
        parked.Remove(rb);
        var j = body.J;
        var kept = body.Colliders;
        if (!rejoin)
        {
            // A collider still alive joins the world again as a collider of its own when it is switched on.
            foreach (var c in kept)
            {
                c.Parked = false;
                c.Body = null;
                c.World = null;
            }
            kept.Clear();
            return;
        }
        var pos = rb.Transform.Position;
        var rot = rb.Transform.Rotation;
        if (!J.Finite(pos) || !J.Finite(rot)) { Log.Error(PhysicsErrors.BadTransform); pos = Vector3.Zero; rot = Quaternion.Identity; }
        j.Position = J.V(pos);
        j.Orientation = J.Q(rot);
        rb.PreviousPosition = rb.CurrentPosition = pos;
        rb.PreviousRotation = rb.CurrentRotation = rot;
        rb.Configure(j);
        bodies.Add(rb);
        for (var i = kept.Count - 1; i >= 0; i--)
        {
            var c = kept[i];
            c.Parked = false;
            // Its own switch-on may come after the body's: what counts is whether it is enabled on an object that is on.
            if (c.IsAlive && c.Enabled && c.GameObject.ActiveInHierarchy)
            {
                colliders.Add(c);
                Enlist(c);
            }
            else
            {
                DetachCollider(c);
                c.World = null;
            }
        }
        // A collider added to the object while it was off stood as fixed geometry: it moves with the body again.
        var comps = rb.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Awoken: true } c && c.World == this && c.Body != body && FindOwner(c) == rb) { RemoveCollider(c); AddCollider(c); }
        // Shapes numbered as new ones (see Collider.KeptCore): the simulation orders a pair's contact by its shapes'
        // ages, and a body coming back with shapes older than the crowd's would meet it with other rounding than a
        // new body would, enough to change how a long fight ends.
        RebuildShapes(body);
        j.SetActivationState(true);
        foreach (var joint in joints) if (joint.Joins(rb)) joint.Invalidate();
    }

    internal void AddCollider(Collider c)
    {
        if (disposed || c.Body is not null) return;
        c.World = this;
        var owner = c.StaticOnly ? null : FindOwner(c);
        PhysicsBody body;
        if (owner?.Body is { } ob) body = ob;
        else
        {
            var j = world.CreateRigidBody();
            BodyRoom.Reserve(j, moves: false);
            body = new PhysicsBody(j, null, c.Transform);
            var pos = c.Transform.Position;
            var rot = c.Transform.Rotation;
            if (!J.Finite(pos) || !J.Finite(rot)) { Log.Error(PhysicsErrors.BadTransform); pos = Vector3.Zero; rot = Quaternion.Identity; }
            j.Position = J.V(pos);
            j.Orientation = J.Q(rot);
            j.MotionType = MotionType.Static;
        }
        c.Body = body;
        body.Colliders.Add(c);
        colliders.Add(c);
        Enlist(c);
        RebuildShapes(body);
    }

    void Enlist(Collider c)
    {
        var members = layerMembers[c.LayerValue & 31];
        c.MemberLayer = c.LayerValue & 31;
        c.MemberIndex = members.Count;
        members.Add(c);
    }

    void Delist(Collider c)
    {
        if (c.MemberLayer < 0) return;
        var members = layerMembers[c.MemberLayer];
        var last = members[^1];
        members[c.MemberIndex] = last;
        last.MemberIndex = c.MemberIndex;
        members.RemoveAt(members.Count - 1);
        c.MemberLayer = -1;
    }

    /// <summary>A collider in the world changed layer.</summary>
    internal void Relayer(Collider c)
    {
        if (c.MemberLayer < 0 || c.MemberLayer == (c.LayerValue & 31)) return;
        Delist(c);
        Enlist(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Parked && c.Body is { } parkedOn)
        {
            // A parked collider destroyed: it leaves the parked body (its shapes went when the body was parked).
            c.Parked = false;
            parkedOn.Colliders.Remove(c);
            c.Body = null;
            c.World = null;
            return;
        }
        colliders.Remove(c);
        if (c.Body is null) { c.World = null; return; }
        DetachCollider(c);
        c.World = null;
    }

    void DetachCollider(Collider c)
    {
        if (c.Body is not { } body) return;
        if (!disposed && !body.Removed && c.Shapes.Count > 0 && c.ShapesInBroadPhase) body.J.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        UnindexShapes(c);
        c.Shapes.Clear();
        Delist(c);
        body.Colliders.Remove(c);
        triggers.Remove(c);
        c.Body = null;
        c.PoseQueued = false;
        if (body.IsFixed)
        {
            body.Removed = true;
            if (!disposed) world.Remove(body.J);
        }
        else if (!disposed) ApplyMass(body);
    }

    /// <summary>The nearest live body at or above the collider's object in this world.</summary>
    Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && Owns(rb)) return rb;
        }
        return null;
    }

    /// <summary>
    /// Whether <see cref="FindOwner"/> still gives the collider's body, without the search where it plainly does: the
    /// body is the only one among the components of the collider's own object and still owns colliders here, so the
    /// search would stop at it.
    /// </summary>
    bool StillOwns(Collider c, PhysicsBody body)
    {
        if (c.GameObject.SoleBody is Rigidbody rb && rb == body.Component && Owns(rb)) return true;
        return FindOwner(c) == body.Component;
    }

    bool Owns(Rigidbody rb) => rb is { Awoken: true, Body: not null } && rb.World == this && !rb.Body.Removed && !rb.Body.Parked;

    /// <summary>Rebuilds every shape of a body from its colliders' current settings and placements.</summary>
    internal void RebuildShapes(PhysicsBody body)
    {
        if (disposed || body.Removed) return;
        var j = body.J;
        if (j.Shapes.Count > 0) ClearShapes(j);
        var bodyPose = PoseMatrix(body.PoseSource);
        Matrix4x4.Invert(bodyPose, out var toBody);
        var all = shapeScratch;
        all.Clear();
        foreach (var c in body.Colliders)
        {
            UnindexShapes(c);
            c.Shapes.Clear();
            var placement = c.Transform.LocalToWorld * toBody;
            c.BuiltPlacement = placement;
            try { c.BuildShapes(placement, c.Shapes); }
            catch (Exception e)
            {
                Log.Error($"Physics: the shape of {c} could not be built: {e.Message}");
                c.Shapes.Clear();
            }
            IndexShapes(c);
            c.ShapesInBroadPhase = !c.IsSensor;
            if (c.ShapesInBroadPhase) all.AddRange(c.Shapes);
            if (c.IsTrigger) { if (!triggers.Contains(c)) triggers.Add(c); }
            else triggers.Remove(c);
        }
        // One by one, as the library's own batch adds them, without the enumerator it would box.
        foreach (var shape in all) j.AddShape(shape, MassInertiaUpdateMode.Preserve);
        all.Clear();
        foreach (var c in body.Colliders)
        {
            if (c.IsTrigger) continue;
            j.Friction = c.Friction;
            j.Restitution = c.Bounciness;
            break;
        }
        j.ClearContactCache();
        if (!body.IsFixed) ApplyMass(body);
    }

    /// <summary>
    /// Takes every shape off a body. The library's batch removal makes a set of the shapes' numbers each time (a
    /// survivor whose range ball is built again, a casing back from its pool); when at most one of the shapes holds
    /// contacts, taking them off one by one, last first as the batch does, drops the same contacts and leaves the
    /// broad phase the same, without it.
    /// </summary>
    static void ClearShapes(RigidBody j)
    {
        ulong touching = 0;
        foreach (var arbiter in j.Contacts)
        {
            var key = arbiter.Handle.Data.Key;
            var mine = arbiter.Body1 == j ? key.Key1 : key.Key2;
            if (touching == 0) touching = mine;
            else if (touching != mine)
            {
                j.ClearShapes(MassInertiaUpdateMode.Preserve);
                return;
            }
        }
        for (var i = j.Shapes.Count - 1; i >= 0; i--) j.RemoveShape(j.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>The shapes of a body being built, handed to the simulation at once.</summary>
    readonly List<RigidBodyShape> shapeScratch = new();

    /// <summary>Mass from the component, inertia from the solid shapes (a ball of the same mass when there are none).</summary>
    internal void ApplyMass(PhysicsBody body)
    {
        if (disposed || body.Removed || body.Component is not { } rb) return;
        if (rb.IsKinematic) return;
        var total = JSymmetricMatrix.Zero;
        float volume = 0;
        foreach (var c in body.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var inertia, out _, out var m);
                if (!float.IsFinite(m) || m <= 0) continue;
                total = JSymmetricMatrix.Add(in total, in inertia);
                volume += m;
            }
        }
        if (volume <= 0)
        {
            var i = 0.4f * rb.Mass * 0.25f;
            total = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        else total = JSymmetricMatrix.Multiply(in total, rb.Mass / volume);
        body.J.SetMassInertia(in total, rb.Mass, false);
    }

    static Matrix4x4 PoseMatrix(Transform t) => Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    // ---------------------------------------------------------------- poses

    internal void QueuePose(Rigidbody rb)
    {
        if (rb.PoseQueued || rb.Body is null) return;
        rb.PoseQueued = true;
        poseQueue.Add(rb);
    }

    /// <summary>Continuous bodies whose velocity changed since the last step: their swept bounds wait for <see cref="SweepBounds"/>.</summary>
    readonly List<Rigidbody> sweepQueue = new();

    internal void QueueSweepBounds(Rigidbody rb)
    {
        if (rb.SweepQueued) return;
        rb.SweepQueued = true;
        sweepQueue.Add(rb);
    }

    /// <summary>Sweeps the bounds of every continuous body given a new velocity along it, once, as the step's sweeps need.</summary>
    internal void SweepBounds(float dt)
    {
        for (var i = 0; i < sweepQueue.Count; i++)
        {
            var rb = sweepQueue[i];
            rb.SweepQueued = false;
            if (rb.Body is not { Parked: false, Removed: false } body || !body.J.EnableCcd) continue;
            foreach (var shape in body.J.Shapes) world.DynamicTree.Update(shape, dt);
        }
        sweepQueue.Clear();
    }

    internal void QueuePose(Collider c)
    {
        if (c.PoseQueued || c.Body is null) return;
        c.PoseQueued = true;
        poseQueue.Add(c);
    }

    /// <summary>Moves the transform to a body pose without teleporting the body back.</summary>
    internal void WritePose(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var was = WritingPoses;
        WritingPoses = true;
        try { rb.Transform.SetPositionAndRotation(position, rotation); }
        finally { WritingPoses = was; }
    }

    /// <summary>Brings bodies and shapes up to date with transforms moved since the last sync.</summary>
    internal void SyncPoses()
    {
        if (poseQueue.Count == 0 || disposed) return;
        for (var i = 0; i < poseQueue.Count; i++)
        {
            CacheHint.Ahead(poseQueue, i);
            switch (poseQueue[i])
            {
                case Rigidbody rb:
                    rb.PoseQueued = false;
                    if (rb.Body is not { Parked: false } body) break;
                    var pos = rb.Transform.Position;
                    var rot = rb.Transform.Rotation;
                    if (!J.Finite(pos) || !J.Finite(rot)) { Log.Error(PhysicsErrors.BadTransform); break; }
                    if (rb.IsKinematic) PlaceKinematic(body.J, pos, rot);
                    else Place(body.J, pos, rot);
                    rb.PreviousPosition = rb.CurrentPosition = pos;
                    rb.PreviousRotation = rb.CurrentRotation = rot;
                    break;
                case Collider c:
                    c.PoseQueued = false;
                    SyncCollider(c);
                    break;
            }
        }
        poseQueue.Clear();
    }

    /// <summary>Sets a body's pose, each part only when it changed: every set moves the body in the broad phase.</summary>
    static void Place(RigidBody j, Vector3 position, Quaternion rotation)
    {
        var p = J.V(position);
        if (j.Position != p) j.Position = p;
        var q = J.Q(rotation);
        if (j.Orientation != q) j.Orientation = q;
    }

    /// <summary>
    /// Moves a kinematic body to where game code put it. The simulation's own setters re-insert every shape in the
    /// broad phase at once, with no margin, for the position and again for the rotation, which a crowd of walkers
    /// moved every frame pays for on every step. A shape that stays inside its margin is left where it is; one that
    /// steps just past it is re-inserted, with a margin, by the coming simulation step (the body is woken for it), and
    /// only a shape that left its margin by more than a walker's step is re-inserted now.
    /// </summary>
    void PlaceKinematic(RigidBody j, Vector3 position, Quaternion rotation)
    {
        var p = J.V(position);
        var q = J.Q(rotation);
        ref var data = ref j.Data;
        if (data.Position == p && data.Orientation == q) return;
        var step = (p - data.Position).LengthSquared();
        data.Position = p;
        data.Orientation = q;
        // A walker's contacts stay for the step to update, as a moving body's do; a jump elsewhere drops them.
        if (step > StepSlack * StepSlack) j.ClearContactCache();
        var tree = world.DynamicTree;
        var slack = new JVector(StepSlack);
        foreach (var shape in j.Shapes)
        {
            shape.UpdateWorldBoundingBox();
            var held = tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
            var box = shape.WorldBoundingBox;
            if (held.Contains(box)) continue;
            if (new TreeBox(held.Min - slack, held.Max + slack).Contains(box)) continue;
            tree.Update(shape);
        }
        j.SetActivationState(true);
    }

    /// <summary>How far past its margin a moved shape may reach until the next simulation step re-inserts it.</summary>
    const float StepSlack = 0.1f;

    void SyncCollider(Collider c)
    {
        if (c.Body is not { Parked: false } body) return;
        if (!c.StaticOnly && !StillOwns(c, body))
        {
            RemoveCollider(c);
            AddCollider(c);
            return;
        }
        var t = body.PoseSource;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!J.Finite(pos) || !J.Finite(rot)) { Log.Error(PhysicsErrors.BadTransform); return; }
        if (body.IsFixed)
        {
            body.J.Position = J.V(pos);
            body.J.Orientation = J.Q(rot);
        }
        // A collider on its body's own object keeps its place on the body through every move of it (a crowd's walk):
        // unless the object was scaled anew there is nothing to work out. A uniform scale leaves no shear for a
        // turn to change.
        if (ReferenceEquals(c.Transform, t) && t.LossyScale is var scale && scale.X == scale.Y && scale.Y == scale.Z
            && Near(Matrix4x4.CreateScale(scale.X), c.BuiltPlacement)) return;
        Matrix4x4.Invert(PoseMatrix(t), out var toBody);
        var placement = c.Transform.LocalToWorld * toBody;
        if (Near(placement, c.BuiltPlacement)) return;
        if (!c.IsTrigger || !c.TryRefit(placement))
        {
            RebuildShapes(body);
            return;
        }
        c.BuiltPlacement = placement;
        foreach (var shape in c.Shapes) shape.UpdateWorldBoundingBox();
        // Whatever the simulation makes of a resized shape, the body's mass stays its solid shapes'.
        if (!body.IsFixed) ApplyMass(body);
    }

    static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        // The offset is worked out from world poses, whose rounding alone moves it by some 1e-5 m a hundred metres
        // from the origin: a tenth of a millimetre is no move, and the shapes are not built again for it.
        const float offset = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e &&
               MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e &&
               MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e &&
               MathF.Abs(a.M41 - b.M41) < offset && MathF.Abs(a.M42 - b.M42) < offset && MathF.Abs(a.M43 - b.M43) < offset;
    }

    // ---------------------------------------------------------------- stepping

    /// <summary>One fixed step: sync, kinematic moves, the simulation, poses back into transforms.</summary>
    internal void Simulate(float dt, bool workerThreads)
    {
        if (disposed) return;
        SyncPoses();
        foreach (var joint in joints) joint.Ensure(this);
        moved.Clear();
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body) continue;
            var j = body.J;
            if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
            {
                rb.PreviousPosition = rb.CurrentPosition;
                rb.PreviousRotation = rb.CurrentRotation;
            }
            if (!rb.IsKinematic || (!rb.HasMove && !rb.HasTurn)) continue;
            if (rb.HasMove) j.Velocity = J.V((rb.MoveTarget - J.V(j.Position)) / dt);
            if (rb.HasTurn)
            {
                var delta = rb.TurnTarget * Quaternion.Inverse(J.Q(j.Orientation));
                if (delta.W < 0) delta = -delta;
                var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                j.AngularVelocity = axis.LengthSquared() > 1e-12f ? J.V(Vector3.Normalize(axis) * (angle / dt)) : JVector.Zero;
            }
            j.SetActivationState(true);
            rb.MovedThisStep = true;
            moved.Add(rb);
        }

        SweepBounds(dt);
        world.Step(dt, workerThreads);

        foreach (var rb in moved)
        {
            if (rb.Body is not { } body) continue;
            var j = body.J;
            if (rb.HasTurn) j.Orientation = J.Q(rb.TurnTarget);
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            rb.HasMove = rb.HasTurn = false;
        }

        // Parents before children, so a child body's world pose is not moved again by its parent's write.
        nested.Clear();
        WritingPoses = true;
        try
        {
            foreach (var rb in bodies)
            {
                if (rb.Transform.Parent is not null) { nested.Add(rb); continue; }
                WriteBack(rb);
            }
            if (nested.Count > 0)
            {
                nested.Sort((a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));
                foreach (var rb in nested) WriteBack(rb);
            }
        }
        finally { WritingPoses = false; }
        foreach (var rb in moved) rb.MovedThisStep = false;
    }

    static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    static void WriteBack(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        var j = body.J;
        if (!j.IsActive) return;
        var pos = J.V(j.Position);
        var rot = J.Q(j.Orientation);
        rb.CurrentPosition = pos;
        rb.CurrentRotation = rot;
        if (rb.IsKinematic && !rb.MovedThisStep) return;
        rb.Transform.SetPositionAndRotation(pos, rot);
    }

    /// <summary>Shows interpolated bodies between their last two fixed-step poses.</summary>
    internal void Interpolate(float alpha)
    {
        if (disposed) return;
        WritingPoses = true;
        try
        {
            foreach (var rb in bodies)
            {
                // A body whose transform was just moved by game code goes there, not back along its old steps.
                if (rb.Interpolation != RigidbodyInterpolation.Interpolate || rb.PoseQueued || rb.Body is null) continue;
                rb.Transform.SetPositionAndRotation(Vector3.Lerp(rb.PreviousPosition, rb.CurrentPosition, alpha),
                    Quaternion.Slerp(rb.PreviousRotation, rb.CurrentRotation, alpha));
            }
        }
        finally { WritingPoses = false; }
    }

    internal void AddJoint(Joint joint) { if (!joints.Contains(joint)) joints.Add(joint); }
    internal void RemoveJoint(Joint joint) => joints.Remove(joint);

    public void Dispose()
    {
        if (disposed) return;
        foreach (var joint in joints.ToArray()) joint.Invalidate();
        disposed = true;
        var movedAway = new List<Component>();
        foreach (var rb in bodies.ToArray())
        {
            if (rb.Body is { } b) b.Removed = true;
            rb.Body = null;
            rb.World = null;
            rb.PoseQueued = false;
            if (Survives(rb)) movedAway.Add(rb);
        }
        foreach (var rb in parked.ToArray())
        {
            if (rb.Body is not { } b) continue;
            b.Removed = true;
            foreach (var c in b.Colliders)
            {
                c.Parked = false;
                c.Body = null;
                c.World = null;
                c.Shapes.Clear();
                if (Survives(c)) movedAway.Add(c);
            }
            rb.Body = null;
            rb.World = null;
            if (Survives(rb)) movedAway.Add(rb);
        }
        parked.Clear();
        foreach (var c in colliders.ToArray())
        {
            c.Body = null;
            c.World = null;
            c.PoseQueued = false;
            c.MemberLayer = -1;
            c.Shapes.Clear();
            if (Survives(c)) movedAway.Add(c);
        }
        bodies.Clear();
        colliders.Clear();
        foreach (var members in layerMembers) members.Clear();
        triggers.Clear();
        poseQueue.Clear();
        triggerPairs.Clear();
        contactPairs.Clear();
        shapeOwners.Clear();
        System.Unregister(this);
        world.Dispose();
        // Objects moved to another scene (kept across scene changes) go on in that scene's world.
        foreach (var comp in movedAway)
        {
            if (comp.GameObject.Scene is not { } scene) continue;
            var next = For(scene);
            if (comp is Rigidbody rb) next.AddBody(rb);
        }
        foreach (var comp in movedAway)
            if (comp is Collider c && comp.GameObject.Scene is { } scene) For(scene).AddCollider(c);
    }

    bool Survives(Component c) => c.IsAlive && c.IsActiveAndEnabled && c.GameObject.Scene is { IsValid: true } s && s != Scene;

    /// <summary>
    /// Which overlapping shapes the broad phase keeps as a pair at all: those of two bodies at least one of which the
    /// simulation moves. A crowd of kinematic walkers among fixed walls then keeps no pairs among itself, where it
    /// would otherwise keep (and walk past every step) several per walker. A body that becomes dynamic has its pairs
    /// found again (<see cref="RefreshPairs"/>).
    /// </summary>
    static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape { RigidBody: { } ba } || b is not RigidBodyShape { RigidBody: { } bb }) return true;
        if (ba == bb || (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic)) return false;
        // A trigger's overlaps are found by its own search (see GatherTriggers), and the layer filter refuses it any
        // contact: as a pair it would only be kept, and walked past every step, for nothing.
        return a is not IOwnedShape { Owner.IsTrigger: true } && b is not IOwnedShape { Owner.IsTrigger: true };
    }

    /// <summary>Finds the broad-phase pairs of a body again after it changed how the simulation moves it.</summary>
    internal void RefreshPairs(PhysicsBody body)
    {
        if (disposed || body.Removed) return;
        foreach (var shape in body.J.Shapes) world.DynamicTree.Update(shape);
    }

    /// <summary>
    /// Pairs of solid shapes collide when their layers do, neither is a trigger, both bodies detect collisions and
    /// at least one of them is moved by the simulation. A continuous body's sweeps meet fixed geometry and other
    /// bodies the simulation moves; a kinematic body, walked by game code from pose to pose, is met by the step's
    /// contacts alone (see <see cref="CollisionDetectionMode"/>).
    /// </summary>
    sealed class LayerFilter(PhysicsSystem system, World owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            var ba = ca.Body;
            var bb = cb.Body;
            if (ba is null || bb is null || ba == bb) return false;
            if (!ba.DetectsCollisions || !bb.DetectsCollisions) return false;
            // Neither side can be pushed (fixed geometry or kinematic bodies): no contact to solve and, as kinematic
            // pairs report none, nothing to tell; a crowd of kinematic walkers costs no narrow phase among itself.
            if (!ba.IsDynamic && !bb.IsDynamic) return false;
            // Sweeping a body against the crowd pressing it was most of a crowded step; a walker is moved a step at a
            // time by its pose, and the step's contacts keep it out of whatever it walks into.
            if ((IsKinematic(ba) || IsKinematic(bb)) && Sweeping(owner)) return false;
            if (!system.LayersCollide(ca.LayerValue, cb.LayerValue)) return false;
            // Two capsules meet here, exactly; the library's own search is left the rest (and the sweeps).
            return ca is not CapsuleCollider || cb is not CapsuleCollider || Sweeping(owner)
                || !CapsulePairs.TryMeet(owner, (RigidBodyShape)proxyA, (RigidBodyShape)proxyB);
        }

        static bool IsKinematic(PhysicsBody b) => !b.IsDynamic && !b.IsFixed;

        /// <summary>
        /// Whether the library is finding the swept contacts of its continuous bodies, which ask this filter too. The
        /// library keeps the flag to itself; a later version without it fails at the first sweep, not silently.
        /// </summary>
        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "get_IsDiscoveringCcdContacts")]
        static extern bool Sweeping(World world);
    }
}
