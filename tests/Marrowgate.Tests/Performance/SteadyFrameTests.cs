using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Performance;

/// <summary>What a steady level frame costs the main thread, counted rather than timed.</summary>
[Collection("Game")]
public sealed class SteadyFrameTests
{
    /// <summary>
    /// The first level as a long hall: thirty zombies at the far end, the survivor at the near end, so the frames
    /// counted are a crowd chasing across the level before any shot or bite.
    /// </summary>
    static readonly string Hall = string.Join("\n",
        ["name: Tutorial_1", "cell: 2", "wall: 2.5", "---", "#########",
            .. Enumerable.Repeat("#ZZZZZZZ#", 4), "#.ZE.Z..#", .. Enumerable.Repeat("#.......#", 21), "#...P...#", "#########"]);

    /// <summary>The game booted into a first level of these rows, started by a tap.</summary>
    static GameTestHost StartedLevel(string rows)
    {
        Assert.True(LevelLayout.TryParse("Tutorial_1.txt", rows, out var layout, out var error), error);
        var game = new GameTestHost(boot: false, placeSurvivor: true, offerPopups: true);
        game.Do(() =>
        {
            game.Host.Scenes.Register("Tutorial_1", scene => LevelScene.Build(scene, layout));
            game.Host.Scenes.LoadNow(SceneLoadManager.BootSceneName);
        });
        Assert.True(game.StepUntilLevelShown());
        game.Tap(new Vector2(270f, 480f));
        return game;
    }

    [Fact]
    public void ALevelWithThirtyChasingZombiesStepsWithoutAllocating()
    {
        using var game = StartedLevel(Hall);
        game.Do(() =>
        {
            foreach (var zombie in ZombieManager.Instance!.AllZombies) zombie.GetComponent<ZombieStateManager>()!.WakeToChase();
        });
        Assert.Equal(30, game.Get(() => ZombieManager.Instance!.AllZombies.Count));

        // Warm-up: the crowd sets off, the sleep markers go, pooled lists fill.
        game.Step(150);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(game.Get(() => ZombieManager.Instance!.AllZombies.Select(z => z.GetComponent<ZombieStateManager>()!.State).ToList()),
            state => Assert.Equal(EnemyState.Chasing, state));
        Assert.Empty(game.Errors);
    }

    /// <summary>The thirty zombies a few steps from the survivor, so the fight starts at once.</summary>
    static readonly string Yard = string.Join("\n",
        ["name: Tutorial_1", "cell: 2", "wall: 2.5", "---", "#########",
            .. Enumerable.Repeat("#ZZZZZZZ#", 4), "#.ZE.Z..#", .. Enumerable.Repeat("#.......#", 4), "#...P...#", "#########"]);

    /// <summary>
    /// A yard with the survivor firing into the crowd that reached it (neither side can die): shots, bullets,
    /// muzzle flashes, ejected casings, shot sounds, hits with their numbers, blood and shakes and the bites on the
    /// survivor take what they need from what the warm-up left behind.
    /// </summary>
    [Fact]
    public void AShotIntoTheCrowdTakesItsPiecesFromThePools()
    {
        using var game = StartedLevel(Yard);
        var shots = 0;
        game.Do(() =>
        {
            var survivor = PlayerController.Instance!;
            survivor.PlayerHealthController!.SetMaxHealth(1e12);
            foreach (var weapon in survivor.PlayerWeaponManagementController!.Weapons)
                if (weapon is GunController gun) gun.OnShotFired += _ => shots++;
            foreach (var zombie in ZombieManager.Instance!.AllZombies)
            {
                zombie.HealthController!.SetMaxHealth(1e12);
                zombie.GetComponent<ZombieStateManager>()!.WakeToChase();
            }
        });

        // Warm-up: the crowd closes in, and the pools fill until the oldest casing has sunk and gone back before the next shot.
        game.Step(1500);
        var firedBefore = shots;
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var fired = shots - firedBefore;

        // Before a shot's pieces were pooled these frames made some twenty kilobytes a shot (bullet, flash, casing, the
        // sound, the hit's texts, the queries), a pooled casing's new simulation body two more, and then some four
        // hundred bytes a shot were left in the simulation's own lists growing as casings fell among the crowd's feet
        // and came back from their pool in the other form of their shape. None is left.
        Assert.True(fired >= 10, $"The survivor fired {fired} shots in the counted frames.");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over {fired} shots.");
        // The casings of all the shots so far came from fewer copies, each back from its pool somewhere else.
        var casings = game.Get(() => Engine.Core.GameObject.FindObjectsOfType<BulletCasing>(includeInactive: true).Count);
        Assert.True(casings > 0 && casings < shots, $"{casings} casings made for {shots} shots.");
        Assert.Equal(30, game.Get(() => ZombieManager.Instance!.AllZombies.Count));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The yard's fight as a level's steady state (neither side can die): the survivor fires into the crowd that
    /// reached it, bullets hit with their numbers, blood and shakes, magazines empty and reload, casings fly, land among
    /// the crowd's feet, sink and go back to their pool, the targeting ring eases to the weapon's range, the zombies bite.
    /// </summary>
    [Fact]
    public void AFightingCrowdStepsWithoutAllocating()
    {
        using var game = StartedLevel(Yard);
        int shots = 0, hits = 0, bites = 0, reloads = 0;
        game.Do(() =>
        {
            var survivor = PlayerController.Instance!;
            survivor.PlayerHealthController!.SetMaxHealth(1e12);
            survivor.PlayerHealthController.OnHitReaction += (_, _, _) => bites++;
            foreach (var weapon in survivor.PlayerWeaponManagementController!.Weapons)
                if (weapon is GunController gun)
                {
                    gun.OnShotFired += _ => shots++;
                    gun.OnReloadDetailChanged += detail => reloads += detail is null ? 0 : 1;
                }
            foreach (var zombie in ZombieManager.Instance!.AllZombies)
            {
                zombie.HealthController!.SetMaxHealth(1e12);
                zombie.HealthController.OnHealthChanged += _ => hits++;
                zombie.GetComponent<ZombieStateManager>()!.WakeToChase();
            }
        });

        // Warm-up: the crowd closes in, the fight's pools and lists fill.
        game.Step(1500);
        var (shotsBefore, hitsBefore, bitesBefore, reloadsBefore) = (shots, hits, bites, reloads);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(shots - shotsBefore >= 10, $"The survivor fired {shots - shotsBefore} shots in the counted frames.");
        Assert.True(hits - hitsBefore >= 10, $"Bullets hit {hits - hitsBefore} times in the counted frames.");
        Assert.True(bites - bitesBefore >= 10, $"Zombies bit {bites - bitesBefore} times in the counted frames.");
        Assert.True(reloads - reloadsBefore >= 1, $"The survivor reloaded {reloads - reloadsBefore} times in the counted frames.");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The hub standing still: its pay-down spots with their price labels and the manholes with theirs add nothing
    /// to what a steady frame allocates (the frames are counted with them and again with them switched off).
    /// </summary>
    [Fact]
    public void TheHubsSpotsAndManholesAddNoAllocationToASteadyFrame()
    {
        var prefs = new Engine.Prefs.MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        prefs.SetString(CurrencyManager.SkullsID, "100");
        using var game = new GameTestHost(prefs, placeSurvivor: true);
        Assert.True(game.StepUntilLevelShown());
        game.Step(150);
        Assert.True(game.Get(() => Engine.Core.GameObject.Find("Spot Labels")!.GetComponentsInChildren<Engine.UI.Label>().Count > 0));
        long Steady()
        {
            game.Step(30);
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step(120);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var with = Steady();
        game.Do(() =>
        {
            foreach (var spot in Engine.Core.GameObject.FindObjectsOfType<SewerGameplay.UnlockableGroundSpot>()) spot.GameObject.SetActive(false);
            foreach (var manhole in Engine.Core.GameObject.FindObjectsOfType<SewerGameplay.LevelStartArea>()) manhole.GameObject.SetActive(false);
        });
        var without = Steady();
        Assert.Equal(without, with);
        Assert.Empty(game.Errors);
    }
}
