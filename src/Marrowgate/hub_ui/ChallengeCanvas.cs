/*
 * Awake settles the ladder's cycle and difficulty, then Start hands out the first key and picks up
 * a stored key timer by timerID. A running timer is followed through two events until it elapses
 * or the board is destroyed; one that ran out in the meantime pays its key at once. Activate and
 * Deactivate hold and release the blocks on movement and on other canvases. The cycle count and
 * the first-key flag live in Prefs and so outlast the scene.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The challenge board: a ladder of hard bonus levels started with a key or an ad. The first visit gives a key, a
/// start runs a 24-hour timer that gives the next one; once every step is done the ladder starts over, harder.
/// </summary>
public sealed class ChallengeCanvas : UICanvasElement
{
    public const string CyclesKey = "FullPlaythroughNumberChallenge";
    public const string FirstKeyKey = "HasFirstKey";
    public const int KeyTimerSeconds = 86400;

    public Label? totalWPText, timerText;
    public GameObject? timerParent;
    public ChallengeRewardDisplay[] allRewards = [];
    public SelectableChallenge[] allChallenges = [];
    public string timerID = "ChallengeKey";
    IndividualTimer? timer;
    Action<double>? onSpan;
    Action<IndividualTimer>? onElapsed;

    public override bool IsStackableCanvasItem => true;
    public int Cycle { get; private set; }

    protected override void Awake()
    {
        // The delegates are kept in fields so that Unfollow removes the very instances that Start
        // added.
        onSpan = _ => ShowTimer();
        onElapsed = _ => TimerElapsed();
        Cycle = Prefs.GetInt(CyclesKey, 0);
        // The length check matters because All is true for an empty array, which would advance the
        // cycle on each load.
        if (allChallenges.Length > 0 && allChallenges.All(c => c.IsDone()))
        {
            foreach (var challenge in allChallenges) challenge.Clear();
            Cycle++;
            Prefs.SetInt(CyclesKey, Cycle);
            Prefs.Save();
        }
        if (Cycle > 0)
            foreach (var reward in allRewards) reward.GameObject.SetActive(false);
        // Runs after a possible restart, so it uses the new cycle: cycle 0 gives 1, cycle 1 gives
        // 1.5 and cycle 3 gives 2.5.
        foreach (var challenge in allChallenges) challenge.SetMultiplier(1f + 0.5f * Cycle);
    }

    protected override void Start()
    {
        // The flag is saved along with the gift, so later visits skip it.
        if (Prefs.GetInt(FirstKeyKey, 0) == 0)
        {
            CurrencyManager.Instance?.Keys.IncrementValue(1, "Gameplay", "Challenge", ResourceFlowReason.Other);
            Prefs.SetInt(FirstKeyKey, 1);
            Prefs.Save();
        }
        if (TimerManager.Instance is not { } timers || !timers.TryGetTimer(timerID, out var found))
        {
            timerParent?.SetActive(false);
            return;
        }
        timerParent?.SetActive(true);
        // The timer ended before the board was loaded, so the key is granted directly and no
        // events are subscribed.
        if (found.HasTimeElapsed)
        {
            TimerElapsed();
            return;
        }
        timer = found;
        timer.OnTimeSpanChanged += onSpan!;
        timer.OnTimerElapsed += onElapsed!;
        ShowTimer();
    }

    protected override void OnDestroy() => Unfollow();

    void Unfollow()
    {
        // Safe to call without a followed timer, as happens when TimerElapsed runs straight from
        // Start.
        if (timer is null) return;
        timer.OnTimeSpanChanged -= onSpan!;
        timer.OnTimerElapsed -= onElapsed!;
        timer = null;
    }

    void ShowTimer()
    {
        if (timer is not null && timerText is not null) timerText.Text = timer.GetDisplayString(true);
    }

    void TimerElapsed()
    {
        CurrencyManager.Instance?.Keys.IncrementValue(1, "Gameplay", "Challenge", ResourceFlowReason.Other);
        Unfollow();
        timerParent?.SetActive(false);
        // Deleting the timer keeps the next Start from granting the same key again, and lets
        // TryStartTimer begin a new one.
        TimerManager.Instance?.DeleteTimer(timerID);
    }

    /// <summary>Starts the key timer unless one runs.</summary>
    public void TryStartTimer()
    {
        if (TimerManager.Instance is not { } timers || timers.TryGetTimer(timerID, out _)) return;
        timers.AddTimer(new IndividualTimer(timerID), KeyTimerSeconds);
    }

    public void OnExitButtonPressed() => UICanvasManager.Instance?.DeactivateCanvas(this);

    protected override void OnEnable()
    {
        // The loadout's power is read on every enable, so weapon changes made while the board was
        // closed show up; without a manager it is 0.
        if (totalWPText is not null)
            totalWPText.LocalizedText = HubBoardTexts.Of("ChallengePower").Set("n", NumberConverter.ReturnDamageString(WeaponInventoryManager.Instance?.GetTotalWPForLoadoutEquipped() ?? 0));
        UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>()?.AddBottomBlocker(this);
    }

    protected override void OnDisable() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>()?.RemoveBottomBlocker(this);

    /// <summary>
    /// The board registers itself as the holder of each block; Deactivate must pass the same object
    /// to lift them, so the two methods have to stay in step.
    /// </summary>
    public override void Activate()
    {
        GameObject.SetActive(true);
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
        UICanvasManager.Instance?.HideAllCanvas(this);
        UICanvasManager.Instance?.CurrencyCanvas?.AddHider(this);
    }

    public override void Deactivate()
    {
        GameObject.SetActive(false);
        PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        UICanvasManager.Instance?.RevertCanvasHide(this);
        UICanvasManager.Instance?.CurrencyCanvas?.RemoveHider(this);
    }
}
