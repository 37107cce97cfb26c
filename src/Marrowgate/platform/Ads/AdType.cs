namespace Marrowgate.Platform.Ads;

/// <summary>The kind of advertisement a callback is about, as the publisher's mediation service numbers them.</summary>
public enum AdType { Undefined = 0, Video = 1, RewardedVideo = 2, Playable = 3, Interstitial = 4, OfferWall = 5, Banner = 6 }
