/*
 * Connects the level flow to the weapon and armor inventories: reorders the loadout, measures the
 * equipped weapons' power and saves both, skipping a manager that is missing.
 */
namespace Marrowgate.Managers;

/// <summary>What the level flow asks of the inventories.</summary>
public sealed partial class GameManager
{
    static void ReorderLoadoutToBest() => WeaponInventoryManager.Instance?.TryReorderWeaponsToBest(true);

    static void ClearBonusWeapon() => WeaponInventoryManager.Instance?.ClearBonusWeapon();

    void MeasureEquippedWeaponPower()
    {
        var inventory = WeaponInventoryManager.Instance;
        if (inventory is null) return;
        var powers = new List<double>();
        // Slots holding -1 or an ID the inventory can't resolve are left out.
        foreach (var id in inventory.LoadoutEquipped.weaponInstanceIDs)
            if (id != -1 && inventory.TryGetWeaponFromInstanceID(id, out var save)) powers.Add(save.GetWPForThisSave());
        // Max, Min and Average throw on an empty list.
        if (powers.Count == 0) return;
        maxWPEquipped = powers.Max();
        minWPEquipped = powers.Min();
        averageWPEquipped = powers.Average();
    }

    static void SaveInventories()
    {
        WeaponInventoryManager.Instance?.Save();
        ArmorInventoryManager.Instance?.Save();
    }
}

