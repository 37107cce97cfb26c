using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Prefs;

/// <summary>
/// The store kept in one JSON file. Every write goes to a temporary file that is flushed to disk and then renamed
/// over the old file, so a crash never leaves half a save. A file that cannot be read is moved aside under a
/// dated name and reported, and the store starts empty.
/// </summary>
public sealed class FilePrefsStore : MemoryPrefsStore
{
    public const string FileName = "prefs.json";

    public FilePrefsStore(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        Load();
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    string TempPath => FilePath + ".tmp";

    void Load()
    {
        // A temporary file left by a crash mid-write is never the good copy: the rename is the commit point.
        if (File.Exists(TempPath)) TryDelete(TempPath);
        if (!File.Exists(FilePath)) return;
        try
        {
            Replace(Parse(File.ReadAllText(FilePath)));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            var aside = Path.Combine(Folder, $"prefs.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}.json");
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { }
            Log.Error($"The save file could not be read and was kept aside as {aside}: {e.Message}");
        }
    }

    static Dictionary<string, PrefValue> Parse(string text)
    {
        var root = JsonNode.Parse(text)?.AsObject() ?? throw new FormatException("The save file is empty.");
        var entries = root["entries"]?.AsObject() ?? throw new FormatException("The save file has no entries.");
        var values = new Dictionary<string, PrefValue>();
        foreach (var (key, node) in entries)
        {
            var obj = node?.AsObject() ?? throw new FormatException($"Entry '{key}' is empty.");
            if (obj["i"] is { } i) values[key] = PrefValue.Of(i.GetValue<int>());
            else if (obj["f"] is { } f) values[key] = PrefValue.Of(float.Parse(f.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture));
            else if (obj["s"] is { } s) values[key] = PrefValue.Of(s.GetValue<string>());
            else throw new FormatException($"Entry '{key}' has no value.");
        }
        return values;
    }

    public override void Save()
    {
        var entries = new JsonObject();
        foreach (var (key, v) in Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            entries[key] = v.Kind switch
            {
                PrefKind.Int => new JsonObject { ["i"] = v.Int },
                // Floats as round-trip invariant text: no locale can change them and no precision is lost.
                PrefKind.Float => new JsonObject { ["f"] = v.Float.ToString("R", CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["s"] = v.Text },
            };
        }
        var text = new JsonObject { ["version"] = 1, ["entries"] = entries }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
        base.Save();
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { }
    }
}
