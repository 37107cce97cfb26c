using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Utility;

/// <summary>
/// What the debug panel's advertisement buttons ask of the advertising manager. Until a game connects its
/// manager, each answer only logs that there is none.
/// </summary>
public sealed class DebugAdLinks
{
    public const string NoManager = "No advertising manager is connected; the debug button does nothing.";

    public static DebugAdLinks Current => HostState<DebugAdLinks>.Current;

    /// <summary>Shows an interstitial at once, with the placement name.</summary>
    public Action<string> ShowInterstitial = _ => Log.Info(NoManager);

    /// <summary>Runs the normal interstitial rules; true asks for the hard check.</summary>
    public Action<bool> OnInterstitialTrigger = _ => Log.Info(NoManager);

    /// <summary>Plays a rewarded video for the placement.</summary>
    public Action<string> TryPlayRewardedVideo = _ => Log.Info(NoManager);

    /// <summary>Turns the bought no-ads state off again.</summary>
    public Action DebugDeactivateNoADS = () => Log.Info(NoManager);
}
