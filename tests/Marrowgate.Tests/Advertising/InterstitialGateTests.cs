/*
 * Checks when the ad manager lets an interstitial through and how its countdown moves. The gated
 * path, OnInterstitialTrigger, weighs level, time since the first open, countdown, blockers,
 * availability and NoAds, while ShowInterstitial skips the level and time rules but still respects
 * NoAds. Each test boots its own game with a chosen save, changes the remote values while it runs
 * and reads the manager's answer. The countdown tests step an exact number of frames, so the
 * expected seconds can be worked out by hand.
 */
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Platform.Ads;

namespace Marrowgate.Tests.Advertising;

/// <summary>When the gated interstitial may show, and how the remote rules move its countdown.</summary>
[Collection("Game")]
public sealed class InterstitialGateTests
{
    public sealed record GateCase(string Name, int Level, double SecondsSinceFirstOpen, bool CountdownLeft, bool Blocker, bool NoAd, bool NoAds, bool Shows)
    {
        /// <summary>
        /// Replaces the record's listing of its members, so a failing case is reported by its short
        /// name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// "level 7" is the case in which every rule allows the ad, and each other row changes one
    /// value of it. Both limits are inclusive: level 7 passes and 6 does not, 600 s passes and 599
    /// s does not.
    /// </summary>
    public static TheoryData<GateCase> GateCases => new()
    {
        new("level 6", 6, 86400, false, false, false, false, false),
        new("level 7", 7, 86400, false, false, false, false, true),
        new("599 s after the first open", 7, 599, false, false, false, false, false),
        new("600 s after the first open", 7, 600, false, false, false, false, true),
        new("countdown still running", 7, 86400, true, false, false, false, false),
        new("a blocker registered", 7, 86400, false, true, false, false, false),
        new("no ad loaded", 7, 86400, false, false, true, false, false),
        new("NoAds taken", 7, 86400, false, false, false, true, false),
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void TheGateLetsAnInterstitialThroughOnlyWhenEveryRuleAllows(GateCase c)
    {
        using var ads = new AdGame(c.Level, c.SecondsSinceFirstOpen, noAds: c.NoAds);
        // An interval of 100 leaves time on the countdown, while zero takes it out of the
        // decision.
        if (c.CountdownLeft) ads.Remote("I_IS_INTERVAL", 100);
        else ads.CountdownOver();
        if (c.NoAd) ads.Mode(HouseAdMode.Unavailable);
        var blocker = new object();
        if (c.Blocker) ads.Game.Do(() => ads.Ads.AddISBlocker(blocker));

        Assert.Equal(c.Shows, ads.Get(() => ads.Ads.OnInterstitialTrigger(false)));
        Assert.Equal(c.Shows, ads.Get(() => ads.Ads.InterstitialShowing));
        Assert.Equal(c.Shows, ads.Screen is not null);
        // A refused trigger must leave both saved counters at zero, so they count ads shown and
        // not attempts.
        Assert.Equal(c.Shows ? 1 : 0, ads.Key(ADManager.NumISKey));
        Assert.Equal(c.Shows ? 1 : 0, ads.Key(ADManager.ShownISKey));
    }

    [Fact]
    public void ASecondSoftTriggerWithinHalfASecondIsRefusedWithoutStampingAndTheHardCheckSkipsTheWait()
    {
        using var ads = new AdGame();
        ads.Remote("I_IS_INTERVAL", 100);
        Assert.False(ads.Get(() => ads.Ads.OnInterstitialTrigger(false)));
        // The countdown refuses this first trigger, yet the check is still stamped with the
        // current game time.
        var stamp = ads.Get(() => ads.Ads.lastISCheck);
        Assert.Equal(ads.Get(() => Time.GameTime), stamp);

        // Twelve frames are 0.2 s. The countdown is now over, so only the wait since the last
        // check can refuse the second trigger. Its stamp stays as it was, so repeated triggers do
        // not push the wait further out.
        ads.Game.Step(12);
        ads.CountdownOver();
        Assert.False(ads.Get(() => ads.Ads.OnInterstitialTrigger(false)));
        Assert.Equal(stamp, ads.Get(() => ads.Ads.lastISCheck));
        Assert.Null(ads.Screen);

        // Passing true skips that wait. No frames have been stepped since the refusal, so nothing
        // else has changed.
        Assert.True(ads.Get(() => ads.Ads.OnInterstitialTrigger(true)));
        Assert.NotNull(ads.Screen);
    }

    [Fact]
    public void TheUngatedInterstitialShowsBelowTheUnlockLevelButNotWithNoAds()
    {
        // Level 1 and 5 s after the first open would both fail the gate, so a show here proves
        // that this path does not ask it.
        using (var ads = new AdGame(maxLevel: 1, secondsSinceFirstOpen: 5))
        {
            Assert.True(ads.Get(() => ads.Ads.ShowInterstitial(ADManager.FailGameLocation)));
            Assert.Contains(ads.Game.Host.Logs.Entries, e => e.Message.Contains("interstitial at \"FailGame\""));
        }
        using var noAds = new AdGame(maxLevel: 1, noAds: true);
        Assert.False(noAds.Get(() => noAds.Ads.ShowInterstitial(ADManager.FailGameLocation)));
        Assert.Null(noAds.Screen);
    }

    /// <summary>
    /// Starting from 180, an interval of 100 cuts the time left to 100. An interval of 300 leaves
    /// it at 180 and raises only the maximum, which the next full countdown uses.
    /// </summary>
    public static TheoryData<int, float> IntervalCases => new() { { 100, 100f }, { 300, 180f } };

    [Theory]
    [MemberData(nameof(IntervalCases))]
    public void TheRemoteIntervalOnlyEverLowersTheCountdown(int interval, float expected)
    {
        using var ads = new AdGame();
        ads.Game.Do(() => ads.Game.Host.Clock.TimeScale = 0f);
        ads.Remote("I_IS_INTERVAL", 180);
        ads.Remote("I_IS_INTERVAL", interval);
        Assert.Equal(expected, ads.Get(() => ads.Ads.ADTimer));
        Assert.Equal(interval, ads.Get(() => ads.Ads.aDTimerMax));
    }

    /// <summary>
    /// With 180 s left and the clock at 2 s, going to 10 s leaves 172 and the cooldown cuts that to
    /// 100. Going to 40 s leaves 142, which the cooldown no longer touches.
    /// </summary>
    public static TheoryData<float, bool> CooldownCases => new() { { 10f, true }, { 40f, false } };

    [Theory]
    [MemberData(nameof(CooldownCases))]
    public void TheSessionCooldownLowersTheCountdownOnlyInTheFirstThirtySeconds(float at, bool lowers)
    {
        using var ads = new AdGame();
        ads.Remote("I_IS_INTERVAL", 180);
        var clock = ads.Game.Host.Clock;
        // The jump to the wanted time is made in one frame, so the limit on a frame's length has
        // to be above it.
        clock.MaximumDeltaTime = 100f;
        var before = ads.Get(() => ads.Ads.ADTimer);
        var step = at - clock.Time;
        ads.Game.Step(1, step);
        ads.Remote("I_IS_SESSION_COOLDOWN", 100);
        Assert.Equal(lowers ? 100f : before - step, ads.Get(() => ads.Ads.ADTimer), 3);
    }

    [Fact]
    public void TheCountdownRunsInRealTimeWhilePausedAndStandsStillWhileAnInterstitialShows()
    {
        using var ads = new AdGame();
        ads.Remote("I_IS_INTERVAL", 100);
        ads.Game.Do(() => ads.Game.Host.Clock.TimeScale = 0f);
        ads.Game.Step(120);
        // 120 frames are 2 s, taken off the 100 even though the time scale is zero.
        Assert.Equal(98f, ads.Get(() => ads.Ads.ADTimer), 2);

        Assert.True(ads.Get(() => ads.Ads.ShowInterstitial("General")));
        // Showing the ad refills the countdown to its maximum, and the 120 frames after that take
        // nothing off.
        Assert.Equal(100f, ads.Get(() => ads.Ads.ADTimer));
        ads.Game.Step(120);
        Assert.Equal(100f, ads.Get(() => ads.Ads.ADTimer));
    }

    [Fact]
    public void TheDebugOperationsActOnlyWithTheDeveloperOptionsOn()
    {
        using var ads = new AdGame(maxLevel: 1, noAds: true);
        // With the developer options off, forcing an ad returns false and the deactivation leaves
        // both the state and the saved key alone.
        Assert.False(ads.Get(() => ads.Ads.DebugForceInterstitial()));
        ads.Game.Do(() => ads.Ads.DebugDeactivateNoADS());
        Assert.True(ads.Get(() => ads.Ads.AreNoAdsUnlocked()));
        Assert.Equal(1, ads.Key(ADManager.NoAdsKey));

        ads.Game.Do(() => Managers.Config.TunevaultDatabase.Booleans.AddOrSet(HouseAdSettings.DeveloperOptionsKey, true));
        ads.Game.Do(() => ads.Ads.DebugDeactivateNoADS());
        Assert.False(ads.Get(() => ads.Ads.AreNoAdsUnlocked()));
        Assert.Equal(0, ads.Key(ADManager.NoAdsKey));
        // The forced ad shows at level 1, where the gate would refuse it.
        Assert.True(ads.Get(() => ads.Ads.DebugForceInterstitial()));
        Assert.NotNull(ads.Screen);
    }
}
