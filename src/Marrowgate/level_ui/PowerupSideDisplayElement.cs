using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.UI;

/// <summary>
/// A timed power-up's side button on the heads-up display: it shows on every few levels once the power-up was
/// used before, lit while its timer runs with the time left, and offers the power-up's duration again.
/// </summary>
public sealed class PowerupSideDisplayElement : Component
{
    public const string NoReshowError = "A power-up side button has no reshow value; it stays hidden: ";

    public ScriptableTimedPowerup? powerup;
    public Label? timerDisplay;
    public Label? refreshTimerDisplay;
    public int reshowOffset;
    public int reshowValue;
    /// <summary>A watched ad (or a spent ticket) starts the power-up again or adds its duration.</summary>
    public Advertising.RewardedADButton? adButton;

    IndividualTimer? timer;
    bool loggedNoReshow;
    Action? onAdCompleted;
    Action<ScriptableTimedPowerup>? onStarted;
    TimedPowerupManager? manager;

    public bool IsTimerActive { get; private set; }

    /// <summary>Whether the button comes back on a level: every <paramref name="value"/> levels, shifted by the offset.</summary>
    public static bool ShowsOnLevel(int levelIndex, int offset, int value) => value > 0 && (levelIndex + offset) % value == 0;

    protected override void Start()
    {
        if (powerup is null) return;
        if (refreshTimerDisplay is not null)
            refreshTimerDisplay.Text = "+" + IndividualTimer.GetDisplayStringSimple(powerup.DurationInSeconds, 1, IndividualTimer.StringDisplayType.Medium, "75%");
        powerup.OnNumberTimesActivatedChanged += ActivationCountChanged;
        UICanvasManager.TimedPowerupTrigger += RecheckThis;
        if (adButton is not null)
        {
            onAdCompleted = Earned;
            adButton.OnADViewCompleted += onAdCompleted;
        }
        manager = TimedPowerupManager.Instance;
        if (manager is not null)
        {
            onStarted = Started;
            manager.OnPowerupStartedOrRefreshed += onStarted;
        }
        CheckStatus();
        RecheckThis();
    }

    protected override void OnEnable() => CheckStatus();

    protected override void OnDestroy()
    {
        if (powerup is not null) powerup.OnNumberTimesActivatedChanged -= ActivationCountChanged;
        UICanvasManager.TimedPowerupTrigger -= RecheckThis;
        if (adButton is not null) adButton.OnADViewCompleted -= onAdCompleted;
        if (manager is not null) manager.OnPowerupStartedOrRefreshed -= onStarted;
        LeaveTimer();
    }

    void Earned()
    {
        if (powerup is not null) TimedPowerupManager.Instance?.ActivateOrRefreshPowerup(powerup);
    }

    void Started(ScriptableTimedPowerup started)
    {
        if (ReferenceEquals(started, powerup)) CheckStatus();
    }

    public void RecheckThis()
    {
        if (powerup is null) return;
        if (reshowValue == 0 && !loggedNoReshow)
        {
            loggedNoReshow = true;
            Log.Error(NoReshowError + powerup.ID);
        }
        var levelIndex = GameWorldManager.Instance?.ActiveWorld?.GetLevelOn()?.AssignedLevelIndex ?? 0;
        GameObject.SetActive(GameManager.Instance is not null && powerup.GetNumberTimesActivated() > 0 && GameWorldManager.BonusLevelCurrent is null
            && ShowsOnLevel(levelIndex, reshowOffset, reshowValue));
    }

    void ActivationCountChanged(int count)
    {
        if (count > 0) GameObject.SetActive(true);
    }

    void CheckStatus()
    {
        LeaveTimer();
        if (powerup is null || TimerManager.Instance?.TryGetTimer(powerup.ID, out var running) != true || !running.IsTimerRunning) return;
        timer = running;
        IsTimerActive = true;
        timer.OnTimeSpanChanged += RemainingChanged;
        timer.OnTimerElapsed += Elapsed;
    }

    // The timer reports every frame; the text is made again only when the whole second shown changes.
    long shownSecond = -1;

    void RemainingChanged(double remaining)
    {
        if (timerDisplay is null || !GameObject.ActiveInHierarchy) return;
        var second = (long)Math.Floor(remaining);
        if (second == shownSecond) return;
        shownSecond = second;
        timerDisplay.Text = IndividualTimer.GetDisplayStringSimple(remaining, 2, IndividualTimer.StringDisplayType.Medium, "75%") ?? "";
    }

    void Elapsed(IndividualTimer elapsed) => LeaveTimer();

    void LeaveTimer()
    {
        IsTimerActive = false;
        if (timer is null) return;
        timer.OnTimeSpanChanged -= RemainingChanged;
        timer.OnTimerElapsed -= Elapsed;
        timer = null;
    }
}
