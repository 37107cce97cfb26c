using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Desktop;

/// <summary>
/// Scenes for checking how the power-ups draw (--scene NAME), with play started: "PowerupSample" (Sewers_4) the
/// orbiting blades and the looter bot running, loot lying about, and a paid and a free reward pad with their labels;
/// "MonsterSample" (Sewers_4) and "FireMageSample" (Quarry_3) the survivor turned by a power bottle, walked
/// towards the zombies.
/// </summary>
public static class PowerupChecks
{
    public const string Powerups = "PowerupSample";
    public const string Monster = "MonsterSample";
    public const string FireMage = "FireMageSample";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(Powerups, scene =>
        {
            Build(scene, "Sewers_4");
            _ = RunPowerups();
        });
        host.Scenes.Register(Monster, scene =>
        {
            Build(scene, "Sewers_4");
            _ = TurnIntoMonster(fireMage: false);
        });
        host.Scenes.Register(FireMage, scene =>
        {
            Build(scene, "Quarry_3");
            _ = TurnIntoMonster(fireMage: true);
        });
    }

    static void Build(Engine.Scenes.Scene scene, string level)
    {
        // Started without the boot scene: the long-lived managers the power-ups need are made here.
        if (TimerManager.Instance is null) new GameObject("TimerManager").AddComponent<TimerManager>();
        if (TimedPowerupManager.Instance is null) new GameObject("TimedPowerupManager").AddComponent<TimedPowerupManager>();
        var levels = Path.Combine(GameSetup.Default.ContentFolder, "levels");
        var objects = LevelObjects.For(level, levels);
        LevelScene.Build(scene, LevelScene.LayoutFor(level, levels, objects), objects);
    }

    static async Task<PlayerController?> Started()
    {
        await Wait.Frames(3);
        GameManager.Instance?.SetGameState(GameState.InGame);
        return PlayerController.Instance;
    }

    static async Task RunPowerups()
    {
        if (await Started() is not { } player || TimedPowerupManager.Instance is not { } manager) return;
        var powerups = ItemCatalog.Current.Powerups;
        foreach (var id in new[] { "powerup_orbiting_blades", "powerup_looter_bot" })
            if (powerups.FirstOrDefault(p => p.ID == id) is { } powerup) manager.ActivateOrRefreshPowerup(powerup);
        var at = player.Transform.Position;
        foreach (var loot in ItemCatalog.Current.Loot.Take(3).Select((l, i) => (l, i)))
            GroundCollectable.SpawnLoot(loot.l, at + new Vector3(-6f + 2f * loot.i, 0.3f, 5f));
        Engine.Prefs.Prefs.SetInt(PowerupPickup.TimesCollectedKeyPrefix + "powerup_instant_loot", 1);
        Pad(powerups.FirstOrDefault(p => p.ID == "powerup_instant_loot"), at + new Vector3(3.5f, 0f, 4.5f));
        Pad(powerups.FirstOrDefault(p => p.ID == "powerup_looter_bot"), at + new Vector3(-3.5f, 0f, 6f));
    }

    static void Pad(ScriptableTimedPowerup? powerup, Vector3 at)
    {
        if (powerup is null || TimedPowerupManager.Instance is not { } manager) return;
        GameObject.Instantiate(manager.WorldSpacePowerupDisplayPrefab, at, Quaternion.Identity).GetComponent<PowerupPickup>()?.Initialize(powerup);
    }

    static async Task TurnIntoMonster(bool fireMage)
    {
        if (await Started() is not { } player) return;
        var monster = GameObject.Instantiate(PowerupTemplates.Monster(fireMage), Vector3.Zero, Quaternion.Identity, player.Transform);
        monster.Transform.LocalPosition = Vector3.Zero;
        monster.GetComponent<MonsterModeController>()?.Activate(player);
        // A few steps up the junction, towards the zombies of the middle.
        for (var frame = 0; frame < 90 && player.IsAlive; frame++)
        {
            if (player.PlayerMovementController?.rb is { } body) body.Position += new Vector3(0f, 0f, 0.06f);
            await Wait.NextFrame();
        }
    }
}
