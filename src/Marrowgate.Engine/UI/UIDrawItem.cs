using System.Numerics;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.UI;

/// <summary>
/// One graphic to draw, in draw order: its rectangle and clip in window pixels, its colour with the element's
/// tint and its canvas groups' alpha applied, and <see cref="Scale"/> (pixels per canvas unit) for sizes the
/// graphic keeps in canvas units (corner radii, font sizes, particle positions).
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Rect ScreenRect, Color Color, Rect? ScreenClip, float Scale, float Alpha)
{
    public Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint * Scale;
    public Rect ToScreen(Rect canvasRect) => canvasRect.Scaled(Scale);
    /// <summary>A colour of the graphic's own parts (text runs, particles) with the canvas groups' alpha.</summary>
    public Color Apply(Color c) => c with { A = c.A * Alpha };
}
