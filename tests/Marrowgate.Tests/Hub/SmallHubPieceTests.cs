/*
 * Boots a hub for each test case and checks how small pieces of it react to saved progress, timers
 * and being switched on or off. Prefs that must exist at boot are passed through setUp; objects
 * are then made inside game.Get, mostly while inactive, so their fields are filled before
 * activation runs their start-up code. The decoration and no-ads tests act on single objects,
 * while the lockout tests go through Place to build an area and Shown to read which side of it is
 * visible. The lockouts of one test share a prefs key, which is how a later one learns that the
 * opening has already begun.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Hub;

/// <summary>The decoration's key and the no-ads object swap, in the booted hub.</summary>
[Collection("Game")]
public sealed class SmallHubPieceTests
{
    [Fact]
    public void TheDecorationsKeyFollowsItsObjectInTheHubAndOutlivesTheHubsUnloading()
    {
        using var hub = new HubGame();
        var game = hub.Game;
        // The object is created active, so adding the component is enough to set the key; nothing
        // else is called before it reads 1.
        var decoration = game.Get(() => new GameObject("Decoration").AddComponent<SewerDecorationController>());
        Assert.Equal(1, game.Prefs.GetInt(WeaponController.NukeBarrelKey));
        game.Do(() => decoration.GameObject.SetActive(false));
        Assert.Equal(0, game.Prefs.GetInt(WeaponController.NukeBarrelKey));
        game.Do(() => decoration.GameObject.SetActive(true));
        Assert.Equal(1, game.Prefs.GetInt(WeaponController.NukeBarrelKey));

        // Leaving the hub for a level keeps the bonus for that level's weapons.
        game.Do(() => SewerBuilderWorldManager.Instance!.ReloadGame());
        // The load takes a varying number of steps, so this polls for up to 600 and reads the key
        // only once both singletons exist.
        Assert.True(game.StepUntil(() => GameManager.Instance is not null && PlayerController.Instance is not null, 600));
        Assert.Equal(1, game.Prefs.GetInt(WeaponController.NukeBarrelKey));
    }

    /// <summary>
    /// The played counts lie either side of the threshold without pinning it: 19 is too few and 25
    /// is enough.
    /// </summary>
    public static TheoryData<string, int, int?, bool> Swaps => new()
    {
        // Levels played, the offer timer's seconds left (none: no timer), whether the alternate shows.
        { "too few levels", 19, null, false },
        { "enough levels, no timer", 25, null, true },
        { "enough levels, the timer running", 25, 600, true },
        { "enough levels, the timer over", 25, -1, false },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void TheNoAdsObjectSwapsOnceEnoughLevelsWerePlayedUnlessItsTimerIsOver(string why, int played, int? timerSeconds, bool swapped)
    {
        using var hub = new HubGame(setUp: prefs => prefs.SetInt("RawLevelsPlayed", played));
        var game = hub.Game;
        var (swap, alternate) = game.Get(() =>
        {
            if (timerSeconds is { } seconds)
            {
                // Without a timerSeconds value no timer is registered at all, which is a different
                // case from a timer that is over.
                var timer = new IndividualTimer(NoADsPopupDeactivate.DefaultTimerID);
                TimerManager.Instance!.AddTimer(timer, Math.Max(seconds, 1));
                // AddTimer gets at least one second, so the row with -1 first adds a timer of 1
                // and then restarts it with 0, which leaves it over before the component wakes.
                // The row with 600 skips this and keeps running.
                if (seconds < 0) timer.StartTimer(0);
            }
            var other = new GameObject("No Ads Alternate");
            other.SetActive(false);
            var go = new GameObject("No Ads");
            // The object stays inactive until objectToEnable is set, because activation is what
            // lets the component choose between the two objects.
            go.SetActive(false);
            var component = go.AddComponent<NoADsPopupDeactivate>();
            component.objectToEnable = other;
            go.SetActive(true);
            return (go, other);
        });
        // Both halves are needed: exactly one of the two objects may show, so having both visible
        // or both hidden fails the row.
        Assert.True(swapped == game.Get(() => alternate.ActiveSelf) && swapped != game.Get(() => swap.ActiveSelf), why);
    }
}

/// <summary>The level-based lockout of a hub area, in the booted hub.</summary>
[Collection("Game")]
public sealed class LevelLockoutTests
{
    const string Key = "TestLockoutOpened";

    /// <summary>
    /// Builds an area with a closed and an open child and activates it last, so the lockout first
    /// wakes with its target, key and both parents in place.
    /// </summary>
    static SewerLevelBasedLockout Place(GameTestHost game, int levelTarget, bool doAnimate) => game.Get(() =>
    {
        var go = new GameObject("Lockout");
        go.SetActive(false);
        var lockout = go.AddComponent<SewerLevelBasedLockout>();
        lockout.levelTarget = levelTarget;
        lockout.doAnimate = doAnimate;
        lockout.uniqueIDForAnimation = Key;
        lockout.deactivateParent = new GameObject("Closed", go.Transform);
        lockout.activateParent = new GameObject("Open", go.Transform);
        go.SetActive(true);
        return lockout;
    });

    static (bool Closed, bool Open) Shown(GameTestHost game, SewerLevelBasedLockout lockout) =>
        game.Get(() => (lockout.deactivateParent!.ActiveSelf, lockout.activateParent!.ActiveSelf));

    [Fact]
    public void AReachedLockoutOpensOnceHoldingTheSurvivorAndLaterVisitsShowItOpenAtOnce()
    {
        using var hub = new HubGame(setUp: prefs => prefs.SetInt(GameWorldManager.MaxLevelProgressKey, 6));
        var game = hub.Game;
        // With progress 6, target 7 is out of reach while target 6 counts as reached: the
        // comparison includes the target itself.
        var unreached = Place(game, 7, true);
        var lockout = Place(game, 6, true);
        game.Step(2);
        Assert.Equal((true, false), Shown(game, unreached));
        // The opening does not begin at once: nothing plays after 2 steps, but it does by step 42.
        Assert.False(game.Get(() => lockout.IsOpeningPlaying));
        game.Step(40);
        Assert.True(game.Get(() => lockout.IsOpeningPlaying));
        Assert.False(game.Get(() => PlayerController.Instance!.PlayerMovementController!.CanMove));
        // The key is written while the opening still plays, not when it completes.
        Assert.Equal(1, game.Prefs.GetInt(Key));
        // Completion is called by hand instead of waiting for the animation; it swaps the two
        // children and gives movement back.
        game.Do(lockout.OnAnimationCompleted);
        Assert.Equal((false, true), Shown(game, lockout));
        Assert.True(game.Get(() => PlayerController.Instance!.PlayerMovementController!.CanMove));

        // It has the same target and key as the opened one, so it must show open without playing.
        // The 60 steps outlast the 42 within which the first opening had begun.
        var again = Place(game, 6, true);
        game.Step(60);
        Assert.False(game.Get(() => again.IsOpeningPlaying));
        Assert.Equal((false, true), Shown(game, again));
    }

    [Theory]
    [InlineData(5, false, true)]
    [InlineData(6, true, false)]
    public void WithoutAnAnimationTheStateFollowsTheLevel(int target, bool closed, bool open)
    {
        using var hub = new HubGame(setUp: prefs => prefs.SetInt(GameWorldManager.MaxLevelProgressKey, 5));
        var lockout = Place(hub.Game, target, false);
        hub.Game.Step(60);
        Assert.Equal((closed, open), Shown(hub.Game, lockout));
        Assert.False(hub.Game.Get(() => lockout.IsOpeningPlaying));
        // Without doAnimate the key stays 0 even for the reached target, so opening this way
        // leaves no mark in the prefs.
        Assert.Equal(0, hub.Game.Prefs.GetInt(Key));
    }
}
