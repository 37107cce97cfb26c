/*
 * Drives the publisher facade on a host without the game's scenes, with the house ad service
 * answering behind it. Tests choose the service's behaviour through the mode setting, subscribe to
 * the facade's events, then load, show and close ads and compare what was reported. The last test
 * adds an ad manager to show that a purchased offer reaches its NoAds state. xUnit creates the
 * class anew for each test, so each one has its own host, and disposing it ends that host's state.
 */
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Platform.Ads;

namespace Marrowgate.Tests.Advertising;

/// <summary>The publisher facade's ad side over the house service, on a bare host.</summary>
[Collection("Game")]
public sealed class PublisherAdFacadeTests : IDisposable
{
    readonly GameHost host;
    /// <summary>
    /// Taken on the test's own thread, which also steps the host, and used to tell reports made
    /// there from those of a worker.
    /// </summary>
    readonly int mainThread = Environment.CurrentManagedThreadId;

    public PublisherAdFacadeTests()
    {
        host = new GameHost();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    void Mode(HouseAdMode mode) => Config.TunevaultDatabase.Strings.AddOrSet(HouseAdSettings.ModeKey, mode.ToString().ToLowerInvariant());

    static HouseAdScreen? Showing => ((HouseAdService)HostState<TallowkitAdState>.Current.Service).Showing;

    [Fact]
    public void AHandlerSubscribedTwiceRunsOnceAndOneUnsubscribeRemovesIt()
    {
        var calls = 0;
        // Kept in a variable because adding and removing must use the same delegate. A plain C#
        // event would call it twice after two additions and once more after one removal, giving 3
        // in the end instead of 1.
        Action<AdInfo> handler = _ => calls++;
        Tallowkit.Events.onInterstitialAdClosedEvent += handler;
        Tallowkit.Events.onInterstitialAdClosedEvent += handler;
        HostState<TallowkitAdState>.Current.RaiseInterstitialAdClosed(default);
        Assert.Equal(1, calls);

        Tallowkit.Events.onInterstitialAdClosedEvent -= handler;
        HostState<TallowkitAdState>.Current.RaiseInterstitialAdClosed(default);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AHighValueLoadBeforeInitialisationRunsAtInitialisation()
    {
        var kit = Tallowkit.Instance;
        var initialised = 0;
        Tallowkit.Events.onInitialized += () => initialised++;
        // Nothing is available yet, but the requests are remembered: both ads are ready right
        // after InitializeAds, with no second load call.
        kit.LoadHighValueInterstitial();
        kit.LoadHighValueRewardedVideoAd();
        Assert.False(kit.IsHighValueInterstitialAvailable());
        Assert.False(kit.IsHighValueRewardedVideoAdAvailable());

        kit.InitializeAds();
        Assert.True(kit.IsHighValueInterstitialAvailable());
        Assert.True(kit.IsHighValueRewardedVideoAdAvailable());
        Assert.Equal(1, initialised);
        // Initialising again must not raise the event a second time.
        kit.InitializeAds();
        Assert.Equal(1, initialised);
    }

    /// <summary>
    /// Mode, seconds watched and the reports expected in order. A rewarded ad can be closed early,
    /// after 2 s here, and then reports only its close. Silent reports nothing at all, and Fail
    /// reports only the failure.
    /// </summary>
    public static TheoryData<HouseAdMode, float, string[]> RewardedCases => new()
    {
        { HouseAdMode.Ready, HouseAdScreen.CountdownSeconds + 0.1f, ["rewarded", "closed"] },
        { HouseAdMode.Ready, 2f, ["closed"] },
        { HouseAdMode.Worker, HouseAdScreen.CountdownSeconds + 0.1f, ["rewarded", "closed"] },
        { HouseAdMode.Silent, HouseAdScreen.CountdownSeconds + 0.1f, [] },
        { HouseAdMode.Fail, 0f, ["failed"] },
    };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void ARewardedAdReportsTheRewardOnlyWhenWatchedToTheEndAndAlwaysInOrder(HouseAdMode mode, float watched, string[] expected)
    {
        Mode(mode);
        var reports = new List<(string What, int Thread)>();
        void Add(string what)
        {
            // Worker mode calls the handlers from another thread, so the list is locked here and
            // wherever it is read.
            lock (reports) reports.Add((what, Environment.CurrentManagedThreadId));
        }
        Tallowkit.Events.onRewardedVideoAdRewardedEvent += (_, _) => Add("rewarded");
        Tallowkit.Events.onRewardedVideoAdClosedEvent += _ => Add("closed");
        Tallowkit.Events.onRewardedVideoAdShowFailedEvent += _ => Add("failed");

        Assert.True(Tallowkit.Instance.IsRewardedVideoAdAvailable());
        Tallowkit.Instance.ShowRewardedVideoAd("Revive");
        // In Fail mode there is nothing to watch or close, and the report comes from the show call
        // itself.
        if (mode != HouseAdMode.Fail)
        {
            host.Run((int)MathF.Ceiling(watched * 60f));
            Showing!.OnCloseButtonPressed();
        }
        // Waits up to two seconds for a worker's reports. Silent expects none and passes at once,
        // so the short sleep below gives an unwanted extra report time to arrive before the list
        // is compared.
        Assert.True(SpinWait.SpinUntil(() => { lock (reports) return reports.Count >= expected.Length; }, 2000));
        Thread.Sleep(20);

        lock (reports)
        {
            Assert.Equal(expected, reports.Select(r => r.What));
            // Reports must come from another thread in Worker mode and from the test's thread in
            // the others. That is why the ad manager has to move them to the main thread itself.
            Assert.All(reports, r => Assert.Equal(mode == HouseAdMode.Worker, r.Thread != mainThread));
        }
        Assert.Null(Showing);
    }

    [Fact]
    public void NoAdIsOfferedWhenUnavailableOrWhileOneShows()
    {
        Mode(HouseAdMode.Unavailable);
        Tallowkit.Instance.InitializeAds();
        Tallowkit.Instance.LoadHighValueInterstitial();
        Assert.False(Tallowkit.Instance.IsInterstitialAvailable());
        Assert.False(Tallowkit.Instance.IsHighValueInterstitialAvailable());

        // The mode is read again on each question, so the ad becomes available with no new load or
        // initialisation.
        Mode(HouseAdMode.Ready);
        Assert.True(Tallowkit.Instance.IsInterstitialAvailable());
        Tallowkit.Instance.ShowInterstitial("General");
        // One ad on screen blocks both kinds, not only its own.
        Assert.False(Tallowkit.Instance.IsInterstitialAvailable());
        Assert.False(Tallowkit.Instance.IsRewardedVideoAdAvailable());
    }

    [Fact]
    public void TakingAnOfferOfTheNoAdsGroupStopsInterstitialsForGood()
    {
        var offer = new ScriptableIAP { ProductIDAndroid = "noads", IAPStatusString = "IAP_NoAds", ProductType = 1 };
        var manager = new GameObject("ADManager").AddComponent<ADManager>();
        // The offer joins the group before the manager's first frame, and being listed there does
        // not count as taken.
        manager.noAdsGroup.AllIAPs.Add(offer);
        host.Step(1f / 60f);
        Assert.False(manager.AreNoAdsUnlocked());

        offer.UnlockThis();
        Assert.True(manager.AreNoAdsUnlocked());
        // The purchase is also saved under the key that the game reads on its next start, so it
        // outlasts the session.
        Assert.Equal(1, Prefs.GetInt(ADManager.NoAdsKey));
        Assert.False(manager.ShowInterstitial(ADManager.FailGameLocation));
        Assert.Null(Showing);
    }
}
