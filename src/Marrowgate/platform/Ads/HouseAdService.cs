/*
 * Answers availability, load and show requests locally, with the mode setting deciding the
 * outcome. The show methods meet in Show, which either reports a failure or opens a HouseAdScreen.
 * Closing that screen calls Finish, which turns the result into events raised on the shared
 * TallowkitAdState. Report chooses the thread for those events. High-value ads must be loaded
 * before they count as available; ordinary ones need no load.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Platform.Ads;

/// <summary>
/// The game's own ad mediation: no network, nothing charged. An ad is a full-window house screen with a
/// real-time countdown; an interstitial reports closed, a rewarded ad watched to the end reports rewarded then
/// closed, one closed early only closed. <see cref="HouseAdSettings.Mode"/> makes ads unavailable, fail, stay
/// silent or answer from a worker thread. Everything it does is logged.
/// </summary>
public sealed class HouseAdService : IAdMediationService
{
    public const string LogTag = "{HOUSE ADS}";

    readonly TallowkitAdState state;
    /// <summary>
    /// Set by a load and cleared by a show, so each load makes at most one show available.
    /// </summary>
    bool highValueInterstitialLoaded;
    bool highValueRewardedLoaded;

    public HouseAdService(TallowkitAdState state) { this.state = state; }

    /// <summary>The ad on screen, if any.</summary>
    public HouseAdScreen? Showing => HouseAdScreen.Showing;

    static HouseAdMode Mode => HouseAdSettings.Mode;

    /// <summary>
    /// Stays true in Fail mode, so the ad looks ready and only the show fails. An open ad screen
    /// makes every kind unavailable.
    /// </summary>
    bool CanShow => Mode != HouseAdMode.Unavailable && Showing is null;

    public bool IsInterstitialAvailable(string? placement) => CanShow;
    public bool IsHighValueInterstitialAvailable() => highValueInterstitialLoaded && CanShow;
    public bool IsRewardedVideoAdAvailable(string? placement) => CanShow;
    public bool IsHighValueRewardedVideoAdAvailable() => highValueRewardedLoaded && CanShow;

    public void ShowInterstitial(string placement, string? adTag) => Show(AdType.Interstitial, placement, highValue: false);

    public void ShowHighValueInterstitial(string placement)
    {
        // The loaded ad is used up even when the show then fails.
        highValueInterstitialLoaded = false;
        Show(AdType.Interstitial, placement, highValue: true);
    }

    public void ShowRewardedVideoAd(string placement, string? adTag) => Show(AdType.RewardedVideo, placement, highValue: false);

    public void ShowHighValueRewardedVideoAd(string placement)
    {
        highValueRewardedLoaded = false;
        Show(AdType.RewardedVideo, placement, highValue: true);
    }

    public void LoadHighValueInterstitial() => highValueInterstitialLoaded = Load("high-value interstitial");

    public void LoadHighValueRewardedVideoAd() => highValueRewardedLoaded = Load("high-value rewarded ad");

    public void LoadBanner(BannerSize size, BannerPosition position, string? placement, Color backgroundColor) =>
        Log.Info($"{LogTag} Banner {size} at {position} requested; the house service has no banners.");

    public void ShowBanner(string? placement) => Log.Info($"{LogTag} Show banner: no banner is loaded.");

    public int GetBannerHeight(string? placement) => 0;

    static bool Load(string what)
    {
        // Only Unavailable refuses a load; Fail lets it succeed.
        var loaded = Mode != HouseAdMode.Unavailable;
        Log.Info($"{LogTag} Load {what}: {(loaded ? "loaded" : "none available")}.");
        return loaded;
    }

    void Show(AdType type, string placement, bool highValue)
    {
        // Read once and handed on to Finish, so changing the setting while the ad is open does not
        // alter how it reports.
        var mode = Mode;
        var what = (highValue ? "high-value " : "") + (type == AdType.RewardedVideo ? "rewarded ad" : "interstitial");
        var info = new AdInfo(placement, type, highValue ? "HighValue" : "Default");
        Log.Info($"{LogTag} Show {what} at \"{placement}\" ({mode}).");
        // Checked again here because callers can show without asking for availability first. A
        // second ad requested while one is open fails too, and that failure is reported even in
        // Silent mode.
        if (mode is HouseAdMode.Unavailable or HouseAdMode.Fail || Showing is not null)
        {
            Log.Warning($"{LogTag} The {what} at \"{placement}\" could not be shown.");
            Report(mode, () =>
            {
                if (type == AdType.RewardedVideo) state.RaiseRewardedVideoAdShowFailed(info);
                else state.RaiseInterstitialAdShowFailed(info);
            });
            return;
        }
        // Returns as soon as the screen is open; the outcome comes later, when the player closes
        // it.
        HouseAdScreen.Open(type == AdType.RewardedVideo, watchedToEnd => Finish(mode, what, info, watchedToEnd));
    }

    void Finish(HouseAdMode mode, string what, AdInfo info, bool watchedToEnd)
    {
        var rewarded = info.AdType == AdType.RewardedVideo;
        // Only a rewarded ad distinguishes the two endings: closed after 2 of its 5 seconds, it
        // counts as closed early and earns no reward.
        var ending = rewarded ? watchedToEnd ? "watched to the end" : "closed early" : "closed";
        if (mode == HouseAdMode.Silent)
        {
            Log.Info($"{LogTag} The {what} at \"{info.PlacementId}\" was {ending}; the service stays silent.");
            return;
        }
        Log.Info($"{LogTag} The {what} at \"{info.PlacementId}\" was {ending}.");
        Report(mode, () =>
        {
            if (!rewarded)
            {
                state.RaiseInterstitialAdClosed(info);
                return;
            }
            // The reward goes out before the close, so a handler of the closed event can already
            // know whether one was earned.
            if (watchedToEnd) state.RaiseRewardedVideoAdRewarded(new VideoAdReward("Reward", 1, info.PlacementId), info);
            state.RaiseRewardedVideoAdClosed(info);
        });
    }

    /// <summary>Delivers the callbacks here, or from a worker thread in the worker mode (in order there too).</summary>
    static void Report(HouseAdMode mode, Action callbacks)
    {
        if (mode != HouseAdMode.Worker)
        {
            callbacks();
            return;
        }
        Log.Info($"{LogTag} The callbacks follow from a worker thread.");
        // The whole delegate runs as one task, which keeps the reward ahead of the close; handlers
        // then run off the main thread.
        Task.Run(callbacks);
    }
}
