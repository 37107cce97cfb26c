using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// One rule of the offer popup manager's turns: which popup it shows and when. A two-stage rule shows its
/// second popup to early players and once its countdown ran out, and its first popup (counting down) between.
/// </summary>
public sealed class PopupDetail
{
    public const int DefaultTimerSeconds = 84600;

    public string ID = "";
    public SimpleIAPFullScreenPopup? popup;
    public ScriptableIAP? associatedPurchase;
    public bool hasTimer;
    public string timerString = "";
    public int defaultTimerIfNoInitializationOccurs = DefaultTimerSeconds;
    public float TimerOverride = -1;
    public bool hasSecondPopup;
    public SimpleIAPFullScreenPopup? secondPopup;
    public ScriptableIAPGroup? associatedPurchaseGroup;
    public int ForceSecondPopupUntilLevel = -1;
    public bool activateSideDisplay;
    public NonConsumeableIAPSideButton? sideOffer;
    public int sideDisplayTimer = DefaultTimerSeconds;

    public bool TryGetPopup(out SimpleIAPFullScreenPopup? shown)
    {
        shown = null;
        IndividualTimer? countdown = null;
        if (hasSecondPopup)
        {
            if (associatedPurchaseGroup?.AreAnyUnlocked() == true) return false;
            if (GameManager.RawLevelsPlayed < ForceSecondPopupUntilLevel) shown = secondPopup;
            else
            {
                TryInitializeTimer(defaultTimerIfNoInitializationOccurs);
                if (!TryTimer(out var timer)) return false;
                if (timer.HasTimeElapsed) shown = secondPopup;
                else
                {
                    shown = popup;
                    countdown = timer;
                }
            }
        }
        else
        {
            if (associatedPurchase?.GetUnlockStatus() == true) return false;
            if (!hasTimer) shown = popup;
            else
            {
                TryInitializeTimer(defaultTimerIfNoInitializationOccurs);
                if (!TryTimer(out var timer) || timer.HasTimeElapsed) return false;
                shown = popup;
                countdown = timer;
            }
        }
        if (shown is null) return false;
        if (countdown is not null) shown.ActivateTimer(countdown);
        return true;
    }

    bool TryTimer(out IndividualTimer timer)
    {
        timer = null!;
        return TimerManager.Instance is { } timers && timers.TryGetTimer(timerString, out timer);
    }

    /// <summary>Makes sure the rule's timer exists and counts <paramref name="seconds"/> in all (an override wins); a length change is made once.</summary>
    public void TryInitializeTimer(int seconds)
    {
        if (TimerOverride > 0) seconds = (int)Math.Ceiling(TimerOverride);
        if (TimerManager.Instance is not { } timers) return;
        if (timers.TryGetTimer(timerString, out var timer))
        {
            if (timer.TotalTimeInSeconds == seconds) return;
            timer.AddSeconds(seconds - timer.TotalTimeInSeconds);
            timer.SetTotalTime(seconds);
            timers.ResaveTimer(timer);
        }
        else timers.AddTimer(new IndividualTimer(timerString), seconds);
    }

    /// <summary>Shows the rule's popup at once (outside the queue), with its side button when it has one.</summary>
    public bool TryActivate()
    {
        if (!TryGetPopup(out var shown) || shown is null) return false;
        shown.Activate();
        if (activateSideDisplay) sideOffer?.EnableThisAndStartTimer(sideDisplayTimer);
        return true;
    }
}
