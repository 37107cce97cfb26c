/*
 * Checks how drop restrictions count gained items and when they block further drops. A restriction
 * lists the matching items of the catalogue and keeps two counts for each: one saved under its
 * UniqueID and one for the running level. An item is restricted once both counts together reach
 * TotalNumber. The first tests drive a restriction directly after Initialize, and the last two go
 * through a world and its manager, where the mode and finishing the world matter too.
 */
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Kind = Marrowgate.GeneralGameplay.ScriptableArmor.ArmorType;
using Restriction = Marrowgate.Meta.ScriptableGameWorld.DropRestriction;

namespace Marrowgate.Tests.Worlds;

[Collection("Game")]
public class DropRestrictionTests : WorldFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this small catalogue is in place before a test
    /// initializes a restriction. It has two rare weapons beside a common one, and two helms beside
    /// one pair of shoes, so that filtering by rarity and grouping by kind both show.
    /// </summary>
    public DropRestrictionTests()
    {
        DropCatalogue.Source = () => new DropCatalogue(
            [("pistol", ItemRarity.Common), ("rifle", ItemRarity.Rare), ("cannon", ItemRarity.Rare)],
            [("helmet", Kind.Helm), ("boots", Kind.Shoes), ("cap", Kind.Helm)]);
    }

    /// <summary>
    /// The UniqueID "R" is also the store key, so two objects made here share their saved counts
    /// but not their counts for the running level.
    /// </summary>
    static Restriction RareWeapons(int total = 2, bool shared = false) => new()
    {
        UniqueID = "R", RestrictionType = Restriction.Type.Weapon, Rarity = ItemRarity.Rare,
        TotalNumber = total, IncrementAllDropValuesTogether = shared,
    };

    /// <summary>
    /// Writes each drop as ID, saved count and running level's count, in list order, so the
    /// expected strings also check the order.
    /// </summary>
    static string Counts(Restriction r) => string.Join("|", r.allDrops.Select(d => $"{d.ID},{d.Number},{d.TempDropRestriction}"));

    [Fact]
    public void CountsAreSavedAndReadBackWithTheCatalogueFilledIn()
    {
        // The entries without a number or without an ID are lost, and the cannon ends up at 0
        // because the catalogue lists it. The relic keeps its 4 although the catalogue does not
        // know it.
        Store.SetString("R", "rifle,1|relic,4|broken|cannon,x|,2,3");
        var restriction = RareWeapons();
        restriction.Initialize();
        Assert.Equal("rifle,1,0|relic,4,0|cannon,0,0", Counts(restriction));

        restriction.TryAdd("rifle");
        // The pistol is Common and therefore not listed, so adding it changes neither the counts
        // nor the stored text.
        restriction.TryAdd("pistol");
        Assert.Equal("rifle,2|relic,4|cannon,0", Store.GetString("R"));
        // The saved 1 plus the added 1 reaches the total of 2.
        Assert.True(restriction.IsRestricted("rifle"));
        Assert.False(restriction.IsRestricted("cannon"));
        Assert.False(restriction.IsRestricted("pistol"));

        var reloaded = RareWeapons();
        reloaded.Initialize();
        Assert.Equal("rifle,2,0|relic,4,0|cannon,0,0", Counts(reloaded));
    }

    [Fact]
    public void ArmourRestrictionsCountEveryArmourPiece()
    {
        var restriction = new Restriction { UniqueID = "A", RestrictionType = Restriction.Type.Armor, TotalNumber = 1 };
        restriction.Initialize();
        // No rarity was chosen and pieces of both kinds are listed at zero, in catalogue order.
        Assert.Equal("helmet,0,0|boots,0,0|cap,0,0", Counts(restriction));
    }

    [Fact]
    public void TheRunningLevelsCountsRestrictButAreNeverSaved()
    {
        var restriction = RareWeapons(total: 2);
        restriction.Initialize();
        restriction.TryAdd("cannon");
        restriction.TryAddTemp("cannon");
        // One saved and one from the running level make 2, the total, while the store below still
        // shows just the saved one.
        Assert.True(restriction.IsRestricted("cannon"));
        Assert.Equal("rifle,0|cannon,1", Store.GetString("R"));

        restriction.ClearAllTemp();
        Assert.False(restriction.IsRestricted("cannon"));

        restriction.TryAddTemp("cannon");
        // Reset drops the running level's count but keeps the saved 1.
        restriction.Reset();
        Assert.Equal("rifle,0,0|cannon,1,0", Counts(restriction));
    }

    [Fact]
    public void ASharedWeaponRestrictionCountsEveryListedDropAgainstAllItsWeaponsAndNothingElse()
    {
        var restriction = RareWeapons(total: 1, shared: true);
        restriction.Initialize();
        // Neither item is on the list: the pistol is Common and the helmet is armour. With a total
        // of 1, counting either would already restrict the rifle.
        restriction.TryAdd("pistol");
        restriction.TryAddTemp("helmet");
        Assert.False(restriction.IsRestricted("rifle"));

        restriction.TryAdd("rifle");
        // One rifle raises the count of both rare weapons, so the cannon is blocked without having
        // dropped.
        Assert.Equal("rifle,1|cannon,1", Store.GetString("R"));
        Assert.True(restriction.IsRestricted("rifle"));
        Assert.True(restriction.IsRestricted("cannon"));
    }

    [Fact]
    public void ASharedArmourRestrictionCapsEachKindOfArmourByTheDropsOfThatKind()
    {
        var restriction = new Restriction { UniqueID = "A", RestrictionType = Restriction.Type.Armor, TotalNumber = 2, IncrementAllDropValuesTogether = true };
        restriction.Initialize();
        // Weapons gained in the level are no armour drops.
        restriction.TryAdd("rifle");
        restriction.TryAdd("pistol");
        restriction.TryAdd("cannon");
        Assert.False(restriction.IsRestricted("helmet"));

        restriction.TryAdd("helmet");
        restriction.TryAddTemp("cap");
        // Helmet and cap are both helms, so the saved helmet and the running level's cap each
        // raise both. That gives 1 + 1 = 2, the total, while the boots stay at 0.
        Assert.Equal("helmet,1,1|boots,0,0|cap,1,1", Counts(restriction));
        Assert.True(restriction.IsRestricted("helmet"));
        Assert.True(restriction.IsRestricted("cap"));
        Assert.False(restriction.IsRestricted("boots"));
    }

    [Fact]
    public void ARestrictionOfZeroRestrictsEveryListedItemFromTheStart()
    {
        var restriction = RareWeapons(total: 0);
        restriction.Initialize();
        // A count of 0 already reaches a total of 0; the unlisted pistol stays free.
        Assert.True(restriction.IsRestricted("rifle"));
        Assert.False(restriction.IsRestricted("pistol"));
    }

    [Fact]
    public void AWorldAsksOnlyTheRestrictionsOfTheCurrentModeUntilEveryWorldIsDone()
    {
        Store.SetInt("DoneTutorial", 1);
        Store.SetInt("HasAcceptedHardModeWarning", 1);
        W1.RegularModeDropRestrictions = [RareWeapons(total: 1)];
        W1.HardModeDropRestrictions = [new Restriction { UniqueID = "H", RestrictionType = Restriction.Type.Armor, TotalNumber = 1 }];
        var manager = CreateManager();

        W1.AddDropRestriction("rifle");
        // Normal mode is on, so the helmet is offered to the weapon restriction alone and leaves
        // no trace under "H".
        W1.AddDropRestriction("helmet");
        Assert.True(W1.IsRestricted("rifle"));
        Assert.False(W1.IsRestricted("helmet"));
        Assert.Equal("", Store.GetString("H"));

        manager.HardModeEnabled = true;
        // The rifle's count is still saved, but hard mode asks its own list, which holds armour
        // only.
        Assert.False(W1.IsRestricted("rifle"));
        W1.AddTempDropRestriction("helmet");
        Assert.True(W1.IsRestricted("helmet"));
        W1.ClearAllTempRestrictions();
        Assert.False(W1.IsRestricted("helmet"));

        manager.HardModeEnabled = false;
        // The rifle's saved count still equals its total, so it is this flag that lifts the
        // restriction.
        Store.SetInt("AllWorldsCompleted", 1);
        Assert.False(W1.IsRestricted("rifle"));
    }

    [Fact]
    public void FinishingAWorldDropsTheRunningLevelsCounts()
    {
        Store.SetInt("DoneTutorial", 1);
        W2.RegularModeDropRestrictions = [RareWeapons(total: 1)];
        var manager = CreateManager();
        // FinishWorld plays the active world, so W2 has to be made active first.
        manager.SetActiveGameWorld(W2);
        W2.AddTempDropRestriction("rifle");
        Assert.True(W2.IsRestricted("rifle"));

        FinishWorld(manager);
        Assert.False(W2.IsRestricted("rifle"));
    }
}
