/*
 * Checks the item catalogue in two ways: the shipped content folder must load without problems,
 * cover the item kinds and have its texts in each language, and small inline texts show how bad,
 * missing or repeated entries are treated. Loading collects problems instead of throwing, so the
 * tests compare both what was kept and what was reported. The last test covers the static Current,
 * which takes over a catalogue read ahead of time and logs its problems on first use.
 */
using System.Text.Json;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Items;

/// <summary>
/// Shares the collection with the other game tests so that xUnit does not run them in parallel,
/// because ItemCatalog.Current is static and one test here replaces it.
/// </summary>
[Collection("Game")]
public class ItemCatalogTests : ItemsFixture
{
    /// <summary>
    /// Read once from the default folder and shared by the tests of the shipped content, which only
    /// read it. A test that changed it would affect the others.
    /// </summary>
    static readonly ItemCatalog Shipped = ItemCatalog.LoadFolder(ItemCatalog.DefaultFolder);

    [Fact]
    public void TheShippedCatalogueReadsCleanlyAndReachesEveryFeature()
    {
        Assert.Empty(Shipped.Problems);
        // Comparing the distinct sorted values with the whole enum means that a new enum member
        // fails here until some shipped weapon uses it. The rarity, charm and armour checks work
        // the same way.
        Assert.Equal(Enum.GetValues<ScriptableWeapon.WeaponPosition>(), Shipped.Weapons.Select(w => w.Position).Distinct().Order());
        Assert.Equal(Enum.GetValues<ItemRarity>(), Shipped.Weapons.Select(w => w.Rarity).Distinct().Order());
        Assert.Contains(Shipped.Weapons, w => w.Template.IsChanneled && w.Template.HasLaser);
        Assert.Contains(Shipped.Weapons, w => w.Template.IsChanneled && !w.Template.HasLaser);
        Assert.Contains(Shipped.Weapons, w => w.Template.Kind == "SpinningBlade");
        Assert.Contains(Shipped.Weapons, w => w.Template.Projectile == "ShockBomb");
        // The first enum value is left out, and as the lists must be equal, no shipped charm may
        // have it either.
        Assert.Equal(Enum.GetValues<ScriptableCharm.BulletCharm>().Skip(1), Shipped.Charms.Select(c => c.CharmType).Distinct().Order());
        Assert.Equal(Enum.GetValues<ScriptableArmor.ArmorType>(), Shipped.Armor.Select(a => a.ThisArmorType).Distinct().Order());
        // There is no Distinct here, so a second gift of the same rarity fails too: exactly one
        // for each of the five lowest rarities.
        Assert.Equal(Enum.GetValues<ItemRarity>().Take(5), Shipped.Gifts.Select(g => g.Rarity).Order());
        Assert.All(Shipped.Quests, q => Assert.NotNull(q.LootCollection));
        Assert.NotEmpty(Shipped.Skins);
        Assert.NotEmpty(Shipped.Dashes);
        Assert.NotEmpty(Shipped.Powerups);
        Assert.NotNull(Shipped.Settings.DefaultWeapon);
        Assert.NotNull(Shipped.Settings.DefaultArmor);
        // Counts distinct types, so two entries for one slot cannot hide a missing slot.
        Assert.Equal(6, Shipped.Settings.ArmorTypeCurrencies.Select(t => t.Type).Distinct().Count());
        Assert.NotEmpty(Shipped.PowerWeapons);
        // These IDs are named in CurrencyManager's code, so a currency missing from the content
        // would otherwise show up only when something asks for it.
        foreach (var id in new[] { CurrencyManager.CashID, CurrencyManager.GemsID, CurrencyManager.SkullsID, CurrencyManager.BossSkullsID,
                     CurrencyManager.HardModeSkullsID, CurrencyManager.SkullCoinsID, CurrencyManager.KeysID, CurrencyManager.ADTicketsID,
                     CurrencyManager.EliteKeysID }.Concat(CurrencyManager.ArmorTicketIDs))
            Assert.NotNull(Shipped.FindCurrency(id));
    }

    [Fact]
    public void EveryShippedDefinitionHasItsTextsInEveryLanguage()
    {
        // Gathers the text keys of the definitions into one list, so that each language table can
        // be tested against the same set.
        var keys = Shipped.Weapons.Select(w => w.WeaponName.Key)
            .Concat(Shipped.Charms.SelectMany(c => new[] { c.CharmName.Key, c.CharmDescription.Key }))
            .Concat(Shipped.Armor.SelectMany(a => new[] { a.ArmorName.Key, a.ArmorDescription.Key }))
            .Concat(Shipped.Loot.Select(l => l.LootName.Key))
            .Concat(Shipped.Currencies.Select(c => c.DisplayName.Key))
            .Concat(Shipped.Skins.SelectMany(s => new[] { s.Name.Key, s.Description.Key }))
            .Concat(Shipped.Dashes.SelectMany(d => new[] { d.Name.Key, d.Description.Key }))
            .Concat(Shipped.Powerups.Select(p => p.Name.Key))
            .Concat(Shipped.Quests.Select(q => q.Description.Key))
            .Concat(Shipped.Gifts.Select(g => g.DisplayName.Key))
            .ToList();
        // One table per language folder, read from the content copied beside the test program. A
        // folder without the item table makes the read throw and fails the test.
        var tables = Directory.GetDirectories(Path.Combine(AppContext.BaseDirectory, "content", "localization"))
            .Select(folder => JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, ItemTexts.Table + ".json")))!)
            .ToList();

        // With fewer than two languages the comparison of tables below would prove nothing.
        Assert.True(tables.Count >= 2);
        Assert.All(tables, table => Assert.All(keys, key => Assert.True(table.ContainsKey(key), key)));
        // Holds in both directions: a key left over in one language fails just like a missing one,
        // even if no item uses it.
        Assert.All(tables, table => Assert.Equal(tables[0].Keys.Order(), table.Keys.Order()));
    }

    [Fact]
    public void BadEntriesAreReportedWithFileAndEntryWhileTheRestIsKept()
    {
        // Entries are numbered from 0, so "typo" is entry 1. The loot item "tooth" is there so
        // that quest q1 resolves while q2 does not. The charms text is broken as a whole and
        // counts as one problem, whereas in the other files only the bad entries are lost.
        var catalog = ItemCatalog.FromTexts([
            (ItemCatalog.LootFile, """[ { "ID": "tooth", "Rarity": "Rare" } ]"""),
            (ItemCatalog.WeaponsFile, """
                [
                  { "Class": "Gun", "ID": "good", "Rarity": "Epic", "Position": "Sniper" },
                  { "Class": "Gun", "ID": "typo", "Rarity": "Mythic" },
                  { "Class": "Laser", "ID": "unknown_class" },
                  { "Class": "Gun", "ID": "good" },
                  { "Class": "Gun", "ID": "extra", "Colour": "red" },
                  { "Class": "Gun", "ID": "odd_kind", "Template": { "Kind": "Crossbow" } },
                  { "Class": "Bomb", "ID": "also_good", "Position": "Thrown" }
                ]
                """),
            (ItemCatalog.QuestsFile, """[ { "ID": "q1", "LootCollection": "tooth" }, { "ID": "q2", "LootCollection": "missing" } ]"""),
            (ItemCatalog.CharmsFile, "{ not json"),
            (ItemCatalog.ArmorFile, """[ { "ID": "odd_slot", "ThisArmorType": 9 }, { "ID": "range", "AllStats": [ { "PositiveStatRange": [1] } ] } ]"""),
        ]);

        // The second "good" is refused and the first stays, so a repeated ID never replaces an
        // earlier entry.
        Assert.Equal(["good", "also_good"], catalog.Weapons.Select(w => w.ID));
        // The Class field chooses the type that is created: "Bomb" gives a ScriptableBomb.
        Assert.IsType<ScriptableBomb>(catalog.Weapons[1]);
        Assert.Equal(["q1"], catalog.Quests.Select(q => q.ID));
        Assert.Empty(catalog.Armor);
        string[] expected =
        [
            "weapons.json, entry 1 (typo)", "weapons.json, entry 2 (unknown_class)", "weapons.json, entry 3 (good): repeats the ID good",
            "weapons.json, entry 4 (extra)", "weapons.json, entry 5 (odd_kind): has the unknown template kind Crossbow", "quests.json, entry 1 (q2): names the unknown loot item missing", "charms.json, the file",
            "armor.json, entry 0 (odd_slot): has the unknown armour type 9", "armor.json, entry 1 (range)",
        ];
        // The expected texts are only fragments, so the equal count is what rules out additional
        // problems nobody listed.
        Assert.Equal(expected.Length, catalog.Problems.Count);
        Assert.All(expected, e => Assert.Contains(catalog.Problems, p => p.Contains(e)));
        // Each problem must also reach the error log, not just the catalogue's own list.
        Assert.All(catalog.Problems, p => Assert.Contains(p, Errors));
    }

    [Fact]
    public void FieldsAnEntryLeavesOutKeepTheirDefaults()
    {
        var catalog = ItemCatalog.FromTexts([
            (ItemCatalog.LootFile, """[ { "ID": "tooth" } ]"""),
            (ItemCatalog.WeaponsFile, """[ { "Class": "Gun", "ID": "bare" } ]"""),
            (ItemCatalog.CharmsFile, """[ { "ID": "plain" } ]"""),
            (ItemCatalog.InventoryFile, """{ "DefaultWeapon": "bare" }"""),
        ]);

        // Leaving fields out is no problem, not even a missing default armour, which simply stays
        // null.
        Assert.Empty(catalog.Problems);
        var template = Assert.Single(catalog.Weapons).Template;
        Assert.Equal(("Gun", 1, 1.5f, true, 1), (template.Kind, template.Ammo, template.ReloadTimer, template.CanHaveCharm, template.BurstCount));
        Assert.Empty(Assert.Single(catalog.Charms).UsefulReferences);
        // The default weapon is named by ID in the inventory text and must resolve to the very
        // object in the list, not to an equal copy.
        Assert.Same(catalog.Weapons[0], catalog.Settings.DefaultWeapon);
        Assert.Null(catalog.Settings.DefaultArmor);
        Assert.Empty(catalog.PowerWeapons);
    }

    [Fact]
    public void ACatalogueReadAheadLogsItsProblemsOnceWhenTheGameFirstAsksForIt()
    {
        var folder = Directory.CreateTempSubdirectory("items").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, ItemCatalog.WeaponsFile), """[ { "Class": "Gun", "ID": "kept" }, { "Class": "Gun", "ID": "kept" } ]""");
            // Cleared first so that the next read of Current has to take the catalogue read ahead,
            // not one left by the fixture.
            ItemCatalog.Current = null!;
            ItemCatalog.ReadAhead(folder);
            // Gives a read in the background time to finish. Without the pause, the missing error
            // could just mean that the file had not been read yet.
            Thread.Sleep(200);
            Assert.DoesNotContain(Errors, e => e.Contains("repeats the ID kept"));

            var catalog = ItemCatalog.Current;
            // Asks for the catalogue a second time before the errors are counted, so logging on
            // each access would show up as two messages below.
            Assert.Same(catalog, ItemCatalog.Current);
            Assert.Equal(["kept"], catalog.Weapons.Select(w => w.ID));
            Assert.Single(Errors, e => e.Contains("weapons.json, entry 1 (kept): repeats the ID kept"));
        }
        finally { Directory.Delete(folder, true); }
    }
}
