/*
 * Plays one mission from the hub to its exit and back, pressing buttons through the Autopilot and
 * not by calling their handlers. The stages depend on each other: the tab opens the board, the
 * free button loads the scene, a tap begins play, and the win panel's button returns to the hub.
 * Each wait has a step limit, and most carry a message, so a failure names the stage that stalled.
 * The last block then reads position, board and cooldown in the reloaded hub.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hub;
using Marrowgate.Tests.Playthrough;
using Marrowgate.Tests.UI;
using Marrowgate.UI;
using Xunit.Abstractions;

namespace Marrowgate.Tests.HubBoards;

/// <summary>
/// The free mission as a player takes it: the missions tab, the board's free start, the find mission walked and
/// fought through with the joystick, the win's continue, and the way back to the board.
/// </summary>
[Collection("Game")]
public sealed class MissionReturnPlaythroughTests(ITestOutputHelper output)
{
    const string Mission = "Mission_Pumphouse";

    [Fact]
    public void TheFreeMissionPlayedThroughComesBackToTheMissionsReturnPlaceWithTheBoardOpenAndCoolingDown()
    {
        using var hub = new HubGame();
        var game = hub.Game;
        var pilot = new Autopilot(game);
        game.Do(FindMissionPlay.ArmForMissions);

        // Tabs are told apart by screenName, which holds the type name of the canvas they open;
        // Single fails on none or several.
        var tab = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.GameObject
            .GetComponentsInChildren<SewerTabController>(true).Single(t => t.screenName == nameof(MissionManCanvas)));
        pilot.ClickButton(game.Get(() => tab.GetComponent<Button>()!));
        // Gives the click time to take effect before the board is inspected.
        game.Step(2);
        var board = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<MissionManCanvas>()!);
        Assert.True(game.Get(() => board.GameObject.ActiveInHierarchy), "The missions tab did not open the board.");
        var entry = game.Get(() => board.GameObject.GetComponentsInChildren<SelectableMission>(true).Single(m => m.id == Mission));
        pilot.ClickButton(game.Get(() => entry.freeParent!.GetComponent<Button>()!));

        // The exit is awaited along with the manager, since the play that follows leads to it.
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name == Mission && GameManager.Instance is not null && ExitHole.Instance is not null, 900), "The mission did not load.");
        Assert.True(game.StepUntilLevelShown());
        // Loading the level does not begin play; the state reaches InGame only after this tap.
        game.Tap(new Vector2(270f, 480f));
        Assert.True(game.StepUntil(() => GameManager.Instance?.CurrentGameState == GameState.InGame, 120), "The mission did not start.");
        // The layout is learned before the walk to the exit, with the same pilot and once play has
        // begun.
        FindMissionPlay.LearnLayout(game, pilot, Mission);
        FindMissionPlay.PlayToTheExit(game, pilot, "GF", output.WriteLine);

        var win = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!);
        Assert.True(game.StepUntil(() => win.GameObject.ActiveInHierarchy, 300), "The win panel did not open.");
        // All is true for an empty tile list, so LootSold must hold as well before the button is
        // pressed.
        Assert.True(game.StepUntil(() => WinScreenWatch.LootSold(win) && win.ShownTiles.All(t => t.Activated), 60 * 10), "The win screen's loot did not sell.");
        // The button is found by its object name, and First throws if the panel has none called
        // that.
        pilot.ClickButton(game.Get(() => win.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "CONTINUE")));
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name == SceneLoadManager.HubSceneName && SewerBuilderWorldManager.Instance is not null, 900),
            "The win panel's button did not lead back to the hub.");
        Assert.True(game.StepUntilLevelShown());

        game.Do(() =>
        {
            var manhole = GameObject.FindObjectsOfType<LevelStartArea>().Single(m => m.isHardMode == GameWorldManager.CurrentHardMode);
            var at = PlayerController.Instance!.Transform.Position;
            Assert.InRange(Vector3.Distance(at, manhole.playerSpawnPositionForMission!.Position), 0f, 0.1f);
            var back = UICanvasManager.Instance!.GetCanvasOfType<MissionManCanvas>()!;
            Assert.True(back.GameObject.ActiveInHierarchy, "The board was not open on the way back.");
            var mission = back.GameObject.GetComponentsInChildren<SelectableMission>(true).Single(m => m.id == Mission);
            // A cooling entry swaps its two roots, the off one shown and the base one hidden, so
            // both sides are checked.
            Assert.True(mission.IsCoolingDown && mission.offParent!.ActiveSelf && !mission.baseParent!.ActiveSelf);
            // The play is counted once for the whole trip, with nothing added by the win or the
            // return.
            Assert.Equal(1, mission.GetNumberPlays());
        });
        Assert.Empty(game.Errors);
    }
}
