/*
 * Plays the last sewers level from a prepared save and follows its boss from the introduction to
 * the summary screen. The first test goes through the phases in order: the survivor is held while
 * the camera shows the boss, a tap starts the hunt, the boss's death opens the exit, and an
 * Autopilot walks there. The second boots the same save twice to check that the first-boss
 * checkpoint is sent once. Both depend on ZombieController.FirstBossKey, which stays in the prefs
 * store.
 */
using System.Numerics;
using Marrowgate.Engine.Cameras;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Bosses;

/// <summary>The sewers' last level played on the real game: its boss holds the survivor for its shot, and its death opens the way to the summary.</summary>
[Collection("Game")]
public sealed class BossLevelTests
{
    /// <summary>
    /// The indexes count from zero: 4 and 2 lead to the scene Sewers_5C.
    /// </summary>
    static MemoryPrefsStore AtSewersDen() => LevelGame.At("Sewers", 4, 2);

    [Fact]
    public void TheAxeHeadIsIntroducedHuntsOnceTheLevelStartsAndItsDeathOpensTheExitToTheBossSummary()
    {
        var prefs = AtSewersDen();
        using (var game = LevelGame.Boot(prefs))
        {
            Assert.Equal("Sewers_5C", game.ActiveScene!.Name);
            var boss = game.Get(() => GameObject.FindObjectsOfType<ZombieController>().Single(z => z.IsBoss));
            Assert.IsType<AxeHeadController>(game.Get(() => boss.ZombieCombatController));
            Assert.True(game.StepUntil(() => boss.IsIntroducing, 30));
            Assert.True(game.Get(() => GameManager.Instance!.IsBoss));
            Assert.Equal("THE AXE-HEAD", game.Get(() => InGameUICanvasController.Current!.bossName!.Text));
            Assert.True(game.Get(() => InGameUICanvasController.Current!.AttachedToBoss));
            Assert.False(game.Get(() => PlayerController.Instance!.PlayerMovementController!.CanMove));

            // The shot of the boss follows the hold, and a touch during it does not start the level.
            Assert.True(game.StepUntil(() => CameraControl.Instance!.Brain!.ActiveCamera == boss.showBossCamera!.GetComponent<VirtualCamera>(), 60));
            game.Tap(LevelGame.MiddleOfTheWindow);
            Assert.Equal(GameState.PreGame, game.Get(() => GameManager.Instance!.CurrentGameState));
            Assert.Equal(EnemyState.Idle, game.Get(() => boss.ZombieStateManager!.State));
            Assert.True(game.StepUntil(() => !boss.IsIntroducing, 150));
            Assert.True(game.Get(() => PlayerController.Instance!.PlayerMovementController!.CanMove));

            // The same tap that was ignored during the introduction now starts the level and sets
            // the boss chasing.
            game.Tap(LevelGame.MiddleOfTheWindow);
            Assert.Equal(GameState.InGame, game.Get(() => GameManager.Instance!.CurrentGameState));
            Assert.Equal(EnemyState.Chasing, game.Get(() => boss.ZombieStateManager!.State));
            Assert.False(game.Get(() => ExitHole.Instance!.CanOpenManually));

            game.Do(() =>
            {
                // The other zombies die first, to show that clearing them is not enough to open
                // the exit. Negative infinity as the health change kills whatever health a zombie
                // has.
                foreach (var zombie in GameObject.FindObjectsOfType<ZombieController>().Where(z => !z.IsBoss))
                    zombie.HealthController!.HurtThis(double.NegativeInfinity, zombie.Transform.Position, Vector3.Zero, HealthController.DamageType.Base, false);
            });
            game.Step(5);
            Assert.False(game.Get(() => ExitHole.Instance!.IsOpen), "The exit opened while the boss lived.");
            // Still 0 here; the key is stored only once the boss is dead or the level is left.
            Assert.Equal(0, game.Get(() => Prefs.GetInt(ZombieController.FirstBossKey)));
            game.Do(() => boss.HealthController!.HurtThis(double.NegativeInfinity, boss.Transform.Position, Vector3.Zero, HealthController.DamageType.Base, false));
            Assert.True(game.StepUntil(() => ExitHole.Instance!.IsOpen, 120), "The boss's death did not open the exit.");
            Assert.True(game.StepUntil(() => !boss.IsAlive, 600));
            game.Step(2);
            Assert.Empty(game.Errors);
            Assert.Equal(1, game.Get(() => Prefs.GetInt(ZombieController.FirstBossKey)));

            var pilot = new Autopilot(game);
            var exit = game.Get(() => ExitHole.Instance!.Transform.Position);
            // Allows 1200 steps for the walk and ends as soon as the summary canvas exists.
            Assert.True(pilot.Drive(() => exit, () => GameObject.FindObjectOfType<BossDefeatedCanvas>() is not null, 60 * 20), "No boss summary after the exit.");
            pilot.Lift();
            Assert.Empty(game.Errors);
        }
    }

    [Fact]
    public void FirstBossIsSentOncePerInstallationAlsoWhenTheLevelIsLeftWithTheBossAlive()
    {
        var prefs = AtSewersDen();
        var sent = 0;
        // Both runs share one prefs store, which makes them two sessions of the same installation.
        for (var run = 0; run < 2; run++)
        {
            using var game = LevelGame.Boot(prefs, placeSurvivor: false);
            var tracker = new MemoryAnalyticsTracker();
            game.Do(() => global::Analytics.Tracker = tracker);
            game.Step(10);
            // Run 0 expects 0, as a living boss has not been recorded yet, and run 1 expects the 1
            // left behind by run 0.
            Assert.Equal(run, prefs.GetInt(ZombieController.FirstBossKey));
            // Leaves the level with the boss still alive, which must store the key as its death
            // does.
            game.Do(() => game.Host.Scenes.LoadNow("Sewers_1"));
            game.Step(3);
            Assert.Equal(1, prefs.GetInt(ZombieController.FirstBossKey));
            // Each run has its own tracker, so the counts are added up: one from the first run and
            // none from the second.
            sent += tracker.Named("checkpoint").Count(r => Equals(r["id"], ZombieController.FirstBossKey));
        }
        Assert.Equal(1, sent);
    }
}
