/*
 * Checks when the weapon smith's station lights up, by filling the loadout with three weapons of
 * known levels and asking WeaponSmithArea about chosen amounts of money. The amounts are taken
 * from the sorted upgrade costs, so the test needs no fixed prices. It runs as a single game.Do
 * call in a booted hub whose tutorial key is already set.
 */
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;

namespace Marrowgate.Tests.Hub;

/// <summary>The weapon smith's light: more than two affordable upgrades of the loadout, once the upgrade tutorial has begun.</summary>
[Collection("Game")]
public sealed class WeaponSmithLightTests
{
    [Fact]
    public void TwoAffordableUpgradesDoNotLightTheStationAndThreeDo()
    {
        using var hub = new HubGame(setUp: p => p.SetInt(EquipmentManArea.WeaponActivateUpgradeTutorialKey, 1));
        hub.Game.Do(() =>
        {
            var weapons = WeaponInventoryManager.Instance!;
            var kind = weapons.AllScriptableWeapons[0];
            // The ids are copied with ToArray first, since removing weapons may change the loadout
            // being walked.
            foreach (var id in weapons.LoadoutEquipped.WeaponInstanceIDs.ToArray())
                if (weapons.AllWeapons.FirstOrDefault(w => w.InstanceID == id) is { } old) weapons.RemoveWeaponFromList(old);
            foreach (var level in new[] { 0, 6, 12 })
                weapons.AddWeaponAndSave(kind, level, 0, true, 0, 0, default);
            // A slot may still name a weapon no longer owned; the count skips it as the station does.
            var costs = weapons.LoadoutEquipped.WeaponInstanceIDs
                .Select(id => weapons.AllWeapons.FirstOrDefault(w => w.InstanceID == id)).OfType<WeaponInventoryManager.WeaponSave>()
                .Select(w => kind.GetWeaponController<WeaponController>()!.GetUpgradeCost(w.WeaponLevel, w.UpgradeLevel, w.EvolutionLevel, w.MergeLevel))
                .Order().ToList();
            Assert.Equal(3, costs.Count);
            // The next checks rely on this: if the two dearest costs were equal, paying for the
            // second would pay for the third as well.
            Assert.True(costs[1] < costs[2], "The loadout's upgrades should cost different amounts.");
            // Each cost is compared with the whole amount, not with what earlier upgrades would
            // leave. With costs of 10, 20 and 30, an amount of 20 counts two and 30 counts three.
            Assert.Equal(2, WeaponSmithArea.AffordableUpgrades(weapons, costs[1]));
            Assert.False(WeaponSmithArea.IsLightDue(weapons, costs[1]));
            Assert.Equal(3, WeaponSmithArea.AffordableUpgrades(weapons, costs[2]));
            Assert.True(WeaponSmithArea.IsLightDue(weapons, costs[2]));
            // The money is still enough for three, so only the tutorial key can turn the light off
            // here.
            Prefs.SetInt(EquipmentManArea.WeaponActivateUpgradeTutorialKey, 0);
            Assert.False(WeaponSmithArea.IsLightDue(weapons, costs[2]));
        });
    }
}
