using System.Text.Json;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Managers;

/// <summary>
/// A scene's pool list as data (content/pools/&lt;name&gt;.json): a list of { "tag", "template", "size" }, the
/// template named as <see cref="PoolTemplates"/> knows it. Entries that cannot be used are reported and left out.
/// </summary>
public static class PoolDefinitions
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "pools");

    sealed record Entry(string? tag, string? template, int size);

    /// <summary>The pools of a named list from <see cref="Folder"/>; none when the file is missing or unreadable.</summary>
    public static List<ResourceManager.Pool> Load(string name) => Load(name, Folder);

    public static List<ResourceManager.Pool> Load(string name, string folder)
    {
        var path = Path.Combine(folder, name + ".json");
        if (!File.Exists(path))
        {
            Log.Error($"Pool list {path} is missing; the scene has no pool.");
            return new();
        }
        try { return Parse(Path.GetFileName(path), File.ReadAllText(path)); }
        catch (IOException e)
        {
            Log.Error($"Pool list {path} could not be read: {e.Message}");
            return new();
        }
    }

    public static List<ResourceManager.Pool> Parse(string fileName, string json)
    {
        var pools = new List<ResourceManager.Pool>();
        Entry[] entries;
        try { entries = JsonSerializer.Deserialize<Entry[]>(json) ?? []; }
        catch (JsonException e)
        {
            Log.Error($"Pool list {fileName} does not read: {e.Message}");
            return pools;
        }
        foreach (var entry in entries)
        {
            var tag = entry.tag ?? "";
            if (tag.Length == 0) { Log.Error($"Pool list {fileName}: an entry has no tag; it is left out."); continue; }
            if (pools.Any(p => p.tag == tag)) { Log.Error($"Pool list {fileName}, {tag}: the tag repeats; it is left out."); continue; }
            var template = PoolTemplates.Get(entry.template ?? tag);
            if (template is null)
            {
                Log.WarningOnce("pool-template-" + tag, $"Pool list {fileName}, {tag}: no template \"{entry.template ?? tag}\"; it is left out.");
                continue;
            }
            pools.Add(new ResourceManager.Pool { tag = tag, prefab = template, size = Math.Max(0, entry.size) });
        }
        return pools;
    }
}
