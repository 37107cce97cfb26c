/*
 * Calls the analytics facades the way the game does and checks both traces they leave: progress
 * values saved in Prefs and records caught by the Tracker. The fake Clock moves only through
 * Advance, which makes every stored second and duration exact. Later calls build on earlier ones,
 * since starting a level or tutorial step makes it the current one that a win or failure then
 * reports. The last two tests swap the in-memory tracker for one that writes to disk.
 */
using System.Text.Json;
using Marrowgate.Engine.Prefs;

using Marrowgate.Tests.Platform;

namespace Marrowgate.Tests.Analytics;

[Collection("Game")]
public class ProgressionEventTests : ClockedGameFixture
{
    [Fact]
    public void LevelStartStoresItsKeysAndFirstCompletionIsReportedOnce()
    {
        // Both starts happen at second 100 and the first win at 130, which gives a duration of 30
        // with 2 attempts. The second win, at 160, must not overwrite the stored 130.
        Clock.Advance(100);
        GameAnalyticsEventManager.StartGameplay(4);
        GameAnalyticsEventManager.StartGameplay(4);
        Clock.Advance(30);
        GameAnalyticsEventManager.WinLevel();
        Clock.Advance(30);
        GameAnalyticsEventManager.WinLevel();

        Assert.Equal(4, Prefs.GetInt("com.devuzevorez.tallowkit.current_level"));
        Assert.Equal(2, Prefs.GetInt("com.devuzevorez.tallowkit.level_4_attempt"));
        Assert.Equal("100", Prefs.GetString("com.devuzevorez.tallowkit.level_started_4_at_gameplay_seconds"));
        Assert.Equal("130", Prefs.GetString("com.devuzevorez.tallowkit.level_completed_4_at_gameplay_seconds"));
        // Both wins send level_completed and its attribution record, but only the first puts
        // level_first_completed after them.
        Assert.Equal(["gameplay_started", "level_started", "gameplay_started", "level_started", "level_completed",
            "attribution_level_completed", "level_first_completed", "level_completed", "attribution_level_completed"],
            Tracker.Records.Select(r => r.Name));
        var first = Assert.Single(Tracker.Named("level_first_completed"));
        Assert.Equal(4, first["level"]);
        // The duration is recorded as a long, and a boxed int of the same value would not be equal
        // to it.
        Assert.Equal(30L, first["duration"]);
        Assert.Equal(2, first["attempts"]);
        Assert.Equal(4, Tallowkit.Instance.AttributionLevel);
    }

    [Fact]
    public void FirstCompletionDurationIsNeverNegative()
    {
        Prefs.SetString("com.devuzevorez.tallowkit.level_started_2_at_gameplay_seconds", "999999");
        global::Analytics.LevelStarted(2);
        // Written on both sides of LevelStarted, so WinLevel finds 999999 whether or not that call
        // stored a start of its own. With the clock still at 0 the plain difference would be
        // -999999, which has to come out as 0.
        Prefs.SetString("com.devuzevorez.tallowkit.level_started_2_at_gameplay_seconds", "999999");

        GameAnalyticsEventManager.WinLevel();

        Assert.Equal(0L, Assert.Single(Tracker.Named("level_first_completed"))["duration"]);
    }

    [Fact]
    public void TutorialStepsAreStampedOnceButAlwaysBecomeCurrent()
    {
        GameAnalyticsEventManager.StartTutorialStep(3);
        Clock.Advance(20);
        // A repeated start keeps the stamp of 0 and sends no second record, so completing the step
        // at second 25 gives a duration of 25.
        GameAnalyticsEventManager.StartTutorialStep(3);
        Clock.Advance(5);
        GameAnalyticsEventManager.CompleteTutorialStep();
        // Completing the step a second time sends nothing more.
        GameAnalyticsEventManager.CompleteTutorialStep();
        GameAnalyticsEventManager.StartTutorialStep(4);
        GameAnalyticsEventManager.FailTutorialStep();

        Assert.Equal("0", Prefs.GetString("com.devuzevorez.tallowkit.tutorial_step_started_3_at_gameplay_seconds"));
        Assert.Equal("25", Prefs.GetString("com.devuzevorez.tallowkit.tutorial_step_completed_3_at_gameplay_seconds"));
        Assert.Equal(4, Prefs.GetInt("com.devuzevorez.tallowkit.current_tutorial_step"));
        Assert.Equal([3, 4], Tracker.Named("tutorial_step_started").Select(r => r["step"]));
        Assert.Equal(25L, Assert.Single(Tracker.Named("tutorial_step_completed"))["duration"]);
        // A failure names no step itself; it reports the current one, which is now 4.
        Assert.Equal(4, Assert.Single(Tracker.Named("tutorial_step_failed"))["step"]);
    }

    [Fact]
    public void GameplaySecondsContinueFromEarlierRuns()
    {
        Clock.Advance(40);
        GameAnalyticsEventManager.StartGameplay(1);

        // This hour passes without an event before the restart and is not counted: the new run
        // goes on from the 40 seconds of the last event, and two seconds later reports 42.
        Clock.Advance(3600);
        Restart();
        GameAnalyticsEventManager.MainMenuLoaded();
        Clock.Advance(2);
        GameAnalyticsEventManager.MenuLoaded();

        // MainMenuLoaded and MenuLoaded both record main_menu_loaded, which is why two values are
        // expected.
        Assert.Equal([40L, 42L], Tracker.Named("main_menu_loaded").Select(r => r["gameplay_seconds"]));
    }

    /// <summary>
    /// Spaces are replaced one for one, so two in a row give two underscores. Null, empty and blank
    /// placements all become a single underscore, so three spaces do not turn into three.
    /// </summary>
    [Theory]
    [InlineData("Double Reward", "Double_Reward")]
    [InlineData("a b  c", "a_b__c")]
    [InlineData("", "_")]
    [InlineData("   ", "_")]
    [InlineData(null, "_")]
    public void RewardedPlacementsAreCleaned(string? placement, string recorded)
    {
        global::Analytics.RewardedAdSuggested(placement, AdPlacementType.Default);

        var record = Assert.Single(Tracker.Records);
        Assert.Equal(recorded, record["placement"]);
        // The cleaned name, not the one passed in, is what is remembered as current and used to
        // find the impression.
        Assert.Equal(recorded, global::Analytics.CurrentRewardedPlacement);
        Assert.Equal(global::Analytics.ImpressionOf(recorded), record["impression_id"]);
    }

    [Fact]
    public void FailedLevelReportsTheWorldProgress()
    {
        // No worlds have been spawned yet, so this failure must report a fraction of 0 and not
        // throw.
        GameAnalyticsEventManager.FailLevel();
        var (worlds, world) = SpawnWorlds(10);
        world.SetSubLevelOnCurrent(2, "");
        world.SetSubLevelOnCurrent(5, "_Hard");
        GameAnalyticsEventManager.FailLevel();
        // Selects the progress kept under the _Hard suffix. Of 10 sublevels, normal mode has
        // reached 2, giving 0.2, and hard mode 5, giving 0.5.
        worlds.HardModeEnabled = true;
        GameAnalyticsEventManager.FailLevel();

        Assert.Equal(new object?[] { 0f, 0.2f, 0.5f }, Tracker.Named("level_failed").Select(r => r["fraction"]));
        Assert.All(Tracker.Named("level_failed"), r => Assert.Equal("Die", r["reason"]));
    }

    [Fact]
    public void FacadeCallsForwardTheirValues()
    {
        // Makes 7 the current level that the checkpoint and mission records carry. Clear then
        // drops the record of this call itself, so the expected list begins with the checkpoint.
        global::Analytics.LevelStarted(7);
        Tracker.Clear();
        GameAnalyticsEventManager.OnCheckpoint("FirstMerge");
        GameAnalyticsEventManager.StartMission("m1");
        GameAnalyticsEventManager.WinMission("m1");
        GameAnalyticsEventManager.FailMisison("m2");
        GameAnalyticsEventManager.OnIAPOpportunitySuggested("bundle");
        GameAnalyticsEventManager.ItemObtained("pistol", 3, ItemFlowReason.Progression);
        GameAnalyticsEventManager.ItemUpgraded("pistol", 4, ItemFlowReason.Other);
        GameAnalyticsEventManager.ItemConsumed("pistol", 4);
        GameAnalyticsEventManager.SetAudioStatus(false);
        GameAnalyticsEventManager.ADEvent(AdAction.Show, AdType.RewardedVideo, "Skip");
        Tallowkit.Instance.TrackAttributionEvent("level_completed_55", null);

        // Each record is flattened to its name and its fields in order, so a field that moves
        // fails the test as well. A null value prints as nothing, the same as an empty text.
        Assert.Equal(
            [
                "checkpoint id=FirstMerge level=7",
                "mission_started id=m1 level=7",
                "mission_completed id=m1 text= level=7",
                "mission_failed id=m2 level=7",
                "iap_suggested id=bundle product_id=",
                "item_obtained id=pistol item_level=3 reason=Progression trigger=",
                "item_upgraded id=pistol item_level=4 reason=Other trigger=Other upgrade_type=Upgrade",
                "item_consumed id=pistol item_level=4 reason=Other trigger=Other",
                "design text=Audio:False dimensions=",
                "ad_event action=Show ad_type=RewardedVideo ad_network=ORVANE placement=Skip",
                "attribution name=level_completed_55",
            ],
            Tracker.Records.Select(r => r.Name + string.Concat(r.Fields.Select(f => $" {f.Key}={f.Value}"))));
    }

    [Fact]
    public void FileTrackerAppendsOneJsonLinePerEvent()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-analytics");
        try
        {
            var path = Path.Combine(folder.FullName, "saves", JsonLinesAnalyticsTracker.DefaultFileName);
            // The saves subfolder does not exist yet, so the tracker has to create it. The block
            // ends before the file is read, which disposes what UseSaveFolder returned.
            using (global::Analytics.UseSaveFolder(Path.Combine(folder.FullName, "saves")))
            {
                GameAnalyticsEventManager.DesignEvent("Start", new DesignDimensions("3", "12.5", "20", "5"));
                // The accent and the quotes must survive JSON escaping without breaking the
                // one-line-per-event layout.
                GameAnalyticsEventManager.OnCheckpoint("Héros \"one\"");
            }

            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            using var design = JsonDocument.Parse(lines[0]);
            Assert.Equal("design", design.RootElement.GetProperty("event").GetString());
            Assert.Equal("Start", design.RootElement.GetProperty("text").GetString());
            Assert.Equal("12.5", design.RootElement.GetProperty("dimensions").GetProperty("key2").GetString());
            // Only four dimensions were given; the fifth is written as an explicit JSON null, not
            // left out.
            Assert.Equal(JsonValueKind.Null, design.RootElement.GetProperty("dimensions").GetProperty("key5").ValueKind);
            Assert.Equal(Clock.UtcNow, design.RootElement.GetProperty("utc").GetDateTime().ToUniversalTime());
            using var checkpoint = JsonDocument.Parse(lines[1]);
            Assert.Equal("Héros \"one\"", checkpoint.RootElement.GetProperty("id").GetString());
        }
        finally { folder.Delete(recursive: true); }
    }

    [Fact]
    public void AnUnwritableFileIsReportedOnceAndTheGameGoesOn()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-analytics");
        try
        {
            // The path given is that of an existing folder, which cannot be opened as a file, so
            // writing fails. The tracker is disposed before the finally block deletes the folder.
            using var file = new JsonLinesAnalyticsTracker(folder.FullName);
            global::Analytics.Tracker = file;
            GameAnalyticsEventManager.OnCheckpoint("a");
            GameAnalyticsEventManager.OnCheckpoint("b");

            // Both events fail to be written, but only one log entry may come of it.
            Assert.Single(Host.Logs.Entries, e => e.Message.StartsWith("Analytics events could not be written"));
        }
        finally { folder.Delete(recursive: true); }
    }
}
