using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Marrowgate.Engine.Json;

/// <summary>
/// Stored records as compact JSON with keys in declaration order: a property is written under
/// "&lt;Name&gt;k__BackingField" (the name of its backing field), a public field under its own name.
/// Events are never written. Reading tolerates missing keys (they keep their defaults) and unknown ones.
/// </summary>
public static class RecordJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { Rename } },
        };
        options.MakeReadOnly();
        return options;
    }

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The record, or default when the text is not a readable record.</summary>
    public static T? TryDeserialize<T>(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return default;
        try { return JsonSerializer.Deserialize<T>(text, Options); }
        catch (JsonException) { return default; }
        catch (NotSupportedException) { return default; }
        catch (InvalidOperationException) { return default; }
    }

    /// <summary>Records joined by "|"; reading skips pieces that yield no record.</summary>
    public static string SerializeList<T>(IEnumerable<T> records) => string.Join("|", records.Select(Serialize));

    public static List<T> DeserializeList<T>(string? text) where T : class
    {
        var list = new List<T>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var piece in text.Split('|'))
            if (TryDeserialize<T>(piece) is { } record) list.Add(record);
        return list;
    }

    static void Rename(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var order = new Dictionary<string, int>();
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is PropertyInfo prop)
            {
                if (p.Name == prop.Name) p.Name = $"<{prop.Name}>k__BackingField";
                order[p.Name] = MetadataToken(prop);
            }
            else if (p.AttributeProvider is FieldInfo field)
            {
                order[p.Name] = MetadataToken(field);
            }
        }
        foreach (var p in info.Properties)
            if (p.PropertyType.IsSubclassOf(typeof(Delegate))) p.ShouldSerialize = static (_, _) => false;
        // Declaration order across fields and properties: metadata tokens of one kind follow source order,
        // and the backing field of an auto-property sits where the property was declared.
        var sorted = info.Properties.OrderBy(p => order.TryGetValue(p.Name, out var t) ? t : int.MaxValue).ToList();
        for (var i = 0; i < sorted.Count; i++) sorted[i].Order = i;
    }

    static int MetadataToken(PropertyInfo prop)
    {
        var backing = prop.DeclaringType?.GetField($"<{prop.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);
        return backing?.MetadataToken ?? prop.MetadataToken;
    }

    static int MetadataToken(FieldInfo field) => field.MetadataToken;
}
