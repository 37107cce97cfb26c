/*
 * Drives stored weapons through upgrading, evolving, merging, charming and duplicating, and checks
 * the outcome in memory, in the saved strings and in the analytics reports. A test gets a manager
 * from EmptyWeapons, fills it through Add or AddWeaponAndSave, and then calls either the manager
 * or a WeaponSave directly. Upgrades take effect on the save at once, but their announcement and
 * storage wait for the next frame, which Step runs. Preferences, tracker reports and
 * ItemLinks.Current are reached from several places, and the shared collection keeps these tests
 * from running beside others of the same collection.
 */
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.Tests.Items;

[Collection("Game")]
public class WeaponUpgradeTests : ItemsFixture
{
    /// <summary>
    /// The manager takes the upgrade before the equip flag and the evolution before the merge
    /// level. Evolution is fixed at 0 here, so a test that needs another value sets it afterwards
    /// or calls the manager itself.
    /// </summary>
    WeaponSave Add(WeaponInventoryManager m, string id, int level = 1, bool equip = false, int merge = 0, int upgrade = 0) =>
        m.AddWeaponAndSave(Weapon(id), level, upgrade, equip, 0, merge, ItemFlowReason.Other);

    /// <summary>
    /// A rewarded upgrade of a weak weapon stops one level short of the first strong one: from
    /// level 4 with offset 4, level 8 would be strong, so it ends at 7 and gains 3. The 5 levels
    /// gained when no strong level exists are a fallback and not a cap, since offset 7 gains 6. A
    /// weapon that is not weak, or an upgrade without a reward, gains 1.
    /// </summary>
    public static TheoryData<bool, int, bool, int, ItemFlowReason> RewardedCases => new()
    {
        // weak now, first upgrade offset at which it would be strong (0: never), rewarded, levels gained, reason
        { true, 2, true, 1, ItemFlowReason.RewardedVideoAd },
        { true, 4, true, 3, ItemFlowReason.RewardedVideoAd },
        { true, 7, true, 6, ItemFlowReason.RewardedVideoAd },
        { true, 0, true, 5, ItemFlowReason.RewardedVideoAd },
        { false, 2, true, 1, ItemFlowReason.RewardedVideoAd },
        { true, 2, false, 1, ItemFlowReason.Other },
    };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void ARewardedUpgradeLiftsAWeakWeaponToWhereItTurnsStrong(bool weak, int strongFrom, bool rewarded, int gained, ItemFlowReason reason)
    {
        var m = EmptyWeapons();
        var save = Add(m, "w_rare", level: 3, upgrade: 4);
        // The fake looks at the upgrade level alone. Level 4, the starting level, answers weak or
        // normal as the case asks, and later levels stay normal until 4 + strongFrom. The test for
        // strongFrom > 0 keeps an offset of 0 from making every later level strong.
        ItemLinks.Current.WeaponStatus = (_, _, u, _, _, _, _) =>
            u == 4 ? (weak ? ItemLinks.Weak : ItemLinks.Normal) : strongFrom > 0 && u >= 4 + strongFrom ? ItemLinks.Strong : ItemLinks.Normal;

        Assert.Equal(gained, save.UpgradeThis("Rifle", rewarded));

        Assert.Equal(4 + gained, save.UpgradeLevel);
        var report = Assert.Single(Tracker.Named("item_upgraded"));
        Assert.Equal(("Rifle", 4 + gained, reason), ((string)report["id"]!, (int)report["item_level"]!, (ItemFlowReason)report["reason"]!));
        // An upgrade without a reward must leave this flag at 0 while still setting the general
        // one below.
        Assert.Equal(rewarded ? 1 : 0, Prefs.GetInt(WasLastLevelAnRVUpgradeKey));
        Assert.Equal(1, Prefs.GetInt(DidUpgradeLastLevelKey));
    }

    [Fact]
    public void UpgradesAreAnnouncedAndSavedOnceOnTheNextFrame()
    {
        var m = EmptyWeapons();
        var first = Add(m, "w_rare");
        var second = Add(m, "w_fine");
        var announced = new List<WeaponSave>();
        first.OnUpgraded += announced.Add;
        second.OnUpgraded += announced.Add;

        // The second weapon is upgraded first and again last, so the test can tell one
        // announcement per weapon from one per upgrade, and order of first upgrade from order of
        // creation.
        second.UpgradeThis("b", false);
        first.UpgradeThis("a", false);
        second.UpgradeThis("b", false);
        Assert.Empty(announced);
        // The save holds the serialized backing field of the property, hence the odd name. Level 2
        // would belong to the weapon upgraded twice, starting from 0.
        Assert.DoesNotContain("\"<UpgradeLevel>k__BackingField\":2", Prefs.GetString(WeaponLoadKey));

        Step();
        Assert.Equal([second, first], announced);
        Assert.Contains("\"<UpgradeLevel>k__BackingField\":2", Prefs.GetString(WeaponLoadKey));
        // A further frame must add nothing: the pending list has to be emptied once it is
        // announced.
        Step();
        Assert.Equal(2, announced.Count);
    }

    /// <summary>
    /// Both weapons go from upgrade 2 to 3 and then through two evolutions, so the second repeats
    /// every milestone of the first and must add no checkpoint.
    /// </summary>
    [Fact]
    public void FirstsOfUpgradesAndEvolutionsAreReportedOnceEver()
    {
        var m = EmptyWeapons();
        var a = Add(m, "w_rare", upgrade: 2);
        var b = Add(m, "w_fine", upgrade: 2);

        a.UpgradeThis("a", false);
        b.UpgradeThis("b", false);
        a.EvolveThis("a");
        a.EvolveThis("a");
        b.EvolveThis("b");
        b.EvolveThis("b");

        // The filter drops checkpoints raised by obtaining the weapons. The check after it proves
        // that the second weapon did evolve, so its silence does not come from a refused
        // evolution.
        Assert.Equal(["FirstLevel3", "FirstSilver", "FirstGold"], Checkpoints.Where(c => !c.StartsWith("Unlocked_") && !c.StartsWith("FirstRare") && !c.StartsWith("FirstNice")));
        Assert.Equal(2, b.EvolutionLevel);
    }

    [Fact]
    public void MergingTakesTheBestOfTheInputsAndTheLowestFreeSlot()
    {
        var m = EmptyWeapons();
        var keep = Add(m, "w_common", equip: true);
        // Each input is best at something different: the first in upgrade, the second in level
        // and, further down, evolution. A merge that simply kept one input would therefore fail.
        var inputs = new[] { Add(m, "w_rare", level: 2, upgrade: 5), Add(m, "w_rare", level: 4, upgrade: 1, equip: true), Add(m, "w_rare", level: 3) };
        inputs[0].KillCount = 10;
        inputs[1].KillCount = 200;
        inputs[2].KillCount = 45;
        inputs[1].SetEvolutionLevel(1);
        var sold = new List<WeaponSave>();
        m.OnWeaponSold += sold.Add;

        Assert.True(m.TryMergeWeapon(inputs, out var merged));

        // Level 4, upgrade 5 and evolution 1 are the maxima of the inputs, the merge level is
        // theirs plus one, and the kills are summed: 10 + 200 + 45 = 255.
        Assert.Equal(("w_rare", 4, 5, 1, 1, 255), (merged!.WeaponID, merged.WeaponLevel, merged.UpgradeLevel, merged.EvolutionLevel, merged.MergeLevel, merged.KillCount));
        // The kept weapon holds slot 0, so the merged one lands in slot 1, which its equipped
        // input has just given up. An empty slot reads -1.
        Assert.Equal([keep.InstanceID, merged.InstanceID, -1, -1], m.LoadoutEquipped.WeaponInstanceIDs);
        Assert.Equal(inputs, sold);
        Assert.Equal([keep, merged], m.AllWeapons);
        Assert.Equal(1, Prefs.GetInt(NumWeaponMergeKey));
        Assert.Contains("FirstEpicWeaponCollected", Checkpoints);
    }

    [Fact]
    public void MergingMovesTheCharmOfAnEquippedInputInsteadOfCopyingIt()
    {
        var m = EmptyWeapons();
        var inputs = new[] { Add(m, "w_rare", equip: true), Add(m, "w_rare") };
        // Two copies of the same charm are needed: one goes on the weapon and one stays behind. If
        // the merge also returned the worn charm to the inventory, the final list would hold two.
        m.AddCharmToInventory(Charm("c_x"), ItemFlowReason.Other, false);
        m.AddCharmToInventory(Charm("c_x"), ItemFlowReason.Other, false);
        Assert.True(m.TryAddCharmToWeapon("c_x", inputs[0]));

        Assert.True(m.TryMergeWeapon(inputs, out var merged));

        Assert.Equal("c_x", merged!.CharmID);
        Assert.Equal(["c_x"], m.AllCharmsInInventory.Select(c => c.ID));
    }

    [Fact]
    public void OfTwoCharmedInputsTheLastCharmGoesOnTheMergedWeapon()
    {
        var m = EmptyWeapons();
        var inputs = new[] { Add(m, "w_rare", equip: true), Add(m, "w_rare", equip: true) };
        m.AddCharmToInventory(Charm("c_x"), ItemFlowReason.Other, false);
        m.AddCharmToInventory(Charm("c_y"), ItemFlowReason.Other, false);
        m.TryAddCharmToWeapon("c_x", inputs[0]);
        m.TryAddCharmToWeapon("c_y", inputs[1]);

        // Just one charm fits on the result. The one from the later input stays on, and the
        // earlier one must return to the inventory instead of being lost.
        Assert.True(m.TryMergeWeapon(inputs, out var merged));

        Assert.Equal("c_y", merged!.CharmID);
        Assert.Equal(["c_x"], m.AllCharmsInInventory.Select(c => c.ID));
    }

    public static TheoryData<string> RefusedMerges => new() { "one input", "different weapons", "different merge levels", "no definition", "not owned", "same input twice" };

    [Theory]
    [MemberData(nameof(RefusedMerges))]
    public void ARefusedMergeLeavesTheSaveUnchanged(string kind)
    {
        // The store is filled before the manager is built, so that these two entries are loaded as
        // owned weapons 0 and 1. The id counter is set to 2 to keep weapons added later from
        // reusing their ids.
        Store.SetString(WeaponLoadKey, """{"<WeaponID>k__BackingField":"w_gone","<InstanceID>k__BackingField":0}|{"<WeaponID>k__BackingField":"w_gone","<InstanceID>k__BackingField":1}""");
        Store.SetInt(InstanceIDKey, 2);
        var m = EmptyWeapons();
        var a = Add(m, "w_rare", equip: true);
        var b = Add(m, "w_rare");
        WeaponSave[] inputs = kind switch
        {
            "one input" => [a],
            "different weapons" => [a, Add(m, "w_fine")],
            "different merge levels" => [a, Add(m, "w_rare", merge: 1)],
            "no definition" => [m.AllWeapons[0], m.AllWeapons[1]],
            "not owned" => [a, new WeaponSave("w_rare", 1, 0, 99, 0)],
            _ => [a, a],
        };
        // Taken after the inputs are built, because some kinds add a further weapon and so change
        // the save themselves.
        var before = (Prefs.GetString(WeaponLoadKey), Prefs.GetString(LoadoutsKey), Prefs.GetInt(InstanceIDKey));

        Assert.False(m.TryMergeWeapon(inputs, out var merged));

        Assert.Null(merged);
        Assert.Equal(before, (Prefs.GetString(WeaponLoadKey), Prefs.GetString(LoadoutsKey), Prefs.GetInt(InstanceIDKey)));
        Assert.Contains(b, m.AllWeapons);
        Assert.Equal(0, Prefs.GetInt(NumWeaponMergeKey));
    }

    [Fact]
    public void ACharmGoesOnlyOnAWeaponWithoutOneAndComesBackWithoutAReport()
    {
        var m = EmptyWeapons();
        var w = Add(m, "w_rare", equip: true);
        m.AddCharmToInventory(Charm("c_x"), ItemFlowReason.Other, false);
        m.AddCharmToInventory(Charm("c_y"), ItemFlowReason.Other, false);
        var changes = new List<string?>();
        w.OnCharmChanged += c => changes.Add(c?.ID);

        Assert.True(m.TryAddCharmToWeapon("c_x", w));
        Assert.False(m.TryAddCharmToWeapon("c_y", w));
        // This weapon is equipped and bare, so the refusal comes from the charm: its one copy is
        // already on the first weapon.
        Assert.False(m.TryAddCharmToWeapon("c_x", Add(m, "w_fine", equip: true)));
        Assert.Equal(["c_y"], m.AllCharmsInInventory.Select(c => c.ID));

        var reports = Tracker.Named("item_obtained").Count;
        m.RemoveCharmFromWeapon(w);
        Assert.Equal(["c_y", "c_x"], m.AllCharmsInInventory.Select(c => c.ID));
        Assert.Equal(reports, Tracker.Named("item_obtained").Count);
        // Two events for four attempts to change a charm: one for putting it on and one, with
        // null, for taking it off. The refused attempts raise none.
        Assert.Equal(["c_x", null], changes);
        Assert.Equal(1, Checkpoints.Count(c => c == "FirstCharmEquipped"));
    }

    [Fact]
    public void ADuplicateIsAnUnequippedCopyWithoutItsUpgrades()
    {
        var m = EmptyWeapons();
        var original = m.AddWeaponAndSave(Weapon("w_epic"), 6, 9, true, 2, 1, ItemFlowReason.Other);

        Assert.True(m.TryDuplicateWeaponSave(original));

        // The copy is appended, so it is the last weapon in the list. It keeps level 6, evolution
        // 2 and merge level 1, while the 9 upgrades fall to 0.
        var copy = m.AllWeapons[^1];
        Assert.Equal((6, 0, 2, 1), (copy.WeaponLevel, copy.UpgradeLevel, copy.EvolutionLevel, copy.MergeLevel));
        Assert.False(m.IsWeaponEquipped(copy));
        Assert.False(m.TryDuplicateWeaponSave(new WeaponSave("w_gone", 1, 0, 50, 0)));
    }
}
