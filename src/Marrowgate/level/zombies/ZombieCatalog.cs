/*
 * Loads zombie definitions from JSON and keeps the ones that pass all checks. Current loads the
 * default folder on first use; LoadFolder reads the file and logs the problems, while FromText
 * does the parsing without touching disk or log. Each entry goes through Check against those
 * accepted before it, so the order in the file decides which of two duplicates stays.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Zombies;

/// <summary>
/// The authored zombie kinds, read from content/enemies/zombies.json (a JSON array). An entry that does not read,
/// has no identifier, repeats one or another's letter, or carries an unreadable colour is reported with the file
/// and entry and left out.
/// </summary>
public sealed class ZombieCatalog
{
    public const string ZombiesFile = "zombies.json";

    /// <summary>
    /// Shared by the list and its single entries, so both follow the same rules: public fields are
    /// read, and enum values may be written as names.
    /// </summary>
    static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    static ZombieCatalog? current;

    public List<ScriptableZombie> Zombies { get; } = new();
    public List<string> Problems { get; } = new();

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "enemies");

    /// <summary>The shipped kinds, read on first use; tests may set their own.</summary>
    public static ZombieCatalog Current
    {
        get => current ??= LoadFolder(DefaultFolder);
        set => current = value;
    }

    /// <summary>
    /// Drops the cached catalogue; the next use of Current reads the file again.
    /// </summary>
    public static void Reset() => current = null;

    public ScriptableZombie? Find(string id) => Zombies.FirstOrDefault(z => z.ID == id);

    /// <summary>
    /// A zombie without a letter is passed over here and can only be found by its ID.
    /// </summary>
    public ScriptableZombie? ForLetter(char letter) => Zombies.FirstOrDefault(z => z.Letter.Length == 1 && z.Letter[0] == letter);

    public static ZombieCatalog LoadFolder(string folder)
    {
        var path = Path.Combine(folder, ZombiesFile);
        string text;
        // A missing file counts as an empty list and is not reported, while a failed read is
        // logged first. Both give a catalogue without zombies, not an exception.
        try { text = File.Exists(path) ? File.ReadAllText(path) : "[]"; }
        catch (IOException e)
        {
            Log.Error($"Zombie definitions {path} could not be read: {e.Message}");
            text = "[]";
        }
        var catalog = FromText(ZombiesFile, text);
        foreach (var problem in catalog.Problems) Log.Error(problem);
        return catalog;
    }

    public static ZombieCatalog FromText(string file, string json)
    {
        var catalog = new ZombieCatalog();
        JsonElement[] entries;
        // The list is split into raw elements first, so a faulty entry costs only itself. Text
        // that is not a JSON array ends the load with a single problem, and a bare null counts as
        // empty.
        try { entries = JsonSerializer.Deserialize<JsonElement[]>(json, ReadOptions) ?? []; }
        catch (JsonException e)
        {
            catalog.Problems.Add($"{file}: not a list of zombie definitions ({e.Message})");
            return catalog;
        }
        for (var i = 0; i < entries.Length; i++)
        {
            ScriptableZombie? zombie;
            try { zombie = entries[i].Deserialize<ScriptableZombie>(ReadOptions); }
            catch (JsonException e)
            {
                catalog.Problems.Add($"{file}: entry {i} does not read ({e.Message})");
                continue;
            }
            // An entry is added only after its check, so it is never compared with itself. A
            // rejected one reserves nothing: if the first "A" has a bad colour, a later sound "A"
            // is still accepted.
            if (catalog.Check(file, i, zombie) is { } problem) catalog.Problems.Add(problem);
            else catalog.Zombies.Add(zombie!);
        }
        return catalog;
    }

    string? Check(string file, int index, ScriptableZombie? z)
    {
        // Tested first because the messages below name the zombie by its ID; without one, only the
        // zero-based index can point to the entry. A JSON null ends here too.
        if (z is null || string.IsNullOrWhiteSpace(z.ID)) return $"{file}: entry {index} has no ID";
        var entry = $"{file}: zombie \"{z.ID}\"";
        // Returns at the first failure, so an entry with several mistakes reports one at a time.
        if (Find(z.ID) is not null) return $"{entry} repeats an ID";
        // An empty letter is allowed, and any number of zombies may have none.
        if (z.Letter.Length > 1) return $"{entry} has a letter longer than one character";
        if (z.Letter.Length == 1 && ForLetter(z.Letter[0]) is not null) return $"{entry} repeats the letter '{z.Letter}'";
        if (z.Colors.Length != 3 || z.Colors.Any(c => !Color.TryParseHex(c, out _))) return $"{entry} needs three colours \"#RRGGBB\"";
        if (z.RunSpeedRandomAdded.Length != 2) return $"{entry} needs RunSpeedRandomAdded as [minimum, maximum]";
        if (z.Patrol.Any(p => p.Length != 2)) return $"{entry} has a patrol point that is not [x, z]";
        return null;
    }
}
