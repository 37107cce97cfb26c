using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Platform.Ads;
using Marrowgate.Player;
using Marrowgate.Tests.Pickups;
using Marrowgate.Tests.Platform;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Powerups;

/// <summary>Reward pads in a level: the first of a kind free, the next for a watched ad, the power-up kept across a restart until its time is up.</summary>
[Collection("Game")]
public sealed class PowerupPadTests
{
    // Near the real time, so the boot (before the test clock is installed) sees the same running timers.
    static readonly DateTime Start = DateTime.UtcNow;

    static ScriptableTimedPowerup BladesPowerup => ItemCatalog.Current.Powerups.First(p => p.ID == "powerup_orbiting_blades");

    static PowerupPickup PadAt(PickupLevel run, Vector3 at, ScriptableTimedPowerup powerup)
    {
        PowerupPickup pad = null!;
        run.Game.Do(() =>
        {
            pad = GameObject.Instantiate(TimedPowerupManager.Instance!.WorldSpacePowerupDisplayPrefab, at, Quaternion.Identity).GetComponent<PowerupPickup>()!;
            pad.Initialize(powerup);
        });
        run.Game.Step();
        return pad;
    }

    static void Place(PickupLevel run, Vector3 at) => run.Game.Do(() =>
    {
        var player = PlayerController.Instance!;
        if (player.PlayerMovementController?.rb is { } body) body.Position = at;
        player.Transform.Position = at;
    });

    static int LiveBlades() => GameObject.FindObjectsOfType<OrbitingPowerupController>().Count(b => !b.IsGone);

    [Fact]
    public void AFreePadThenAnAdPadGrantTheBladesWhichOutliveARestartAndEndOnTime()
    {
        var prefs = new MemoryPrefsStore();
        var clock = new FakeWallClock(Start);
        using (var run = new PickupLevel(realSurvivor: true, prefs: prefs))
        {
            run.Game.Do(() => WallClock.Current = clock);
            var origin = run.Game.Get(() => PlayerController.Instance!.Transform.Position);
            var free = PadAt(run, origin + new Vector3(0f, 0f, 4f), BladesPowerup);
            Assert.True(run.Game.Get(() => free.isFree));
            Place(run, origin + new Vector3(0f, 0f, 4f));
            Assert.True(run.Game.StepUntil(() => !free.IsAlive, 60));
            Assert.Equal(PowerupBladeCount, run.Game.Get(LiveBlades));
            Assert.Equal(900, run.Game.Get(() => TimedPowerupManager.RunningTimer(BladesPowerup)!.GetCurrentSpanSeconds()), 0);
            Assert.Equal(1, prefs.GetInt(PowerupPickup.TimesCollectedKeyPrefix + "powerup_orbiting_blades", 0));

            // The second pad of the kind asks for an ad; the watched ad adds the duration and no second set of blades.
            Place(run, origin);
            run.Game.Step(30);
            var paid = PadAt(run, origin + new Vector3(0f, 0f, 4f), BladesPowerup);
            Assert.False(run.Game.Get(() => paid.isFree));
            Place(run, origin + new Vector3(0f, 0f, 4f));
            Assert.True(run.Game.StepUntil(() => run.Game.Get(() => ((HouseAdService)HostState<TallowkitAdState>.Current.Service).Showing) is not null, 240));
            run.Game.Step((int)(HouseAdScreen.CountdownSeconds * 60f) + 6);
            run.Game.Do(() => ((HouseAdService)HostState<TallowkitAdState>.Current.Service).Showing!.OnCloseButtonPressed());
            Assert.True(run.Game.StepUntil(() => !paid.IsAlive, 60));
            Assert.Equal(PowerupBladeCount, run.Game.Get(LiveBlades));
            Assert.Equal(1800, run.Game.Get(() => TimedPowerupManager.RunningTimer(BladesPowerup)!.GetCurrentSpanSeconds()), 0);

            // The next scene of the level: the new survivor comes with one set of blades.
            var before = run.Game.Get(() => PlayerController.Instance!);
            run.Game.Do(() => _ = SceneLoadManager.TryActivateNextSubLevel());
            Assert.True(run.Game.StepUntil(() => PlayerController.Instance is { } next && next != before, 600));
            run.Game.Step(5);
            Assert.Equal(PowerupBladeCount, run.Game.Get(LiveBlades));
            Assert.Equal(1800, run.Game.Get(() => TimedPowerupManager.RunningTimer(BladesPowerup)!.GetCurrentSpanSeconds()), 0);
        }

        // A new process ten minutes later: the blades come back with the survivor, twenty minutes left.
        clock.UtcNow = Start.AddSeconds(600);
        using (var run = new PickupLevel(realSurvivor: true, prefs: prefs))
        {
            run.Game.Do(() => WallClock.Current = clock);
            run.Game.Step(5);
            Assert.Equal(PowerupBladeCount, run.Game.Get(LiveBlades));
            // A pause held over the boot gives back its time in whole seconds.
            Assert.InRange(run.Game.Get(() => TimedPowerupManager.RunningTimer(BladesPowerup)!.GetCurrentSpanSeconds()), 1190, 1205);
            clock.UtcNow = Start.AddSeconds(1900);
            run.Game.Step(60);
            Assert.Equal(0, run.Game.Get(LiveBlades));
            Assert.Empty(run.Game.Get(() => GameObject.FindObjectsOfType<OrbitingPowerupController>()));
            Assert.Null(run.Game.Get(() => TimedPowerupManager.RunningTimer(BladesPowerup)));
            Assert.Empty(run.Game.Errors);
        }
    }

    const int PowerupBladeCount = PowerupTemplates.BladeCount;
}
