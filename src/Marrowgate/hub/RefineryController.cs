using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// Turns one currency into another over time: units fed in queue up, and each period one output unit is paid.
/// The clock is a stored wall-clock instant, so units whose time passed while the game was closed are paid on the
/// first frame after it opens again.
/// </summary>
public sealed class RefineryController : Component
{
    public const string NumberSuffix = "_Number";
    /// <summary>The hint light shows while the balance would pay for this many output units.</summary>
    public const int HintUnits = 30;

    public string uniquePlayerPrefsID = "Refinery";
    public ScriptableCurrency? InputCurrency;
    public ScriptableCurrency? OutputCurrency;
    public int ConversionRatioInputToOutput = 10;
    public float TimeInSecondsPerUnitConversion = 60f;
    public GameObject? lightTutorial;

    DateTime timerStartTime;
    int currentUnitsInProduction;
    float currentUnitPercent;
    bool isProductionActive;
    ScriptableCurrency? watchedInput;

    public event Action<float>? OnCurrentPercentChanged;
    public event Action<int>? OnCurrentUnitsInProductionChanged;
    public event Action<bool>? OnProductionActiveStatusChanged;

    public string UniquePlayerPrefsID => uniquePlayerPrefsID;
    public DateTime TimerStartTime => timerStartTime;

    public int CurrentUnitsInProduction
    {
        get => currentUnitsInProduction;
        set
        {
            currentUnitsInProduction = Math.Max(value, 0);
            OnCurrentUnitsInProductionChanged?.Invoke(currentUnitsInProduction);
            IsProductionActive = currentUnitsInProduction > 0;
        }
    }

    public float CurrentUnitPercent
    {
        get => currentUnitPercent;
        set
        {
            currentUnitPercent = Math.Clamp(value, 0f, 1f);
            OnCurrentPercentChanged?.Invoke(currentUnitPercent);
        }
    }

    public bool IsProductionActive
    {
        get => isProductionActive;
        set
        {
            isProductionActive = value;
            OnProductionActiveStatusChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Reads the clock and the queue. A clock that cannot be read does not throw the paid-for units away: the count
    /// is kept and the clock starts again now, which is logged.
    /// </summary>
    protected override void Start()
    {
        var stored = Prefs.GetString(uniquePlayerPrefsID, "");
        var count = Prefs.GetInt(uniquePlayerPrefsID + NumberSuffix, 0);
        if (StoredInstant.TryParse(stored, legacyTextIsUniversal: false, out var start)) timerStartTime = start;
        else
        {
            if (count > 0)
            {
                Log.Error($"Refinery clock \"{uniquePlayerPrefsID}\" could not be read (\"{stored}\"); its {count} units keep their place and the clock starts again now.");
                StartStopwatch();
            }
            else if (stored.Length == 0) timerStartTime = WallClock.UtcNow;
        }
        CurrentUnitsInProduction = count;
    }

    protected override void OnEnable()
    {
        watchedInput = InputCurrency;
        if (watchedInput is null) return;
        watchedInput.ValueChanged += ShowHint;
        ShowHint(watchedInput.Value);
    }

    protected override void OnDisable()
    {
        if (watchedInput is not null) watchedInput.ValueChanged -= ShowHint;
        watchedInput = null;
        lightTutorial?.SetActive(false);
    }

    void ShowHint(double balance) => lightTutorial?.SetActive(balance >= (double)ConversionRatioInputToOutput * HintUnits);

    protected override void Update()
    {
        if (currentUnitsInProduction <= 0 || TimeInSecondsPerUnitConversion <= 0f) return;
        var a = (float)((WallClock.UtcNow - timerStartTime).TotalSeconds / TimeInSecondsPerUnitConversion);
        CurrentUnitPercent = a;
        var n = (int)Math.Floor(a);
        if (n < 0) return;
        n = Math.Min(n, currentUnitsInProduction);
        if (n == 0) return;
        CurrentUnitsInProduction -= n;
        OutputCurrency?.IncrementValue(n, "Gameplay", "Refinery", ResourceFlowReason.Other);
        timerStartTime = timerStartTime.AddSeconds(n * (double)TimeInSecondsPerUnitConversion);
        Prefs.SetInt(uniquePlayerPrefsID + NumberSuffix, currentUnitsInProduction);
        Prefs.SetString(uniquePlayerPrefsID, StoredInstant.Format(timerStartTime));
        Prefs.Save();
    }

    /// <summary>Queues floor(amount / ratio) units; the caller takes the input when this answers true.</summary>
    public bool TryStart(int numInputCurrency)
    {
        if (ConversionRatioInputToOutput <= 0 || numInputCurrency < ConversionRatioInputToOutput || InputCurrency is null || InputCurrency.Value < numInputCurrency) return false;
        lightTutorial?.SetActive(false);
        var added = numInputCurrency / ConversionRatioInputToOutput;
        if (currentUnitsInProduction <= 0) StartStopwatch();
        CurrentUnitsInProduction += added;
        Prefs.SetInt(uniquePlayerPrefsID + NumberSuffix, currentUnitsInProduction);
        Prefs.Save();
        return true;
    }

    public void StartStopwatch()
    {
        timerStartTime = WallClock.UtcNow;
        Prefs.SetString(uniquePlayerPrefsID, StoredInstant.Format(timerStartTime));
        Prefs.Save();
    }
}
