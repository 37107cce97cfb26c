/*
 * Carries one armour piece from drop to owner: SpawnArmor calls Initialize before the pickup
 * appears, and collection passes piece and level to the win screen or the inventory.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Managers;

namespace Marrowgate.GeneralGameplay;

/// <summary>An armour piece on the ground, at the evolution level it was dropped with.</summary>
public class CollectableArmor : ItemCollectable
{
    ScriptableArmor? armor;
    int evolutionLevel;
    bool hasInitialized;

    public ScriptableArmor? Armor => armor;
    public int EvolutionLevel => evolutionLevel;

    public void Initialize(ScriptableArmor armor, int evolutionLevel)
    {
        // Only the first call counts; a later one changes neither piece nor level.
        if (hasInitialized) return;
        hasInitialized = true;
        this.armor = armor;
        this.evolutionLevel = evolutionLevel;
        ShowRarity(evolutionLevel);
    }

    protected override (LootBeam.Kind Kind, int Rarity) Beam => (LootBeam.Kind.Armor, evolutionLevel);

    protected override void CollectThis()
    {
        // A pickup never initialized grants nothing but is still removed below.
        if (armor is not null)
        {
            if (PickupRouting.HoldsAsLevelReward(IsIAPPickup, PickupRouting.WinScreen is not null, PickupRouting.LevelState))
                PickupRouting.WinScreen!.SpawnArmorElement(armor, false, evolutionLevel);
            else
                ArmorInventoryManager.Instance?.AddArmorAndSave(armor, 1, evolutionLevel, ItemFlowReason.Other);
        }
        HideLootObject();
        // The base marks the pickup collected before calling here, so OnDestroy does not grant it
        // twice.
        GameObject.Destroy();
    }
}
