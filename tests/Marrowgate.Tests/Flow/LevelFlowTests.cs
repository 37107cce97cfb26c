/*
 * Plays the game through GameTestHost with simulated taps and button handlers, from the first
 * launch to winning, losing and retrying. Tests that need a particular start create the host with
 * boot set to false, write prefs and statics, and only then call Boot. Each then steps until the
 * level is shown, because a tap made earlier lands on the loading screen.
 * BootIntoALevelOfSubLevels packs this up for a level of several scenes and is internal so that
 * other tests can use it.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;

namespace Marrowgate.Tests.Flow;

/// <summary>The real game from its boot scene: the first launch, the start of a level, its win and its loss.</summary>
[Collection("Game")]
public sealed class LevelFlowTests
{
    /// <summary>
    /// A press here hits the loading screen while that is up, and starts the level once it is gone.
    /// </summary>
    static readonly Vector2 MiddleOfTheWindow = new(270f, 480f);

    [Fact]
    public void TheFirstLaunchPlaysTheTutorialAndATapStartsIt()
    {
        using var game = new GameTestHost(placeSurvivor: true);
        Assert.True(game.StepUntilBooted());
        Assert.Equal("Tutorial_1", game.ActiveScene?.Name);
        Assert.Equal(GameState.PreGame, GameManager.Instance?.CurrentGameState);

        // The loading screen covers the level, taking presses, until a second after loading is over.
        Assert.NotNull(LoadScreenControl.Instance);
        // This tap comes too early and must be swallowed by the loading screen, so the state stays
        // PreGame.
        game.Tap(MiddleOfTheWindow);
        Assert.Equal(GameState.PreGame, GameManager.Instance?.CurrentGameState);
        // At sixty frames a second, 80 frames are about 1.33 seconds, which leaves room beyond the
        // one second the screen stays up.
        Assert.True(game.StepUntil(() => LoadScreenControl.Instance is null, 80));

        // The survivor stands in the level (not in the boot scene that is gone) and keeps to the floor.
        var survivor = PlayerController.Instance;
        Assert.NotNull(survivor);
        Assert.Equal("Tutorial_1", survivor!.GameObject.Scene?.Name);
        Assert.InRange(survivor.Transform.Position.Y, -0.5f, 0.5f);

        game.Tap(MiddleOfTheWindow);
        Assert.Equal(GameState.InGame, GameManager.Instance?.CurrentGameState);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ATapIsIgnoredWhileTheSurvivorCannotMove()
    {
        using var game = new GameTestHost();
        Assert.True(game.StepUntilLevelShown());
        // The blocker is identified by the object itself, so the same instance has to be passed
        // again to remove it.
        var blocker = new object();
        game.Do(() =>
        {
            var player = new GameObject("Player");
            // The movement controller is added before PlayerController, through which it is
            // reached just below.
            player.AddComponent<PlayerMovementController>();
            player.AddComponent<PlayerController>();
            PlayerController.Instance!.PlayerMovementController!.AddMovementBlocker(blocker, false);
        });
        game.Tap(MiddleOfTheWindow);
        Assert.Equal(GameState.PreGame, GameManager.Instance?.CurrentGameState);

        // The same tap that was ignored now starts the level, so the blocker was the only thing
        // holding it back.
        game.Do(() => PlayerController.Instance!.PlayerMovementController!.RemoveMovementBlocker(blocker));
        game.Tap(MiddleOfTheWindow);
        Assert.Equal(GameState.InGame, GameManager.Instance?.CurrentGameState);
    }

    /// <summary>The game booted into the first sub-level of the third level (three sub-levels), playing.</summary>
    internal static GameTestHost BootIntoALevelOfSubLevels()
    {
        // Booting is delayed so that the prefs and LaunchSewer are in place when the loader makes
        // its choice.
        var game = new GameTestHost(boot: false);
        game.Prefs.SetInt("DoneTutorial", 1);
        // The stored level is zero-based, so 2 is the third level, whose first scene is Sewers_3A.
        game.Prefs.SetInt("Sewers_LevelOnCurrent", 2);
        SceneLoadManager.LaunchSewer = false;
        game.Boot();
        Assert.True(game.StepUntilLevelShown());
        game.Tap(MiddleOfTheWindow);
        return game;
    }

    [Fact]
    public void WinningPassesThroughTheSubLevelsKeepingHealthThenReturnsToTheHub()
    {
        using var game = BootIntoALevelOfSubLevels();
        var first = game.ActiveScene!.Name;
        Assert.Equal("Sewers_3A", first);

        game.Do(() =>
        {
            var player = new GameObject("Player");
            // The maximum is set to 100 before the health, which leaves room for 61.5. The
            // fraction also shows that health is saved as decimal text and not rounded.
            player.AddComponent<PlayerHealthController>().SetMaxHealth(100);
            player.AddComponent<PlayerController>();
            PlayerController.Instance!.PlayerHealthController!.Health = 61.5;
            GameManager.Instance!.WinGame();
        });
        // Health is written when a sub-level is won, so the next scene can take it up.
        Assert.Equal("61.5", game.Prefs.GetString("HealthOn"));
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name != first && GameManager.Instance is not null));
        Assert.Equal(GameState.PreGame, GameManager.Instance!.CurrentGameState);

        // Winning the last sub-level completes the level: the win screen, then the hub.
        while (GameManager.Instance!.CurrentGameState != GameState.WinGame)
        {
            // The name is kept so that the wait below can tell the next scene from the one just
            // won. The last sub-level has no next scene, and the wait then ends on the WinGame
            // state instead.
            var scene = game.ActiveScene!.Name;
            game.Tap(MiddleOfTheWindow);
            game.Do(() => GameManager.Instance!.WinGame());
            game.StepUntil(() => game.ActiveScene?.Name != scene || GameManager.Instance?.CurrentGameState == GameState.WinGame);
        }
        // Carried health lasts only within one level; completing the level removes it so that the
        // next one doesn't start with it.
        Assert.False(game.Prefs.HasKey("HealthOn"));
        Assert.Equal(1, game.Prefs.GetInt("LastLevelResult"));
        var win = UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!;
        Assert.True(win.GameObject.ActiveInHierarchy);

        game.Do(win.OnContinueButtonPressed);
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name == SceneLoadManager.HubSceneName));
        Assert.NotNull(SewerBuilderWorldManager.Instance);
        // Completing the level sets this flag to send the boot to the hub. It must be off again
        // once the hub is up, or the next boot would return to the hub too.
        Assert.False(SceneLoadManager.LaunchSewer);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ALostLevelShowsTheFailScreenAfterThreeQuartersOfASecond()
    {
        using var game = new GameTestHost();
        Assert.True(game.StepUntilLevelShown());
        game.Tap(MiddleOfTheWindow);
        game.Do(() => GameManager.Instance!.LoseGame());

        // At sixty frames a second, 40 frames are 0.67 seconds, just short of the delay, and the 8
        // further ones bring it to 0.8, just past it. The state must change between the two
        // checks.
        game.Step(40);
        Assert.Equal(GameState.InGame, GameManager.Instance!.CurrentGameState);
        game.Step(8);
        Assert.Equal(GameState.FailGame, GameManager.Instance!.CurrentGameState);
        Assert.True(UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!.GameObject.ActiveInHierarchy);
        // A loss is stored as 0, so the default of -1 tells a stored loss from a missing key.
        Assert.Equal(0, game.Prefs.GetInt("LastLevelResult", -1));

        // Retry starts the same level again through the boot scene.
        game.Do(UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!.OnRetryButtonPressed);
        // The scene has the same name before and after the retry, so the return from FailGame to
        // PreGame is what shows that the level was loaded again.
        Assert.True(game.StepUntil(() => GameManager.Instance is { CurrentGameState: GameState.PreGame } && game.ActiveScene?.Name == "Tutorial_1"));
    }

    [Fact]
    public void ASurvivorFallingOutOfTheHubIsBroughtBack()
    {
        using var game = new GameTestHost(boot: false, placeSurvivor: true);
        game.Prefs.SetInt("DoneTutorial", 1);
        game.Boot();
        Assert.True(game.StepUntilLevelShown());
        Assert.Equal(SceneLoadManager.HubSceneName, game.ActiveScene?.Name);
        var survivor = PlayerController.Instance!;
        var spawn = survivor.Transform.Position;

        // Only the height is changed, so the survivor drops to -40 below the spawn point. Three
        // frames later it must be back within half a unit of its starting height.
        game.Do(() => Marrowgate.Player.PlayerFallOutGuard.PutBack(survivor.GameObject, spawn with { Y = -40f }));
        game.Step(3);
        Assert.InRange(survivor.Transform.Position.Y, spawn.Y - 0.5f, spawn.Y + 0.5f);
        // Being brought back must not count as a death.
        Assert.True(survivor.IsAlive);
    }
}
