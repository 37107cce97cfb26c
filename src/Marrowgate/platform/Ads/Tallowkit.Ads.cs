using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Platform.Ads;

/// <summary>
/// The advertising side of the publisher services: availability, show and load operations forwarded unchanged to
/// the mediation service, and the event hub <see cref="Events"/> through which the service reports back.
/// </summary>
public sealed partial class Tallowkit
{
    static TallowkitAdState AdState => HostState<TallowkitAdState>.Current;

    public bool IsInterstitialAvailable(string? placement = null) => AdState.Service.IsInterstitialAvailable(placement);
    public bool IsHighValueInterstitialAvailable() => AdState.Service.IsHighValueInterstitialAvailable();
    public void ShowInterstitial(string placement, string? adTag = null) => AdState.Service.ShowInterstitial(placement, adTag);
    public void ShowHighValueInterstitial(string placement) => AdState.Service.ShowHighValueInterstitial(placement);

    /// <summary>Requests a high-value interstitial once the SDK has initialised (now, when it has).</summary>
    public void LoadHighValueInterstitial()
    {
        var state = AdState;
        state.AfterInitialization(() => state.Service.LoadHighValueInterstitial());
    }

    public bool IsRewardedVideoAdAvailable(string? placement = null) => AdState.Service.IsRewardedVideoAdAvailable(placement);
    public bool IsHighValueRewardedVideoAdAvailable() => AdState.Service.IsHighValueRewardedVideoAdAvailable();
    public void ShowRewardedVideoAd(string placement, string? adTag = null) => AdState.Service.ShowRewardedVideoAd(placement, adTag);
    public void ShowHighValueRewardedVideoAd(string placement) => AdState.Service.ShowHighValueRewardedVideoAd(placement);

    /// <summary>Requests a high-value rewarded ad once the SDK has initialised (now, when it has).</summary>
    public void LoadHighValueRewardedVideoAd()
    {
        var state = AdState;
        state.AfterInitialization(() => state.Service.LoadHighValueRewardedVideoAd());
    }

    public void LoadBanner(BannerSize size, BannerPosition position, string? placement, Color backgroundColor) =>
        AdState.Service.LoadBanner(size, position, placement, backgroundColor);

    public void ShowBanner(string? placement = null) => AdState.Service.ShowBanner(placement);
    public int GetBannerHeight(string? placement = null) => AdState.Service.GetBannerHeight(placement);

    /// <summary>Whether the ad services have initialised.</summary>
    public bool IsAdsInitialized => AdState.IsInitialized;

    /// <summary>Initialises the ad services; what waited for it runs now. Later calls do nothing.</summary>
    public void InitializeAds() => AdState.Initialize();

    /// <summary>
    /// The mediation service's reports. Handlers may be called on a thread other than the main thread; the same
    /// handler subscribed twice is kept once.
    /// </summary>
    public static class Events
    {
        static TallowkitAdState State => HostState<TallowkitAdState>.Current;

        public static event Action<AdInfo> onInterstitialAdClosedEvent
        {
            add => State.InterstitialAdClosed.Add(value);
            remove => State.InterstitialAdClosed.Remove(value);
        }

        /// <summary>An interstitial could not be shown; without it a failed show would only show as no close.</summary>
        public static event Action<AdInfo> onInterstitialAdShowFailedEvent
        {
            add => State.InterstitialAdShowFailed.Add(value);
            remove => State.InterstitialAdShowFailed.Remove(value);
        }

        public static event Action<VideoAdReward, AdInfo> onRewardedVideoAdRewardedEvent
        {
            add => State.RewardedVideoAdRewarded.Add(value);
            remove => State.RewardedVideoAdRewarded.Remove(value);
        }

        public static event Action<AdInfo> onRewardedVideoAdClosedEvent
        {
            add => State.RewardedVideoAdClosed.Add(value);
            remove => State.RewardedVideoAdClosed.Remove(value);
        }

        public static event Action<AdInfo> onRewardedVideoAdShowFailedEvent
        {
            add => State.RewardedVideoAdShowFailed.Add(value);
            remove => State.RewardedVideoAdShowFailed.Remove(value);
        }

        public static event Action<bool, AdInfo> onRewardedVideoAvailabilityChangedEvent
        {
            add => State.RewardedVideoAvailabilityChanged.Add(value);
            remove => State.RewardedVideoAvailabilityChanged.Remove(value);
        }

        public static event Action<AdInfo> onBannerAdLoadedEvent
        {
            add => State.BannerAdLoaded.Add(value);
            remove => State.BannerAdLoaded.Remove(value);
        }

        public static event Action onInitialized
        {
            add => State.Initialized.Add(value);
            remove => State.Initialized.Remove(value);
        }
    }
}
