/*
 * Checks how a level's difficulty is worked out and how results feed the stored win rate.
 * ComputeDifficulty gets everything through its inputs and a health table, so those tests need no
 * running game. The record tests run on the host, because the last ten results live in the
 * preferences as one comma-separated string, newest at the end. Writing a result shifts that
 * string, and the win rate is its sum divided by ten.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Tests.Level;

public sealed class DifficultyTests
{
    /// <summary>
    /// Indexed from 0, so the default level 1 of the inputs reads 200.
    /// </summary>
    static readonly double[] Health = [100, 200, 300];

    /// <summary>
    /// The defaults are neutral: no skill, a won level and a multiplier of 1 leave the table entry
    /// as it is, so a case names just what it changes.
    /// </summary>
    static ZombieManager.DifficultyInputs Inputs(float skill = 0, int level = 1, bool hard = false, bool allCompleted = false, bool won = true,
        bool rvUpgrade = false, bool upgraded = false, int maxProgress = 50, bool failPayout = false, double multiplier = 1) =>
        new(skill, level, hard, allCompleted, won, rvUpgrade, upgraded, maxProgress, failPayout, multiplier, 0.5f, 1.25f, 1f);

    /// <summary>
    /// Reliefs multiply. A loss with an ad upgrade gives 200 * 0.8 * 0.9 = 144, and 97.5 once every
    /// world is completed. The upgrade relief holds up to progress 29 and is gone at 30, even after
    /// a consolation.
    /// </summary>
    public static TheoryData<string, ZombieManager.DifficultyInputs, double> HealthCases => new()
    {
        { "plain", Inputs(), 200 },
        { "index past the end uses the last", Inputs(level: 9), 300 },
        { "negative index uses the first", Inputs(level: -4), 100 },
        { "loss and ad upgrade after every world", Inputs(won: false, rvUpgrade: true, allCompleted: true), 200 * 0.65 * 0.75 },
        { "loss and ad upgrade", Inputs(won: false, rvUpgrade: true), 200 * 0.8 * 0.9 },
        { "upgrade relief early", Inputs(upgraded: true, maxProgress: 29), 200 * 0.9 },
        { "upgrade relief after a consolation", Inputs(upgraded: true, maxProgress: 29, failPayout: true), 200 * 0.81 },
        { "no relief from level 30", Inputs(upgraded: true, maxProgress: 30, failPayout: true), 200 },
        { "remote multiplier", Inputs(multiplier: 1.5), 300 },
    };

    [Theory]
    [MemberData(nameof(HealthCases))]
    public void TheLevelHealthIsTheTableEntryTimesItsReliefs(string _, ZombieManager.DifficultyInputs inputs, double expected) =>
        Assert.Equal(expected, ZombieManager.ComputeDifficulty(inputs, Health).Health, 5);

    /// <summary>
    /// The rows fit a sixth of the skill: push is 1 minus it, held at 0.5 or above, and speed is
    /// the sixth itself, held between 1 and 1.5. Skill 7.2 gives speed 1.2, while 5.4 would give
    /// 0.9 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(5.4f, 0.5f, 1f)]
    [InlineData(7.2f, 0.5f, 1.2f)]
    [InlineData(18f, 0.5f, 1.5f)]
    [InlineData(3f, 0.5f, 1f)]
    [InlineData(1.2f, 0.8f, 1f)]
    public void SkillScalesPushDownAndSpeedUpWithinTheirBounds(float skill, float push, float speed)
    {
        var d = ZombieManager.ComputeDifficulty(Inputs(skill: skill), Health);
        Assert.Equal(push, d.Push, 5);
        Assert.Equal(speed, d.Speed, 5);
    }

    [Fact]
    public void HardModeTakesItsRemotePushAndSpeedWhateverTheSkill()
    {
        // Skill 18 alone would give speed 1.5, so 1.25 shows that hard mode replaces the scaled
        // value.
        var d = ZombieManager.ComputeDifficulty(Inputs(skill: 18f, hard: true), Health);
        Assert.Equal((0.5f, 1.25f), (d.Push, d.Speed));
    }
}

/// <summary>The stored record of the last ten results and the win rate read from it.</summary>
[Collection("Game")]
public sealed class WinLossRecordTests : LevelHostTest
{
    string Stored => OnHost(() => Prefs.GetString(ZombieManager.WinLossKey, ""));

    [Fact]
    public void AFreshRecordStartsAtZeroAndEachResultShiftsTheOldestOut()
    {
        Assert.Equal(0f, OnHost(ZombieManager.CalculateWinRate));
        OnHost(() => ZombieManager.OverwriteLastWinLoss(1f));
        // Untouched places stay a bare 0, while written results carry three decimals.
        Assert.Equal("0,0,0,0,0,0,0,0,0,1.000", Stored);
        Assert.Equal(0.1f, OnHost(ZombieManager.CalculateWinRate), 5);

        OnHost(() => ZombieManager.OverwriteLastWinLoss(0.4f));
        Assert.Equal("0,0,0,0,0,0,0,0,1.000,0.400", Stored);
        Assert.Equal(0.14f, OnHost(ZombieManager.CalculateWinRate), 5);
    }

    [Fact]
    public void AShortOrUnreadableRecordIsReadAsZerosAndResetOnTheNextWrite()
    {
        OnHost(() => Prefs.SetString(ZombieManager.WinLossKey, "1.000,oops,0.500"));
        // The unreadable entry and the missing ones count as 0, and the sum is still divided by
        // ten: (1 + 0.5) / 10 = 0.15. The next write discards the old entries instead of shifting
        // them.
        Assert.Equal(0.15f, OnHost(ZombieManager.CalculateWinRate), 5);
        OnHost(() => ZombieManager.OverwriteLastWinLoss(0.25f));
        Assert.Equal("0,0,0,0,0,0,0,0,0,0.250", Stored);
    }

    /// <summary>
    /// A win stores health over the maximum of 100, so 40 becomes 0.400. A loss stores 0 although
    /// the survivor still has 40.
    /// </summary>
    [Theory]
    [InlineData(true, 40, "0.400")]
    [InlineData(true, 100, "1.000")]
    [InlineData(false, 40, "0.000")]
    public void ALevelRecordsTheSurvivorsShareOfHealthOnAWinAndZeroOnALoss(bool won, double health, string expected)
    {
        var registry = Registry();
        OnHost(() =>
        {
            var survivor = new GameObject("Player");
            survivor.AddComponent<PlayerHealthController>().SetMaxHealth(100);
            survivor.AddComponent<PlayerController>();
            PlayerController.Instance!.PlayerHealthController!.Health = health;
            registry.UpdateEvaluation(won);
        });
        Assert.EndsWith("," + expected, Stored);
    }

    /// <summary>
    /// No survivor is created here, so recording a loss must not depend on reading its health.
    /// </summary>
    [Fact]
    public void ALostLevelRecordsZeroEvenWhenTheSurvivorIsGone()
    {
        var registry = Registry();
        OnHost(() => registry.UpdateEvaluation(false));
        Assert.EndsWith(",0.000", Stored);
    }
}
