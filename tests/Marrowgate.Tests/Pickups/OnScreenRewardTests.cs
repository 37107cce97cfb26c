/*
 * Builds one reward of each kind from the shipped item catalog and compares its DisplaySprite with
 * the expected picture name. No game is booted: the catalog is loaded once into a static field and
 * handed to the factory of each case.
 */
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.Tests.Pickups;

/// <summary>The pictures the end screens show beside each kind of reward.</summary>
public sealed class OnScreenRewardTests
{
    static readonly ItemCatalog Shipped = ItemCatalog.LoadFolder(ItemCatalog.DefaultFolder);

    /// <summary>
    /// Cases hold factories, not finished rewards, so a reward is built inside its own test and a
    /// missing item fails that case alone. For armor the second argument picks the suffix: 0 gives
    /// _common, 3 gives _epic, and 9 lies past the scale and gives no suffix.
    /// </summary>
    public static TheoryData<Func<ItemCatalog, OnScreenReward>, string> Rewards => new()
    {
        { items => Currency(items, "Gems"), "icon_Gems" },
        { items => new OnScreenRewardWeapon(items.Weapons.First(w => w.ID == "melee_chainsaw"), 4, 0), "icon_melee_chainsaw" },
        { items => new OnScreenRewardCharm(items.Charms.First(c => c.ID == "charm_frostbite")), "icon_charm_frostbite" },
        { items => new OnScreenRewardLoot(items.Loot.First(l => l.ID == "loot_gold_tooth"), false), "icon_loot_gold_tooth" },
        // Armour shows the piece at the rarity it evolved to; past the scale it keeps its plain picture.
        { items => new OnScreenRewardArmor(items.Armor.First(a => a.ID == "helm_gas_mask"), 0), "icon_helm_gas_mask_common" },
        { items => new OnScreenRewardArmor(items.Armor.First(a => a.ID == "helm_gas_mask"), 3), "icon_helm_gas_mask_epic" },
        { items => new OnScreenRewardArmor(items.Armor.First(a => a.ID == "helm_gas_mask"), 9), "icon_helm_gas_mask" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void EachRewardShowsItsDefinitionsPicture(Func<ItemCatalog, OnScreenReward> make, string sprite) =>
        Assert.Equal(sprite, make(Shipped).DisplaySprite);

    /// <summary>
    /// A currency reward gets its amount and currency through Initialize and not its constructor,
    /// so it needs this helper to fit into a single expression above.
    /// </summary>
    static OnScreenRewardCurrency Currency(ItemCatalog items, string id)
    {
        var reward = new OnScreenRewardCurrency();
        reward.Initialize(3, items.Currencies.First(c => c.ID == id));
        return reward;
    }
}
