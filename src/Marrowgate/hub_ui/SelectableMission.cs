/*
 * Drives one mission tile from the stored play counts and a timer looked up by the mission's id.
 * Start picks the locked, free or ad look and, when it finds an unexpired timer, follows that
 * timer's events until it elapses. BeginLevel, wired to the ad button's completed view, counts the
 * play, passes the level to BonusLevelStart and puts a new timer in place. Awake must create the
 * two timer handlers before Start can subscribe them.
 */
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// One mission on the board: locked until the mission it waits for was played once, free the first time when it
/// waits for none, else started with an ad (or ticket); each start begins an eight-hour cooldown kept as a wall-clock
/// timer tagged with the mission's id.
/// </summary>
public sealed class SelectableMission : Component
{
    public const string PlaysPrefix = "NumBonus_";
    public const string MissionNumberKey = "MissionNumber";
    public const int CooldownSeconds = 28800;

    public ScriptableGameWorld.GameLevel? gameLevel;
    public string id = "";
    public bool isFree;
    public int targetLevelForChallenge;
    public RewardedADButton? adButton;
    public GameObject? baseParent, offParent, rvParent, freeParent, lockedParent;
    public Label? displayTimer;
    public SelectableMission? unlocksAfter;
    public bool isUnlocked;
    IndividualTimer? timer;
    /// <summary>
    /// Held in fields so that Unfollow removes the same delegate instances Follow added; a fresh
    /// lambda would not match.
    /// </summary>
    Action<double>? onSpan;
    Action<IndividualTimer>? onElapsed;

    public bool IsCoolingDown { get; private set; }
    public IndividualTimer? Timer => timer;

    public int GetNumberPlays() => Prefs.GetInt(PlaysPrefix + id, 0);

    public bool IsFree() => unlocksAfter is null && GetNumberPlays() <= 0;

    /// <summary>
    /// Reads the timer and the prerequisite's play count on each call, whereas isUnlocked keeps the
    /// answer Start found.
    /// </summary>
    public bool IsAvailable()
    {
        var cooling = TimerManager.Instance is { } timers && timers.TryGetTimer(id, out var found) && !found.HasTimeElapsed;
        return !cooling && !(unlocksAfter is not null && unlocksAfter.GetNumberPlays() <= 0);
    }

    protected override void Awake()
    {
        onSpan = _ => ShowTimer();
        onElapsed = _ => SetCooldown(false);
    }

    protected override void Start()
    {
        if (adButton is not null) adButton.OnADViewCompleted += BeginLevel;
        isUnlocked = unlocksAfter is null || unlocksAfter.GetNumberPlays() >= 1;
        lockedParent?.SetActive(!isUnlocked);
        isFree = IsFree();
        freeParent?.SetActive(isFree);
        rvParent?.SetActive(!isFree);
        if (adButton is not null) adButton.ADLocation = id;
        // An entry whose time has already run out takes the else branch, where SetCooldown deletes
        // it.
        if (TimerManager.Instance is { } timers && timers.TryGetTimer(id, out var found) && !found.HasTimeElapsed)
        {
            // Must come before ShowTimer, which returns at once while timer is null.
            Follow(found);
            SetCooldown(true);
            ShowTimer();
        }
        else SetCooldown(false);
    }

    protected override void OnDestroy()
    {
        Unfollow();
        if (adButton is not null) adButton.OnADViewCompleted -= BeginLevel;
    }

    void Follow(IndividualTimer found)
    {
        Unfollow();
        timer = found;
        timer.OnTimeSpanChanged += onSpan!;
        timer.OnTimerElapsed += onElapsed!;
    }

    void Unfollow()
    {
        if (timer is null) return;
        timer.OnTimeSpanChanged -= onSpan!;
        timer.OnTimerElapsed -= onElapsed!;
        timer = null;
    }

    void SetCooldown(bool on)
    {
        IsCoolingDown = on;
        if (!on)
        {
            // Detach first, while the timer reference is still held, then delete the entry by id.
            // With no timer followed, Unfollow does nothing.
            Unfollow();
            TimerManager.Instance?.DeleteTimer(id);
        }
        baseParent?.SetActive(!on);
        offParent?.SetActive(on);
    }

    void ShowTimer()
    {
        if (timer is null || displayTimer is null || !GameObject.ActiveInHierarchy) return;
        displayTimer.Text = timer.GetDisplayString(false);
    }

    /// <summary>Starts the mission; a second start while a bonus level is already set, or a locked one, does nothing.</summary>
    public void BeginLevel()
    {
        if (GameWorldManager.BonusLevelCurrent is not null || !isUnlocked || gameLevel is null) return;
        // The shared number defaults to 1 and counts up with each start, so the first start stores
        // 2; the count per mission starts from 0 instead.
        var n = Prefs.GetInt(MissionNumberKey, 1);
        if (n == 1) GameAnalyticsEventManager.OnCheckpoint("FirstMission");
        Prefs.SetInt(MissionNumberKey, n + 1);
        var plays = GetNumberPlays();
        if (plays == 0) GameAnalyticsEventManager.OnCheckpoint("FirstMission_" + id);
        Prefs.SetInt(PlaysPrefix + id, plays + 1);
        Prefs.Save();
        BonusLevelStart.Begin(new GameWorldManager.BonusLevel(gameLevel, GameWorldManager.BonusLevelType.Mission, targetLevelForChallenge, id), this);
        if (TimerManager.Instance is { } timers)
        {
            // The old entry under this id goes before the new one is added, so the wait restarts
            // at the full 28800 seconds (8 × 3600).
            Unfollow();
            timers.DeleteTimer(id);
            timers.AddTimer(new IndividualTimer(id), CooldownSeconds);
        }
    }
}
