/*
 * Checks what the game writes to prefs, statics and analytics when a level is won, retried or
 * advanced. InLevel boots a FlowWorld straight into a world's level and starts play, with an
 * in-memory tracker that Records reads back. The tests then call GameManager or SceneLoadManager
 * through Do and compare what was written. The last test needs no level: it checks that decimal
 * numbers are saved the same way under any desktop culture it is given.
 */
using System.Globalization;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Flow;

/// <summary>What winning, completing and leaving a level write, in the order they write it.</summary>
[Collection("Game")]
public sealed class LevelCompletionTests
{
    /// <summary>
    /// Returns a game already in the InGame state; the caller disposes it. The tracker is replaced
    /// before Boot, so events sent while the level loads and starts are recorded too.
    /// </summary>
    static FlowWorld InLevel(string world, params (string Key, int Value)[] keys)
    {
        var game = new FlowWorld(p =>
        {
            p.SetInt("DoneTutorial", 1);
            p.SetString("ActiveGameWorld", world);
            foreach (var (key, value) in keys) p.SetInt(key, value);
        });
        game.Do(() =>
        {
            SceneLoadManager.LaunchSewer = false;
            global::Analytics.Tracker = new MemoryAnalyticsTracker();
        });
        game.Boot();
        Assert.True(game.StepUntilBooted());
        game.Do(() => GameManager.Instance!.SetGameState(GameState.InGame));
        return game;
    }

    /// <summary>
    /// The cast holds only after InLevel has installed the in-memory tracker.
    /// </summary>
    static IReadOnlyList<AnalyticsRecord> Records => ((MemoryAnalyticsTracker)global::Analytics.Tracker).Records;

    [Fact]
    public void AOneSceneLevelCompletesOnTheFirstExitInOrder()
    {
        using var game = InLevel("Docks");
        // Read before the win, because winning moves the offset on by 2.
        var lootOffset = game.Get(() => GameManager.LootOffset);
        // Both keys are planted so that their absence after the win shows that completion clears
        // them.
        game.Prefs.SetString("HealthOn", "40");
        game.Prefs.SetInt("DidUpgradeLastLevel", 1);
        game.Do(() => GameManager.Instance!.WinGame());

        // Design events share one name and differ in their text, so the text is joined on. The win
        // then reads "design:Win:3:0", where 3 is the index FlowWorld gives the Docks level.
        var names = Records.Select(r => r.Name == "design" ? "design:" + r["text"] : r.Name).ToList();
        var win = names.IndexOf("design:Win:3:0");
        var completed = names.IndexOf("level_completed");
        // IndexOf gives -1 for a missing event, so the first check is needed: without it, a
        // missing win would pass as coming earlier. A failure prints the whole sequence.
        Assert.True(win >= 0 && completed > win, string.Join(", ", names));

        Assert.Equal(1, game.Get(() => GameManager.RawLevelsPlayed));
        Assert.Equal(lootOffset + 2, game.Get(() => GameManager.LootOffset));
        // The world has moved on (here: finished) before the completed level's number is taken.
        Assert.Equal(game.Get(() => GameWorldManager.Instance!.MaxLevelProgress), game.Prefs.GetInt("MaxNormalModeProgress"));
        Assert.False(game.Prefs.HasKey("HealthOn"));
        Assert.False(game.Prefs.HasKey("DidUpgradeLastLevel"));
        Assert.Equal(1, game.Prefs.GetInt("LastLevelResult"));
        // Completing a level asks for the hub, so the next boot goes there and not back into a
        // level.
        Assert.True(SceneLoadManager.LaunchSewer);
        Assert.Equal(GameState.WinGame, game.Get(() => GameManager.Instance!.CurrentGameState));
    }

    [Fact]
    public void ASubLevelWinAdvancesWithoutCompleting()
    {
        using var game = InLevel("Sewers");
        game.Do(() => GameManager.Instance!.WinGame());
        // Sewers-1a is the first of two scenes in its level, so this win leads to Sewers-1b and
        // the count of levels played stays at 0.
        Assert.Equal(0, game.Get(() => GameManager.RawLevelsPlayed));
        // The wait covers the new GameManager as well as the scene name, since the next line reads
        // its state.
        Assert.True(game.Host.RunUntil(() => game.ActiveSceneName == "Sewers-1b" && GameManager.Instance is not null, 120));
        Assert.Equal(GameState.PreGame, game.Get(() => GameManager.Instance!.CurrentGameState));
    }

    [Fact]
    public void ARetriedSubLevelReportsItsStartOnce()
    {
        using var game = InLevel("Sewers");
        // InLevel has already entered InGame once, so this is the second start of the same
        // sub-level. The stored marker "1_0" matches the level and sub-level in "Start:1:0", and
        // only one such event may be sent.
        game.Do(() => GameManager.Instance!.SetGameState(GameState.InGame));
        Assert.Single(Records, r => r.Name == "design" && (string?)r["text"] == "Start:1:0");
        Assert.Equal("1_0", game.Prefs.GetString("StartLevelOn_Sub"));
    }

    [Fact]
    public void TheSubLevelSwitchIsRefusedPastTheLastScene()
    {
        using var game = new FlowWorld(p => p.SetInt("DoneTutorial", 1));
        game.Boot();
        Assert.True(game.StepUntilBooted());
        // Nullable, so a switch that never finished stays null, and Assert.False fails on null
        // just as it does on true.
        var result = (bool?)null;
        // Do takes an Action, so it returns at the first await that has to wait. The steps that
        // follow give the call frames in which to finish.
        game.Do(async () =>
        {
            // The bonus level has scenes 0 and 1, so sub-level 2 is already past the end and no
            // next scene exists.
            GameWorldManager.BonusLevelCurrent = FlowWorld.Bonus(GameWorldManager.BonusLevelType.Mission, subLevel: 2);
            result = await SceneLoadManager.TryActivateNextSubLevel();
        });
        game.Step(3);
        Assert.False(result);
        Assert.Equal(FlowWorld.Hub, game.ActiveSceneName);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void DecimalsInTheSaveIgnoreTheDesktopLocale(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            using var game = new FlowWorld();
            // Both cultures write a decimal comma, so text formatted with the current culture
            // would be "1234,5" and not "1234.5".
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            game.Do(() => GameManager.DamageDone = 1234.5);
            Assert.Equal("1234.5", game.Prefs.GetString("DamageDone"));
            // A second host on the same prefs reads the text back while the foreign culture is
            // still set, so parsing is tested as well as writing.
            using var next = new GameHost(game.Prefs);
            Assert.Equal(1234.5, GameManager.DamageDone);
        }
        finally
        {
            // The culture belongs to the thread, which later tests may run on, so it is restored
            // even when an assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }
}
