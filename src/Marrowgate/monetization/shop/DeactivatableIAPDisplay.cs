/*
 * Decides one frame after each enable whether this part of the screen still belongs there. An
 * elapsed timer hides it at once; otherwise the timer is followed and the offers are checked,
 * which either hides the object or subscribes to their unlock events. The listening list records
 * those subscriptions so they can be undone on a new check, on a taken offer or on destruction.
 * Only the end of the countdown shows the replacement object; a taken offer just hides things.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// A part of an offer screen that goes away once its offer (or its group's offers) is taken, or, when timed, once
/// its countdown has run out; then an optional replacement shows.
/// </summary>
public sealed class DeactivatableIAPDisplay : Component
{
    public bool useGroup;
    public ScriptableIAPGroup? group;
    public bool checkForAllUnlocked;
    public ScriptableIAP? iap;
    public bool isTimer;
    public string timerString = "";
    /// <summary>
    /// In seconds: 86400 is 24 hours, used only when no timer of that name exists yet.
    /// </summary>
    public int maxTimerIfUninitialized = 86400;
    public Label? displayText;
    public GameObject? objectToActivateWhenTimerCompleted;
    public List<GameObject> additionalObjectsToDeactivate = new();
    readonly TimerFollower timer;
    readonly List<ScriptableIAP> listening = new();
    readonly CountdownText countdown = new(2, IndividualTimer.StringDisplayType.Short, null);

    public DeactivatableIAPDisplay() => timer = new TimerFollower(TimeChanged, TimerEnded);

    void FollowTimer(IndividualTimer found)
    {
        // Clears the remembered numbers so the followed timer's first report writes the label even
        // if it shows the same time as before.
        countdown.Reset();
        timer.Follow(found);
    }

    protected override void OnEnable() => _ = CheckNextFrame();

    async Task CheckNextFrame()
    {
        await Wait.NextFrame(this);
        // The object may have been destroyed or hidden during the awaited frame.
        if (!this.IsLive() || !GameObject.ActiveInHierarchy) return;
        // An earlier pass may have left the replacement showing; it goes off first, and TimerEnded
        // turns it on again if the time is up.
        objectToActivateWhenTimerCompleted?.SetActive(false);
        if (isTimer && TimerManager.Instance is { } timers)
        {
            if (!timers.TryGetTimer(timerString, out var found))
            {
                found = new IndividualTimer(timerString);
                timers.AddTimer(found, maxTimerIfUninitialized);
            }
            if (found.HasTimeElapsed)
            {
                // Returning here skips the offer check, so this pass adds no subscriptions for an
                // object that was just hidden.
                TimerEnded(found);
                return;
            }
            FollowTimer(found);
        }
        CheckOffers();
    }

    void CheckOffers()
    {
        // Disabling does not unsubscribe, so a second enable arrives with the old handlers still
        // attached; without this each offer would call back twice.
        StopListening();
        if (useGroup)
        {
            if (group is null)
            {
                Log.Error("Missing group assignment on " + GameObject.Name + "!");
                return;
            }
            if (checkForAllUnlocked ? group.AreAllUnlocked() : group.AreAnyUnlocked())
            {
                Hide();
                return;
            }
            foreach (var offer in group.AllIAPs) Listen(offer);
            return;
        }
        if (iap is null)
        {
            Log.Error("Missing IAP assignment on " + GameObject.Name + "!");
            return;
        }
        if (iap.GetUnlockStatus()) Hide();
        else Listen(iap);
    }

    void Listen(ScriptableIAP offer)
    {
        offer.OnUnlockStatusChanged += UnlockStatusChanged;
        listening.Add(offer);
    }

    void StopListening()
    {
        foreach (var offer in listening) offer.OnUnlockStatusChanged -= UnlockStatusChanged;
        listening.Clear();
    }

    void UnlockStatusChanged(ScriptableIAP offer, bool taken)
    {
        if (!taken) return;
        // With three offers and checkForAllUnlocked set, the first two taken return here and the
        // third hides the display. Without the flag the first one hides it.
        if (useGroup && checkForAllUnlocked && group is not null && !group.AreAllUnlocked()) return;
        StopListening();
        Hide();
    }



    void TimeChanged(double seconds) => countdown.Show(displayText, seconds);

    void TimerEnded(IndividualTimer ended)
    {
        timer.Stop();
        objectToActivateWhenTimerCompleted?.SetActive(true);
        Hide();
    }

    void Hide()
    {
        foreach (var other in additionalObjectsToDeactivate)
            if (other.IsLive()) other.SetActive(false);
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        StopListening();
        timer.Stop();
    }
}
