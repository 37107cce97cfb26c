/*
 * Exercises gates G and F of the mission with a survivor that moves when a test says so. Some
 * tests hand items straight to OnItemCollected to check counters and completion; others open
 * chests or touch a pickup and let the item reach the gate by itself. Opening needs two things
 * together, a complete gate and the survivor standing in it, and the tests try each alone before
 * both. Game state is read and changed through the host's Get and Do, with frames stepped in
 * between for the effects to show.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.FindMode;

/// <summary>The gates of the shipped mission, found, counted and opened by a survivor the test moves.</summary>
[Collection("Game")]
public sealed class FindGateTests : IDisposable
{
    readonly FindLevel level = new();

    /// <summary>
    /// Builds the exact label text, size tag included, so a change to the markup of the counters
    /// breaks these comparisons.
    /// </summary>
    static string Count(int found, int of) => $"{found}<size=0.8>/{of}";

    /// <summary>
    /// Leaves out pickups that lie in the level from the start, so what remains has come from
    /// chests and is not yet collected.
    /// </summary>
    List<CollectableFindObject> Pickups() => level.Game.Get(() => GameObject.FindObjectsOfType<CollectableFindObject>().Where(p => !p.IsCollected && !p.initializeByDefault).ToList());

    [Fact]
    public void ItemsAAndBMakeTwoCountersThatCountUpToTheCheckMarkAndTheThirdCompletesTheGate()
    {
        var gate = level.Gate('G');
        var completed = 0;
        level.Game.Do(() => gate.OnCompleted += _ => completed++);
        // Gate G asks for three items of two kinds, so it has two counters: two valve wheels and
        // one fuse cell.
        Assert.Equal([Count(0, 2), Count(0, 1)], level.Counters(gate));
        Assert.Equal([false, false], level.Checks(gate));
        var valve = level.Item("find_valve_wheel");

        level.Game.Do(() => gate.OnItemCollected(valve));
        Assert.Equal([Count(1, 2), Count(0, 1)], level.Counters(gate));
        Assert.Equal([false, false], level.Checks(gate));
        level.Game.Do(() => gate.OnItemCollected(valve));
        Assert.Equal([Count(2, 2), Count(0, 1)], level.Counters(gate));
        Assert.Equal([true, false], level.Checks(gate));
        // A full first counter is not enough; the gate completes when the last section is full.
        Assert.Equal(0, completed);

        level.Game.Do(() => gate.OnItemCollected(level.Item("find_fuse_cell")));
        Assert.Equal([true, true], level.Checks(gate));
        Assert.Equal(1, completed);
        Assert.True(level.Game.Get(() => gate.IsComplete));
        Assert.Empty(level.Game.Errors);
    }

    [Fact]
    public void AnItemTheGateDoesNotAskForIsLoggedAndChangesNothing()
    {
        var gate = level.Gate('G');
        // The pump key belongs to gate F, so G has no section for it.
        level.Game.Do(() => gate.OnItemCollected(level.Item("find_pump_key")));
        Assert.Equal("Null reference on ScriptableItemCollected for bonus mode! Mission_Pumphouse | Find Gate G | find_pump_key", Assert.Single(level.Game.Errors));
        Assert.Equal([Count(0, 2), Count(0, 1)], level.Counters(gate));
        Assert.Equal(0, level.Game.Get(() => gate.numCompleted));
    }

    [Fact]
    public void TheGateOpensOnlyWhenTheSurvivorStandsInItOnceItIsComplete()
    {
        var gate = level.Gate('G');
        // Copied before the gate opens, so the same enemies can be checked as inactive now and
        // active afterwards.
        var hidden = level.Game.Get(() => gate.allZombiesToActivateAfter.ToList());
        Assert.NotEmpty(hidden);
        Assert.All(hidden, z => Assert.False(level.Game.Get(() => z.GameObject.ActiveSelf)));

        level.MoveTo(level.InFrontOf(gate));
        // The first visit is made with nothing found: the gate notices the survivor but must
        // neither open nor lock.
        level.Game.Step(30);
        Assert.True(level.Game.Get(() => gate.anim!.GetBool(FindObjectInteractable.PlayerInParameter)));
        Assert.False(level.Game.Get(() => gate.IsOpened || gate.IsLocked));
        Assert.False(level.Game.Get(() => gate.openAnim!.IsTriggerSet(FindObjectInteractable.OpenParameter)));
        // The survivor leaves before the items are handed in, so that completion happens with
        // nobody in the gate.
        level.MoveTo(FindLevel.Outside);
        level.Game.Step(30);
        Assert.False(level.Game.Get(() => gate.anim!.GetBool(FindObjectInteractable.PlayerInParameter)));

        level.Game.Do(() =>
        {
            foreach (var id in new[] { "find_valve_wheel", "find_valve_wheel", "find_fuse_cell" }) gate.OnItemCollected(FindItemCatalog.Current.Find(id)!);
        });
        level.Game.Step(30);
        Assert.False(level.Game.Get(() => gate.IsOpened), "The gate opened with the survivor away from it.");

        level.MoveTo(level.InFrontOf(gate));
        Assert.True(level.Game.StepUntil(() => gate.IsOpened, 30));
        Assert.True(level.Game.Get(() => gate.IsLocked));
        Assert.All(hidden, z => Assert.True(level.Game.Get(() => z.GameObject.ActiveSelf)));
        var bars = level.Game.Get(() => gate.GetComponentInChildren<FindGateBars>(true)!);
        // The bars take some frames to go, so this waits up to 90 before the group's alpha is
        // read.
        Assert.True(level.Game.StepUntil(() => bars.IsGone, 90), "The gate's bars did not go.");
        Assert.Equal(0f, level.Game.Get(() => gate.group!.Alpha), 3);
    }

    [Fact]
    public void ItemsLeaveTheChosenChestsInListOrderWhicheverOpensFirstAndTheOtherChestDropsOnlyLoot()
    {
        var gate = level.Gate('F');
        var chests = level.Game.Get(() => gate.AllChests.ToList());
        Assert.Equal(3, chests.Count);
        // The middle chest is opened first and still gives the pump key, the first item in the
        // list: order follows the list of items, not the position of the chest.
        level.Game.Do(() => chests[1].OpenNow());
        level.Game.Step();
        var first = Assert.Single(Pickups());
        Assert.Equal("find_pump_key", level.Game.Get(() => first.ScriptableCollectItemSpecial!.ID));
        Assert.True(level.Game.Get(() => Vector3.Distance(first.Transform.Position, chests[1].SpawnPosition)) < 1.5f);

        level.Game.Do(() => chests[2].OpenNow());
        level.Game.Step();
        // The count stays at one because the last chest was not chosen to hide an item.
        Assert.Single(Pickups());
        level.Game.Do(() => chests[0].OpenNow());
        level.Game.Step();
        // Compared in order, so the older drop must be found first. Too few frames have passed for
        // it to have flown off to the survivor.
        Assert.Equal(["find_pump_key", "find_valve_wheel"], level.Game.Get(() => Pickups().Select(p => p.ScriptableCollectItemSpecial!.ID).ToList()));
        Assert.Empty(level.Game.Errors);
    }

    [Fact]
    public void AChestsItemFliesToTheSurvivorASecondAfterItAppearsAndItsGateCountsItOnce()
    {
        var gate = level.Gate('G');
        level.Game.Do(() => gate.AllChests[0].OpenNow());
        level.Game.Step();
        var pickup = Assert.Single(Pickups());
        // Makes 51 frames since the chest opened, with the item still waiting; it must then set
        // off within 20 more, which brackets one second at 60 frames a second.
        level.Game.Step(50);
        Assert.Null(level.Game.Get(() => pickup.FlyTarget));
        Assert.True(level.Game.StepUntil(() => pickup.FlyTarget is not null, 20), "The item did not set off for the survivor.");
        // A collected pickup may already be destroyed, so no longer being live counts as arrival
        // too.
        Assert.True(level.Game.StepUntil(() => pickup.IsCollected || !pickup.IsLive(), 240), "The item did not reach the survivor.");
        Assert.Equal([Count(1, 2), Count(0, 1)], level.Counters(gate));
        Assert.Empty(level.Game.Errors);
    }

    [Fact]
    public void TheItemLyingInTheLevelCountsOnceWhenTheSurvivorReachesIt()
    {
        var gate = level.Gate('G');
        var placed = level.Game.Get(() => Assert.Single(gate.collectableFindObjects));
        Assert.True(level.Game.StepUntil(() => placed.IsCollectable, 120));
        Assert.Null(level.Game.Get(() => placed.FlyTarget));
        // Longer than the second after which an item from a chest sets off, so a target still null
        // shows that a placed item waits to be touched.
        level.Game.Step(90);
        Assert.Null(level.Game.Get(() => placed.FlyTarget));
        // The survivor's loot reach touches it.
        level.Game.Do(() => placed.OnPlayerEnteredZone(level.Survivor.GameObject.GetComponent<Marrowgate.Player.PlayerInteractionController>()!));
        Assert.True(level.Game.StepUntil(() => placed.IsCollected || !placed.IsLive(), 240), "The item lying in the level was not collected.");
        level.Game.Step(5);
        // The placed item is the fuse cell, so the second counter moves and the valve wheels stay
        // at zero.
        Assert.Equal([Count(0, 2), Count(1, 1)], level.Counters(gate));
        Assert.Equal(1, level.Game.Get(() => gate.numCompleted));
    }

    public void Dispose() => level.Dispose();
}
