using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Player;

/// <summary>
/// Connects the weapon side to the item definitions and inventories: weapon templates are built from their
/// authored values, the hub's weapon figures come from the formulas on those templates, a weapon equipped during a
/// level joins the belt, and the survivor's sensors keep to their layers. Making the survivor's template connects it.
/// </summary>
public static class PlayerWiring
{
    public static void Connect()
    {
        ScriptableWeapon.TemplateFactory = WeaponTemplates.Build;
        ItemLinks.Current.DisplayedWP = (weapon, level, upgrade, evolution, merge) =>
            weapon.GetWeaponController<WeaponController>()?.GetDisplayedWP(level, upgrade, evolution, merge) ?? 0;
        ItemLinks.Current.WeaponStatus = (weapon, level, upgrade, evolution, merge, hard, normal) =>
            (int)(weapon.GetWeaponController<WeaponController>()?.GetWeaponStatus(level, upgrade, evolution, merge, hard, normal)
                  ?? WeaponController.WeaponStatus.Normal);
        ItemLinks.Current.SpawnWeaponOnBelt = save => PlayerController.Instance?.PlayerWeaponManagementController?.TrySpawnWeapon(save, false);
        ItemLinks.Current.ResetBeltLoadout = () => PlayerController.Instance?.PlayerWeaponManagementController?.ForceResetLoadout();
        if (Engine.Loop.GameHost.CurrentOrNull is not null) CombatPhysics.ConfigureSensors();
    }
}
