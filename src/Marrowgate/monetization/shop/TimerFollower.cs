using Marrowgate.Managers;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// Follows one persistent timer at a time for an offer display: its remaining time and its end go to the
/// display's handlers until it follows another timer or stops.
/// </summary>
public sealed class TimerFollower(Action<double> changed, Action<IndividualTimer> ended)
{
    public IndividualTimer? Timer { get; private set; }

    /// <summary>Follows <paramref name="timer"/> and reports its remaining time now.</summary>
    public void Follow(IndividualTimer timer)
    {
        Stop();
        Timer = timer;
        timer.OnTimeSpanChanged += changed;
        timer.OnTimerElapsed += ended;
        changed(timer.GetCurrentSpanSeconds());
    }

    public void Stop()
    {
        if (Timer is null) return;
        Timer.OnTimeSpanChanged -= changed;
        Timer.OnTimerElapsed -= ended;
        Timer = null;
    }
}
