using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest <see cref="Rigidbody"/> up its hierarchy, or, without one,
/// is fixed level geometry. Its layer is the object's layer; a trigger reports overlaps instead of colliding.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    int triggerLayers = Physics.AllLayers;
    float friction = 0.6f, bounciness;

    internal int Id;
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal int LayerValue;
    /// <summary>The layer list of its world this collider is on (-1 none) and its place there.</summary>
    internal int MemberLayer = -1, MemberIndex;
    /// <summary>The shapes were handed to the simulation (a sensor's are not).</summary>
    internal bool ShapesInBroadPhase;
    internal bool PoseQueued;
    /// <summary>Kept on its parked body (see <see cref="PhysicsBody.Parked"/>) while its object is switched off.</summary>
    internal bool Parked;
    /// <summary>Collider-to-body placement the shapes were built with (rigid-body colliders only).</summary>
    internal Matrix4x4 BuiltPlacement;
    bool hooked;

    /// <summary>Overlaps are reported through the trigger handlers; nothing collides with a trigger.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The layers this collider meets as a trigger pair (all by default); a pair forms only when each side's layers
    /// hold the other's layer. A trigger kept to some layers is a sensor: it stays out of the broad phase, so a crowd
    /// of sensors costs nothing against each other and a wide one costs nothing as its body moves, and queries do not
    /// report it; it is tested against the colliders of those layers one by one while they are few, else against what
    /// the broad phase holds round it.
    /// </summary>
    public int TriggerLayers
    {
        get => triggerLayers;
        set
        {
            if (triggerLayers == value) return;
            triggerLayers = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger kept to some layers: its shapes are not in the simulation's broad phase.</summary>
    internal bool IsSensor => isTrigger && triggerLayers != Physics.AllLayers;

    /// <summary>Whether a trigger pair of this collider and another may form, by both sides' layers.</summary>
    internal bool Meets(Collider other) =>
        (triggerLayers & (1 << other.LayerValue)) != 0 && (other.triggerLayers & (1 << LayerValue)) != 0;

    public float Friction { get => friction; set { friction = Math.Clamp(value, 0f, 1f); ShapeChanged(); } }
    public float Bounciness { get => bounciness; set { bounciness = Math.Clamp(value, 0f, 1f); ShapeChanged(); } }

    /// <summary>The body this collider moves with; null for fixed level geometry.</summary>
    public Rigidbody? AttachedRigidbody => Awoken ? Body?.Component : null;

    /// <summary>Registered with a physics world (enabled on an active object).</summary>
    public bool IsInWorld => Awoken && World is not null && Body is not null;

    /// <summary>World-space axis-aligned bounds, from the current transform.</summary>
    public Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var b = new Bounds();
            var first = true;
            foreach (var p in BoundCorners())
            {
                var w = Vector3.Transform(p, m);
                if (first) { b = new Bounds(w, Vector3.Zero); first = false; }
                else b.Encapsulate(w);
            }
            b.Extents += new Vector3(ExtraBoundsRadius(m));
            return b;
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!J.Finite(position)) { Log.Error(PhysicsErrors.BadPoint); return position; }
        if (IsInWorld) return World!.ClosestPoint(this, position);
        return Bounds.ClosestPoint(position);
    }

    /// <summary>Local-space points whose transformed hull bounds the shape.</summary>
    internal abstract IEnumerable<Vector3> BoundCorners();
    /// <summary>Radius added around the transformed corners (spheres and capsule ends).</summary>
    internal virtual float ExtraBoundsRadius(Matrix4x4 localToWorld) => 0f;

    /// <summary>Makes the shapes for a collider-to-body placement (may hold scale and rotation).</summary>
    internal abstract void BuildShapes(Matrix4x4 placement, List<RigidBodyShape> into);

    /// <summary>
    /// Fits the shapes already built to a new collider-to-body placement without making new ones (a ball that grows);
    /// false when they cannot be, and the body's shapes are built again.
    /// </summary>
    internal virtual bool TryRefit(Matrix4x4 placement) => false;

    /// <summary>Fixed geometry only (meshes); never moves with a body.</summary>
    internal virtual bool StaticOnly => false;

    protected internal override void Awake()
    {
        // A copy made from a template or a live object starts with none of the original's simulation state.
        Id = GameObject.World!.NextColliderId();
        World = null;
        Body = null;
        Shapes.Clear();
        keptPlain = keptPlaced = null;
        PoseQueued = false;
        MemberLayer = -1;
        hooked = false;
        Hook();
    }

    void Hook()
    {
        if (hooked) return;
        hooked = true;
        Transform.Changed += OnTransformChanged;
        GameObject.LayerChanged += OnLayerChanged;
        LayerValue = GameObject.Layer;
    }

    protected internal override void OnEnable()
    {
        Hook();
        LayerValue = GameObject.Layer;
        if (GameObject.Scene is { } scene) PhysicsWorld.For(scene).AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        if (!Parked) World?.RemoveCollider(this);
    }

    protected internal override void OnDestroy()
    {
        World?.RemoveCollider(this);
        if (!hooked) return;
        Transform.Changed -= OnTransformChanged;
        GameObject.LayerChanged -= OnLayerChanged;
        hooked = false;
    }

    void OnTransformChanged()
    {
        if (PhysicsWorld.WritingPoses || World is null) return;
        World.QueuePose(this);
    }

    void OnLayerChanged()
    {
        LayerValue = GameObject.Layer;
        World?.Relayer(this);
        Body?.J.ClearContactCache();
    }

    /// <summary>A shape setting changed: rebuild at once so queries see it.</summary>
    protected void ShapeChanged()
    {
        // A copy that has not woken yet still holds its original's references; it builds its own shapes when enabled.
        if (Awoken && World is not null && Body is not null) World.RebuildShapes(Body);
    }

    internal static RigidBodyShape PlaceShape(Collider owner, RigidBodyShape shape, Vector3 position, Quaternion rotation, List<RigidBodyShape> into)
    {
        var placed = IsPlain(position, rotation) ? shape : new OwnedOffset(owner, shape, J.V(position), J.M(rotation));
        into.Add(placed);
        return placed;
    }

    static bool IsPlain(Vector3 position, Quaternion rotation) =>
        position.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;

    /// <summary>The single shape last built for each form, plain or placed off the body's centre, to be built again without allocating.</summary>
    RigidBodyShape? keptPlain;
    OwnedOffset? keptPlaced;

    /// <summary>
    /// Remembers the single shape a build made, for <see cref="KeptCore"/>, and makes the other form's with it: a pooled
    /// shell that comes back where its rounding asks for the other form would otherwise make it in the middle of a fight.
    /// </summary>
    protected void Keep(RigidBodyShape built)
    {
        if (built is OwnedOffset placed) keptPlaced = placed;
        else keptPlain = built;
        keptPlain ??= MakeCore();
        if (keptPlaced is null && MakeCore() is { } inner) keptPlaced = new OwnedOffset(this, inner, JVector.Zero, JMatrix.Identity);
    }

    /// <summary>A new shape of this collider's kind, to be sized when it is handed out (see <see cref="Keep"/>).</summary>
    protected virtual RigidBodyShape? MakeCore() => null;

    /// <summary>
    /// The shape kept for the form <paramref name="position"/> and <paramref name="rotation"/> ask for (the ball itself
    /// of an offset ball), to be sized and handed out again by <see cref="Reuse"/> instead of a new one: a ball whose
    /// placement rounds back and forth across the line between a plain and an offset ball is built again and again.
    /// Null when nothing fitting is kept.
    /// </summary>
    protected RigidBodyShape? KeptCore(Vector3 position, Quaternion rotation)
    {
        if (IsPlain(position, rotation)) return keptPlain is { RigidBody: null } plain ? plain : null;
        return keptPlaced is { RigidBody: null, OriginalShape: { RigidBody: null } inner } ? inner : null;
    }

    /// <summary>
    /// Hands out the kept shape <see cref="KeptCore"/> gave, sized, with new numbers given in the order new shapes
    /// would get them (the simulation orders contacts by shape number).
    /// </summary>
    protected void Reuse(RigidBodyShape core, Vector3 position, Quaternion rotation, List<RigidBodyShape> into)
    {
        Renumber(core);
        if (core == keptPlain)
        {
            into.Add(core);
            return;
        }
        // Placed as a new one would be: its turn (a body's own rounding moves it a little each time) and its offset.
        var placed = keptPlaced!;
        placed.Transformation = J.M(rotation);
        placed.Translation = J.V(position);
        Renumber(placed);
        into.Add(placed);
    }

    static void Renumber(Shape shape) => ShapeIdOf(shape) = Jitter2.World.RequestId();

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ShapeId")]
    static extern ref ulong ShapeIdOf(Shape shape);

    internal static void Decompose(Matrix4x4 m, out Vector3 scale, out Quaternion rotation, out Vector3 translation)
    {
        if (!Matrix4x4.Decompose(m, out scale, out rotation, out translation))
        {
            translation = m.Translation;
            rotation = Quaternion.Identity;
            scale = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        }
        scale = Vector3.Abs(scale);
    }

    internal static float Positive(float v, float floor = 1e-4f) => float.IsFinite(v) && v > floor ? v : floor;
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center, size = Vector3.One;

    public Vector3 Center { get => center; set { if (!PhysicsErrors.CheckPoint(value)) return; center = value; ShapeChanged(); } }

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!PhysicsErrors.CheckPoint(value)) return;
            if (value.X < 0 || value.Y < 0 || value.Z < 0) { Log.Error(PhysicsErrors.NegativeSize); return; }
            size = value;
            ShapeChanged();
        }
    }

    internal override IEnumerable<Vector3> BoundCorners()
    {
        var e = size * 0.5f;
        for (var i = 0; i < 8; i++)
            yield return center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
    }

    internal override void BuildShapes(Matrix4x4 placement, List<RigidBodyShape> into)
    {
        Decompose(placement, out var scale, out var rotation, out _);
        var s = size * scale;
        var extent = new JVector(Positive(s.X), Positive(s.Y), Positive(s.Z));
        var at = Vector3.Transform(center, placement);
        if (KeptCore(at, rotation) is OwnedBox box)
        {
            box.Size = extent;
            Reuse(box, at, rotation, into);
            return;
        }
        Keep(PlaceShape(this, new OwnedBox(this, extent), at, rotation, into));
    }

    protected override RigidBodyShape MakeCore() => new OwnedBox(this, JVector.One);
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis of the object.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { if (!PhysicsErrors.CheckPoint(value)) return; center = value; ShapeChanged(); } }

    public float Radius
    {
        get => radius;
        set
        {
            if (!PhysicsErrors.CheckRadius(value)) return;
            radius = value;
            ShapeChanged();
        }
    }

    internal override IEnumerable<Vector3> BoundCorners() { yield return center; }

    internal override float ExtraBoundsRadius(Matrix4x4 m)
    {
        Decompose(m, out var scale, out _, out _);
        return radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    internal override bool TryRefit(Matrix4x4 placement)
    {
        if (Shapes.Count != 1) return false;
        Decompose(placement, out var scale, out _, out _);
        var r = Positive(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        var at = Vector3.Transform(center, placement);
        switch (Shapes[0])
        {
            case OwnedSphere ball when at.LengthSquared() < 1e-12f:
                ball.Radius = r;
                return true;
            case OwnedOffset { OriginalShape: OwnedSphere inner } offset when at.LengthSquared() >= 1e-12f:
                inner.Radius = r;
                offset.Translation = J.V(at);
                return true;
            default:
                return false;
        }
    }

    internal override void BuildShapes(Matrix4x4 placement, List<RigidBodyShape> into)
    {
        Decompose(placement, out var scale, out _, out _);
        var r = Positive(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        var at = Vector3.Transform(center, placement);
        if (KeptCore(at, Quaternion.Identity) is OwnedSphere ball)
        {
            ball.Radius = r;
            Reuse(ball, at, Quaternion.Identity, into);
            return;
        }
        Keep(PlaceShape(this, new OwnedSphere(this, r), at, Quaternion.Identity, into));
    }

    protected override RigidBodyShape MakeCore() => new OwnedSphere(this, 1f);
}

/// <summary>A capsule of total <see cref="Height"/> (ends included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f, height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center { get => center; set { if (!PhysicsErrors.CheckPoint(value)) return; center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { if (!PhysicsErrors.CheckRadius(value)) return; radius = value; ShapeChanged(); } }

    public float Height
    {
        get => height;
        set
        {
            if (!float.IsFinite(value) || value < 0) { Log.Error(PhysicsErrors.NegativeSize); return; }
            height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction { get => direction; set { direction = value; ShapeChanged(); } }

    Vector3 Axis => direction switch { CapsuleDirection.X => Vector3.UnitX, CapsuleDirection.Z => Vector3.UnitZ, _ => Vector3.UnitY };

    internal override IEnumerable<Vector3> BoundCorners()
    {
        var half = MathF.Max(0f, height * 0.5f - radius);
        yield return center + Axis * half;
        yield return center - Axis * half;
    }

    internal override float ExtraBoundsRadius(Matrix4x4 m)
    {
        Decompose(m, out var scale, out _, out _);
        return radius * RadiusScale(scale);
    }

    float RadiusScale(Vector3 s) => direction switch
    {
        CapsuleDirection.X => MathF.Max(s.Y, s.Z),
        CapsuleDirection.Z => MathF.Max(s.X, s.Y),
        _ => MathF.Max(s.X, s.Z),
    };

    float AxisScale(Vector3 s) => direction switch { CapsuleDirection.X => s.X, CapsuleDirection.Z => s.Z, _ => s.Y };

    internal override void BuildShapes(Matrix4x4 placement, List<RigidBodyShape> into)
    {
        Decompose(placement, out var scale, out var rotation, out _);
        var r = Positive(radius * RadiusScale(scale));
        var length = MathF.Max(0f, height * AxisScale(scale) - 2f * r);
        // The physics capsule runs along y; turn it onto the chosen axis.
        var turn = direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var at = Vector3.Transform(center, placement);
        if (KeptCore(at, rotation * turn) is OwnedCapsule capsule)
        {
            capsule.Radius = r;
            capsule.Length = length;
            Reuse(capsule, at, rotation * turn, into);
            return;
        }
        Keep(PlaceShape(this, new OwnedCapsule(this, r, length), at, rotation * turn, into));
    }

    protected override RigidBodyShape MakeCore() => new OwnedCapsule(this, 1f, 1f);
}

/// <summary>Fixed level geometry from triangles in the object's space (three indices per triangle). Never moves with a body.</summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] indices = [];

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;

    /// <summary>Replaces the triangles; indices out of range or not a multiple of three are refused with an error.</summary>
    public void SetTriangles(IReadOnlyList<Vector3> newVertices, IReadOnlyList<int> newIndices)
    {
        if (newIndices.Count % 3 != 0 || newIndices.Any(i => i < 0 || i >= newVertices.Count) || newVertices.Any(v => !J.Finite(v)))
        {
            Log.Error(PhysicsErrors.BadMesh);
            return;
        }
        vertices = newVertices.ToArray();
        indices = newIndices.ToArray();
        ShapeChanged();
    }

    internal override bool StaticOnly => true;

    internal override IEnumerable<Vector3> BoundCorners() => vertices.Length == 0 ? [Vector3.Zero] : vertices;

    internal override void BuildShapes(Matrix4x4 placement, List<RigidBodyShape> into)
    {
        if (indices.Length == 0) return;
        var soup = new List<JTriangle>(indices.Length / 3);
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = J.V(Vector3.Transform(vertices[indices[i]], placement));
            var b = J.V(Vector3.Transform(vertices[indices[i + 1]], placement));
            var c = J.V(Vector3.Transform(vertices[indices[i + 2]], placement));
            soup.Add(new JTriangle(in a, in b, in c));
        }
        var mesh = new TriangleMesh(soup, ignoreDegenerated: true);
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new OwnedTriangle(this, mesh, i));
    }
}

/// <summary>Many boxes as one collider (walls and floors of a level), each with its own centre, size and rotation.</summary>
public sealed class BoxSetCollider : Collider
{
    readonly List<(Vector3 Center, Vector3 Size, Quaternion Rotation)> boxes = new();

    public IReadOnlyList<(Vector3 Center, Vector3 Size, Quaternion Rotation)> Boxes => boxes;

    public void Add(Vector3 center, Vector3 size) => Add(center, size, Quaternion.Identity);

    public void Add(Vector3 center, Vector3 size, Quaternion rotation)
    {
        if (!PhysicsErrors.CheckPoint(center) || !PhysicsErrors.CheckPoint(size) || !J.Finite(rotation)) return;
        if (size.X < 0 || size.Y < 0 || size.Z < 0) { Log.Error(PhysicsErrors.NegativeSize); return; }
        boxes.Add((center, size, Quaternion.Normalize(rotation)));
        ShapeChanged();
    }

    public void Clear()
    {
        boxes.Clear();
        ShapeChanged();
    }

    internal override IEnumerable<Vector3> BoundCorners()
    {
        if (boxes.Count == 0) yield return Vector3.Zero;
        foreach (var (c, s, r) in boxes)
        {
            var e = s * 0.5f;
            for (var i = 0; i < 8; i++)
                yield return c + Vector3.Transform(new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z), r);
        }
    }

    internal override void BuildShapes(Matrix4x4 placement, List<RigidBodyShape> into)
    {
        Decompose(placement, out var scale, out var rotation, out _);
        foreach (var (c, s, r) in boxes)
        {
            var sz = s * scale;
            var shape = new OwnedBox(this, new JVector(Positive(sz.X), Positive(sz.Y), Positive(sz.Z)));
            PlaceShape(this, shape, Vector3.Transform(c, placement), rotation * r, into);
        }
    }
}
