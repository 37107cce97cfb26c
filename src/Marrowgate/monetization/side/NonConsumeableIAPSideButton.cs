/*
 * Shows or hides a one-time offer's button from three inputs: how often the offer was shown,
 * whether it is unlocked, and its persistent timer. OnEnable reads the current state and
 * subscribes to the shown count, while Start subscribes to the unlock status. Later changes arrive
 * as events. The end of the timer or an unlock drops both subscriptions and hides the button, and
 * OnDestroy releases whatever is left.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The side button of a one-time offer such as No Ads: it shows once the offer's popup was seen and while its
/// countdown runs, and never again once the offer is taken.
/// </summary>
public sealed class NonConsumeableIAPSideButton : Component
{
    public string timerID = "";
    public ScriptableIAP? scriptableIAP;
    public Label? timerText;
    /// <summary>The object shown and hidden; the button's own when not set.</summary>
    public GameObject? shownObject;
    IndividualTimer? timer;
    int shownCount;
    /// <summary>
    /// Record which subscriptions are held, so that repeated enabling does not add a handler twice
    /// and StopListening removes only what was added.
    /// </summary>
    bool listeningShown, listeningUnlock;
    readonly TimerFollower follower;
    readonly CountdownText countdown = new(2, IndividualTimer.StringDisplayType.Medium, "-10");

    public NonConsumeableIAPSideButton() => follower = new TimerFollower(TimeChanged, TimerEnded);

    GameObject Shown => shownObject ?? GameObject;

    protected override void Start()
    {
        if (scriptableIAP is null) return;
        // An offer that is already unlocked needs no unlock subscription.
        if (scriptableIAP.GetUnlockStatus())
        {
            Shown.SetActive(false);
            return;
        }
        scriptableIAP.OnUnlockStatusChanged += UnlockStatusChanged;
        listeningUnlock = true;
    }

    protected override void OnEnable()
    {
        if (scriptableIAP is null) return;
        if (!listeningShown)
        {
            scriptableIAP.TimesShownChanged += ShownChanged;
            listeningShown = true;
        }
        follower.Stop();
        // Without a timer the count stays 0, so Apply hides the button until ShownChanged reports
        // a positive count.
        shownCount = 0;
        if (TimerManager.Instance is { } timers && timers.TryGetTimer(timerID, out var found))
        {
            timer = found;
            if (found.HasTimeElapsed)
            {
                Shown.SetActive(false);
                return;
            }
            // Clears the countdown first, because Follow immediately reports a time to it.
            countdown.Reset();
            follower.Follow(found);
            shownCount = scriptableIAP.TimesShown;
        }
        Apply();
    }

    void ShownChanged(int count)
    {
        shownCount = count;
        Apply();
    }

    void Apply()
    {
        if (scriptableIAP is null) return;
        // Both conditions must hold: a count of 2 on a locked offer shows the button, while a
        // count of 0 or an unlocked offer hides it.
        Shown.SetActive(shownCount > 0 && !scriptableIAP.GetUnlockStatus());
    }

    /// <summary>Starts the button's countdown when it has none yet and shows the button; the timer is returned.</summary>
    public IndividualTimer? EnableThisAndStartTimer(int seconds)
    {
        follower.Stop();
        if (TimerManager.Instance is { } timers)
        {
            // An existing timer keeps its remaining time; seconds only matters when the timer is
            // created here.
            if (!timers.TryGetTimer(timerID, out var found))
            {
                found = new IndividualTimer(timerID);
                timers.AddTimer(found, seconds);
                countdown.Reset();
                follower.Follow(found);
            }
            timer = found;
        }
        Shown.SetActive(true);
        return timer;
    }

    void TimeChanged(double seconds) => countdown.Show(timerText, seconds);

    void TimerEnded(IndividualTimer ended)
    {
        follower.Stop();
        // Once unsubscribed, a later change of the shown count cannot bring the button back
        // through Apply.
        StopListening();
        Shown.SetActive(false);
    }

    void UnlockStatusChanged(ScriptableIAP offer, bool taken)
    {
        if (!taken) return;
        StopListening();
        Shown.SetActive(false);
    }

    void StopListening()
    {
        if (scriptableIAP is null) return;
        if (listeningShown) scriptableIAP.TimesShownChanged -= ShownChanged;
        if (listeningUnlock) scriptableIAP.OnUnlockStatusChanged -= UnlockStatusChanged;
        // Clearing the flags makes a second call harmless, as when OnDestroy follows TimerEnded.
        listeningShown = listeningUnlock = false;
    }

    public void OnPressed()
    {
        if (scriptableIAP is null) return;
        // Looked up afresh on each press; the popup gets null when no such timer exists.
        var found = TimerManager.Instance is { } timers && timers.TryGetTimer(timerID, out var t) ? t : null;
        IAPFullScreenPopupManager.Instance?.ForceOpenPopup(scriptableIAP, found);
    }

    protected override void OnDestroy()
    {
        follower.Stop();
        StopListening();
    }
}
