using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The fill circle of everything that opens by standing at it: a disc on the ground that grows with the
/// progress, visible exactly while the progress is above 0.
/// </summary>
public sealed class ChestProgressCircle : Component
{
    /// <summary>The disc that grows; its full size is the circle's size.</summary>
    public ShapeRenderer? fill;
    public float fullDiameter = 2f;

    public float Progress { get; private set; }

    public void SetProgress(float progress)
    {
        Progress = Math.Clamp(progress, 0f, 1f);
        if (fill is null || !fill.IsAlive) return;
        fill.GameObject.SetActive(Progress > 0f);
        var d = fullDiameter * Progress;
        fill.Size = new Vector3(d, fill.Size.Y, d);
    }

    /// <summary>
    /// One frame of a fill-to-activate object: the progress rises by the frame time × the rate while the survivor
    /// stands in it and falls by the frame time (to 0) outside; the circle shows it.
    /// </summary>
    public static float Advance(float progress, bool inside, float rate, float deltaTime, ChestProgressCircle? circle)
    {
        if (inside) progress += deltaTime * rate;
        else if (progress > 0f) progress = MathF.Max(0f, progress - deltaTime);
        else return progress;
        if (circle.IsLive()) circle!.SetProgress(progress);
        return progress;
    }

    /// <summary>A circle at a point on the ground, in a colour.</summary>
    public static ChestProgressCircle Create(Transform parent, float diameter, Color color)
    {
        var circle = new GameObject("Progress Circle", parent).AddComponent<ChestProgressCircle>();
        circle.fullDiameter = diameter;
        var disc = new GameObject("Fill", circle.Transform).AddComponent<ShapeRenderer>();
        disc.Shape = PrimitiveShape.Cylinder;
        disc.Size = new Vector3(0f, 0.01f, 0f);
        disc.Offset = new Vector3(0f, 0.06f, 0f);
        disc.Color = color;
        disc.Emission = new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f, 1f);
        circle.fill = disc;
        circle.SetProgress(0f);
        return circle;
    }
}
