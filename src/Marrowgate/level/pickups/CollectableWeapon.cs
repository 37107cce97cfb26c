using Marrowgate.Engine.Core;
using Marrowgate.Managers;

namespace Marrowgate.GeneralGameplay;

/// <summary>A weapon on the ground; a power weapon becomes the bonus weapon instead of joining the inventory.</summary>
public class CollectableWeapon : TutorialItemCollectable
{
    public bool IsPowerWeapon { get; set; }

    ScriptableWeapon? weapon;
    int weaponLevel;
    int rarityOffset;
    bool hasInitialized;

    public ScriptableWeapon? Weapon => weapon;
    public int WeaponLevel => weaponLevel;
    public int RarityOffset => rarityOffset;

    /// <summary>Sets the weapon once; its level is the override, or with −1 the level rolled from the seed.</summary>
    public void Initialize(ScriptableWeapon weapon, int seed, int overrideWeaponLevel, int rarityOffset)
    {
        if (hasInitialized) return;
        hasInitialized = true;
        this.weapon = weapon;
        this.rarityOffset = rarityOffset;
        weaponLevel = overrideWeaponLevel == -1 ? GameObjectReferenceManager.Instance?.GetRandomWeaponLevel(seed) ?? 1 : overrideWeaponLevel;
        ShowRarity((int)weapon.GetActualRarity(rarityOffset));
    }

    protected override (LootBeam.Kind Kind, int Rarity) Beam => (LootBeam.Kind.Weapon, (int)(weapon?.Rarity ?? 0));

    /// <summary>Grants the weapon at once: no flight, no sound, no collected event.</summary>
    public void CollectNow() => CollectThis();

    protected override void CollectThis()
    {
        if (weapon is null)
        {
            FinishCollection();
            return;
        }
        var inventory = WeaponInventoryManager.Instance;
        if (IsPowerWeapon)
        {
            inventory?.SetBonusWeapon(weapon);
        }
        else if (PickupRouting.HoldsAsLevelReward(IsIAPPickup, PickupRouting.WinScreen is not null, PickupRouting.LevelState)
                 && inventory is not { ForceEquipNextWeaponAdded: true })
        {
            PickupRouting.WinScreen!.SpawnWeaponElement(weapon, weaponLevel, false, rarityOffset);
        }
        else
        {
            inventory?.AddWeaponAndSave(weapon, weaponLevel, 0, true, 0, rarityOffset, ItemFlowReason.Other);
        }
        Player.PlayerController.Instance?.PlayerAnimationController?.PlayAura(weapon.Rarity);
        if (PickupRouting.AnnouncesFind(weapon.Rarity)) PickupRouting.AnnounceFind(weapon.DisplaySprite, weapon.WeaponName, (int)weapon.Rarity, weapon.ID);
        FinishCollection();
    }
}
