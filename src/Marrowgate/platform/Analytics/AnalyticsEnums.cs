// The analytics layer's value sets; their numbers are fixed because stored and reported records carry them.

public enum ResourceFlowType { Undefined = 0, Source = 1, Sink = 2 }

public enum ResourceFlowReason { RewardedVideoAd = 0, InterstitialAd = 1, InAppPurchase = 2, Progression = 3, Obsolete = 4, Other = 5 }

public enum ItemFlowReason { RewardedVideoAd = 0, InterstitialAd = 1, InAppPurchase = 2, Progression = 3, Obsolete = 4, Other = 5 }

public enum ItemUpgradeType { Item = 0, Upgrade = 1 }

public enum BonusObjectType { Chestroom = 0, RandomBonus = 1, BonusLevel = 2, CustomBonus = 3 }

public enum AdPlacementType { HighValue = 0, Default = 1, User = 2 }

/// <summary>What happened to an advertisement, for the back end's ad event.</summary>
public enum AdAction { Show = 0, Click = 1, RewardReceived = 2, FailedShow = 3 }

/// <summary>The kind of advertisement of an ad event.</summary>
public enum AdType { RewardedVideo = 0, Interstitial = 1 }

/// <summary>How grave an error event is.</summary>
public enum ErrorSeverity { Debug = 0, Info = 1, Warning = 2, Error = 3, Critical = 4 }
