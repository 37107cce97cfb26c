/*
 * Builds the catalog of playable content from JSON files in one folder: the tutorial world, the
 * ordered worlds, two labels and the bonus levels. Load is the entry point; it creates one private
 * Reader, reads the manifest first because that names the world files, and fills the catalog's
 * properties through their private setters. The Reader turns JSON nodes into worlds, levels and
 * drop restrictions, logs what it rejects, and returns null or a shorter array so that loading
 * goes on. It also remembers the restriction IDs seen so far, so worlds must go through the same
 * Reader for uniqueness to hold across files. The numbering check comes last, since it walks the
 * finished catalog.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Logging;
using Marrowgate.GeneralGameplay;
using Marrowgate.Meta;

namespace Marrowgate.Managers;

/// <summary>
/// The authored worlds and bonus levels, read from content/worlds: "worlds.json" names the tutorial world, the
/// worlds in play order and the two labels; each world has its own file; "bonus_levels.json" lists the hub's
/// bonus levels (their "BonusLevelType" is Mission, Challenge or DashTutorial). A bad entry is reported with its file and entry name and left out; the rest is kept.
/// </summary>
public sealed class GameWorldCatalog
{
    public const string ManifestFile = "worlds.json";
    public const string BonusLevelsFile = "bonus_levels.json";

    /// <summary>
    /// Null when the manifest names no tutorial or its file was rejected; readers of the catalog
    /// must allow for that.
    /// </summary>
    public ScriptableGameWorld? TutorialWorld { get; private set; }
    /// <summary>
    /// Keeps the manifest's order and holds no tutorial world, so code that needs the full sequence
    /// prepends TutorialWorld itself.
    /// </summary>
    public ScriptableGameWorld[] AllGameWorlds { get; private set; } = [];
    public string IntroLabel { get; private set; } = "";
    public string WorldLabel { get; private set; } = "";
    public GameWorldManager.BonusLevel[] BonusLevels { get; private set; } = [];

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "worlds");

    /// <summary>Every scene a world or bonus level names, each once.</summary>
    public IEnumerable<string> SceneNames =>
        (TutorialWorld is null ? AllGameWorlds : AllGameWorlds.Prepend(TutorialWorld))
            .SelectMany(w => w.AllLevels)
            .Concat(BonusLevels.Select(b => b.Level))
            .SelectMany(l => l.AllScenes)
            .Select(s => s.SceneName)
            .Distinct();

    /// <summary>
    /// Without a readable manifest the result is an empty catalog, not null: no worlds, no bonus
    /// levels and empty labels. The bonus level file is not opened in that case.
    /// </summary>
    public static GameWorldCatalog Load(string folder)
    {
        var catalog = new GameWorldCatalog();
        var reader = new Reader(folder);
        if (reader.ReadObject(ManifestFile) is not { } manifest) return catalog;

        catalog.IntroLabel = manifest["IntroLabel"]?.GetValue<string>() ?? "";
        catalog.WorldLabel = manifest["WorldLabel"]?.GetValue<string>() ?? "";
        // The tutorial is read before the other worlds so that its ID and its restriction IDs are
        // taken first; a later world that repeats the ID loses to it.
        if (manifest["TutorialWorld"]?.GetValue<string>() is { } tutorialFile) catalog.TutorialWorld = reader.ReadWorld(tutorialFile);
        else reader.Report(ManifestFile, "TutorialWorld", "no tutorial world is named");

        var worlds = new List<ScriptableGameWorld>();
        foreach (var node in manifest["AllGameWorlds"]?.AsArray() ?? [])
        {
            if (node?.GetValue<string>() is not { } file) continue;
            if (reader.ReadWorld(file) is not { } world) continue;
            // The first world with an ID wins. With the manifest order A, B, A the second A is
            // reported and the result is A, B. When there is no tutorial the last comparison is
            // against null and cannot match, because ReadWorld refuses an empty ID.
            if (worlds.Any(w => w.ID == world.ID) || world.ID == catalog.TutorialWorld?.ID)
            {
                reader.Report(file, world.ID, "the world ID is used twice; the world is left out");
                continue;
            }
            worlds.Add(world);
        }
        catalog.AllGameWorlds = worlds.ToArray();
        catalog.BonusLevels = reader.ReadBonusLevels(BonusLevelsFile);
        // Needs TutorialWorld and AllGameWorlds already set, as it reads them from the catalog. It
        // only logs, so the catalog is returned unchanged whatever it finds.
        reader.CheckLevelIndexes(catalog);
        return catalog;
    }

    /// <summary>Reads the files of one folder and reports every problem as "file: entry: problem".</summary>
    sealed class Reader(string folder)
    {
        /// <summary>
        /// Shared by the worlds read during one Load, so a UniqueID may appear once across their
        /// files and in only one of a world's two restriction lists. The comparison is
        /// case-sensitive.
        /// </summary>
        readonly HashSet<string> restrictionIds = new(StringComparer.Ordinal);

        public void Report(string file, string entry, string problem) =>
            Log.Error($"World data {file}: {(entry.Length > 0 ? entry : "(unnamed)")}: {problem}.");

        /// <summary>
        /// A missing file, a denied read and broken JSON end alike: one log entry and null.
        /// Comments in the JSON are skipped; the parser's default would reject them.
        /// </summary>
        public JsonNode? ReadNode(string file)
        {
            var path = Path.Combine(folder, file);
            try
            {
                return JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                Report(file, "", $"the file could not be read ({e.Message})");
                return null;
            }
        }

        public JsonObject? ReadObject(string file)
        {
            var node = ReadNode(file);
            if (node is JsonObject obj) return obj;
            // A failed read was logged by ReadNode, so only content that parsed to another kind,
            // such as an array, is reported here.
            if (node is not null) Report(file, "", "the file is not an object");
            return null;
        }

        public ScriptableGameWorld? ReadWorld(string file)
        {
            if (ReadObject(file) is not { } obj) return null;
            // GetValue and AsArray throw InvalidOperationException when a node is of the wrong
            // kind, for example text where a number belongs. One such field, even deep inside a
            // level or restriction, therefore costs the whole world, while the checks that return
            // null or continue cost only their own entry.
            try
            {
                var id = Text(obj, "ID");
                if (id.Length == 0)
                {
                    Report(file, "", "the world has no ID");
                    return null;
                }
                var world = new ScriptableGameWorld
                {
                    ID = id,
                    WorldName = new LocalizedString(GameWorldManager.WorldTable, Text(obj, "WorldName")),
                    DisplaySprite = Text(obj, "DisplaySprite"),
                    WorldIndex = obj["WorldIndex"]?.GetValue<int>() ?? 0,
                    MaxRarity = Rarity(obj, "MaxRarity", file, id),
                    MaxRarityHardMode = Rarity(obj, "MaxRarityHardMode", file, id),
                };
                var levels = new List<ScriptableGameWorld.GameLevel>();
                var position = 0;
                foreach (var node in obj["AllLevels"]?.AsArray() ?? [])
                {
                    // Counted before the level is checked, so the reported number is the place in
                    // the file: if the second of three levels is bad, the log says level 2 and the
                    // next one is still level 3.
                    position++;
                    if (ReadLevel(node as JsonObject, file, $"{id} level {position}") is { } level) levels.Add(level);
                }
                // Returning here, before the restrictions are read, means a world without levels
                // claims no restriction IDs.
                if (levels.Count == 0)
                {
                    Report(file, id, "the world has no playable level and is left out");
                    return null;
                }
                world.AllLevels = levels.ToArray();
                world.RegularModeDropRestrictions = ReadRestrictions(obj["RegularModeDropRestrictions"], file);
                world.HardModeDropRestrictions = ReadRestrictions(obj["HardModeDropRestrictions"], file);
                return world;
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
            {
                Report(file, "", $"the world is malformed ({e.Message})");
                return null;
            }
        }

        /// <summary>
        /// Used for the levels of a world and for bonus levels, whose objects carry these same
        /// fields beside their own. Null means the level was reported and must be left out.
        /// </summary>
        ScriptableGameWorld.GameLevel? ReadLevel(JsonObject? obj, string file, string entry)
        {
            if (obj is null)
            {
                Report(file, entry, "the level is not an object");
                return null;
            }
            var scenes = (obj["AllScenes"]?.AsArray() ?? [])
                .Select(n => n?.GetValue<string>() ?? "")
                .ToList();
            // Null scene entries became empty text above, so one unnamed scene rejects the whole
            // level instead of shortening its scene list.
            if (scenes.Count == 0 || scenes.Any(s => s.Length == 0))
            {
                Report(file, entry, "every level needs one or more named scenes");
                return null;
            }
            var type = ScriptableGameWorld.LevelType.Basic;
            // An absent level type leaves Basic in place; only a type that is present but unknown
            // rejects the level.
            if (obj["LevelType"] is { } typeNode && !TryEnum(typeNode, out type))
            {
                Report(file, entry, "the level type is not Basic or Boss");
                return null;
            }
            return new ScriptableGameWorld.GameLevel
            {
                AllScenes = scenes.Select(s => new ScriptableGameWorld.GameScene { SceneName = s }).ToArray(),
                LevelType = type,
                AssignedLevelIndex = obj["AssignedLevelIndex"]?.GetValue<int>() ?? 0,
            };
        }

        /// <summary>
        /// An absent list gives an empty array. The order of the file is kept among the accepted
        /// entries.
        /// </summary>
        ScriptableGameWorld.DropRestriction[] ReadRestrictions(JsonNode? node, string file)
        {
            var list = new List<ScriptableGameWorld.DropRestriction>();
            foreach (var item in node?.AsArray() ?? [])
            {
                if (item is not JsonObject obj) continue;
                var id = Text(obj, "UniqueID");
                // Add both tests and claims the ID, and is not reached for empty text. The ID
                // stays claimed even if a check below rejects the entry.
                if (id.Length == 0 || !restrictionIds.Add(id))
                {
                    Report(file, id, "a drop restriction needs a UniqueID used nowhere else");
                    continue;
                }
                // The restriction type is required, whereas a missing rarity counts as Common. A
                // rarity that is present but unknown still rejects the restriction.
                if (!TryEnum<ScriptableGameWorld.DropRestriction.Type>(obj["RestrictionType"], out var type) || !TryEnum<ItemRarity>(obj["Rarity"] ?? JsonValue.Create("Common"), out var rarity))
                {
                    Report(file, id, "the restriction type or rarity is unknown");
                    continue;
                }
                var total = obj["TotalNumber"]?.GetValue<int>() ?? 0;
                if (total < 0)
                {
                    Report(file, id, "the total number is negative");
                    continue;
                }
                list.Add(new ScriptableGameWorld.DropRestriction
                {
                    UniqueID = id,
                    RestrictionType = type,
                    Rarity = rarity,
                    TotalNumber = total,
                    IncrementAllDropValuesTogether = obj["IncrementAllDropValuesTogether"]?.GetValue<bool>() ?? false,
                });
            }
            return list.ToArray();
        }

        public GameWorldManager.BonusLevel[] ReadBonusLevels(string file)
        {
            if (ReadNode(file) is not JsonArray array) return [];
            var list = new List<GameWorldManager.BonusLevel>();
            foreach (var node in array)
            {
                if (node is not JsonObject obj) continue;
                // The try sits inside the loop, so a malformed entry costs only itself and the
                // levels after it are still read.
                try
                {
                    var id = Text(obj, "ID");
                    // None is a defined name that TryEnum accepts, so it has to be ruled out
                    // separately.
                    if (!TryEnum<GameWorldManager.BonusLevelType>(obj["BonusLevelType"], out var type) || type == GameWorldManager.BonusLevelType.None)
                    {
                        Report(file, id, "the bonus level type is not Mission, Challenge or DashTutorial");
                        continue;
                    }
                    if (ReadLevel(obj, file, id) is not { } level) continue;
                    list.Add(new GameWorldManager.BonusLevel(level, type, obj["WorldLevelTarget"]?.GetValue<int>() ?? 0, id));
                }
                catch (Exception e) when (e is InvalidOperationException or FormatException)
                {
                    Report(file, "", $"the bonus level is malformed ({e.Message})");
                }
            }
            return list.ToArray();
        }

        /// <summary>Level numbers run on by one through the tutorial and every world; a gap is reported, not mended.</summary>
        public void CheckLevelIndexes(GameWorldCatalog catalog)
        {
            var worlds = catalog.TutorialWorld is null ? catalog.AllGameWorlds : catalog.AllGameWorlds.Prepend(catalog.TutorialWorld);
            // Null until the first level has been seen, which lets the sequence start at any
            // number.
            int? previous = null;
            foreach (var world in worlds)
            {
                foreach (var level in world.AllLevels)
                {
                    if (previous is { } p && level.AssignedLevelIndex != p + 1)
                        Report(ManifestFile, world.ID, $"level number {level.AssignedLevelIndex} does not follow {p}");
                    // Moves on to the number found, not the one expected, so a single gap is
                    // logged once: 1, 2, 4, 5 reports only that 4 does not follow 2. A level left
                    // out earlier shows up as such a gap too.
                    previous = level.AssignedLevelIndex;
                }
            }
        }

        /// <summary>
        /// Unlike in a restriction, a missing or unknown rarity here does not reject anything; the
        /// world is kept with Common as its limit.
        /// </summary>
        ItemRarity Rarity(JsonObject obj, string field, string file, string entry)
        {
            if (TryEnum<ItemRarity>(obj[field], out var rarity)) return rarity;
            Report(file, entry, $"{field} is not a rarity; Common is used");
            return ItemRarity.Common;
        }

        /// <summary>
        /// Absent or null becomes empty text, which callers can test by length; a value that is not
        /// text throws and is handled by the caller's catch.
        /// </summary>
        static string Text(JsonObject obj, string field) => obj[field]?.GetValue<string>() ?? "";

        static bool TryEnum<T>(JsonNode? node, out T value) where T : struct, Enum
        {
            value = default;
            // A JSON number or a missing node gives false without throwing, and names must match
            // in case. Enum.TryParse also accepts digits as text, so IsDefined is needed to refuse
            // a number that belongs to no member.
            return node is JsonValue v && v.TryGetValue<string>(out var text) && Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value);
        }
    }
}
