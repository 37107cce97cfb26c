using System.Numerics;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Bosses;

/// <summary>The real game booted straight into a level of a world, as a continue from the hub's level start loads it.</summary>
public static class LevelGame
{
    public static readonly Vector2 MiddleOfTheWindow = new(270f, 480f);

    public static MemoryPrefsStore At(string world, int level, int subLevel)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        prefs.SetString(GameWorldManager.ActiveGameWorldKey, world);
        prefs.SetInt(world + "_LevelOnCurrent", level);
        prefs.SetInt(world + "_SubLevelOnCurrent", subLevel);
        return prefs;
    }

    public static GameTestHost Boot(MemoryPrefsStore prefs, bool placeSurvivor = true)
    {
        var game = new GameTestHost(prefs, boot: false, placeSurvivor: placeSurvivor);
        SceneLoadManager.LaunchSewer = false;
        game.Boot();
        Assert.True(game.StepUntilBooted());
        return game;
    }

    /// <summary>Booted, shown and started with a tap.</summary>
    public static GameTestHost Play(string world, int level, int subLevel)
    {
        var game = Boot(At(world, level, subLevel));
        Assert.True(game.StepUntilLevelShown());
        game.Tap(MiddleOfTheWindow);
        return game;
    }

    /// <summary>Started, with every enemy gone and the survivor out of the manhole, free to move and past its spawn protection, so only what a test places acts on it.</summary>
    public static GameTestHost Quiet(string world, int level, int subLevel)
    {
        var game = Play(world, level, subLevel);
        game.Do(() =>
        {
            foreach (var enemy in Engine.Core.GameObject.FindObjectsOfType<Marrowgate.Zombies.TargetableEnemyController>()) enemy.GameObject.Destroy();
        });
        AwaitSurvivorFree(game);
        return game;
    }

    /// <summary>Steps until the survivor is out of the manhole, free to move and past its spawn protection.</summary>
    public static void AwaitSurvivorFree(GameTestHost game) =>
        Assert.True(game.StepUntil(() => Marrowgate.Player.PlayerController.Instance is { PlayerMovementController.CanMove: true, PlayerHealthController.IsImmune: false }, 600));

    /// <summary>An enemy of the catalogue placed at an offset from the survivor; its component of type T.</summary>
    public static T EnemyBesideSurvivor<T>(GameTestHost game, string enemy, Vector3 offset) where T : Engine.Core.Component => game.Get(() =>
    {
        var at = Marrowgate.Player.PlayerController.Instance!.Transform.Position + offset;
        return Engine.Core.GameObject.Instantiate(Marrowgate.Zombies.EnemyCatalog.Current.Template(enemy)!, at, Quaternion.Identity).GetComponent<T>()!;
    });

    /// <summary>Puts the survivor's body at a point, at rest.</summary>
    public static void Teleport(GameTestHost game, Vector3 to) => game.Do(() =>
    {
        var player = Marrowgate.Player.PlayerController.Instance!;
        player.Transform.Position = to;
        if (player.PlayerMovementController?.rb is { } body)
        {
            body.Position = to;
            body.Velocity = Vector3.Zero;
        }
    });
}
