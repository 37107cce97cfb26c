/*
 * Plays the real boot sequence with a scripted player and checks the analytics written to disk.
 * The test points analytics at a temporary folder before booting, then has Clear take each of the
 * two scenes from first zombie to exit. Clear runs the same Play loop with changing goals: the
 * nearest live enemy, the chest where there is one, then the exit. The steps are read back from
 * the file after the tracker is disposed and the host is gone.
 */
using System.Numerics;
using System.Text.Json;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;
using Xunit.Abstractions;
using static Marrowgate.Tests.Playthrough.PilotGoals;

namespace Marrowgate.Tests.Tutorials;

/// <summary>
/// A first launch played through the tutorial's two levels with the joystick only: the zombies fall to the
/// starting pistol, the second level's chest is opened by standing in it, and each exit is walked into. The
/// analytics file in the save folder then holds the tutorial's steps in order.
/// </summary>
[Collection("Game")]
public sealed class TutorialPlaythroughTests(ITestOutputHelper output)
{
    [Fact]
    public void TheTutorialsTwoLevelsReportTheirStepsInOrderInTheAnalyticsFile()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-tutorial").FullName;
        try
        {
            using (var game = new GameTestHost(boot: false, placeSurvivor: true))
            {
                JsonLinesAnalyticsTracker? file = null;
                // The host is created unbooted so that both settings are in place before Boot,
                // which may already lead to the first step being reported.
                game.Do(() =>
                {
                    SceneLoadManager.LaunchSewer = false;
                    file = global::Analytics.UseSaveFolder(folder);
                });
                game.Boot();
                Assert.True(game.StepUntilLevelShown());
                var pilot = new Autopilot(game);

                Clear(game, pilot, "Tutorial_1", chest: false);
                var win = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!);
                Assert.True(game.StepUntil(() => win.GameObject.ActiveInHierarchy, 300), "The win panel did not open.");
                game.Step(60 * 4);
                pilot.ClickButton(game.Get(() => win.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "CONTINUE")));
                // Clear asserts the scene name and starts steering at once, so the wait covers
                // both the scene change and the end of the load screen.
                Assert.True(game.StepUntil(() => game.ActiveScene?.Name == "Tutorial_2A" && LoadScreenControl.Instance is null, 900), "The second tutorial level did not follow.");

                Clear(game, pilot, "Tutorial_2A", chest: true);
                Assert.True(game.StepUntil(() => game.ActiveScene?.Name == "Tutorial_2B", 600), "The second level's next part did not follow.");
                Assert.Empty(game.Errors);
                // Closes the tracker before its file is read below and before the folder is
                // deleted.
                game.Do(() => file!.Dispose());
            }
            // Each line is one JSON object, and other events are dropped. The prefix
            // "tutorial_step_" is 14 characters long, so "tutorial_step_started" with step 0
            // becomes "started 0".
            var steps = File.ReadAllLines(Path.Combine(folder, JsonLinesAnalyticsTracker.DefaultFileName))
                .Select(line => JsonDocument.Parse(line).RootElement)
                .Where(r => r.GetProperty("event").GetString()!.StartsWith("tutorial_step_", StringComparison.Ordinal))
                .Select(r => $"{r.GetProperty("event").GetString()![14..]} {r.GetProperty("step").GetInt32()}").ToList();
            output.WriteLine(string.Join(", ", steps));
            // Steps 0 to 4 give ten entries, from "started 0" to "completed 4". The comparison is
            // ordered, so a repeated, missing or swapped step fails.
            Assert.Equal(Enumerable.Range(0, 5).SelectMany(i => new[] { $"started {i}", $"completed {i}" }), steps);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>Kills every zombie, opens the chest when asked, and walks into the exit.</summary>
    void Clear(GameTestHost game, Autopilot pilot, string level, bool chest)
    {
        Assert.Equal(level, game.ActiveScene!.Name);
        var levels = Path.Combine(game.Setup.ContentFolder, "levels");
        // Both levels share one pilot, so it needs the layout of the current level before it
        // steers.
        pilot.Layout = LevelScene.LayoutFor(level, levels, LevelObjects.For(level, levels));
        // The goal is a delegate, so the target moves on as zombies fall. The cast to a nullable
        // vector makes FirstOrDefault yield null, not the origin, when none is left.
        Assert.True(Play(game, pilot, () => LiveEnemies().OrderBy(z => Vector3.Distance(z.Transform.Position, SurvivorAt() ?? Vector3.Zero))
                .Select(z => (Vector3?)z.Transform.Position).FirstOrDefault(), () => !LiveEnemies().Any(), 60 * 120),
            $"Zombies still stand in {level} after {pilot.Frames} frames.");
        if (chest)
        {
            var box = game.Get(() => GameObject.FindObjectOfType<OpenableChest>()!);
            var at = game.Get(() => box.Transform.Position);
            Assert.True(Play(game, pilot, () => at, () => !box.IsLive() || !box.CanBeActivated, 60 * 30), $"The chest of {level} did not open.");
        }
        var exit = game.Get(() => ExitHole.Instance!.Transform.Position);
        // The pattern also holds when the instance is null, so an exit that goes away with its
        // scene counts as reached. Its position was read beforehand for the same reason.
        Assert.True(Play(game, pilot, () => exit, () => ExitHole.Instance is not { IsCompleted: false }, 60 * 40),
            $"The survivor did not walk into the exit of {level} (open {game.Get(() => ExitHole.Instance?.IsOpen)}).");
        pilot.Lift();
        output.WriteLine($"{level} left after {pilot.Frames} frames.");
    }
}
