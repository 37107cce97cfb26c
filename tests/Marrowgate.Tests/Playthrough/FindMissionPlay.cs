using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Tests.Hosting;
using static Marrowgate.Tests.Playthrough.PilotGoals;

namespace Marrowgate.Tests.Playthrough;

/// <summary>
/// A find mission played with the joystick only: open the chests that hide a gate's items (they fly in by
/// themselves), pick up those lying in the rooms, stand in the gate until it opens, gate after gate, then leave by
/// the exit, fighting whatever comes within reach on the way.
/// </summary>
public static class FindMissionPlay
{
    /// <summary>The belt of a player who has reached the mission board: four weapons well above the starting level.</summary>
    static readonly string[] MissionBelt = ["minigun_flamethrower", "sniper_laser", "shotgun_pump", "bomb_pipe"];
    const int MissionWeaponLevel = 12;

    /// <summary>Puts the mission belt on the player's loadout and saves it; run in the hub before the mission starts.</summary>
    public static void ArmForMissions()
    {
        var inventory = WeaponInventoryManager.Instance!;
        var ids = MissionBelt.Select(id => inventory.AddWeaponAndSave(inventory.GetWeaponFromID(id)!, MissionWeaponLevel, 0, false, 0, 0, ItemFlowReason.Progression).InstanceID);
        inventory.LoadoutEquipped.ReplaceLoadout(ids.ToList());
        inventory.Save();
    }

    public static FindObjectInteractable Gate(GameTestHost game, char c) =>
        game.Get(() => GameObject.FindObjectsOfType<FindObjectInteractable>().Single(g => g.Name == "Find Gate " + c));

    public static List<string> Counters(GameTestHost game, FindObjectInteractable gate) =>
        game.Get(() => gate.allSections.Select(s => s.RequiredGroundSpotItemDisplayController!.displayNumber!.Text).ToList());

    /// <summary>Where a gate's survivor zone lies: in front of its bars.</summary>
    public static Vector3 InFrontOf(GameTestHost game, FindObjectInteractable gate) => game.Get(() => gate.GetComponent<BoxCollider>()!.Bounds.Center with { Y = 0.1f });

    /// <summary>Plays the loaded mission's gates in order and walks into its exit until the level is won.</summary>
    public static void PlayToTheExit(GameTestHost game, Autopilot pilot, string gates, Action<string>? log = null)
    {
        OpenGates(game, pilot, gates, log);
        LeaveByTheExit(game, pilot, log);
    }

    /// <summary>Finds each gate's items and stands in it until it opens, in the order given.</summary>
    /// <param name="log">Where the frame at each step goes, if anywhere.</param>
    public static void OpenGates(GameTestHost game, Autopilot pilot, string gates, Action<string>? log = null)
    {
        foreach (var c in gates)
        {
            var gate = Gate(game, c);
            Assert.True(Play(game, pilot, () => NextFind(gate), () => game.Get(() => gate.IsComplete), 60 * 120),
                $"Gate {c} was not completed: {string.Join(", ", Counters(game, gate))}; survivor at {game.Get(SurvivorAt)}.");
            log?.Invoke($"Gate {c} complete after {pilot.Frames} frames.");
            var front = InFrontOf(game, gate);
            Assert.True(Play(game, pilot, () => front, () => game.Get(() => gate.IsOpened), 60 * 40), $"Gate {c} did not open; survivor at {game.Get(SurvivorAt)}, gate at {front}.");
            var bars = game.Get(() => gate.GetComponentInChildren<FindGateBars>(true)!);
            Assert.True(game.StepUntil(() => bars.IsGone, 120));
            log?.Invoke($"Gate {c} open after {pilot.Frames} frames.");
        }
    }

    public static void LeaveByTheExit(GameTestHost game, Autopilot pilot, Action<string>? log = null)
    {
        var exit = game.Get(() => ExitHole.Instance!.Transform.Position);
        Assert.True(Play(game, pilot, () => exit, () => GameManager.Instance!.CurrentGameState == GameState.WinGame, 60 * 60),
            $"The exit did not end the mission (open {game.Get(() => ExitHole.Instance!.IsOpen)}, blockers {game.Get(() => ExitHole.Instance!.Blockers.Count)}); survivor at {game.Get(SurvivorAt)}.");
        pilot.Lift();
        log?.Invoke($"Won after {pilot.Frames} frames.");
    }

    /// <summary>The level's layout for the pilot's paths, read from the shipped level files.</summary>
    public static void LearnLayout(GameTestHost game, Autopilot pilot, string level)
    {
        var levels = Path.Combine(game.Setup.ContentFolder, "levels");
        pilot.Layout = LevelScene.LayoutFor(level, levels, LevelObjects.For(level, levels));
    }

    /// <summary>The nearest thing still to do for a gate: a chosen chest to open, or an item lying in the level.</summary>
    static Vector3? NextFind(FindObjectInteractable gate)
    {
        if (SurvivorAt() is not { } at) return null;
        var chests = gate.AllChests.Take(gate.CollectableItems.Length - gate.collectableFindObjects.Length)
            .Where(chest => chest.IsLive() && chest.CanBeActivated).Select(chest => chest.Transform.Position);
        var lying = gate.collectableFindObjects.Where(p => p.IsLive() && !p.IsCollected && !p.IsBeingCollected).Select(p => p.Transform.Position);
        return chests.Concat(lying).OrderBy(p => Vector3.Distance(p, at)).Select(p => (Vector3?)p).FirstOrDefault();
    }
}
