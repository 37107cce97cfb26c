/*
 * Checks what the world manager does around play: moving an older save into the per-world keys,
 * coping with unknown or missing worlds, building display and unlock texts, and tracking which
 * worlds are new. Most tests fill the store first and then call CreateManager, because the manager
 * reads the store while it starts. Hard mode uses the same keys with the suffix "_Hard", so
 * several checks ask for both modes.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Worlds;

[Collection("Game")]
public class WorldManagerTests : WorldFixture
{
    [Fact]
    public void AnEarlierSaveIsMovedIntoTheWorldKeysOnce()
    {
        Store.SetInt("DoneTutorial", 1);
        // The number counts worlds from zero, so 1 means W1 is finished and W2 is being played.
        Store.SetInt("WorldOnCurrent", 1);
        Store.SetInt("LevelOnCurrent", 1);
        Store.SetInt("SubLevelOnCurrent", 1);

        var manager = CreateManager();

        Assert.Equal((1, 2), (W1.GetNumTimesCompleted(""), W1.GetMaxWorldLevelOn("")));
        Assert.Equal(0, W2.GetNumTimesCompleted(""));
        // The old level 1 lies past the end of W2, which has a single level, so the world stands
        // at 0.
        Assert.Equal(0, W2.GetWorldLevelOn(""));
        Assert.True(W2.GetUnlockedStatus("") && W2.GetHasShownUnlock(""));
        Assert.False(W2.GetUnlockedStatus("_Hard"));
        Assert.Same(W2, manager.ActiveWorldNormal);
        Assert.Same(W1, manager.ActiveHardWorld);
        Assert.Equal("W2", Store.GetString("ActiveGameWorld"));
        // The old keys must be gone, or the next start would move them again over newer progress.
        Assert.False(Store.HasKey("WorldOnCurrent") || Store.HasKey("LevelOnCurrent") || Store.HasKey("SubLevelOnCurrent"));
    }

    [Fact]
    public void AnEarlierSaveNamingMoreWorldsThanExistKeepsWhatItCan()
    {
        Store.SetInt("DoneTutorial", 1);
        // Only the indexes 0 and 1 exist. Both worlds are marked as completed, the last one stays
        // active, and the error names index 2, the first without a world.
        Store.SetInt("WorldOnCurrent", 5);

        var manager = CreateManager();

        Assert.True(W1.IsWorldCompleted("") && W2.IsWorldCompleted(""));
        Assert.Same(W2, manager.ActiveWorldNormal);
        Assert.Contains(Errors, e => e.Contains("world 2"));
        Assert.False(Store.HasKey("WorldOnCurrent"));
    }

    [Fact]
    public void SavingWithoutAnActiveWorldSkipsThatModesWorldKey()
    {
        var go = new GameObject("GameWorldManager");
        // The object stays inactive until the empty list is assigned, so the manager does not
        // start up before that.
        go.SetActive(false);
        var manager = go.AddComponent<GameWorldManager>();
        manager.allGameWorlds = [];
        go.SetActive(true);

        manager.Save();

        Assert.False(Store.HasKey("ActiveGameWorld") || Store.HasKey("ActiveGameWorld_Hard"));
        Assert.Equal("", manager.GetWorldDisplayString(false, false));
    }

    [Fact]
    public void UnknownStoredWorldsLoadTheFirstWorld()
    {
        Store.SetInt("DoneTutorial", 1);
        Store.SetString("ActiveGameWorld", "Gone");
        // The unknown name and the empty part after the last separator must not keep W2 from being
        // unlocked.
        Store.SetString("UnlockedWorlds", "Gone|W2|");
        var manager = CreateManager();
        Assert.Same(W1, manager.ActiveWorld);
        Assert.True(W2.GetUnlockedStatus(""));
    }

    [Fact]
    public void DisplayTextsNameTheWorldAndLevelInTheSelectedLanguage()
    {
        // Small tables in memory replace the shipped ones, so the expected words depend on this
        // test alone.
        Host.GetSystem<LocalizationSystem>().Initialize(new MemoryStringTableSource()
            .AddLocale(new Locale("en", "English"))
            .AddLocale(new Locale("de", "Deutsch"))
            .AddTable("en", "worlds", """{ "Intro": "Intro", "World": "World" }""")
            .AddTable("de", "worlds", """{ "Intro": "Einstieg", "World": "Welt" }"""), "en");
        var manager = CreateManager();
        manager.localizedIntroString = new LocalizedString("worlds", "Intro");
        manager.localizedWorldString = new LocalizedString("worlds", "World");
        var shown = new List<string>();
        manager.OnWorldDisplayTextChanged += shown.Add;

        Assert.Equal("Intro 1-1", manager.GetWorldDisplayString(false, false));
        W2.SetWorldLevelOn(0, "_Hard");
        manager.ActiveHardWorld = W2;
        // Hard mode's world is shown, and W2 appears as 2 although its WorldIndex is 3, because
        // the tutorial has index 1.
        Assert.Equal("World 2-1", manager.GetWorldDisplayString(true, true));

        // Changing the language raises the event with a new text for the current mode, and so does
        // the mode switch below.
        Localizer.SelectedLocale = Localizer.Find("de");
        Assert.Equal("Einstieg 1-1", shown[^1]);
        manager.HardModeEnabled = true;
        Assert.Equal("Welt 2-1", shown[^1]);
        Assert.Equal("Welt 2-1", manager.WorldDisplayString);
    }

    /// <summary>
    /// The argument is an assigned level number: 0 is the tutorial, 1 and 2 belong to W1, 3 to W2.
    /// After 2 comes level 3, the first of W2, hence "2-1"; after 3 there is none, which gives
    /// "99-99".
    /// </summary>
    [Theory]
    [InlineData(-1, "1-1")]
    [InlineData(1, "1-2")]
    [InlineData(2, "2-1")]
    [InlineData(3, "99-99")]
    public void UnlockTextsNameTheLevelAfterTheOneGiven(int level, string text)
    {
        var manager = CreateManager();
        Assert.Equal(text, manager.GetUnlockTextForLevel(level));
        // The error is expected exactly when the fallback text is, and it names the number given,
        // not the one after it.
        Assert.Equal(text == "99-99", Errors.Contains($"No world for world index {level}"));
    }

    [Fact]
    public void NextWorldsAndNewFlagsFollowTheWorldOrder()
    {
        Store.SetInt("DoneTutorial", 1);
        var manager = CreateManager();
        Assert.True(manager.TryGetNextGameWorld(out var next));
        Assert.Same(W2, next);
        Assert.False(manager.TryGetHighestNewGameWorldToShow(out _));

        // A world counts as new when it is unlocked but not yet shown; clearing the flags records
        // it in "ShownWorlds".
        W2.SetUnlockedStatus(true, "");
        Assert.True(manager.TryGetHighestNewGameWorldToShow(out var fresh));
        Assert.Same(W2, fresh);
        manager.ClearAllNewFlags();
        Assert.False(manager.TryGetHighestNewGameWorldToShow(out _));
        Assert.Equal("W1|W2", Store.GetString("ShownWorlds"));

        manager.SetActiveGameWorld(W2);
        // W2 is the last world, so there is no next one and the out value is null.
        Assert.False(manager.TryGetNextGameWorld(out next));
        Assert.Null(next);
    }

    [Fact]
    public void ASecondManagerGivesWayToTheFirst()
    {
        var first = CreateManager();
        var second = CreateManager();
        Host.Step(1f / 60f);

        Assert.Same(first, GameWorldManager.Instance);
        Assert.False(second.GameObject.IsAlive);
        // Both objects carry the same name, so the message shows it twice.
        Assert.Contains("Instance of this singleton already exists! New: GameWorldManager | Existing: GameWorldManager", Errors);
    }

    [Fact]
    public void TheLevelsSavedIdentifiersSurviveTheLevel()
    {
        Store.SetString("Saves", "4|x|7");
        // The "x" is skipped on reading, and the next save writes the list without it.
        var saves = new GameObject("Saves").AddComponent<GameSaveManager>();
        Assert.True(saves.IsSaved(4) && saves.IsSaved(7));
        saves.Save(9);
        Assert.Equal("4|7|9", Store.GetString("Saves"));
    }
}
