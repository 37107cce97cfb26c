using Marrowgate.Engine.Core;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// Swaps the no-ads offer's object for its alternate once enough levels were played, unless the offer's timer has
/// already run out.
/// </summary>
public sealed class NoADsPopupDeactivate : Component
{
    public const string DefaultTimerID = "NoADsPopupSmallTimer";

    public GameObject? objectToEnable;
    public string timerID = DefaultTimerID;

    protected override void OnEnable()
    {
        if (GameManager.RawLevelsPlayed < Tunevault.NoadDiscountStartLevel.Value) return;
        if (TimerManager.Instance is { } timers && timers.TryGetTimer(timerID, out var timer) && timer.HasTimeElapsed) return;
        objectToEnable?.SetActive(true);
        GameObject.SetActive(false);
    }
}
