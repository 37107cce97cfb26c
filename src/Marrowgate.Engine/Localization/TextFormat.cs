using System.Globalization;
using System.Text;

namespace Marrowgate.Engine.Localization;

/// <summary>
/// Fills named variables into a text: "{name}" or "{name:format}" takes the argument of that name, "{0}" the first
/// positional one; "{{" and "}}" stand for braces. A variable without a value stays in the text as written so a
/// missing argument is visible rather than silently blank. Numbers use the invariant culture.
/// </summary>
public static class TextFormat
{
    public static string Format(string template, IReadOnlyDictionary<string, object?>? named, IReadOnlyList<object?>? positional = null)
    {
        if (template.IndexOf('{') < 0 && template.IndexOf('}') < 0) return template;
        var sb = new StringBuilder(template.Length + 16);
        var i = 0;
        while (i < template.Length)
        {
            var ch = template[i];
            if (ch == '{' && i + 1 < template.Length && template[i + 1] == '{') { sb.Append('{'); i += 2; continue; }
            if (ch == '}' && i + 1 < template.Length && template[i + 1] == '}') { sb.Append('}'); i += 2; continue; }
            if (ch != '{') { sb.Append(ch); i++; continue; }

            var close = template.IndexOf('}', i + 1);
            if (close < 0) { sb.Append(template, i, template.Length - i); break; }
            var body = template.AsSpan(i + 1, close - i - 1);
            var colon = body.IndexOf(':');
            var name = (colon < 0 ? body : body[..colon]).Trim().ToString();
            var format = colon < 0 ? null : body[(colon + 1)..].ToString();
            if (TryFind(name, named, positional, out var value)) sb.Append(Render(value, format));
            else sb.Append(template, i, close - i + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    public static string Format(string template, params object?[] positional) => Format(template, null, positional);

    static bool TryFind(string name, IReadOnlyDictionary<string, object?>? named, IReadOnlyList<object?>? positional, out object? value)
    {
        value = null;
        if (name.Length == 0) return false;
        if (named is not null && named.TryGetValue(name, out value)) return true;
        if (positional is not null && int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < positional.Count)
        {
            value = positional[index];
            return true;
        }
        return false;
    }

    static string Render(object? value, string? format) => value switch
    {
        null => "",
        IFormattable f => f.ToString(format, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
