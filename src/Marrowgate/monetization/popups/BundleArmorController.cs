/*
 * Shows an armour bundle in the shared bundle popup; TryActivate in the base class calls Accepts
 * first and goes on to Fill only when it passes, which is what makes the cast in Fill valid.
 */
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Meta.IAP;

/// <summary>The popup of an armour bundle: the armour at the offering's rarity.</summary>
public sealed class BundleArmorController : BundlePopupBaseController
{
    public RectTransform? armorReward;

    /// <summary>
    /// Compares the exact type, so a class derived from ScriptableArmorBundle is refused.
    /// </summary>
    protected override bool Accepts(ScriptableBaseBundle bundle) => bundle.GetType() == typeof(ScriptableArmorBundle);

    protected override void Fill(SaveableBundleOffering shown)
    {
        var armor = ((ScriptableArmorBundle)shown.AssociatedBundle).Armor;
        BundleFill.Armor(armor, shown.ArmorRarity, armorReward);
        if (fullScreenDisplayItemName is not null && armor is not null) fullScreenDisplayItemName.Text = ItemTexts.NameOr(armor.ArmorName, armor.ID);
    }
}
