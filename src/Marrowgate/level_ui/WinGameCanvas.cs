using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.UI;

/// <summary>The win screen, opened when the level is completed: it pays the held rewards into the inventories.</summary>
public sealed class WinGameCanvas : EndGameCanvas
{
    protected override bool IsWin => true;

    public override void Activate()
    {
        PayHeldRewards();
        base.Activate();
    }

    /// <summary>
    /// Pays every held reward that was collected (missed ones are only shown) exactly once. Currencies were
    /// credited when they were picked up; loot is sold with the level's multiplier.
    /// </summary>
    public void PayHeldRewards()
    {
        var multiplier = PickupRouting.LootValueMultiplier;
        foreach (var reward in HeldRewards)
        {
            if (reward.IsMissing || reward.IsPaid) continue;
            reward.IsPaid = true;
            switch (reward)
            {
                case OnScreenRewardWeapon w:
                    WeaponInventoryManager.Instance?.AddWeaponAndSave(w.Weapon, w.Level, 0, true, 0, w.RarityOffset, ItemFlowReason.Progression);
                    break;
                case OnScreenRewardArmor a:
                    ArmorInventoryManager.Instance?.AddArmorAndSave(a.Armor, 1, a.EvolutionLevel, ItemFlowReason.Progression);
                    break;
                case OnScreenRewardCharm c:
                    WeaponInventoryManager.Instance?.AddCharmToInventory(c.Charm, ItemFlowReason.Progression, false);
                    break;
                case OnScreenRewardLoot l:
                    if (l.IsQuest && QuestManager.Instance is { CurrentQuest: { } quest } quests)
                        QuestProgressPopup?.Activate(quest, quests.QuestProgressCurrent, quests.QuestProgressCurrent + l.Count, quests.QuestProgressMax);
                    if (l.IsQuest) QuestManager.Instance?.IncrementQuestProgress(l.Count);
                    l.PaidCash = PickupRouting.LootCash(l.CashValue, multiplier);
                    CurrencyManager.Instance?.Cash.IncrementValue(l.PaidCash, "Gameplay", "Loot", ResourceFlowReason.Progression);
                    break;
            }
        }
    }

    /// <summary>The cash value of the rewards held so far (missed rewards left out); 0 when nothing is held.</summary>
    public double GetCurrentCashValue()
    {
        var cash = CurrencyManager.Instance?.Cash;
        return HeldLoot.Where(l => !l.IsMissing).Sum(l => l.CashValue)
               + HeldCurrencies.Where(c => !c.IsMissing && c.Currency == cash).Sum(c => c.Amount);
    }

    /// <summary>
    /// The player walked into the exit: everything still lying in the level that could have been collected is
    /// listed as missed.
    /// </summary>
    public void FindAndAddAllMissingLootItems()
    {
        foreach (var pickup in GameObject.FindObjectsOfType<GroundCollectable>())
        {
            if (!pickup.IsCollectable || pickup.IsBeingCollected || pickup.IsCollected) continue;
            switch (pickup)
            {
                case CollectableCharm charm:
                    SpawnCharmElement(charm.Charm, true);
                    break;
                case CollectableCurrency coin:
                    if (coin.IsLootItem && coin.Loot is not null) TrySpawnLootElement(coin.Loot, true, false);
                    else TrySpawnCurrencyElement(coin.Currency, coin.ValuePer, true);
                    break;
                case CollectableLoot loot:
                    TrySpawnLootElement(loot.Loot, true, loot.IsQuestPickup);
                    break;
                case CollectableWeapon { IsPowerWeapon: false } weapon:
                    SpawnWeaponElement(weapon.Weapon, weapon.WeaponLevel, true, weapon.RarityOffset);
                    break;
                case CollectableArmor armor:
                    SpawnArmorElement(armor.Armor, true, armor.EvolutionLevel);
                    break;
            }
        }
    }
}
