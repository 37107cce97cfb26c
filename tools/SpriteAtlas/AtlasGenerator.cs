/*
 * Turns a mapping and an icon set into a PNG picture, a JSON index of its cells and a credits
 * text. Generate lets the mapping expand and check its sprites, draws each resulting job in the
 * cell given by its position in the list, and records that cell. The lists of jobs and places run
 * in step, so the index can pair them by position. Generate returns everything in memory, and only
 * Write puts it on disk.
 */
using System.Text;
using SkiaSharp;

namespace Marrowgate.SpriteAtlas;

/// <summary>The made atlas: the picture, its index (sprite name to rectangle, and the sheets) and the credits text.</summary>
public sealed record AtlasOutput(byte[] Png, string Index, string Credits)
{
    /// <summary>
    /// This name also goes into the index and the credits, so changing it changes those texts too.
    /// </summary>
    public const string ImageFile = "atlas.png";
    public const string IndexFile = "atlas.json";
    public const string CreditsFile = "CREDITS.md";

    /// <summary>
    /// Creates the folder if needed and replaces files of the same names. The three writes are
    /// separate, so a failure partway leaves the earlier files already replaced.
    /// </summary>
    public void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, ImageFile), Png);
        File.WriteAllText(Path.Combine(folder, IndexFile), Index);
        File.WriteAllText(Path.Combine(folder, CreditsFile), Credits);
    }
}

/// <summary>
/// Lays the mapping's sprites out row by row in cells with a clear gutter (so the picture's smaller mipmap
/// levels do not bleed one sprite into the next), draws them, and writes the index in the same order. Nothing
/// depends on the clock or the machine's culture: the same mapping and icons give the same bytes.
/// </summary>
public static class AtlasGenerator
{
    public static AtlasOutput Generate(AtlasMapping mapping, IconSet icons)
    {
        // Checks the whole mapping first, so a bad name, colour or sheet fails before a picture is
        // made.
        var jobs = mapping.Expand();
        // With no jobs the column count would be zero and the row count below would divide by it.
        if (jobs.Count == 0) throw new AtlasException("The mapping lists no sprites.");
        // Padding lies on both sides of a cell, so neighbouring sprites are two paddings apart.
        // The defaults give 128 + 12 = 140 pixels.
        var pitch = mapping.CellSize + 2 * mapping.Padding;
        // A short list narrows the picture: 3 jobs make 3 columns. The row count rounds up, so 20
        // jobs in 16 columns need (20 + 15) / 16 = 2 rows.
        var columns = Math.Min(mapping.Columns, jobs.Count);
        var rows = (jobs.Count + columns - 1) / columns;
        var width = columns * pitch;
        var height = rows * pitch;
        var places = new List<SKRectI>(jobs.Count);

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new AtlasException($"A {width}x{height} picture could not be made.");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using (var painter = new SpritePainter(icons, mapping.CellSize))
        {
            for (var i = 0; i < jobs.Count; i++)
            {
                // Job 17 in 16 columns falls in column 1 of row 1; with the default sizes its cell
                // starts at 140 + 6 = 146 both ways.
                var x = i % columns * pitch + mapping.Padding;
                var y = i / columns * pitch + mapping.Padding;
                places.Add(SKRectI.Create(x, y, mapping.CellSize, mapping.CellSize));
                // Save and Restore keep the clip and the shift to one sprite. Without them the
                // shifts would add up and each clip would be cut by the one before, leaving later
                // cells blank. The clip is set before the shift because it is given in picture
                // coordinates.
                canvas.Save();
                canvas.ClipRect(SKRect.Create(x, y, mapping.CellSize, mapping.CellSize));
                canvas.Translate(x, y);
                painter.Draw(canvas, jobs[i]);
                canvas.Restore();
            }
        }
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new AtlasException("The atlas picture could not be encoded as PNG.");
        // ToArray copies the bytes out, so the result outlives the image data released when the
        // method returns.
        return new AtlasOutput(data.ToArray(), Index(mapping, jobs, places, width, height), Credits(mapping, jobs, icons));
    }

    /// <summary>The index as JSON, one sprite a line: names are plain (checked by the mapping), so none needs escaping.</summary>
    static string Index(AtlasMapping mapping, IReadOnlyList<SpriteJob> jobs, IReadOnlyList<SKRectI> places, int width, int height)
    {
        var json = new StringBuilder();
        // Doubled braces stand for single ones in the text. Line ends are written as \n, so the
        // output does not vary with the platform.
        json.Append($"{{\n  \"image\": \"{AtlasOutput.ImageFile}\",\n  \"width\": {width},\n  \"height\": {height},\n  \"sprites\": {{\n");
        for (var i = 0; i < jobs.Count; i++)
        {
            var r = places[i];
            // JSON allows no comma after the last entry. With a cell size of 16 and a padding of
            // 1, the first sprite gets [1, 1, 16, 16].
            json.Append($"    \"{jobs[i].Name}\": [{r.Left}, {r.Top}, {r.Width}, {r.Height}]{(i + 1 < jobs.Count ? "," : "")}\n");
        }
        json.Append("  },\n  \"sheets\": {\n");
        // Made a list so that the loop can tell which sheet is last and leave out its comma.
        var sheets = mapping.Sheets.ToList();
        for (var i = 0; i < sheets.Count; i++)
        {
            var cells = string.Join(", ", sheets[i].Value.Select(c => $"\"{c}\""));
            json.Append($"    \"{sheets[i].Key}\": [{cells}]{(i + 1 < sheets.Count ? "," : "")}\n");
        }
        json.Append("  }\n}\n");
        return json.ToString();
    }

    static string Credits(AtlasMapping mapping, IReadOnlyList<SpriteJob> jobs, IconSet icons)
    {
        // Ordinal sorting of icons and sprite names makes the list independent of the mapping's
        // order and of the culture.
        var uses = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        void Use(string? icon, string sprite)
        {
            // A rarity frame needs no icon and many sprites have no badge, so an absent name is
            // simply passed over.
            if (string.IsNullOrEmpty(icon)) return;
            if (!uses.TryGetValue(icon, out var sprites)) uses[icon] = sprites = new SortedSet<string>(StringComparer.Ordinal);
            sprites.Add(sprite);
        }
        // Walks the mapping's entries, not the jobs, so rarity and outline copies are not listed
        // under an icon. The total given in the text counts jobs and does include them.
        foreach (var spec in mapping.Sprites)
        {
            Use(spec.Icon, spec.Name);
            Use(spec.Badge?.Icon, spec.Name);
        }
        // The set's details come from optional files and are empty when absent, so each part of
        // the sentence is added only if its text is there. An author or licence address appears
        // only along with its name or title.
        var set = icons.SetName.Length > 0 ? icons.SetName : "the icon set";
        var text = new StringBuilder();
        text.Append("# Sprite credits\n\n");
        text.Append($"The pictures in {AtlasOutput.ImageFile} are icons of {set}");
        if (icons.Package.Length > 0) text.Append($" (npm package `{icons.Package}`)");
        text.Append('.');
        if (icons.AuthorName.Length > 0)
            text.Append($" Authors: {icons.AuthorName}{(icons.AuthorUrl.Length > 0 ? $" ({icons.AuthorUrl}), where each icon's own author is named" : "")}.");
        if (icons.LicenseTitle.Length > 0)
            text.Append($" Licence: {icons.LicenseTitle}{(icons.LicenseUrl.Length > 0 ? $" ({icons.LicenseUrl})" : "")}.");
        text.Append("\n\nChanges: every icon is recoloured and scaled into a square cell; some are set on a disc or square, ");
        text.Append("given a small badge icon, or ringed with a white or black outline. The rarity frames are drawn by the generator ");
        text.Append("in tools/SpriteAtlas and use no icon.\n\n");
        text.Append($"The atlas holds {jobs.Count} sprites. Icons used, each with the sprites made from it:\n\n");
        foreach (var (icon, sprites) in uses) text.Append($"- `{icon}`: {string.Join(", ", sprites)}\n");
        return text.ToString();
    }
}
