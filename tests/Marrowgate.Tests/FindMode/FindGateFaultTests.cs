/*
 * Builds small gates inside the booted find mission, with a chosen list of items, number of chests
 * and number of pickups already lying about, and checks that no item is counted or handed out
 * twice. Gate assembles the object while it is inactive and switches it on once its lists are
 * full; Chest does the same for a single chest. The tests then collect or open things directly and
 * read the counters, the drops and the error log. xUnit makes a new instance of the class for each
 * test, so each has a mission of its own.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Tests.FindMode;

/// <summary>Small gates made in the running mission, each set up to show one fault of the gate as first written.</summary>
[Collection("Game")]
public sealed class FindGateFaultTests : IDisposable
{
    /// <summary>
    /// The tests recognise drops of their own gate by an x above 50, so this must stay well beyond
    /// the mission's own pickups.
    /// </summary>
    static readonly Vector3 Far = new(60f, 0f, 60f);
    readonly FindLevel level = new();

    FindObjectInteractable Gate(string[] items, int chests, int placed)
    {
        var gate = level.Game.Get(() =>
        {
            var go = new GameObject("Test Gate");
            go.Transform.Position = Far;
            go.SetActive(false);
            var zone = go.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            var g = go.AddComponent<FindObjectInteractable>();
            // Borrowed from a gate the mission already has, so at least one must be loaded before
            // this runs.
            var template = GameObject.FindObjectsOfType<FindObjectInteractable>().First().specialCollectablePrefab!;
            g.specialCollectablePrefab = template;
            g.CollectableItems = items.Select(id => FindItemCatalog.Current.Find(id)!).ToArray();
            // Chests stand 4 apart along x, the first at 64, while the placed pickups run along z
            // at x 60; both lie beyond the x of 50 that the tests filter by.
            g.AllChests = Enumerable.Range(0, chests).Select(i => Chest(Far + new Vector3(4f * (i + 1), 0f, 0f))).ToArray();
            g.collectableFindObjects = Enumerable.Range(0, placed).Select(i =>
            {
                var pickup = GameObject.Instantiate(template, Far + new Vector3(0f, 0.5f, 4f * (i + 1)), Quaternion.Identity);
                pickup.initializeByDefault = true;
                // Taken from the end of the list: with a valve wheel and a fuse cell and one
                // pickup placed, the pickup is the fuse cell and the valve wheel is left for a
                // chest.
                pickup.collectItem = g.CollectableItems[^(i + 1)];
                pickup.findObject = g;
                return pickup;
            }).ToArray();
            go.SetActive(true);
            return g;
        });
        // One frame for the new gate to start before a test reads it.
        level.Game.Step();
        return gate;
    }

    static OpenableChest Chest(Vector3 at)
    {
        var go = new GameObject("Test Chest");
        go.Transform.Position = at;
        go.SetActive(false);
        var zone = go.AddComponent<SphereCollider>();
        zone.Radius = 1f;
        zone.IsTrigger = true;
        var chest = go.AddComponent<OpenableChest>();
        chest.lootTable = LootTableCatalog.Current.Find("Chest");
        go.SetActive(true);
        return chest;
    }

    /// <summary>
    /// Equal items share a section, so section 0 covers both valve wheels when the list names two.
    /// </summary>
    int Missing(FindObjectInteractable gate, int section) => level.Game.Get(() => gate.allSections[section].RequiredGroundSpotItemDisplayController!.NumberOn);

    [Fact]
    public void AnItemLyingInTheLevelCountsOnceThoughBothItsOwnReportAndItsCollectionReachTheGate()
    {
        var gate = Gate(["find_valve_wheel", "find_valve_wheel"], chests: 1, placed: 1);
        var placed = level.Game.Get(() => gate.collectableFindObjects[0]);
        level.Game.Do(placed.DoCollectionAction);
        level.Game.Step();
        // One of two wheels is in, so the counter has moved by one; counting both reports would
        // have moved it by two.
        Assert.Equal(1, Missing(gate, 0));
        Assert.False(level.Game.Get(() => gate.IsComplete), "One valve of two completed the gate.");
        Assert.Empty(level.Game.Errors);
    }

    [Fact]
    public void AGateWithFewerChestsThanItemsLogsUsesTheChestsItHasAndLeavesTheRestUnfound()
    {
        var gate = Gate(["find_valve_wheel", "find_valve_wheel", "find_fuse_cell"], chests: 1, placed: 0);
        // Three items less one chest leaves two that cannot be found. Assert.Single also requires
        // this to be the sole error logged.
        Assert.Equal("Find gate Test Gate hides 3 items in only 1 chests; 2 of them cannot be found.", Assert.Single(level.Game.Errors));
        level.Game.Do(() => gate.AllChests[0].OpenNow());
        level.Game.Step();
        var dropped = level.Game.Get(() => GameObject.FindObjectsOfType<CollectableFindObject>().Where(p => p.Transform.Position.X > 50f).Select(p => p.ScriptableCollectItemSpecial!.ID).ToList());
        Assert.Equal(["find_valve_wheel"], dropped);
        // The index has moved on by one, for the single chest that had an item to give.
        Assert.Equal(1, level.Game.Get(() => gate.indexOn));
    }

    [Fact]
    public void AnItemLyingInTheLevelIsNotAlsoHandedOutByAChest()
    {
        var gate = Gate(["find_valve_wheel", "find_fuse_cell"], chests: 2, placed: 1);
        level.Game.Do(() =>
        {
            foreach (var chest in gate.AllChests) chest.OpenNow();
        });
        level.Game.Step();
        // Gate sets initializeByDefault on the pickups it places, so this filter leaves those that
        // came out of chests.
        var fromChests = level.Game.Get(() => GameObject.FindObjectsOfType<CollectableFindObject>().Where(p => !p.initializeByDefault && p.Transform.Position.X > 50f)
            .Select(p => p.ScriptableCollectItemSpecial!.ID).ToList());
        // Two chests were opened but one item was left to hide, so the second gives none.
        Assert.Equal(["find_valve_wheel"], fromChests);
        Assert.Empty(level.Game.Errors);
    }

    public void Dispose() => level.Dispose();
}
