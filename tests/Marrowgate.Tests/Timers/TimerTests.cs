/*
 * Checks the countdown timers: pausing, speeding up, ending, saving in slots and coming back after
 * a restart. The constructor spawns a TimerManager for each test, Start hands it a new timer, and
 * the tests then move the fake clock and call Step so that the manager notices the time that has
 * passed. A countdown is stored as its end instant and not as a running count, so Clock.Advance
 * alone changes the time left. Tests that call Restart spawn a new manager, which loads the timers
 * from their slots.
 */
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Tests.Platform;

namespace Marrowgate.Tests.Timers;

[Collection("Game")]
public class TimerTests : ClockedGameFixture
{
    readonly TimerManager manager;

    public TimerTests() => manager = Spawn<TimerManager>("Timers");

    /// <summary>
    /// Goes through Instance and not the manager field, so it also reaches a manager spawned after
    /// a Restart, as when "Next" is added below.
    /// </summary>
    IndividualTimer Start(string tag, int seconds)
    {
        var timer = new IndividualTimer(tag);
        TimerManager.Instance!.AddTimer(timer, seconds);
        return timer;
    }

    [Fact]
    public void APauseLengthensTheCountdownByItsLength()
    {
        var timer = Start("Bundle", 3600);
        var elapsed = 0;
        manager.OnTimerElapsed += _ => elapsed++;

        // 600 of the 3600 seconds are used before the pause, so 3000 stay; the 1200 seconds of
        // pause push the end back, and the countdown ends 2999 + 1 seconds after the unpause.
        Clock.Advance(600);
        timer.PauseTimer();
        Clock.Advance(1200);
        Assert.Equal(3000, timer.GetCurrentSpanSeconds(), 3);
        timer.UnPauseTimer();
        Assert.Equal(3000, timer.GetCurrentSpanSeconds(), 3);

        Clock.Advance(2999);
        Step();
        Assert.True(timer.IsTimerRunning);
        Clock.Advance(1);
        Step(3);
        Assert.False(timer.IsTimerRunning);
        Assert.Equal(1, elapsed);
    }

    [Theory]
    [InlineData(1200)]
    [InlineData(-5000)]
    public void APausedCountdownStandsStillWhereverTheClockGoes(double move)
    {
        var timer = Start("Bundle", 3600);
        Clock.Advance(600);
        timer.PauseTimer();
        // With -5000 the clock stands before the pause began, and even before the timer was
        // started, so a plain difference would give a negative pause; the 3000 seconds left must
        // not change.
        Clock.Advance(move);
        Step();
        Assert.Equal(3000, timer.GetCurrentSpanSeconds(), 3);

        timer.UnPauseTimer();
        Assert.Equal(3000, timer.GetCurrentSpanSeconds(), 3);
        Assert.True(timer.IsTimerRunning);
    }

    [Fact]
    public void APauseRunningAcrossARestartStillCounts()
    {
        Start("Bundle", 3600);
        TimerManager.Instance!.TryGetTimer("Bundle", out var timer);
        Clock.Advance(600);
        timer.PauseTimer();

        Restart();
        Spawn<TimerManager>("Timers");
        // These 1200 seconds pass under the second manager, yet count as pause, because the
        // instant the pause began was kept in the prefs until the unpause.
        Clock.Advance(1200);
        Assert.True(TimerManager.Instance!.TryGetTimer("Bundle", out var loaded));
        Assert.True(loaded.IsPaused);
        loaded.UnPauseTimer();

        Assert.Equal(3000, loaded.GetCurrentSpanSeconds(), 3);
        Assert.False(Prefs.HasKey("LastConfirmedDateTime_BundlePauseTime"));
    }

    [Theory]
    [InlineData(new[] { 0.5f }, 1800)]
    [InlineData(new[] { 0.5f, 0.25f }, 2700)]
    [InlineData(new[] { 1.5f }, 0)]
    [InlineData(new[] { 0.5f, -1f }, 3600)]
    [InlineData(new[] { 0.3333f }, 2400)]
    public void SpeedUpsSkipTheirShareOfTheTotal(float[] speedUps, double remaining)
    {
        var timer = Start("Mission", 3600);
        var raised = new List<float>();
        timer.OnSpeedUpChanged += raised.Add;

        // Each value replaces the one before and is clamped to 0..1: 0.5 then 0.25 leaves 3600 -
        // 900 = 2700, and -1 after 0.5 gives the whole hour back. 0.3333 skips 1199.88 seconds,
        // which count as 1200.
        foreach (var v in speedUps) timer.SetSpeedUp01(v);

        Assert.Equal(remaining, timer.GetCurrentSpanSeconds(), 3);
        Assert.Equal(speedUps.Select(v => Math.Clamp(v, 0f, 1f)), raised);
        var reread = new IndividualTimer("Mission");
        reread.Refresh(false);
        Assert.Equal(raised[^1], reread.TimerSpeedUp);
    }

    [Fact]
    public void TimersComeBackFromTheirSlotsAndDeletedSlotsAreNeverReused()
    {
        // The three timers take slots 0, 1 and 2 in the order they are added. At the Step 20
        // seconds have passed, so Ended is over and Running has 980 left.
        Start("Running", 1000);
        var ended = Start("Ended", 10);
        Start("Deleted", 500);
        ended.ClearNotification();
        Clock.Advance(20);
        Step();
        TimerManager.Instance!.DeleteTimer("Deleted");

        Restart();
        var restarted = Spawn<TimerManager>("Timers");
        Clock.Advance(100);

        Assert.Equal(["Running", "Ended"], restarted.AllActiveTimers.Select(t => t.PlayerPrefsTimeTag));
        Assert.Equal("DELETED", Prefs.GetString("MetaSave_2"));
        var running = restarted.AllActiveTimers[0];
        Assert.True(running.IsTimerRunning);
        Assert.Equal(880, running.GetCurrentSpanSeconds(), 3);
        Assert.Equal(1000, running.TotalTimeInSeconds);
        var old = restarted.AllActiveTimers[1];
        Assert.False(old.IsTimerRunning);
        Assert.True(old.HasTimeElapsed);
        Assert.True(old.HasTimerNotificationCleared);

        var next = Start("Next", 60);
        // Slot 2 holds the mark DELETED and stays taken, so the next timer gets 3.
        Assert.Equal(3, next.MetaSaveKey);
        Assert.Contains("\"<PlayerPrefsTimeTag>k__BackingField\":\"Next\"", Prefs.GetString("MetaSave_3"));
    }

    [Fact]
    public void SlotRecordsKeepTheirStoredShape()
    {
        var timer = Start("Offer", 90);

        // Compared character by character, since these keys and their order are what saved records
        // hold; renaming a property of the timer would change its key, and older records would no
        // longer match.
        Assert.Equal("{\"<PlayerPrefsTimeTag>k__BackingField\":\"Offer\",\"<MetaSaveKey>k__BackingField\":0," +
            "\"<IsTimerRunning>k__BackingField\":true,\"<HasTimerNotificationCleared>k__BackingField\":false," +
            "\"<CurrentTimeSpan>k__BackingField\":90,\"<TotalTimeInSeconds>k__BackingField\":90," +
            "\"<TimerSpeedUp>k__BackingField\":0}", timer.TimerToJSON());
    }

    [Fact]
    public void AnUnreadableSlotIsSkippedAndLaterSlotsStillLoad()
    {
        Prefs.SetString("MetaSave_0", "{not a record");
        Prefs.SetString("MetaSave_1", new IndividualTimer("Later").TimerToJSON());

        Restart();
        var restarted = Spawn<TimerManager>("Timers");

        Assert.Equal(["Later"], restarted.AllActiveTimers.Select(t => t.PlayerPrefsTimeTag));
        // The unreadable slot keeps its number, so new timers go after slot 1 and do not overwrite
        // it.
        Assert.Equal(2, restarted.NextSaveSlot);
        Assert.Single(Host.Logs.Errors, e => e.Contains("MetaSave_0"));
    }

    [Fact]
    public void AClockMovedBackOrForwardNeverEndsATimerTwice()
    {
        var timer = Start("Gift", 100);
        var ends = 0;
        timer.OnTimerElapsed += _ => ends++;

        Clock.Advance(500);
        Step();
        // The clock now stands 500 seconds before the start, so the old end would lie ahead again;
        // the timer must stay ended, and its end instant is gone from the prefs.
        Clock.Advance(-1000);
        Step();
        Clock.Advance(5000);
        Step();

        Assert.Equal(1, ends);
        Assert.False(timer.IsTimerRunning);
        Assert.False(Prefs.HasKey("LastConfirmedDateTime_Gift"));
    }

    [Fact]
    public void PayoutHoursNeverRepeatOrGoNegativeWhenTheClockMoves()
    {
        var timer = Start("Refinery", 60);
        Clock.Advance(60 + 5 * 3600);
        Assert.Equal(5, timer.GetNumHoursSinceLastPayout(), 6);
        TimerManager.Instance!.ClearAllTimersPayout();

        // Going back three hours must not move the payout mark: the reading stops at 0, is 0 again
        // at the mark, and one hour past it reads 1, not 4.
        Clock.Advance(-3 * 3600);
        Assert.Equal(0, timer.GetNumHoursSinceLastPayout());
        Clock.Advance(3 * 3600);
        Assert.Equal(0, timer.GetNumHoursSinceLastPayout());
        Clock.Advance(3600);
        Assert.Equal(1, timer.GetNumHoursSinceLastPayout(), 6);
    }

    [Fact]
    public void AHandlerSubscribedTwiceHearsEachChangeOnce()
    {
        var timer = Start("Offer", 2);
        var spans = new List<double>();
        var ends = 0;
        Action<double> onSpan = spans.Add;
        Action<IndividualTimer> onEnd = _ => ends++;
        timer.OnTimeSpanChanged += onSpan;
        timer.OnTimeSpanChanged += onSpan;
        timer.OnTimerElapsed += onEnd;
        timer.OnTimerElapsed += onEnd;

        Clock.Advance(1);
        Step();
        Clock.Advance(1);
        Step();
        timer.OnTimeSpanChanged -= onSpan;
        Step();

        Assert.Equal([1.0, 0.0], spans);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void ASetTotalRewritesTheKeysWithoutStarting()
    {
        var timer = new IndividualTimer("Power");
        timer.SetTotalTimeInSeconds(300);

        Assert.False(timer.IsTimerRunning);
        Assert.Equal(300, Prefs.GetInt("LastConfirmedDateTime_Power_Total"));
        Assert.Equal(300, timer.GetCurrentSpanSeconds(), 3);
    }

    [Fact]
    public void ACountdownThatEndedWhileClosedRaisesItsEndOnTheNextStart()
    {
        Start("Bundle", 600);
        Restart();
        Clock.Advance(900);
        // This local hides the field, which still holds the manager from before the restart. The
        // handlers below are added after loading, so the end has to wait for a Step to be heard.
        var manager = Spawn<TimerManager>("Timers");
        Assert.True(manager.TryGetTimer("Bundle", out var timer));
        int timerEnds = 0, managerEnds = 0;
        timer.OnTimerElapsed += _ => timerEnds++;
        manager.OnTimerElapsed += _ => managerEnds++;

        Step(3);
        Assert.Equal((1, 1), (timerEnds, managerEnds));
        Assert.False(timer.IsTimerRunning);
        Assert.Equal(0, timer.CurrentTimeSpan);

        // Once raised, the end is not raised again by later starts.
        Restart();
        Assert.True(Spawn<TimerManager>("Timers").TryGetTimer("Bundle", out var again));
        Assert.False(again.IsTimerRunning);
    }

    [Fact]
    public void ACountdownPastItsEndWhilePausedOverARestartStillRuns()
    {
        Start("Bundle", 3600);
        Clock.Advance(600);
        TimerManager.Instance!.TryGetTimer("Bundle", out var timer);
        timer.PauseTimer();

        Restart();
        // 5600 seconds have passed since the start, more than the 3600 of the countdown, but 5000
        // of them fall in the pause.
        Clock.Advance(5000);
        Assert.True(Spawn<TimerManager>("Timers").TryGetTimer("Bundle", out var loaded));
        var ends = 0;
        loaded.OnTimerElapsed += _ => ends++;
        Step();

        Assert.True(loaded.IsTimerRunning);
        Assert.Equal(0, ends);
        loaded.UnPauseTimer();
        Assert.Equal(3000, loaded.GetCurrentSpanSeconds(), 3);
    }

    [Fact]
    public void TheTimeLeftNeverReadsBelowZero()
    {
        var timer = Start("Offer", 60);
        Clock.Advance(3600);
        var seen = new List<double>();
        timer.OnTimeSpanChanged += seen.Add;
        // The end came 3540 seconds ago; the event still gives 0 and not -3540, and the second
        // step raises nothing more.
        Step(2);

        Assert.Equal([0.0], seen);
        Assert.Equal(0, timer.GetCurrentSpanSeconds());
        Assert.Equal(0, timer.GetCurrentPercent());
        Assert.Equal("0sec", timer.GetDisplayString(false));
    }

    public static TheoryData<string, Action<IndividualTimer, FakeWallClock>> ExtremeShifts() => new()
    {
        { "add the most seconds", (t, _) => t.AddSeconds(double.MaxValue) },
        { "subtract the most seconds", (t, _) => t.SubtractSeconds(double.MaxValue) },
        { "subtract the most hours", (t, _) => t.SubtractHours(double.MaxValue) },
        { "subtract infinite seconds", (t, _) => t.SubtractSeconds(double.PositiveInfinity) },
        { "add no number", (t, _) => t.AddSeconds(double.NaN) },
        { "unpause a pause begun in year 1", (t, clock) =>
            {
                // The clock is put back before the unpause, so the pause seems to have lasted
                // about two thousand years.
                var now = clock.UtcNow;
                clock.UtcNow = DateTime.MinValue.AddDays(1);
                t.PauseTimer();
                clock.UtcNow = now;
                t.UnPauseTimer();
            }
        },
    };

    [Theory]
    [MemberData(nameof(ExtremeShifts))]
    public void ExtremeShiftsNeverThrowNorLeaveACountdownOfMillennia(string shift, Action<IndividualTimer, FakeWallClock> apply)
    {
        var timer = Start("Offer", 3600);
        apply(timer, Clock);
        Step();

        var left = timer.GetCurrentSpanSeconds();
        // InRange also rejects NaN, which .NET orders below 0. The same bound is checked again
        // after a restart, since the stored values could differ from the live timer.
        Assert.InRange(left, 0, 3600 + IndividualTimer.MaxSpan.TotalSeconds);
        Restart();
        Assert.True(Spawn<TimerManager>("Timers").TryGetTimer("Offer", out var loaded), shift);
        Assert.InRange(loaded.GetCurrentSpanSeconds(), 0, 3600 + IndividualTimer.MaxSpan.TotalSeconds);
    }
}
