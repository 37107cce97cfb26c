using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.UI;

/// <summary>What a layout group should make of one child: its preferred size (negative: not set), its share of spare room, or nothing at all.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout;
    public float PreferredWidth = -1f;
    public float PreferredHeight = -1f;
    /// <summary>Relative share of spare room when the group expands its children; 0 takes none.</summary>
    public float FlexibleWidth = 1f;
    public float FlexibleHeight = 1f;
}

/// <summary>Inner margins of a layout group in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Where content sits in the room it has.</summary>
public enum Alignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

internal static class LayoutUtility
{
    /// <summary>0 for left or top, 0.5 for centre or middle, 1 for right or bottom.</summary>
    public static Vector2 Fraction(Alignment a) => new((int)a % 3 / 2f, (int)a / 3 / 2f);

    /// <summary>The size an element would like, in its parent's units.</summary>
    public static Vector2 PreferredSize(RectTransform rt)
    {
        var size = LocalSize(rt);
        var source = rt.GameObject.ComponentList.OfType<ILayoutSource>().FirstOrDefault(s => s is Component { Enabled: true });
        if (source is not null) size = source.PreferredSize;
        if (rt.GetComponent<LayoutElement>() is { Enabled: true } e)
        {
            if (e.PreferredWidth >= 0) size.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) size.Y = e.PreferredHeight;
        }
        return size;
    }

    public static Vector2 Flexible(RectTransform rt) =>
        rt.GetComponent<LayoutElement>() is { Enabled: true } e ? new Vector2(Math.Max(0, e.FlexibleWidth), Math.Max(0, e.FlexibleHeight)) : Vector2.One;

    /// <summary>The size an element has, or will have once its own size fitter has run (parents lay out first).</summary>
    public static Vector2 CurrentSize(RectTransform rt)
    {
        var size = LocalSize(rt);
        return rt.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter ? fitter.Fitted(size) : size;
    }

    /// <summary>The element's size in its own units (before its and its parents' scales).</summary>
    public static Vector2 LocalSize(RectTransform rt)
    {
        var (rect, scale) = RectTransform.Resolve(rt.GameObject);
        return new Vector2(scale.X == 0 ? 0 : rect.Width / scale.X, scale.Y == 0 ? 0 : rect.Height / scale.Y);
    }

    /// <summary>The children a group lays out: active, with a rect transform, not ignoring layout.</summary>
    public static List<RectTransform> LayoutChildren(GameObject go)
    {
        var list = new List<RectTransform>();
        foreach (var child in go.Transform.Children)
        {
            var c = child.GameObject;
            if (!c.ActiveSelf || c.GetComponent<RectTransform>() is not { } rt) continue;
            if (c.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Puts a child's top-left corner at a point of its parent (parent units from the parent's top-left) with a size.</summary>
    public static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        var own = new Vector2(child.Transform.LocalScale.X, child.Transform.LocalScale.Y);
        child.AnchoredPosition = topLeft + child.Pivot * size * own;
    }
}
