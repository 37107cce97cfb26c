using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Meta;

/// <summary>A bundle of one armour piece, one rarity above the player's best, with cash and gems.</summary>
public sealed class ScriptableArmorBundle : ScriptableBaseBundle
{
    public ScriptableArmor? Armor { get; init; }

    protected override int RaritySlot() => ArmorRarity();

    /// <summary>One above the best armour owned, at most the highest rarity.</summary>
    public static int ArmorRarity() => Math.Clamp((ArmorInventoryManager.Instance?.GetHighestRarity(false, true, false) ?? 0) + 1, 0, 7);
}
