using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// An effect bound to the survivor while its power-up's timer runs. It goes once, at the first of: the timer's
/// end, the survivor's death, the walk into the open exit, or <see cref="DoRemove"/>.
/// </summary>
public abstract class TimedPowerupBase : Component
{
    protected PlayerController? player;
    protected IndividualTimer? timer;
    protected bool isGone;
    HealthController? health;
    ExitHole? exit;
    Action<IndividualTimer>? onElapsed;
    Action<HealthController>? onKilled;
    Action<ITutorialTarget>? onExit;

    public bool IsGone => isGone;

    public void Initialize(PlayerController player, IndividualTimer timer)
    {
        this.player = player;
        this.timer = timer;
        onElapsed = _ => DoRemove();
        onKilled = _ => DoRemove();
        onExit = _ => ExitDone();
        timer.OnTimerElapsed += onElapsed;
        health = player.PlayerHealthController;
        if (health is not null) health.OnKilled += onKilled;
        exit = ExitHole.Instance;
        if (exit is not null) exit.OnTutorialCompleted += onExit;
        Initialized();
    }

    protected virtual void Initialized() { }

    // The exit also reports when it closes again under a new blocker; only the walk into the open exit ends the level.
    void ExitDone()
    {
        if (exit is { IsOpen: true }) DoRemove();
    }

    public void DoRemove()
    {
        if (isGone) return;
        isGone = true;
        RemoveThis();
    }

    protected abstract void RemoveThis();

    protected override void OnDestroy()
    {
        if (timer is not null && onElapsed is not null) timer.OnTimerElapsed -= onElapsed;
        if (health is not null && onKilled is not null) health.OnKilled -= onKilled;
        if (exit is not null && onExit is not null) exit.OnTutorialCompleted -= onExit;
    }
}
