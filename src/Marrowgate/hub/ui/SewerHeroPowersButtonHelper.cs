using Marrowgate.Engine.Core;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The hero-powers tab's badge: it jumps while a power can be bought and shows its dot while one can be bought or upgraded.</summary>
public sealed class SewerHeroPowersButtonHelper : Component
{
    public SewerTabController? tabController;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var (purchaseable, upgrades) = HubScreenLinks.Current.HeroPowerCounts();
        var jump = purchaseable > 0;
        tabController?.SetRootAnimatorState(upgrades > 0 || jump, jump);
    }
}
