using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Content;

/// <summary>The small pieces every authored scene is made of: light, camera, shapes, floors and walls.</summary>
public static class SceneKit
{
    public static readonly Color FloorColor = new(0.33f, 0.31f, 0.28f);
    public static readonly Color WallColor = new(0.45f, 0.42f, 0.4f);

    public static Light Sun(Color ambient)
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.FromEuler(55f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Ambient = ambient;
        return light;
    }

    public static ShapeRenderer Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.Transform.Position = position;
        var renderer = go.AddComponent<ShapeRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Color = color;
        return renderer;
    }

    /// <summary>A flat ring on the ground that marks a spot the survivor walks onto.</summary>
    public static ShapeRenderer Spot(string name, Vector3 position, float radius, Color color, Transform? parent = null)
    {
        var spot = Shape(name, PrimitiveShape.Cylinder, position + new Vector3(0f, 0.03f, 0f), new Vector3(radius * 2f, 0.02f, radius * 2f), color, parent);
        spot.Emission = new Color(color.R * 0.2f, color.G * 0.2f, color.B * 0.2f, 1f);
        return spot;
    }

    /// <summary>
    /// Builds the floor (sewer tiles unless told otherwise) and the walls (brick) of a layout; returns the root that
    /// holds them. Under a parent (a piece of a larger level) the geometry carries no walkable surface of its own: the
    /// level's surface bakes it. Cells of the characters in <paramref name="open"/> stay open like holes (what stands
    /// there brings its own floor, such as a platform).
    /// </summary>
    public static GameObject Geometry(LevelLayout layout, Color floor, Color wall, Transform? parent = null, IReadOnlySet<char>? open = null,
        SurfaceKind floorSurface = SurfaceKind.SewerTiles, SurfaceKind wallSurface = SurfaceKind.Brick)
    {
        bool IsHole(char c) => c == LevelLayout.Hole || (open?.Contains(c) ?? false);
        var root = parent is null ? new GameObject("Level Geometry") : new GameObject("Level Geometry", parent);
        root.Layer = LevelLayers.Ground;
        var cell = layout.CellSize;
        // A cell's look: wall or floor, its surface and colour; the grid's look characters change the level's plain ones.
        (bool Wall, SurfaceKind Surface, Color Color) Look(char c)
        {
            if (LevelLooks.WallSurfaces.TryGetValue(c, out var w)) return (true, w, LevelLooks.Tint(w, wall));
            if (c == LevelLayout.Wall) return (true, wallSurface, wall);
            if (LevelLooks.FloorSurfaces.TryGetValue(c, out var f)) return (false, f, LevelLooks.Tint(f, floor));
            return (false, floorSurface, floor);
        }
        for (var row = 0; row < layout.Depth; row++)
        {
            // Runs of cells of one look in a row become one tile, so a level draws few shapes.
            var col = 0;
            while (col < layout.Width)
            {
                var c = layout.At(col, row);
                if (IsHole(c)) { col++; continue; }
                var look = Look(c);
                var start = col;
                while (col < layout.Width && !IsHole(layout.At(col, row)) && Look(layout.At(col, row)) == look) col++;
                var centre = (layout.CellCentre(start, row) + layout.CellCentre(col - 1, row)) / 2f;
                var length = (col - start) * cell;
                if (look.Wall)
                {
                    var w = Shape("Wall", PrimitiveShape.Box, centre + new Vector3(0f, layout.WallHeight / 2f, 0f),
                        new Vector3(length, layout.WallHeight, cell), look.Color, root.Transform);
                    w.GameObject.Layer = LevelLayers.Walls;
                    w.GameObject.IsStatic = true;
                    w.Surface = look.Surface;
                    w.GameObject.AddComponent<Managers.SeeThroughWall>();
                    Solid(w);
                    Cap(w, look.Color, layout.WallHeight);
                }
                else
                {
                    var f = Shape("Floor", PrimitiveShape.Box, centre - new Vector3(0f, 0.25f, 0f), new Vector3(length, 0.5f, cell), look.Color, root.Transform);
                    f.GameObject.Layer = LevelLayers.Ground;
                    f.GameObject.IsStatic = true;
                    f.Surface = look.Surface;
                    Solid(f);
                }
            }
        }
        PropKit.Build(layout, root.Transform);
        // Walkers find their way over the floor and around the walls; the grid is baked on first use.
        if (parent is null) root.AddComponent<Engine.Navigation.NavMeshSurface>();
        return root;
    }

    /// <summary>How much lighter a wall's top edge is than its sides, so the walls' shape reads from above.</summary>
    const float CapLift = 0.2f;
    const float CapThickness = 0.06f;

    /// <summary>A thin lighter slab on the wall's top, fading with the wall when it stands in the way.</summary>
    static void Cap(ShapeRenderer wall, Color color, float height)
    {
        var lighter = new Color(color.R + (1f - color.R) * CapLift, color.G + (1f - color.G) * CapLift, color.B + (1f - color.B) * CapLift, color.A);
        var cap = Shape("Wall Top", PrimitiveShape.Box, wall.Transform.Position + new Vector3(0f, height / 2f + CapThickness / 2f, 0f),
            new Vector3(wall.Size.X, CapThickness, wall.Size.Z), lighter, wall.Transform);
        // The wall's own pattern, lighter, so the top reads as its edge and not as a flat band.
        cap.Surface = wall.Surface;
        cap.GameObject.IsStatic = true;
        cap.GameObject.AddComponent<Managers.SeeThroughWall>();
    }

    /// <summary>Every component of a kind in a scene being built, which the world's searches do not see until it has loaded.</summary>
    public static IEnumerable<T> AllOf<T>(Engine.Scenes.Scene scene) where T : Component =>
        scene.GetRootGameObjects().SelectMany(root => root.GetComponentsInChildren<T>(true));

    /// <summary>Gives a box shape a static collider of the same size, so bodies stand on it and slide along it.</summary>
    static void Solid(ShapeRenderer box) => box.GameObject.AddComponent<BoxCollider>().Size = box.Size;
}

/// <summary>The physics layers with a fixed meaning in every scene.</summary>
public static class LevelLayers
{
    public const int Ground = 3;
    public const int Enemies = 7;
    public const int Pickups = 11;
    public const int AwayFromPlayerSensors = 13;
    public const int Walls = 16;
    public const int RushingEnemies = 21;
    public const int DashingPlayer = 22;
}
