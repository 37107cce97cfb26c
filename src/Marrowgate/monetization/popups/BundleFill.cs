/*
 * Fills the weapon and armour parts of the bundle popups from their Fill methods, leaving out
 * whatever slot or label a popup lacks.
 */
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.UI;

namespace Marrowgate.Meta.IAP;

/// <summary>What the bundle popups show of their equipment.</summary>
static class BundleFill
{
    public static void Weapon(ScriptableWeapon? weapon, RectTransform? slot, Label? power, Label? level, Label? name)
    {
        if (weapon is null) return;
        IAPManager.ConfigureWeaponButtonsAndDetails(weapon, slot is null ? [] : [slot], power is null ? [] : [power], level is null ? [] : [level]);
        if (name is not null) name.Text = ItemTexts.NameOr(weapon.WeaponName, weapon.ID);
    }

    public static void Armor(ScriptableArmor? armor, int rarity, RectTransform? slot)
    {
        if (armor is null || slot is null) return;
        // One popup shows several bundles in turn, so the slot is cleared before the new tile goes
        // in.
        RewardRow.Clear(slot);
        RewardTile.Create(slot.Transform, new OnScreenRewardArmor(armor, rarity)).Show();
    }
}
