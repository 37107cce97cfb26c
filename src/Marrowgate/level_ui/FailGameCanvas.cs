using Marrowgate.Advertising;
using Marrowgate.Managers;

namespace Marrowgate.UI;

/// <summary>The fail screen, opened when the survivor has died; retry starts the level again.</summary>
public sealed class FailGameCanvas : EndGameCanvas
{
    protected override bool IsWin => false;

    /// <summary>A lost level keeps only the currencies, which were credited when they were picked up.</summary>
    protected override bool Shows(OnScreenReward reward) => reward is OnScreenRewardCurrency;

    /// <summary>Starts the same level again through the boot scene.</summary>
    public void OnRetryButtonPressed()
    {
        ClearHeldRewards();
        GameManager.ClearSave(false);
        SceneLoadManager.LaunchSewer = false;
        GameManager.Instance?.ReloadGame();
        if (Tunevault.IsOnFail.Value) ADManager.Instance?.ShowInterstitial(ADManager.FailGameLocation);
    }

    /// <summary>Back to the hub at once; the remote rules may show the fail interstitial over the reload.</summary>
    public override void OnContinueButtonPressed()
    {
        if (IsClosing) return;
        base.OnContinueButtonPressed();
        if (Tunevault.InterstitialPlacement.Value != 2 && Tunevault.IsOnFail.Value) ADManager.Instance?.ShowInterstitial(ADManager.FailGameLocation);
    }
}
