using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

public sealed partial class ScriptableLootTable
{
    /// <summary>Amounts above this many units are shared among this many coins.</summary>
    public const int MaxCoins = 35;

    /// <summary>How many coins carry <paramref name="amount"/>: one per whole unit, at most <see cref="MaxCoins"/>, at least one.</summary>
    internal static int CoinCount(double amount) => (int)Math.Clamp(Math.Floor(amount), 1, MaxCoins);

    /// <summary>
    /// The value of coin <paramref name="index"/> of <paramref name="count"/>: the whole units are shared out in whole
    /// coins (the first ones carry one more) and the last coin also carries the fraction. A balance is rounded up to
    /// a whole unit each time it is saved, so coins worth fractions, landing on either side of a save, would credit
    /// more than the drop was worth.
    /// </summary>
    internal static double CoinValue(double amount, int index, int count)
    {
        var whole = Math.Floor(amount);
        var share = Math.Floor(whole / count);
        var value = share + (index < whole - share * count ? 1 : 0);
        return index == count - 1 ? value + (amount - whole) : value;
    }

    /// <summary>
    /// Turns a drop into pickups at a point: currency coins first (none for an offer drop), then weapons, armour,
    /// loot and charms. <paramref name="overrideWeaponDropLevel"/> −1 rolls a weapon's level from the drop's seed.
    /// </summary>
    public static void DoDrop(DropRarity drop, Vector3 spawnPosition, string itemType, string itemID, ResourceFlowReason flowReason,
        bool forceAutoCollectLoot, int overrideWeaponDropLevel, bool isIAPDrop, Transform? spawnParent)
    {
        void Finish(GameObject? pickup)
        {
            if (pickup is not null && forceAutoCollectLoot) LootPickups.Current.CollectOnDrop(pickup);
        }

        if (!isIAPDrop)
        {
            foreach (var entry in drop.CurrencyDrops)
            {
                if (entry.Currency is null || !(entry.NumberCurrency > 0)) continue;
                var count = CoinCount(entry.NumberCurrency);
                for (var j = 0; j < count; j++)
                {
                    var coin = LootPickups.Current.Coin(entry.Currency, CoinValue(entry.NumberCurrency, j, count), spawnPosition, spawnParent,
                        itemType, itemID, flowReason);
                    if (coin is null) continue;
                    var v = LootPickups.RandomDirection();
                    LootPickups.Current.Launch(coin, new Vector3(v.X, MathF.Abs(v.Y) * 6f, v.Z));
                    Finish(coin);
                }
            }
        }
        foreach (var weapon in drop.WeaponDrops)
        {
            if (weapon is null) continue;
            var offset = isIAPDrop ? LootLinks.Current.OfferRarityOffset(weapon) : 0;
            Finish(LootPickups.Current.Weapon(weapon, drop.Seed, overrideWeaponDropLevel, offset, spawnPosition, spawnParent, isIAPDrop));
        }
        foreach (var armor in drop.ArmorDrops)
        {
            if (armor?.Armor is null) continue;
            Finish(LootPickups.Current.Armor(armor.Armor, (int)armor.Rarity, spawnPosition, spawnParent, isIAPDrop));
        }
        foreach (var loot in drop.LootDrops)
            if (loot is not null) Finish(LootPickups.Current.Loot(loot, spawnPosition, spawnParent, isIAPDrop));
        foreach (var charm in drop.CharmDrops)
            if (charm is not null) Finish(LootPickups.Current.Charm(charm, spawnPosition, spawnParent, isIAPDrop));
    }
}
