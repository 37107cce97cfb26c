/*
 * Plays through the challenge board in a booted hub: paying and earning keys, unlocking steps,
 * handing out rewards and moving to a harder cycle. Open triggers the board's station and returns
 * the canvas, and Step picks one challenge from it by id. Progress is set by writing prefs before
 * a hub boots, and a MemoryPrefsStore shared by two hubs stands for two visits. Key timers follow
 * WallClock.Current, so that test swaps in a fake clock to let time pass without waiting.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hub;
using Marrowgate.Tests.Platform;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Tests.HubBoards;

/// <summary>The challenge ladder in the real hub: keys and their timer, the harder cycles and the one-off rewards.</summary>
[Collection("Game")]
public sealed class ChallengeBoardTests
{
    /// <summary>The hub without its pay-down spots, so the room the challenge board stands in is open from the start.</summary>
    static readonly HubBuildOutCatalog OpenHub = new([], []);

    /// <summary>
    /// These ids also end the prefs keys that mark a step as done, so a test can finish a step by
    /// writing DonePrefix plus the id.
    /// </summary>
    const string First = "Challenge_Ossuary";
    const string Second = "Challenge_Cistern";
    const string Third = "Challenge_Catacomb";

    static ChallengeCanvas Open(HubGame hub) => BoardStation.Open<ChallengeArea, ChallengeCanvas>(hub);

    /// <summary>
    /// Single throws if an id is missing or appears twice, so a changed ladder fails here instead
    /// of testing the wrong step.
    /// </summary>
    static SelectableChallenge Step(ChallengeCanvas board, string id) => board.allChallenges.Single(c => c.id == id);

    [Theory]
    [InlineData(0, 30, false)]
    [InlineData(1, 45, true)]
    [InlineData(2, 60, true)]
    public void EachCycleRaisesTheAuthoredTargetByHalfAndMarksTheName(int cycle, int target, bool plus)
    {
        using var hub = new HubGame(buildOut: OpenHub);
        hub.Game.Do(() =>
        {
            var challenge = new GameObject("Step").AddComponent<SelectableChallenge>();
            challenge.bonusLevel = new GameWorldManager.BonusLevel(new ScriptableGameWorld.GameLevel(), GameWorldManager.BonusLevelType.Challenge, 30, "step");
            challenge.nameText = new GameObject("Name").AddComponent<Label>();
            challenge.nameText.Text = "Crypt";
            // The authored target is 30, so the multipliers 1, 1.5 and 2 give 30, 45 and 60. The
            // raise is always taken from the authored value, and the name gets one plus even in
            // cycle 2.
            challenge.SetMultiplier(1f + 0.5f * cycle);
            Assert.Equal(target, challenge.bonusLevel.WorldLevelTarget);
            Assert.Equal(plus ? "Crypt+" : "Crypt", challenge.nameText.Text);
        });
    }

    /// <summary>
    /// The rows pin both borders: a margin of 250 already gives 0, 249.5 down to -250 gives 1, and
    /// -251 gives 2.
    /// </summary>
    [Theory]
    [InlineData(-250, 1)]
    [InlineData(-251, 2)]
    [InlineData(250, 0)]
    [InlineData(249.5, 1)]
    public void TheMarginOverTheTargetPicksTheColour(double margin, int difficulty) => Assert.Equal(difficulty, SelectableChallenge.Difficulty(margin));

    [Fact]
    public void KeysComeFirstOnceThenFromATimerThatASecondStartDoesNotRestart()
    {
        using var hub = new HubGame(buildOut: OpenHub);
        var clock = new FakeWallClock(DateTime.UtcNow);
        hub.Game.Do(() =>
        {
            WallClock.Current = clock;
            TimerManager.Instance!.AddTimer(new IndividualTimer("ChallengeKey"), 60);
        });
        // The timer ended while the board was closed: its key is paid when the board starts, with the first key.
        clock.Advance(61);
        var board = Open(hub);
        hub.Game.Do(() =>
        {
            var keys = CurrencyManager.Instance!.Keys;
            // One key is the first-time gift and the other comes from the timer that ran out while
            // the board was closed.
            Assert.Equal(2, keys.Value);
            Assert.False(TimerManager.Instance!.TryGetTimer("ChallengeKey", out _));
            Assert.False(board.timerParent!.ActiveSelf);
            var first = Step(board, First);
            Assert.True(first.keyButtonParent!.ActiveSelf && !first.rvParent!.ActiveSelf);

            // A locked step and a second tap during the start cost no key.
            Step(board, Second).OnFreeButtonPressed();
            Assert.Equal(2, keys.Value);
            first.OnFreeButtonPressed();
            // The second tap lands while the first start is under way, so the balance drops from 2
            // to 1 only once and a single play is counted.
            first.OnFreeButtonPressed();
            Assert.Equal(1, keys.Value);
            Assert.Equal(1, first.GetNumberPlays());
            Assert.True(TimerManager.Instance.TryGetTimer("ChallengeKey", out var timer));
            Assert.Equal(ChallengeCanvas.KeyTimerSeconds, timer.TotalTimeInSeconds);
            // The save key identifies the running timer, so finding the same one after another
            // BeginLevel shows that it was not replaced.
            var slot = timer.MetaSaveKey;
            // BonusLevelCurrent is static, so it is cleared before the next start and again
            // afterwards to keep the earlier choice from carrying over.
            GameWorldManager.BonusLevelCurrent = null;
            first.BeginLevel();
            Assert.True(TimerManager.Instance.TryGetTimer("ChallengeKey", out var again));
            Assert.Equal(slot, again.MetaSaveKey);
            GameWorldManager.BonusLevelCurrent = null;

            // Out of keys, the ad start shows.
            keys.IncrementValue(-1, "Test", "Test", ResourceFlowReason.Other);
            // The buttons follow the balance as soon as it changes, without a step in between.
            Assert.True(first.rvParent.ActiveSelf && !first.keyButtonParent.ActiveSelf);
        });
    }

    [Fact]
    public void ALadderRewardIsHandedOutOnceAndTheSecondCycleHidesRewards()
    {
        // One store serves both hubs, so done steps and handed-out rewards carry over from the
        // first visit to the second.
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(SelectableChallenge.DonePrefix + First, 1);
        int weapons;
        using (var hub = new HubGame(prefs, buildOut: OpenHub))
        {
            weapons = hub.Game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Count);
            var board = Open(hub);
            hub.Game.Do(() =>
            {
                // Opening the board is what pays the reward of a step that is already done; no
                // button is pressed.
                Assert.Equal(weapons + 1, WeaponInventoryManager.Instance!.AllWeapons.Count);
                Assert.Contains(WeaponInventoryManager.Instance.AllWeapons, w => w.WeaponID == "pistol_service");
                Assert.Equal("pistol_service", UICanvasManager.Instance!.GetCanvasOfType<SpinWheelUnlockCanvasController>()!.Showing?.Weapon?.ID);
                Assert.True(Step(board, First).completedParent!.ActiveSelf);
                // A step unlocks when the one before it is done: the first is, so the second opens
                // while the third stays locked.
                Assert.False(Step(board, Second).lockedParent!.ActiveSelf);
                Assert.True(Step(board, Third).lockedParent!.ActiveSelf);
            });
            weapons++;
        }
        // This mark outlives the hub and keeps the weapon from being paid again on the next visit.
        Assert.Equal(1, prefs.GetInt(ChallengeRewardDisplay.GivenPrefix + "ossuary_weapon"));
        // With the first step already marked, these two complete the ladder, so the next opening
        // moves on to cycle 1.
        prefs.SetInt(SelectableChallenge.DonePrefix + Second, 1);
        prefs.SetInt(SelectableChallenge.DonePrefix + Third, 1);
        using (var hub = new HubGame(prefs, buildOut: OpenHub))
        {
            var board = Open(hub);
            hub.Game.Do(() =>
            {
                Assert.Equal(weapons, WeaponInventoryManager.Instance!.AllWeapons.Count);
                Assert.Equal(1, board.Cycle);
                Assert.All(board.allRewards, r => Assert.False(r.GameObject.ActiveSelf));
                // The new cycle starts the ladder afresh, so the done marks written above no
                // longer count.
                Assert.All(board.allChallenges, c => Assert.False(c.IsDone()));
                Assert.EndsWith("+", Step(board, First).nameText!.Text);
                Assert.DoesNotContain(WeaponInventoryManager.Instance.AllCharmsInInventory, c => c.ID == "charm_ricochet");
            });
        }
    }
}
