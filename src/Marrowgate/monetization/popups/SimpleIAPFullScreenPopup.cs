using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// A full-screen popup of one offer with an optional countdown. While it shows, the survivor stands still, the
/// scene's other screens are hidden, a level stands still and the back key closes it; when its countdown runs
/// out it closes itself.
/// </summary>
public class SimpleIAPFullScreenPopup : UICanvasElement
{
    public ScriptableIAP? AssociatedIAP;
    public IndividualTimer? CountDownTimer;
    public Label? timerText;
    readonly TimerFollower follower;
    readonly CountdownText countdown = new(3, IndividualTimer.StringDisplayType.Short, null);
    UICanvasManager? hidden;

    public SimpleIAPFullScreenPopup() => follower = new TimerFollower(TimeChanged, TimerEnded);

    public override void Activate()
    {
        if (AssociatedIAP is not null)
        {
            GameAnalyticsEventManager.OnIAPOpportunitySuggested(AssociatedIAP.ProductIDAndroid);
            AssociatedIAP.TimesShown += 1;
        }
        GameObject.SetActive(true);
    }

    public override void Deactivate() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
        hidden = UICanvasManager.Instance;
        hidden?.HideAllCanvas(null);
        ExitMenuCanvasController.Instance?.AddElementToStack(this, true);
        GameManager.Instance?.AddPause(this);
    }

    protected override void OnDisable()
    {
        PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        if (hidden.IsLive()) hidden!.RevertCanvasHide(null);
        hidden = null;
        ExitMenuCanvasController.Instance?.RemoveElementFromStack(this);
        GameManager.Instance?.RemovePause(this);
        IAPFullScreenPopupManager.Instance?.OnPopupHidden(this);
    }

    /// <summary>Counts <paramref name="timer"/> down on the popup; its end closes the popup.</summary>
    public void ActivateTimer(IndividualTimer timer)
    {
        follower.Stop();
        CountDownTimer = timer;
        countdown.Reset();
        follower.Follow(timer);
    }

    void TimeChanged(double seconds) => countdown.Show(timerText, seconds);

    void TimerEnded(IndividualTimer ended)
    {
        follower.Stop();
        Deactivate();
    }

    protected override void OnDestroy() => follower.Stop();
}
