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
/// start, 'E' the exit, 'C' a chest spot, and the enemies of <see cref="LevelLayout.EnemyLegend"/> ('Z' a zombie,
/// 'B' a brute). A scene named by the worlds without a layout file gets a plain arena, so every level can be played.
/// </summary>
public static class LevelScene
{
    public const char PlayerStart = 'P';
    public const char Exit = 'E';
    public const char ChestSpot = 'C';

    static readonly Color Clear = new(0.05f, 0.06f, 0.07f);

    public static string LayoutFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The layout of a scene: its file when it exists and parses, else the plain arena.</summary>
    public static LevelLayout LayoutFor(string sceneName, string folder)
    {
        var path = Path.Combine(folder, sceneName + ".txt");
        if (File.Exists(path))
        {
            if (LevelLayout.TryParse(Path.GetFileName(path), File.ReadAllText(path), out var layout, out var error)) return layout;
            Log.Error($"Level layout {error}; a plain arena is used instead.");
        }
        return PlainArena(sceneName);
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

    /// <summary>An enemy on every cell the legend names, facing the survivor's start.</summary>
    static void PlaceEnemies(LevelLayout layout, Vector3 start)
    {
        foreach (var (symbol, kind) in layout.EnemyLegend)
        {
            if (symbol is PlayerStart or Exit or ChestSpot) continue;
            foreach (var (col, row) in layout.CellsOf(symbol))
            {
                if (Zombies.EnemyCatalog.Current.Template(kind) is not { } template)
                {
                    Log.Error($"Level {layout.Name} places the unknown enemy \"{kind}\" ('{symbol}'); the cell stays empty.");
                    break;
                }
                var at = layout.CellCentre(col, row);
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

    public static void Build(Scene scene, LevelLayout layout)
    {
        SceneKit.Sun(new Color(0.3f, 0.3f, 0.36f));
        var start = layout.CellsOf(PlayerStart).Select(c => layout.CellCentre(c.Column, c.Row)).DefaultIfEmpty(Vector3.Zero).First();
        SceneKit.FollowCamera(start, Clear);

        var hard = GameWorldManager.CurrentHardMode && GameWorldManager.BonusLevelCurrent is null;
        var darkness = FOW.DarknessSettings.Current;
        var fog = darkness.BuildWorld(hard, LevelBounds(layout));
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.worldBase = fog;
        if (hard) manager.revealerTemplate = darkness.RevealerTemplate();
        ScenePool("level");
        new GameObject("ZombieManager").AddComponent<ZombieManager>();
        new GameObject("ReloadManager").AddComponent<ReloadManager>();
        var geometry = SceneKit.Geometry(layout, SceneKit.FloorColor, SceneKit.WallColor);
        LevelScreens.Build();
        if (hard && fog.UseMiniMap) FOW.MiniMapKit.Build(fog, geometry.GetComponentsInChildren<Engine.Physics.BoxCollider>().FirstOrDefault(c => c.GameObject.Layer == LevelLayers.Ground));

        var spawn = new GameObject("Player Spawn");
        spawn.Transform.Position = start;
        spawn.AddComponent<PlayerSpawnPoint>();

        foreach (var (col, row) in layout.CellsOf(Exit)) ExitHoleKit.Build(layout.CellCentre(col, row));

        PlaceEnemies(layout, start);
        foreach (var (col, row) in layout.CellsOf(ChestSpot))
        {
            var spot = new GameObject("Chest Spot");
            spot.Transform.Position = layout.CellCentre(col, row);
        }
    }
}
