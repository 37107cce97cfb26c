using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// What a present screen follows of the gift manager: changes of the opening present, and the opening timer with its
/// ticks, bound anew whenever the manager's timer changes. <see cref="Stop"/> undoes every subscription.
/// </summary>
public sealed class GiftManagerFollower(Action<ScriptableGift?, int> openingChanged, Action<double> tick, bool keepTimerWhenNone, bool tickOnBind)
{
    GiftManager? gifts;
    Action<IndividualTimer?>? onTimer;

    public IndividualTimer? Timer { get; private set; }

    public void Start()
    {
        if (GiftManager.Instance is not { } manager) return;
        gifts = manager;
        onTimer = Bind;
        manager.OnOpeningGiftChanged += openingChanged;
        manager.OnTimerChanged += onTimer;
        Bind(manager.CurrentTimer);
    }

    void Bind(IndividualTimer? next)
    {
        if (next is null && keepTimerWhenNone) return;
        if (Timer is not null) Timer.OnTimeSpanChanged -= tick;
        Timer = next;
        if (next is null) return;
        next.OnTimeSpanChanged += tick;
        if (tickOnBind) tick(next.CurrentTimeSpan);
    }

    public void Stop()
    {
        if (gifts is not null)
        {
            gifts.OnOpeningGiftChanged -= openingChanged;
            if (onTimer is not null) gifts.OnTimerChanged -= onTimer;
        }
        if (Timer is not null) Timer.OnTimeSpanChanged -= tick;
    }
}
