/*
 * Checks how finished levels move the player through the tutorial and the worlds, and how that
 * progress is stored. The tests play by calling IncrementSubLevel, mostly through FinishLevel and
 * FinishWorld, and then compare the manager, the world objects and the store. Normal and hard mode
 * keep separate progress under keys without and with the suffix "_Hard". Values meant for startup
 * must be in the store before CreateManager. The later tests cover bonus levels, the difficulty
 * index and the limits on stored numbers.
 */
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Worlds;

[Collection("Game")]
public class WorldProgressTests : WorldFixture
{
    [Fact]
    public void FirstLaunchStartsInTheTutorialWithTheFirstWorldOpenInBothModes()
    {
        var manager = CreateManager();

        Assert.Same(Tutorial, manager.ActiveWorldNormal);
        Assert.Same(W1, manager.ActiveHardWorld);
        Assert.False(manager.HardModeEnabled);
        // The fallback of -1 shows that the 0 was really written at the first start.
        Assert.Equal(0, Store.GetInt("HardMode", -1));
        foreach (var suffix in new[] { "", "_Hard" })
        {
            Assert.True(W1.GetUnlockedStatus(suffix));
            Assert.True(W1.GetHasShownUnlock(suffix));
            Assert.False(W2.GetUnlockedStatus(suffix));
        }
        Assert.Equal("Tut_1", manager.GetCurrentSceneName());
    }

    [Fact]
    public void PlayingOnLeadsFromTheTutorialThroughBothWorldsAndWrapsToTheFirst()
    {
        var manager = CreateManager();
        var changes = new List<string>();
        manager.OnGameWorldChanged += w => changes.Add(w.ID);

        FinishWorld(manager);
        Assert.Equal(1, Store.GetInt("DoneTutorial"));
        Assert.Same(W1, manager.ActiveWorld);

        FinishLevel(manager);
        Assert.Equal(1, W1.GetWorldLevelOn(""));
        Assert.Equal("W1_2A", manager.GetCurrentSceneName());
        // False means that the level has another scene to play; true, after the second scene,
        // means that the level is finished.
        Assert.False(W1.IncrementSubLevel(""));
        Assert.Equal("W1_2B", manager.GetCurrentSceneName());
        Assert.True(manager.IsFinalSubLevel());
        Assert.True(W1.IncrementSubLevel(""));

        Assert.Same(W2, manager.ActiveWorld);
        Assert.True(W2.GetUnlockedStatus(""));
        Assert.False(W2.GetUnlockedStatus("_Hard"));
        // Finishing W1 counts one completion and leaves the best level at 2, its number of levels,
        // while the current level and scene go back to 0 for the next run.
        Assert.Equal((1, 2, 0, 0), (W1.GetNumTimesCompleted(""), W1.GetMaxWorldLevelOn(""), W1.GetWorldLevelOn(""), W1.GetSubLevelOnCurrent("")));
        Assert.Equal("W2", Store.GetString("ActiveGameWorld"));
        Assert.Equal("W1|W2", Store.GetString("UnlockedWorlds"));
        Assert.True(manager.TryGetHighestNewGameWorldToShow(out var fresh));
        Assert.Same(W2, fresh);
        // W2 is still to be played, so the flag stays 0 until that world ends as well.
        Assert.Equal(0, Store.GetInt("AllWorldsCompleted"));

        FinishWorld(manager);
        Assert.Same(W1, manager.ActiveWorld);
        Assert.Equal(1, Store.GetInt("AllWorldsCompleted"));
        Assert.Equal(0, Store.GetInt("AllWorldsCompleted_Hard"));
        // W1's own limit in normal mode is Rare; with each world finished the limit rises to
        // Legendary.
        Assert.Equal(ItemRarity.Legendary, W1.GetMaxRarity());
        // W1 is also the hard mode's active world, so its end is handled twice, to the same result.
        Assert.Equal(["W1", "W2", "W2", "W1"], changes);
    }

    [Fact]
    public void ProgressIsReadBackByTheNextProcess()
    {
        var manager = CreateManager();
        FinishWorld(manager);
        FinishLevel(manager);
        // The old manager is destroyed and given a frame, so that the one created after the
        // restart does not find an existing instance and give way to it.
        manager.GameObject.Destroy();
        Host.Step(1f / 60f);

        Restart();
        var again = CreateManager();
        Assert.Same(W1, again.ActiveWorld);
        Assert.Equal(1, W1.GetWorldLevelOn(""));
        Assert.Equal("W1_2A", again.GetCurrentSceneName());
    }

    [Fact]
    public void HardModeKeepsItsProgressApart()
    {
        Store.SetInt("DoneTutorial", 1);
        Store.SetInt("HasAcceptedHardModeWarning", 1);
        Store.SetInt("HardMode", 1);
        var manager = CreateManager();
        Assert.True(manager.HardModeEnabled);
        Assert.Equal("_Hard", manager.ModeSuffix);

        // W1 has two levels, so finishing two levels completes it in hard mode.
        FinishLevel(manager);
        FinishLevel(manager);

        Assert.Same(W2, manager.ActiveHardWorld);
        Assert.Same(W1, manager.ActiveWorldNormal);
        // The same world object answers for both modes, and the suffix decides which count is
        // read.
        Assert.Equal((1, 0), (W1.GetNumTimesCompleted("_Hard"), W1.GetNumTimesCompleted("")));
        Assert.Equal(0, W1.GetWorldLevelOn(""));
        Assert.True(W2.GetUnlockedStatus("_Hard"));
        Assert.False(W2.GetUnlockedStatus(""));
        Assert.Equal("W2", Store.GetString("ActiveGameWorld_Hard"));
        Assert.Equal("W1", Store.GetString("ActiveGameWorld"));
        Assert.Equal(ItemRarity.Epic, W1.GetMaxRarity());

        manager.HardModeEnabled = false;
        Assert.Same(W1, manager.ActiveWorld);
        // The limit follows the mode: Epic in hard mode, Rare again after switching back.
        Assert.Equal(ItemRarity.Rare, W1.GetMaxRarity());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheStoredSwitchNeedsTheAcceptedWarning(int accepted, bool hardMode)
    {
        Store.SetInt("HasAcceptedHardModeWarning", accepted);
        Store.SetInt("HardMode", 1);
        var manager = CreateManager();
        Assert.Equal(hardMode, manager.HardModeEnabled);
        // A stored switch without the accepted warning is not just ignored but written back as 0.
        Assert.Equal(hardMode ? 1 : 0, Store.GetInt("HardMode"));
    }

    [Fact]
    public void ABonusLevelPlaysInNormalModeWithItsOwnScenes()
    {
        Store.SetInt("DoneTutorial", 1);
        Store.SetInt("HasAcceptedHardModeWarning", 1);
        Store.SetInt("HardMode", 1);
        var manager = CreateManager();
        // The world helper is used here just to build a level with two scenes; the manager never
        // gets this world.
        var level = World("Bonus", 0, ["Bonus_A", "Bonus_B"]).AllLevels[0];

        GameWorldManager.BonusLevelCurrent = new GameWorldManager.BonusLevel(level, GameWorldManager.BonusLevelType.Challenge, 1000, "C1");

        // The store still asks for hard mode, but a running bonus level overrides it.
        Assert.False(manager.HardModeEnabled);
        Assert.Equal("", manager.ModeSuffix);
        Assert.Same(W1, manager.ActiveWorld);
        Assert.Equal("Bonus_A", manager.GetCurrentSceneName());
        Assert.False(manager.IsFinalSubLevel());
        // The bonus level keeps its own scene position, so moving on changes neither W1 nor its
        // saved progress.
        GameWorldManager.BonusLevelCurrent.SubLevelCurrent = 1;
        Assert.Equal("Bonus_B", manager.GetCurrentSceneName());
        Assert.True(manager.IsFinalSubLevel());
        Assert.Equal(GameWorldProgressionStaticDictionaryContainer.HealthArray[^1], GameWorldManager.BonusLevelCurrent.GetWPTarget());

        // The property is static and would otherwise stay set after this test. Clearing it also
        // brings hard mode back, since the stored choice was not lost.
        GameWorldManager.BonusLevelCurrent = null;
        Assert.True(manager.HardModeEnabled);
    }

    /// <summary>
    /// Before each world is done the index is the current level, 12. Afterwards it is the higher of
    /// that and the best progress plus one: 40 gives 41, while 5 gives 6 and so stays 12. Hard mode
    /// doubles the result and adds 15: 2 * 12 + 15 = 39 and 2 * 41 + 15 = 97.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 12, 12)]
    [InlineData(false, 1, 40, 12, 41)]
    [InlineData(false, 1, 5, 12, 12)]
    [InlineData(true, 0, 0, 12, 39)]
    [InlineData(true, 1, 40, 12, 97)]
    [InlineData(true, 1, 5, 12, 39)]
    public void DifficultyIndexFollowsTheBestProgressOnceEveryWorldIsDone(bool hard, int allDone, int maxProgress, int current, int expected)
    {
        Store.SetInt("DoneTutorial", 1);
        Store.SetInt("HasAcceptedHardModeWarning", 1);
        Store.SetInt("HardMode", hard ? 1 : 0);
        var suffix = hard ? "_Hard" : "";
        Store.SetInt("AllWorldsCompleted" + suffix, allDone);
        Store.SetInt((hard ? "MaxHardModeProgress" : "MaxNormalModeProgress"), maxProgress);
        // Both modes stand on W1's first level, so this one number serves as the current level of
        // either.
        W1.AllLevels[0].AssignedLevelIndex = current;
        var manager = CreateManager();

        Assert.Equal(expected, manager.GetCurrentTrackLevelIndexForDifficultyCalculations(false, false));
        Assert.Equal(expected, manager.GetCurrentTrackLevelIndexForLootCalculations());
        // Forcing the other mode's rule reads the other mode's world, whose progress is untouched here.
        var other = hard
            ? manager.GetCurrentTrackLevelIndexForDifficultyCalculations(false, true)
            : manager.GetCurrentTrackLevelIndexForDifficultyCalculations(true, false);
        // The completion flag was set for the tested mode alone, so the best progress plays no
        // part here: forced normal gives 12 and forced hard gives 39.
        Assert.Equal(hard ? current : 2 * current + 15, other);
    }

    /// <summary>
    /// W1 has two levels, so the current level is held between 0 and 1: -3 becomes 0 and 7 becomes
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    public void TheCurrentLevelIsStoredWithinTheWorld(int value, int stored)
    {
        W1.SetWorldLevelOn(value, "");
        Assert.Equal(stored, Store.GetInt("W1_LevelOnCurrent"));
    }

    [Fact]
    public void CountersOnlyEverGrow()
    {
        var manager = CreateManager();
        manager.MaxLevelProgress = 5;
        // A lower value after a higher one must be ignored, without an error, and the same goes
        // for each pair below.
        manager.MaxLevelProgress = 3;
        manager.TrackedLevelProgress = 2;
        manager.TrackedLevelProgress = 1;
        W1.SetNumTimesCompleted(2, "");
        W1.SetNumTimesCompleted(1, "");
        // The best level may be 2, one past the last index, which marks both levels as done; the
        // current level stops at 1.
        W1.SetMaxWorldLevelOn(2, "");
        W1.SetMaxWorldLevelOn(0, "");

        // The two counters are easily mixed up: MaxLevelProgress is stored under
        // "MaxLevelProgressTracked", and TrackedLevelProgress under its own name.
        Assert.Equal((5, 2), (Store.GetInt("MaxLevelProgressTracked"), Store.GetInt("TrackedLevelProgress")));
        Assert.Equal((2, 2), (W1.GetNumTimesCompleted(""), W1.GetMaxWorldLevelOn("")));
    }
}
