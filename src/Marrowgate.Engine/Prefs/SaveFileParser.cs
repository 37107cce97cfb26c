/*
 * Turns the bytes of a save into typed values and a list of problem texts. Parse checks the frame,
 * then hands each property to Read, which settles the key and asks TryRead for the value.
 * FilePrefsStore relies on the split between failures: an exception makes it set the whole file
 * aside, while a listed problem costs one entry.
 */
using System.Globalization;
using System.Text.Json;

namespace Marrowgate.Engine.Prefs;

/// <summary>
/// Reads the save file's entries one by one. A file whose frame (the object and its "entries") cannot be read
/// throws <see cref="FormatException"/>; a bad entry is reported with its key and left out, the rest is kept.
/// </summary>
internal static class SaveFileParser
{
    /// <summary>
    /// Passing this struct copies only two references, so what Read adds lands in the Result that
    /// Parse returns.
    /// </summary>
    public readonly record struct Result(Dictionary<string, PrefValue> Values, List<string> Problems);

    public static Result Parse(ReadOnlyMemory<byte> bytes)
    {
        // The JSON reader refuses a byte order mark, so its three UTF-8 bytes are sliced off
        // first.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new FormatException($"It is not JSON: {e.Message}", e); }
        catch (ArgumentException e) { throw new FormatException($"It is not JSON: {e.Message}", e); }
        // Elements read from the document's memory, so every value must be taken out as a string
        // or number before it is disposed.
        using (document)
        {
            var root = document.RootElement;
            // This check must come first, because TryGetProperty throws InvalidOperationException
            // on anything but an object.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("It holds no object.");
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new FormatException("It has no entries.");
            var result = new Result(new Dictionary<string, PrefValue>(StringComparer.Ordinal), new List<string>());
            var index = 0;
            foreach (var entry in entries.EnumerateObject())
            {
                index++;
                Read(entry, index, result);
            }
            return result;
        }
    }

    static void Read(JsonProperty entry, int index, Result result)
    {
        string key;
        try { key = entry.Name; }
        catch (InvalidOperationException)
        {
            result.Problems.Add($"entry number {index} has a key that is not valid text");
            return;
        }
        // Only good values are stored, so the first readable copy wins: a damaged "a" followed by
        // a good "a" keeps the second.
        if (result.Values.ContainsKey(key))
        {
            result.Problems.Add($"'{key}' appears more than once; the later copy is left out");
            return;
        }
        if (TryRead(entry.Value, out var value, out var problem)) result.Values[key] = value;
        else result.Problems.Add($"'{key}' {problem}");
    }

    static bool TryRead(JsonElement node, out PrefValue value, out string problem)
    {
        value = default;
        problem = "";
        if (node.ValueKind != JsonValueKind.Object)
        {
            problem = "is not an entry object";
            return false;
        }
        // The first of "i", "f" and "s" found decides alone: a bad "i" is a problem even when a
        // good "f" stands beside it.
        if (node.TryGetProperty("i", out var i))
        {
            // The kind is tested first because TryGetInt32 throws on a non-number; 3000000000 and
            // 1.5 both fail it.
            if (i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var whole))
            {
                value = PrefValue.Of(whole);
                return true;
            }
            problem = "holds a whole number that is not a 32-bit integer";
            return false;
        }
        if (node.TryGetProperty("f", out var f))
        {
            // Matches the text form the file store writes: "1.5" in quotes is read, while a bare
            // 1.5 or the text "1,5" is refused.
            if (f.ValueKind == JsonValueKind.String && TryGetText(f, out var text)
                && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            {
                value = PrefValue.Of(number);
                return true;
            }
            problem = "holds a decimal number that is not number text";
            return false;
        }
        if (node.TryGetProperty("s", out var s))
        {
            if (s.ValueKind == JsonValueKind.String && TryGetText(s, out var text))
            {
                value = PrefValue.Of(text);
                return true;
            }
            problem = "holds a text that is not valid text";
            return false;
        }
        problem = "holds no value";
        return false;
    }

    static bool TryGetText(JsonElement element, out string text)
    {
        try
        {
            text = element.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }
}
