using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The long-lived holder of the currencies: loads them when created, ticks their delayed saves every frame, saves
/// them all on a focus change, on quit and when disabled, and sends the queued analytics currency flows every 10 s.
/// </summary>
public sealed class CurrencyManager : Component
{
    public const float AnalyticsInterval = 10f;
    public const string CashID = "Cash";
    public const string GemsID = "Gems";
    public const string SkullsID = "Skulls";
    public const string BossSkullsID = "BossSkulls";
    public const string HardModeSkullsID = "HardModeSkulls";
    public const string SkullCoinsID = "SkullCoins";
    public const string KeysID = "Keys";
    public const string ADTicketsID = "ADTickets";
    public const string EliteKeysID = "EliteKeys";

    /// <summary>The armour ticket currencies, one per armour slot in slot order.</summary>
    public static readonly IReadOnlyList<string> ArmorTicketIDs =
        ["HelmTickets", "ChestTickets", "MedsTickets", "FoodTickets", "ToolsTickets", "ShoesTickets"];

    public ScriptableCurrency Cash = null!;
    public ScriptableCurrency Gems = null!;
    public ScriptableCurrency Skulls = null!;
    public ScriptableCurrency BossSkulls = null!;
    public ScriptableCurrency HardModeSkulls = null!;
    public ScriptableCurrency SkullCoins = null!;
    public ScriptableCurrency Keys = null!;
    public ScriptableCurrency ADTickets = null!;
    public ScriptableCurrency EliteKeys = null!;
    public List<ScriptableCurrency> AllArmorTickets = new();
    float nextCurrencyTime = AnalyticsInterval;
    readonly List<ScriptableCurrency> ordered = new();

    public static CurrencyManager? Instance => SingleInstance.Live<CurrencyManager>();

    /// <summary>Every currency in load, tick and save order.</summary>
    public IReadOnlyList<ScriptableCurrency> AllCurrencies => ordered;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
        var catalog = ItemCatalog.Current;
        Cash = Pick(catalog, CashID);
        Gems = Pick(catalog, GemsID);
        Skulls = Pick(catalog, SkullsID);
        BossSkulls = Pick(catalog, BossSkullsID);
        SkullCoins = Pick(catalog, SkullCoinsID);
        Keys = Pick(catalog, KeysID);
        ADTickets = Pick(catalog, ADTicketsID);
        HardModeSkulls = Pick(catalog, HardModeSkullsID);
        EliteKeys = Pick(catalog, EliteKeysID);
        AllArmorTickets = ArmorTicketIDs.Select(id => Pick(catalog, id)).ToList();
        ordered.AddRange([Cash, Gems, Skulls, BossSkulls, SkullCoins, Keys, ADTickets, HardModeSkulls, EliteKeys]);
        ordered.AddRange(AllArmorTickets);
        foreach (var currency in ordered) currency.Initialize();
    }

    /// <summary>
    /// The catalogue's currency of that identifier. A currency missing from the data gets a stand-in under its own
    /// key, so amounts the player owns are still read and kept.
    /// </summary>
    static ScriptableCurrency Pick(ItemCatalog catalog, string id)
    {
        if (catalog.FindCurrency(id) is { } currency) return currency;
        Engine.Logging.Log.Error($"The currency {id} is missing from the item definitions; it is kept under its own key.");
        var standIn = new ScriptableCurrency { ID = id, SaveString = id };
        catalog.Currencies.Add(standIn);
        return standIn;
    }

    protected override void Update()
    {
        if (!SingleInstance.IsRegistered(this)) return;
        var dt = Time.DeltaTime;
        foreach (var currency in ordered) currency.Tick(dt);
        if (Time.GameTime < nextCurrencyTime) return;
        nextCurrencyTime = Time.GameTime + AnalyticsInterval;
        GameAnalyticsEventManager.ClearCurrencyEvents();
    }

    public void SaveAllCurrencies()
    {
        foreach (var currency in ordered) currency.Save();
    }

    void SaveAndReport()
    {
        if (!SingleInstance.IsRegistered(this)) return;
        SaveAllCurrencies();
        GameAnalyticsEventManager.ClearCurrencyEvents();
    }

    protected override void OnApplicationFocus(bool focused) => SaveAndReport();

    protected override void OnApplicationQuit() => SaveAndReport();

    protected override void OnDisable() => SaveAndReport();

    protected override void OnDestroy() => SingleInstance.Unregister(this);
}
