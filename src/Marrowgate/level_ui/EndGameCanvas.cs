using Marrowgate.Managers;

namespace Marrowgate.UI;

/// <summary>
/// The common base of the win and fail screens. The rewards collected in the level are held here (static, kept
/// across sub-level scenes) until the level ends; the win screen pays them.
/// </summary>
public abstract class EndGameCanvas : UICanvasElement
{
    /// <summary>One held reward: what it is, how much, and whether it was missed (shown, not paid).</summary>
    public sealed record HeldReward(string Kind, string ID, double Amount, bool IsMissing);

    static readonly List<HeldReward> heldRewards = new();

    public static IReadOnlyList<HeldReward> HeldRewards => heldRewards;

    bool continued;

    internal static void ResetStatics() => heldRewards.Clear();

    public static void ClearHeldRewards() => heldRewards.Clear();

    public override void Activate()
    {
        continued = false;
        SetShown(true);
    }

    public override void Deactivate() => SetShown(false);

    /// <summary>Whether this screen ends a won level (the run's sub-level progress is then cleared).</summary>
    protected abstract bool IsWin { get; }

    /// <summary>Leaves the level for the hub; acts once.</summary>
    public virtual void OnContinueButtonPressed()
    {
        if (continued) return;
        continued = true;
        ClearHeldRewards();
        GameManager.ClearSave(IsWin);
        SceneLoadManager.LaunchSewer = true;
        GameManager.Instance?.ReloadGame();
    }
}
