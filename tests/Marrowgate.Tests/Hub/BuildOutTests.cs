/*
 * Drives the hub's payable ground spots through a running game and checks what reaches the scene,
 * the analytics tracker and the saved prefs. Most tests seed a store with Save, boot a
 * GameTestHost on it, look spots up by object name and then pay by walking the survivor with the
 * Autopilot. Scene state is read and changed inside game.Get and game.Do, while Step, StepUntil
 * and Drive let the game run on. A restart is a second host built on the same store, so the first
 * host has to quit and be disposed before it. The catalog test boots no game and only parses JSON.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Playthrough;
using static Marrowgate.SewerGameplay.SewerBuilderWorldManager;

namespace Marrowgate.Tests.Hub;

/// <summary>
/// The hub's build-out as a player meets it: skulls paid on the chain of spots by standing on them sink the wall and
/// raise the room with its station, once, and what was paid (also what was still in the air) is there after a restart.
/// </summary>
[Collection("Game")]
public sealed class BuildOutTests
{
    /// <summary>
    /// The order is the order of the chain: paying one entry shows the next, and the last opens the
    /// room that holds the vault spot. Tests index into it, so entries can't be reordered freely.
    /// </summary>
    static readonly string[] Passage = ["SewerSpot_Passage_1", "SewerSpot_Passage_2", "SewerSpot_Passage_3"];
    /// <summary>
    /// One price for each passage spot, in chain order, 270 together. The first, 40, is also what
    /// the test with skulls in the air counts down from.
    /// </summary>
    const int PassagePrice = 40 + 80 + 150;

    /// <summary>
    /// Builds one saved record as text. Tests compare whole records as strings, so the key names
    /// and the lack of spaces must match the save exactly. The value is what is still to pay: 0
    /// means paid, and 28 on the first spot means 12 of its 40 skulls are in.
    /// </summary>
    static string Record(string id, int valueOn) => $"{{\"<ID>k__BackingField\":\"{id}\",\"<ValueOn>k__BackingField\":{valueOn}}}";

    static MemoryPrefsStore Save(int skulls, string? sewerSave = null)
    {
        // The tutorial is marked done. The purse is stored as invariant text, since that is the
        // form the last test parses back. Without a sewerSave the key is not written at all, which
        // is a hub where nothing has been paid yet.
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        prefs.SetString(CurrencyManager.SkullsID, skulls.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (sewerSave is not null) prefs.SetString(SewerSaveKey, sewerSave);
        return prefs;
    }

    /// <summary>
    /// Inactive objects are included because a spot is inactive both before its turn and after it
    /// is paid. Single throws if the name is missing or used twice, so a renamed spot fails here
    /// and not in a later assertion.
    /// </summary>
    static UnlockableGroundSpot Spot(GameTestHost game, string name) =>
        game.Get(() => GameObject.FindObjectsOfType<UnlockableGroundSpot>(includeInactive: true).Single(s => s.GameObject.Name == name));

    /// <summary>
    /// Evaluated lazily against the current tracker, so callers turn it into a list or a count
    /// inside game.Get. With another kind of tracker it is empty.
    /// </summary>
    static IEnumerable<string> Designs => global::Analytics.Tracker is MemoryAnalyticsTracker memory ? memory.Named("design").Select(r => (string)r["text"]!) : [];

    static IEnumerable<string> Checkpoints => global::Analytics.Tracker is MemoryAnalyticsTracker memory ? memory.Named("checkpoint").Select(r => (string)r["id"]!) : [];

    /// <summary>Walks onto the spot and stands there while it takes the skulls.</summary>
    static void PayOnFoot(GameTestHost game, Autopilot pilot, UnlockableGroundSpot spot)
    {
        // The place is read once, as the spot stays put. The first drive heads there until the
        // zone registers the survivor; the second gives no target, so the survivor stands still
        // until the whole price has landed.
        var at = game.Get(() => spot.Transform.Position);
        Assert.True(pilot.Drive(() => at, () => spot.PlayerInZone, 60 * 20), $"The survivor did not reach {spot.GameObject.Name}.");
        Assert.True(pilot.Drive(() => null, () => spot.EntranceCompleted, 60 * 30),
            $"{spot.GameObject.Name} was not paid: {game.Get(() => spot.NumberOn)} still to pay.");
    }

    [Fact]
    public void SkullsPaidOnTheChainSinkTheWallRaiseTheRoomWithItsStationAndSurviveARestart()
    {
        // 400 covers the whole chain of 270 and leaves 130, so the purse never limits a payment
        // here.
        var prefs = Save(400);
        using (var game = new GameTestHost(prefs, placeSurvivor: true))
        {
            Assert.True(game.StepUntilLevelShown());
            var pilot = new Autopilot(game);
            var spots = Passage.Select(name => Spot(game, name)).ToList();
            var vault = Spot(game, "SewerSpot_Vault_1");
            Assert.Equal([true, false, false], game.Get(() => spots.Select(s => s.GameObject.ActiveSelf).ToList()));
            // The wall's positions are taken before anything is paid, because the sinking is
            // checked below as a difference from them.
            var wall = game.Get(() => spots[2].removeZones.Select(p => p.Position).ToList());
            var room = game.Get(() => spots[2].UnlockZones.ToList());
            // The station belongs to the room that has not risen yet, so it is only found with
            // inactive objects included.
            var challenge = game.Get(() => GameObject.FindObjectOfType<ChallengeArea>(includeInactive: true)!);
            Assert.False(game.Get(() => challenge.GameObject.ActiveInHierarchy));
            // The open spot a player can pay is pointed at with the white ground arrow.
            var pointers = game.Get(() => PlayerController.Instance!.PlayerTutorialController!.AllTargets.Where(t => t.Target is UnlockableGroundSpot).ToList());
            Assert.Equal([(spots[0], 5, Marrowgate.Player.Tutorial.PlayerTutorialController.ArrowType.White)],
                pointers.Select(p => ((UnlockableGroundSpot)p.Target, p.Prioirty, p.Type)));

            // The spots have to be paid in order: a later one becomes active only after the one
            // before it completes, and gets 10 steps to do so.
            foreach (var spot in spots)
            {
                Assert.True(game.StepUntil(() => spot.GameObject.ActiveSelf, 10), $"{spot.GameObject.Name} did not show once the spot before it was paid.");
                PayOnFoot(game, pilot, spot);
            }
            Assert.Equal(400 - PassagePrice, game.Get(() => CurrencyManager.Instance!.Skulls.Value));
            // The wall sinks in a wave from the spot, then the room rises into its place.
            game.Step(60 * 3);
            // Zip pairs each wall part with its own earlier position by index, so each part must
            // be exactly SinkDepth lower than where it began, whatever its starting height.
            Assert.All(game.Get(() => spots[2].removeZones.Select(p => p.Position).ToList()).Zip(wall),
                p => Assert.Equal(p.Second.Y - UnlockableGroundSpot.SinkDepth, p.First.Y, 3));
            Assert.All(game.Get(() => room.Select(p => (p.GameObject.ActiveInHierarchy, p.Position.Y)).ToList()), p =>
            {
                Assert.True(p.ActiveInHierarchy);
                Assert.Equal(-0.25f, p.Y, 3);
            });
            Assert.True(game.Get(() => vault.GameObject.ActiveSelf), "The next spot did not show in the new room.");

            // The raised station works: standing in it fills its ring and it acts.
            var acted = 0;
            // Subscribed before the survivor walks over, so an action right on arrival is counted
            // too.
            game.Do(() => challenge.OnTutorialCompleted += _ => acted++);
            var station = game.Get(() => challenge.Transform.Position);
            Assert.True(pilot.Drive(() => station, () => challenge.PlayerInZone, 60 * 20), "The survivor did not reach the raised station.");
            Assert.True(pilot.Drive(() => null, () => acted > 0, 60 * 5), "The raised station did not act.");
            pilot.Lift();

            // Comparing whole sequences checks the order and the count together: one event for
            // each spot, in the order they were paid, and no repeats.
            Assert.Equal(game.Get(() => Designs.ToList()).Where(d => d.StartsWith(UnlockableGroundSpot.DesignEventPrefix, StringComparison.Ordinal)),
                Passage.Select(name => UnlockableGroundSpot.DesignEventPrefix + name));
            Assert.Equal(1, game.Get(() => Checkpoints.Count(c => c == "SewerPassage3")));
            Assert.Empty(game.Errors);
            game.Host.Quit();
        }

        using var restarted = new GameTestHost(prefs, placeSurvivor: true);
        Assert.True(restarted.StepUntilLevelShown());
        restarted.Step(5);
        var passage = Passage.Select(name => Spot(restarted, name)).ToList();
        // A restored spot is hidden, counts as completed and has nothing left to pay.
        Assert.All(restarted.Get(() => passage.Select(s => (s.GameObject.ActiveSelf, s.EntranceCompleted, s.NumberOn)).ToList()),
            s => Assert.Equal((false, true, 0), s));
        // After a restart the wall parts are inactive instead of lying sunk, and the room is
        // simply active, so the end state is checked through ActiveSelf and not through heights.
        Assert.All(restarted.Get(() => passage[2].removeZones.Select(p => p.GameObject.ActiveSelf).ToList()), Assert.False);
        Assert.All(restarted.Get(() => passage[2].UnlockZones.Select(p => p.GameObject.ActiveSelf).ToList()), Assert.True);
        Assert.True(restarted.Get(() => GameObject.FindObjectOfType<ChallengeArea>()!.GameObject.ActiveInHierarchy));
        Assert.True(restarted.Get(() => Spot(restarted, "SewerSpot_Vault_1").GameObject.ActiveSelf));
        Assert.Equal(400 - PassagePrice, restarted.Get(() => CurrencyManager.Instance!.Skulls.Value));
        // Restoring completed spots from the save must not report them again.
        Assert.DoesNotContain(restarted.Get(() => Designs.ToList()), d => d.StartsWith(UnlockableGroundSpot.DesignEventPrefix, StringComparison.Ordinal));
        Assert.Empty(restarted.Errors);
    }

    [Fact]
    public void APaidSpotCompletesItsUnpaidPrerequisiteWhichReportsOncePerInstallation()
    {
        // Only the second spot has a record, and it says paid. The first has none, and the purse
        // is empty, so nothing can be completed by paying.
        var prefs = Save(0, Record("passage_2_skulls", 0));
        using (var game = new GameTestHost(prefs, placeSurvivor: true))
        {
            Assert.True(game.StepUntilLevelShown());
            game.Step(5);
            var first = Spot(game, Passage[0]);
            Assert.Equal((false, true, 0), game.Get(() => (first.GameObject.ActiveSelf, first.EntranceCompleted, first.NumberOn)));
            Assert.True(game.Get(() => Spot(game, Passage[2]).GameObject.ActiveSelf), "The spot after the paid one did not show.");
            // Without skulls nothing points at it.
            Assert.DoesNotContain(game.Get(() => PlayerController.Instance!.PlayerTutorialController!.AllTargets.Select(t => t.Target).ToList()), t => t is UnlockableGroundSpot);
            // Only the first spot reports: the second was already paid in the save, while the
            // first is completed during this run.
            Assert.Equal([UnlockableGroundSpot.DesignEventPrefix + Passage[0]],
                game.Get(() => Designs.Where(d => d.StartsWith(UnlockableGroundSpot.DesignEventPrefix, StringComparison.Ordinal)).ToList()));
            game.Host.Quit();
        }
        Assert.Contains(Record("passage_1_skulls", 0), prefs.GetString(SewerSaveKey));

        // The record is lost; the first spot is paid again, and its completion is not reported a second time.
        prefs.DeleteKey(SewerSaveKey);
        // Only the sewer save was dropped. Whatever keeps the first spot from reporting again
        // therefore has to come from outside that key.
        using var again = new GameTestHost(prefs, placeSurvivor: true);
        Assert.True(again.StepUntilLevelShown());
        var spot = Spot(again, Passage[0]);
        Assert.True(again.Get(() => spot.GameObject.ActiveSelf));
        // The purse holds 0, so standing on the spot could not pay it; completion is asked for
        // directly.
        again.Do(() => spot.SetForCompletion());
        Assert.True(again.StepUntil(() => spot.EntranceCompleted, 10));
        Assert.DoesNotContain(again.Get(() => Designs.ToList()), d => d.StartsWith(UnlockableGroundSpot.DesignEventPrefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry breaks one rule and is otherwise valid. The bar is refused in an identifier
    /// because the save separates its records with it. In the last entry "2" is the letter of the
    /// good spot, which comes after the bad one in the parsed list.
    /// </summary>
    public static TheoryData<string, string, string> BadSpots => new()
    {
        // Why; the spot's JSON; what the log says.
        { "no lines", """{ "Letter": "1", "Name": "A", "Lines": [] }""", "has no price lines" },
        { "a bar in an identifier", """{ "Letter": "1", "Name": "A", "Lines": [{ "ID": "a|b", "Currency": "Skulls", "Price": 5 }] }""", "\"|\"" },
        { "a price of nothing", """{ "Letter": "1", "Name": "A", "Lines": [{ "ID": "a", "Currency": "Skulls", "Price": 0 }] }""", "at 0" },
        { "an unknown currency", """{ "Letter": "1", "Name": "A", "Lines": [{ "ID": "a", "Currency": "Buttons", "Price": 5 }] }""", "\"Buttons\"" },
        { "waiting for a later spot", """{ "Letter": "1", "Name": "A", "UnlocksAfter": "2", "Lines": [{ "ID": "a", "Currency": "Skulls", "Price": 5 }] }""", "not an earlier spot" },
    };

    [Theory]
    [MemberData(nameof(BadSpots))]
    public void ASpotTheDataCannotUseIsLeftOutWithItsReasonAndTheRestStays(string why, string bad, string reason)
    {
        using var game = new GameTestHost(boot: false);
        var good = """{ "Letter": "2", "Name": "B", "Lines": [{ "ID": "b", "Currency": "Skulls", "Price": 5 }] }""";
        // The currency check accepts only "Skulls", which is what makes "Buttons" unknown. The
        // doubled dollar sign lets the JSON keep its single braces, with values inserted through
        // double ones.
        var catalog = game.Get(() => HubBuildOutCatalog.Parse("buildout.json", $$"""{ "Spots": [{{bad}}, {{good}}], "Manholes": [{ "Letter": "S" }] }""", id => id == "Skulls"));
        Assert.True(catalog.Spots.Select(s => s.Name).SequenceEqual(["B"]), why);
        Assert.Contains(game.Host.Logs.Errors, e => e.Contains("spot \"1\"") && e.Contains(reason));
        // A manhole without return places gets ones clear of its ring.
        Assert.Equal(HubBuildOutCatalog.Manhole.Default("S").Sewer, catalog.ManholeFor('S')!.Sewer);
    }

    [Theory]
    [InlineData("the hub is left for a level")]
    [InlineData("the game quits")]
    public void SkullsStillInTheAirAreKeptWhen(string how)
    {
        var prefs = Save(100);
        using var game = new GameTestHost(prefs, placeSurvivor: true);
        Assert.True(game.StepUntilLevelShown());
        var pilot = new Autopilot(game);
        var spot = Spot(game, Passage[0]);
        var at = game.Get(() => spot.Transform.Position);
        Assert.True(pilot.Drive(() => at, () => spot.PlayerInZone, 60 * 20));
        var skulls = game.Get(() => CurrencyManager.Instance!.Skulls);
        // A moment after a skull landed (so a save on quitting is not held off for it), with others still flying.
        Assert.True(pilot.Drive(() => null, () => spot.AllDetails[0].NumberOn < 40, 60 * 5));
        // The condition never holds, so this runs its full 6 and the result is ignored on purpose.
        pilot.Drive(() => null, () => false, 6);
        // Counts what has left the purse, landed or not. If 12 are gone, the record must say 28
        // still to pay and the saved purse must hold 88.
        var taken = game.Get(() => 100 - (int)skulls.Value);
        // Guards the test itself: with no skull in flight, the checks below would pass without
        // proving anything.
        Assert.True(game.Get(() => spot.AllDetails[0].NumberPaydown) > 0, "No skull was in the air.");
        if (how == "the game quits") game.Host.Quit();
        else
        {
            game.Do(() => Instance!.ReloadGame());
            // The scene can be null between two scenes, so both conditions are needed to know that
            // another one has really taken over.
            Assert.True(game.StepUntil(() => game.ActiveScene?.Name != SceneLoadManager.HubSceneName && game.ActiveScene is not null, 600));
            game.Step(60);
        }
        // Single also requires that the spot has just one record. Together with the purse below it
        // shows that skulls in flight are neither lost nor charged twice.
        Assert.Equal(Record("passage_1_skulls", 40 - taken), prefs.GetString(SewerSaveKey).Split('|').Single(r => r.Contains("passage_1_skulls")));
        Assert.Equal(100 - taken, double.Parse(prefs.GetString(CurrencyManager.SkullsID), System.Globalization.CultureInfo.InvariantCulture));
    }
}
