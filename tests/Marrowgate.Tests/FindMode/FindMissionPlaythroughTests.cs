using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Playthrough;
using static Marrowgate.Tests.Playthrough.PilotGoals;
using Xunit.Abstractions;

namespace Marrowgate.Tests.FindMode;

/// <summary>
/// The mission played as a player plays it, with the joystick only: open the chests that hide the first gate's
/// items (they fly in by themselves), pick up the one lying in the room, stand in the gate until it opens, do the
/// same for the second gate, and leave by the exit, while the drains keep sending enemies.
/// </summary>
[Collection("Game")]
public sealed class FindMissionPlaythroughTests(ITestOutputHelper output)
{
    [Fact]
    public void BothGatesAreFoundOpenedAndTheMissionIsLeftByItsExit()
    {
        using var level = new FindLevel(realSurvivor: true, arm: ArmForMissions);
        var game = level.Game;
        var levels = Path.Combine(game.Setup.ContentFolder, "levels");
        var pilot = new Autopilot(game) { Layout = LevelScene.LayoutFor(FindLevel.Mission, levels, LevelObjects.For(FindLevel.Mission, levels)) };
        var spawner = game.Get(() => GameObject.FindObjectOfType<ConstantHordeSpawnGameplay>()!);

        foreach (var c in "GF")
        {
            var gate = level.Gate(c);
            Assert.True(Play(game, pilot, () => NextFind(gate), () => game.Get(() => gate.IsComplete), 60 * 120),
                $"Gate {c} was not completed: {string.Join(", ", level.Counters(gate))}; survivor at {SurvivorAt()}.");
            output.WriteLine($"Gate {c} complete after {pilot.Frames} frames.");
            var front = level.InFrontOf(gate);
            Assert.True(Play(game, pilot, () => front, () => game.Get(() => gate.IsOpened), 60 * 40), $"Gate {c} did not open; survivor at {SurvivorAt()}, gate at {front}.");
            var bars = game.Get(() => gate.GetComponentInChildren<FindGateBars>(true)!);
            Assert.True(game.StepUntil(() => bars.IsGone, 120));
            output.WriteLine($"Gate {c} open after {pilot.Frames} frames.");
        }
        Assert.Equal(2, game.Get(() => spawner.TotalNum));
        Assert.True(game.Get(() => spawner.Active), "The drains stopped sending enemies before the mission was won.");

        var exit = game.Get(() => ExitHole.Instance!.Transform.Position);
        Assert.True(Play(game, pilot, () => exit, () => GameManager.Instance!.CurrentGameState == GameState.WinGame, 60 * 60),
            $"The exit did not end the mission (open {game.Get(() => ExitHole.Instance!.IsOpen)}, blockers {game.Get(() => ExitHole.Instance!.Blockers.Count)}); survivor at {SurvivorAt()}.");
        pilot.Lift();
        output.WriteLine($"Won after {pilot.Frames} frames.");
        Assert.Empty(game.Errors);
    }

    /// <summary>The belt of a player who has reached the mission board: four weapons well above the starting level.</summary>
    static readonly string[] MissionBelt = ["minigun_flamethrower", "sniper_laser", "shotgun_pump", "bomb_pipe"];
    const int MissionWeaponLevel = 12;

    static void ArmForMissions()
    {
        var inventory = WeaponInventoryManager.Instance!;
        var ids = MissionBelt.Select(id => inventory.AddWeaponAndSave(inventory.GetWeaponFromID(id)!, MissionWeaponLevel, 0, false, 0, 0, ItemFlowReason.Progression).InstanceID);
        inventory.LoadoutEquipped.ReplaceLoadout(ids.ToList());
        inventory.Save();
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
