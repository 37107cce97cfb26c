/*
 * Checks how CameraBrain picks a virtual camera by priority, blends from one to the next and adds
 * shake on top. The constructor makes a brain that cuts, and Cam adds virtual cameras, each on its
 * own object. Changes to cameras show on the brain only after a Step, so each test sets up, steps
 * and then reads the brain's transform. Tests of blending let the first camera settle under the
 * cut and only then set a timed blend.
 */
using System.Numerics;
using Marrowgate.Engine.Cameras;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.Tests.Cameras;

public class CameraBrainTests : HostTest
{
    readonly CameraBrain brain;

    public CameraBrainTests()
    {
        brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
        brain.DefaultBlend = CameraBlend.Cut;
    }

    static VirtualCamera Cam(string name, int priority, Vector3 position, float fov = 60f)
    {
        var cam = new GameObject(name).AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.Transform.Position = position;
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Compares by distance, since blending and damping leave rounding errors that exact equality
    /// would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{actual} is not {expected}");

    [Fact]
    public void HighestPriorityIsShownAndDisablingItFallsBack()
    {
        var low = Cam("PreGame", 10, new Vector3(0, 5, 0));
        var high = Cam("InGame", 20, new Vector3(3, 5, 0));
        Step();
        Assert.Same(high, brain.ActiveCamera);
        Assert.True(high.IsLive);
        Near(high.Transform.Position, brain.Transform.Position);
        high.Enabled = false;
        Step();
        Assert.Same(low, brain.ActiveCamera);
        Assert.False(high.IsLive);
        Near(low.Transform.Position, brain.Transform.Position);
        high.GameObject.SetActive(true);
        high.Enabled = true;
        // Both cameras are enabled at this point, so the change of priority alone must move the
        // choice from 20 to 30.
        low.Priority = 30;
        Step();
        Assert.Same(low, brain.ActiveCamera);
    }

    [Fact]
    public void OnEqualPrioritiesTheCameraEnabledLastWins()
    {
        var a = Cam("a", 10, Vector3.Zero);
        var b = Cam("b", 10, Vector3.One);
        Step();
        Assert.Same(b, brain.ActiveCamera);
        // Switching off and on makes this camera the one enabled last, which breaks the tie in its
        // favour though it was created first.
        a.Enabled = false;
        a.Enabled = true;
        Step();
        Assert.Same(a, brain.ActiveCamera);
    }

    /// <summary>
    /// The ease follows 3t² - 2t³. 30 frames of a 2 s blend give t 0.25 and an eased share of
    /// 0.15625, hence x 1.5625 and a field of view of 40 + 40 × 0.15625 = 46.25.
    /// </summary>
    [Theory]
    [InlineData(30, 1.5625f, 46.25f)]
    [InlineData(60, 5f, 60f)]
    [InlineData(120, 10f, 80f)]
    public void EaseInOutBlendMovesPoseAndFieldOfView(int frames, float x, float fov)
    {
        var from = Cam("from", 10, Vector3.Zero, 40f);
        Step();
        brain.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 2f);
        var to = Cam("to", 20, new Vector3(10f, 0f, 0f), 80f);
        to.Transform.Rotation = MathX.FromEuler(0f, 90f, 0f);
        // This frame notices the new camera and starts the blend at time 0, so the frames stepped
        // next are the blend's exact age.
        Step();
        Step(frames);
        Assert.Equal(x, brain.Transform.Position.X, 0.01f);
        Assert.Equal(fov, brain.OutputCamera.FieldOfView, 0.01f);
        Assert.Equal(90f * (x / 10f), MathX.Angle(Quaternion.Identity, brain.Transform.Rotation), 0);
        // 120 frames are the full 2 s, so the blend has ended in that row and runs in the other
        // two.
        Assert.Equal(frames < 120, brain.IsBlending);
        Assert.False(from.IsLive);
    }

    [Fact]
    public void SwitchingMidBlendStartsFromWhatIsShown()
    {
        Cam("a", 10, Vector3.Zero);
        Step();
        brain.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1f);
        var b = Cam("b", 20, new Vector3(10f, 0f, 0f));
        Step();
        Step(30);
        // Halfway through the 1 s blend, at about x 5, a place where neither camera stands.
        var shown = brain.Transform.Position;
        b.Enabled = false;
        Step();
        // The new blend is at time 0 here, so the view must not have jumped, neither to b's
        // position nor to a's.
        Near(shown, brain.Transform.Position);
        Step(60);
        Near(Vector3.Zero, brain.Transform.Position);
    }

    [Fact]
    public void FollowAndLookAtDampTowardTheTarget()
    {
        var player = new GameObject("player");
        var cam = Cam("InGame", 10, Vector3.Zero);
        cam.Follow = player.Transform;
        cam.LookAt = player.Transform;
        cam.FollowOffset = new Vector3(0f, 10f, -10f);
        // A damping value is the seconds it takes to close 99 percent of the gap, set per axis,
        // and 0 follows at once.
        cam.FollowDamping = new Vector3(1f, 0f, 1f);
        cam.LookAtDamping = 0f;
        // The first frame puts the camera right at its offset in spite of the damping, so the
        // later movement starts from a known place.
        Step();
        Near(new Vector3(0f, 10f, -10f), cam.Transform.Position);
        player.Transform.Position = new Vector3(10f, 2f, 0f);
        Step(60);
        // After 1 s x has covered 99 percent of 10 units, giving 9.9. The undamped y is already at
        // 2 + 10 = 12, and z had no gap to close.
        Near(new Vector3(9.9f, 12f, -10f), cam.Transform.Position, 0.01f);
        var toPlayer = Vector3.Normalize(player.Transform.Position - cam.Transform.Position);
        Assert.True(MathX.Angle(toPlayer, cam.Transform.Forward) < 0.5f);
        Near(cam.Transform.Position, brain.Transform.Position);
    }

    [Fact]
    public void ShakerMovesTheViewAndItSettlesAfterTheDuration()
    {
        Cam("cam", 10, Vector3.Zero);
        var shaker = new GameObject("shot").AddComponent<CameraShaker>();
        shaker.Amplitude = 0.5f;
        shaker.Duration = 0.5f;
        Step();
        shaker.Play();
        Step();
        Assert.True(brain.ShakeOffset.Length() > 0.1f);
        // The camera stands at the origin, so the brain's position is the shake offset itself.
        Near(brain.ShakeOffset, brain.Transform.Position);
        // With the step above that makes 32 frames, just past the 0.5 s duration.
        Step(31);
        Assert.Equal(Vector3.Zero, brain.ShakeOffset);
        Near(Vector3.Zero, brain.Transform.Position);
    }

    [Fact]
    public void IdenticalImpulsesTogetherShakeTwiceAsFarAndFadeOverTheirDuration()
    {
        var system = Host.GetSystem<CameraSystem>();
        system.AddImpulse(1f, 7f, 1f);
        Step(10);
        var single = system.ShakeNow();
        // A second host gives the doubled impulses their own clock and system. Both are read at
        // frame 10, so they are at the same point of the swing and the factor of 2 is exact.
        var host2 = new Engine.Loop.GameHost();
        try
        {
            var doubled = host2.GetSystem<CameraSystem>();
            doubled.AddImpulse(1f, 7f, 1f);
            doubled.AddImpulse(1f, 7f, 1f);
            host2.Run(10);
            Near(single * 2f, doubled.ShakeNow());
            host2.Run(20);
            var envelopeAtHalf = doubled.ShakeNow().Length();
            // 30 of 60 frames have passed, so the fade stands at 0.5. With two impulses of
            // amplitude 1 the limit is 2 × 0.5 × √2, about 1.41. It is an upper bound, as the
            // actual offset depends on where the swing is.
            Assert.True(envelopeAtHalf <= 2f * 0.5f * MathF.Sqrt(2f) + 1e-3f);
            host2.Run(31);
            Assert.Equal(Vector3.Zero, doubled.ShakeNow());
        }
        finally
        {
            host2.Dispose();
            // Creating the second host made it the current one, so the test's own host has to be
            // put back, even after a failed assertion.
            Host.MakeCurrent();
        }
    }

    [Fact]
    public void ScreenAndWorldPointsRoundTripThroughTheShownView()
    {
        var cam = Cam("cam", 10, new Vector3(0f, 4f, -6f), 50f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0f));
        Step();
        var point = new Vector3(1.5f, 0.5f, 2f);
        var screen = brain.WorldToScreenPoint(point, 1280f, 720f);
        Assert.True(screen.Z > 0f);
        // The screen point's Z carries the depth, without which a pixel would name a whole ray and
        // not one point.
        Near(point, brain.ScreenToWorldPoint(screen, 1280f, 720f), 1e-2f);
        // The camera looks at the origin, so that point must land in the middle of the 1280 by 720
        // view.
        var center = brain.WorldToScreenPoint(Vector3.Zero, 1280f, 720f);
        Assert.Equal(640f, center.X, 1);
        Assert.Equal(360f, center.Y, 1);
        Assert.IsType<Camera>(brain.OutputCamera);
    }
}
