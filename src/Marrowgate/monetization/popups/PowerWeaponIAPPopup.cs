using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Meta.IAP;

/// <summary>The offer popup of a power weapon: the same popup with the weapon's picture.</summary>
public sealed class PowerWeaponIAPPopup : SimpleIAPFullScreenPopup
{
    public Image? spawnTransform;
    public ScriptableWeapon? weapon;
    public ScriptableWeapon? currentWeapon;

    protected override void Start()
    {
        if (weapon is not null) SetWeapon(weapon);
    }

    public void SetWeapon(ScriptableWeapon shown)
    {
        currentWeapon = shown;
        if (spawnTransform is not null) spawnTransform.Sprite = shown.DisplaySprite;
    }
}
