/*
 * Checks how TimerManager counts play time, stores it and reports it. Each test writes the stored
 * values through Boot, which spawns the manager only afterwards so that it starts from them, then
 * runs frames with Step and reads the prefs and the tracked events. Restart ends one process, so a
 * second Boot can read what the first left behind.
 */
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Tests.Platform;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Timers;

[Collection("Game")]
public class PlaytimeTests : ClockedGameFixture
{
    /// <summary>
    /// As a float this is slightly more than one third, so 180 steps of it come to just over a
    /// minute and cross the mark.
    /// </summary>
    const float Third = 1f / 3f;

    void Boot(float storedPlaytime, DateTime? firstOpen = null)
    {
        Prefs.SetFloat("Playtime", storedPlaytime);
        if (firstOpen is { } open) Prefs.SetString("FirstOpen", StoredInstant.Format(open));
        Spawn<TimerManager>("Timers");
    }

    [Theory]
    [InlineData(59.9f, 0)]
    [InlineData(125f, 120)]
    [InlineData(0f, 0)]
    public void ANewProcessCountsFromTheLastWholeMinute(float stored, double start)
    {
        Boot(stored);
        Assert.Equal(start, TimerManager.CurrentPlaytime);
    }

    [Fact]
    public void EveryNewMinuteIsStoredAndReported()
    {
        // The stored 100 counts on from 60, and 200 steps add about 66.7 seconds, so the run ends
        // near 126.7 and passes one minute mark, 120.
        Boot(100f);
        Step(200, Third);

        Assert.Equal(["PlaytimeReached:2"], Tracker.Named("design").Select(r => r["text"]));
        Assert.Equal(120f, Prefs.GetFloat("Playtime"), 1f);
    }

    [Fact]
    public void FirstDayMilestonesAreSentOnceEach()
    {
        // 4980 is a whole minute and is kept as it is; 3200 steps add about 1066.7 seconds, which
        // passes both 5000 and 6000.
        Boot(4980f, Clock.UtcNow.AddHours(-2));
        Step(3200, Third);

        Assert.Equal(["D0_playtime_more_than_5000", "D0_playtime_more_than_6000"], Tracker.Named("attribution").Select(r => r["name"]));
        Assert.Equal(2, Prefs.GetInt("MaxD0StatTracked"));

        Restart();
        Boot(Prefs.GetFloat("Playtime"), Clock.UtcNow.AddHours(-2));
        Step(200, Third);
        Assert.Equal(2, Tracker.Named("attribution").Count);
    }

    [Fact]
    public void MilestonesAfterTheFirstDayAreNotSent()
    {
        Boot(4980f, Clock.UtcNow.AddDays(-1).AddSeconds(-1));
        Step(200, Third);

        Assert.Empty(Tracker.Named("attribution"));
        Assert.Equal(0, Prefs.GetInt("MaxD0StatTracked"));
    }

    [Fact]
    public void FirstOpenIsStoredOnceInUniversalTime()
    {
        Boot(0f);
        var stored = Prefs.GetString("FirstOpen");
        Clock.Advance(3600);
        Restart();
        Boot(0f);

        Assert.Equal(StoredInstant.Format(Clock.UtcNow.AddHours(-1)), stored);
        Assert.Equal(stored, Prefs.GetString("FirstOpen"));
    }

    [Fact]
    public void PlaytimeKeepsCountingAfterHundredsOfHours()
    {
        // At 522000 seconds a float moves in steps of 1/32, so each added 1/60 would round up to
        // 1/32 and a minute would count as 112.5 seconds.
        Boot(145 * 3600f);
        Step(3600, 1f / 60f);

        Assert.Equal(145 * 3600 + 60, TimerManager.CurrentPlaytime, 0.01);
    }

    [Fact]
    public void AWallClockMovedForwardWhileClosedIsNotPlayTime()
    {
        Boot(600f);
        Step(180, Third);
        Clock.Advance(60);
        // A level start stores the play seconds so far.
        GameAnalyticsEventManager.StartGameplay(1);
        var played = global::Analytics.GameplaySeconds;
        Host.Quit();

        Clock.Advance(3 * 86400);
        Restart();
        Boot(Prefs.GetFloat("Playtime"));

        Assert.Equal(660, TimerManager.CurrentPlaytime);
        Assert.Equal(played, global::Analytics.GameplaySeconds);
    }
}
