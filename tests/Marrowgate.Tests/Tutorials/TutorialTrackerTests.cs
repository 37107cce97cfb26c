/*
 * Checks which tutorial steps the two level trackers report, by causing kills, chest openings and
 * exits directly instead of playing. Boot picks the level through a saved preference and swaps in
 * the in-memory tracker before the game starts; Steps then turns its records into short strings
 * such as "started 0". Each test compares the whole list after an action, so an extra or repeated
 * report fails as surely as a missing one.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Tutorials;

/// <summary>The tutorial levels as they ship, booted on a fresh save; the trackers report into an in-memory analytics record.</summary>
[Collection("Game")]
public sealed class TutorialTrackerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's save
    /// or records.
    /// </summary>
    readonly GameTestHost game = new(boot: false);
    readonly MemoryAnalyticsTracker tracker = new();

    /// <summary>
    /// The preference and the tracker have to be set before the game boots: the level is chosen
    /// from the first, and the first step is reported to the second. The extra frame at the end
    /// lets the level's own tracker run.
    /// </summary>
    void Boot(int tutorialLevel)
    {
        game.Prefs.SetInt("Tutorial_LevelOnCurrent", tutorialLevel);
        game.Do(() =>
        {
            SceneLoadManager.LaunchSewer = false;
            global::Analytics.Tracker = tracker;
        });
        game.Boot();
        Assert.True(game.StepUntilLevelShown());
        game.Step();
    }

    List<string> Steps() => game.Get(() => tracker.Records
        .Where(r => r.Name.StartsWith("tutorial_step_", StringComparison.Ordinal))
        .Select(r => $"{r.Name["tutorial_step_".Length..]} {r["step"]}").ToList());

    /// <summary>
    /// Negative amounts hurt, and this one is far larger than the health of a zombie, so a single
    /// call kills.
    /// </summary>
    void Kill(HealthController? health) => game.Do(() => health!.HurtThis(-1e9, health.Transform.Position, Vector3.Zero, HealthController.DamageType.Base, false));

    [Fact]
    public void LevelOneReportsTheFirstKillThenTheWayOut()
    {
        Boot(0);
        Assert.Equal("Tutorial_1", game.ActiveScene!.Name);
        var level = game.Get(() => GameObject.FindObjectOfType<LevelOneTutorialTracker>()!);
        Assert.Equal(["started 0"], Steps());

        Kill(game.Get(() => level.zombieHealth));
        game.Step();
        Assert.Equal(["started 0", "completed 0", "started 1"], Steps());

        game.Do(() => level.hole!.CloseThis());
        // Closing the hole a second time must not report the step again.
        game.Do(() => level.hole!.CloseThis());
        Assert.Equal(["started 0", "completed 0", "started 1", "completed 1"], Steps());
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Runs with the zombies killed in either order. One kill leaves step 2 open; the second
    /// completes it and starts step 3, the chest.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelTwoNeedsBothKillsBeforeTheChestAndEachStepStartsOnce(bool secondZombieFirst)
    {
        Boot(1);
        Assert.Equal("Tutorial_2A", game.ActiveScene!.Name);
        var level = game.Get(() => GameObject.FindObjectOfType<LevelTwoTutorialTracker>()!);
        var (first, second) = game.Get(() => secondZombieFirst ? (level.zombieHealthOther, level.zombieHealth) : (level.zombieHealth, level.zombieHealthOther));
        // If both fields pointed at the same zombie, the test would not show that two kills are
        // needed.
        Assert.NotSame(first, second);

        Kill(first);
        game.Step();
        Assert.Equal(["started 2"], Steps());
        Kill(second);
        game.Step();
        Assert.Equal(["started 2", "completed 2", "started 3"], Steps());

        game.Do(() => level.chest!.OpenNow());
        game.Step();
        Assert.Equal(["started 2", "completed 2", "started 3", "completed 3", "started 4"], Steps());
        game.Do(() => level.hole!.CloseThis());
        game.Do(() => level.hole!.CloseThis());
        Assert.Equal(["started 2", "completed 2", "started 3", "completed 3", "started 4", "completed 4"], Steps());
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The chest counts when it opens during step 3. Opened during step 2 it reports nothing, and
    /// the later kills start step 3 with no chest left to complete it, so closing the hole does not
    /// report step 4 either.
    /// </summary>
    [Fact]
    public void LevelTwosChestOpenedBeforeTheKillsReportsNothingAndItsStepNeverCompletes()
    {
        Boot(1);
        var level = game.Get(() => GameObject.FindObjectOfType<LevelTwoTutorialTracker>()!);
        game.Do(() => level.chest!.OpenNow());
        game.Step();
        Assert.Equal(["started 2"], Steps());

        Kill(game.Get(() => level.zombieHealth));
        Kill(game.Get(() => level.zombieHealthOther));
        // A full 60 frames give a late report the chance to appear before the list is checked.
        game.Step(60);
        game.Do(() => level.hole!.CloseThis());
        Assert.Equal(["started 2", "completed 2", "started 3"], Steps());
    }

    public void Dispose() => game.Dispose();
}
