using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Player;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The attention badge of the hub tab that opens the weapon screen: it blinks when a new weapon is rarer than the
/// best one recorded at the smith or when more than two belt weapons can be upgraded with the cash at hand, and
/// the tab jumps for the upgrades. Cash moves in bursts, so cash changes refresh it at most once a second.
/// </summary>
public sealed class WeaponInventoryButtonHelper : Component
{
    public const string LastHighestRarityKey = WeaponSmithArea.LastHighestRarityKey;
    public const float CashRefreshInterval = 1f;

    /// <summary>The tab that shows the badge: its dot blinks, the tab jumps.</summary>
    public SewerTabController? tabController;

    public bool Blink { get; private set; }
    public bool Jump { get; private set; }
    public int Refreshes { get; private set; }

    bool refreshPending;
    float lastRefreshTimer = float.NegativeInfinity;
    ScriptableCurrency? cash;
    WeaponLoadout? loadout;

    protected override void Start()
    {
        cash = CurrencyManager.Instance?.Cash;
        if (cash is not null) cash.ValueChanged += OnCashChanged;
        loadout = WeaponInventoryManager.Instance?.LoadoutEquipped;
        if (loadout is not null) loadout.OnLoadoutChanged += LoadoutChanged;
        RefreshNow();
    }

    protected override void OnEnable()
    {
        if (cash is not null) RefreshNow();
    }

    protected override void OnDestroy()
    {
        if (cash is not null) cash.ValueChanged -= OnCashChanged;
        if (loadout is not null) loadout.OnLoadoutChanged -= LoadoutChanged;
    }

    public void LoadoutChanged(WeaponLoadout _) => RefreshNow();

    public void OnCashChanged(double _) => refreshPending = true;

    protected override void Update()
    {
        if (!refreshPending || Time.GameTime - lastRefreshTimer <= CashRefreshInterval) return;
        lastRefreshTimer = Time.GameTime;
        refreshPending = false;
        RefreshNow();
    }

    public void RefreshNow()
    {
        if (WeaponInventoryManager.Instance is not { } inventory) return;
        Refreshes++;
        var newBest = inventory.GetHighestRarity(false, false, true);
        var last = Prefs.GetInt(LastHighestRarityKey, inventory.GetHighestRarity(false, true, false));
        var money = CurrencyManager.Instance?.Cash?.Value ?? 0;
        var affordable = WeaponSmithArea.AffordableUpgrades(inventory, money);
        Blink = affordable > 2 || last < newBest;
        Jump = affordable > 2;
        tabController?.SetRootAnimatorState(Blink, Jump);
    }
}
