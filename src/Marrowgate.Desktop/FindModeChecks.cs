/*
 * Registers two scenes that each build a level by name and then start a script as a discarded
 * task, so the builder returns at once and the script runs on over later frames. Both scripts wait
 * a few frames before they look up the objects the level made, and end without a word when one
 * they need is missing. One drives a find gate from its chests to the survivor standing in it; the
 * other lifts the main camera over the placed zones.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Cameras;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;
using Marrowgate.GeneralGameplay.ChallengeMode;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Desktop;

/// <summary>
/// Scenes for checking how find mode and chained levels draw (--scene NAME): "FindModeSample" plays the pump-house
/// mission's first gate by script (its chests open at once, the items fly to the survivor about frame 70, the
/// survivor steps into the gate near frame 190 and its bars sink), "ChallengeOverview" shows the chained ossuary
/// challenge from high above.
/// </summary>
public static class FindModeChecks
{
    public const string FindMode = "FindModeSample";
    public const string ChallengeOverview = "ChallengeOverview";
    const string Mission = "Mission_Pumphouse";
    const string Challenge = "Challenge_Ossuary_A";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(FindMode, scene =>
        {
            Level(scene, Mission);
            _ = PlayFirstGate();
        });
        host.Scenes.Register(ChallengeOverview, scene =>
        {
            Level(scene, Challenge);
            _ = LookFromAbove();
        });
    }

    /// <summary>
    /// The same objects go into the layout and into the build, so both work from one set.
    /// </summary>
    static void Level(Engine.Scenes.Scene scene, string name)
    {
        var levels = Path.Combine(GameSetup.Default.ContentFolder, "levels");
        var objects = LevelObjects.For(name, levels);
        LevelScene.Build(scene, LevelScene.LayoutFor(name, levels, objects), objects);
    }

    static async Task PlayFirstGate()
    {
        await Wait.Frames(3);
        if (PlayerController.Instance is not { } player || GameObject.FindObjectsOfType<FindObjectInteractable>().FirstOrDefault(g => g.Name == "Find Gate G") is not { } gate) return;
        GameManager.Instance?.SetGameState(GameState.InGame);
        // Items already lying in the level need no chest: with 5 items and 2 of them placed, 3
        // chests open. A count of zero or less opens none.
        foreach (var chest in gate.AllChests.Take(gate.CollectableItems.Length - gate.collectableFindObjects.Length)) chest.OpenNow();
        await Wait.Seconds(2f);
        // Placed items are collected by calling their zone handler directly, without walking the
        // survivor to them.
        foreach (var placed in gate.collectableFindObjects)
            if (placed.IsLive() && player.PlayerInteractionController is { } reach) placed.OnPlayerEnteredZone(reach);
        await Wait.Seconds(1f);
        var front = gate.GetComponent<Engine.Physics.BoxCollider>()!.Bounds.Center with { Y = 0.1f };
        if (player.PlayerMovementController?.rb is { } body) body.Position = front;
        player.Transform.Position = front;
    }

    static async Task LookFromAbove()
    {
        await Wait.Frames(2);
        // At least one zone is required, because the first one seeds the bounds that the others
        // widen.
        if (GameObject.FindObjectOfType<ProceduralLevelGenerator>() is not { PlacedZones.Count: > 0 } generator || Camera.Main is not { } camera) return;
        var area = generator.PlacedZones[0].WorldBounds;
        foreach (var zone in generator.PlacedZones) area.Encapsulate(zone.WorldBounds);
        if (camera.GetComponent<CameraBrain>() is { } brain) brain.Enabled = false;
        // Width counts 1.8 times against depth, plus a 5% margin: an area 40 wide and 60 deep
        // gives max(60, 72) * 1.05 = 75.6.
        var height = MathF.Max(area.Size.Z, area.Size.X * 1.8f) * 1.05f;
        // The small Z offset keeps the view off the exact vertical, where a look-at has no defined
        // roll.
        camera.Transform.Position = area.Center + new Vector3(0f, height, -0.5f);
        camera.Transform.LookAt(area.Center);
    }
}
