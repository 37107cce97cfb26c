using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Meta.IAP;

/// <summary>The popup of a weapon bundle: the weapon at the offer level with its power and level.</summary>
public sealed class BundleWeaponController : BundlePopupBaseController
{
    public RectTransform? weaponReward;
    public Label? weaponPowerDisplayText, levelDisplayText;

    protected override bool Accepts(ScriptableBaseBundle bundle) => bundle.GetType() == typeof(ScriptableWeaponBundle);

    protected override void Fill(SaveableBundleOffering shown)
    {
        var weapon = ((ScriptableWeaponBundle)shown.AssociatedBundle).Weapon;
        BundleFill.Weapon(weapon, weaponReward, weaponPowerDisplayText, levelDisplayText, fullScreenDisplayItemName);
    }
}
