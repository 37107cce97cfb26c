using Marrowgate.GeneralGameplay;

namespace Marrowgate.Meta.IAP;

/// <summary>The offer popup of one power weapon, queued for every third bonus weapon the player meets.</summary>
public sealed class PowerWeaponPopupDetail
{
    public PowerWeaponIAPPopup? WeaponPopup;
    public ScriptableWeapon? Weapon;
}
