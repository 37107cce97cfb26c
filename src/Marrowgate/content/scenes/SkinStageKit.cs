using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Player;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The skins tab's preview: a backdrop for the armour screen that leaves a band open between its tabs and the skin
/// tiles, and a lit stage in the world (a dark wall, a glowing disc, a pedestal, the skin turning slowly on it)
/// that shows through that band.
/// </summary>
public static class SkinStageKit
{
    /// <summary>The open band, in reference units from the top and from the bottom of the screen.</summary>
    public const float BandTop = 230f, BandBottom = 490f;
    /// <summary>How much of the stage the band's height shows, in world units.</summary>
    public const float StageHeight = 3f;
    const float Feet = -1.2f;

    /// <summary>The backdrop with the band open, shown in place of the screen's full one while the skins tab shows.</summary>
    public static (GameObject Backdrop, RectTransform Band) OpenBackdrop(Transform root, float alpha)
    {
        var holder = new GameObject("Skins Backdrop", root);
        holder.AddComponent<RectTransform>().Stretch();
        var shade = new Color(0f, 0f, 0f, alpha);
        Cover(holder.Transform, "Top", new Vector2(0f, 0f), BandTop, shade);
        Cover(holder.Transform, "Bottom", new Vector2(0f, 1f), BandBottom, shade);
        // Nearly clear, so the band still takes the pointer and nothing in the hub behind it is touched.
        var band = new GameObject("Band", holder.Transform).AddComponent<RectTransform>().Stretch(0f, BandTop, 0f, BandBottom);
        band.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.001f);
        holder.SetActive(false);
        return (holder, band);
    }

    static void Cover(Transform parent, string name, Vector2 edge, float height, Color color)
    {
        var cover = new GameObject(name, parent).AddComponent<RectTransform>();
        cover.AnchorMin = edge;
        cover.AnchorMax = new Vector2(1f, edge.Y);
        cover.Pivot = new Vector2(0.5f, edge.Y);
        cover.AnchoredPosition = Vector2.Zero;
        cover.SizeDelta = new Vector2(0f, height);
        cover.AddComponent<Image>().Color = color;
    }

    /// <summary>The stage under the screen (it moves into the world when first shown) and its switch on the skins panel.</summary>
    public static SkinPreviewStage Build(GameObject skinsPanel, Transform screenRoot, GameObject fullBackdrop, GameObject openBackdrop, RectTransform band)
    {
        var stage = new GameObject("Skin Preview Stage", screenRoot);
        // Wall and halo glow rather than take the hub's light, so the skin casts no blocky shadow on them; the wall is
        // wide enough to fill a landscape window's band.
        Part(stage.Transform, "Wall", PrimitiveShape.Box, new Vector3(0f, 0f, 2.2f), new Vector3(60f, 16f, 0.1f), new Color(0.03f, 0.035f, 0.05f), new Color(0.12f, 0.14f, 0.2f, 1f));
        var halo = Part(stage.Transform, "Halo", PrimitiveShape.Cylinder, new Vector3(0f, 0.15f, 2.1f), new Vector3(2.1f, 0.05f, 2.1f), new Color(0.08f, 0.06f, 0.02f), new Color(0.55f, 0.4f, 0.12f, 1f));
        halo.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
        var tilt = new GameObject("Tilt", stage.Transform);
        // Tipped toward the view a little, so the pedestal's top shows as a disc rather than an edge.
        tilt.Transform.LocalPosition = new Vector3(0f, Feet, 0f);
        tilt.Transform.LocalRotation = MathX.FromEuler(-12f, 0f, 0f);
        Part(tilt.Transform, "Pedestal", PrimitiveShape.Cylinder, new Vector3(0f, -0.12f, 0f), new Vector3(1.5f, 0.24f, 1.5f), new Color(0.3f, 0.32f, 0.38f), null);
        Part(tilt.Transform, "Rim", PrimitiveShape.Cylinder, new Vector3(0f, -0.005f, 0f), new Vector3(1.56f, 0.02f, 1.56f), new Color(0.98f, 0.72f, 0.16f), new Color(0.4f, 0.28f, 0.06f, 1f));
        var turn = new GameObject("Turn", tilt.Transform);
        // The skin faces the view at rest and turns slowly to show its back.
        turn.Transform.LocalRotation = MathX.FromEuler(0f, 180f, 0f);
        turn.AddComponent<Spinner>().DegreesPerSecond = 25f;
        var manager = stage.AddComponent<SimplePlayerWeaponManager>();
        manager.spawnTransform = turn.Transform;

        var preview = skinsPanel.AddComponent<SkinPreviewStage>();
        preview.cameraParent = stage;
        preview.window = band;
        preview.fullBackdrop = fullBackdrop;
        preview.openBackdrop = openBackdrop;
        preview.stageHeight = StageHeight;
        stage.SetActive(false);
        return preview;
    }

    static ShapeRenderer Part(Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color color, Color? glow)
    {
        var part = SceneKit.Shape(name, shape, Vector3.Zero, size, color, parent);
        part.Transform.LocalPosition = at;
        if (glow is { } g) part.Emission = g;
        return part;
    }
}
