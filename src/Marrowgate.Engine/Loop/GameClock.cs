namespace Marrowgate.Engine.Loop;

/// <summary>
/// Game time of one host. Scaled time stops at time scale 0; unscaled time always runs.
/// Internally in doubles so long sessions keep their precision; exposed as floats like the rest of the engine.
/// </summary>
public sealed class GameClock
{
    double time, unscaledTime, fixedTime;
    float timeScale = 1f;

    /// <summary>Longest frame the loop accepts; a longer hitch is cut so physics does not spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Fixed steps one frame runs at most; the time owed beyond them is dropped.</summary>
    public int MaximumFixedSteps { get; set; } = 5;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float Time => (float)time;
    public double TimeAsDouble => time;
    public float UnscaledTime => (float)unscaledTime;
    public double UnscaledTimeAsDouble => unscaledTime;
    public float FixedTime => (float)fixedTime;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Real seconds since the host started (the same as unscaled time here).</summary>
    public float RealtimeSinceStartup => (float)unscaledTime;

    internal void BeginFrame(float frameSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0) frameSeconds = 0;
        frameSeconds = MathF.Min(frameSeconds, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = frameSeconds;
        DeltaTime = frameSeconds * timeScale;
        unscaledTime += frameSeconds;
        time += DeltaTime;
    }

    internal void AdvanceFixed() => fixedTime += FixedDeltaTime;
    /// <summary>Fixed time passes over steps that were dropped, so it stays level with the frame time.</summary>
    internal void SkipFixed(double seconds) => fixedTime += seconds;
    internal double FixedTimeAsDouble => fixedTime;
}
