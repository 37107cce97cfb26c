/*
 * Prepares a running game for the pickup tests and hands out the survivor and some fixed catalog
 * items. The constructor does the work in a set order: create the host unbooted, choose hub or
 * level, boot, wait until the level is shown, provide a survivor, then tap to start play.
 * Disposing it disposes the host, so tests hold it in a using declaration.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Pickups;

/// <summary>
/// The real game booted into its first level (or the hub), with a plain survivor that has no sensors of its own,
/// so pickups move only when a test makes them, or with the real survivor.
/// </summary>
public sealed class PickupLevel : IDisposable
{
    static readonly Vector2 MiddleOfTheWindow = new(270f, 480f);

    public PickupLevel(bool play = true, bool hub = false, MemoryPrefsStore? prefs = null, bool realSurvivor = false)
    {
        Game = new GameTestHost(prefs, boot: false, placeSurvivor: realSurvivor);
        if (hub)
        {
            Game.Prefs.SetInt("DoneTutorial", 1);
            // This static outlives a single test, so both branches set it, and they do so before
            // Boot; otherwise a hub test could decide where the next one starts.
            SceneLoadManager.LaunchSewer = true;
        }
        else SceneLoadManager.LaunchSewer = false;
        Game.Boot();
        Assert.True(Game.StepUntilLevelShown());
        if (realSurvivor) Survivor = PlayerController.Instance!.PlayerInteractionController!;
        else Game.Do(() => Survivor = MakeSurvivor(Vector3.Zero));
        // The tap takes the level out of PreGame. With play set to false it stays there, which the
        // routing tests use.
        if (play && !hub) Game.Tap(MiddleOfTheWindow);
    }

    public GameTestHost Game { get; }
    public PlayerInteractionController Survivor { get; private set; } = null!;

    public static ItemCatalog Items => ItemCatalog.Current;
    public static ScriptableWeapon Weapon => Items.Weapons.First(w => w.ID == "pistol_service");
    public static ScriptableArmor Armor => Items.Armor.First(a => a.ID == "helm_gas_mask");
    public static ScriptableCharm Charm => Items.Charms.First(c => c.ID == "charm_piercer");
    public static ScriptableLoot Loot => Items.Loot.First(l => l.ID == "loot_pocket_watch");

    public static PlayerInteractionController MakeSurvivor(Vector3 at)
    {
        var go = new GameObject("Player");
        go.Transform.Position = at;
        go.AddComponent<PlayerMovementController>();
        go.AddComponent<PlayerHealthController>().SetMaxHealth(100);
        var interaction = go.AddComponent<PlayerInteractionController>();
        // Pickups fly to this point, one unit above the survivor's origin, and not to its feet.
        var collect = new GameObject("Collection Target", go.Transform);
        collect.Transform.LocalPosition = new Vector3(0, 1f, 0);
        interaction.CollectionTargetTransform = collect.Transform;
        go.AddComponent<PlayerController>();
        return interaction;
    }

    public void Dispose() => Game.Dispose();
}
