using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The shared look of the hub's item screens: their colours, pictures and the scrolled grid of tiles.</summary>
public static class HubScreenLook
{
    public static readonly Color Ink = new(0.95f, 0.92f, 0.86f);
    public static readonly Color Dark = new(0.1f, 0.08f, 0.05f);
    public static readonly Color SlotColor = new(0.2f, 0.21f, 0.24f, 0.9f);
    public static readonly Color TileColor = new(0.16f, 0.17f, 0.2f, 1f);
    public static readonly Color GridColor = new(0.13f, 0.14f, 0.16f, 0.9f);

    /// <summary>A picture that lets presses through to what lies under it.</summary>
    public static Image Picture(Transform parent, string name, Vector2 at, float size, string sprite, Color? color = null, Vector2? anchor = null)
    {
        var image = UIKit.Rect(parent, name, anchor ?? new Vector2(0.5f, 0.5f), at, new Vector2(size, size)).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A masked, vertically scrolled view whose top edge is <paramref name="top"/>, with a grid of square cells growing with its content.</summary>
    public static GridLayoutGroup ScrolledGrid(Transform parent, string name, float top, Vector2 size, float cell, int columns, Vector2 spacing, out Image view)
    {
        view = UIKit.Panel(parent, name, new Vector2(0.5f, 0f), new Vector2(0f, top), size, GridColor, 30f);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UIKit.Rect(view.Transform, "Content", new Vector2(0.5f, 0f), Vector2.Zero, size);
        content.Pivot = new Vector2(0.5f, 0f);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(cell, cell);
        grid.Spacing = spacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.Padding = Padding.All(24f);
        content.AddComponent<ContentSizeFitter>();
        scroll.Content = content;
        scroll.Viewport = view.GetComponent<RectTransform>();
        return grid;
    }
}
