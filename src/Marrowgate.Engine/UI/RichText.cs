using System.Globalization;
using System.Text;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.UI;

/// <summary>A stretch of text in one style, or an inline icon when <see cref="Sprite"/> is set (its text is empty).</summary>
public readonly record struct TextRun(string Text, float Size, Color Color, bool Bold, int? Sprite = null)
{
    public bool IsSprite => Sprite is not null;
}

/// <summary>
/// Rich-text markup: &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;size=N&gt; (units) or &lt;size=N%&gt;
/// (of the size around it), each closed by its &lt;/tag&gt;, and &lt;sprite=N&gt; for icon N of the label's sprite sheet.
/// Tags nest. Anything else in angle brackets, including a closing tag with nothing open, stays as text.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new Color(1f, 0.5f, 0f), ["purple"] = new Color(0.63f, 0.13f, 0.94f),
    };

    public static List<TextRun> Parse(string text, float size, Color color, bool bold = false)
    {
        var runs = new List<TextRun>();
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var boldDepth = bold ? 1 : 0;
        var buffer = new StringBuilder();
        float CurrentSize() => sizes.Count > 0 ? sizes.Peek() : size;
        Color CurrentColor() => colors.Count > 0 ? colors.Peek() : color;

        void Flush()
        {
            if (buffer.Length == 0) return;
            runs.Add(new TextRun(buffer.ToString(), CurrentSize(), CurrentColor(), boldDepth > 0));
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
            else if (lower == "/b" && boldDepth > (bold ? 1 : 0)) { Flush(); boldDepth--; }
            else if (lower == "/color" && colors.Count > 0) { Flush(); colors.Pop(); }
            else if (lower == "/size" && sizes.Count > 0) { Flush(); sizes.Pop(); }
            else if (Value(tag, "color") is { } c && ParseColor(c) is { } parsedColor) { Flush(); colors.Push(parsedColor); }
            else if (Value(tag, "size") is { } s && ParseSize(s, CurrentSize()) is { } parsedSize) { Flush(); sizes.Push(parsedSize); }
            else if (Value(tag, "sprite") is { } n && int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                Flush();
                runs.Add(new TextRun("", CurrentSize(), CurrentColor(), boldDepth > 0, index));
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

    static Color? ParseColor(string value) =>
        Color.TryParseHex(value.StartsWith('#') ? value : "", out var hex) ? hex
        : Named.TryGetValue(value, out var named) ? named
        : null;

    static float? ParseSize(string value, float current)
    {
        var percent = value.EndsWith('%');
        var number = percent ? value[..^1] : value;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v <= 0) return null;
        return percent ? current * v / 100f : v;
    }
}
