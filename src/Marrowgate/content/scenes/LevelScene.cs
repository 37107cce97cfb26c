using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Scenes;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Content;

/// <summary>
/// Builds a level scene from its layout file (content/levels/&lt;scene name&gt;.txt). Legend: 'P' the survivor's
/// start, 'E' the exit, 'C' a chest, the enemies of <see cref="LevelLayout.EnemyLegend"/> ('Z' a zombie, 'B' a brute)
/// and the objects of the level's objects file (<see cref="LevelObjects"/>). A scene named by the worlds without a
/// layout file gets a plain arena, so every level can be played.
/// </summary>
public static class LevelScene
{
    public const char PlayerStart = 'P';
    public const char Exit = 'E';
    public const char ChestSpot = 'C';

    static readonly Color Clear = new(0.05f, 0.06f, 0.07f);

    public static string LayoutFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The layout of a scene: its file when it exists and parses, else the plain arena; what is wrong with it is logged.</summary>
    public static LevelLayout LayoutFor(string sceneName, string folder) => LayoutFor(sceneName, folder, LevelObjects.Default);

    /// <summary>
    /// The layout of a scene, checked against the characters its objects file (and, for a zone piece, its marks)
    /// give meaning to. A chained level or a zone piece need no start or exit of their own.
    /// </summary>
    public static LevelLayout LayoutFor(string sceneName, string folder, LevelObjects objects, bool checkStartAndExit = true, char[]? marks = null)
    {
        var path = Path.Combine(folder, sceneName + ".txt");
        if (!File.Exists(path))
        {
            Log.Error($"Level layout {path} is missing; a plain arena is used instead.");
            return PlainArena(sceneName);
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Level layout {path} could not be read ({e.Message}); a plain arena is used instead.");
            return PlainArena(sceneName);
        }
        if (!LevelLayout.TryParse(Path.GetFileName(path), text, out var layout, out var error))
        {
            Log.Error($"Level layout {error}; a plain arena is used instead.");
            return PlainArena(sceneName);
        }
        Check(layout, Path.GetFileName(path), objects, checkStartAndExit && !ChainedLevelKit.IsChained(layout), marks ?? []);
        return layout;
    }

    /// <summary>Logs what the level cannot do without and every grid character it does not know; the level is built as drawn.</summary>
    static void Check(LevelLayout layout, string file, LevelObjects objects, bool checkStartAndExit, char[] marks)
    {
        if (checkStartAndExit && !layout.CellsOf(PlayerStart).Any()) Log.Error($"Level layout {file}: no start '{PlayerStart}'; the survivor starts at the grid's centre.");
        if (checkStartAndExit && !layout.CellsOf(Exit).Any()) Log.Error($"Level layout {file}: no exit '{Exit}'; the level has no way out.");
        var reported = new HashSet<char>();
        for (var row = 0; row < layout.Depth; row++)
        {
            var line = layout.Rows[row];
            for (var col = 0; col < line.Length; col++)
            {
                var c = line[col];
                if (c is LevelLayout.Wall or LevelLayout.Floor or LevelLayout.Hole or PlayerStart or Exit or ChestSpot || layout.EnemyLegend.ContainsKey(c)
                    || objects.ByCharacter.ContainsKey(c) || marks.Contains(c) || LevelLooks.Knows(c)) continue;
                if (reported.Add(c))
                    Log.Error($"Level layout {file}:{layout.FirstRowLine + row}: unknown grid character '{c}' in column {col + 1}; the cell is plain floor.");
            }
        }
    }

    /// <summary>The scene's object pool, filled from content/pools/&lt;list&gt;.json.</summary>
    public static ResourceManager ScenePool(string list)
    {
        var go = new GameObject("ResourceManager");
        // Inactive until the list is in, so the pool builds its copies when it wakes.
        go.SetActive(false);
        var pool = go.AddComponent<ResourceManager>();
        pool.pools = PoolDefinitions.Load(list);
        go.SetActive(true);
        return pool;
    }

    /// <summary>An enemy on every cell the legend names, facing the survivor's start; a piece of a chained level places its own at its position.</summary>
    static void PlaceEnemies(LevelLayout layout, LevelObjects objects, Vector3 start, Vector3 offset = default)
    {
        foreach (var (symbol, kind) in layout.EnemyLegend)
        {
            if (symbol is PlayerStart or Exit or ChestSpot || objects.ByCharacter.ContainsKey(symbol)) continue;
            foreach (var (col, row) in layout.CellsOf(symbol))
            {
                if (Zombies.EnemyCatalog.Current.Template(kind) is not { } template)
                {
                    Log.Error($"Level {layout.Name} places the unknown enemy \"{kind}\" ('{symbol}'); the cell stays empty.");
                    break;
                }
                var at = offset + layout.CellCentre(col, row);
                var facing = start - at;
                facing.Y = 0;
                var rotation = facing.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(facing), Vector3.UnitY) : Quaternion.Identity;
                GameObject.Instantiate(template, at, rotation);
            }
        }
    }

    public static LevelLayout PlainArena(string name)
    {
        const string grid = """
            name: {0}
            cell: 2
            wall: 2.5
            ---
            #########
            #...E...#
            #.......#
            #.Z...Z.#
            #.......#
            #...C...#
            #.......#
            #...P...#
            #########
            """;
        LevelLayout.TryParse(name + ".txt", string.Format(grid, name), out var layout, out _);
        return layout;
    }

    /// <summary>The box the layout's cells fill, centred on the origin as the cells are.</summary>
    static Engine.Physics.Bounds LevelBounds(LevelLayout layout) =>
        new(new Vector3(0f, layout.WallHeight / 2f, 0f), new Vector3(layout.Width * layout.CellSize, layout.WallHeight, layout.Depth * layout.CellSize));

    public static void Build(Scene scene, LevelLayout layout, LevelObjects? objects = null)
    {
        objects ??= LevelObjects.Default;
        SceneKit.Sun(new Color(0.3f, 0.3f, 0.36f));
        var chain = ChainedLevelKit.IsChained(layout) ? ChainedLevelKit.Generate(layout, LayoutFolder) : null;
        var start = chain?.Start ?? layout.CellsOf(PlayerStart).Select(c => layout.CellCentre(c.Column, c.Row)).DefaultIfEmpty(Vector3.Zero).First();
        var rig = CameraRigKit.Build(start, Clear, CameraRigKit.Opening.StillOverview);

        var hard = GameWorldManager.CurrentHardMode && GameWorldManager.BonusLevelCurrent is null;
        var darkness = FOW.DarknessSettings.Current;
        var fog = darkness.BuildWorld(hard, chain?.Area ?? LevelBounds(layout));
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.worldBase = fog;
        if (hard) manager.revealerTemplate = darkness.RevealerTemplate();
        ScenePool("level");
        new GameObject("ZombieManager").AddComponent<ZombieManager>();
        new GameObject("ReloadManager").AddComponent<ReloadManager>();
        var geometry = chain?.Root ?? SceneKit.Geometry(layout, SceneKit.FloorColor, SceneKit.WallColor, open: objects.OpenCharacters);
        LevelScreens.Build();
        new GameObject("HapticManager").AddComponent<HapticManager>();
        if (hard && fog.UseMiniMap) FOW.MiniMapKit.Build(fog, geometry.GetComponentsInChildren<Engine.Physics.BoxCollider>().FirstOrDefault(c => c.GameObject.Layer == LevelLayers.Ground));

        var spawn = new GameObject("Player Spawn");
        spawn.Transform.Position = start;
        spawn.AddComponent<PlayerSpawnPoint>();
        ManholeKit.Build(start);
        GameObject.Instantiate(PowerupTemplates.PowerWeaponPad(), start + PowerupTemplates.PowerWeaponPadOffset, Quaternion.Identity);

        foreach (var at in chain?.Exits ?? layout.CellsOf(Exit).Select(c => layout.CellCentre(c.Column, c.Row))) ExitHoleKit.Build(at, rig);

        if (chain is not null)
        {
            foreach (var (piece, at) in chain.Pieces) PlaceEnemies(piece, LevelObjects.Default, start, at);
            return;
        }
        PlaceEnemies(layout, objects, start);
        LevelObjectKit.Place(layout, objects);
        FindModeKit.Place(scene, layout, objects);
        TutorialTrackerKit.Place(scene, layout, start);
    }
}
