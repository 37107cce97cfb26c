using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Content;

/// <summary>
/// The small props a level's grid places (barrels, standing pipes, grates, puddles), built from primitives. The ones
/// that block carry a fixed collider on the walls' layer, so the walkable surface is baked around them and shots stop
/// on them; the flat ones are only looks. Blocking props fade like walls when they hide the survivor.
/// </summary>
public static class PropKit
{
    static readonly Color BarrelColor = new(0.45f, 0.2f, 0.12f);
    static readonly Color BandColor = new(0.25f, 0.24f, 0.23f);
    static readonly Color PipeColor = new(0.38f, 0.4f, 0.36f);
    static readonly Color GrateColor = new(0.16f, 0.16f, 0.17f);
    static readonly Color PuddleColor = new(0.14f, 0.24f, 0.28f);

    public static void Build(LevelLayout layout, Transform parent)
    {
        foreach (var (character, prop) in LevelLooks.Props)
            foreach (var (col, row) in layout.CellsOf(character))
                Build(prop, layout.CellCentre(col, row), layout.CellSize, parent);
    }

    static void Build(LevelLooks.Prop prop, Vector3 at, float cell, Transform parent)
    {
        switch (prop)
        {
            case LevelLooks.Prop.Barrel: Barrel(at, cell, parent); break;
            case LevelLooks.Prop.Pipe: Pipe(at, cell, parent); break;
            case LevelLooks.Prop.Grate: Grate(at, cell, parent); break;
            case LevelLooks.Prop.Puddle: Puddle(at, cell, parent); break;
        }
    }

    /// <summary>A rusty drum with two dark bands.</summary>
    static void Barrel(Vector3 at, float cell, Transform parent) =>
        Column("Barrel", at, cell * 0.55f, 1.3f, BarrelColor, parent, ("Barrel Band", BandColor, 1.04f, 0.04f, [0.3f, 1f]));

    /// <summary>A pipe standing from the floor to above the walls' height, with a flange at its foot and one at its middle.</summary>
    static void Pipe(Vector3 at, float cell, Transform parent) =>
        Column("Pipe", at, cell * 0.3f, 3.4f, PipeColor, parent, ("Pipe Flange", PipeColor, 1.4f, 0.08f, [0.08f, 1.6f]));

    /// <summary>A blocking metal cylinder standing on the floor, with rings a little wider than it at the given heights.</summary>
    static void Column(string name, Vector3 at, float width, float height, Color color, Transform parent,
        (string Name, Color Color, float Widen, float Thickness, float[] Heights) rings)
    {
        var body = Blocking(name, PrimitiveShape.Cylinder, at + new Vector3(0f, height / 2f, 0f), new Vector3(width, height / 2f, width), color, parent);
        body.Surface = SurfaceKind.Metal;
        foreach (var y in rings.Heights)
            FadingPart(rings.Name, at + new Vector3(0f, y, 0f), new Vector3(width * rings.Widen, rings.Thickness, width * rings.Widen), rings.Color, body.Transform);
    }

    /// <summary>A dark frame with bars, just above the floor.</summary>
    static void Grate(Vector3 at, float cell, Transform parent)
    {
        var side = cell * 0.8f;
        var frame = Looks("Grate", PrimitiveShape.Box, at + new Vector3(0f, 0.01f, 0f), new Vector3(side, 0.02f, side), GrateColor, parent);
        frame.Surface = SurfaceKind.Metal;
        for (var i = -2; i <= 2; i++)
            Looks("Grate Bar", PrimitiveShape.Box, at + new Vector3(i * side / 5f, 0.03f, 0f), new Vector3(side / 14f, 0.03f, side * 0.96f), PipeColor, frame.Transform);
    }

    /// <summary>A flat pool of dark water.</summary>
    static void Puddle(Vector3 at, float cell, Transform parent)
    {
        var puddle = Looks("Puddle", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.01f, 0f), new Vector3(cell * 0.85f, 0.01f, cell * 0.6f), PuddleColor, parent);
        puddle.Surface = SurfaceKind.Water;
    }

    static ShapeRenderer Blocking(string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color, Transform parent)
    {
        var renderer = Looks(name, shape, position, size, color, parent);
        renderer.GameObject.Layer = LevelLayers.Walls;
        renderer.GameObject.AddComponent<Managers.SeeThroughWall>();
        // The collider is as tall as the drawn cylinder (twice its height scale).
        renderer.GameObject.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(size.X, size.Y * 2f, size.Z);
        return renderer;
    }

    /// <summary>A ring of a blocking prop, fading with it.</summary>
    static void FadingPart(string name, Vector3 position, Vector3 size, Color color, Transform prop) =>
        Looks(name, PrimitiveShape.Cylinder, position, size, color, prop).GameObject.AddComponent<Managers.SeeThroughWall>();

    /// <summary>A part of a prop; props never move, so the level's static batch merges them.</summary>
    static ShapeRenderer Looks(string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color, Transform parent)
    {
        var renderer = SceneKit.Shape(name, shape, position, size, color, parent);
        renderer.GameObject.IsStatic = true;
        return renderer;
    }
}
