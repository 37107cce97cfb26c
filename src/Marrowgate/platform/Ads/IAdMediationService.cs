using Marrowgate.Engine.Rendering;

namespace Marrowgate.Platform.Ads;

/// <summary>
/// The ad mediation service behind the publisher facade. It loads ordinary ads by itself and reports what
/// happened through the facade's events, from whichever thread it likes.
/// </summary>
public interface IAdMediationService
{
    bool IsInterstitialAvailable(string? placement);
    bool IsHighValueInterstitialAvailable();
    void ShowInterstitial(string placement, string? adTag);
    void ShowHighValueInterstitial(string placement);
    void LoadHighValueInterstitial();
    bool IsRewardedVideoAdAvailable(string? placement);
    bool IsHighValueRewardedVideoAdAvailable();
    void ShowRewardedVideoAd(string placement, string? adTag);
    void ShowHighValueRewardedVideoAd(string placement);
    void LoadHighValueRewardedVideoAd();
    void LoadBanner(BannerSize size, BannerPosition position, string? placement, Color backgroundColor);
    void ShowBanner(string? placement);
    int GetBannerHeight(string? placement);
}
