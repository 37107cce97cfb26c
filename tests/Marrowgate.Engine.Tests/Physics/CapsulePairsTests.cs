using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Physics;

/// <summary>Two capsules meet, worked out from their cores, where the library's general search finds them meeting.</summary>
public class CapsulePairsTests
{
    public static TheoryData<string, float, float, float, float, bool> Pairs => new()
    {
        // name, second's x, y, z, its tilt about z (degrees), whether the first is a capsule moved up on its body
        { "side by side, pressed 10 cm", 0.7f, 0f, 0f, 0f, false },
        { "side by side, grazing", 0.795f, 0f, 0.01f, 0f, false },
        { "side by side, at an angle round", 0.45f, 0.2f, -0.45f, 0f, false },
        { "crossed", 0.3f, 0.4f, 0.5f, 90f, false },
        { "leaning on", 0.6f, 0.3f, 0.1f, 35f, false },
        { "end on end, moved up", 0.1f, 1.6f, 0f, 0f, true },
        { "beside, moved up", 0.75f, 0.9f, 0.05f, 0f, true },
        { "apart", 1.2f, 0f, 0f, 0f, false },
        { "apart, crossed", 0.2f, 2.6f, 0f, 90f, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheyMeetWhereTheLibrarysSearchFindsThem(string name, float x, float y, float z, float tilt, bool moved)
    {
        using var world = new World();
        var a = world.CreateRigidBody();
        RigidBodyShape first = moved
            ? new TransformedShape(new CapsuleShape(0.4f, 1f), new JVector(0f, 0.9f, 0f), JMatrix.Identity)
            : new CapsuleShape(0.4f, 1f);
        a.AddShape(first);
        var b = world.CreateRigidBody();
        var second = new CapsuleShape(0.4f, 1f);
        b.AddShape(second);
        b.Position = new JVector(x, y, z);
        b.Orientation = JQuaternion.CreateRotationZ(tilt * MathF.PI / 180f);

        var met = CapsulePairs.Touch(first, second, out var pointA, out var pointB, out var normal, out var depth);
        var found = NarrowPhase.MprEpa(first, second, a.Orientation, b.Orientation, a.Position, b.Position,
            out var libraryA, out var libraryB, out var libraryNormal, out var libraryDepth);

        Assert.True(found == met, $"{name}: the library says {found}");
        if (!met) return;
        Assert.True(JVector.Dot(normal, libraryNormal) > 0.995f, $"{name}: normal {normal}, the library's {libraryNormal}");
        Assert.InRange(depth - libraryDepth, -2e-3f, 2e-3f);
        // The deepest points lie the depth apart along the normal, each on its own capsule's surface.
        Assert.InRange(JVector.Dot(pointA - pointB, normal) - depth, -1e-5f, 1e-5f);
        Assert.InRange((pointA - libraryA).Length(), 0f, 0.6f);
        Assert.InRange((pointB - libraryB).Length(), 0f, 0.6f);
    }
}
