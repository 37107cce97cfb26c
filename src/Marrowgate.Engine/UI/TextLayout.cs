/*
 * Turns styled runs into positioned runs in two steps, with no state kept between calls. Break
 * cuts the runs into pieces (words, single spaces, icons, line breaks), fills lines up to a
 * maximum width and returns them with their overall size. Place then takes those lines, aligns
 * them in a rectangle and joins neighbouring pieces of one run. Place measures line heights again,
 * so it needs the measurer, font and runs that Break was given, and Break's height as its total
 * height.
 */
using System.Numerics;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.UI;

public enum HorizontalAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>
/// A run placed for drawing: its top-left corner in canvas units, its size and style. Icons (a sheet cell
/// <see cref="Sprite"/> or a named sprite <see cref="SpriteName"/>) are squares of <see cref="Width"/>.
/// </summary>
public readonly record struct PlacedRun(string Text, Vector2 Position, float Width, float Size, Color Color, bool Bold, int? Sprite, string? SpriteName = null)
{
    public bool IsSprite => Sprite is not null || SpriteName is not null;
}

/// <summary>A label's text broken into lines and placed inside its rectangle, with the font size used after auto-sizing.</summary>
public sealed record TextLayout(IReadOnlyList<PlacedRun> Runs, float FontSize, Vector2 Size, int LineCount)
{
    public static readonly TextLayout Empty = new(Array.Empty<PlacedRun>(), 0, Vector2.Zero, 0);
}

/// <summary>Breaks styled runs into lines at spaces (or inside a word too long for a line) and aligns them.</summary>
internal static class TextLayouter
{
    /// <summary>
    /// Break pieces only end a line and are not stored in one. An icon has empty text, and its
    /// width also serves as its height.
    /// </summary>
    internal readonly record struct Piece(TextRun Run, string Text, float Width, bool IsSpace, bool IsBreak);

    /// <summary>
    /// Returns at least one line, even for no runs. With wrap off, maxWidth is ignored and only
    /// newlines start lines.
    /// </summary>
    public static (List<List<Piece>> Lines, Vector2 Size) Break(IReadOnlyList<TextRun> runs, ITextMeasurer measurer, string? font, float maxWidth, bool wrap, float spriteScale)
    {
        var lines = new List<List<Piece>> { new() };
        var lineWidth = 0f;
        var widest = 0f;
        foreach (var piece in Pieces(runs, measurer, font, spriteScale))
        {
            // The new line is added at once, so two newlines in a row leave an empty line between
            // them, and a final newline adds one that counts in the height.
            if (piece.IsBreak)
            {
                widest = Math.Max(widest, lineWidth);
                lines.Add(new List<Piece>());
                lineWidth = 0;
                continue;
            }
            var line = lines[^1];
            // Spaces don't wrap; they may overhang the edge and are trimmed once a later word
            // wraps. The 0.01 absorbs rounding in the summed widths: with a maximum of 100, 60 +
            // 40.005 still fits. Requiring a non-empty line stops an oversized piece from leaving
            // a blank line before it.
            if (wrap && !piece.IsSpace && lineWidth + piece.Width > maxWidth + 0.01f && line.Count > 0)
            {
                TrimTrailingSpaces(line, ref lineWidth);
                widest = Math.Max(widest, lineWidth);
                line = new List<Piece>();
                lines.Add(line);
                lineWidth = 0;
            }
            if (wrap && !piece.IsSpace && piece.Width > maxWidth && !piece.Run.IsSprite && piece.Text.Length > 1)
            {
                // A word longer than a whole line is cut where it overflows.
                foreach (var part in SplitWord(piece, measurer, font, maxWidth))
                {
                    if (lineWidth + part.Width > maxWidth + 0.01f && line.Count > 0)
                    {
                        widest = Math.Max(widest, lineWidth);
                        line = new List<Piece>();
                        lines.Add(line);
                        lineWidth = 0;
                    }
                    line.Add(part);
                    lineWidth += part.Width;
                }
                continue;
            }
            // A wrapped line receives its word immediately, so this only meets spaces that follow
            // a newline. Leading spaces of the first line are kept.
            if (piece.IsSpace && line.Count == 0 && lines.Count > 1 && wrap) continue;
            line.Add(piece);
            lineWidth += piece.Width;
        }
        var last = lines[^1];
        // Trimming happens only on wrapping, so trailing spaces here or before a newline count in
        // the width.
        widest = Math.Max(widest, lineWidth);
        var height = 0f;
        foreach (var line in lines) height += LineHeight(line, measurer, font, runs);
        return (lines, new Vector2(widest, height));
    }

    public static List<PlacedRun> Place(List<List<Piece>> lines, Rect rect, HorizontalAlignment h, VerticalAlignment v, ITextMeasurer measurer, string? font, IReadOnlyList<TextRun> runs, float totalHeight)
    {
        var placed = new List<PlacedRun>();
        // Text taller than the rectangle gives a negative offset: height 100 with a total of 140
        // starts Middle at -20, spilling equally above and below.
        var y = v switch
        {
            VerticalAlignment.Middle => rect.Y + (rect.Height - totalHeight) / 2f,
            VerticalAlignment.Bottom => rect.Bottom - totalHeight,
            _ => rect.Y,
        };
        foreach (var line in lines)
        {
            var lineHeight = LineHeight(line, measurer, font, runs);
            var width = line.Sum(p => p.Width);
            // The first piece's run decides for the whole line; an empty line falls back to h.
            var align = line.Count > 0 && line[0].Run.Align is { } lineAlign ? lineAlign : h;
            var x = align switch
            {
                HorizontalAlignment.Center => rect.X + (rect.Width - width) / 2f,
                HorizontalAlignment.Right => rect.Right - width,
                _ => rect.X,
            };
            foreach (var piece in MergeRuns(line))
            {
                var own = piece.Run.IsSprite ? piece.Width : measurer.LineHeight(font, piece.Run.Size);
                // Everything on a line sits on its bottom, so smaller text and icons share the baseline area.
                var top = y + lineHeight - own;
                placed.Add(new PlacedRun(piece.Text, new Vector2(x, top), piece.Width, piece.Run.Size, piece.Run.Color, piece.Run.Bold, piece.Run.Sprite, piece.Run.SpriteName));
                x += piece.Width;
            }
            y += lineHeight;
        }
        return placed;
    }

    /// <summary>
    /// The tallest piece sets the height. The fallback for an empty line uses the first run of the
    /// whole text, not the nearest one.
    /// </summary>
    static float LineHeight(List<Piece> line, ITextMeasurer measurer, string? font, IReadOnlyList<TextRun> runs)
    {
        var height = 0f;
        foreach (var p in line) height = Math.Max(height, p.Run.IsSprite ? p.Width : measurer.LineHeight(font, p.Run.Size));
        // An empty line keeps the height of the text around it.
        if (height == 0) height = measurer.LineHeight(font, runs.Count > 0 ? runs[0].Size : 0);
        return height;
    }

    /// <summary>
    /// The end of a run also ends a word, so a line may wrap where two runs meet without a space.
    /// </summary>
    static IEnumerable<Piece> Pieces(IReadOnlyList<TextRun> runs, ITextMeasurer measurer, string? font, float spriteScale)
    {
        foreach (var run in runs)
        {
            if (run.IsSprite)
            {
                yield return new Piece(run, "", run.Size * spriteScale, false, false);
                continue;
            }
            var text = run.Text;
            var start = 0;
            // Runs one step past the end so the last word is flushed: "a b" yields "a", " " and
            // then "b" at i = 3.
            for (var i = 0; i <= text.Length; i++)
            {
                var end = i == text.Length;
                var ch = end ? '\0' : text[i];
                if (!end && ch != ' ' && ch != '\n') continue;
                if (i > start)
                {
                    var word = text[start..i];
                    yield return new Piece(run, word, measurer.Width(word, font, run.Size, run.Bold), false, false);
                }
                if (ch == ' ') yield return new Piece(run, " ", measurer.Width(" ", font, run.Size, run.Bold), true, false);
                else if (ch == '\n') yield return new Piece(run, "", 0, false, true);
                start = i + 1;
            }
        }
    }

    /// <summary>
    /// With characters 10 wide and a maximum of 25, "abcde" becomes "ab", "cd", "e".
    /// </summary>
    static IEnumerable<Piece> SplitWord(Piece piece, ITextMeasurer measurer, string? font, float maxWidth)
    {
        var start = 0;
        for (var end = 1; end <= piece.Text.Length; end++)
        {
            var candidate = piece.Text[start..end];
            var width = measurer.Width(candidate, font, piece.Run.Size, piece.Run.Bold);
            // A single character is kept even when too wide, so each part holds at least one.
            if (width > maxWidth && end - start > 1)
            {
                var part = piece.Text[start..(end - 1)];
                yield return piece with { Text = part, Width = measurer.Width(part, font, piece.Run.Size, piece.Run.Bold) };
                start = end - 1;
            }
        }
        var rest = piece.Text[start..];
        if (rest.Length > 0) yield return piece with { Text = rest, Width = measurer.Width(rest, font, piece.Run.Size, piece.Run.Bold) };
    }

    static void TrimTrailingSpaces(List<Piece> line, ref float width)
    {
        while (line.Count > 0 && line[^1].IsSpace)
        {
            width -= line[^1].Width;
            line.RemoveAt(line.Count - 1);
        }
    }

    /// <summary>Joins neighbouring words of one style so the host draws a few long strings, not one per word.</summary>
    static IEnumerable<Piece> MergeRuns(List<Piece> line)
    {
        Piece? open = null;
        foreach (var p in line)
        {
            if (open is { } o && !o.Run.IsSprite && !p.Run.IsSprite && o.Run == p.Run)
            {
                // Widths are added, not measured again, so the pieces still sum to the width used
                // for alignment.
                open = o with { Text = o.Text + p.Text, Width = o.Width + p.Width };
                continue;
            }
            if (open is { } done) yield return done;
            open = p;
        }
        if (open is { } tail) yield return tail;
    }
}
