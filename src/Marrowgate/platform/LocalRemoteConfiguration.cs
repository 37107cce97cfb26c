using System.Text.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Managers;

namespace Marrowgate.Platform;

/// <summary>
/// Remote values from an optional local JSON file: one object of key to value, the key's prefix naming its type
/// ("I_" integer, "F_" number, "B_" true/false, "S_" text). A missing file delivers nothing, so the defaults hold;
/// a value of the wrong type or an unknown prefix is logged and ignored. The configuration is marked initialised
/// in every case, as a service would be after an empty answer.
/// </summary>
public sealed class LocalRemoteConfiguration : IRemoteConfiguration
{
    public const string FileName = "remote_values.json";

    /// <summary>Beside the game: a tester drops a file here to try values without a service.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    public LocalRemoteConfiguration(string filePath) { FilePath = filePath; }

    public string FilePath { get; }

    public void Start()
    {
        Apply();
        Config.MarkInitialized();
    }

    void Apply()
    {
        if (!File.Exists(FilePath)) return;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(FilePath));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Remote values in {FilePath} could not be read; the defaults hold: {e.Message}");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Remote values in {FilePath} are not an object of keys; the defaults hold.");
                return;
            }
            foreach (var entry in document.RootElement.EnumerateObject()) ApplyOne(entry.Name, entry.Value);
        }
    }

    void ApplyOne(string key, JsonElement value)
    {
        var database = Config.TunevaultDatabase;
        var applied = key[..Math.Min(2, key.Length)] switch
        {
            "I_" => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) && Set(() => database.Ints.AddOrSet(key, i)),
            "F_" => value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite(d) && Set(() => database.Doubles.AddOrSet(key, d)),
            "B_" => value.ValueKind is JsonValueKind.True or JsonValueKind.False && Set(() => database.Booleans.AddOrSet(key, value.GetBoolean())),
            "S_" => value.ValueKind == JsonValueKind.String && Set(() => database.Strings.AddOrSet(key, value.GetString()!)),
            _ => false,
        };
        if (!applied) Log.Error($"Remote value '{key}' in {FilePath} does not match its key's type and is ignored.");
    }

    static bool Set(Action apply)
    {
        apply();
        return true;
    }
}
