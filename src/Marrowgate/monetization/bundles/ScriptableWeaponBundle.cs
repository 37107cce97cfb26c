using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Meta;

/// <summary>A bundle of one weapon (given at the offer level) with cash and gems.</summary>
public sealed class ScriptableWeaponBundle : ScriptableBaseBundle
{
    public ScriptableWeapon? Weapon { get; init; }

    protected override int RaritySlot() => (WeaponInventoryManager.Instance?.GetHighestLevel(false, true, false) ?? 0) + 2;
}
