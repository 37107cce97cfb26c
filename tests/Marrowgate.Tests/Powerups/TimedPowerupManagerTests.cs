/*
 * Exercises the timed power-up manager in a real level: where and when its pads appear, how
 * running timers pause and end, and what happens to the effects they carry. Most timer tests first
 * install a fake wall clock and then start a power-up, so moving the clock passes minutes without
 * playing frames. The clock only changes what a timer reads; effects go when the game is stepped
 * or a timer is checked by hand.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Pickups;
using Marrowgate.Tests.Platform;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Powerups;

/// <summary>The power-up manager in a level: the pad after a lost level and where it stands, the start grace, pauses, single removal, the looter's choice.</summary>
[Collection("Game")]
public sealed class TimedPowerupManagerTests
{
    static ScriptableTimedPowerup Powerup(string id) => ItemCatalog.Current.Powerups.First(p => p.ID == id);

    /// <summary>
    /// The lost result is stored before the boot, and play is false so that the test makes the
    /// first tap itself. No pad may stand before that tap.
    /// </summary>
    [Fact]
    public void ALostLevelPutsAFailurePadInFrontOnFlatGroundAtTheFirstInGameAndTheStartHoldsOffRandomPads()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("LastLevelResult", 0);
        using var run = new PickupLevel(play: false, realSurvivor: true, prefs: prefs);
        run.Game.Step(10);
        Assert.Empty(run.Game.Get(() => GameObject.FindObjectsOfType<PowerupPickup>()));
        run.Game.Tap(new Vector2(270f, 480f));
        run.Game.Step();
        var pads = run.Game.Get(() => GameObject.FindObjectsOfType<PowerupPickup>());
        var pad = Assert.Single(pads);
        Assert.Equal("powerup_instant_loot", run.Game.Get(() => pad.powerup!.ID));
        var (player, at) = run.Game.Get(() => (PlayerController.Instance!.Transform.Position, pad.Transform.Position));
        // Height is left out, so the distance is measured along the ground only.
        var flat = new Vector2(at.X - player.X, at.Z - player.Z);
        Assert.True(at.Z >= player.Z);
        Assert.InRange(flat.Length(), 4.9f, 9.6f);
        Assert.True(run.Game.Get(() => TimedPowerupManager.SamplePosition(at, TimedPowerupManager.PadSpotRadius, out _)));

        var manager = run.Game.Get(() => TimedPowerupManager.Instance!);
        // A countdown of 3 is below the start grace, so the trigger has to raise it.
        run.Game.Do(() =>
        {
            manager.currentTimer = 3f;
            manager.OnTrigger();
        });
        Assert.True(run.Game.Get(() => manager.currentTimer) >= TimedPowerupManager.LevelStartGrace);
    }

    /// <summary>The blades started on a wall clock the test moves, with a reading of their time left.</summary>
    static (FakeWallClock Clock, ScriptableTimedPowerup Blades, Func<double> Left) BladesOnATestClock(PickupLevel run)
    {
        // The clock is installed before the power-up starts, so the timer's start and its later
        // readings come from the same clock. The returned reading looks the timer up on each call
        // and works only while it runs.
        var clock = new FakeWallClock(DateTime.UtcNow);
        run.Game.Do(() => WallClock.Current = clock);
        var blades = Powerup("powerup_orbiting_blades");
        run.Game.Do(() => TimedPowerupManager.Instance!.ActivateOrRefreshPowerup(blades));
        return (clock, blades, () => run.Game.Get(() => TimedPowerupManager.RunningTimer(blades)!.GetCurrentSpanSeconds()));
    }

    /// <summary>
    /// Of the 250 seconds that pass, the first 200 fall under at least one holder, so only the last
    /// 50 count.
    /// </summary>
    [Fact]
    public void PauseHoldersStopTheTimersUntilTheLastIsRemoved()
    {
        using var run = new PickupLevel(realSurvivor: true);
        var (clock, blades, Left) = BladesOnATestClock(run);
        var level = run.Game.Get(() => GameManager.Instance!);
        object first = new(), second = new();
        run.Game.Do(() => { level.AddPause(first); level.AddPause(second); });
        clock.Advance(100);
        run.Game.Do(() => level.RemovePause(first));
        clock.Advance(100);
        Assert.Equal(blades.DurationInSeconds, Left(), 0);
        run.Game.Do(() => level.RemovePause(second));
        clock.Advance(50);
        Assert.Equal(blades.DurationInSeconds - 50, Left(), 0);
    }

    [Fact]
    public void LosingFocusStopsTheTimersAndRegainingItResumesThemOnlyOnAnUnpausedLevel()
    {
        using var run = new PickupLevel(realSurvivor: true);
        var (clock, blades, Left) = BladesOnATestClock(run);
        var level = run.Game.Get(() => GameManager.Instance!);

        run.Game.Host.SetFocus(false);
        clock.Advance(100);
        Assert.Equal(blades.DurationInSeconds, Left(), 0);

        // Back in focus under a pause holder (a screen over the level): still stopped until the holder goes.
        object holder = new();
        // The holder is added while focus is still lost, so regaining focus meets a level that is
        // already paused.
        run.Game.Do(() => level.AddPause(holder));
        run.Game.Host.SetFocus(true);
        clock.Advance(100);
        Assert.Equal(blades.DurationInSeconds, Left(), 0);
        run.Game.Do(() => level.RemovePause(holder));
        clock.Advance(30);
        Assert.Equal(blades.DurationInSeconds - 30, Left(), 0);

        run.Game.Host.SetFocus(false);
        clock.Advance(100);
        run.Game.Host.SetFocus(true);
        clock.Advance(20);
        // Only the 30 seconds before this loss of focus and the 20 after it count; the 100 in
        // between do not, which makes 50.
        Assert.Equal(blades.DurationInSeconds - 50, Left(), 0);
    }

    /// <summary>
    /// Counts the living effects of both kinds after each change, so a second start that doubled
    /// the blades, or an ending that took both kinds, would show.
    /// </summary>
    [Fact]
    public void StartingASecondPowerupWhileOneRunsAddsOnlyTheSecondsEffectsAndEachEndsWithItsTimer()
    {
        using var run = new PickupLevel(realSurvivor: true);
        var clock = new FakeWallClock(DateTime.UtcNow);
        run.Game.Do(() => WallClock.Current = clock);
        var blades = Powerup("powerup_orbiting_blades");
        var instant = Powerup("powerup_instant_loot");
        (int Blades, int Instant) Effects() => run.Game.Get(() =>
            (GameObject.FindObjectsOfType<OrbitingPowerupController>().Count(e => e.IsAlive), GameObject.FindObjectsOfType<InstantLootCollider>().Count(e => e.IsAlive)));

        run.Game.Do(() => TimedPowerupManager.Instance!.ActivateOrRefreshPowerup(blades));
        run.Game.Step();
        var bladesOnly = Effects();
        Assert.True(bladesOnly.Blades > 0);
        Assert.Equal(0, bladesOnly.Instant);

        run.Game.Do(() => TimedPowerupManager.Instance!.ActivateOrRefreshPowerup(instant));
        run.Game.Step();
        Assert.Equal((bladesOnly.Blades, 1), Effects());

        // The shorter one ends first and takes only its own effect with it.
        clock.Advance(instant.DurationInSeconds + 1);
        Assert.True(run.Game.StepUntil(() => Effects().Instant == 0, 120));
        Assert.Equal(bladesOnly.Blades, Effects().Blades);
        // The clock now stands at (instant + 1) + (blades - instant) = blades + 1 seconds, one
        // past the end of the blades. This relies on the instant loot being the shorter.
        clock.Advance(blades.DurationInSeconds - instant.DurationInSeconds);
        Assert.True(run.Game.StepUntil(() => Effects() == (0, 0), 120));
    }

    /// <summary>
    /// An effect that does nothing but count how often it is removed.
    /// </summary>
    sealed class CountingPowerup : TimedPowerupBase
    {
        public int Removed;
        protected override void RemoveThis() => Removed++;
    }

    [Fact]
    public void ATimerEndingAndTheSurvivorDyingInOneFrameRemoveTheEffectOnce()
    {
        using var run = new PickupLevel(realSurvivor: true);
        var clock = new FakeWallClock(DateTime.UtcNow);
        run.Game.Do(() => WallClock.Current = clock);
        var blades = Powerup("powerup_orbiting_blades");
        CountingPowerup effect = null!;
        // The effect is tied to the blades' own timer and to the survivor, so either one's end can
        // remove it.
        run.Game.Do(() =>
        {
            TimedPowerupManager.Instance!.ActivateOrRefreshPowerup(blades);
            effect = new GameObject("Counting").AddComponent<CountingPowerup>();
            effect.Initialize(PlayerController.Instance!, TimedPowerupManager.RunningTimer(blades)!);
        });
        clock.Advance(blades.DurationInSeconds + 1);
        // Both endings happen inside one action, with no frame between them. The timer is checked
        // by hand because no step follows the clock's move, and the damage is far beyond any
        // health the survivor could have.
        run.Game.Do(() =>
        {
            TimerManager.Instance!.AllActiveTimers.First(t => t.PlayerPrefsTimeTag == blades.ID).CheckCurrentStatus();
            var health = PlayerController.Instance!.PlayerHealthController!;
            health.HurtThis(-1e9, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        });
        Assert.Equal(1, run.Game.Get(() => effect.Removed));
    }

    [Fact]
    public void TheLooterBotFliesToThePickupFarthestFromTheSurvivor()
    {
        using var run = new PickupLevel(realSurvivor: true);
        var player = run.Game.Get(() => PlayerController.Instance!);
        var origin = run.Game.Get(() => player.Transform.Position);
        LooterBotController bot = null!;
        GroundCollectable far = null!;
        // The pickups lie about 2 and 6 units from the survivor, on opposite sides, so the one at
        // -6 is the farthest. The bot is built by hand, so its player has to be set here.
        run.Game.Do(() =>
        {
            // The bot starts beside the near pickup, so the nearest to itself is not the one it should take.
            bot = new GameObject("Bot").AddComponent<LooterBotController>();
            bot.Transform.Position = origin + new Vector3(2f, 3f, 0f);
            bot.player = player;
            GroundCollectable.SpawnLoot(PickupLevel.Loot, origin + new Vector3(2f, 0.3f, 0f));
            far = GroundCollectable.SpawnLoot(PickupLevel.Loot, origin + new Vector3(-6f, 0.3f, 0f));
        });
        run.Game.Step(2);
        Assert.Same(far, run.Game.Get(() => bot.currentTarget));
        Assert.True(run.Game.Get(() => bot.goingToTarget));
    }

    /// <summary>
    /// Opening and closing the exit in one action must leave the running effect in place; only its
    /// own removal ends it, and the chests' link then reports it as stopped.
    /// </summary>
    [Fact]
    public void AnExitClosingAgainKeepsThePaidEffectsAndInstantLootOpensChestsWhileItLives()
    {
        using var run = new PickupLevel(realSurvivor: true);
        var instant = Powerup("powerup_instant_loot");
        run.Game.Do(() => TimedPowerupManager.Instance!.ActivateOrRefreshPowerup(instant));
        Assert.True(run.Game.Get(() => InstantLootCollider.Instance is not null && ChestLinks.Current.InstantLootRunning()));
        var exit = run.Game.Get(() => ExitHole.Instance!);
        run.Game.Do(() =>
        {
            exit.OpenThis();
            exit.CloseThis();
        });
        run.Game.Step();
        Assert.NotNull(run.Game.Get(() => InstantLootCollider.Instance));

        run.Game.Do(() => InstantLootCollider.Instance!.DoRemove());
        run.Game.Step();
        Assert.False(run.Game.Get(() => ChestLinks.Current.InstantLootRunning()));
    }

    /// <summary>
    /// Runs the countdown out twice, once with the exit open and once with it shut, and tells the
    /// cases apart by the pads and by the value the countdown restarts from.
    /// </summary>
    [Fact]
    public void ARandomPadComesWhenTheCountdownRunsOutWhileTheExitIsShutAndNotWhenItIsOpen()
    {
        using var run = new PickupLevel(realSurvivor: true);
        var manager = run.Game.Get(() => TimedPowerupManager.Instance!);
        int Pads() => run.Game.Get(() => GameObject.FindObjectsOfType<PowerupPickup>().Count);
        run.Game.Do(() =>
        {
            // A starting level of 0 keeps the level number from holding back random pads.
            manager.startingLevelForRandomDrops = 0;
            ExitHole.Instance!.OpenThis();
            manager.currentTimer = 0.05f;
        });
        // A countdown of 0.05 seconds lasts about 3 frames, so 10 are enough for it to run out.
        run.Game.Step(10);
        Assert.Equal(0, Pads());
        // With the exit open the countdown goes back to the start grace without a pad. The half
        // second of tolerance covers the frames played since.
        Assert.Equal(TimedPowerupManager.LevelStartGrace, run.Game.Get(() => manager.currentTimer), 0.5f);

        run.Game.Do(() =>
        {
            ExitHole.Instance!.CloseThis();
            manager.currentTimer = 0.05f;
        });
        Assert.True(run.Game.StepUntil(() => Pads() == 1, 30));
        // After a real drop the countdown restarts from the longer-term interval between drops
        // instead of the grace.
        Assert.Equal(manager.durationBetweenRandomDrops, run.Game.Get(() => manager.currentTimer), 0.5f);
    }
}
