using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Content;

/// <summary>
/// Builds the platforms the survivor stands on: moving slabs that loop over their points, and breakable slabs of
/// four pieces that tremble, break and may grow back. A platform's top is level with the floor.
/// </summary>
public static class PlatformKit
{
    static readonly Color Slab = new(0.5f, 0.46f, 0.4f);
    static readonly Color Cracked = new(0.55f, 0.42f, 0.3f);
    public const float Thickness = 0.5f;

    public static bool Places(string kind) => kind is "MovingPlatform" or "BreakablePlatform";

    /// <summary>Places the platform of an entry at a point; returns it when it is a breakable one.</summary>
    public static BreakablePlatformController? Place(LevelLayout layout, LevelObjects.Entry entry, Vector3 at)
    {
        if (entry.Kind == "MovingPlatform")
        {
            Moving(layout, entry, at);
            return null;
        }
        var platform = Breakable(at, layout.CellSize, null);
        platform.breakTime = entry.BreakTime;
        platform.respawnTime = entry.RespawnTime;
        platform.stopBreakWhenStepOff = entry.StopBreakWhenStepOff;
        platform.buildUpBreakingEffect = entry.BuildUpBreakingEffect;
        platform.GameObject.SetActive(true);
        return platform;
    }

    /// <summary>The root of a platform: its zone over the top, its kinematic body and its solid floor.</summary>
    static (GameObject Root, BoxCollider Floor) Body(string name, Vector3 at, float size, Transform? parent)
    {
        var root = parent is null ? new GameObject(name) : new GameObject(name, parent);
        root.Transform.Position = at;
        root.SetActive(false);
        var zone = root.AddComponent<BoxCollider>();
        // From a little under the top, as a survivor standing there sinks a hair into it.
        zone.Size = new Vector3(size * 0.95f, 1.4f, size * 0.95f);
        zone.Center = new Vector3(0f, 0.5f, 0f);
        zone.IsTrigger = true;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var floor = new GameObject("Floor", root.Transform);
        floor.Layer = LevelLayers.Ground;
        floor.Transform.LocalPosition = new Vector3(0f, -Thickness / 2f, 0f);
        var solid = floor.AddComponent<BoxCollider>();
        solid.Size = new Vector3(size, Thickness, size);
        return (root, solid);
    }

    static void Moving(LevelLayout layout, LevelObjects.Entry entry, Vector3 at)
    {
        var (root, floor) = Body("Moving Platform", at, layout.CellSize, null);
        // The platform carries the survivor itself, by its displacement; a gripping floor would carry it twice.
        floor.Friction = 0f;
        var look = floor.GameObject.AddComponent<ShapeRenderer>();
        look.Shape = PrimitiveShape.Box;
        look.Size = floor.Size;
        look.Color = new Color(0.35f, 0.45f, 0.55f);
        var stripe = SceneKit.Shape("Stripe", PrimitiveShape.Box, at + new Vector3(0f, 0.01f, 0f), new Vector3(layout.CellSize * 0.8f, 0.02f, 0.15f), new Color(0.95f, 0.8f, 0.2f), root.Transform);
        stripe.Emission = new Color(0.3f, 0.25f, 0.05f);
        var platform = root.AddComponent<MovingPlatformController>();
        platform.movementSpeed = entry.Speed;
        platform.delayStop = entry.Delay;
        platform.AllNavigationPoints = entry.Points.Where(p => p.Length == 2).Select(p => at + new Vector3(p[0], 0f, p[1])).ToList();
        root.SetActive(true);
    }

    /// <summary>An inactive breakable slab of four pieces at a point, under a parent when given; the caller wakes it.</summary>
    public static BreakablePlatformController Breakable(Vector3 at, float size, Transform? parent)
    {
        var (root, floor) = Body("Breakable Platform", at, size, parent);
        var platform = root.AddComponent<BreakablePlatformController>();
        platform.baseCollider = floor;
        platform.triggeredReference = new Engine.Audio.EventReference(Managers.SynthBank.Hit);
        platform.brokenReference = new Engine.Audio.EventReference(Managers.SynthBank.Explosion);
        var half = size / 2f;
        for (var i = 0; i < 4; i++)
        {
            var offset = new Vector3((i % 2 - 0.5f) * half, -Thickness / 2f, (i / 2 - 0.5f) * half);
            var piece = new GameObject("Piece", root.Transform);
            piece.Layer = LevelLayers.Ground;
            piece.Transform.LocalPosition = offset;
            var shape = piece.AddComponent<ShapeRenderer>();
            shape.Shape = PrimitiveShape.Box;
            shape.Size = new Vector3(half * 0.97f, Thickness, half * 0.97f);
            shape.Color = i % 3 == 0 ? Slab : Cracked;
            var body = piece.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            piece.AddComponent<BoxCollider>().Size = shape.Size;
            platform.allBodies.Add(body);
        }
        return platform;
    }
}
