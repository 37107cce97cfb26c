using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A line through world-space points drawn as thin glowing boxes, one per stretch between two points. Its
/// texture tiling and scroll offset pulse the stretches' glow along the line, so a beam seems to flow.
/// </summary>
public sealed class BeamLine : Component
{
    public const int PointCount = 8;

    public List<ShapeRenderer> segments = new();
    public float width = 0.08f;
    public Color color = new(1f, 0.2f, 0.15f, 0.85f);
    public Color glow = new(1f, 0.25f, 0.2f);

    public Vector3[] Points { get; } = new Vector3[PointCount];
    public float TextureTiling { get; set; } = 1f;
    public float TextureOffset { get; set; }
    public bool Visible { get; private set; } = true;

    public void SetVisible(bool visible)
    {
        Visible = visible;
        foreach (var segment in segments) segment.Enabled = visible;
    }

    protected override void LateUpdate()
    {
        if (!Visible) return;
        for (var i = 0; i < segments.Count; i++)
        {
            var segment = segments[i];
            var a = Points[Math.Min(i, PointCount - 1)];
            var b = Points[Math.Min(i + 1, PointCount - 1)];
            var d = b - a;
            var length = d.Length();
            segment.Transform.Position = (a + b) * 0.5f;
            if (length > 1e-5f) segment.Transform.Rotation = MathX.LookRotation(d / length, MathF.Abs(d.Y) > 0.99f * length ? Vector3.UnitX : Vector3.UnitY);
            segment.Size = new Vector3(width, width, length);
            var wave = 0.75f + 0.25f * MathF.Sin((i / (float)segments.Count * TextureTiling + TextureOffset) * MathF.Tau);
            segment.Color = color;
            segment.Emission = (glow * wave) with { A = 1f };
        }
    }
}
