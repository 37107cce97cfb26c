/*
 * Puts a power weapon on the pad and hands it over when the base zone reports completion. Start
 * locks the weapon and launches ChooseWeapon, which advances a saved rotation, decides between
 * free and ad, and fills groundWeapon or hides the pad. OnADCompleted unlocks the weapon, gives it
 * to the survivor and destroys the pad.
 */
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Meta.IAP;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A pad with a power weapon for the belt's bonus slot, each pad offering the next weapon of the list allowed on
/// the level; the first ever is free, the later ones cost an ad.
/// </summary>
public sealed class PowerWeaponPickup : Ground3DRVInteractionZone
{
    public const string RotationKey = "PowerWepOn";
    public const string CollectedKey = "NumPowerWeaponsCollected";

    public CollectableWeapon? groundWeapon;
    public GameObject? rvParent, rvDottedGround, freeParent;

    protected override void Start()
    {
        base.Start();
        // The weapon on the pad is only taken through the pad.
        if (groundWeapon is not null) groundWeapon.IsCollectable = false;
        _ = ChooseWeapon();
    }

    async Task ChooseWeapon()
    {
        await Wait.NextFrame(this);
        await Wait.NextFrame(this);
        // The pad may have been destroyed during the two frames of waiting.
        if (!IsAlive) return;
        var list = WeaponInventoryManager.Instance?.AllPowerWeapons;
        if (list is not { Count: > 0 })
        {
            GameObject.SetActive(false);
            return;
        }
        var level = IAPManager.GetWeaponLevel();
        var i = Prefs.GetInt(RotationKey, 0);
        // Saved before the search, so each pad advances the rotation by one, even if disallowed
        // weapons are skipped or none fits.
        Prefs.SetInt(RotationKey, i + 1);
        isFree = Prefs.GetInt(CollectedKey, 0) == 0;
        freeParent?.SetActive(isFree);
        rvParent?.SetActive(!isFree);
        rvDottedGround?.SetActive(!isFree);
        var isBoss = GameManager.Instance?.IsBoss ?? false;
        // The second modulo keeps the index valid for a negative counter: with 4 weapons, 6 gives
        // 2 and -1 gives 3.
        var start = ((i % list.Count) + list.Count) % list.Count;
        for (var step = 0; step < list.Count; step++)
        {
            var entry = list[(start + step) % list.Count];
            if (!entry.IsAllowed(isBoss)) continue;
            if (groundWeapon is not null)
            {
                groundWeapon.Initialize(entry.Weapon, 0, level, 0);
                groundWeapon.IsPowerWeapon = true;
            }
            return;
        }
        // Reached only when no weapon in the list is allowed on this level.
        GameObject.SetActive(false);
    }

    public override void OnADCompleted()
    {
        // Without a weapon on the pad nothing is counted and the pad stays.
        if (!IsAlive || groundWeapon?.Weapon is not { } weapon) return;
        Prefs.SetInt(CollectedKey, Prefs.GetInt(CollectedKey, 0) + 1);
        // Undoes the lock set in Start, before the weapon is handed over.
        groundWeapon.IsCollectable = true;
        if (PlayerController.Instance?.PlayerInteractionController is { } interaction)
        {
            // Detached first, because destroying the pad below would take a child weapon with it.
            groundWeapon.Transform.SetParent(null);
            GameAnalyticsEventManager.DesignEvent("Power_" + weapon.ID);
            groundWeapon.OnPlayerEnteredZone(interaction);
        }
        else groundWeapon.CollectNow();
        GameObject.Destroy();
    }
}
