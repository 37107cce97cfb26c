namespace Marrowgate.Desktop;

/// <summary>
/// The run's frame times, kept in an array made once (the last hour at 60 frames a second), summed up on quit as
/// the median, the 95th percentile and the slowest frame.
/// </summary>
public sealed class FrameTimes
{
    public const int DefaultCapacity = 60 * 60 * 60;
    readonly float[] seconds;
    int next;
    long recorded;

    public FrameTimes(int capacity = DefaultCapacity) => seconds = new float[Math.Max(capacity, 1)];

    public long Count => recorded;

    /// <summary>Adds a frame's length; past the capacity the oldest frames make room.</summary>
    public void Record(float frameSeconds)
    {
        seconds[next] = frameSeconds;
        next = (next + 1) % seconds.Length;
        recorded++;
    }

    /// <summary>Median, 95th percentile (nearest rank) and slowest frame in milliseconds; null before any frame.</summary>
    public (double Median, double Percentile95, double Slowest)? Summary()
    {
        var n = (int)Math.Min(recorded, seconds.Length);
        if (n == 0) return null;
        var sorted = seconds.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        double Rank(double share) => sorted[Math.Clamp((int)Math.Ceiling(share * n) - 1, 0, n - 1)] * 1000.0;
        return (Rank(0.5), Rank(0.95), sorted[n - 1] * 1000.0);
    }

    /// <summary>The line the log gets on quit.</summary>
    public string Describe() => Summary() is { } s
        ? $"Frame time over {Math.Min(recorded, seconds.Length)} frames: median {s.Median:0.0} ms, 95th percentile {s.Percentile95:0.0} ms, slowest {s.Slowest:0.0} ms."
        : "Frame time: no frames were drawn.";
}
