/*
 * Turns a played save and a seed into one damaged file for the fuzz run. Make seeds a generator
 * and hands it on to EditEntries, which changes the parsed entries and writes them out again, or
 * to EditBytes, which damages the raw bytes. The fuzz test expects the store to keep each original
 * entry outside Touched, so an entry edit has to record the keys it reaches; a null Touched makes
 * the test compare entries by their text instead. The description starts with the seed, so a
 * reported failure can be made again from the same save.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowgate.Tests.Saves;

/// <summary>
/// One damaged copy of a save, made from a seed: either its entries are edited (values of the wrong kind, extreme
/// numbers and dates, broken records, duplicates, removed or foreign entries) or its bytes are (flips, cuts,
/// insertions, another encoding). <see cref="Touched"/> names the entries an edit reached; a byte edit can reach any.
/// </summary>
public sealed class SaveVariant
{
    /// <summary>
    /// Serves both as whole text entries and as single record fields. 2147483648 is one above the
    /// largest int, 1e400 overflows a double, and the long dates and time spans are the .NET
    /// minimum and maximum values.
    /// </summary>
    static readonly string[] ExtremeTexts =
    [
        "", "NaN", "Infinity", "-Infinity", "-1", "1e400", "-1e400", "2147483648", "0x10", " 5 ", "|||", ",,,", "{", "[]", "null",
        "9999-12-31T23:59:59.9999999Z", "0001-01-01T00:00:00.0000000Z", "10675199.02:48:05.4775807", "-10675199.02:48:05.4775808",
        "not a date", "no_such_id,0", "no_such_id", "\u0000", "\uFFFD\uFFFD", "{\"<WeaponID>k__BackingField\":null}",
    ];

    /// <summary>
    /// Held as text because a JSON number cannot be NaN or infinite. 1e39 is past the largest
    /// float, 3.4028235E+38, and x is no number at all.
    /// </summary>
    static readonly string[] ExtremeFloats = ["NaN", "Infinity", "-Infinity", "-1", "3.4028235E+38", "1e39", "-0", "1e-45", "x"];

    /// <summary>
    /// Typed as long so that values outside the int range fit too, such as 99,999,999,999 against
    /// int.MaxValue at 2,147,483,647.
    /// </summary>
    static readonly long[] ExtremeInts = [int.MinValue, int.MaxValue, -1, 0, 1, 99_999, 1_000_000_000, 99_999_999_999, -99_999_999_999];

    SaveVariant(string description, byte[] bytes, IReadOnlySet<string>? touched)
    {
        Description = description;
        Bytes = bytes;
        Touched = touched;
    }

    public string Description { get; }
    public byte[] Bytes { get; }

    /// <summary>The entries an entry edit reached; null for a byte edit.</summary>
    public IReadOnlySet<string>? Touched { get; }

    public override string ToString() => Description;

    /// <summary>
    /// About seven seeds in ten edit entries and the rest edit bytes. The choice and the edits draw
    /// from one generator in sequence, so adding, removing or reordering a draw changes what
    /// existing seeds produce.
    /// </summary>
    public static SaveVariant Make(PlayedSave save, int seed)
    {
        var random = new Random(seed);
        return random.NextDouble() < 0.7 ? EditEntries(save, random, seed) : EditBytes(save.Bytes, random, seed);
    }

    static SaveVariant EditEntries(PlayedSave save, Random random, int seed)
    {
        var entries = save.Entries();
        // Taken once before the edits, so a later round may pick a key that an earlier round
        // removed; reading it then gives null, which the helpers take as a text entry.
        var keys = entries.Select(p => p.Key).ToArray();
        var touched = new HashSet<string>();
        var notes = new List<string>();
        var duplicates = new List<string>();
        var edits = random.Next(1, 4);
        for (var n = 0; n < edits; n++)
        {
            var key = keys[random.Next(keys.Length)];
            // Marked before the operation is chosen, so the picked key counts as touched whichever
            // case runs, even the one that only adds another entry.
            touched.Add(key);
            var op = random.Next(7);
            switch (op)
            {
                case 0:
                    entries.Remove(key);
                    notes.Add($"removed {key}");
                    break;
                case 1:
                    entries[key] = OtherKind(entries[key], random);
                    notes.Add($"{key} as another kind: {entries[key]?.ToJsonString()}");
                    break;
                case 2:
                    entries[key] = Extreme(entries[key], random);
                    notes.Add($"{key} extreme: {Short(entries[key])}");
                    break;
                case 3:
                    notes.Add($"{key} record: {BreakRecord(entries, key, random)}");
                    break;
                case 4:
                    // Four of the six are not objects at all. The null one keeps the key with a
                    // JSON null, unlike a removal; the last two are objects with a fraction under
                    // "i" or with the field "x".
                    entries[key] = random.Next(6) switch
                    {
                        0 => 7,
                        1 => "text",
                        2 => new JsonArray(1, 2),
                        3 => null,
                        4 => new JsonObject { ["i"] = 1.5 },
                        _ => new JsonObject { ["x"] = 1 },
                    };
                    notes.Add($"{key} broken: {entries[key]?.ToJsonString() ?? "null"}");
                    break;
                case 5:
                    // A JsonObject holds a key only once, so the second copy is kept as raw text
                    // and spliced in after the entries are serialized. The key is written between
                    // quotes without escaping.
                    duplicates.Add($"\"{key}\": {Extreme(entries[key], random)?.ToJsonString() ?? "null"}");
                    notes.Add($"{key} duplicated");
                    break;
                default:
                    var added = random.Next(3) switch
                    {
                        0 => "MetaSave_" + random.Next(0, 5).ToString(CultureInfo.InvariantCulture),
                        1 => "GiftSlots",
                        _ => "Foreign" + random.Next(100).ToString(CultureInfo.InvariantCulture),
                    };
                    // The added name may already be a key of the save, in which case its value is
                    // overwritten, so it has to count as touched as well.
                    touched.Add(added);
                    entries[added] = random.Next(2) == 0 ? new JsonObject { ["i"] = ExtremeInts[random.Next(ExtremeInts.Length)] }
                        : new JsonObject { ["s"] = ExtremeTexts[random.Next(ExtremeTexts.Length)] };
                    notes.Add($"added {added}: {Short(entries[added])}");
                    break;
            }
        }
        var text = PlayedSave.WithEntries(entries);
        if (duplicates.Count > 0)
        {
            // Relies on the compact output of ToJsonString, with no space around the colon. The
            // duplicates go in front, so for a key that is still present the damaged copy comes
            // first in the file and the entry itself later.
            var at = text.IndexOf("\"entries\":{", StringComparison.Ordinal) + "\"entries\":{".Length;
            text = text.Insert(at, string.Join(",", duplicates) + ",");
        }
        return new SaveVariant($"#{seed} entries: {string.Join("; ", notes)}", Encoding.UTF8.GetBytes(text), touched);
    }

    static JsonNode? OtherKind(JsonNode? entry, Random random)
    {
        // The bare value without its JSON quotes, or an empty text when there is none. From
        // {"i":3} the raw text is 3, which can come back as {"i":"3"}, a number turned into text,
        // or as {"i":3.5}.
        var raw = entry?.AsObject().FirstOrDefault().Value?.ToJsonString().Trim('"') ?? "";
        return random.Next(4) switch
        {
            0 => new JsonObject { ["i"] = raw },
            1 => new JsonObject { ["f"] = random.Next(2) == 0 ? raw : 1.5 },
            2 => new JsonObject { ["s"] = random.Next(2) == 0 ? 5 : raw },
            _ => new JsonObject { ["i"] = double.TryParse(raw, CultureInfo.InvariantCulture, out var d) ? d + 0.5 : 0.5 },
        };
    }

    /// <summary>
    /// Keeps the entry's kind, read from its first field, and makes only the value extreme; null,
    /// an empty object or a value that is no object is treated as text. One text in ten is 100,000
    /// digits long, to try sheer size.
    /// </summary>
    static JsonNode Extreme(JsonNode? entry, Random random)
    {
        var kind = entry is JsonObject o && o.Count > 0 ? o.First().Key : "s";
        return kind switch
        {
            "i" => new JsonObject { ["i"] = ExtremeInts[random.Next(ExtremeInts.Length)] },
            "f" => new JsonObject { ["f"] = ExtremeFloats[random.Next(ExtremeFloats.Length)] },
            _ => new JsonObject { ["s"] = random.Next(10) == 0 ? new string('9', 100_000) : ExtremeTexts[random.Next(ExtremeTexts.Length)] },
        };
    }

    /// <summary>Replaces one field of one record in a text entry that holds records joined by "|".</summary>
    static string BreakRecord(JsonObject entries, string key, Random random)
    {
        if (entries[key] is not JsonObject { } entry || entry["s"] is not JsonValue value || !value.TryGetValue<string>(out var text))
        {
            entries[key] = Extreme(entries[key], random);
            return "not a record, made extreme";
        }
        var pieces = text.Split('|');
        var index = random.Next(pieces.Length);
        JsonObject record;
        // A piece that is not a JSON object, plain text for instance, becomes an empty record,
        // which then gets the made-up field below.
        try { record = JsonNode.Parse(pieces[index]) as JsonObject ?? new JsonObject(); }
        catch (JsonException) { record = new JsonObject(); }
        var fields = record.Select(p => p.Key).ToArray();
        var field = fields.Length > 0 ? fields[random.Next(fields.Length)] : "<Anything>k__BackingField";
        record[field] = random.Next(6) switch
        {
            0 => ExtremeInts[random.Next(ExtremeInts.Length)],
            1 => ExtremeTexts[random.Next(ExtremeTexts.Length)],
            2 => null,
            3 => new JsonArray(-1, int.MaxValue),
            4 => 1e300,
            _ => true,
        };
        // One time in eight the piece is cut to its first half instead, which leaves a record of
        // JSON unfinished; the changed record is then dropped, though the note still names its
        // field.
        pieces[index] = random.Next(8) == 0 ? pieces[index][..(pieces[index].Length / 2)] : record.ToJsonString();
        entries[key] = new JsonObject { ["s"] = string.Join('|', pieces) };
        return $"piece {index} {field} = {record[field]?.ToJsonString() ?? "null"}";
    }

    static SaveVariant EditBytes(byte[] original, Random random, int seed)
    {
        var bytes = original.ToList();
        string note;
        switch (random.Next(6))
        {
            case 0:
                var flips = random.Next(1, 5);
                // The mask runs from 1 to 255 and is never zero, so each flip does change the byte
                // it hits.
                for (var i = 0; i < flips; i++) bytes[random.Next(bytes.Count)] ^= (byte)random.Next(1, 256);
                note = $"{flips} bytes flipped";
                break;
            case 1:
                // The cut lies before the last byte or earlier, so at least one byte goes; a cut
                // at 0 leaves an empty file.
                var cut = random.Next(bytes.Count);
                bytes.RemoveRange(cut, bytes.Count - cut);
                note = $"cut at {cut}";
                break;
            case 2:
                var at = random.Next(bytes.Count);
                var junk = new byte[random.Next(1, 64)];
                random.NextBytes(junk);
                bytes.InsertRange(at, junk);
                note = $"{junk.Length} bytes inserted at {at}";
                break;
            case 3:
                var from = random.Next(bytes.Count);
                // Limited to what is left after the start, as RemoveRange throws when the range
                // runs past the end.
                var count = Math.Min(random.Next(1, 200), bytes.Count - from);
                bytes.RemoveRange(from, count);
                note = $"{count} bytes removed at {from}";
                break;
            case 4:
                // GetBytes writes no byte order mark, so nothing at the start of the file
                // announces the UTF-16 or UTF-32 text.
                bytes = (random.Next(2) == 0 ? Encoding.Unicode : Encoding.UTF32).GetBytes(Encoding.UTF8.GetString(original)).ToList();
                note = "another encoding";
                break;
            default:
                // The JSON itself stays whole. The fuzz test skips the mark before it parses, so
                // it expects the store to keep all the entries of this variant.
                bytes.InsertRange(0, Encoding.UTF8.Preamble.ToArray());
                note = "a byte order mark";
                break;
        }
        return new SaveVariant($"#{seed} bytes: {note}", bytes.ToArray(), null);
    }

    /// <summary>
    /// Keeps a note to 60 characters and an ellipsis, as an extreme text can be 100,000 characters
    /// long.
    /// </summary>
    static string Short(JsonNode? node)
    {
        var text = node?.ToJsonString() ?? "null";
        return text.Length > 60 ? text[..60] + "..." : text;
    }
}
