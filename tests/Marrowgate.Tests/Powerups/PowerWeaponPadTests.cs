/*
 * Checks which weapon each power-weapon pad offers and where a taken one goes. The test replaces
 * the manager's weapon list, marks the level as a boss level and sets the saved rotation before it
 * spawns any pad, since each pad picks its offer from these. It then completes the ad of one pad
 * directly and reads the saved count and the bonus slot.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Pickups;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.Tests.Powerups;

/// <summary>Power-weapon pads: each offers the next list entry allowed on the level, the first taken free, the weapon going to the bonus slot.</summary>
[Collection("Game")]
public sealed class PowerWeaponPadTests
{
    [Fact]
    public void ThreePadsOfferTheNextAllowedEntriesAndTheFreeOneFillsTheBonusSlot()
    {
        using var run = new PickupLevel(realSurvivor: true);
        var weapons = PickupLevel.Items.Weapons;
        // The order matters: the rotation counts through this list, and the entry barred from boss
        // levels sits just before the pistol that replaces it.
        var list = new List<PowerWeaponException>
        {
            new() { Weapon = weapons.First(w => w.ID == "power_gatling") },
            new() { Weapon = weapons.First(w => w.ID == "power_laser_cannon"), AllowBossLevel = false },
            new() { Weapon = PickupLevel.Weapon },
        };
        run.Game.Do(() =>
        {
            WeaponInventoryManager.Instance!.allPowerWeapons = list;
            GameManager.Instance!.IsBoss = true;
            Engine.Prefs.Prefs.SetInt(PowerWeaponPickup.RotationKey, 4);
        });
        var origin = run.Game.Get(() => PlayerController.Instance!.Transform.Position);
        var pads = new List<PowerWeaponPickup>();
        for (var i = 0; i < 3; i++)
        {
            // The pads stand at x offsets of -8, 0 and 8, as the count is read before the new pad
            // is added.
            run.Game.Do(() => pads.Add(GameObject.Instantiate(PowerupTemplates.PowerWeaponPad(), origin + new Vector3(-8f + 8f * pads.Count, 0f, 12f), Quaternion.Identity)
                .GetComponent<PowerWeaponPickup>()!));
            // A few frames between pads let each take its entry before the next one is spawned.
            run.Game.Step(3);
        }
        // Entries 4, 5, 6 of three: the laser cannon (not on a boss level, so the one after it), the pistol, the gatling.
        Assert.Equal([PickupLevel.Weapon.ID, PickupLevel.Weapon.ID, "power_gatling"], run.Game.Get(() => pads.Select(p => p.groundWeapon!.Weapon!.ID).ToArray()));
        // Three pads move the rotation from 4 to 7. Entry 4 is 4 % 3 = 1, the barred cannon, and
        // passing over it costs no extra count.
        Assert.Equal(7, run.Game.Get(() => Engine.Prefs.Prefs.GetInt(PowerWeaponPickup.RotationKey, 0)));
        Assert.True(run.Game.Get(() => pads.All(p => p.isFree)));

        // The third pad is taken because only it offers the gatling, so the bonus slot shows which
        // pad filled it.
        run.Game.Do(pads[2].OnADCompleted);
        run.Game.Step(120);
        Assert.Equal(1, run.Game.Get(() => Engine.Prefs.Prefs.GetInt(PowerWeaponPickup.CollectedKey, 0)));
        Assert.Equal("power_gatling", run.Game.Get(() => WeaponInventoryManager.Instance!.BonusWeaponEquipped?.WeaponID));
    }
}
