/*
 * Turns an analytics record into one line of JSON text, for the file tracker and the record's own
 * ToString. Line writes the name and instant, then passes each field to Write, which picks the
 * JSON form from the value's runtime type and calls itself for the parts of a DesignDimensions.
 * Calls share only the fixed options.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>The one-line JSON form of a record: {"event": name, "utc": ISO 8601 instant, then its fields in order}.</summary>
public static class AnalyticsJson
{
    /// <summary>
    /// Quotes, backslashes and line breaks are still escaped, so a text value cannot split the
    /// line.
    /// </summary>
    static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Line(AnalyticsRecord record)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must end before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            writer.WriteStartObject();
            writer.WriteString("event", record.Name);
            writer.WriteString("utc", record.Utc.ToString("O", CultureInfo.InvariantCulture));
            foreach (var (key, value) in record.Fields) Write(writer, key, value);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void Write(Utf8JsonWriter writer, string key, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNull(key); break;
            case string s: writer.WriteString(key, s); break;
            case bool b: writer.WriteBoolean(key, b); break;
            case int i: writer.WriteNumber(key, i); break;
            case long l: writer.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): writer.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): writer.WriteNumber(key, d); break;
            // WriteNumber throws on NaN and infinities, which JSON numbers cannot express, so
            // float.NaN becomes the text "NaN".
            case float or double: writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            case Enum e: writer.WriteString(key, e.ToString()); break;
            case DesignDimensions dims:
                writer.WriteStartObject(key);
                Write(writer, "key1", dims.Key1);
                Write(writer, "key2", dims.Key2);
                Write(writer, "key3", dims.Key3);
                Write(writer, "key4", dims.Key4);
                Write(writer, "key5", dims.Key5);
                // An absent score boxes to null and is written as null, a present one as a float.
                Write(writer, "score", dims.Score);
                writer.WriteEndObject();
                break;
            default: writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
