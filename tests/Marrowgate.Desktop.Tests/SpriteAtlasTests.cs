/*
 * Gathers sprite and sheet names from the content's JSON files and from the game's sources, and
 * looks each one up in the index that Atlas loads. Names travel with the file they came from, so a
 * failure says where to look. Other tests compare the index with its picture and the atlas tool's
 * mapping with the game's colours, and the last two feed small written-out indexes to the parser.
 * The content must lie beside the test binaries, and these must lie inside the repository, because
 * RepositoryRoot climbs from there.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Marrowgate.Desktop.Rendering.Interface;
using Marrowgate.Engine.UI;
using Marrowgate.UI;

namespace Marrowgate.Desktop.Tests;

/// <summary>The committed sprite atlas against the names the content and the code draw by.</summary>
public partial class SpriteAtlasTests
{
    /// <summary>
    /// JSON properties whose text is a sprite name. A new property of that kind has to be added
    /// here, or its names go unchecked.
    /// </summary>
    static readonly string[] SpriteFields = ["DisplaySprite", "SpritePlain", "SpriteWhiteOutline", "SpriteBlackOutline"];
    const string SheetField = "TextMeshSpriteAsset";

    /// <summary>
    /// A sprite name written out in the code, also inside a rich-text tag's escaped quotes; a name that ends in '_'
    /// is the start of a name built at run time.
    /// </summary>
    [GeneratedRegex(@"""((?:icon|ui|frame|world)_[A-Za-z0-9_]*[A-Za-z0-9])\\?""")]
    private static partial Regex SpriteLiteral();

    static SpriteAtlasIndex Atlas()
    {
        var path = Path.Combine(SpriteLibrary.FolderPath, SpriteAtlasIndex.FileName);
        // An index that does not parse stops the test with the path and the parser's reason,
        // instead of a long list of missing names.
        return SpriteAtlasIndex.Parse(File.ReadAllText(path), out var error) ?? throw new InvalidOperationException($"{path}: {error}");
    }

    /// <summary>Every string of the given fields anywhere in the content's JSON files, with the file it came from.</summary>
    static List<(string Name, string File)> ContentValues(params string[] fields)
    {
        var found = new List<(string, string)>();
        void Walk(JsonElement element, string file)
        {
            if (element.ValueKind == JsonValueKind.Object)
                foreach (var property in element.EnumerateObject())
                {
                    // Only the property's name decides, at any depth. Empty strings are passed
                    // over, so an entry without a picture is not reported as missing.
                    if (fields.Contains(property.Name) && property.Value.ValueKind == JsonValueKind.String && property.Value.GetString() is { Length: > 0 } name)
                        found.Add((name, file));
                    // Objects and arrays are searched further even below a listed field; strings,
                    // numbers and the like match neither branch and end the recursion.
                    Walk(property.Value, file);
                }
            else if (element.ValueKind == JsonValueKind.Array)
                foreach (var item in element.EnumerateArray()) Walk(item, file);
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*.json", SearchOption.AllDirectories))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            // The names are found as strings of their own, so they stay usable after the document
            // is disposed at the end of this pass.
            Walk(document.RootElement, Path.GetFileName(file));
        }
        return found;
    }

    static string RepositoryRoot()
    {
        // Climbs from the test binaries to the folder that holds the solution file. Above the
        // topmost folder Parent is null, which ends the loop and fails the assertion below.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Marrowgate.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        return root.FullName;
    }

    /// <summary>The sprite names the game's sources write out, and the interface's named pictures.</summary>
    static List<(string Name, string File)> CodeSprites()
    {
        var found = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Build folders are left out, so generated or left-over sources cannot ask for
            // sprites.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            // Group 1 is the name without its quotes. "icon_gift_gold" is taken whole, while
            // "icon_" is not matched, because the last character before the quote must be a letter
            // or digit.
            foreach (Match match in SpriteLiteral().Matches(File.ReadAllText(file))) found.Add((match.Groups[1].Value, Path.GetFileName(file)));
        }
        // IsLiteral keeps the constants, the only fields GetRawConstantValue can read. The cast
        // expects text: a public constant of another type in SpriteNames would make this collector
        // throw.
        foreach (var field in typeof(SpriteNames).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral))
            found.Add(((string)field.GetRawConstantValue()!, nameof(SpriteNames)));
        found.AddRange(SpriteNames.AllRarityFrames.Select(f => (f, nameof(SpriteNames))));
        return found;
    }

    [Fact]
    public void EverySpriteTheContentOrTheCodeNamesIsInTheAtlas()
    {
        var atlas = Atlas();
        var content = ContentValues(SpriteFields);
        var code = CodeSprites();
        // The collectors themselves must find the names: every item, currency form and interface icon.
        Assert.True(content.Count > 200, $"only {content.Count} sprite names found in the content");
        // Asking for a ".cs" origin proves that the source scan itself works, as names read by
        // reflection carry the class name instead. Without these checks a broken collector would
        // find nothing missing and pass.
        Assert.Contains(code, c => c.File.EndsWith(".cs") && c.Name == "icon_gift_gold");
        Assert.Contains(code, c => c.Name == "ui_settings");
        // The notifications' icons are the device's own pictures, named by the notification service, not sprites.
        var missing = content.Concat(code)
            .Where(n => n.Name is not (Marrowgate.Managers.NotificationManager.SmallIcon or Marrowgate.Managers.NotificationManager.LargeIcon))
            .Where(n => !atlas.TryGet(n.Name, out _)).Select(n => $"{n.Name} ({n.File})").Distinct().ToList();
        Assert.True(missing.Count == 0, "not in the atlas: " + string.Join(", ", missing));
    }

    /// <summary>The heads-up display names a power-up's side button picture after the power-up, at run time.</summary>
    [Fact]
    public void EveryTimedPowerupHasItsSideButtonPictureInTheAtlas()
    {
        var atlas = Atlas();
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "items", "powerups.json")));
        // These names are put together from a prefix and an ID, so the scan for literals cannot
        // see them. An entry without an ID makes GetProperty throw.
        var names = document.RootElement.EnumerateArray().Select(p => "icon_" + p.GetProperty("ID").GetString()).ToList();
        Assert.NotEmpty(names);
        var missing = names.Where(n => !atlas.TryGet(n, out _)).ToList();
        Assert.True(missing.Count == 0, "not in the atlas: " + string.Join(", ", missing));
    }

    [Fact]
    public void EverySheetTheContentOrTheCodeNamesIsInTheAtlasWithItsFirstIcon()
    {
        var atlas = Atlas();
        // The sample screen's sheet is named in code, not in the content, so it is added by hand.
        var sheets = ContentValues(SheetField).Append((SampleScreen.IconSheet, nameof(SampleScreen))).ToList();
        Assert.True(sheets.Count > 10, $"only {sheets.Count} sheets found");
        // SheetCell gives null for an unknown sheet, for one without cells and for a first cell
        // whose sprite is missing, so one lookup covers all three.
        var missing = sheets.Where(s => atlas.SheetCell(s.Item1, 0) is null).Select(s => $"{s.Item1} ({s.Item2})").ToList();
        Assert.True(missing.Count == 0, "sheets missing or empty: " + string.Join(", ", missing));
    }

    [Fact]
    public void TheAtlasMappingDrawsTheRarityFramesInTheGamesRarityColours()
    {
        using var mapping = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryRoot(), "tools", "SpriteAtlas", "mapping.json")));
        var rarities = mapping.RootElement.GetProperty("rarities").EnumerateArray().ToList();
        // The order must match as well as the names, because the loop below uses the position in
        // the mapping as the rarity's number.
        Assert.Equal(Enum.GetNames<GeneralGameplay.ItemRarity>().Select(n => n.ToLowerInvariant()), rarities.Select(r => r.GetProperty("name").GetString()));
        for (var i = 0; i < rarities.Count; i++)
        {
            var hex = rarities[i].GetProperty("color").GetString()!;
            var game = GeneralGameplay.PickupTemplates.RarityColor(i);
            // Channel c of a "#rrggbb" text starts at 1 + 2c, that is at 1, 3 and 5. The game's
            // channels are fractions, so they are scaled by 255, and a difference of one step is
            // allowed for rounding.
            var channels = new[] { game.R, game.G, game.B };
            for (var c = 0; c < 3; c++)
                Assert.InRange(Convert.ToInt32(hex.Substring(1 + 2 * c, 2), 16), MathF.Round(channels[c] * 255f) - 1, MathF.Round(channels[c] * 255f) + 1);
        }
    }

    [Fact]
    public void ThePictureIsTheSizeItsIndexSays()
    {
        var atlas = Atlas();
        using var png = File.OpenRead(Path.Combine(SpriteLibrary.FolderPath, atlas.Image));
        // The height is the last value needed and fills bytes 20 to 23, so 24 bytes are enough.
        // ReadExactly throws if the picture is shorter.
        var header = new byte[24];
        png.ReadExactly(header);
        // A PNG's first chunk holds its width and height, big-endian, from byte 16.
        int At(int offset) => header[offset] << 24 | header[offset + 1] << 16 | header[offset + 2] << 8 | header[offset + 3];
        Assert.Equal((atlas.Width, atlas.Height), (At(16), At(20)));
    }

    /// <summary>
    /// In the first row the sprite starts at 40 and is 32 wide, so it ends at 72, past the
    /// picture's 64. A sprite without width is refused with the same message, and an image name
    /// that leads out of the folder is refused too.
    /// </summary>
    public static TheoryData<string, string> BadIndexes => new()
    {
        { """{"image": "atlas.png", "width": 64, "height": 64, "sprites": {"a": [40, 0, 32, 32]}}""", "'a' lies outside" },
        { """{"image": "atlas.png", "width": 64, "height": 64, "sprites": {"a": [0, 0, 0, 32]}}""", "'a' lies outside" },
        { """{"image": "../prefs.png", "width": 64, "height": 64, "sprites": {}}""", "not a plain file name" },
        { """{"image": "atlas.png", "width": 0, "height": 64, "sprites": {}}""", "not positive" },
        { """{"image": "atlas.png", "width": 64, "height": 64}""", "sprites" },
        { """{"image": "atlas.png", "width": 64, "height": 64, "sprites": {"a": [0, 0, "x", 32]}}""", "" },
        { "not json", "" },
    };

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void ABadIndexIsRefusedWithItsReason(string json, string reason)
    {
        Assert.Null(SpriteAtlasIndex.Parse(json, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void SheetCellsResolveInOrderAndEndAtTheSheetsEnd()
    {
        // The sheet lists "b" before "a", the reverse of the sprites, so the x values 32 and then
        // 0 show that the sheet's own order counts.
        var index = SpriteAtlasIndex.Parse(
            """{"image": "atlas.png", "width": 64, "height": 32, "sprites": {"a": [0, 0, 32, 32], "b": [32, 0, 32, 32]}, "sheets": {"s": ["b", "a"], "broken": ["gone"]}}""",
            out _)!;
        Assert.Equal([32f, 0f], new[] { index.SheetCell("s", 0)!.Value.X, index.SheetCell("s", 1)!.Value.X });
        Assert.Null(index.SheetCell("s", 2));
        Assert.Null(index.SheetCell("s", -1));
        // A sheet that names an unknown sprite does not spoil the whole index; only its cell comes
        // back as null.
        Assert.Null(index.SheetCell("broken", 0));
        Assert.Null(index.SheetCell("none", 0));
    }
}
