using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Meta.IAP;

/// <summary>The popup of a weapon-with-armour bundle: the weapon as on the weapon popup and the armour beside it.</summary>
public sealed class BundleWeaponArmorController : BundlePopupBaseController
{
    public RectTransform? weaponReward, armorReward;
    public Label? weaponPowerDisplayText, levelDisplayText;

    protected override bool Accepts(ScriptableBaseBundle bundle) => bundle.GetType() == typeof(ScriptableWeaponArmorBundle);

    protected override void Fill(SaveableBundleOffering shown)
    {
        var bundle = (ScriptableWeaponArmorBundle)shown.AssociatedBundle;
        BundleFill.Weapon(bundle.Weapon, weaponReward, weaponPowerDisplayText, levelDisplayText, fullScreenDisplayItemName);
        BundleFill.Armor(bundle.Armor, shown.ArmorRarity, armorReward);
    }
}
