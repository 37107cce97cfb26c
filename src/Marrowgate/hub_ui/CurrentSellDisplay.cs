/*
 * Initialize looks up the weapon's definition by ID, takes the picture from it and asks its
 * controller for the sell price at the saved levels.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>A small card of the seller's pending sale: the weapon's picture and its price.</summary>
public sealed class CurrentSellDisplay : Component
{
    public Label? valueDisplay;
    public Image? displayImage;

    public void Initialize(WeaponSave weapon)
    {
        // For an unknown weapon the card keeps whatever it showed before.
        if (WeaponInventoryManager.Instance is not { } inventory || !inventory.TryGetWeaponFromID(weapon.WeaponID, out var definition)) return;
        if (displayImage is not null) displayImage.Sprite = definition.DisplaySprite;
        // The price depends on all four saved levels; a definition without a controller gives 0.
        var price = definition.GetWeaponController<WeaponController>()?.GetSellPrice(weapon.WeaponLevel, weapon.UpgradeLevel, weapon.EvolutionLevel, weapon.MergeLevel) ?? 0;
        if (valueDisplay is not null) valueDisplay.Text = NumberConverter.ReturnIdleMoneyString(price, 2, "<sprite=0>", true);
    }
}
