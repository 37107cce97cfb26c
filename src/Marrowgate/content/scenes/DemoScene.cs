using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Scenes;
using Marrowgate.Engine.UI;

namespace Marrowgate.Content;

/// <summary>
/// A check of the renderer (--scene Demo): a lit ground with a few shapes and a walking humanoid seen from above at an angle.
/// The red box stands at +x and the blue sphere at +z, so a picture shows at a glance that right is right and
/// forward is up the screen. A small interface panel at the bottom shows the interface drawing over the world.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string Title = "Marrowgate";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 11f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1.5f));
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 50f;
        view.ClearColor = new Color(0.08f, 0.09f, 0.12f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.FromEuler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Ambient = new Color(0.28f, 0.3f, 0.36f);

        Shape("Ground", PrimitiveShape.Plane, Vector3.Zero, new Color(0.3f, 0.34f, 0.3f)).Size = new Vector3(2f, 1f, 2f);
        Shape("Box", PrimitiveShape.Box, new Vector3(2.5f, 0.5f, 0f), new Color(0.85f, 0.2f, 0.18f))
            .GameObject.AddComponent<Spinner>();
        Shape("Sphere", PrimitiveShape.Sphere, new Vector3(0f, 0.75f, 3f), new Color(0.2f, 0.4f, 0.9f)).Size = new Vector3(1.5f);
        Shape("Capsule", PrimitiveShape.Capsule, new Vector3(-2.5f, 1f, 0f), new Color(0.95f, 0.8f, 0.2f));
        Shape("Cylinder", PrimitiveShape.Cylinder, new Vector3(-1.5f, 0.5f, 5f), new Color(0.3f, 0.75f, 0.4f)).Size = new Vector3(1.2f, 0.5f, 1.2f);

        // A survivor of primitives walking on the spot, posed by its animator.
        var survivor = new GameObject("Survivor");
        survivor.Transform.Position = new Vector3(-0.6f, 0f, 0.2f);
        survivor.Transform.Rotation = MathX.FromEuler(0f, 200f, 0f);
        HumanoidRig.Build(survivor);
        var animator = survivor.GetComponent<Animator>()!;
        animator.Controller = HumanoidGraph.Create();
        animator.SetFloat("Speed", 0.5f);

        var title = new GameObject("Title").AddComponent<ScreenText>();
        title.Text = Title;
        title.Anchor = new Vector2(0.5f, 0.06f);
        title.Pivot = new Vector2(0.5f, 0f);
        title.Size = 0.06f;

        BuildPanel();
    }

    /// <summary>A rounded panel with a part-filled bar and a round button whose cooldown pie is two-thirds done.</summary>
    static void BuildPanel()
    {
        var canvas = new GameObject("Interface").AddComponent<Canvas>();
        var panel = Element("Panel", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 260f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(0.1f, 0.12f, 0.16f, 0.85f);
        panelImage.CornerRadius = 48f;

        var track = Element("Bar", panel.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(560f, 56f));
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = new Color(0.22f, 0.25f, 0.3f);
        trackImage.CornerRadius = 28f;
        var fill = Element("Fill", track.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        fill.Color = new Color(0.35f, 0.85f, 0.45f);
        fill.CornerRadius = 28f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.7f;

        var button = Element("Button", panel.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(160f, 160f));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Shape = ImageShape.Circle;
        buttonImage.Color = new Color(0.95f, 0.6f, 0.15f);
        button.AddComponent<Button>();
        var cooldown = Element("Cooldown", button.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        cooldown.Shape = ImageShape.Circle;
        cooldown.Color = new Color(0f, 0f, 0f, 0.45f);
        cooldown.FillMethod = FillMethod.Radial;
        cooldown.FillAmount = 1f / 3f;
        cooldown.RaycastTarget = false;
    }

    static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = anchorMin == anchorMax ? anchorMin : new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    static ShapeRenderer Shape(string name, PrimitiveShape shape, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<ShapeRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        return renderer;
    }
}
