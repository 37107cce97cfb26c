using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.Animation;

/// <summary>
/// The physics side of a humanoid's ragdoll mode: each part gets a body shaped like its primitive (a little short of
/// its joints so neighbours do not overlap) and a ball socket to its parent part. The parts become siblings under
/// the rig's object while limp, so keep that object off moving bodies (detach it first); they go back and the bodies
/// go away when the ragdoll ends.
/// </summary>
public sealed class HumanoidRagdoll : Component, IRagdollPhysics
{
    static readonly Dictionary<HumanPart, (float Mass, float Swing)> Parts = new()
    {
        [HumanPart.Body] = (0.45f, 0f),
        [HumanPart.Head] = (0.08f, 40f),
        [HumanPart.LeftUpperArm] = (0.035f, 100f),
        [HumanPart.RightUpperArm] = (0.035f, 100f),
        [HumanPart.LeftForearm] = (0.025f, 80f),
        [HumanPart.RightForearm] = (0.025f, 80f),
        [HumanPart.LeftThigh] = (0.1f, 70f),
        [HumanPart.RightThigh] = (0.1f, 70f),
        [HumanPart.LeftShin] = (0.07f, 80f),
        [HumanPart.RightShin] = (0.07f, 80f),
    };

    List<Rigidbody> bodies = new();
    List<Collider> colliders = new();
    List<Joint> joints = new();
    List<(Transform Part, Transform Parent)> hierarchy = new();

    /// <summary>Mass of the whole body, shared out by part.</summary>
    public float TotalMass { get; set; } = 60f;

    /// <summary>Layer of the part colliders; -1 keeps each part's own layer.</summary>
    public int Layer { get; set; } = -1;

    public IReadOnlyList<Rigidbody> Bodies => bodies;
    public IReadOnlyList<Collider> Colliders => colliders;

    public void BeginRagdoll(HumanoidRig rig, IReadOnlyList<Transform> parts)
    {
        if (bodies.Count > 0) return;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.Parent is { } parent) hierarchy.Add((part, parent));
            part.SetParent(rig.Transform, keepWorldPose: true);
            if (Layer >= 0) part.GameObject.Layer = Layer;
            var (mass, _) = Parts[(HumanPart)i];
            var body = part.GameObject.AddComponent<Rigidbody>();
            body.Mass = MathF.Max(0.01f, TotalMass * mass);
            body.AngularDrag = 0.5f;
            bodies.Add(body);
            if (part.GameObject.GetComponent<ShapeRenderer>() is { } shape) colliders.Add(ColliderFor(part.GameObject, shape));
        }
        for (var i = 0; i < parts.Count; i++)
        {
            var parentIndex = ParentOf((HumanPart)i);
            if (parentIndex is not { } p) continue;
            var joint = parts[i].GameObject.AddComponent<BallSocketJoint>();
            joint.ConnectedBody = bodies[(int)p];
            joint.Axis = -Vector3.UnitY;
            joint.SwingLimit = Parts[(HumanPart)i].Swing;
            joints.Add(joint);
        }
    }

    public void EndRagdoll(HumanoidRig rig)
    {
        foreach (var j in joints) j.Destroy();
        foreach (var c in colliders) c.Destroy();
        foreach (var b in bodies) b.Destroy();
        joints.Clear();
        colliders.Clear();
        bodies.Clear();
        foreach (var (part, parent) in hierarchy)
            if (part.IsLive() && parent.IsLive()) part.SetParent(parent, keepWorldPose: false);
        hierarchy.Clear();
    }

    public void AddForce(Vector3 point, Vector3 velocityChange)
    {
        foreach (var b in bodies)
            if (b.IsLive()) b.AddForceAtPosition(velocityChange, point, ForceMode.VelocityChange);
    }

    protected internal override void Awake()
    {
        bodies = new();
        colliders = new();
        joints = new();
        hierarchy = new();
    }

    static HumanPart? ParentOf(HumanPart part) => part switch
    {
        HumanPart.Body => null,
        HumanPart.LeftForearm => HumanPart.LeftUpperArm,
        HumanPart.RightForearm => HumanPart.RightUpperArm,
        HumanPart.LeftShin => HumanPart.LeftThigh,
        HumanPart.RightShin => HumanPart.RightThigh,
        _ => HumanPart.Body,
    };

    static Collider ColliderFor(GameObject go, ShapeRenderer shape)
    {
        switch (shape.Shape)
        {
            case PrimitiveShape.Sphere:
            {
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = 0.5f * shape.Size.X;
                sphere.Center = shape.Offset;
                return sphere;
            }
            case PrimitiveShape.Capsule or PrimitiveShape.Cylinder:
            {
                // The capsule starts one radius past its joint so it does not overlap the part it hangs from.
                var capsule = go.AddComponent<CapsuleCollider>();
                var radius = 0.5f * shape.Size.X;
                var length = 2f * shape.Size.Y;
                capsule.Radius = radius;
                capsule.Height = MathF.Max(2f * radius, length - radius);
                capsule.Center = shape.Offset + Vector3.Normalize(shape.Offset == Vector3.Zero ? -Vector3.UnitY : shape.Offset) * (radius * 0.5f);
                return capsule;
            }
            default:
            {
                var box = go.AddComponent<BoxCollider>();
                box.Size = shape.Size;
                box.Center = shape.Offset;
                return box;
            }
        }
    }
}
