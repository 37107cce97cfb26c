/*
 * Loads the find items from JSON and keeps only the entries that later code can show and draw.
 * Current loads the default file on first use and caches the catalog; Load reads the text and
 * Parse checks it entry by entry, so one bad entry does not cost the others. Rejections found by
 * Parse go both to the log and to Problems.
 */
using System.Text.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The find items, read once from content/items/find_items.json. An entry that does not read, has no ID or
/// picture, repeats an ID or has a model that cannot be drawn is reported and left out.
/// </summary>
public sealed class FindItemCatalog
{
    public const string FileName = "find_items.json";

    sealed class Loaded
    {
        public FindItemCatalog? Catalog;
    }

    static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip };

    public List<ScriptableCollectItemSpecial> Items { get; } = new();
    public List<string> Problems { get; } = new();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "items", FileName);

    /// <summary>The game's find items, read on first use; tests may set their own.</summary>
    public static FindItemCatalog Current
    {
        // A missing or unreadable file also yields a catalog, an empty one, which is cached too,
        // so the file is not tried again on the next access.
        get => HostState<Loaded>.Current.Catalog ??= Load(DefaultPath);
        set => HostState<Loaded>.Current.Catalog = value;
    }

    public ScriptableCollectItemSpecial? Find(string id) => Items.FirstOrDefault(i => i.ID == id);

    public static FindItemCatalog Load(string path)
    {
        // A missing file counts as no items and is not reported.
        if (!File.Exists(path)) return new FindItemCatalog();
        try { return Parse(Path.GetFileName(path), File.ReadAllText(path)); }
        catch (IOException e)
        {
            // This failure reaches the log only; the returned catalog's Problems stays empty.
            Log.Error($"Find items {path} could not be read ({e.Message}); no level finds anything.");
            return new FindItemCatalog();
        }
    }

    public static FindItemCatalog Parse(string file, string json)
    {
        var catalog = new FindItemCatalog();
        JsonElement[] entries;
        // Entries stay raw elements here so that each can fail on its own below; a JSON null
        // becomes an empty list without a report.
        try { entries = JsonSerializer.Deserialize<JsonElement[]>(json, Options) ?? []; }
        catch (JsonException e)
        {
            catalog.Report($"Find items {file}: not a list of entries ({e.Message}); no level finds anything.");
            return catalog;
        }
        for (var i = 0; i < entries.Length; i++)
        {
            ScriptableCollectItemSpecial? item;
            try { item = entries[i].Deserialize<ScriptableCollectItemSpecial>(Options); }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
            {
                catalog.Report($"Find items {file}, entry {i}: does not read ({e.Message}); it is left out.");
                continue;
            }
            // The first failed test decides the report. Repeats are checked against accepted items
            // only, so an ID whose earlier entry was rejected can still be used by a later one.
            if (item is null || item.ID.Length == 0) catalog.Report($"Find items {file}, entry {i}: has no ID; it is left out.");
            else if (catalog.Find(item.ID) is not null) catalog.Report($"Find items {file}, entry {i}: repeats the ID {item.ID}; it is left out.");
            else if (item.DisplaySprite.Length == 0) catalog.Report($"Find items {file}, entry {i} ({item.ID}): has no picture; it is left out.");
            else if (ModelProblem(item.LootPrefab) is { } problem) catalog.Report($"Find items {file}, entry {i} ({item.ID}): {problem}; it is left out.");
            else catalog.Items.Add(item);
        }
        return catalog;
    }

    /// <summary>
    /// Returns null when the model can be drawn, otherwise the words that complete the report.
    /// CollectableFindObject parses the same shape, size and colour without checks of its own, so
    /// it relies on this one.
    /// </summary>
    static string? ModelProblem(FindItemModel model)
    {
        if (!Enum.TryParse<PrimitiveShape>(model.Shape, out _)) return $"has the unknown model shape {model.Shape}";
        // Written as !(s > 0) so that NaN fails as well; [1, 0, 2] is refused for its zero.
        if (model.Size.Length != 3 || model.Size.Any(s => !(s > 0f) || !float.IsFinite(s))) return "has a model size that is not three positive numbers";
        return Color.TryParseHex(model.Color, out _) ? null : $"has the model colour {model.Color}, which is not #RRGGBB";
    }

    void Report(string line)
    {
        Problems.Add(line);
        Log.Error(line);
    }
}
