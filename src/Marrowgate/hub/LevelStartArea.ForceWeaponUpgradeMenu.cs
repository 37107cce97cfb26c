using Marrowgate.Engine.Loop;

namespace Marrowgate.SewerGameplay;

public sealed partial class LevelStartArea
{
    sealed class UpgradeMenuSlot
    {
        public bool ForceWeaponUpgradeMenu;
    }

    /// <summary>Set when a lost run is left for the hub: the hub opens the weapon screen once on arrival.</summary>
    public static bool ForceWeaponUpgradeMenu
    {
        get => HostState<UpgradeMenuSlot>.Current.ForceWeaponUpgradeMenu;
        set => HostState<UpgradeMenuSlot>.Current.ForceWeaponUpgradeMenu = value;
    }
}
