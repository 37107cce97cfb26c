using Marrowgate.GeneralGameplay;

namespace Marrowgate.Meta;

/// <summary>A bundle of a weapon and an armour piece (one rarity above the player's best) with cash and gems.</summary>
public sealed class ScriptableWeaponArmorBundle : ScriptableBaseBundle
{
    public ScriptableWeapon? Weapon { get; init; }
    public ScriptableArmor? Armor { get; init; }

    protected override int RaritySlot() => ScriptableArmorBundle.ArmorRarity();
}
