using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.UI;

/// <summary>
/// Places an interface element inside its parent's rectangle. Anchors are fractions of the parent rectangle
/// ((0, 0) top-left, (1, 1) bottom-right); with both anchors equal the element keeps <see cref="SizeDelta"/> as its size,
/// with them apart it stretches and <see cref="SizeDelta"/> is added to the stretched size. <see cref="AnchoredPosition"/>
/// moves the <see cref="Pivot"/> away from the anchor point. Units are canvas units (the reference resolution).
/// An object without a rect transform fills its parent's rectangle. The transform's local scale (x, y) scales the
/// element and everything below it about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle in canvas units.</summary>
    public Rect Rect => Resolve(GameObject).Rect;

    /// <summary>The element's rectangle in window pixels.</summary>
    public Rect ScreenRect => Rect.Scaled(UISystem.RootCanvasOf(GameObject)?.ScaleFactor ?? 1f);

    /// <summary>Distance of the top-left corner from the top-left anchor point.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>Distance of the bottom-right corner from the bottom-right anchor point.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>Fixed size at an anchor point of the parent, the pivot placed <paramref name="position"/> away from it.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>The rectangle of an object in canvas units and the product of the local scales above it.</summary>
    internal static (Rect Rect, Vector2 Scale) Resolve(GameObject go)
    {
        if (go.GetComponent<Canvas>() is { IsRootCanvas: true } canvas) return (canvas.Rect, Vector2.One);
        var (parentRect, parentScale) = go.Transform.Parent is { } parent
            ? Resolve(parent.GameObject)
            : (UISystem.ScreenRectOf(go), Vector2.One);
        return go.GetComponent<RectTransform>() is { } rt ? rt.Layout(parentRect, parentScale) : (parentRect, parentScale);
    }

    internal (Rect, Vector2) Layout(Rect parent, Vector2 parentScale)
    {
        var anchorMin = parent.PointAt(AnchorMin);
        var anchorMax = parent.PointAt(AnchorMax);
        var size = anchorMax - anchorMin + SizeDelta * parentScale;
        var pivotPoint = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition * parentScale;
        var own = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        size = Vector2.Max(size * own, Vector2.Zero);
        var min = pivotPoint - Pivot * size;
        return (new Rect(min.X, min.Y, size.X, size.Y), parentScale * own);
    }
}
