using Marrowgate.Engine.Logging;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.UI;

/// <summary>A present's loot table, named by the present; a name no table has is logged and rolls nothing.</summary>
public static class GiftLoot
{
    public static ScriptableLootTable? TableOf(ScriptableGift gift)
    {
        if (LootTableCatalog.Current.Find(gift.WeaponArmorCharmLootTableID) is { } table) return table;
        Log.Error($"The present {gift.ID} names the loot table \"{gift.WeaponArmorCharmLootTableID}\", which does not exist.");
        return null;
    }
}
