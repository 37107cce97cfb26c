using Marrowgate.Engine.Loop;

/// <summary>The attribution side of the publisher services: milestone events and the level counter.</summary>
public sealed partial class Tallowkit
{
    /// <summary>The running game's attribution side.</summary>
    public static Tallowkit Instance => HostState<Tallowkit>.Current;

    /// <summary>The last level reported as completed.</summary>
    public int AttributionLevel { get; private set; }

    /// <summary>Records the milestone by its name; <paramref name="parameters"/> are not forwarded.</summary>
    public void TrackAttributionEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters) =>
        Analytics.Track(Analytics.Record("attribution").With("name", eventName));

    internal void ReportLevelCompleted(int level)
    {
        AttributionLevel = level;
        Analytics.Track(Analytics.Record("attribution_level_completed").With("level", level));
    }
}
