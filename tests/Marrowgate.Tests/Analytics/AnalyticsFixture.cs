/*
 * Gives a derived test class a new GameHost and puts its own clock and tracker into the static
 * facades. The order counts: ResetAll comes before the clock and tracker are installed, and
 * BeginRun comes last so that the run begins with both in place.
 */
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;
using Marrowgate.Tests.Platform;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Analytics;

/// <summary>A fresh game host with an in-memory store, a fake wall clock and an in-memory analytics tracker.</summary>
public abstract class AnalyticsFixture : IDisposable
{
    protected readonly GameHost Host;
    protected readonly FakeWallClock Clock = new();
    protected readonly MemoryAnalyticsTracker Tracker = new();

    protected AnalyticsFixture()
    {
        GameStatics.ResetAll();
        Host = new GameHost();
        WallClock.Current = Clock;
        global::Analytics.Tracker = Tracker;
        global::Analytics.BeginRun();
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        Host.Dispose();
    }

    protected sealed class TestCurrency(string name, double value = 0, string? displayName = null) : IAnalyticsCurrency
    {
        public string AnalyticsName => name;
        /// <summary>
        /// Only null falls back to the path built from the name.
        /// </summary>
        public string? DisplayNameReference => displayName ?? "currencies/" + name;
        public double Value { get; set; } = value;
    }
}
