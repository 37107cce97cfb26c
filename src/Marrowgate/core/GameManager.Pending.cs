/*
 * Gives the level flow's inventory and loot steps empty bodies; measuring only zeroes the powers.
 */
namespace Marrowgate.Managers;
public sealed partial class GameManager
{
    static void ReorderLoadoutToBest() { }
    static void ClearBonusWeapon() { }
    void MeasureEquippedWeaponPower() { maxWPEquipped = minWPEquipped = averageWPEquipped = 0; }
    static void SaveInventories() { }
    void ComputeLootValueMultiplier() { }
}
