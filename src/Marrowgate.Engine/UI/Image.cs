using System.Numerics;

namespace Marrowgate.Engine.UI;

public enum ImageShape { Rectangle, Circle }

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>Where a fill starts: the left or top edge for straight fills, the top for radial fills; the reverse flips it.</summary>
public enum FillOrigin { Start, End }

/// <summary>
/// A solid shape or a sprite. A rectangle may have rounded corners; a circle is the ellipse inside the rectangle.
/// With a fill method only part of the image shows: a strip growing from one edge or a pie growing from the top.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite's id in the host's sprite library; none draws the solid shape.</summary>
    public string? Sprite;
    public ImageShape Shape = ImageShape.Rectangle;
    /// <summary>Corner radius of a rectangle in canvas units.</summary>
    public float CornerRadius;
    public FillMethod FillMethod = FillMethod.None;
    public FillOrigin FillOrigin = FillOrigin.Start;
    /// <summary>Radial fills run clockwise from the top unless this is false.</summary>
    public bool FillClockwise = true;
    float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The visible part of a straight fill inside <paramref name="rect"/>; the whole rect for other methods.</summary>
    public Rect FilledRect(Rect rect) => FillMethod switch
    {
        FillMethod.Horizontal => FillOrigin == FillOrigin.Start
            ? rect with { Width = rect.Width * fillAmount }
            : new Rect(rect.Right - rect.Width * fillAmount, rect.Y, rect.Width * fillAmount, rect.Height),
        FillMethod.Vertical => FillOrigin == FillOrigin.Start
            ? rect with { Height = rect.Height * fillAmount }
            : new Rect(rect.X, rect.Bottom - rect.Height * fillAmount, rect.Width, rect.Height * fillAmount),
        _ => rect,
    };

    /// <summary>
    /// A radial fill as a pie: start angle and sweep in degrees, 0° pointing right and angles growing clockwise
    /// on screen (y down), so the top is −90°. A negative sweep runs anticlockwise.
    /// </summary>
    public (float StartDegrees, float SweepDegrees) RadialSweep()
    {
        var start = FillOrigin == FillOrigin.Start ? -90f : 90f;
        var sweep = 360f * fillAmount;
        return (start, FillClockwise ? sweep : -sweep);
    }

    internal override bool HitsShape(Rect rect, Vector2 point)
    {
        if (!rect.Contains(point)) return false;
        if (Shape != ImageShape.Circle || rect.Width <= 0 || rect.Height <= 0) return true;
        var d = (point - rect.Center) / (rect.Size / 2f);
        return d.LengthSquared() <= 1f;
    }
}
