/*
 * Checks the atlas generator from mapping to picture, index and credits, and checks that a bad
 * mapping fails with a message naming the entry at fault. The good cases load the mapping from the
 * fixture folder, while the failing ones build a small mapping in code that holds just the fault
 * under test; both use the fixture's icons. The picture is decoded again and its pixels are
 * compared with the rectangles of the index, so the two cannot drift apart unnoticed.
 */
using System.Text.Json;
using Marrowgate.SpriteAtlas;
using SkiaSharp;

namespace SpriteAtlas.Tests;

/// <summary>The atlas generator on a fixture of two hand-drawn icons, so no icon package is needed.</summary>
public sealed class AtlasGeneratorTests
{
    /// <summary>
    /// Found from the folder of the test binaries, so the tests do not depend on the current
    /// directory.
    /// </summary>
    static string Fixture => Path.Combine(AppContext.BaseDirectory, "fixture");

    static AtlasOutput Make() => AtlasGenerator.Generate(AtlasMapping.Load(Path.Combine(Fixture, "mapping.json")), IconSet.Load(Fixture));

    /// <summary>
    /// A call with no arguments binds to the overload above, so Make() reads the fixture's mapping
    /// and does not mean an empty list of sprites.
    /// </summary>
    static AtlasOutput Make(params SpriteSpec[] sprites) => AtlasGenerator.Generate(Mapping(sprites), IconSet.Load(Fixture));

    /// <summary>
    /// Holds one rarity, "common" at index 0. The failing cases rely on this: RarityVariants on "a"
    /// makes just "a_common", and frame 5 is out of range.
    /// </summary>
    static AtlasMapping Mapping(params SpriteSpec[] sprites) => new()
    {
        CellSize = 16,
        Padding = 1,
        Rarities = [new RarityStyle("common", "#EBEBEB")],
        Sprites = sprites,
    };

    [Fact]
    public void TheSameInputsGiveTheSameBytes()
    {
        var first = Make();
        // Loads the mapping and the icons afresh, so the comparison covers reading as well as
        // drawing.
        var second = Make();
        Assert.Equal(first.Png, second.Png);
        Assert.Equal(first.Index, second.Index);
        Assert.Equal(first.Credits, second.Credits);

        var folder = Directory.CreateTempSubdirectory("atlas-");
        try
        {
            first.Write(folder.FullName);
            Assert.Equal(first.Png, File.ReadAllBytes(Path.Combine(folder.FullName, AtlasOutput.ImageFile)));
            Assert.Equal(first.Index, File.ReadAllText(Path.Combine(folder.FullName, AtlasOutput.IndexFile)));
        }
        finally { folder.Delete(true); }
    }

    [Fact]
    public void EverySpriteIsDrawnInItsOwnCellInItsColourAndTheGuttersStayClear()
    {
        var atlas = Make();
        using var index = JsonDocument.Parse(atlas.Index);
        // Each value is left, top, width and height, the order in which the generator writes them.
        var cells = index.RootElement.GetProperty("sprites").EnumerateObject()
            .ToDictionary(p => p.Name, p => p.Value.EnumerateArray().Select(v => v.GetInt32()).ToArray());
        // Order counts here: a sprite comes first, then its rarity copies, then its white and
        // black outlines, as Expand adds them.
        Assert.Equal(
            ["icon_block", "icon_block_common", "icon_block_rare", "icon_ring", "icon_ring_white", "icon_ring_black", "icon_ring_disc", "frame_rarity_1"],
            cells.Keys);
        Assert.Equal(["icon_ring"], index.RootElement.GetProperty("sheets").GetProperty("glyphs_ring").EnumerateArray().Select(v => v.GetString()));

        using var bitmap = SKBitmap.Decode(atlas.Png);
        Assert.Equal((index.RootElement.GetProperty("width").GetInt32(), index.RootElement.GetProperty("height").GetInt32()), (bitmap.Width, bitmap.Height));
        // A cell of [1, 1, 16, 16] is sampled at 9, 9.
        SKColor Centre(string name) => bitmap.GetPixel(cells[name][0] + cells[name][2] / 2, cells[name][1] + cells[name][3] / 2);
        Assert.Equal(new SKColor(0xFF, 0, 0), Centre("icon_block"));
        // A rarity copy takes the rarity's colour in place of the entry's own red.
        Assert.Equal(new SKColor(0x3D, 0xB8, 0xFF), Centre("icon_block_rare"));
        Assert.Equal(new SKColor(0xEB, 0xEB, 0xEB), Centre("icon_block_common"));

        for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
            {
                // The right and bottom edges are exclusive: a cell at 1 with a width of 16 covers
                // the pixels 1 to 16.
                var inside = cells.Values.Any(c => x >= c[0] && x < c[0] + c[2] && y >= c[1] && y < c[1] + c[3]);
                if (!inside) Assert.True(bitmap.GetPixel(x, y).Alpha == 0, $"the gutter at {x},{y} is drawn on");
            }
        foreach (var (name, c) in cells)
        {
            var drawn = 0;
            for (var y = c[1]; y < c[1] + c[3]; y++)
                for (var x = c[0]; x < c[0] + c[2]; x++)
                    if (bitmap.GetPixel(x, y).Alpha > 0) drawn++;
            // Integer division sets the bar: in a cell of 16 by 16 it is 25, so at least 26 pixels
            // must be drawn.
            Assert.True(drawn > c[2] * c[3] / 10, $"the sprite {name} is nearly blank ({drawn} pixels)");
        }
    }

    [Fact]
    public void TheCreditsNameTheSetItsAuthorsItsLicenceAndEveryIconUsed()
    {
        var credits = Make().Credits;
        // The credits list icons under the names the mapping uses, without following an alias to
        // its parent.
        foreach (var part in new[] { "Fixture Shapes", "fixture-shapes@1.0.0", "Marrowgate tests", "CC BY 3.0", "`block`", "`ring`", "`donut`" })
            Assert.Contains(part, credits);
    }

    [Fact]
    public void AMissingIconFailsTheGeneratorWithItsName()
    {
        // Expand lets this entry through, since it only checks that an icon is named; the lookup
        // in the icon set fails and reports both names.
        var error = Assert.Throws<AtlasException>(() => Make(new SpriteSpec { Name = "icon_lost", Icon = "no-such-icon" }));
        Assert.Contains("'no-such-icon'", error.Message);
        Assert.Contains("'icon_lost'", error.Message);
    }

    /// <summary>
    /// Each row pairs a list of sprites with the text its error must contain. The unknown badge
    /// icon and the unknown shape pass Expand and fail only later in generation; the other rows are
    /// stopped by Expand before drawing starts.
    /// </summary>
    public static TheoryData<SpriteSpec[], string> BadMappings => new()
    {
        { [new() { Name = "a", Icon = "block", Badge = new BadgeSpec("ghost") }], "'ghost'" },
        { [new() { Name = "a", Icon = "block" }, new() { Name = "a", Icon = "ring" }], "'a' is listed twice" },
        // A rarity variant may not take a name another sprite has.
        { [new() { Name = "a", Icon = "block", RarityVariants = true }, new() { Name = "a_common", Icon = "ring" }], "'a_common' is listed twice" },
        { [new() { Name = "a", Icon = "block", Color = "#12" }], "'#12'" },
        { [new() { Name = "frame_rarity_5", Frame = 5 }], "'frame_rarity_5'" },
        { [new() { Name = "a" }], "'a' names no icon" },
        { [new() { Name = "a", Icon = "block", Rotate = 45 }], "45 degrees" },
        { [new() { Name = "../a", Icon = "block" }], "'../a'" },
        { [new() { Name = "a", Icon = "block", Background = new BackgroundSpec("#000000", "star") }], "'star'" },
    };

    [Theory]
    [MemberData(nameof(BadMappings))]
    public void ABadMappingFailsNamingTheEntry(SpriteSpec[] sprites, string named)
    {
        var error = Assert.Throws<AtlasException>(() => Make(sprites));
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void ASheetListingASpriteTheMappingDoesNotMakeFails()
    {
        // The sheet mixes a sprite that is made with one that is not, so the message has to single
        // out 'b'.
        var mapping = Mapping(new SpriteSpec { Name = "a", Icon = "block" }) with
        {
            Sheets = new Dictionary<string, IReadOnlyList<string>> { ["glyphs"] = ["a", "b"] },
        };
        var error = Assert.Throws<AtlasException>(() => AtlasGenerator.Generate(mapping, IconSet.Load(Fixture)));
        Assert.Contains("'b'", error.Message);
    }
}
