using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;
using Marrowgate.SewerGameplay;

namespace Marrowgate.Player.Tutorial;

/// <summary>
/// Once the hub's first zone is paid off, sends the player on to pay off the spots of the second zone before the daily
/// wheel and the refinery can be used: both stay shut and an arrow points at every unpaid spot until the last is paid.
/// It starts only in a visit where the player can already pay every spot, so it never shuts the wheel away for long.
/// </summary>
public sealed class SecondZoneTutorial : Component
{
    public const string CompletedKey = "SecondZoneTutorial";
    public const int PointerPriority = 99;
    /// <summary>The arrow floats at least this high, so it shows above the raised floor of the second zone.</summary>
    public const float ArrowFloor = 1.5f;
    /// <summary>Seconds between the last payment and the wheel and refinery opening again.</summary>
    public const float UnblockDelay = 1f;

    /// <summary>An amount of one currency: what the spots still ask of it.</summary>
    public sealed record CurrencyValue(ScriptableCurrency Currency, float CurrencyAmount);

    public UnlockableGroundSpot? activatesAfter;
    public UnlockableGroundSpot[] spotsToUnlock = [];
    public SpinWheelBase? spinWheel;
    public SkullCrusherArea? skullCrushArea;

    readonly List<UnlockableGroundSpot> followed = new();
    bool isActive, isFinishing;

    /// <summary>Whether the tutorial holds the wheel and the refinery shut now.</summary>
    public bool IsActive => isActive;

    protected override async void Start()
    {
        await Wait.Frames(3, this);
        if (!IsAlive || Prefs.GetInt(CompletedKey, 0) != 0 || activatesAfter is null) return;
        Check(activatesAfter.NumberOn);
    }

    void Check(int remainingBefore)
    {
        if (remainingBefore > 0) return;
        foreach (var spot in spotsToUnlock)
            if (spot.NumberOn <= 0)
            {
                // Paid on an earlier visit that ended while the tutorial ran: nothing is left to teach.
                Prefs.SetInt(CompletedKey, 1);
                return;
            }
        foreach (var need in StillOwed(spotsToUnlock))
            if ((float)need.Currency.Value - need.CurrencyAmount < 0f) return;
        Activate();
    }

    /// <summary>Per currency, the sum of what every spot's lines still ask, in the order the currencies first appear.</summary>
    public static List<CurrencyValue> StillOwed(IEnumerable<UnlockableGroundSpot> spots)
    {
        var owed = new List<CurrencyValue>();
        foreach (var spot in spots)
            foreach (var line in spot.AllDetails)
            {
                if (line.Currency is not { } currency) continue;
                var at = owed.FindIndex(v => ReferenceEquals(v.Currency, currency));
                if (at < 0) owed.Add(new CurrencyValue(currency, line.NumberOn));
                else owed[at] = owed[at] with { CurrencyAmount = owed[at].CurrencyAmount + line.NumberOn };
            }
        return owed;
    }

    void Activate()
    {
        if (Prefs.GetInt(CompletedKey, 0) != 0) return;
        isActive = true;
        spinWheel?.AddBlocker(this);
        skullCrushArea?.AddBlocker(this);
        var pointers = PlayerController.Instance?.PlayerTutorialController;
        foreach (var spot in spotsToUnlock)
        {
            pointers?.EnqueueTutorialTarget(spot, PointerPriority, minYPostion: ArrowFloor, arrowType: PlayerTutorialController.ArrowType.Gold);
            spot.OnNumberChanged += SpotChanged;
            followed.Add(spot);
        }
    }

    void SpotChanged(int total)
    {
        foreach (var spot in spotsToUnlock)
            if (spot.NumberOn > 0) return;
        Unfollow();
        _ = Finish();
    }

    async Task Finish()
    {
        if (isFinishing) return;
        isFinishing = true;
        await Wait.Seconds(UnblockDelay, this);
        if (!IsAlive) return;
        spinWheel?.RemoveBlocker(this);
        skullCrushArea?.RemoveBlocker(this);
        isActive = false;
        Prefs.SetInt(CompletedKey, 1);
    }

    void Unfollow()
    {
        foreach (var spot in followed) spot.OnNumberChanged -= SpotChanged;
        followed.Clear();
    }

    protected override void OnDestroy() => Unfollow();
}
