using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.Animation;

/// <summary>
/// A humanoid made of primitives: a joint object per <see cref="HumanPart"/> with its shape, and a weapon mount in
/// the right hand. Each frame, after the animators, it shows the <see cref="Animator"/>'s pose on its object, with
/// the <see cref="AimSolver"/> and the <see cref="Recoil"/> on top. In ragdoll mode it stops posing and hands the
/// parts to the object's <see cref="IRagdollPhysics"/>.
/// </summary>
public sealed class HumanoidRig : Component
{
    public const string WeaponMountName = "WeaponMount";

    /// <summary>Where each joint sits in its parent at rest, in metres; the rig stands on its object's origin.</summary>
    static readonly (HumanPart Part, HumanPart? Parent, Vector3 Joint, PrimitiveShape Shape, Vector3 Size, Vector3 Offset)[] Layout =
    [
        (HumanPart.Body, null, new(0f, 0.95f, 0f), PrimitiveShape.Box, new(0.46f, 0.62f, 0.26f), new(0f, 0.31f, 0f)),
        (HumanPart.Head, HumanPart.Body, new(0f, 0.64f, 0f), PrimitiveShape.Sphere, new(0.3f, 0.3f, 0.3f), new(0f, 0.17f, 0f)),
        (HumanPart.LeftUpperArm, HumanPart.Body, new(-0.31f, 0.58f, 0f), PrimitiveShape.Capsule, new(0.12f, 0.15f, 0.12f), new(0f, -0.15f, 0f)),
        (HumanPart.LeftForearm, HumanPart.LeftUpperArm, new(0f, -0.3f, 0f), PrimitiveShape.Capsule, new(0.11f, 0.15f, 0.11f), new(0f, -0.15f, 0f)),
        (HumanPart.RightUpperArm, HumanPart.Body, new(0.31f, 0.58f, 0f), PrimitiveShape.Capsule, new(0.12f, 0.15f, 0.12f), new(0f, -0.15f, 0f)),
        (HumanPart.RightForearm, HumanPart.RightUpperArm, new(0f, -0.3f, 0f), PrimitiveShape.Capsule, new(0.11f, 0.15f, 0.11f), new(0f, -0.15f, 0f)),
        (HumanPart.LeftThigh, HumanPart.Body, new(-0.12f, 0f, 0f), PrimitiveShape.Capsule, new(0.17f, 0.235f, 0.17f), new(0f, -0.235f, 0f)),
        (HumanPart.LeftShin, HumanPart.LeftThigh, new(0f, -0.47f, 0f), PrimitiveShape.Capsule, new(0.15f, 0.24f, 0.15f), new(0f, -0.24f, 0f)),
        (HumanPart.RightThigh, HumanPart.Body, new(0.12f, 0f, 0f), PrimitiveShape.Capsule, new(0.17f, 0.235f, 0.17f), new(0f, -0.235f, 0f)),
        (HumanPart.RightShin, HumanPart.RightThigh, new(0f, -0.47f, 0f), PrimitiveShape.Capsule, new(0.15f, 0.24f, 0.15f), new(0f, -0.24f, 0f)),
    ];

    Transform[] joints = [];
    Vector3[] rest = [];
    Transform? weaponMount;
    /// <summary>The played pose with the aim and the kick on top, when either applies.</summary>
    Pose shown = new();
    IRagdollPhysics? ragdollPhysics;
    AnimationSystem? animation;
    // The object's posing components, kept between frames and looked up again once gone.
    Animator? animator;
    AimSolver? aimSolver;
    Recoil? recoil;

    /// <summary>
    /// Builds the rig's parts under <paramref name="owner"/> and adds the rig, an <see cref="AimSolver"/> and a
    /// <see cref="Recoil"/> (an <see cref="Animator"/> too unless the object has one). Works on templates.
    /// </summary>
    public static HumanoidRig Build(GameObject owner, HumanoidLook? look = null)
    {
        look ??= HumanoidLook.Survivor;
        var made = new Dictionary<HumanPart, GameObject>();
        foreach (var (part, parent, joint, shape, size, offset) in Layout)
        {
            var go = new GameObject(part.ToString(), parent is { } p ? made[p].Transform : owner.Transform);
            go.Transform.LocalPosition = joint;
            var renderer = go.AddComponent<ShapeRenderer>();
            renderer.Shape = shape;
            renderer.Size = size;
            renderer.Offset = offset;
            renderer.Color = part switch
            {
                HumanPart.Head or HumanPart.LeftForearm or HumanPart.RightForearm => look.Skin,
                HumanPart.Body or HumanPart.LeftUpperArm or HumanPart.RightUpperArm => look.Shirt,
                _ => look.Pants,
            };
            made[part] = go;
        }
        var mount = new GameObject(WeaponMountName, made[HumanPart.RightForearm].Transform);
        mount.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        mount.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
        if (owner.GetComponent<Animator>() is null) owner.AddComponent<Animator>();
        owner.AddComponent<AimSolver>();
        owner.AddComponent<Recoil>();
        return owner.AddComponent<HumanoidRig>();
    }

    /// <summary>The joint object of a part.</summary>
    public Transform Part(HumanPart part)
    {
        Resolve();
        return joints[(int)part];
    }

    public IReadOnlyList<Transform> Parts { get { Resolve(); return joints; } }

    /// <summary>The right hand's mount; a weapon under it points along the forearm.</summary>
    public Transform WeaponMount { get { Resolve(); return weaponMount!; } }

    public bool IsRagdoll { get; private set; }

    protected internal override void Awake() => Resolve(force: true);

    protected internal override void OnEnable() => animation = GameHost.CurrentOrNull?.GetSystem<AnimationSystem>();

    /// <summary>
    /// On: the animator, aim solver and recoil stop and the parts go to the object's <see cref="IRagdollPhysics"/>
    /// (<see cref="HumanoidRagdoll"/> with the engine's physics; without one they keep their last pose). Off: physics lets go and the animator poses the parts again.
    /// </summary>
    public void SetRagdoll(bool on)
    {
        if (IsRagdoll == on) return;
        IsRagdoll = on;
        if (GetComponent<Animator>() is { } animator) animator.Enabled = !on;
        if (GetComponent<AimSolver>() is { } aim) aim.Enabled = !on;
        if (GetComponent<Recoil>() is { } recoil) recoil.Enabled = !on;
        if (on)
        {
            ragdollPhysics = GetComponent<IRagdollPhysics>();
            if (ragdollPhysics is null) Log.WarningOnce("ragdoll-without-physics", $"'{Name}' became a ragdoll without physics; its parts hold their last pose.");
            ragdollPhysics?.BeginRagdoll(this, Parts);
        }
        else
        {
            ragdollPhysics?.EndRagdoll(this);
            ragdollPhysics = null;
        }
    }

    /// <summary>Pushes every ragdoll part by a velocity change at a world point; nothing unless in ragdoll mode.</summary>
    public void AddRagdollForce(Vector3 point, Vector3 velocityChange)
    {
        if (IsRagdoll) ragdollPhysics?.AddForce(point, velocityChange);
    }

    /// <summary>Half the height of a standing rig and a step on top: the ball around it that the camera must miss.</summary>
    const float SightRadius = 1.5f;

    /// <summary>Whether the main camera may see the rig this frame; without a camera every rig counts as seen.</summary>
    bool InSight()
    {
        if (animation?.Sight is not { } sight) return true;
        var size = MathF.Max(1f, Transform.LossyScale.Y);
        return sight.Sees(Transform.Position + new Vector3(0f, size, 0f), SightRadius * size);
    }

    protected internal override void LateUpdate()
    {
        if (IsRagdoll) return;
        // Out of sight the parts keep their last pose: nobody sees them, and what the game asks of a rig (its
        // mount, its parts' places for a ragdoll) is posed again as soon as it comes into view.
        if (!InSight())
        {
            if (Kept(ref recoil) is { IsActiveAndEnabled: true } settling) settling.Settle(Engine.Loop.Time.DeltaTime);
            return;
        }
        Resolve();
        var played = Kept(ref animator) is { IsActiveAndEnabled: true } playing ? playing.Pose : null;
        var aim = Kept(ref aimSolver) is { IsActiveAndEnabled: true, Aiming: true } aiming ? aiming : null;
        var kick = Kept(ref recoil) is { IsActiveAndEnabled: true, Kick: > 0f } kicking ? kicking : null;
        // Shown as played unless something goes on top: a crowd's rigs neither aim nor kick, and need no copy.
        if (aim is null && kick is null && played is not null)
        {
            ShowResolved(played);
            return;
        }
        played?.CopyTo(shown);
        aim?.Solve(this, shown);
        kick?.Apply(shown, Engine.Loop.Time.DeltaTime);
        ShowResolved(shown);
    }

    /// <summary>The object's component of a kind, as <see cref="Component.GetComponent{T}"/> finds it, without a search while the one found lives.</summary>
    T? Kept<T>(ref T? slot) where T : Component
    {
        if (slot is { IsAlive: true } kept && ReferenceEquals(kept.GameObject, GameObject)) return kept;
        return slot = GetComponent<T>();
    }

    /// <summary>Puts every part in the pose at once.</summary>
    public void Show(Pose pose)
    {
        Resolve();
        ShowResolved(pose);
    }

    void ShowResolved(Pose pose)
    {
        // The joints are looked at one by one only once something below the rig was destroyed since they last were.
        if (lossesSeen != GameObject.Losses)
        {
            lossesSeen = GameObject.Losses;
            jointsLive = Array.TrueForAll(joints, j => j.IsLive());
        }
        // Every joint lies below the rig's object: it is marked moved once for all of them, not once per joint.
        var moved = false;
        for (var i = 0; i < joints.Length; i++)
        {
            if (!jointsLive && !joints[i].IsLive()) continue;
            moved |= joints[i].SetLocalPoseUnmarked(rest[i] + pose.Offsets[i], pose.Rotations[i]);
        }
        if (moved) Transform.MarkMoved();
    }

    /// <summary>The rig object's count of destroyed objects below it when the joints were last looked at, and whether all were alive then.</summary>
    int lossesSeen = -1;
    bool jointsLive;

    /// <summary>A part's rest position in its parent (the shoulder, hip or neck joint).</summary>
    internal static Vector3 RestJoint(HumanPart part) => Layout[(int)part].Joint;

    void Resolve(bool force = false)
    {
        if (!force && joints.Length == Pose.PartCount && (IsRagdoll || joints[0].IsLive() && joints[0].IsChildOf(Transform))) return;
        var found = new Transform[Pose.PartCount];
        var restPositions = new Vector3[Pose.PartCount];
        foreach (var (part, _, joint, _, _, _) in Layout)
        {
            found[(int)part] = FindDescendant(Transform, part.ToString())
                ?? throw new InvalidOperationException($"'{Name}' has no rig part '{part}'; build it with HumanoidRig.Build.");
            restPositions[(int)part] = joint;
        }
        joints = found;
        rest = restPositions;
        lossesSeen = -1;
        weaponMount = FindDescendant(Transform, WeaponMountName);
        shown = new Pose();
    }

    static Transform? FindDescendant(Transform from, string name)
    {
        foreach (var child in from.Children)
        {
            if (child.GameObject.Name == name) return child;
            if (FindDescendant(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
