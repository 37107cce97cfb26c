/*
 * Covers the exit from opening to the win. It opens when the level is finished and nobody blocks
 * it, or when the survivor stands next to it long enough, which a boss level does not allow.
 * Running into it then completes it: the HUD goes, the survivor becomes immune, and about a second
 * later the pending kills are added and the game is won. A boss summary or a present can hold that
 * win back. Most tests arrange the exit and the survivor in one Do call and then count frames, so
 * the order inside that call matters.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Pickups;
using Marrowgate.UI;

namespace Marrowgate.Tests.Exit;

/// <summary>When the exit opens, and what happens when the survivor runs into it.</summary>
[Collection("Game")]
public sealed class ExitHoleTests
{
    /// <summary>
    /// Says when a blocker comes and goes in relation to LevelFinished. Kept means it is added and
    /// stays.
    /// </summary>
    public enum Blocker { None, Kept, RemovedAfterFinish, RemovedBeforeFinish }

    /// <summary>
    /// The columns are level finished, blocker, seconds next to the exit, boss level, and whether
    /// the exit should be open. At 60 frames a second the limit of four seconds is 240 frames: 3.9
    /// gives 234 and 4.05 gives 243.
    /// </summary>
    public static TheoryData<bool, Blocker, float, bool, bool> Openings => new()
    {
        { true, Blocker.None, 0f, false, true },
        { true, Blocker.Kept, 0f, false, false },
        { true, Blocker.RemovedAfterFinish, 0f, false, true },
        { false, Blocker.RemovedBeforeFinish, 0f, false, false },
        { false, Blocker.None, 3.9f, false, false },
        // Standing next to it opens it whatever holds it closed, but never on a boss level.
        { false, Blocker.None, 4.05f, false, true },
        { false, Blocker.Kept, 4.05f, false, true },
        { false, Blocker.None, 6f, true, false },
        { true, Blocker.None, 0f, true, true },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void TheExitOpensWhenTheLevelIsDoneAndNothingHoldsItOrAfterFourSecondsNextToIt(
        bool levelFinished, Blocker blocker, float standSeconds, bool boss, bool open)
    {
        using var level = new PickupLevel();
        var game = level.Game;
        var exit = FreshExit(level, boss);
        var owner = new object();
        game.Do(() =>
        {
            // The order of these lines is the test case: a blocker is added before the level
            // finishes and removed on one side of it or the other.
            if (blocker != Blocker.None) exit.AddBlocker(owner);
            if (blocker == Blocker.RemovedBeforeFinish) exit.RemoveBlocker(owner);
            if (levelFinished) exit.LevelFinished();
            if (blocker == Blocker.RemovedAfterFinish) exit.RemoveBlocker(owner);
            level.Survivor.Transform.Position = exit.Transform.Position + new Vector3(1.5f, 0f, 0f);
        });
        // Rounding guards against a product such as 242.99999, which the cast alone would cut to
        // 242. With 0 seconds no frame runs, so the exit has to open within the calls above.
        game.Step((int)MathF.Round(standSeconds * 60f));
        Assert.Equal(open, exit.IsOpen);
        Assert.Equal(open, exit.openObject!.ActiveSelf);
    }

    [Fact]
    public void TheExitHearsTheEnemyRegistryReportThatNoEnemyIsLeft()
    {
        using var level = new PickupLevel();
        level.Game.Do(() =>
        {
            if (ZombieManager.Instance is null) new GameObject("ZombieManager").AddComponent<ZombieManager>();
        });
        var exit = FreshExit(level, boss: false);
        // The level's own enemies are taken away, so the registry finds none left.
        level.Game.Do(() =>
        {
            // The argument true includes inactive enemies, which would otherwise be passed over.
            foreach (var enemy in GameObject.FindObjectsOfType<Marrowgate.Zombies.TargetableEnemyController>(true)) enemy.GameObject.Destroy();
        });
        // At 8 units the survivor is too far away to open the exit by standing there, so the
        // registry's report has to do it.
        level.Game.Do(() => level.Survivor.Transform.Position = exit.Transform.Position - new Vector3(0f, 0f, 8f));
        // The registry looks again at intervals, so the limit is one interval in frames plus a
        // second of slack.
        Assert.True(level.Game.StepUntil(() => exit.IsOpen, (int)(ZombieManager.RecheckInterval * 60) + 60));
        Assert.True(exit.HasLevelFinished);
    }

    [Fact]
    public void ABlockerAddedToTheOpenExitClosesItUntilItLeaves()
    {
        using var level = new PickupLevel();
        var exit = ExitHole.Instance!;
        var completed = 0;
        var horde = new object();
        level.Game.Do(() =>
        {
            exit.OnTutorialCompleted += _ => completed++;
            exit.LevelFinished();
            // The same owner is added twice on purpose. It is held once, so the single removal
            // below is enough to reopen the exit.
            exit.AddBlocker(horde);
            exit.AddBlocker(horde);
        });
        Assert.False(exit.IsOpen);
        // One opening followed by one closing raises the event exactly once, and the second
        // AddBlocker adds nothing.
        Assert.Equal(1, completed);
        Assert.Single(exit.Blockers);
        level.Game.Do(() => exit.RemoveBlocker(horde));
        Assert.True(exit.IsOpen);
    }

    [Fact]
    public void SteppingAwayDrainsTheManualOpeningQuickly()
    {
        using var level = new PickupLevel();
        var exit = ExitHole.Instance!;
        level.Game.Do(() => level.Survivor.Transform.Position = exit.Transform.Position + new Vector3(0f, 0f, 2f));
        // 120 frames are two of the four seconds needed. OpenTimer is a fraction, so it stands at
        // 0.5, and the circle shows the same value.
        level.Game.Step(120);
        Assert.Equal(0.5f, exit.OpenTimer, 2);
        Assert.Equal(exit.OpenTimer, exit.unlockCircle!.Progress);
        level.Game.Do(() => level.Survivor.Transform.Position = exit.Transform.Position + new Vector3(0f, 0f, 6f));
        // Half the progress is gone within a tenth of a second, far faster than the two seconds it
        // took to build up.
        level.Game.Step(6);
        Assert.Equal(0f, exit.OpenTimer);
        Assert.False(exit.IsOpen);
    }

    /// <summary>
    /// Two rules meet here. The speed towards the exit must reach 0.5, and it must outweigh the
    /// sideways part: 3 against 2.9 is about 44 degrees off and passes, 3 against 3.2 is about 47
    /// and fails. Standing still never counts.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.4f, 0f, false)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0f, 3f, false)]
    [InlineData(3f, 2.9f, true)]
    [InlineData(3f, 3.2f, false)]
    public void TheSurvivorWalksInOnlyRunningTowardsTheExit(float towards, float sideways, bool walksIn)
    {
        // The exit lies in -x of the survivor; sideways is along z.
        var movement = new Vector3(-towards, 0f, sideways);
        Assert.Equal(walksIn, ExitHole.IsWalkingIn(movement, new Vector3(2f, 0f, 0f), Vector3.Zero));
    }

    [Fact]
    public void WalkingInEndsTheLevelInOrder()
    {
        using var level = new PickupLevel();
        var game = level.Game;
        var exit = ExitHole.Instance!;
        var hud = UICanvasManager.Instance!.GetCanvasOfType<InGameUICanvasController>()!;
        var completed = 0;
        // TotalKills is static and may already hold a count, so the test compares against the
        // value before.
        var killsBefore = GameManager.TotalKills;
        game.Do(() =>
        {
            exit.OnTutorialCompleted += _ => completed++;
            exit.LevelFinished();
            GameManager.PendingKillsAdder = 3;
            level.Survivor.Transform.Position = exit.Transform.Position + new Vector3(1f, 0f, 1f);
            // From (1, 0, 1) this movement heads straight for the exit at about 1.4, fast enough
            // to count as walking in.
            level.Survivor.GetComponent<PlayerMovementController>()!.CurrentMovement = new Vector3(-1f, 0f, -1f);
        });
        Assert.True(hud.GameObject.ActiveInHierarchy);

        // A single frame has to complete the exit, hide the HUD and make the survivor immune. The
        // win itself comes later.
        game.Step();
        Assert.True(exit.IsCompleted);
        Assert.Equal(1, completed);
        Assert.False(hud.GameObject.ActiveInHierarchy);
        var player = PlayerController.Instance!;
        Assert.True(player.PlayerHealthController!.IsImmune);
        // The survivor is set on the rim. Only the flat distance is compared, so height plays no
        // part.
        var rim = player.Transform.Position - exit.Transform.Position;
        Assert.Equal(exit.offsetPlayer, new Vector2(rim.X, rim.Z).Length(), 3);
        Assert.Equal(GameState.InGame, GameManager.Instance!.CurrentGameState);

        // 56 frames after entering nothing has been added yet, and at 62 the kills and the win are
        // both there. The delay is therefore about one second.
        game.Step(55);
        Assert.Equal(killsBefore, GameManager.TotalKills);
        Assert.Equal(GameState.InGame, GameManager.Instance.CurrentGameState);
        game.Step(6);
        Assert.Equal(killsBefore + 3, GameManager.TotalKills);
        Assert.Equal(GameState.WinGame, GameManager.Instance.CurrentGameState);

        // Completed is final: more running in changes nothing.
        game.Step(30);
        Assert.Equal(1, completed);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AfterAWorldsBossTheSummaryHoldsTheWinUntilItIsClosed()
    {
        // The store has to be filled before the level is made, because the game picks its starting
        // scene while booting.
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("DoneTutorial", 1);
        using var level = new PickupLevel(prefs: prefs);
        Assert.Equal("Sewers_1", level.Game.ActiveScene?.Name);
        var game = level.Game;
        var exit = FreshExit(level, boss: true);
        game.Do(() =>
        {
            // The summary has to include the pending kills: 12 plus 3 gives the 15 expected below.
            GameManager.TotalKills = 12;
            GameManager.PendingKillsAdder = 3;
            exit.LevelFinished();
            level.Survivor.Transform.Position = exit.Transform.Position + new Vector3(1f, 0f, 0f);
            level.Survivor.GetComponent<PlayerMovementController>()!.CurrentMovement = new Vector3(-2f, 0f, 0f);
        });
        Assert.True(game.StepUntil(() => GameObject.FindObjectOfType<BossDefeatedCanvas>() is not null, 120));
        var summary = GameObject.FindObjectOfType<BossDefeatedCanvas>()!;
        Assert.Equal(15, summary.Kills);
        // The first world has five levels and this is its first.
        Assert.Equal(4, summary.NextWorldDelta);
        // Two more seconds, well past the usual delay, show that the win is really waiting for the
        // summary to close.
        game.Step(120);
        Assert.Equal(GameState.InGame, GameManager.Instance!.CurrentGameState);

        game.Do(summary.OnClosePressed);
        Assert.True(game.StepUntil(() => GameManager.Instance!.CurrentGameState == GameState.WinGame, 10));
        // Closing the summary after a boss starts the kill count afresh.
        Assert.Equal(0, GameManager.TotalKills);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheLevelsPresentIsRevealedAndStoredBeforeTheWin()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("DoneTutorial", 1);
        prefs.SetInt("TutorialGift", 1);
        prefs.SetInt(GameWorldManager.MaxLevelProgressKey, 10);
        using var level = new PickupLevel(prefs: prefs);
        var game = level.Game;
        var exit = ExitHole.Instance!;
        var gifts = GiftManager.Instance!;
        var owned = gifts.NumberOwnedGift();
        game.Do(() =>
        {
            exit.LevelFinished();
            level.Survivor.Transform.Position = exit.Transform.Position + new Vector3(1f, 0f, 0f);
            level.Survivor.GetComponent<PlayerMovementController>()!.CurrentMovement = new Vector3(-2f, 0f, 0f);
        });
        // Without a present the win would have come by frame 62. Still being in the game at 70
        // shows that the reveal holds it back.
        game.Step(70);
        Assert.True(exit.packageController!.rootTransform!.ActiveSelf);
        Assert.Equal(GameState.InGame, GameManager.Instance!.CurrentGameState);
        Assert.True(game.StepUntil(() => GameManager.Instance!.CurrentGameState == GameState.WinGame, 200));
        Assert.True(exit.packageController.LastClaimed);
        Assert.Equal(owned + 1, gifts.NumberOwnedGift());
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Replaces the level's exit with a new one in the same place. IsBoss is set before Build
    /// because the new exit takes from it whether it may be opened by standing next to it. The old
    /// exit is destroyed a frame earlier, so the two do not meet.
    /// </summary>
    static ExitHole FreshExit(PickupLevel level, bool boss)
    {
        var old = ExitHole.Instance!;
        var at = old.Transform.Position;
        level.Game.Do(() => old.GameObject.Destroy());
        level.Game.Step();
        ExitHole exit = null!;
        level.Game.Do(() =>
        {
            GameManager.Instance!.IsBoss = boss;
            exit = ExitHoleKit.Build(at);
        });
        level.Game.Step(3);
        // Confirms that the boss setting arrived, so that a broken setup fails here and not in the
        // test that uses it.
        Assert.Equal(!boss, exit.CanOpenManually);
        return exit;
    }
}
