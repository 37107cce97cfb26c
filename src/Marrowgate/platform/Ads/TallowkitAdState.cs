using Marrowgate.Engine.Logging;

namespace Marrowgate.Platform.Ads;

/// <summary>
/// The running game's side of the publisher's ad services: the subscribers of every ad event, whether the SDK
/// has initialised and what waits for that, and the mediation service the facade forwards to.
/// </summary>
public sealed class TallowkitAdState
{
    readonly object gate = new();
    readonly List<Action> afterInitialization = new();
    IAdMediationService? service;

    public HandlerList<Action<AdInfo>> InterstitialAdClosed { get; } = new();
    public HandlerList<Action<AdInfo>> InterstitialAdShowFailed { get; } = new();
    public HandlerList<Action<VideoAdReward, AdInfo>> RewardedVideoAdRewarded { get; } = new();
    public HandlerList<Action<AdInfo>> RewardedVideoAdClosed { get; } = new();
    public HandlerList<Action<AdInfo>> RewardedVideoAdShowFailed { get; } = new();
    public HandlerList<Action<bool, AdInfo>> RewardedVideoAvailabilityChanged { get; } = new();
    public HandlerList<Action<AdInfo>> BannerAdLoaded { get; } = new();
    public HandlerList<Action> Initialized { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The mediation service; the house service until another is put in.</summary>
    public IAdMediationService Service
    {
        get => service ??= new HouseAdService(this);
        set => service = value;
    }

    /// <summary>Runs <paramref name="action"/> now when the SDK is initialised, else once it is.</summary>
    public void AfterInitialization(Action action)
    {
        lock (gate)
        {
            if (!IsInitialized)
            {
                afterInitialization.Add(action);
                return;
            }
        }
        action();
    }

    /// <summary>Marks the SDK initialised: runs what waited for it in order, then tells the subscribers. Later calls do nothing.</summary>
    public void Initialize()
    {
        Action[] waiting;
        lock (gate)
        {
            if (IsInitialized) return;
            IsInitialized = true;
            waiting = afterInitialization.ToArray();
            afterInitialization.Clear();
        }
        Log.Info($"{HouseAdService.LogTag} The ad services are initialised; {waiting.Length} deferred load(s) run now.");
        foreach (var action in waiting) action();
        foreach (var handler in Initialized.Snapshot()) handler();
    }

    public void RaiseInterstitialAdClosed(AdInfo info) => Raise(InterstitialAdClosed, info);
    public void RaiseInterstitialAdShowFailed(AdInfo info) => Raise(InterstitialAdShowFailed, info);
    public void RaiseRewardedVideoAdClosed(AdInfo info) => Raise(RewardedVideoAdClosed, info);
    public void RaiseRewardedVideoAdShowFailed(AdInfo info) => Raise(RewardedVideoAdShowFailed, info);
    public void RaiseBannerAdLoaded(AdInfo info) => Raise(BannerAdLoaded, info);

    public void RaiseRewardedVideoAdRewarded(VideoAdReward reward, AdInfo info)
    {
        foreach (var handler in RewardedVideoAdRewarded.Snapshot()) handler(reward, info);
    }

    public void RaiseRewardedVideoAvailabilityChanged(bool available, AdInfo info)
    {
        foreach (var handler in RewardedVideoAvailabilityChanged.Snapshot()) handler(available, info);
    }

    static void Raise(HandlerList<Action<AdInfo>> list, AdInfo info)
    {
        foreach (var handler in list.Snapshot()) handler(info);
    }
}
