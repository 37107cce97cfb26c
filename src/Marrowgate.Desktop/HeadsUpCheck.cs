using System.Numerics;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.Desktop;

/// <summary>
/// Puts everything of the heads-up display on screen at once in the practice yard: the sub-level dots, a bonus
/// weapon, a reload, the joystick held to one side, a kill combo and a found item, with the yard's horde or boss bar.
/// </summary>
public static class HeadsUpCheck
{
    public static async Task Play()
    {
        await Wait.Frames(3);
        if (PlayerController.Instance?.PlayerWeaponManagementController is not { } belt || InGameUICanvasController.Current is not { } hud) return;
        belt.TrySelectWeapon(belt.Weapons[0]);
        // The yard's loadout only builds its own guns, so its shotgun doubles as the bonus weapon.
        var bonus = ItemCatalog.Current.Weapons.FirstOrDefault(w => w.ID == Content.TestRangeLoadout.WeaponIds[1]);
        if (bonus is not null) belt.TrySpawnWeapon(new WeaponInventoryManager.WeaponSave { WeaponID = bonus.ID, WeaponLevel = 1 }, true);
        if (hud.indicatorRow is { } row && hud.makeIndicator is { } make)
            for (var i = 0; i < 5; i++) make(row, i, 2, 5);
        await Wait.Frames(2);
        belt.Weapons[1]?.TryReloadWeapon();
        for (var i = 0; i < 23; i++) hud.GetComponentInChildren<KillComboController>(includeInactive: true)?.Increment(null);
        if (bonus is not null) hud.ActiveItemFoundPopup(new ItemFoundPopup.Display(bonus.DisplaySprite, bonus.ID, (int)bonus.Rarity + 3));
        if (PlayerInputController.Instance is { } input)
        {
            input.Press(new Vector3(540f, 700f, 0f));
            input.Hold(new Vector3(840f, 760f, 0f));
        }
    }
}
