using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>Builds the game's screens in code with one look: dark rounded panels, bright buttons.</summary>
public static class UIKit
{
    public static readonly Color PanelColor = new(0.09f, 0.1f, 0.12f, 0.92f);
    public static readonly Color ButtonColor = new(0.98f, 0.72f, 0.16f);
    public static readonly Color DangerColor = new(0.86f, 0.25f, 0.2f);
    public static readonly Color GoodColor = new(0.25f, 0.78f, 0.36f);

    /// <summary>A screen's own canvas object, optionally below a parent (the screen registry's object).</summary>
    public static GameObject Screen(string name, int sortOrder, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>An element anchored at a point of its parent (0..1, top-left origin), its pivot on that point.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>().Place(anchor, anchor, position, size);
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 36f)
    {
        var image = Rect(parent, name, anchor, position, size).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A full-window tint behind a popup; it takes the pointer so nothing behind it is touched.</summary>
    public static Image Backdrop(Transform parent, float alpha = 0.55f)
    {
        var go = new GameObject("Backdrop", parent);
        go.AddComponent<RectTransform>().Stretch();
        var image = go.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, alpha);
        return image;
    }

    /// <summary>A centred line or block of text.</summary>
    public static Label Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, bool bold = false)
    {
        var label = Rect(parent, name, anchor, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }

    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var image = Panel(parent, name, anchor, position, size, color, size.Y / 2f);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick += onClick;
        return button;
    }
}
