using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.UI;

/// <summary>A drawn interface element. With <see cref="RaycastTarget"/> it blocks the pointer over its shape.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>Multiplied into the colour by the control that owns this graphic (pressed and disabled looks).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The element's rectangle in canvas units.</summary>
    public Rect Rect => RectTransform.Resolve(GameObject).Rect;

    /// <summary>The colour as drawn: colour × tint, its alpha multiplied by the canvas groups' alpha.</summary>
    public Color FinalColor(float groupAlpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>Whether a point in canvas units inside the rectangle counts as on the element.</summary>
    internal virtual bool HitsShape(Rect rect, Vector2 point) => rect.Contains(point);
}
