using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.UI;

/// <summary>The win screen, opened when the level is completed: it pays the held rewards into the inventories.</summary>
public sealed partial class WinGameCanvas : EndGameCanvas
{
    /// <summary>The item type of currencies the win credits.</summary>
    public const string EndScreenCollect = "EndScreenCollect";

    protected override bool IsWin => true;

    /// <summary>
    /// Opens the screen and pays the run. The registry shows it again after a hide (an overlay over it): it is then
    /// only shown, so nothing is paid twice.
    /// </summary>
    public override void Activate()
    {
        if (opened)
        {
            SetShown(true);
            return;
        }
        opened = true;
        PayHeldRewards();
        base.Activate();
        MakeOffer();
    }

    /// <summary>
    /// Totals the run and pays what the screen pays at once: currencies not credited at pickup, and the collected
    /// equipment. Loot sells itself from its tile; missed rewards wait for the get-missed offer.
    /// </summary>
    public void PayHeldRewards()
    {
        TotalHeldRewards();
        foreach (var reward in HeldArmor.Cast<OnScreenRewardEquipment>().Concat(HeldWeapons).Concat(HeldCharms))
            if (!reward.IsMissing) reward.SaveThis(false);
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
    /// listed as missed; armour and power weapons are not.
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
            }
        }
        AddUnopenedChestDrops();
    }

    /// <summary>The whole drop of every chest the survivor left closed; its weapons get levels from a seed of the run.</summary>
    void AddUnopenedChestDrops()
    {
        var index = 0;
        foreach (var chest in GameObject.FindObjectsOfType<OpenableChest>())
        {
            if (!chest.CanBeActivated || chest.Drop is not { } drop) continue;
            foreach (var charm in drop.CharmDrops) SpawnCharmElement(charm, true);
            foreach (var weapon in drop.WeaponDrops)
            {
                var level = GameObjectReferenceManager.Instance?.GetRandomWeaponLevel(GameManager.RawLevelsPlayed * 40 + index) ?? 1;
                SpawnWeaponElement(weapon, level, true, 0);
                index++;
            }
            foreach (var currency in drop.CurrencyDrops) TrySpawnCurrencyElement(currency.Currency, currency.NumberCurrency, true);
            foreach (var loot in drop.LootDrops) TrySpawnLootElement(loot, true, false);
        }
    }
}
