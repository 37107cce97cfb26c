using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.Tests.Hosting;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Playthrough;

/// <summary>What a player heads for between the tasks of a level: stand and let the guns work on an enemy in reach, back off from one too close.</summary>
public static class PilotGoals
{
    /// <summary>Within this distance of an enemy the survivor stops to let its guns work.</summary>
    public const float FightDistance = 5f;
    public const float TooClose = 2.5f;

    /// <summary>Drives towards the task's goal, but stands and fights when an enemy comes within reach; false when the frames ran out or the survivor died.</summary>
    public static bool Play(GameTestHost game, Autopilot pilot, Func<Vector3?> task, Func<bool> done, int frames) =>
        pilot.Drive(() => Fight() is var (fight, near) && near ? fight : task(), () => done() || Lost(), frames) && !game.Get(Lost);

    /// <summary>Where to head to fight (none: stand), and whether an enemy is in reach at all.</summary>
    public static (Vector3?, bool) Fight()
    {
        if (SurvivorAt() is not { } at) return (null, false);
        var nearest = LiveEnemies().OrderBy(z => Vector3.Distance(z.Transform.Position, at)).FirstOrDefault();
        if (nearest is null) return (null, false);
        var distance = Vector3.Distance(nearest.Transform.Position, at);
        if (distance > FightDistance) return (null, false);
        return (distance < TooClose && distance > 1e-3f ? at + (at - nearest.Transform.Position) / distance * FightDistance : null, true);
    }

    public static IEnumerable<TargetableEnemyController> LiveEnemies() =>
        ZombieManager.Instance?.AllZombies.Where(z => z.IsLive() && z.GameObject.ActiveInHierarchy && (z.HealthController?.Health ?? 0) > 0) ?? [];

    public static bool Lost() => GameManager.Instance?.CurrentGameState == GameState.FailGame;

    public static Vector3? SurvivorAt() => PlayerController.Instance is { } p && p.GameObject.ActiveInHierarchy ? p.Transform.Position : null;

    /// <summary>How far ahead of the survivor a player aims while following a ground arrow that points from afar.</summary>
    public const float ArrowLead = 6f;

    /// <summary>
    /// Where the tutorial's ground arrow of a colour sends a player who follows it: the spot its point hovers over
    /// once the target is near, else a few steps on the way it lies from the survivor; none while it is not shown.
    /// </summary>
    public static Vector3? AlongArrow(PlayerTutorialController.ArrowType type)
    {
        if (SurvivorAt() is not { } at || PlayerController.Instance!.PlayerTutorialController is not { } pointer) return null;
        var arrow = type == PlayerTutorialController.ArrowType.White ? pointer.tutorialArrowControllerWhite : pointer.tutorialArrowControllerGold;
        if (arrow is null || !arrow.GameObject.ActiveInHierarchy) return null;
        if (arrow.pointTransform is { } point && Flat(point.Position - arrow.Transform.Position).Length() > 0.5f) return point.Position with { Y = at.Y };
        var way = Flat(arrow.Transform.Position - at);
        if (way.Length() < 1e-3f) return null;
        way = Vector2.Normalize(way) * ArrowLead;
        return at + new Vector3(way.X, 0f, way.Y);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Kills every zombie of the room, then walks into its exit until <paramref name="left"/> holds.</summary>
    public static void ClearRoom(GameTestHost game, Autopilot pilot, string room, Func<bool> left)
    {
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name == room && GameManager.Instance is not null && ExitHole.Instance is not null, 600), $"{room} did not load.");
        // A room waits for a touch of its own: the thumb comes off the stick and taps.
        pilot.Lift();
        if (game.Get(() => GameManager.Instance!.CurrentGameState) == GameState.PreGame)
        {
            Assert.True(game.StepUntilLevelShown());
            game.Tap(new Vector2(270f, 480f));
        }
        Assert.True(game.StepUntil(() => GameManager.Instance?.CurrentGameState == GameState.InGame, 120), $"{room} did not start.");
        var levels = Path.Combine(game.Setup.ContentFolder, "levels");
        pilot.Layout = LevelScene.LayoutFor(room, levels, LevelObjects.For(room, levels));
        Assert.True(Play(game, pilot, () => LiveEnemies().OrderBy(z => Vector3.Distance(z.Transform.Position, SurvivorAt() ?? Vector3.Zero))
            .Select(z => (Vector3?)z.Transform.Position).FirstOrDefault(), () => !LiveEnemies().Any(), 60 * 120), $"Zombies still stand in {room} after {pilot.Frames} frames ({game.Get(() => GameManager.Instance?.CurrentGameState)}, {game.Get(() => LiveEnemies().Count())} left).");
        var exit = game.Get(() => ExitHole.Instance!.Transform.Position);
        Assert.True(Play(game, pilot, () => exit, left, 60 * 60), $"The survivor did not leave {room} by its exit (open {game.Get(() => ExitHole.Instance?.IsOpen)}, blockers {game.Get(() => ExitHole.Instance?.Blockers.Count)}, {game.Get(() => GameManager.Instance?.CurrentGameState)}, survivor at {game.Get(SurvivorAt)}, exit at {exit}).");
    }
}
