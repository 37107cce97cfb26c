/*
 * Checks how the find items are read, from the shipped file through Load and from short JSON texts
 * through Parse. Bad input does not throw: the catalog keeps the entries that stand and describes
 * the rest in Problems. No game is booted, so the class stays outside the Game collection.
 */
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Tests.FindMode;

/// <summary>The find items as data: the shipped file reads whole, and an entry that cannot stand is named and left out.</summary>
public sealed class FindItemCatalogTests
{
    /// <summary>
    /// Stands first in the list given to Parse, so that a bad entry after it cannot take it along.
    /// It also serves as a bad entry itself, since a second copy repeats the ID.
    /// </summary>
    const string Good = """{ "ID": "find_good", "DisplaySprite": "icon_find_good", "LootPrefab": { "Shape": "Box", "Size": [0.3, 0.3, 0.3], "Color": "#AABBCC" } }""";

    [Fact]
    public void TheShippedItemsAllReadWithTheirPicturesAndModels()
    {
        var catalog = FindItemCatalog.Load(Path.Combine(AppContext.BaseDirectory, "content", "items", FindItemCatalog.FileName));
        Assert.Empty(catalog.Problems);
        Assert.Equal(["find_valve_wheel", "find_fuse_cell", "find_pump_key"], catalog.Items.Select(i => i.ID));
        // The picture name follows from the ID: find_pump_key loses its prefix and becomes
        // icon_find_pump_key.
        Assert.All(catalog.Items, i => Assert.Equal("icon_find_" + i.ID["find_".Length..], i.DisplaySprite));
    }

    public static TheoryData<string, string> BadEntries => new()
    {
        { """{ "DisplaySprite": "icon_x" }""", "has no ID" },
        { Good, "repeats the ID find_good" },
        { """{ "ID": "find_bare" }""", "has no picture" },
        { """{ "ID": "find_odd", "DisplaySprite": "icon_x", "LootPrefab": { "Shape": "Teapot" } }""", "has the unknown model shape Teapot" },
        { """{ "ID": "find_flat", "DisplaySprite": "icon_x", "LootPrefab": { "Size": [1, 0, 1] } }""", "has a model size that is not three positive numbers" },
        { """{ "ID": "find_grey", "DisplaySprite": "icon_x", "LootPrefab": { "Color": "grey" } }""", "has the model colour grey, which is not #RRGGBB" },
        { """{ "ID": 7 }""", "does not read" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AnEntryThatCannotStandIsNamedAndLeftOutAndTheRestIsKept(string entry, string problem)
    {
        // One good and one bad entry must give exactly one item and one problem.
        var catalog = FindItemCatalog.Parse("find_items.json", $"[{Good}, {entry}]");
        Assert.Equal(["find_good"], catalog.Items.Select(i => i.ID));
        Assert.Contains(problem, Assert.Single(catalog.Problems));
        Assert.EndsWith("it is left out.", catalog.Problems[0]);
    }

    [Fact]
    public void AFileThatIsNotAListGivesNoItemsAndSaysSo()
    {
        // This is valid JSON with an object at the root, so it is refused as a whole and not entry
        // by entry.
        var catalog = FindItemCatalog.Parse("find_items.json", "{ \"ID\": \"x\" }");
        Assert.Empty(catalog.Items);
        Assert.Contains("not a list of entries", Assert.Single(catalog.Problems));
    }
}
