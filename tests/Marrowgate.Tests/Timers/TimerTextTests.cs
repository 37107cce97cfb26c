/*
 * Checks the texts a timer shows and the texts it stores. Clock texts are read from a timer that a
 * TimerManager counts down, while unit-word texts come from a static method that takes plain
 * seconds. Stored end instants must read back the same under another culture, and text that cannot
 * be read must count as missing instead of throwing.
 */
using System.Globalization;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Tests.Platform;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Timers;

[Collection("Game")]
public class TimerTextTests : ClockedGameFixture
{
    public TimerTextTests() => Spawn<TimerManager>("Timers");

    [Theory]
    [InlineData(45, false, "45sec")]
    [InlineData(60, false, "60sec")]
    [InlineData(125, false, "2:05")]
    [InlineData(3600.5, false, "1:00:00")]
    [InlineData(3600, false, "1:00:00")]
    [InlineData(3599.4, false, "59:59")]
    [InlineData(59, true, "0:00:59")]
    [InlineData(90061, false, "25:01:01")]
    public void ClockTexts(double seconds, bool forced, string expected)
    {
        var timer = new IndividualTimer("Offer");
        TimerManager.Instance!.AddTimer(timer, 100_000);
        // The timer starts at 100,000 seconds and the clock is moved until just the wanted number
        // is left; the status check then updates the timer without a manager step. Fractions are
        // cut, so 3599.4 gives 59:59, and hours run past a day: 90061 = 25 * 3600 + 61 gives
        // 25:01:01.
        Clock.Advance(100_000 - seconds);
        timer.CheckCurrentStatus();

        Assert.Equal(expected, timer.GetDisplayString(forced));
    }

    /// <summary>
    /// Leading zero units are left out, but a zero after the first shown unit stays, as in "1h 0m".
    /// Asking for 0 parts still gives one, and the sizer wraps the unit letters and not the
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData(90061, 2, IndividualTimer.StringDisplayType.Short, "", "1d 1h")]
    [InlineData(90061, 4, IndividualTimer.StringDisplayType.Short, "", "1d 1h 1m 1s")]
    [InlineData(59, 2, IndividualTimer.StringDisplayType.Short, "", "59s")]
    [InlineData(0, 3, IndividualTimer.StringDisplayType.Short, "", "0s")]
    [InlineData(3600, 2, IndividualTimer.StringDisplayType.Short, "", "1h 0m")]
    [InlineData(86400 + 5, 0, IndividualTimer.StringDisplayType.Short, "", "1d")]
    [InlineData(90061, 2, IndividualTimer.StringDisplayType.Medium, "", "1 day 1 hr")]
    [InlineData(125, 2, IndividualTimer.StringDisplayType.Short, "40", "2<size=40>m</size> 5<size=40>s</size>")]
    public void UnitWordTexts(double seconds, int parts, IndividualTimer.StringDisplayType style, string sizer, string expected) =>
        Assert.Equal(expected, IndividualTimer.GetDisplayStringSimple(seconds, parts, style, sizer));

    [Fact]
    public void UnitWordsComeFromTheSelectedLanguage()
    {
        Localizer.Initialize(Path.Combine(AppContext.BaseDirectory, "content", "localization"), "de");
        Localizer.SelectedLocale = Localizer.Find("de");

        Assert.Equal("1T 1h", IndividualTimer.GetDisplayStringSimple(90061, 2, IndividualTimer.StringDisplayType.Short, ""));
        Assert.Equal("1 Tg. 1 Std.", IndividualTimer.GetDisplayStringSimple(90061, 2, IndividualTimer.StringDisplayType.Medium, ""));
    }

    public static TheoryData<string> Cultures => new() { "th-TH", "fa-IR", "ar-SA", "he-IL", "de-DE", "en-US" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void EndInstantsSurviveAChangeOfLocale(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var timer = new IndividualTimer("Bundle");
            TimerManager.Instance!.AddTimer(timer, 7200);
            var stored = Prefs.GetString("LastConfirmedDateTime_Bundle");

            // The reading culture always differs from the writing one. Thai and Persian cultures
            // count years by their own calendars, so culture-bound text would come back as another
            // year.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture == "th-TH" ? "fa-IR" : "th-TH");
            var reread = new IndividualTimer("Bundle");
            reread.Initialize();

            Assert.EndsWith("Z", stored);
            Assert.Equal(Clock.UtcNow.AddHours(2), DateTime.Parse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
            Assert.Equal(7200, reread.GetCurrentSpanSeconds(), 3);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void OldLocalInstantTextIsStillRead()
    {
        var end = Clock.UtcNow.AddMinutes(30);
        // Local time with no zone mark, in the current culture's format. That format drops
        // fractions of a second, so the time left is compared in whole seconds.
        Prefs.SetString("LastConfirmedDateTime_Old", end.ToLocalTime().ToString(CultureInfo.CurrentCulture));

        var timer = new IndividualTimer("Old");
        timer.Initialize();

        Assert.True(timer.IsTimerRunning);
        Assert.Equal(1800, timer.GetCurrentSpanSeconds(), 0);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2026-13-45T99:00:00Z")]
    public void UnreadableInstantsCountAsMissing(string text)
    {
        // Each unreadable value falls back to its own default, and with no end instant the timer
        // does not run.
        Prefs.SetString("LastConfirmedDateTime_Bad", text);
        Prefs.SetString("LastConfirmedDateTime_Bad_Subtracted", "soon");
        Prefs.SetString("LastConfirmedDateTime_Bad_SpeedUp", "fast");

        var timer = new IndividualTimer("Bad");
        timer.Initialize();

        Assert.Equal(IndividualTimer.MissingEnd, timer.LastDateTime);
        Assert.Equal(TimeSpan.Zero, timer.TimeSubtracted);
        Assert.Equal(0f, timer.TimerSpeedUp);
        Assert.False(timer.IsTimerRunning);
    }
}
