using System.Numerics;
using System.Runtime.InteropServices;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Managers;

/// <summary>
/// A wall or prop that may stand between the camera and the survivor: while it does, the scene's
/// <see cref="SeeThroughFader"/> fades its shape to see-through, and brings it back when the view is clear.
/// </summary>
public sealed class SeeThroughWall : Component
{
    /// <summary>The alpha a wall fades to while it hides the survivor.</summary>
    public const float SeeThroughAlpha = 0.3f;
    /// <summary>Alpha units per second the fade moves by.</summary>
    public const float FadeRate = 5f;

    sealed class Registered
    {
        public readonly List<SeeThroughWall> List = new();
    }

    /// <summary>The enabled walls of the loaded scenes, so the fader walks no scene.</summary>
    public static IReadOnlyList<SeeThroughWall> AllEnabled => HostState<Registered>.Existing?.List ?? (IReadOnlyList<SeeThroughWall>)[];

    ShapeRenderer? shape;
    float baseAlpha = 1f;

    /// <summary>Whether the wall stood in the way in the fader's last check.</summary>
    public bool IsHiding { get; private set; }

    protected override void OnEnable()
    {
        shape ??= GetComponent<ShapeRenderer>();
        if (shape is not null) baseAlpha = shape.Color.A;
        HostState<Registered>.Current.List.Add(this);
    }

    protected override void OnDisable()
    {
        HostState<Registered>.Existing?.List.Remove(this);
        IsHiding = false;
        if (shape is not null) shape.Color = shape.Color with { A = baseAlpha };
    }

    // The box as last worked out and what it was worked out from: walls stand still, so the fader's check each frame
    // compares the pose instead of multiplying it out again.
    Matrix4x4 boxPose;
    Vector3 boxSize, boxOffset;
    (Vector3 Min, Vector3 Max) box;
    bool boxKnown;

    /// <summary>The shape's box in world space (ignoring turns beyond its own axes, which walls do not have).</summary>
    public (Vector3 Min, Vector3 Max) WorldBox()
    {
        if (shape is null) return (Transform.Position, Transform.Position);
        var pose = shape.Transform.LocalToWorld;
        if (boxKnown && Same(pose, boxPose) && Same(shape.Size, boxSize) && Same(shape.Offset, boxOffset)) return box;
        var m = shape.DrawMatrix;
        var centre = m.Translation;
        var half = new Vector3(
            MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
            MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
            MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)) * 0.5f;
        (boxPose, boxSize, boxOffset, box, boxKnown) = (pose, shape.Size, shape.Offset, (centre - half, centre + half), true);
        return box;
    }

    /// <summary>Equal to the bit, so a kept box is exactly the one the pose would give (minus zero and not-a-number included).</summary>
    static bool Same<T>(T a, T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    /// <summary>Marks whether the wall is in the way and moves its alpha one step toward see-through or back.</summary>
    internal void Fade(bool hiding, float deltaTime)
    {
        IsHiding = hiding;
        if (shape is null) return;
        var wanted = hiding ? MathF.Min(SeeThroughAlpha, baseAlpha) : baseAlpha;
        var alpha = shape.Color.A;
        if (alpha == wanted) return;
        var step = FadeRate * deltaTime;
        alpha = alpha < wanted ? MathF.Min(alpha + step, wanted) : MathF.Max(alpha - step, wanted);
        shape.Color = shape.Color with { A = alpha };
    }

    /// <summary>
    /// Whether the segment from <paramref name="from"/> to <paramref name="to"/>, thickened by
    /// <paramref name="radius"/>, passes through the box: the slab test on the box grown by the radius.
    /// </summary>
    public static bool SegmentCrosses(Vector3 from, Vector3 to, Vector3 min, Vector3 max, float radius)
    {
        min -= new Vector3(radius);
        max += new Vector3(radius);
        var d = to - from;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = from[axis];
            var v = d[axis];
            if (MathF.Abs(v) < 1e-8f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / v;
            var t2 = (max[axis] - o) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave) return false;
        }
        return true;
    }
}
