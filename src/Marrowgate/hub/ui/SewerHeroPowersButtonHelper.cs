using Marrowgate.Engine.Core;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The hero-powers tab's badge: it jumps while a power can be bought and shows its dot while one can be bought or
/// upgraded, refreshed whenever the powers' inventory counts again.
/// </summary>
public sealed class SewerHeroPowersButtonHelper : Component
{
    public SewerTabController? tabController;

    DashInventoryManager? followed;
    Action<int>? onCountChanged;

    protected override void Start()
    {
        followed = DashInventoryManager.Instance;
        if (followed is not null)
        {
            onCountChanged = _ => Refresh();
            followed.OnTotalUpgradesAvailableChanged += onCountChanged;
            followed.OnTotalPurchaseableDashesNumberChanged += onCountChanged;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (followed is null || onCountChanged is null) return;
        followed.OnTotalUpgradesAvailableChanged -= onCountChanged;
        followed.OnTotalPurchaseableDashesNumberChanged -= onCountChanged;
        followed = null;
    }

    public void Refresh()
    {
        var (purchaseable, upgrades) = HubScreenLinks.Current.HeroPowerCounts();
        var jump = purchaseable > 0;
        tabController?.SetRootAnimatorState(upgrades > 0 || jump, jump);
    }
}
