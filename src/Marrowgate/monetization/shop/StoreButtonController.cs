using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;

namespace Marrowgate.Meta.IAP;

/// <summary>The shop tab's badge: it asks for attention while one of the shop's timed offers is new or ready again.</summary>
public sealed class StoreButtonController : Component
{
    public SewerTabController? tabController;
    public string[] allTimerStrings = [];

    protected override void OnEnable()
    {
        if (tabController is null) return;
        var attention = false;
        foreach (var tag in allTimerStrings)
            if (TimerManager.Instance is not { } timers || !timers.TryGetTimer(tag, out var timer) || timer.HasTimeElapsed) attention = true;
        tabController.SetRootAnimatorState(attention, attention);
    }

    public void OnPressed() => tabController?.SetRootAnimatorState(false, false);
}
