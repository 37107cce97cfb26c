using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay.ChallengeMode;

namespace Marrowgate.Content;

/// <summary>
/// The zone pieces challenge levels are chained from, each a small grid of content/levels/zones/&lt;name&gt;.txt
/// made into a template once per game. Marks: 'n' an opening by which the piece attaches to the zone before it,
/// 'x' an opening where the next zone may attach (both on the grid's rim; the point is the rim's outer edge, so
/// attached pieces touch), 'm' a place for the entrance manhole; header lines "entrance: true" and
/// "exit: true" let a piece open or close a level. Enemies and the exit 'E' are placed with the piece.
/// </summary>
public static class ZonePieceKit
{
    public const char EntranceNode = 'n';
    public const char ExitNode = 'x';
    public const char ManholeNode = 'm';
    public const string Folder = "zones";

    sealed class Made
    {
        public readonly Dictionary<string, GameObject> Templates = new();
    }

    /// <summary>The layout a placed piece was made from, for what is placed in it after the chain stands.</summary>
    public sealed class ZonePiece : Component
    {
        public LevelLayout? Layout;
    }

    /// <summary>The template of a piece; the plain arena's grid when its file is missing or wrong (logged).</summary>
    public static GameObject Template(string name, string levelsFolder)
    {
        var made = HostState<Made>.Current.Templates;
        if (made.TryGetValue(name, out var template)) return template;
        var layout = LevelScene.LayoutFor(name, Path.Combine(levelsFolder, Folder), LevelObjects.Default, checkStartAndExit: false,
            marks: [EntranceNode, ExitNode, ManholeNode]);
        return made[name] = Build(layout);
    }

    public static GameObject Build(LevelLayout layout)
    {
        var root = GameObject.CreateTemplate("Zone " + layout.Name);
        SceneKit.Geometry(layout, SceneKit.FloorColor, SceneKit.WallColor, root.Transform);
        var zone = root.AddComponent<ChallengeModeProceduralZoneController>();
        zone.ZoneBounds = new Bounds(new Vector3(0f, layout.WallHeight / 2f, 0f), new Vector3(layout.Width * layout.CellSize, layout.WallHeight, layout.Depth * layout.CellSize));
        zone.AllEntranceNodes = Nodes(layout, EntranceNode);
        zone.AllExitNodes = Nodes(layout, ExitNode);
        zone.LevelEntranceNodes = layout.CellsOf(ManholeNode).Select(c => layout.CellCentre(c.Column, c.Row)).ToArray();
        zone.CanBeLevelEntrance = Flag(layout, "entrance");
        zone.CanBeLevelExit = Flag(layout, "exit");
        root.AddComponent<ZonePiece>().Layout = layout;
        return root;
    }

    static bool Flag(LevelLayout layout, string key) => layout.Header.TryGetValue(key, out var value) && value == "true";

    static Vector3[] Nodes(LevelLayout layout, char mark) => layout.CellsOf(mark).Select(c => NodePoint(layout, c.Column, c.Row)).ToArray();

    /// <summary>A marked opening's point: the outer edge of the rim its cell lies on.</summary>
    public static Vector3 NodePoint(LevelLayout layout, int column, int row)
    {
        var half = layout.CellSize / 2f;
        var outward = row == 0 ? new Vector3(0f, 0f, half)
            : row == layout.Depth - 1 ? new Vector3(0f, 0f, -half)
            : column == 0 ? new Vector3(-half, 0f, 0f)
            : column == layout.Width - 1 ? new Vector3(half, 0f, 0f)
            : Vector3.Zero;
        return layout.CellCentre(column, row) + outward;
    }

    /// <summary>
    /// Walls up the openings of a placed piece that no neighbour attached to, so no way leads off the chain into
    /// the void; <paramref name="joined"/> holds the points where neighbours attached.
    /// </summary>
    public static void CloseUnusedOpenings(LevelLayout layout, Transform zone, IReadOnlyCollection<Vector3> joined)
    {
        foreach (var mark in new[] { EntranceNode, ExitNode })
            foreach (var (col, row) in layout.CellsOf(mark))
            {
                var point = zone.Position + NodePoint(layout, col, row);
                if (joined.Any(j => Vector3.Distance(j, point) < 1e-3f)) continue;
                var wall = SceneKit.Shape("Closed Opening", Engine.Rendering.PrimitiveShape.Box, zone.Position + layout.CellCentre(col, row) + new Vector3(0f, layout.WallHeight / 2f, 0f),
                    new Vector3(layout.CellSize, layout.WallHeight, layout.CellSize), SceneKit.WallColor, zone);
                wall.GameObject.Layer = LevelLayers.Walls;
                wall.GameObject.AddComponent<BoxCollider>().Size = wall.Size;
            }
    }
}
