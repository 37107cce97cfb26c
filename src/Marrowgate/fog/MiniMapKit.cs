/*
 * Builds the layers bottom to top under one canvas, then adds the MiniMapFrustum that draws the
 * outline. Call it once the world has created its fog texture, since that texture is fetched here.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.UI;

namespace FOW;

/// <summary>The corner minimap of a hard level: a panel, the fog texture over it and the camera's footprint on top.</summary>
public static class MiniMapKit
{
    public const float Side = 260f;
    static readonly Color Ground = new(0.32f, 0.3f, 0.27f, 0.9f);

    public static GameObject Build(FogOfWarWorld world, Collider? floor)
    {
        var canvas = UIKit.Screen("MiniMap", 5);
        // The extra 16 makes up for the inset of 8 on each side, leaving the layers Side by Side,
        // 260 by 260.
        var frame = UIKit.Panel(canvas.Transform, "MiniMap Frame", new Vector2(1f, 0f), new Vector2(-24f, 170f), new Vector2(Side + 16f, Side + 16f),
            new Color(0f, 0f, 0f, 0.7f), 18f);
        frame.RaycastTarget = false;
        var map = new GameObject("MiniMap Ground", frame.Transform);
        map.AddComponent<RectTransform>().Stretch(8f, 8f, 8f, 8f);
        var ground = map.AddComponent<Image>();
        ground.Color = Ground;
        ground.RaycastTarget = false;
        var fog = Layer(frame.Transform, "MiniMap Fog", Color.White);
        fog.Texture = world.GetFOWRT();
        // Lets the world attach its new texture to this image if it creates one again.
        world.UIImage = fog;
        var outline = Layer(frame.Transform, "MiniMap View", new Color(1f, 1f, 1f, 0.9f));
        var frustum = canvas.AddComponent<MiniMapFrustum>();
        // Both must be set before the component's Start, which reads them to place the fallback
        // plane and attach its texture.
        frustum.MapCollider = floor;
        frustum.RawImageComponent = outline;
        return canvas;
    }

    static RawImage Layer(Transform parent, string name, Color color)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(8f, 8f, 8f, 8f);
        var image = go.AddComponent<RawImage>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
