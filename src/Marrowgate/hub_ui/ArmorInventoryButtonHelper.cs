using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The attention badge of the hub tab that opens the armour screen: it blinks when a merge is possible or a better
/// new piece waits for its slot, and the tab jumps for merges. Cash moves in bursts, so cash changes refresh it at
/// most once a second.
/// </summary>
public sealed class ArmorInventoryButtonHelper : Component
{
    public const float CashRefreshInterval = 1f;

    public SewerTabController? tabController;

    bool refreshPending;
    float lastRefreshTimer;
    ScriptableCurrency? cash;

    public int Refreshes { get; private set; }

    protected override void Start()
    {
        cash = CurrencyManager.Instance?.Cash;
        if (cash is not null) cash.ValueChanged += OnCashChanged;
        RefreshNow();
    }

    protected override void OnEnable()
    {
        if (cash is not null) RefreshNow();
    }

    protected override void OnDestroy()
    {
        if (cash is not null) cash.ValueChanged -= OnCashChanged;
    }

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
        if (ArmorInventoryManager.Instance is not { } inventory) return;
        Refreshes++;
        var merges = inventory.TotalMergesAvailable();
        var newer = inventory.DoesHaveMorePowerfulNewArmorUnequipped();
        tabController?.SetRootAnimatorState(merges > 0 || newer, merges > 0);
    }
}
