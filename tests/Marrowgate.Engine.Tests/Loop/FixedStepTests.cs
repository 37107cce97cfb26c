using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Tests.Loop;

public class FixedStepTests : HostTest
{
    sealed class Counter : Component
    {
        public int Fixed;
        protected internal override void FixedUpdate() => Fixed++;
    }

    public static TheoryData<float, float, int, int> Cases => new()
    {
        // frame seconds, time scale, frames, expected fixed steps (fixed step 0.02 s)
        { 1f / 60f, 1f, 60, 50 },
        { 1f / 30f, 1f, 30, 50 },
        { 0.02f, 1f, 10, 10 },
        { 0.1f, 1f, 10, 50 },
        { 1f / 60f, 0.5f, 60, 25 },
        { 1f / 60f, 2f, 60, 100 },
        { 1f / 60f, 0f, 60, 0 },
        // A 2 s hitch is cut to the maximum frame of 1/3 s, and that frame runs five steps at most: the rest is dropped.
        { 2f, 1f, 1, 5 },
        { 1f / 3f, 1f, 3, 15 },
        { 0.12f, 1f, 10, 50 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FixedStepsFollowScaledTime(float frame, float scale, int frames, int expected)
    {
        var c = new GameObject("c").AddComponent<Counter>();
        Host.Clock.TimeScale = scale;
        Step(frames, frame);
        Assert.Equal(expected, c.Fixed);
    }

    [Fact]
    public void PausedTimeStopsGameClockButNotUnscaled()
    {
        Host.Clock.TimeScale = 0f;
        Step(30, 1f / 60f);
        Assert.Equal(0f, Host.Clock.Time);
        Assert.Equal(0.5f, Host.Clock.UnscaledTime, 4);
        Assert.Equal(30, Host.Clock.FrameCount);
        Assert.Equal(0f, Host.Clock.DeltaTime);
        Assert.Equal(1f / 60f, Host.Clock.UnscaledDeltaTime, 5);
    }
}
