using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;
using Marrowgate.Zombies;
using Xunit.Abstractions;

namespace Marrowgate.Tests.Bosses;

/// <summary>
/// The sewers' last level as a player plays it: the joystick walks the survivor through its three rooms (the guns aim
/// and fire on their own), past the axe-head's introduction, until the boss is dead, and into the exit to the summary.
/// </summary>
[Collection("Game")]
public sealed class SewersDenPlaythroughTests(ITestOutputHelper output)
{
    const float FightDistance = 3.5f;
    /// <summary>Out of reach of the axe-head's leap as long as it can be.</summary>
    const float BossDistance = 7.5f;
    const float TooClose = 2.5f;
    /// <summary>Upgrades bought in the hub before: the weapons of a player who has come this far.</summary>
    const int Upgrades = 150;

    static IEnumerable<TargetableEnemyController> Standing() =>
        ZombieManager.Instance?.AllZombies.Where(z => z.IsLive() && z.HealthController is { Health: > 0 }) ?? [];

    static Vector3? SurvivorAt() => PlayerController.Instance is { } p && p.GameObject.ActiveInHierarchy ? p.Transform.Position : null;

    TargetableEnemyController? target;
    double targetHealth;
    int unhurtFrames;

    /// <summary>
    /// Toward the nearest enemy until at fighting distance, then stand and let the guns work; an enemy the guns have
    /// not hurt for five seconds (behind a pillar, out of sight) is walked right up to.
    /// </summary>
    Vector3? Fight()
    {
        if (SurvivorAt() is not { } at) return null;
        var nearest = Standing().OrderBy(z => Vector3.Distance(z.Transform.Position, at)).FirstOrDefault();
        if (nearest is null) return null;
        var health = nearest.HealthController!.Health;
        if (!ReferenceEquals(nearest, target) || health < targetHealth) unhurtFrames = 0;
        else unhurtFrames += Autopilot.AimEvery;
        (target, targetHealth) = (nearest, health);
        var distance = Vector3.Distance(nearest.Transform.Position, at);
        var keep = nearest is ZombieController { IsBoss: true } ? BossDistance : FightDistance;
        if (unhurtFrames > 300) keep = TooClose;
        if (distance < TooClose && distance > 1e-3f) return at + (at - nearest.Transform.Position) / distance * keep;
        return distance > keep ? nearest.Transform.Position : null;
    }

    [Fact]
    public void TheDenIsPlayedThroughItsThreeRoomsToTheAxeHeadsDeathAndTheBossSummary()
    {
        var prefs = LevelGame.At("Sewers", 4, 0);
        using (var hub = new GameTestHost(prefs))
        {
            Assert.True(hub.StepUntilBooted());
            hub.Do(() =>
            {
                var inventory = WeaponInventoryManager.Instance!;
                foreach (var weapon in inventory.AllWeapons)
                    for (var i = 0; i < Upgrades; i++) inventory.Upgrade(weapon, weapon.WeaponID, wasRewarded: false);
                inventory.Save();
            });
        }
        using var game = LevelGame.Boot(prefs);
        var pilot = new Autopilot(game);
        foreach (var room in new[] { "Sewers_5A", "Sewers_5B", "Sewers_5C" })
        {
            Assert.True(game.StepUntil(() => game.ActiveScene?.Name == room && LoadScreenControl.Instance is null, 600), $"{room} did not come.");
            Assert.True(game.StepUntil(() => PlayerController.Instance is { PlayerMovementController.CanMove: true }, 600), $"The survivor cannot move in {room}.");
            var folder = Path.Combine(game.Setup.ContentFolder, "levels");
            pilot.Layout = LevelScene.LayoutFor(room, folder, LevelObjects.For(room, folder));
            pilot.Avoid = game.Get(() => ExitHole.Instance!.Transform.Position);
            game.Tap(LevelGame.MiddleOfTheWindow);
            Assert.True(pilot.Drive(Fight, () => !Standing().Any() || GameManager.Instance?.CurrentGameState == GameState.FailGame, 60 * 180),
                $"In {room} still standing: {string.Join(", ", game.Get(() => Standing().Select(z => $"{z.Name} {z.HealthController!.Health:0}").ToList()))}.");
            Assert.True(game.Get(() => GameManager.Instance!.CurrentGameState) != GameState.FailGame,
                $"The survivor died in {room} after {pilot.Frames} frames at {PlayerHealthController.DiePosition}: {string.Join(" | ", game.Host.Logs.Entries.TakeLast(8).Select(e => e.Message))}");
            output.WriteLine($"{room} cleared after {pilot.Frames} frames, health {game.Get(() => PlayerController.Instance!.PlayerHealthController!.Health):0}.");
            var exit = game.Get(() => ExitHole.Instance!.Transform.Position);
            pilot.Avoid = null;
            // A plank still standing closes its gap: the player walks round through the room's side.
            if (game.Get(() => GameObject.FindObjectOfType<BreakablePlank>()?.Transform.Position) is { } plank)
            {
                var round = plank + new Vector3(-4f, 0f, 0f);
                Assert.True(pilot.Drive(() => round, () => SurvivorAt() is { } at && Vector3.Distance(at, round) < 1f, 60 * 15), "The survivor did not get round the plank.");
            }
            var last = room == "Sewers_5C";
            Assert.True(pilot.Drive(() => exit, () => last ? GameObject.FindObjectOfType<BossDefeatedCanvas>() is not null : game.ActiveScene?.Name != room, 60 * 30),
                $"The exit of {room} did not lead on (open {game.Get(() => ExitHole.Instance?.IsOpen)}).");
            pilot.Lift();
        }
        Assert.Equal(1, prefs.GetInt(ZombieController.FirstBossKey));
        Assert.Empty(game.Errors);
    }
}
