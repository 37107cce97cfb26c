namespace Marrowgate.Platform.Ads;

/// <summary>What the mediation service hands to the reward callback of a rewarded ad.</summary>
public sealed record VideoAdReward(string rewardName, int rewardAmount, string placementName);
