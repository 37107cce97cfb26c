using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// A patch of hub floor that is bought by standing on it: skulls fly from the survivor to the spot, faster the longer
/// the survivor stays, and each landing one lowers its line's price. Once every line is paid the spot opens the area
/// behind it (blocking pieces sink, new floor rises) once. A spot can wait hidden until the spot before it is paid.
/// </summary>
public sealed partial class UnlockableGroundSpot : PaydownGroundTrigger, IGroundSpotSaveSource
{
    public const string AnalyticsKeyPrefix = "Analytics_Sewer_";
    public const string DesignEventPrefix = "Sewer:";
    public const string GoneState = "Gone";
    public const int GoneLayer = 1;
    /// <summary>A skull never carries more than this, nor less than 1, and carries a fifteenth of what is left.</summary>
    public const int MaxStep = 10;
    public const int StepDivisor = 15;
    public const float SinkDepth = 20f;
    public const float RiseDepth = 5f;
    /// <summary>Units per second at which the entrance's wave travels from the spot.</summary>
    public const float EntranceWaveSpeed = 25f;
    public const int PointerPriority = 5;

    public UnlockableGroundSpotDetail[] AllDetails = [];
    public Transform[] unlockZones = [];
    public Transform[] removeZones = [];
    public GameObject[] deactivationObjects = [];
    public Transform? dottedGround;
    public UnlockableGroundSpot? unlocksAfter;
    public AnimationCurve entranceCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float duration = 0.5f;
    public string checkpointNameForAnalytics = "";
    public bool doSoftTutorial = true;
    public int softLockLevel = -1;

    bool entranceCompleted;
    bool hasInitialized;
    bool isCompleted;
    int numberOn;

    /// <summary>Raised with the spot's total still to pay after any line changes.</summary>
    public event Action<int>? OnNumberChanged;
    /// <summary>Raised when the spot is completed by payment.</summary>
    public event Action? OnFirstUnlock;
    /// <summary>Raised once at start with whether the spot was already fully paid.</summary>
    public event Action<bool>? OnInitialize;

    public IReadOnlyList<UnlockableGroundSpotDetail> Details => AllDetails;
    public int NumberOn => numberOn;
    public Transform? TargetTransform => targetTransform;
    public UnlockableGroundSpot? UnlocksAfter => unlocksAfter;
    public IReadOnlyList<Transform> UnlockZones => unlockZones;
    public bool EntranceCompleted => entranceCompleted;
    public bool HasInitialized => hasInitialized;

    public override Transform TutorialArrowTargetTransform => dottedGround ?? Transform;

    int IGroundSpotSaveSource.DetailCount => AllDetails.Length;
    string IGroundSpotSaveSource.DetailID(int index) => AllDetails[index].ID;
    int IGroundSpotSaveSource.DetailNumberOn(int index) => AllDetails[index].NumberToSave;

    protected override void Awake()
    {
        foreach (var line in AllDetails)
        {
            if (line.DisplayCurrencyImage is not null && line.Currency is not null) line.DisplayCurrencyImage.Sprite = line.Currency.SpriteBlackOutline;
            numberOn += line.NumberRequired;
        }
    }

    protected override void Start()
    {
        base.Start();
        doUseTriggerStay = true;
        SewerBuilderWorldManager.Instance?.AddGroundSpot(this);
        var allPaid = true;
        foreach (var line in AllDetails)
        {
            int n;
            if (SewerBuilderWorldManager.Instance is { } hub && hub.TryGetLoadValue(line.ID, out var saved))
            {
                n = saved;
                if (n > 0) allPaid = false;
            }
            else
            {
                allPaid = false;
                n = line.NumberRequired;
            }
            line.SetNumberOn(n);
        }
        foreach (var line in AllDetails) line.OnNumberChanged += LineChanged;
        OnInitialize?.Invoke(allPaid);
        if (allPaid)
        {
            anim?.Play(GoneState, GoneLayer, 1f);
            entranceCompleted = true;
            SetAll(unlockZones, true);
            SetAll(removeZones, false);
            SetAll(deactivationObjects, false);
            GameObject.SetActive(false);
        }
        else
        {
            SetAll(unlockZones, false);
            SetAll(removeZones, true);
        }
        UpdateTotal();
        if (unlocksAfter.IsLive())
        {
            if (allPaid) unlocksAfter!.SetForCompletion();
            if (!entranceCompleted)
            {
                GameObject.SetActive(false);
                unlocksAfter!.OnNumberChanged += PrerequisiteChanged;
                PrerequisiteChanged(unlocksAfter.NumberOn);
            }
        }
        else if (!entranceCompleted) _ = PointerCheck();
        hasInitialized = true;
        if (isCompleted && !allPaid) _ = CompleteNow();
    }

    protected override void OnDestroy()
    {
        foreach (var line in AllDetails) line.OnNumberChanged -= LineChanged;
        if (unlocksAfter.IsLive()) unlocksAfter!.OnNumberChanged -= PrerequisiteChanged;
    }

    /// <summary>Completes the spot at once, or as soon as it starts when it has not yet.</summary>
    public void SetForCompletion()
    {
        if (hasInitialized) _ = CompleteNow();
        else isCompleted = true;
    }

    public void DeincrementValue(int amount, UnlockableGroundSpotDetail line) => line.SetNumberOn(line.NumberOn - amount);

    /// <summary>Completes the spot without payment: its prerequisites first, then its own lines, then the finished layout.</summary>
    public async Task CompleteNow()
    {
        await Wait.NextFrame(this);
        if (!IsActiveAndEnabled) return;
        if (unlocksAfter.IsLive()) unlocksAfter!.SetForCompletion();
        foreach (var line in AllDetails) line.SetNumberOn(0);
        anim?.Play(GoneState, GoneLayer, 1f);
        entranceCompleted = true;
        SetAll(unlockZones, true);
        SetAll(removeZones, false);
        SetAll(deactivationObjects, false);
        await Wait.NextFrame(this);
        GameObject.SetActive(false);
    }

    void PrerequisiteChanged(int total)
    {
        if (total > 0) return;
        _ = PointerCheck();
        GameObject.SetActive(true);
    }

    void LineChanged(UnlockableGroundSpotDetail line, int number) => UpdateTotal();

    void UpdateTotal()
    {
        var total = 0;
        foreach (var line in AllDetails) total += line.NumberOn;
        numberOn = total;
        OnNumberChanged?.Invoke(numberOn);
        if (numberOn > 0 || entranceCompleted) return;
        var key = AnalyticsKeyPrefix + GameObject.Name;
        if (Prefs.GetInt(key) == 0)
        {
            Prefs.SetInt(key, 1);
            GameAnalyticsEventManager.DesignEvent(DesignEventPrefix + GameObject.Name);
            if (checkpointNameForAnalytics.Length > 0) GameAnalyticsEventManager.OnCheckpoint(checkpointNameForAnalytics);
        }
        entranceCompleted = true;
        anim?.SetBool("Active", false);
        _ = Entrance();
        OnFirstUnlock?.Invoke();
        SetAll(deactivationObjects, false);
    }

    protected override int LineCount => AllDetails.Length;

    protected override int AmountFor(int line) => Amount(AllDetails[line].NumberOn - AllDetails[line].NumberPaydown, AllDetails[line].Currency?.Value ?? 0);

    protected override ScriptableCurrency? CurrencyOf(int line) => AllDetails[line].Currency;

    protected override void Sent(int line, int amount) => AllDetails[line].NumberPaydown += amount;

    protected override void Landed(int line, int amount)
    {
        var detail = AllDetails[line];
        detail.NumberPaydown -= amount;
        detail.SetNumberOn(detail.NumberOn - amount);
    }

    /// <summary>
    /// What one skull carries: a fifteenth of what is left (1 to 10), no more than the balance, rounded half to even.
    /// Nothing (0) when nothing is left to send or the balance rounds to nothing, so an almost empty purse sends no
    /// skulls of 0.
    /// </summary>
    public static int Amount(int remaining, double balance)
    {
        if (remaining < 1 || !(balance > 0)) return 0;
        var step = Math.Clamp(remaining / StepDivisor, 1, MaxStep);
        return (int)Math.Round(Math.Min(step, Math.Min(balance, int.MaxValue)), MidpointRounding.ToEven);
    }

    /// <summary>The pieces in the way sink in a wave from the spot; once they are gone the new pieces rise in the same wave.</summary>
    async Task Entrance()
    {
        var origin = Transform.Position;
        var largest = float.NegativeInfinity;
        foreach (var piece in removeZones)
        {
            if (!piece.IsLive()) continue;
            piece.GameObject.SetActive(true);
            var delay = Vector3.Distance(origin, piece.Position) / EntranceWaveSpeed;
            _ = piece.DoMove(piece.Position - new Vector3(0f, SinkDepth, 0f), duration).SetEase(entranceCurve).SetDelay(delay);
            largest = MathF.Max(largest, delay);
        }
        if (largest > 0f) await Wait.Seconds(largest, this);
        foreach (var piece in unlockZones)
        {
            if (!piece.IsLive()) continue;
            piece.GameObject.SetActive(true);
            var place = piece.Position;
            piece.Position = place - new Vector3(0f, RiseDepth, 0f);
            _ = piece.DoMove(place, duration).SetEase(entranceCurve).SetDelay(Vector3.Distance(origin, piece.Position) / EntranceWaveSpeed);
        }
    }

    /// <summary>Three frames after a spot opens, the pointer shows it to a player who can pay a line.</summary>
    async Task PointerCheck()
    {
        await Wait.Frames(3, this);
        if (!doSoftTutorial || (GameWorldManager.Instance?.MaxLevelProgress ?? 0) < softLockLevel) return;
        foreach (var line in AllDetails)
        {
            if (line.NumberPaydown >= line.NumberOn || !(line.Currency?.Value > 0)) continue;
            PlayerController.Instance?.PlayerTutorialController?.EnqueueTutorialTarget(this, PointerPriority, arrowType: PlayerTutorialController.ArrowType.White);
            return;
        }
    }

    static void SetAll(Transform[] pieces, bool active)
    {
        foreach (var piece in pieces)
            if (piece.IsLive()) piece.GameObject.SetActive(active);
    }

    static void SetAll(GameObject[] objects, bool active)
    {
        foreach (var go in objects)
            if (go.IsLive()) go.SetActive(active);
    }
}
