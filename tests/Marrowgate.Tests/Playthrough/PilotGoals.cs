using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;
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
}
