using Marrowgate.Engine.Core;
using Marrowgate.Managers;

namespace Marrowgate.GeneralGameplay;

/// <summary>A charm on the ground.</summary>
public class CollectableCharm : TutorialItemCollectable
{
    ScriptableCharm? charm;
    bool hasInitialized;

    public ScriptableCharm? Charm => charm;

    public void Initialize(ScriptableCharm charm)
    {
        if (hasInitialized) return;
        hasInitialized = true;
        this.charm = charm;
        ShowRarity((int)charm.Rarity);
    }

    protected override (LootBeam.Kind Kind, int Rarity) Beam => (LootBeam.Kind.CharmOrLoot, (int)(charm?.Rarity ?? 0));

    protected override void CollectThis()
    {
        if (charm is not null)
        {
            // Held only while the level is played, like weapons and armour, so a charm collected after the win
            // still reaches the inventory.
            if (PickupRouting.HoldsAsLevelReward(IsIAPPickup, PickupRouting.WinScreen is not null, PickupRouting.LevelState))
                PickupRouting.WinScreen!.SpawnCharmElement(charm, false);
            else
                WeaponInventoryManager.Instance?.AddCharmToInventory(charm, ItemFlowReason.Other, false);
            if (PickupRouting.AnnouncesFind(charm.Rarity)) PickupRouting.AnnounceFind(charm.DisplaySprite, charm.CharmName, (int)charm.Rarity, charm.ID);
        }
        FinishCollection();
    }
}
