/*
 * Checks the frame-time recorder, which takes seconds and reports milliseconds. Summary is null
 * until a frame is recorded, and afterwards covers only the newest frames that fit the capacity.
 */
namespace Marrowgate.Desktop.Tests;

public class FrameTimesTests
{
    [Fact]
    public void TheSummaryGivesTheMedianThe95thPercentileAndTheSlowestFrame()
    {
        var times = new FrameTimes();
        Assert.Null(times.Summary());
        // 100 frames of 1..100 ms, given out of order.
        foreach (var ms in Enumerable.Range(1, 100).Reverse()) times.Record(ms / 1000f);
        var (median, p95, slowest) = times.Summary()!.Value;
        Assert.Equal(50.0, median, 3);
        Assert.Equal(95.0, p95, 3);
        Assert.Equal(100.0, slowest, 3);
        Assert.Equal("Frame time over 100 frames: median 50.0 ms, 95th percentile 95.0 ms, slowest 100.0 ms.", times.Describe());
    }

    [Fact]
    public void PastItsCapacityTheOldestFramesMakeRoom()
    {
        var times = new FrameTimes(capacity: 3);
        // The 500 ms frame is the oldest of four and drops out of the three kept, so the slowest
        // is 30 ms. Count still says 4.
        foreach (var ms in new[] { 500f, 10f, 20f, 30f }) times.Record(ms / 1000f);
        Assert.Equal(30.0, times.Summary()!.Value.Slowest, 3);
        Assert.Equal(4, times.Count);
    }
}
