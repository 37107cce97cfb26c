using Marrowgate.Engine.Core;
using Marrowgate.Managers;

namespace Marrowgate.GeneralGameplay;

/// <summary>A loot item on the ground: sold for cash when the level ends, or a quest item.</summary>
public class CollectableLoot : ItemCollectable
{
    public bool IsQuestPickup { get; set; }

    ScriptableLoot? loot;
    bool hasInitialized;

    public ScriptableLoot? Loot => loot;

    public void Initialize(ScriptableLoot loot)
    {
        if (hasInitialized) return;
        hasInitialized = true;
        this.loot = loot;
        ShowRarity((int)loot.Rarity);
    }

    protected override (LootBeam.Kind Kind, int Rarity) Beam => (LootBeam.Kind.CharmOrLoot, (int)(loot?.Rarity ?? 0));

    protected override void CollectThis()
    {
        if (loot is not null)
        {
            // Held only while the level is played; afterwards and outside a level it is sold at once.
            if (PickupRouting.HoldsAsLevelReward(IsIAPPickup, PickupRouting.WinScreen is not null, PickupRouting.LevelState))
                PickupRouting.WinScreen!.TrySpawnLootElement(loot, false, IsQuestPickup);
            else
                CurrencyManager.Instance?.Cash.IncrementValue(PickupRouting.LootCash(loot.TotalValue, PickupRouting.LootValueMultiplier),
                    "Gameplay", "Loot", ResourceFlowReason.Other);
            if (IsQuestPickup) PickupRouting.AnnounceFind(loot.DisplaySprite, loot.LootName, (int)loot.Rarity, loot.ID);
        }
        HideLootObject();
        GameObject.Destroy();
    }
}
