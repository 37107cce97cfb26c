using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Platform.Ads;

namespace Marrowgate.Advertising;

/// <summary>
/// The rewarded side of the manager: showing a rewarded ad, counting the earned rewards and reporting, once every
/// full-screen ad is gone, whether the reward was earned. The screens grant the reward through their button.
/// </summary>
public sealed partial class ADManager
{
    public const string NumRVKey = "NumRV";
    public const string TicketWarningKey = "TicketWarning";

    static RewardedAdState Rewarded => HostState<RewardedAdState>.Current;

    /// <summary>Raised on the main thread when a rewarded ad becomes ready (true) or goes (false).</summary>
    public static event Action<bool> RewardedVideoStatusChanged
    {
        add => Rewarded.RewardedVideoStatusChanged += value;
        remove => Rewarded.RewardedVideoStatusChanged -= value;
    }

    /// <summary>Raised on the main thread once a rewarded ad and any other full-screen ad have closed: whether it was earned.</summary>
    public static event Action<bool> RewardedVideoCompleted
    {
        add => Rewarded.RewardedVideoCompleted += value;
        remove => Rewarded.RewardedVideoCompleted -= value;
    }

    // The facade may report from another thread: the two flags are written there and read here.
    int rewardedShowing;
    int earnedReward;

    public bool RewardedShowing => Volatile.Read(ref rewardedShowing) == 1;
    public bool EarnedReward => Volatile.Read(ref earnedReward) == 1;

    Action<VideoAdReward, AdInfo>? onRewardEarned;
    Action<AdInfo>? onRewardedClosed;
    Action<AdInfo>? onRewardedShowFailed;
    Action<bool, AdInfo>? onRewardedAvailability;

    void BindRewardedHandlers()
    {
        onRewardEarned = OnRewardedAdReceivedRewardEvent;
        onRewardedClosed = OnRewardedAdClosedEvent;
        onRewardedShowFailed = OnRewardedAdShowFailedEvent;
        onRewardedAvailability = OnRewardedAvailabilityChanged;
    }

    void SubscribeRewarded()
    {
        Tallowkit.Events.onRewardedVideoAdRewardedEvent += onRewardEarned;
        Tallowkit.Events.onRewardedVideoAdClosedEvent += onRewardedClosed;
        Tallowkit.Events.onRewardedVideoAdShowFailedEvent += onRewardedShowFailed;
        Tallowkit.Events.onRewardedVideoAvailabilityChangedEvent += onRewardedAvailability;
    }

    void UnsubscribeRewarded()
    {
        Tallowkit.Events.onRewardedVideoAdRewardedEvent -= onRewardEarned;
        Tallowkit.Events.onRewardedVideoAdClosedEvent -= onRewardedClosed;
        Tallowkit.Events.onRewardedVideoAdShowFailedEvent -= onRewardedShowFailed;
        Tallowkit.Events.onRewardedVideoAvailabilityChangedEvent -= onRewardedAvailability;
    }

    /// <summary>A high-value rewarded ad when one is ready (reported in <paramref name="isHighValue"/>), else an ordinary one.</summary>
    public bool IsRewardedVideoAvailable(out bool isHighValue)
    {
        isHighValue = Tallowkit.Instance.IsHighValueRewardedVideoAdAvailable();
        return isHighValue || Tallowkit.Instance.IsRewardedVideoAdAvailable();
    }

    public bool IsRewardedVideoAvailable() => IsRewardedVideoAvailable(out _);

    /// <summary>Shows a rewarded ad when one is ready; true when one was started. Its outcome follows as <see cref="RewardedVideoCompleted"/>.</summary>
    public bool TryPlayRewardedVideo(string location)
    {
        Log.Info("{AD INFO} - Try Play Video");
        if (!IsRewardedVideoAvailable(out var isHighValue)) return false;
        GameAnalyticsEventManager.ADEvent(AdAction.Show, AdType.RewardedVideo, location);
        Volatile.Write(ref earnedReward, 0);
        Volatile.Write(ref rewardedShowing, 1);
        Log.Info("{AD INFO} - Play Video");
        if (GameManager.Instance is { } level)
        {
            pausedLevel = level;
            level.AddPause(this);
        }
        AudioManager.SetAudioMuteStatus(true);
        if (isHighValue) Tallowkit.Instance.ShowHighValueRewardedVideoAd(location);
        else Tallowkit.Instance.ShowRewardedVideoAd(location);
        return true;
    }

    /// <summary>The reward was earned, on any thread: counted and attributed here, granted later on the main thread.</summary>
    void OnRewardedAdReceivedRewardEvent(VideoAdReward reward, AdInfo info)
    {
        Log.Info("{AD INFO} - User Earned Reward");
        var earned = Prefs.GetInt(NumRVKey, 0);
        Prefs.SetInt(NumRVKey, earned + 1);
        if (earned == 39) Tallowkit.Instance.TrackAttributionEvent("RV_watched_40", null);
        else if (earned == 49) Tallowkit.Instance.TrackAttributionEvent("RV_watched_50", null);
        Volatile.Write(ref earnedReward, 1);
    }

    void OnRewardedAdClosedEvent(AdInfo info)
    {
        Log.Info("{AD INFO} - Reward AD Closed");
        var earned = EarnedReward;
        var queue = mainThread;
        if (queue is not null)
        {
            queue.Post(_ => ResetTimeScale(), null);
            queue.Post(_ => ResetAudio(), null);
            queue.Post(_ => RaiseRewardedStatus(false), null);
            queue.Post(_ => CompleteRewarded(earned), null);
        }
        Volatile.Write(ref rewardedShowing, 0);
        Volatile.Write(ref earnedReward, 0);
    }

    /// <summary>
    /// No completion follows a failed show, so the waiting button is told the press ended unrewarded; otherwise it
    /// would take the next completion raised for another button.
    /// </summary>
    void OnRewardedAdShowFailedEvent(AdInfo info)
    {
        Log.Info("{AD INFO} - Reward Failed Show");
        var queue = mainThread;
        if (queue is not null)
        {
            queue.Post(_ => RaiseRewardedStatus(false), null);
            queue.Post(_ => ResetTimeScale(), null);
            queue.Post(_ => ResetAudio(), null);
            queue.Post(_ => Rewarded.RewardedVideoCompleted?.Invoke(false), null);
        }
        Volatile.Write(ref rewardedShowing, 0);
        Volatile.Write(ref earnedReward, 0);
    }

    void OnRewardedAvailabilityChanged(bool available, AdInfo info)
    {
        Log.Info($"RV Status {available}");
        mainThread?.Post(_ => RaiseRewardedStatus(available), null);
    }

    static void RaiseRewardedStatus(bool available) => Rewarded.RewardedVideoStatusChanged?.Invoke(available);

    async void CompleteRewarded(bool earned)
    {
        if (earned)
        {
            LastRVLevel = GameManager.RawLevelsPlayed;
            Prefs.SetInt(LastRVLevelKey, LastRVLevel);
            ADTimer = aDTimerResetOnRV;
        }
        while (FullScreenADShowing) await Wait.NextFrame();
        Rewarded.RewardedVideoCompleted?.Invoke(earned);
    }
}
