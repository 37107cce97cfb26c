using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The long-lived holder of the equipped hero power, and of how many dashes can be bought or upgraded now (the
/// hub's badge). Each dash stores its own level.
/// </summary>
public sealed class DashInventoryManager : Component
{
    public const string CurrentDashKey = "CurrentDash";

    public event Action<ScriptableDash>? OnEquippedDashChanged;
    public event Action<int>? OnTotalPurchaseableDashesNumberChanged;
    public event Action<int>? OnTotalUpgradesAvailableChanged;

    public List<ScriptableDash> allScriptableDashes = new();
    readonly List<ScriptableCurrency> watched = new();

    public static DashInventoryManager? Instance => SingleInstance.Live<DashInventoryManager>();

    public int TotalPurchaseableDashes { get; private set; }
    public int TotalUpgradesAvailable { get; private set; }
    public ScriptableDash? DashEquipped { get; private set; }
    public IReadOnlyList<ScriptableDash> AllScriptableDashes => allScriptableDashes;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
        if (allScriptableDashes.Count == 0) allScriptableDashes.AddRange(ItemCatalog.Current.Dashes);
        var current = Prefs.GetString(CurrentDashKey);
        DashEquipped = current.Length == 0 ? null : allScriptableDashes.LastOrDefault(d => d.ID == current);
    }

    /// <summary>
    /// The counts follow every currency a dash is priced in (cash as well as gems), so a badge never shows a count
    /// that an amount of the other currency has made wrong; they are counted once at the start too.
    /// </summary>
    protected override void Start()
    {
        if (!SingleInstance.IsRegistered(this)) return;
        foreach (var currency in allScriptableDashes.Select(d => d.Currency).OfType<ScriptableCurrency>().Distinct())
        {
            currency.ValueChanged += OnPriceCurrencyChanged;
            watched.Add(currency);
        }
        UpdateCounts();
    }

    protected override void OnDestroy()
    {
        foreach (var currency in watched) currency.ValueChanged -= OnPriceCurrencyChanged;
        watched.Clear();
        SingleInstance.Unregister(this);
    }

    void OnPriceCurrencyChanged(double _) => UpdateCounts();

    void UpdateCounts()
    {
        int purchasable = 0, upgradable = 0;
        foreach (var dash in allScriptableDashes)
        {
            if (!dash.CanUpgrade()) continue;
            if (dash.GetUpgradeLevel() <= 0) purchasable++;
            else upgradable++;
        }
        if (upgradable != TotalUpgradesAvailable)
        {
            TotalUpgradesAvailable = upgradable;
            OnTotalUpgradesAvailableChanged?.Invoke(upgradable);
        }
        if (purchasable != TotalPurchaseableDashes)
        {
            TotalPurchaseableDashes = purchasable;
            OnTotalPurchaseableDashesNumberChanged?.Invoke(purchasable);
        }
    }

    /// <summary>Equips a dash; the equipped one again changes and writes nothing.</summary>
    public void SetActiveDash(ScriptableDash dash)
    {
        if (ReferenceEquals(dash, DashEquipped)) return;
        DashEquipped = dash;
        Prefs.SetString(CurrentDashKey, dash.ID);
        Prefs.Save();
        OnEquippedDashChanged?.Invoke(dash);
    }
}
