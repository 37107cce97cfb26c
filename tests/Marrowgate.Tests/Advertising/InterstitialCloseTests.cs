/*
 * Shows interstitials in the booted game through the ad manager or the end screens, closes them or
 * leaves them unanswered, and checks what the game does around them. The tests set the house ad
 * mode or the remote values first and attach a recorder before the show, because the pause and the
 * mute happen as the ad opens. Frames are then stepped by hand, 60 to the second, until the ad is
 * closed and the level runs again.
 */
using Marrowgate.Advertising;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;
using Marrowgate.Platform.Ads;

namespace Marrowgate.Tests.Advertising;

/// <summary>What showing and closing an interstitial does to the level's pause, the sound and the counters.</summary>
[Collection("Game")]
public sealed class InterstitialCloseTests
{
    /// <summary>Records the pause, the mute and the close event in the order they happen, and where the close was raised.</summary>
    sealed class Recorder
    {
        public readonly List<string> Steps = new();
        public int ClosedOnThread = -1;

        public Recorder(AdGame ads)
        {
            // Subscribes inside the running game, where the current level and its events can be
            // reached.
            ads.Game.Do(() =>
            {
                ADManager.InterstitialADClosed += () =>
                {
                    Steps.Add("closed");
                    ClosedOnThread = Environment.CurrentManagedThreadId;
                };
                AudioManager.OnOutputStateChanged += () => Steps.Add(AudioManager.IsMuted ? "muted" : "unmuted");
                // The hub has no GameManager, so no pause steps are recorded there.
                if (GameManager.Instance is { } level) level.OnPausedStatusChanged += paused => Steps.Add(paused ? "paused" : "unpaused");
            });
        }
    }

    /// <summary>
    /// Pairs of "in a level" and the ad mode. Worker is there because its service reports from
    /// another thread.
    /// </summary>
    public static TheoryData<bool, HouseAdMode> CloseCases => new()
    {
        { false, HouseAdMode.Ready },
        { true, HouseAdMode.Ready },
        { true, HouseAdMode.Worker },
    };

    [Theory]
    [MemberData(nameof(CloseCases))]
    public void ClosingReleasesThePauseAfterTheCloseEventAndCountsOnlyInALevel(bool inLevel, HouseAdMode mode)
    {
        using var ads = new AdGame(inLevel: inLevel);
        ads.Mode(mode);
        var record = new Recorder(ads);
        var mainThread = Environment.CurrentManagedThreadId;

        Assert.True(ads.Get(() => ads.Ads.ShowInterstitial("General")));
        Assert.Equal(inLevel ? 0f : 1f, ads.Get(() => Time.TimeScale));
        ads.WatchAndClose(HouseAdScreen.CountdownSeconds + 0.1f);
        // In Worker mode the close reaches the game some time after the button press, so the test
        // allows up to 120 frames for it.
        Assert.True(ads.Game.StepUntil(() => !ads.Ads.InterstitialShowing, 120));
        ads.Game.Step(2);

        // The close event comes before the sound and the pause are released, so its handlers still
        // run in a muted, paused game.
        string[] expected = inLevel ? ["paused", "muted", "closed", "unmuted", "unpaused"] : ["muted", "closed", "unmuted"];
        Assert.Equal(expected, record.Steps);
        // Holds for Worker mode too: the manager brings the report back to the main thread before
        // it raises its own event.
        Assert.Equal(mainThread, record.ClosedOnThread);
        Assert.Equal(1f, ads.Get(() => Time.TimeScale));
        Assert.False(ads.Get(() => AudioManager.IsMuted));
        Assert.Equal(inLevel ? 1 : 0, ads.Key(ADManager.NumShownISKey));
        // The countdown is full again when the ad shows and stands still until it closes. Only the
        // few frames since then are missing, about 0.03 s for the two stepped above.
        Assert.InRange(ads.Get(() => ads.Ads.ADTimer), ads.Get(() => ads.Ads.aDTimerMax) - 0.1f, ads.Get(() => ads.Ads.aDTimerMax));
    }

    [Fact]
    public void AnInterstitialCannotBeClosedBeforeItsCountdown()
    {
        using var ads = new AdGame();
        Assert.True(ads.Get(() => ads.Ads.ShowInterstitial("General")));
        // Four seconds in, the button is still hidden, and calling its handler directly must have
        // no effect either.
        ads.Game.Step(60 * 4);
        var screen = ads.Screen!;
        Assert.False(ads.Get(() => screen.closeButton!.GameObject.ActiveSelf));
        ads.Game.Do(screen.OnCloseButtonPressed);
        ads.Game.Step(2);
        Assert.Same(screen, ads.Screen);
        Assert.True(ads.Get(() => ads.Ads.InterstitialShowing));
        // With the 240 and 2 frames before, this makes 303 frames or 5.05 s, by which time the
        // button must be there.
        ads.Game.Step(61);
        Assert.True(ads.Get(() => screen.closeButton!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The second value is the time in seconds after which the game closes the ad by itself.
    /// </summary>
    public static TheoryData<HouseAdMode, float> UnansweredCases => new()
    {
        { HouseAdMode.Silent, ADManager.InterstitialTimeoutSeconds },
        { HouseAdMode.Fail, 0f },
    };

    [Theory]
    [MemberData(nameof(UnansweredCases))]
    public void AnInterstitialThatNeverReportsItsCloseIsClosedByTheGameOnce(HouseAdMode mode, float closesAfter)
    {
        using var ads = new AdGame(inLevel: true);
        ads.Mode(mode);
        var record = new Recorder(ads);
        Assert.True(ads.Get(() => ads.Ads.ShowInterstitial("General")));
        if (mode == HouseAdMode.Silent)
        {
            // Pressing close takes the house ad away, but Silent mode reports nothing, so the
            // manager still believes the ad is showing.
            ads.WatchAndClose(HouseAdScreen.CountdownSeconds + 0.1f);
            // Together with the countdown and 0.1 s already run, this stops 0.9 s short of the
            // timeout. The level must still be paused here, and the 120 frames that follow are
            // enough to cross the limit.
            ads.Game.Step((int)((closesAfter - HouseAdScreen.CountdownSeconds - 1f) * 60f));
            Assert.True(ads.Get(() => ads.Ads.InterstitialShowing), "The game gave up on the ad before its time.");
            Assert.Equal(0f, ads.Get(() => Time.TimeScale));
        }
        Assert.True(ads.Game.StepUntil(() => !ads.Ads.InterstitialShowing, 120));
        // Another 70 seconds would bring out a second close from a timeout left running. The
        // recorded steps and the single warning show that there is none.
        ads.Game.Step(60 * 70);

        Assert.Equal(["paused", "muted", "closed", "unmuted", "unpaused"], record.Steps);
        Assert.Equal(1f, ads.Get(() => Time.TimeScale));
        Assert.Single(ads.Game.Host.Logs.Warnings, w => w.Contains("the game closes it"));
    }

    [Fact]
    public void TheWinScreenReloadsOnlyOnceTheInterstitialClosesWhenThePlacementAsksForIt()
    {
        using var ads = new AdGame(inLevel: true);
        ads.CountdownOver();
        // With placement 2 the win screen holds its reload back until the interstitial closes.
        // With placement 1 it reloads at once and shows no ad, as the first row of EndScreenCases
        // has it.
        ads.Game.Do(() => Config.TunevaultDatabase.Ints.AddOrSet("I_INTERSTITIAL_PLACEMENT", 2));
        var win = ads.Get(() => Marrowgate.UI.UICanvasManager.Instance!.GetCanvasOfType<Marrowgate.UI.WinGameCanvas>()!);
        ads.Game.Do(win.OnContinueButtonPressed);
        // Half a second with the ad open, to show that the reload is waiting for the close and is
        // not just a few frames late.
        ads.Game.Step(30);
        Assert.True(ads.Get(() => ads.Ads.InterstitialShowing));
        Assert.False(ads.Get(() => GameManager.IsReloading));

        ads.WatchAndClose(HouseAdScreen.CountdownSeconds);
        Assert.True(ads.Game.StepUntil(() => GameManager.IsReloading, 5));
        Assert.True(ads.Game.StepUntilLevelShown(900));
        Assert.Equal(1f, ads.Get(() => Time.TimeScale));
        Assert.Empty(ads.Game.Errors);
    }

    /// <summary>
    /// Button, interstitial placement, the on-fail flag and whether an ad shows. Continue on the
    /// fail screen needs placement 1 and retry needs placement 2, both with the flag on: "fail"
    /// with 2 shows nothing, while "retry" with 2 does.
    /// </summary>
    public static TheoryData<string, int, bool, bool> EndScreenCases => new()
    {
        { "win", 1, true, false },
        { "fail", 1, true, true },
        { "fail", 2, true, false },
        { "fail", 1, false, false },
        { "retry", 2, true, true },
        { "retry", 1, false, false },
    };

    [Theory]
    [MemberData(nameof(EndScreenCases))]
    public void TheEndScreensReloadAtOnceAndShowTheFailInterstitialOnlyWhenTheRemoteRulesAskForIt(string button, int placement, bool onFail, bool shows)
    {
        using var ads = new AdGame(inLevel: true);
        ads.CountdownOver();
        ads.Game.Do(() =>
        {
            Config.TunevaultDatabase.Ints.AddOrSet("I_INTERSTITIAL_PLACEMENT", placement);
            Config.TunevaultDatabase.Booleans.AddOrSet("B_IS_ON_FAIL", onFail);
            var screens = Marrowgate.UI.UICanvasManager.Instance!;
            Action press = button switch
            {
                "win" => screens.GetCanvasOfType<Marrowgate.UI.WinGameCanvas>()!.OnContinueButtonPressed,
                "fail" => screens.GetCanvasOfType<Marrowgate.UI.FailGameCanvas>()!.OnContinueButtonPressed,
                _ => screens.GetCanvasOfType<Marrowgate.UI.FailGameCanvas>()!.OnRetryButtonPressed,
            };
            press();
        });
        // No frames are stepped after the press, so the reload has to start in the button's own
        // call, even when an ad opens over it.
        Assert.True(ads.Get(() => GameManager.IsReloading));
        Assert.Equal(shows, ads.Get(() => ads.Ads.InterstitialShowing));
        if (shows) Assert.Contains(ads.Game.Host.Logs.Entries, e => e.Message.Contains($"interstitial at \"{ADManager.FailGameLocation}\""));
    }
}
