/*
 * Checks the matrix the picture is drawn with: where points land on the screen, how depth runs,
 * and which balls the frustum built from it keeps. MakeCamera places an engine camera and ViewOf
 * turns its pose, field of view and clip range into a ViewProjection. xUnit makes a new instance
 * of the class for each test, so every test has its own GameHost, created before its cameras and
 * disposed afterwards.
 */
using System.Numerics;
using Marrowgate.Desktop.Rendering;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Desktop.Tests;

public sealed class ViewProjectionTests : IDisposable
{
    /// <summary>
    /// A portrait screen. ViewOf and the calls to ToScreen must share these numbers, or the aspect
    /// ratio would not fit the pixels.
    /// </summary>
    const float Width = 540, Height = 960;
    readonly GameHost host = new();

    static ViewProjection ViewOf(Camera camera) => ViewProjection.Create(
        camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, Width / Height, camera.NearClip, camera.FarClip);

    Camera MakeCamera(Vector3 position, Vector3 target)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.LookAt(target);
        return camera;
    }

    [Fact]
    public void PlusXIsOnTheRightAndForwardIsUpTheScreen()
    {
        var view = ViewOf(MakeCamera(new Vector3(0, 10, -10), Vector3.Zero));
        var centre = view.ToScreen(Vector3.Zero, Width, Height)!.Value;
        var right = view.ToScreen(Vector3.UnitX, Width, Height)!.Value;
        var forward = view.ToScreen(Vector3.UnitZ, Width, Height)!.Value;

        // The camera looks at the origin, so that point lands in the middle, at (270, 480). Screen
        // y grows downwards, which is why a point further up has the smaller y.
        Assert.Equal(Width / 2, centre.X, 0.01f);
        Assert.Equal(Height / 2, centre.Y, 0.01f);
        Assert.True(right.X > centre.X, "+x should be drawn right of the centre");
        Assert.True(forward.Y < centre.Y, "+z should be drawn above the centre");
    }

    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { new Vector3(0, 11, -9), new Vector3(0, 0, 1.5f) },
        { new Vector3(4, 2, 3), new Vector3(-1, 0, 8) },
        { new Vector3(-6, 5, 6), new Vector3(0, 1, 0) },
    };

    /// <summary>The drawn picture and the engine's picking must agree, or taps would land beside what they touch.</summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void AgreesWithTheCamerasOwnProjection(Vector3 position, Vector3 target)
    {
        var camera = MakeCamera(position, target);
        var view = ViewOf(camera);
        // The target alone would prove little: it sits in the middle even with a wrong field of
        // view or a mirrored axis. The other three points lie off the centre and show such errors.
        foreach (var point in new[] { target, target + new Vector3(1.5f, 0, 0), target + new Vector3(-2, 1, 3), target + new Vector3(0.3f, -0.5f, -1) })
        {
            var expected = camera.WorldToScreenPoint(point, Width, Height);
            var drawn = view.ToScreen(point, Width, Height)!.Value;
            Assert.Equal(expected.X, drawn.X, 0.05f);
            Assert.Equal(expected.Y, drawn.Y, 0.05f);
        }
    }

    [Fact]
    public void DepthRunsFromNearToFarInsideTheClipRange()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        camera.NearClip = 0.5f;
        camera.FarClip = 100f;
        // The clip distances are set before the matrix is made, because ViewOf reads them at that
        // moment.
        var m = ViewOf(camera).ViewProjectionMatrix;
        // The camera stands at the origin and looks along +z, so z is the distance from it.
        // Dividing by w gives the depth after perspective, which must run from -1 at the near
        // plane to 1 at the far one.
        float Depth(float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), m); return c.Z / c.W; }

        Assert.Equal(-1f, Depth(0.5f), 0.001f);
        Assert.Equal(1f, Depth(100f), 0.001f);
        Assert.True(Depth(10f) < Depth(20f));
        // A point behind the camera has no place on the screen. Dividing by its negative w would
        // give a mirrored one, so the answer must be null.
        Assert.Null(ViewOf(camera).ToScreen(new Vector3(0, 0, -1), Width, Height));
    }

    public void Dispose() => host.Dispose();

    public static TheoryData<Vector3, float, bool> Balls => new()
    {
        // centre, radius, seen by a camera at (0, 10, -10) looking at the origin
        { Vector3.Zero, 0.1f, true },
        { new Vector3(0, 10, -20), 1f, false },
        { new Vector3(60, 0, 0), 1f, false },
        { new Vector3(60, 0, 0), 80f, true },
        { new Vector3(0, 0, 600), 1f, false },
        { new Vector3(0, 10, -10.05f), 0.2f, true },
    };

    [Theory]
    [MemberData(nameof(Balls))]
    public void TheFrustumDropsOnlyBallsWhollyOutsideTheView(Vector3 centre, float radius, bool seen)
    {
        var view = ViewOf(MakeCamera(new Vector3(0, 10, -10), Vector3.Zero));
        // The test goes by the whole ball, not its centre. At x 60 a radius of 1 is out of view,
        // but a radius of 80 takes in the camera itself, about 61.6 away. The last ball has its
        // centre just behind the camera and still reaches in front of it.
        Assert.Equal(seen, new ViewFrustum(view.ViewProjectionMatrix).Sees(centre, radius));
    }
}
