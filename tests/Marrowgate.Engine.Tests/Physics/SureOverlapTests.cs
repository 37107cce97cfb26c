/*
 * Checks the quick overlap test for a sphere trigger against the library's narrow phase, over a
 * table of placements. A row builds a sensing ball and one other shape on kinematic bodies, steps
 * the world once, then hands the same two shapes to both tests. The quick test may leave a real
 * overlap unsettled, but no row expects it to settle a pair the library calls apart.
 */
using System.Numerics;
using Jitter2.Collision;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Physics;

public class SureOverlapTests : PhysicsTest
{
    /// <summary>
    /// Shared by the table and the collider, so that rows can sit a few millimetres either side of
    /// contact: a standing capsule of radius 0.4 touches at 9.4, and its rows use 9.395 and 9.405.
    /// </summary>
    const float SenseRadius = 9f;

    /// <summary>
    /// A walker's sensing ball (radius 9, a metre above its feet) at <c>at</c> and another shape placed relative to the
    /// ball's centre: whether the quick test settles the pair, and what the library's own test says.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, bool> Pairs => new()
    {
        // What, where the sensing walker stands, the other's offset from the ball's centre, settled, overlapping.
        { "capsule well inside", Vector3.Zero, new Vector3(3f, -1f, 2f), true, true },
        { "capsule in by less than a centimetre", Vector3.Zero, new Vector3(SenseRadius + 0.4f - 0.005f, 0f, 0f), false, true },
        { "capsule just outside", Vector3.Zero, new Vector3(SenseRadius + 0.4f + 0.005f, 0f, 0f), false, false },
        { "capsule's foot reaching in from above", Vector3.Zero, new Vector3(0f, SenseRadius - 0.5f, 0f), true, true },
        { "capsule lying with its end inside", Vector3.Zero, new Vector3(SenseRadius + 0.5f, 0f, 0f), true, true },
        { "capsule lying with its end in by less than a centimetre", Vector3.Zero, new Vector3(SenseRadius + 1.8f - 0.005f, 0f, 0f), false, true },
        { "capsule lying with its end just outside", Vector3.Zero, new Vector3(SenseRadius + 1.8f + 0.005f, 0f, 0f), false, false },
        { "capsule just outside below the ball", Vector3.Zero, new Vector3(0f, -SenseRadius - 0.905f, 0f), false, false },
        { "ball well inside", Vector3.Zero, new Vector3(-4f, 0f, 4f), true, true },
        { "ball just outside", Vector3.Zero, new Vector3(0f, 0f, SenseRadius + 0.5f + 0.005f), false, false },
        { "box well inside", Vector3.Zero, new Vector3(2f, 0f, 0f), false, true },
        { "capsule well inside far from the origin", new Vector3(600f, 0f, -700f), new Vector3(3f, 0f, 0f), true, true },
        { "capsule well inside beyond the reach settled", new Vector3(1500f, 0f, 0f), new Vector3(3f, 0f, 0f), false, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheQuickTestSettlesOnlyClearOverlapsAndAgreesWithTheLibrary(string what, Vector3 at, Vector3 offset, bool settled, bool overlapping)
    {
        var walker = new GameObject("walker");
        walker.Transform.Position = at;
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        var sense = walker.AddComponent<SphereCollider>();
        sense.IsTrigger = true;
        sense.Radius = SenseRadius;
        sense.Center = Vector3.UnitY;
        sense.TriggerLayers = 1 << 9;

        var other = new GameObject(what) { Layer = 9 };
        var body = other.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Collider shape;
        // The first word of the row's name picks the shape. Ball and box keep their default size,
        // and the row for a ball just outside counts on a radius of 0.5.
        if (what.StartsWith("ball")) shape = other.AddComponent<SphereCollider>();
        else if (what.StartsWith("box")) shape = other.AddComponent<BoxCollider>();
        else
        {
            var capsule = other.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            // Half the height of 1.8, which puts the object's origin at the capsule's foot.
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            shape = capsule;
        }
        // The capsule's foot is its lowest point; lying, it points its end at the ball.
        var lying = what.Contains("lying");
        // A quarter turn about Z sends the capsule's up axis to -X, towards the ball. With its
        // origin at 10.795 the far end lies at 10.795 - 1.8 = 8.995, five millimetres inside.
        other.Transform.Rotation = lying ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) : Quaternion.Identity;
        // Lowers a standing capsule by half its height, so that the row's offset means its centre,
        // as it does for balls and boxes.
        var foot = what.StartsWith("capsule") && !lying ? new Vector3(0f, -0.9f, 0f) : Vector3.Zero;
        other.Transform.Position = at + Vector3.UnitY + offset + foot;
        Step(1, 0.02f);

        var (a, ba, b, bb) = (sense.Shapes.Single(), sense.Body!, shape.Shapes.Single(), shape.Body!);
        var (oa, ob, pa, pb) = (ba.J.Orientation, bb.J.Orientation, ba.J.Position, bb.J.Position);
        var library = NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
        Assert.Equal(overlapping, library);
        Assert.Equal(settled, SureOverlap.Holds(a, ba, b, bb));
    }
}
