using System.Numerics;
using Marrowgate.Engine.UI;

namespace Marrowgate.Desktop.Rendering.Interface;

/// <summary>
/// Outlines of the interface's shapes in window pixels, each a fan around its first point (the centre): rounded
/// rectangles, ellipses and the pies of radial fills. Every outline is star-shaped from its centre, so a triangle
/// fan covers it exactly.
/// </summary>
public static class InterfaceShapes
{
    /// <summary>The largest angle between two outline points of a curve, in degrees.</summary>
    const float MaxStepDegrees = 6f;

    /// <summary>Points per rounded corner: enough that the curve reads smooth at its size, never fewer than 2.</summary>
    public static int CornerSegments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels / 2f), 2, 16);

    /// <summary>The radius the rectangle can carry: never more than half its shorter side, never negative.</summary>
    public static float ClampRadius(Rect rect, float radius) =>
        float.IsFinite(radius) ? Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f) : 0f;

    /// <summary>A rectangle with rounded corners; a radius of 0 gives the four corners.</summary>
    public static void RoundedRect(Rect rect, float radius, List<Vector2> fan)
    {
        fan.Clear();
        fan.Add(rect.Center);
        radius = ClampRadius(rect, radius);
        if (radius <= 0.01f)
        {
            fan.Add(rect.Min);
            fan.Add(new Vector2(rect.Right, rect.Y));
            fan.Add(rect.Max);
            fan.Add(new Vector2(rect.X, rect.Bottom));
            fan.Add(rect.Min);
            return;
        }
        var segments = CornerSegments(radius);
        // Corners clockwise on screen from the top-left; angles grow clockwise because y points down.
        Span<(Vector2 Centre, float From)> corners =
        [
            (new Vector2(rect.X + radius, rect.Y + radius), 180f),
            (new Vector2(rect.Right - radius, rect.Y + radius), 270f),
            (new Vector2(rect.Right - radius, rect.Bottom - radius), 0f),
            (new Vector2(rect.X + radius, rect.Bottom - radius), 90f),
        ];
        foreach (var (centre, from) in corners)
            for (var i = 0; i <= segments; i++)
                fan.Add(centre + Direction(from + 90f * i / segments) * radius);
        fan.Add(fan[1]);
    }

    /// <summary>The ellipse inside the rectangle.</summary>
    public static void Ellipse(Rect rect, List<Vector2> fan) => Pie(rect, 0f, 360f, ellipse: true, fan);

    /// <summary>
    /// The part of the rectangle (or of its ellipse) swept from <paramref name="startDegrees"/> through
    /// <paramref name="sweepDegrees"/> around its centre; 0° points right and angles grow clockwise on screen.
    /// A sweep of 360° or more is the whole shape; a negative sweep runs anticlockwise.
    /// </summary>
    public static void Pie(Rect rect, float startDegrees, float sweepDegrees, bool ellipse, List<Vector2> fan)
    {
        fan.Clear();
        var centre = rect.Center;
        fan.Add(centre);
        if (!float.IsFinite(sweepDegrees) || MathF.Abs(sweepDegrees) < 0.01f) return;
        sweepDegrees = Math.Clamp(sweepDegrees, -360f, 360f);
        var half = rect.Size / 2f;

        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / MaxStepDegrees));
        // On the stack: the interface draws its round shapes every frame. A straight edge adds at most its four corners
        // in each of the five turns looked at.
        Span<float> angles = stackalloc float[steps + 1 + 20];
        var count = 0;
        for (var i = 0; i <= steps; i++) angles[count++] = startDegrees + sweepDegrees * i / steps;
        if (!ellipse)
        {
            // A straight edge needs the corners it turns round, or the fan would cut them off.
            var corner = MathF.Atan2(half.Y, half.X) * 180f / MathF.PI;
            Span<float> corners = [corner, 180f - corner, 180f + corner, 360f - corner];
            foreach (var baseAngle in corners)
                for (var turn = -720f; turn <= 720f; turn += 360f)
                {
                    var a = baseAngle + turn;
                    var t = (a - startDegrees) / sweepDegrees;
                    if (t > 0f && t < 1f) angles[count++] = a;
                }
            angles[..count].Sort();
            if (sweepDegrees < 0) angles[..count].Reverse();
        }
        foreach (var a in angles[..count])
        {
            var d = Direction(a);
            fan.Add(centre + (ellipse ? d * half : d * ToBoxEdge(d, half)));
        }
    }

    /// <summary>How far from the centre a ray in direction <paramref name="d"/> leaves a box of half size <paramref name="half"/>.</summary>
    static float ToBoxEdge(Vector2 d, Vector2 half)
    {
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return MathF.Min(tx, ty);
    }

    static Vector2 Direction(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
