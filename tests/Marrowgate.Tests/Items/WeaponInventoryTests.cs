/*
 * Covers the weapon inventory from first start to reload: adding and equipping weapons, arranging
 * loadouts, the exact saved text, damaged saves, charms, the bonus weapon and the conversion of
 * old saves. A test seeds the Store or Prefs and the ItemLinks delegates first, then creates the
 * manager, which loads at start. EmptyWeapons marks the default weapon as already given, so
 * instance ids start at 0 and only the test's own weapons are present. Loadouts hold instance ids,
 * with -1 for a free slot. Power is the fixture's ten per actual level, so weapon levels decide
 * which weapon is stronger.
 */
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.Tests.Items;

[Collection("Game")]
public class WeaponInventoryTests : ItemsFixture
{
    /// <summary>
    /// Marks the weapon being added in the case tables. Owned weapons are written as indices 0 to
    /// 3, so 9 cannot clash with one.
    /// </summary>
    const int NewWeapon = 9;

    /// <summary>
    /// Adds with no upgrades, evolutions or merges, so the weapon's power is ten times its level.
    /// </summary>
    WeaponSave Add(WeaponInventoryManager m, string id, int level, bool equip = false) =>
        m.AddWeaponAndSave(Weapon(id), level, 0, equip, 0, 0, ItemFlowReason.Other);

    [Fact]
    public void TheFirstStartGivesTheDefaultWeaponEquippedAndSeenOnce()
    {
        var m = Weapons();

        var given = Assert.Single(m.AllWeapons);
        Assert.Equal(("w_common", 1, 0), (given.WeaponID, given.WeaponLevel, given.UpgradeLevel));
        Assert.Equal([given.InstanceID, -1, -1, -1], m.LoadoutEquipped.WeaponInstanceIDs);
        Assert.True(given.HasClearedNewFlag);
        Assert.Equal(1, Prefs.GetInt(HasSpawnedDefaultWeaponKey));

        // The stored flag, not the weapon list, stops a second default weapon from being given in
        // the next process.
        Reboot();
        Assert.Single(Weapons().AllWeapons);
    }

    /// <summary>
    /// A plain equip only uses a free slot, even when the new weapon is the strongest. A forced one
    /// replaces the weakest slot, the lower slot on a tie, and then reorders by power. In the last
    /// case the new weapon takes slot 0 from weapon 0, and the reorder gives 40, 30, 20, 10. Both
    /// level 1 weapons have power 10, and the older one keeps the last place.
    /// </summary>
    public static TheoryData<string, int[], int[], bool, bool, int, int[]?, int[], bool> EquipCases => new()
    {
        // name, owned weapon levels (power 10 per level), loadout (owned indices), doEquip, forced, new level,
        // first loadout change seen (null: none), final loadout, new weapon still shown as new
        { "free slot", [1, 2], [0, -1, 1, -1], true, false, 1, [0, NewWeapon, 1, -1], [0, NewWeapon, 1, -1], false },
        { "full loadout", [1, 2, 3, 4], [0, 1, 2, 3], true, false, 5, null, [0, 1, 2, 3], true },
        { "not asked to equip", [1], [0, -1, -1, -1], false, false, 3, null, [0, -1, -1, -1], true },
        { "forced into a free slot", [2], [0, -1, -1, -1], false, true, 1, [0, NewWeapon, -1, -1], [0, NewWeapon, -1, -1], false },
        { "forced, tie: lower slot replaced", [4, 3, 1, 1], [0, 1, 3, 2], false, true, 2, [0, 1, NewWeapon, 2], [0, 1, NewWeapon, 2], true },
        { "forced, new is weakest: reordered out", [1, 2, 3, 4], [0, 1, 2, 3], false, true, 1, [NewWeapon, 1, 2, 3], [3, 2, 1, 0], true },
    };

    [Theory]
    [MemberData(nameof(EquipCases))]
    public void AddingAWeaponEquipsItByTheLoadoutRules(string name, int[] owned, int[] loadout, bool doEquip, bool force, int newLevel,
        int[]? firstChange, int[] expected, bool expectNew)
    {
        var m = EmptyWeapons();
        var saves = owned.Select(level => Add(m, "w_rare", level)).ToList();
        m.LoadoutEquipped.ReplaceLoadout(loadout.Select(i => i < 0 ? -1 : saves[i].InstanceID).ToArray());
        var changes = new List<int[]>();
        // Each change is copied when it is raised, because a forced equip changes the loadout
        // again and a kept reference could show the later state.
        m.LoadoutEquipped.OnLoadoutChanged += l => changes.Add((int[])l.WeaponInstanceIDs.Clone());

        m.ForceEquipNextWeaponAdded = force;
        var added = Add(m, "w_rare", newLevel, doEquip);

        int Id(int i) => i switch { -1 => -1, NewWeapon => added.InstanceID, _ => saves[i].InstanceID };
        Assert.True(firstChange is null ? changes.Count == 0 : changes[0].SequenceEqual(firstChange.Select(Id)), name);
        Assert.Equal(expected.Select(Id), m.LoadoutEquipped.WeaponInstanceIDs);
        Assert.Equal(expectNew, !added.HasClearedNewFlag);
        // The force flag is spent by a single add, even in the cases that never set it.
        Assert.False(m.ForceEquipNextWeaponAdded);
    }

    /// <summary>
    /// A weapon already in the loadout moves to a free slot or swaps with the slot's owner. One
    /// from outside may only enter a free slot, so id 5 is refused at slot 0 and placed at slot 2.
    /// The weapon's own slot and slot 4, past the end, are refused without an event.
    /// </summary>
    public static TheoryData<int[], int, int, bool, int[]> PlaceCases => new()
    {
        { [0, 1, -1, -1], 1, 3, true, [0, -1, -1, 1] },
        { [0, 1, -1, -1], 0, 1, true, [1, 0, -1, -1] },
        { [0, 1, -1, -1], 1, 1, false, [0, 1, -1, -1] },
        { [0, 1, -1, -1], 5, 0, false, [0, 1, -1, -1] },
        { [0, 1, -1, -1], 5, 2, true, [0, 1, 5, -1] },
        { [0, 1, -1, -1], 5, 4, false, [0, 1, -1, -1] },
    };

    [Theory]
    [MemberData(nameof(PlaceCases))]
    public void PlacingAWeaponMovesSwapsOrRefuses(int[] slots, int id, int target, bool placed, int[] expected)
    {
        var loadout = new WeaponLoadout(slots);
        var raised = 0;
        loadout.OnLoadoutChanged += _ => raised++;

        Assert.Equal(placed, loadout.TryPlaceWeaponInSlot(id, target));
        Assert.Equal(expected, loadout.WeaponInstanceIDs);
        Assert.Equal(placed ? 1 : 0, raised);
    }

    /// <summary>
    /// The stored text is spelled out by hand so that a renamed key or a changed field order fails
    /// the exact comparison; existing saves depend on these names. Its actual level is 3 + 2 + 2 *
    /// 1 = 7.
    /// </summary>
    const string RareRecord = """{"<WeaponID>k__BackingField":"w_rare","<WeaponLevel>k__BackingField":3,"<UpgradeLevel>k__BackingField":2,"<InstanceID>k__BackingField":0,"<KillCount>k__BackingField":0,"<EvolutionLevel>k__BackingField":1,"<MergeLevel>k__BackingField":2,"<CharmID>k__BackingField":"","<HasClearedNewFlag>k__BackingField":false}""";
    const string FineRecord = """{"<WeaponID>k__BackingField":"w_fine","<WeaponLevel>k__BackingField":1,"<UpgradeLevel>k__BackingField":0,"<InstanceID>k__BackingField":1,"<KillCount>k__BackingField":0,"<EvolutionLevel>k__BackingField":0,"<MergeLevel>k__BackingField":0,"<CharmID>k__BackingField":"","<HasClearedNewFlag>k__BackingField":true}""";

    [Fact]
    public void SavingWritesTheStoredTextExactly()
    {
        var m = EmptyWeapons();
        m.AddWeaponAndSave(Weapon("w_rare"), 3, 2, false, 1, 2, ItemFlowReason.Other);
        Add(m, "w_fine", 1, equip: true);

        Assert.Equal(RareRecord + "|" + FineRecord, Prefs.GetString(WeaponLoadKey));
        Assert.Equal("""{"weaponInstanceIDs":[1,-1,-1,-1]}|{"weaponInstanceIDs":[-1,-1,-1,-1]}|{"weaponInstanceIDs":[-1,-1,-1,-1]}|{"weaponInstanceIDs":[-1,-1,-1,-1]}""",
            Prefs.GetString(LoadoutsKey));
        // Ids 0 and 1 were handed out, so the stored counter holds the next one, 2.
        Assert.Equal(2, Prefs.GetInt(InstanceIDKey));
    }

    [Fact]
    public void LoadingSkipsCorruptedAndTruncatedPiecesAndKeepsTheOthers()
    {
        var kept = """{"<WeaponID>k__BackingField":"w_legend","<WeaponLevel>k__BackingField":7,"<InstanceID>k__BackingField":4,"<KillCount>k__BackingField":250,"<CharmID>k__BackingField":"c_y","Unknown":1}""";
        // Each piece between the bars is parsed by itself: plain text, a cut record, an empty
        // piece and a wrongly typed level cost just themselves. The last record shows that unknown
        // fields are ignored and absent ones read as 0 or false.
        Store.SetString(WeaponLoadKey, string.Join("|", RareRecord, "not json", FineRecord[..40], "", """{"<WeaponLevel>k__BackingField":"three"}""", kept));
        Store.SetString(LoadoutsKey, """{"weaponInstanceIDs":[4,0]}|garbage|{"weaponInstanceIDs":[0,-1,-1,-1]}""");
        Store.SetString(CharmsKey, "c_x|c_gone||c_x");
        Store.SetInt(InstanceIDKey, 5);

        var m = EmptyWeapons();

        Assert.Equal(["w_rare", "w_legend"], m.AllWeapons.Select(w => w.WeaponID));
        var legend = m.AllWeapons[1];
        Assert.Equal((7, 0, 4, 250, 0, 0, "c_y", false),
            (legend.WeaponLevel, legend.UpgradeLevel, legend.InstanceID, legend.KillCount, legend.EvolutionLevel, legend.MergeLevel, legend.CharmID, legend.HasClearedNewFlag));
        // The stored loadout has two ids, and the missing slots are filled with -1.
        Assert.Equal([4, 0, -1, -1], m.LoadoutEquipped.WeaponInstanceIDs);
        Assert.Equal(["c_x", "c_x"], m.AllCharmsInInventory.Select(c => c.ID));
        Assert.Equal(5, InstanceIDOn);
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(-2, 0)]
    [InlineData(2, 2)]
    public void TheLoadoutInUseIsTheStoredIndexClamped(int stored, int expected)
    {
        // Each loadout starts with its own index as an id, so the first slot tells which one was
        // chosen: 7 comes down to 3 and -2 goes up to 0.
        Store.SetString(LoadoutsKey, """{"weaponInstanceIDs":[0,-1,-1,-1]}|{"weaponInstanceIDs":[1,-1,-1,-1]}|{"weaponInstanceIDs":[2,-1,-1,-1]}|{"weaponInstanceIDs":[3,-1,-1,-1]}""");
        Store.SetInt(LoadoutOnKey, stored);

        Assert.Equal(expected, EmptyWeapons().LoadoutEquipped.WeaponInstanceIDs[0]);
    }

    [Fact]
    public void AWeaponMissingFromTheCatalogueIsSkippedButStaysInTheSave()
    {
        var gone = """{"<WeaponID>k__BackingField":"w_gone","<WeaponLevel>k__BackingField":9,"<InstanceID>k__BackingField":7}""";
        Store.SetString(WeaponLoadKey, FineRecord + "|" + gone);
        Store.SetString(LoadoutsKey, """{"weaponInstanceIDs":[7,1,-1,-1]}""");

        var m = EmptyWeapons();

        Assert.Contains("Tried to get a weapon with ID w_gone but was not found!", Errors);
        Assert.Equal(2, m.AllWeapons.Count);
        // The unknown weapon still counts in AllWeapons but adds no power or rarity, so the total
        // is the fine weapon's 10. The reorder then drops it from the loadout but not from the
        // save.
        Assert.Equal(10, m.GetTotalWPForLoadoutEquipped());
        Assert.Equal(1, m.GetHighestRarity(false, true, false));
        Assert.Equal(0, m.AllWeapons[1].GetWPForThisSave());
        Assert.True(m.TryReorderWeaponsToBest(true));
        Assert.Equal([1, -1, -1, -1], m.LoadoutEquipped.WeaponInstanceIDs);
        Assert.Contains("\"w_gone\"", Prefs.GetString(WeaponLoadKey));

        // A later catalogue that has the weapon again brings it back.
        Reboot();
        // The catalogue is swapped before the manager is created, since the manager looks its
        // weapons up there. Level 9 then gives a power of 90.
        ItemCatalog.Current = Managers.ItemCatalog.FromTexts([(ItemCatalog.WeaponsFile, WeaponsJson.Replace("\"w_legend\"", "\"w_gone\""))]);
        Assert.Equal(90, Weapons().AllWeapons.Single(w => w.WeaponID == "w_gone").GetWPForThisSave());
    }

    [Fact]
    public void TheBonusWeaponTakesTheNextInstanceIDWithoutUsingItAndSurvivesARestart()
    {
        var m = EmptyWeapons();
        ItemLinks.Current.MaxLevelProgress = () => 6;
        WeaponSave? announced = null;
        m.OnBonusWeaponChanged += s => announced = s;

        m.SetBonusWeapon(Weapon("w_legend"));
        var bonus = m.BonusWeaponEquipped!;
        Assert.Same(bonus, announced);
        Assert.Equal(16, bonus.WeaponLevel);
        // The bonus weapon borrows the next id without advancing the counter, so the weapon added
        // after it shares that id. An id lookup therefore has to tell the two apart.
        Assert.Equal(bonus.InstanceID, Add(m, "w_fine", 1).InstanceID);
        Assert.DoesNotContain(bonus, m.AllWeapons);

        Reboot();
        m = EmptyWeapons();
        Assert.Equal("w_legend", m.BonusWeaponEquipped?.WeaponID);
        m.ClearBonusWeapon();
        Assert.Null(m.BonusWeaponEquipped);
        Assert.False(Prefs.HasKey(BonusWeaponKey));
    }

    [Fact]
    public void UnforcedReorderTurnsAutoEquipOnForAPlayerWhoNeverArrangesThenFollowsTheBest()
    {
        var m = EmptyWeapons();
        var weak = Add(m, "w_fine", 1, equip: true);
        var strong = Add(m, "w_rare", 5);
        Prefs.SetInt(NumberInteractionsKey, 3);
        Prefs.SetInt(LastInteractionKey, 1);
        ItemLinks.Current.MaxLevelProgress = () => 10;

        // The first call only switches auto-equip on and reports no change. The second call finds
        // it on and puts the level 5 weapon ahead of the level 1 one.
        Assert.False(m.TryReorderWeaponsToBest(false));
        Assert.Equal(1, Prefs.GetInt(AutoEquipBestKey));
        Assert.True(m.TryReorderWeaponsToBest(false));
        Assert.Equal([strong.InstanceID, weak.InstanceID, -1, -1], m.LoadoutEquipped.WeaponInstanceIDs);
    }

    [Fact]
    public void RarityAndLevelQueriesWithNoWeaponsHaveTheirFloors()
    {
        var m = EmptyWeapons();

        Assert.Equal(0, m.GetHighestRarity(false, true, false));
        Assert.Equal(1, m.GetHighestLevel(false, true, false));
        Assert.Equal(0, m.GetHighestRaritiesOfMultipleBestGuns(5, MiscUtility.RoundingType.Round, -1));
        Assert.False(m.DoesHaveMorePowerfulNewWeaponUnequipped());
    }

    /// <summary>
    /// Two weapons are owned and five are asked for, so three entries are filled in. Round gives 3
    /// and Ceiling 4 for the same inventory, so the mean itself lies between 3 and 3.5.
    /// </summary>
    [Fact]
    public void TheMeanOfTheBestGunsFillsMissingEntriesFromTheBest()
    {
        var m = EmptyWeapons();
        Add(m, "w_legend", 1);
        Add(m, "w_epic", 1);

        Assert.Equal(3, m.GetHighestRaritiesOfMultipleBestGuns(5, MiscUtility.RoundingType.Round, -1));
        Assert.Equal(4, m.GetHighestRaritiesOfMultipleBestGuns(5, MiscUtility.RoundingType.Ceiling, -1));
        Assert.Equal(7, m.GetHighestRaritiesOfMultipleBestGuns(3, MiscUtility.RoundingType.Round, 9));
    }

    [Fact]
    public void AddingReportsFirstsOnce()
    {
        var m = EmptyWeapons();
        Add(m, "w_rare", 1);
        Add(m, "w_rare", 1);
        // Five merges lift this Legendary to Eternal, and the checkpoint names that actual rarity,
        // not the defined one. The repeated rare weapon adds no checkpoint but still counts as an
        // item obtained.
        m.AddWeaponAndSave(Weapon("w_legend"), 1, 0, false, 0, 5, ItemFlowReason.Other);

        Assert.Equal(["Unlocked_w_rare", "FirstRareWeaponCollected", "Unlocked_w_legend", "FirstEternalWeaponCollected"], Checkpoints);
        Assert.Equal("w_rare,w_legend", Prefs.GetString(AllWeaponsCollectedKey));
        Assert.Equal(3, Tracker.Named("item_obtained").Count);
    }

    [Fact]
    public void ALoadoutChangeSendsTheCharmsOfUnequippedWeaponsBack()
    {
        var m = EmptyWeapons();
        var w = Add(m, "w_rare", 1, equip: true);
        m.AddCharmToInventory(Charm("c_x"), ItemFlowReason.Other, false);
        Assert.True(m.TryAddCharmToWeapon("c_x", w));
        Assert.Empty(m.AllCharmsInInventory);

        // Removing the weapon raises the loadout change that returns its charm. Without that step
        // the charm would stay on an unequipped weapon and be missing from the saved list.
        m.LoadoutEquipped.TryRemoveWeapon(w.InstanceID);

        Assert.False(w.HasCharm());
        Assert.Equal(["c_x"], m.AllCharmsInInventory.Select(c => c.ID));
        Assert.Equal("c_x", Prefs.GetString(CharmsKey));
        Assert.Contains("FirstUnequip", Checkpoints);
    }

    /// <summary>
    /// A trailing letter does not count, so 0.1.4b is treated like 0.1.4. Four parts, or a part
    /// that is not a number, mean no conversion.
    /// </summary>
    [Theory]
    [InlineData("0.1.4", true)]
    [InlineData("0.0.3", true)]
    [InlineData("0.1.4b", true)]
    [InlineData("0.1.5", false)]
    [InlineData("0.2.0", false)]
    [InlineData("1.0.0", false)]
    [InlineData("0.1.4.1", false)]
    [InlineData("0.1.6b", false)]
    [InlineData("0.1.10", true)]
    [InlineData("0.x.1", false)]
    public void OnlyEarlyFirstBuildsAreConverted(string version, bool converts) => Assert.Equal(converts, IsLegacyBuild(version));

    [Fact]
    public void TheLegacyConversionUpgradesWeakWeaponsAndStopsAtTheEndOfTheTable()
    {
        Store.SetString("FirstBuild", "0.1.2");
        Store.SetInt(HasSpawnedDefaultWeaponKey, 1);
        Store.SetString(WeaponLoadKey, FineRecord + "|" + RareRecord);
        // The fine weapon is weak below actual level 4; the rare one never stops being weak.
        ItemLinks.Current.WeaponStatus = (w, l, u, e, _, _, _) => w.ID == "w_rare" || l + u + 2 * e < 4 ? ItemLinks.Weak : ItemLinks.Normal;

        // The conversion runs as the manager starts, so the build, the weapons and the status rule
        // must be in place before this call.
        var m = Weapons();

        // The fine weapon starts at level 1 and gains upgrades until 1 + 3 reaches 4. The rare one
        // stays weak, so only the length of the Legendary row ends its loop.
        Assert.Equal(3, m.AllWeapons[0].UpgradeLevel);
        Assert.Equal(GameWorldProgressionStaticDictionaryContainer.WeaponDPSDictionary[GeneralGameplay.ItemRarity.Legendary].Count,
            m.AllWeapons[1].ActualLevel);
        Assert.Equal(1, Prefs.GetInt(DidUpdateLegacyLevelsKey));
    }

    /// <summary>
    /// Each condition can refuse by itself: progress 2 below minimum 3, a boss level without
    /// permission, or an offer already taken. A minimum of -1 sets no limit, and an empty offer id
    /// means no restriction.
    /// </summary>
    [Theory]
    [InlineData(5, 3, false, false, "", true)]
    [InlineData(2, 3, false, true, "", false)]
    [InlineData(5, 3, true, false, "", false)]
    [InlineData(5, 3, true, true, "", true)]
    [InlineData(5, -1, false, true, "offer_taken", false)]
    [InlineData(5, -1, false, true, "offer_open", true)]
    public void APowerWeaponIsOfferedByProgressBossLevelAndOffer(int progress, int minimum, bool bossLevel, bool allowBoss, string offer, bool allowed)
    {
        ItemLinks.Current.MaxLevelProgress = () => progress;
        ItemLinks.Current.IsOfferTaken = id => id == "offer_taken";
        var entry = new PowerWeaponException { Weapon = Weapon("w_legend"), MinimumLevel = minimum, AllowBossLevel = allowBoss, IAPRestriction = offer };

        Assert.Equal(allowed, entry.IsAllowed(bossLevel));
    }
}
