using System.Text.Json;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Content;

/// <summary>
/// What the grid characters of one level place beyond walls, floor and enemies, read from
/// content/levels/&lt;scene&gt;.objects.json beside the grid: an object by character, each with its kind and settings.
/// Without the file a 'C' is a plain chest on the "Chest" table.
/// </summary>
public sealed class LevelObjects
{
    public const string Suffix = ".objects.json";

    /// <summary>The kinds of placed objects.</summary>
    public static readonly IReadOnlySet<string> Kinds = new HashSet<string>(StringComparer.Ordinal)
    {
        "Chest", "Box", "HordeChest", "Container", "Captive", "Plank", "Door", "Portal", "SlidingDoor",
        "Horde", "Shelter", "ShelterButton",
        "FindGate", "FindItem", "ConstantSpawner",
        "Spring", "Water", "Cannon", "Spikes", "FireGrate", "WeaponBlocker",
        "MovingPlatform", "BreakablePlatform", "Mark", "LavaKing",
        "PowerBottle",
        "TutorialPickup",
    };

    public sealed class Entry
    {
        public string Kind { get; init; } = "";
        public string LootTable { get; init; } = "Chest";
        public bool FirstLootDropDifferent { get; init; }
        public string FirstLootDropUniqueID { get; init; } = "";
        public string FirstForcedLootTable { get; init; } = "";
        public bool Blocking { get; init; }
        public bool InstantLootable { get; init; } = true;
        /// <summary>The grid character of the horde a chest, door or shelter button releases.</summary>
        public string Horde { get; init; } = "";
        /// <summary>The grid character of a portal's partner, or of a button's shelter.</summary>
        public string Pair { get; init; } = "";
        /// <summary>A horde's or shelter's make-up, or a container's enemies (their number is how many come out).</summary>
        public List<EnemyCount> Enemies { get; init; } = new();
        /// <summary>A horde's density curve as (seconds, share) keys.</summary>
        public List<float[]> Curve { get; init; } = [[0f, 0f], [10f, 1f]];
        /// <summary>A portal's pop-out point or a shelter's outside point, (x, z) from the object.</summary>
        public float[] Offset { get; init; } = [0f, 2f];
        /// <summary>The loot goblin that ends a shelter's horde.</summary>
        public string FinalEnemy { get; init; } = "";
        public float Rotation { get; init; }
        /// <summary>A find gate's required items by identifier, one entry per item (repeats allowed).</summary>
        public List<string> Items { get; init; } = new();
        /// <summary>The grid characters of the chests a find gate may hide its items in.</summary>
        public string Chests { get; init; } = "";
        /// <summary>The grid characters of the enemies waiting behind a find gate until it opens.</summary>
        public string Hidden { get; init; } = "";
        /// <summary>A find item's identifier, for an item lying in the level.</summary>
        public string Item { get; init; } = "";
        /// <summary>The grid character of the find gate an item lying in the level belongs to.</summary>
        public string Gate { get; init; } = "";
        /// <summary>The weapon a tutorial pickup lying in the level holds, by identifier.</summary>
        public string Weapon { get; init; } = "";
        /// <summary>Damage of spikes and fire grates on contact, or of water per second.</summary>
        public double Damage { get; init; }
        /// <summary>Water: seconds a swimmer spends in it before its shark comes; 0 for water without one.</summary>
        public float SharkAfter { get; init; }
        /// <summary>A moving platform's loop of points as (x, z) from its cell, its speed and its pause at each.</summary>
        public List<float[]> Points { get; init; } = new();
        public float Speed { get; init; } = 2f;
        public float Delay { get; init; } = 1f;
        /// <summary>A breakable platform's seconds from the first step to the break, and to its growing back (0 or less: never).</summary>
        public float BreakTime { get; init; } = 2f;
        public float RespawnTime { get; init; } = -1f;
        public bool StopBreakWhenStepOff { get; init; }
        public bool BuildUpBreakingEffect { get; init; }
        /// <summary>A mark's cells get no floor (spots in the lava, stones that rise from it).</summary>
        public bool Open { get; init; }
        /// <summary>The lava king's attack spots, its final spot, the marks of the stones its death raises and of its arena's entrance.</summary>
        public List<LavaSpot> Spots { get; init; } = new();
        public LavaSpot? Final { get; init; }
        public string Stones { get; init; } = "";
        public string Trigger { get; init; } = "";
        public float AttackDelay { get; init; } = 5f;
        /// <summary>A power bottle's form: the fire mage instead of the brute.</summary>
        public bool FireMage { get; init; }
    }

    /// <summary>One spot of the lava king: the mark it stands on and the character of the platforms it smashes.</summary>
    public sealed class LavaSpot
    {
        public string Stand { get; init; } = "";
        public string Platforms { get; init; } = "";
    }

    public sealed class EnemyCount
    {
        public string Enemy { get; init; } = "";
        public int Number { get; init; } = 1;
        /// <summary>A constant spawner's weight of this kind.</summary>
        public float Probability { get; init; } = 1f;
        /// <summary>How many find gates must be complete before a constant spawner lets this kind appear.</summary>
        public int ExitRequired { get; init; }
    }

    public IReadOnlyDictionary<char, Entry> ByCharacter { get; }

    /// <summary>Characters whose cells get no floor: platforms bring their own over the drop.</summary>
    public IReadOnlySet<char> OpenCharacters { get; }

    LevelObjects(IReadOnlyDictionary<char, Entry> entries)
    {
        ByCharacter = entries;
        OpenCharacters = entries.Where(e => e.Value.Kind is "MovingPlatform" or "BreakablePlatform" or "LavaKing" || e.Value is { Kind: "Mark", Open: true })
            .Select(e => e.Key).ToHashSet();
    }

    public static readonly LevelObjects Default = new(new Dictionary<char, Entry> { ['C'] = new() { Kind = "Chest" } });

    static readonly JsonSerializerOptions Options = new();

    /// <summary>The objects of a scene: its file when there is one and it reads; else the default; problems are logged.</summary>
    public static LevelObjects For(string sceneName, string folder)
    {
        var path = Path.Combine(folder, sceneName + Suffix);
        if (!File.Exists(path)) return Default;
        try
        {
            var parsed = Parse(Path.GetFileName(path), File.ReadAllText(path), out var problems);
            foreach (var problem in problems) Log.Error(problem);
            return parsed;
        }
        catch (IOException e)
        {
            Log.Error($"Level objects {path} could not be read ({e.Message}); the level has only its default objects.");
            return Default;
        }
    }

    /// <summary>Reads a file's text; every entry that cannot stand is named in <paramref name="problems"/> and left out.</summary>
    public static LevelObjects Parse(string fileName, string json, out List<string> problems)
    {
        problems = new List<string>();
        Dictionary<string, Entry>? raw;
        try { raw = JsonSerializer.Deserialize<Dictionary<string, Entry>>(json, Options); }
        catch (JsonException e)
        {
            problems.Add($"Level objects {fileName}: {e.Message}; the level has only its default objects.");
            return Default;
        }
        var entries = new Dictionary<char, Entry>();
        foreach (var (key, entry) in raw ?? new())
        {
            if (key.Length != 1 || key[0] is '#' or '.' or ' ' or 'P' or 'E')
                problems.Add($"Level objects {fileName}: \"{key}\" is not a free grid character; the entry is left out.");
            else if (!Kinds.Contains(entry.Kind))
                problems.Add($"Level objects {fileName}: '{key}' has the unknown kind \"{entry.Kind}\"; the entry is left out.");
            else if (entry.Curve.Any(k => k.Length != 2))
                problems.Add($"Level objects {fileName}: '{key}' has a curve key that is not a (seconds, share) pair; the entry is left out.");
            else entries[key[0]] = entry;
        }
        return new LevelObjects(entries);
    }
}
