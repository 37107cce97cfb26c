using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;
using Xunit.Abstractions;

namespace Marrowgate.Tests.Playthrough;

/// <summary>
/// A level taken on too early, played with nothing done in code that a player could not do: from the hub onto
/// the level start, into the fight, which the survivor loses once; the fail screen's revive is bought with the
/// house ad, the second life finishes the fight, and the survivor follows the exit's arrow out and wins.
/// </summary>
[Collection("Game")]
public sealed class ExitPointerRoadTests(ITestOutputHelper output)
{
    /// <summary>The sewers' third level, an outer and an inner channel: its zombies outlast the weapons a new player starts with.</summary>
    const int ThirdLevel = 2;

    [Fact]
    public void ASurvivorWhoFallsOnceIsRevivedForAHouseAdFinishesTheFightAndFollowsTheArrowOut()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        prefs.SetInt("Sewers_LevelOnCurrent", ThirdLevel);
        using var game = new GameTestHost(prefs, placeSurvivor: true);
        var pilot = new Autopilot(game);
        Assert.True(game.StepUntilLevelShown());
        Assert.Equal(SceneLoadManager.HubSceneName, game.ActiveScene!.Name);

        var station = game.Get(() => GameObject.FindObjectsOfType<LevelStartArea>().Single(m => !m.isHardMode).Transform.Position);
        Assert.True(pilot.Drive(() => station, () => GameManager.Instance is not null, 60 * 20), "The survivor did not reach the level start.");
        pilot.Lift();
        Assert.True(game.StepUntilLevelShown());
        var level = game.ActiveScene!.Name;
        Assert.Equal("Sewers_3A", level);
        var levels = Path.Combine(game.Setup.ContentFolder, "levels");
        pilot.Layout = LevelScene.LayoutFor(level, levels, LevelObjects.For(level, levels));
        pilot.Avoid = game.Get(() => ExitHole.Instance!.Transform.Position);

        // The first life: the guns work on the nearest zombie until the survivor falls.
        Assert.True(pilot.Drive(NearestZombie, () => PilotGoals.Lost() || !PilotGoals.LiveEnemies().Any(), 60 * 120), "The first fight neither ended nor was lost.");
        pilot.Lift();
        Assert.True(game.Get(PilotGoals.Lost), "The survivor outlived the fight it was meant to lose.");
        var standing = game.Get(() => PilotGoals.LiveEnemies().Count());
        output.WriteLine($"Fell after {pilot.Frames} frames with {standing} zombies standing.");

        // The fail screen's revive: its button takes presses after a short delay, the house ad plays to its end and is closed.
        var fail = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!);
        Assert.True(game.StepUntil(() => fail.GameObject.ActiveInHierarchy && fail.adButton!.GameObject.ActiveInHierarchy, 120), "The fail screen offered no revive.");
        game.Step(40);
        pilot.ClickButton(game.Get(() => fail.adButton!.GetComponent<Button>()!));
        pilot.WatchTheHouseAd();
        Assert.True(game.StepUntil(() => GameManager.Instance!.CurrentGameState == GameState.InGame && PlayerController.Instance is { PlayerMovementController.CanMove: true }, 60 * 5),
            "The watched ad did not bring the survivor back.");
        Assert.False(game.Get(() => fail.GameObject.ActiveInHierarchy));

        // The second life finishes what the first began.
        Assert.True(pilot.Drive(NearestZombie, () => PilotGoals.Lost() || !PilotGoals.LiveEnemies().Any(), 60 * 120), "The second fight did not end.");
        Assert.False(game.Get(PilotGoals.Lost), "The revived survivor fell again.");
        output.WriteLine($"The second life cleared the level by frame {pilot.Frames}.");

        // Nothing left to do: the open exit is pointed at, and the survivor goes where the arrow shows, down into the channel beyond.
        FollowTheArrowOut(game, pilot, () => game.ActiveScene?.Name == "Sewers_3B");
        Assert.True(game.StepUntilLevelShown());
        level = game.ActiveScene!.Name;
        pilot.Layout = LevelScene.LayoutFor(level, levels, LevelObjects.For(level, levels));
        pilot.Avoid = game.Get(() => ExitHole.Instance!.Transform.Position);
        game.Tap(new System.Numerics.Vector2(270f, 480f));
        Assert.True(game.StepUntil(() => GameManager.Instance?.CurrentGameState == GameState.InGame, 120), "The channel did not start.");
        // The channel's crowd comes on all at once: a player who has fallen once runs from it while the guns work.
        Assert.True(pilot.Drive(() => pilot.Flee(game.Get(() => PilotGoals.LiveEnemies().Select(z => z.Transform.Position).ToList()), PilotGoals.TooClose) ?? NearestZombie(),
            () => PilotGoals.Lost() || !PilotGoals.LiveEnemies().Any(), 60 * 120), "The channel's fight did not end.");
        Assert.False(game.Get(PilotGoals.Lost), "The survivor fell in the channel.");
        output.WriteLine($"The channel cleared by frame {pilot.Frames}.");
        FollowTheArrowOut(game, pilot, () => GameManager.Instance?.CurrentGameState == GameState.WinGame);

        var win = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!);
        Assert.True(game.StepUntil(() => win.GameObject.ActiveInHierarchy, 300), "The win panel did not open.");
        game.Step(60 * 4);
        pilot.ClickButton(game.Get(() => win.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "CONTINUE")));
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name == SceneLoadManager.HubSceneName && SewerBuilderWorldManager.Instance is not null, 900), "The win did not lead back to the hub.");
        Assert.Equal(ThirdLevel + 1, game.Get(() => Prefs.GetInt("Sewers_LevelOnCurrent", 0)));
        Assert.Empty(game.Errors);
    }

    /// <summary>Once the cleared level's exit is open and pointed at, walks where its white arrow shows until <paramref name="out"/> holds.</summary>
    void FollowTheArrowOut(GameTestHost game, Autopilot pilot, Func<bool> @out)
    {
        Assert.True(game.StepUntil(() => ExitHole.Instance!.IsOpen, 120), "The cleared level kept its exit shut.");
        Assert.True(game.StepUntil(() => PlayerController.Instance!.PlayerTutorialController!.CurrentTarget?.Target is ExitHole, 120), "Nothing points at the open exit.");
        var leaving = game.ActiveScene?.Name;
        pilot.Avoid = null;
        var followed = 0;
        Assert.True(pilot.Drive(() =>
            {
                var goal = PilotGoals.AlongArrow(PlayerTutorialController.ArrowType.White);
                if (goal is not null) followed++;
                return goal;
            }, @out, 60 * 30),
            $"Following the arrow did not lead out (survivor at {game.Get(PilotGoals.SurvivorAt)}, exit at {game.Get(() => ExitHole.Instance?.Transform.Position)}).");
        pilot.Lift();
        Assert.True(followed > 0, "The arrow never showed the way.");
        output.WriteLine($"Out of {leaving} by the arrow after {pilot.Frames} frames.");
    }

    static System.Numerics.Vector3? NearestZombie()
    {
        if (PilotGoals.Fight() is var (fight, near) && near) return fight;
        var at = PilotGoals.SurvivorAt() ?? System.Numerics.Vector3.Zero;
        return PilotGoals.LiveEnemies().OrderBy(z => System.Numerics.Vector3.Distance(z.Transform.Position, at)).Select(z => (System.Numerics.Vector3?)z.Transform.Position).FirstOrDefault();
    }
}
