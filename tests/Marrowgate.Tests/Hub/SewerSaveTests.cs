/*
 * Tests how the hub turns spots' unpaid amounts into one prefs string and back. Each test boots a
 * hub with no spots of its own, adds FakeSpot objects and compares the stored text exactly, order
 * included. A stored number is what is still to pay, so it falls with payments and 0 means paid
 * off. Partial payments wait for a delayed save, while a payment that finishes a spot is written
 * at once.
 */
using Marrowgate.Engine.Prefs;
using Marrowgate.SewerGameplay;
using static Marrowgate.SewerGameplay.SewerBuilderWorldManager;

namespace Marrowgate.Tests.Hub;

/// <summary>The hub's build-out record "SewerSave": reading, writing, its timing and what it keeps.</summary>
[Collection("Game")]
public sealed class SewerSaveTests
{
    /// <summary>A hub without spots of its own, so the record holds only the lines of the test's spots.</summary>
    static readonly HubBuildOutCatalog NoSpots = new([], []);

    /// <summary>
    /// Doubled braces come out as single ones, so this gives one JSON object. The member names must
    /// match the stored text letter for letter, and a full save joins such objects with a bar.
    /// </summary>
    static string Record(string id, int valueOn) => $"{{\"<ID>k__BackingField\":\"{id}\",\"<ValueOn>k__BackingField\":{valueOn}}}";

    [Fact]
    public void ARecordReadAndWrittenBackIsTheSameTextAndASavedAmountNeverRises()
    {
        var stored = string.Join("|", Record("gate_cash", 10), Record("gate_gems", 0), Record("bridge_cash", 40));
        using var hub = new HubGame(setUp: p => p.SetString(SewerSaveKey, stored), buildOut: NoSpots);
        var game = hub.Game;
        // The spot's line says 30 still to pay, the record 10: the record stands.
        var gate = new FakeSpot(("gate_cash", 30), ("gate_gems", 0));
        var bridge = new FakeSpot(("bridge_cash", 40));
        game.Do(() =>
        {
            hub.Hub.AddGroundSpot(gate);
            hub.Hub.AddGroundSpot(bridge);
            Assert.True(hub.Hub.TryGetLoadValue("gate_cash", out var value));
            Assert.Equal(10, value);
            // An unknown line gives -1 and not 0, because 0 is a real value that means paid off.
            Assert.False(hub.Hub.TryGetLoadValue("nowhere", out value));
            Assert.Equal(-1, value);
            // Only the line with nothing left to pay is listed; gate_cash with 10 left and
            // bridge_cash with 40 are not.
            Assert.Equal(["gate_gems"], hub.Hub.LegacySaveStrings);
            hub.Hub.Save();
        });
        Assert.Equal(stored, game.Prefs.GetString(SewerSaveKey));
    }

    [Fact]
    public void RecordsOfSpotsNotHereAreKeptAndABrokenPieceIsLeftOutOnlyAtTheFirstSave()
    {
        var stored = string.Join("|", Record("gate_cash", 10), "{broken", Record("behind_locked_area", 3), Record("old_layout_spot", 0));
        using var hub = new HubGame(setUp: p => p.SetString(SewerSaveKey, stored), buildOut: NoSpots);
        var game = hub.Game;
        Assert.Contains(game.Host.Logs.Warnings, w => w.Contains("\"SewerSave\"") && w.Contains("{broken"));
        // Nothing was written yet: the text as it was stays until the first save.
        Assert.Equal(stored, game.Prefs.GetString(SewerSaveKey));
        game.Do(() =>
        {
            hub.Hub.AddGroundSpot(new FakeSpot(("gate_cash", 8)));
            hub.Hub.Save();
        });
        // The spot's 8 is below the stored 10 and replaces it in the same place. The records
        // without a spot keep their values and order, and only the unreadable piece is gone.
        Assert.Equal(string.Join("|", Record("gate_cash", 8), Record("behind_locked_area", 3), Record("old_layout_spot", 0)),
            game.Prefs.GetString(SewerSaveKey));
    }

    [Fact]
    public void APaidOffSpotIsSavedAtOnceAndIsALegacyRecordAtTheNextVisit()
    {
        var prefs = new MemoryPrefsStore();
        using (var hub = new HubGame(prefs, buildOut: NoSpots))
        {
            var spot = new FakeSpot(("pipe_cash", 50));
            hub.Game.Do(() => hub.Hub.AddGroundSpot(spot));
            hub.Game.Do(() => spot.Pay(0, 20));
            // Twenty still to pay is only a partial payment, so nothing is in the store yet.
            Assert.False(prefs.HasKey(SewerSaveKey));
            // Reaching 0 writes within the call; no frame is stepped before the check.
            hub.Game.Do(() => spot.Pay(0, 0));
            Assert.Equal(Record("pipe_cash", 0), prefs.GetString(SewerSaveKey));
        }
        // The second hub starts on the same store, and no spot is added: the list comes from the
        // record alone.
        using (var next = new HubGame(prefs, buildOut: NoSpots))
            Assert.Equal(["pipe_cash"], next.Game.Get(() => next.Hub.LegacySaveStrings.ToList()));
    }

    [Fact]
    public void AFocusChangeJustAfterAPaymentWaitsForTheDelayedSave()
    {
        using var hub = new HubGame(buildOut: NoSpots);
        var game = hub.Game;
        var spot = new FakeSpot(("pipe_cash", 50));
        game.Do(() => hub.Hub.AddGroundSpot(spot));
        game.Do(() => spot.Pay(0, 45));
        game.Step(30);
        // Losing focus 30 frames after the payment must not bring the pending save forward.
        game.Host.SetFocus(false);
        Assert.False(game.Prefs.HasKey(SewerSaveKey));
        game.Step(80);
        Assert.False(game.Prefs.HasKey(SewerSaveKey));
        // Nothing is stored 110 frames after the payment and the record is there by 125, which
        // places the delayed save at about two seconds.
        game.Step(15);
        Assert.Equal(Record("pipe_cash", 45), game.Prefs.GetString(SewerSaveKey));
        Assert.False(hub.Game.Get(() => hub.Hub.IsWaitingForSave));
    }
}
