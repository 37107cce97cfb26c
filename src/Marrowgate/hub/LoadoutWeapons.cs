using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.SewerGameplay;

/// <summary>The equipped loadout's weapons with their formulas, as the hub's stations weigh them.</summary>
public static class LoadoutWeapons
{
    /// <summary>Each equipped weapon's record and formulas; empty slots and weapons that cannot be found are skipped.</summary>
    public static IEnumerable<(WeaponInventoryManager.WeaponSave Save, WeaponController Controller)> Equipped(WeaponInventoryManager weapons)
    {
        foreach (var id in weapons.LoadoutEquipped.WeaponInstanceIDs)
        {
            if (id == -1) continue;
            WeaponInventoryManager.WeaponSave? save = null;
            foreach (var owned in weapons.AllWeapons)
                if (owned.InstanceID == id) save = owned;
            if (save is null || weapons.FindWeapon(save.WeaponID)?.GetWeaponController<WeaponController>() is not { } controller) continue;
            yield return (save, controller);
        }
    }
}
