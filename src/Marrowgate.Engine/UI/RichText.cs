using System.Collections.Frozen;
using System.Globalization;
using System.Text;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.UI;

/// <summary>
/// A stretch of text in one style, or an inline icon when <see cref="Sprite"/> (a cell of the label's sheet) or
/// <see cref="SpriteName"/> (a sprite of the host's library) is set; an icon's text is empty.
/// </summary>
public readonly record struct TextRun(string Text, float Size, Color Color, bool Bold, int? Sprite = null, HorizontalAlignment? Align = null, string? SpriteName = null)
{
    public bool IsSprite => Sprite is not null || SpriteName is not null;
}

/// <summary>
/// Rich-text markup, each tag closed by its &lt;/tag&gt;: &lt;b&gt;; &lt;color=#RRGGBB[AA]&gt; or a colour name;
/// &lt;alpha=#AA&gt; (the opacity of what follows); &lt;size=N&gt; in units, &lt;size=+N&gt; or &lt;size=-N&gt; from the
/// size around it, &lt;size=N%&gt; or &lt;size=Nem&gt; of it (a bare number below 1 also counts as a fraction of it);
/// &lt;align=left|center|right&gt; for the lines that start inside it. &lt;br&gt; breaks the line, &lt;sprite=N&gt;
/// places icon N of the label's sprite sheet and &lt;sprite name="ID"&gt; the sprite ID. Tags nest. Anything else in angle brackets, including a closing tag
/// with nothing open, stays as text.
/// </summary>
public static class RichText
{
    static readonly FrozenDictionary<string, Color> Named = new Dictionary<string, Color>
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new Color(1f, 0.5f, 0f), ["purple"] = new Color(0.63f, 0.13f, 0.94f),
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    public static List<TextRun> Parse(string text, float size, Color color, bool bold = false)
    {
        var runs = new List<TextRun>();
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var alphas = new Stack<float>();
        var aligns = new Stack<HorizontalAlignment>();
        var boldDepth = bold ? 1 : 0;
        var buffer = new StringBuilder();
        float CurrentSize() => sizes.Count > 0 ? sizes.Peek() : size;
        Color CurrentColor()
        {
            var c = colors.Count > 0 ? colors.Peek() : color;
            return alphas.Count > 0 ? c with { A = alphas.Peek() } : c;
        }
        HorizontalAlignment? CurrentAlign() => aligns.Count > 0 ? aligns.Peek() : null;

        void Flush()
        {
            if (buffer.Length == 0) return;
            runs.Add(new TextRun(buffer.ToString(), CurrentSize(), CurrentColor(), boldDepth > 0, null, CurrentAlign()));
            buffer.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                buffer.Append(text[i++]);
                continue;
            }
            var tag = text.Substring(i + 1, close - i - 1);
            var handled = true;
            var lower = tag.ToLowerInvariant();
            if (lower == "b") { Flush(); boldDepth++; }
            else if (lower is "br" or "br/" or "br /") buffer.Append('\n');
            else if (lower == "/alpha" && alphas.Count > 0) { Flush(); alphas.Pop(); }
            else if (lower == "/align" && aligns.Count > 0) { Flush(); aligns.Pop(); }
            else if (Value(tag, "alpha") is { } a && ParseAlpha(a) is { } parsedAlpha) { Flush(); alphas.Push(parsedAlpha); }
            else if (Value(tag, "align") is { } al && ParseAlign(al) is { } parsedAlign) { Flush(); aligns.Push(parsedAlign); }
            else if (lower == "/b" && boldDepth > (bold ? 1 : 0)) { Flush(); boldDepth--; }
            else if (lower == "/color" && colors.Count > 0) { Flush(); colors.Pop(); }
            else if (lower == "/size" && sizes.Count > 0) { Flush(); sizes.Pop(); }
            else if (Value(tag, "color") is { } c && ParseColor(c) is { } parsedColor) { Flush(); colors.Push(parsedColor); }
            else if (Value(tag, "size") is { } s && ParseSize(s, CurrentSize()) is { } parsedSize) { Flush(); sizes.Push(parsedSize); }
            else if (Value(tag, "sprite") is { } n && int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                Flush();
                runs.Add(new TextRun("", CurrentSize(), CurrentColor(), boldDepth > 0, index, CurrentAlign()));
            }
            else if (SpriteName(tag) is { } name)
            {
                Flush();
                runs.Add(new TextRun("", CurrentSize(), CurrentColor(), boldDepth > 0, null, CurrentAlign(), name));
            }
            else handled = false;

            if (handled) i = close + 1;
            else buffer.Append(text[i++]);
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its tags, as a reader sees it (icons drop out).</summary>
    public static string Strip(string text) => string.Concat(Parse(text, 1f, Color.White).Select(r => r.Text));

    static string? Value(string tag, string name)
    {
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return null;
        var rest = tag.AsSpan(name.Length).TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return null;
        return rest[1..].Trim().Trim('"').ToString();
    }

    /// <summary>The id of a &lt;sprite name="ID"&gt; tag; none for any other tag or an empty id.</summary>
    static string? SpriteName(string tag)
    {
        if (!tag.StartsWith("sprite ", StringComparison.OrdinalIgnoreCase)) return null;
        return Value(tag["sprite ".Length..].TrimStart(), "name") is { Length: > 0 } name ? name : null;
    }

    static Color? ParseColor(string value) =>
        Color.TryParseHex(value.StartsWith('#') ? value : "", out var hex) ? hex
        : Named.TryGetValue(value, out var named) ? named
        : null;

    static float? ParseSize(string value, float current)
    {
        var percent = value.EndsWith('%');
        var em = value.EndsWith("em", StringComparison.OrdinalIgnoreCase);
        var number = percent ? value[..^1] : em ? value[..^2] : value;
        var relative = number.StartsWith('+') || number.StartsWith('-');
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return null;
        var size = percent ? current * v / 100f
            : em ? current * v
            : relative ? current + v
            : v < 1f ? current * v
            : v;
        return size > 0 ? size : null;
    }

    static float? ParseAlpha(string value) =>
        value.Length == 3 && value[0] == '#' && int.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a)
            ? a / 255f
            : null;

    static HorizontalAlignment? ParseAlign(string value) => value.ToLowerInvariant() switch
    {
        "left" => HorizontalAlignment.Left,
        "center" => HorizontalAlignment.Center,
        "right" => HorizontalAlignment.Right,
        _ => null,
    };
}
