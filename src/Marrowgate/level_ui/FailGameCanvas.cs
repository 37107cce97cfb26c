using Marrowgate.Managers;

namespace Marrowgate.UI;

/// <summary>The fail screen, opened when the survivor has died; retry starts the level again.</summary>
public sealed class FailGameCanvas : EndGameCanvas
{
    protected override bool IsWin => false;

    /// <summary>Starts the same level again through the boot scene.</summary>
    public void OnRetryButtonPressed()
    {
        ClearHeldRewards();
        GameManager.ClearSave(false);
        SceneLoadManager.LaunchSewer = false;
        GameManager.Instance?.ReloadGame();
    }
}
