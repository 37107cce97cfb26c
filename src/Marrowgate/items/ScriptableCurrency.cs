using System.Globalization;
using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Prefs;
using Marrowgate.Utility;
using Marrowgate.GeneralGameplay;

/// <summary>
/// A currency: its authored look and keys, and its run-time amount, which it keeps and persists under
/// <see cref="SaveString"/>. Every change goes through <see cref="IncrementValue"/>, which also reports the flow.
/// </summary>
public sealed class ScriptableCurrency : IAnalyticsCurrency
{
    public const string HasGotPrefix = "HasGot";
    public const float SaveDelay = 0.5f;

    public event Action<double>? ValueChanged;
    public event Action<ScriptableCurrency>? OnFirstCollect;

    /// <summary>Preferences key of the amount; also the currency's identifier inside other saved records.</summary>
    public string SaveString { get; set; } = "";

    public int CurrencyRarity { get; set; }
    public string WorldPrefab { get; set; } = "";

    /// <summary>The identifier of the loot item a missed drop of this currency is listed as; empty for none.</summary>
    [JsonPropertyName("LootOverride")] public string LootOverrideID { get; set; } = "";

    public string SpinWheelPrefab { get; set; } = "";
    public string TextMeshSpriteAsset { get; set; } = "";
    public string SpritePlain { get; set; } = "";
    public string SpriteWhiteOutline { get; set; } = "";
    public string SpriteBlackOutline { get; set; } = "";
    public string SewerZone3DPayDownCurrencyResourceManagedString { get; set; } = "PaydownSkull";
    public bool ShowNameOnEndScreen { get; set; }
    public bool IncrementOnPickup { get; set; } = true;
    public bool DoFireAnalyticsEvent { get; set; }
    public string ID { get; set; } = "";

    [JsonIgnore] public LocalizedString DisplayName => ItemTexts.Of(ID + ".name");

    /// <summary>The loot item of <see cref="LootOverrideID"/>, resolved when the catalogue is loaded.</summary>
    [JsonIgnore] public ScriptableLoot? LootOverride { get; internal set; }

    double value;
    bool hasBeenCollected;
    bool valueChanged;
    float playerPrefSaveTimer;

    [JsonIgnore] public double Value => value;

    /// <summary>The name reported to analytics.</summary>
    [JsonIgnore] public string AnalyticsName => ID;

    // Made once: a coin's flow names it on every pickup, and the identifier never changes.
    [JsonIgnore] public string? DisplayNameReference => displayNameReference ??= DisplayName.ToString();
    string? displayNameReference;

    string HasGotKey => HasGotPrefix + SaveString;

    /// <summary>Reads the stored amount (converting a legacy float amount to text once) and the first-collect flag.</summary>
    public void Initialize()
    {
        var legacy = Prefs.GetFloat(SaveString, 0f);
        if (legacy != 0f) Prefs.SetString(SaveString, legacy.ToString("R", CultureInfo.InvariantCulture));
        value = StoredValues.Amount(SaveString, Prefs.GetString(SaveString, "0"));
        hasBeenCollected = Prefs.GetInt(HasGotKey, 0) == 1;
        valueChanged = false;
        playerPrefSaveTimer = 0;
    }

    /// <summary>Adds <paramref name="amount"/> (negative to spend; the amount never drops below 0) and reports the flow.</summary>
    public double IncrementValue(double amount, string itemType, string itemID, ResourceFlowReason flowReason)
    {
        SetValue(value + amount);
        if (!string.IsNullOrEmpty(itemID) && DoFireAnalyticsEvent)
            GameAnalyticsEventManager.AddCurrencyEvent(this, amount, itemType, itemID, flowReason);
        return amount;
    }

    void SetValue(double newValue)
    {
        playerPrefSaveTimer = SaveDelay;
        valueChanged = true;
        value = double.IsNaN(newValue) ? 0 : Math.Clamp(newValue, 0, double.MaxValue);
        if (value > 0 && !hasBeenCollected)
        {
            Prefs.SetInt(HasGotKey, 1);
            hasBeenCollected = true;
            OnFirstCollect?.Invoke(this);
        }
        ValueChanged?.Invoke(value);
    }

    /// <summary>The per-frame step of the delayed save: 0.5 s after the last change the amount is rounded up and stored.</summary>
    public void Tick(float deltaTime)
    {
        if (playerPrefSaveTimer <= 0) return;
        playerPrefSaveTimer -= deltaTime;
        if (playerPrefSaveTimer > 0) return;
        value = WholeRoundedUp(value);
        if (valueChanged) Prefs.SetString(SaveString, Text(value));
        ValueChanged?.Invoke(value);
        valueChanged = false;
    }

    /// <summary>
    /// Rounds a fraction up to the next whole unit, but takes an amount within floating-point error of a whole
    /// one as that one: sums of fractional payouts such as 165 × 3 can land a hair above 495, and rounding that up
    /// would pay a unit nobody earned.
    /// </summary>
    internal static double WholeRoundedUp(double amount)
    {
        var nearest = Math.Round(amount);
        return Math.Abs(amount - nearest) <= 1e-12 * Math.Max(1d, Math.Abs(amount)) ? nearest : Math.Ceiling(amount);
    }

    /// <summary>Writes the current amount at once, as it is.</summary>
    public void Save() => Prefs.SetString(SaveString, Text(value));

    public bool HasCurrencyBeenCollected() => hasBeenCollected;

    /// <summary>Raises <see cref="ValueChanged"/> with the current amount, so screens can refresh.</summary>
    public void FireEmptyEvent() => ValueChanged?.Invoke(value);

    static string Text(double amount) => amount.ToString("R", CultureInfo.InvariantCulture);

    public override string ToString() => ID;
}
