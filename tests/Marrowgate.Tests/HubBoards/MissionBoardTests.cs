/*
 * Checks the mission board in a real hub, from the state of each entry to a full trip into a
 * mission and back. Open brings up the canvas and Entry picks one mission from it by id. An
 * entry's look follows from play counts in preferences and from a timer in TimerManager, so tests
 * seed the counts before the hub is built and add timers once it runs. Starting a level sets the
 * static GameWorldManager.BonusLevelCurrent, which the tests read to tell an accepted start from a
 * refused one.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hub;
using Marrowgate.Tests.Platform;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Tests.HubBoards;

/// <summary>The mission board in the real hub: its lock, free first play, paid replays and the cooldown kept on the wall clock.</summary>
[Collection("Game")]
public sealed class MissionBoardTests
{
    /// <summary>
    /// The id is also the mission's scene name, its timer tag and the tail of its plays key. One
    /// play of this mission unlocks Second.
    /// </summary>
    const string First = "Mission_Pumphouse";
    const string Second = "Mission_Drainworks";

    static MissionManCanvas Open(HubGame hub) => BoardStation.Open<MissionManArea, MissionManCanvas>(hub);

    /// <summary>
    /// Single throws when the id is missing or used twice, so a broken board fails here and not in
    /// a later assertion.
    /// </summary>
    static SelectableMission Entry(MissionManCanvas board, string id) =>
        board.GameObject.GetComponentsInChildren<SelectableMission>(true).Single(m => m.id == id);

    /// <summary>
    /// Only the first mission at zero plays is free. The last two rows differ just in the first
    /// mission's plays: going from 0 to 1 unlocks the second mission, which then is available but
    /// not free.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool, bool> Entries => new()
    {
        // mission, its plays, the first mission's plays, free, locked, available
        { First, 0, 0, true, false, true },
        { First, 1, 1, false, false, true },
        { Second, 0, 0, false, true, false },
        { Second, 0, 1, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void AnEntryShowsFreeAvailableOrLocked(string id, int plays, int firstPlays, bool free, bool locked, bool available)
    {
        using var hub = new HubGame(setUp: p =>
        {
            p.SetInt(SelectableMission.PlaysPrefix + First, firstPlays);
            // For First both counts share one key, already written above, which is why its rows
            // carry the same number twice.
            if (id != First) p.SetInt(SelectableMission.PlaysPrefix + id, plays);
        });
        var board = Open(hub);
        hub.Game.Do(() =>
        {
            var mission = Entry(board, id);
            Assert.Equal(free, mission.freeParent!.ActiveSelf);
            // The ad offer is the plain opposite of free, so it is switched on for a locked entry
            // as well.
            Assert.Equal(!free, mission.rvParent!.ActiveSelf);
            Assert.Equal(locked, mission.lockedParent!.ActiveSelf);
            Assert.Equal(available, mission.IsAvailable());
            Assert.Equal(id, mission.adButton!.ADLocation);
            // The rest is for the locked row: a direct BeginLevel must neither set a bonus level
            // nor count a play.
            if (!locked) return;
            mission.BeginLevel();
            Assert.Null(GameWorldManager.BonusLevelCurrent);
            Assert.Equal(0, mission.GetNumberPlays());
        });
    }

    [Fact]
    public void TheFreeMissionStartsFromTheBoardPlaysAndIsCoolingDownBackInTheHub()
    {
        using var hub = new HubGame();
        var board = Open(hub);
        hub.Game.Do(() =>
        {
            var badge = UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.GameObject.GetComponentsInChildren<MissionManUIButtonHelper>(true).Single();
            Assert.True(badge.Dot && badge.Jump);
            var mission = Entry(board, First);
            mission.freeParent!.GetComponent<Button>()!.Click();
            // A second click before the scene changes must not count: plays stay at 1 where a
            // repeated start would give 2.
            mission.freeParent.GetComponent<Button>()!.Click();
            Assert.Equal(1, mission.GetNumberPlays());
            Assert.Equal(2, hub.Game.Prefs.GetInt(SelectableMission.MissionNumberKey));
            Assert.Equal(GameWorldManager.BonusLevelType.Mission, GameWorldManager.BonusLevelCurrent!.LevelType);
            Assert.True(TimerManager.Instance!.TryGetTimer(First, out var timer));
            Assert.Equal(SelectableMission.CooldownSeconds, timer.TotalTimeInSeconds);
        });
        // GameManager is awaited with the scene, since the next block calls WinGame on its
        // instance.
        Assert.True(hub.Game.StepUntil(() => hub.Game.ActiveScene?.Name == First && GameManager.Instance is not null, 900));
        Assert.True(hub.Game.StepUntilLevelShown());
        hub.Game.Do(() => GameManager.Instance!.WinGame());
        Assert.True(hub.Game.StepUntil(() => GameManager.Instance?.CurrentGameState == GameState.WinGame, 900));
        hub.Game.Do(() => UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!.OnContinueButtonPressed());
        Assert.True(hub.Game.StepUntil(() => hub.Game.ActiveScene?.Name == SceneLoadManager.HubSceneName && SewerBuilderWorldManager.Instance is not null, 900));
        Assert.True(hub.Game.StepUntilLevelShown());
        // Back from a mission the survivor stands at the missions' return place with the board open.
        hub.Game.Do(() =>
        {
            // There is one start area per difficulty, and Single picks the one matching the
            // current mode.
            var manhole = GameObject.FindObjectsOfType<LevelStartArea>().Single(m => m.isHardMode == GameWorldManager.CurrentHardMode);
            var at = Marrowgate.Player.PlayerController.Instance!.Transform.Position;
            Assert.InRange(System.Numerics.Vector3.Distance(at, manhole.playerSpawnPositionForMission!.Position), 0f, 0.1f);
            Assert.True(UICanvasManager.Instance!.GetCanvasOfType<MissionManCanvas>()!.GameObject.ActiveInHierarchy);
        });

        // The canvas is fetched again because the hub was left and loaded anew since the first
        // Open.
        board = Open(hub);
        hub.Game.Do(() =>
        {
            var mission = Entry(board, First);
            Assert.True(mission.IsCoolingDown);
            Assert.True(mission.offParent!.ActiveSelf && !mission.baseParent!.ActiveSelf);
            Assert.True(mission.rvParent!.ActiveSelf);
            Assert.False(Entry(board, Second).lockedParent!.ActiveSelf);
            // Only the first character is compared, because the countdown follows the wall clock
            // and its later digits depend on how long the run took.
            Assert.StartsWith("7", mission.displayTimer!.Text);
        });
        Assert.Empty(hub.Game.Errors);
    }

    [Fact]
    public void AStartRestartsARunningCooldownAndAnElapseWhileOpenDeletesTheTimer()
    {
        // One earlier play makes First a paid replay and unlocks Second, so both entries can show
        // a cooldown.
        using var hub = new HubGame(setUp: p => p.SetInt(SelectableMission.PlaysPrefix + First, 1));
        var clock = new FakeWallClock(DateTime.UtcNow);
        hub.Game.Do(() =>
        {
            // The fake clock goes in before the timers are added, so both 100-second timers start
            // from it and Advance can end them.
            WallClock.Current = clock;
            TimerManager.Instance!.AddTimer(new IndividualTimer(First), 100);
            TimerManager.Instance.AddTimer(new IndividualTimer(Second), 100);
        });
        var board = Open(hub);
        hub.Game.Do(() =>
        {
            var first = Entry(board, First);
            Assert.True(first.IsCoolingDown);
            // First is still cooling down, yet the start is taken. Its 100-second timer is
            // replaced by one of full length, and Assert.Single rules out a second timer under the
            // same tag.
            first.BeginLevel();
            Assert.Single(TimerManager.Instance!.AllActiveTimers, t => t.PlayerPrefsTimeTag == First);
            Assert.True(TimerManager.Instance.TryGetTimer(First, out var timer));
            Assert.Equal(SelectableMission.CooldownSeconds, timer.TotalTimeInSeconds);
            // BonusLevelCurrent is static and was set by BeginLevel; it is cleared before the test
            // goes on in the hub.
            GameWorldManager.BonusLevelCurrent = null;
        });
        var second = hub.Game.Get(() => Entry(board, Second));
        Assert.True(second.IsCoolingDown);
        // 101 seconds pass Second's 100. The few steps after it let the open board notice the
        // elapse, with no reopening.
        clock.Advance(101);
        hub.Game.Step(3);
        Assert.False(second.IsCoolingDown);
        Assert.True(second.baseParent!.ActiveSelf && !second.offParent!.ActiveSelf);
        // The timer has to be gone from the manager, not merely run out.
        Assert.False(hub.Game.Get(() => TimerManager.Instance!.TryGetTimer(Second, out _)));
    }
}
