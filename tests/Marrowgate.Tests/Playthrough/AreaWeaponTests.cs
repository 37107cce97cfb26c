/*
 * Runs a full game once for each weapon ID and checks that the weapon takes health from a single
 * zombie standing ahead of the survivor. The scene is arranged inside the game through Get, then
 * 360 frames run with no further input, so the weapon has to attack by itself.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;
using Xunit.Abstractions;

namespace Marrowgate.Tests.Playthrough;

/// <summary>Each weapon kind that fights by area, alone on the survivor's belt in the first level, against a zombie in front of it.</summary>
[Collection("Game")]
public sealed class AreaWeaponTests(ITestOutputHelper output)
{
    /// <summary>
    /// The distance is metres along +z from the survivor, short for the melee weapons and longer
    /// for bombs and launchers.
    /// </summary>
    [Theory]
    [InlineData("melee_machete", 1.6f)]
    [InlineData("melee_spinning_blade", 1.4f)]
    [InlineData("bomb_pipe", 5f)]
    [InlineData("bomb_shock", 5f)]
    [InlineData("bomb_cluster", 5f)]
    [InlineData("minigun_flamethrower", 3f)]
    [InlineData("sniper_laser", 6f)]
    [InlineData("launcher_thumper", 6f)]
    public void TheWeaponAloneOnTheBeltHurtsAZombieInFrontOfTheSurvivor(string weaponId, float distance)
    {
        using var game = new GameTestHost(placeSurvivor: true);
        Assert.True(game.StepUntilLevelShown());
        game.Tap(new Vector2(270f, 700f));
        var zombie = game.Get(() =>
        {
            var inventory = WeaponInventoryManager.Instance!;
            var save = inventory.AddWeaponAndSave(inventory.GetWeaponFromID(weaponId)!, 1, 0, false, 0, 0, ItemFlowReason.Progression);
            // The belt is cut down to the new weapon's instance, then reset so the survivor's held
            // weapons follow it.
            inventory.LoadoutEquipped.ReplaceLoadout([save.InstanceID]);
            PlayerController.Instance!.PlayerWeaponManagementController!.ForceResetLoadout();

            var survivor = PlayerController.Instance!.Transform.Position;
            var all = ZombieManager.Instance!.AllZombies.ToList();
            var one = all[0];
            // With the other zombies switched off, nothing else can draw the attack.
            foreach (var other in all.Skip(1)) other.GameObject.SetActive(false);
            var at = survivor + new Vector3(0f, 0f, distance);
            // Body and transform are moved together so that neither keeps the old place.
            if (one.GetComponent<Rigidbody>() is { } body) body.Position = at;
            one.Transform.Position = at;
            // Health this large keeps the zombie alive throughout, and the loss is later measured
            // from the same 1e7.
            one.HealthController!.SetMaxHealth(1e7);
            return one;
        });

        game.Step(360);

        var weapon = game.Get(() => PlayerController.Instance!.PlayerWeaponManagementController!.Weapons[0]);
        // Proves that the damage measured below belongs to the weapon under test.
        Assert.Equal(weaponId, weapon?.thisWeapon?.ID);
        var lost = game.Get(() => 1e7 - zombie.HealthController!.Health);
        output.WriteLine($"{weaponId}: {lost:0.#} damage in 6 s at {weapon!.DamagePerShot:0.#} per shot");
        Assert.True(lost > 0, $"{weaponId} did not hurt the zombie.");
        Assert.Empty(game.Errors);
    }
}
