namespace Marrowgate.Advertising;

/// <summary>The running game's rewarded-ad events, raised on the main thread.</summary>
public sealed class RewardedAdState
{
    public Action<bool>? RewardedVideoStatusChanged;
    public Action<bool>? RewardedVideoCompleted;
}
