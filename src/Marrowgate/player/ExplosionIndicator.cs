using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Player;

/// <summary>
/// A bomb's countdown: a ring on the ground under the bomb, the size of its blast, filling from the centre as
/// <see cref="Evaluation"/> runs from 0 (thrown) to 1 (exploding) and reddening as it fills.
/// </summary>
public sealed class ExplosionIndicator : Component
{
    static readonly Color Calm = new(1f, 0.8f, 0.2f, 0.45f);
    static readonly Color Alarm = new(1f, 0.15f, 0.05f, 0.6f);

    public ShapeRenderer? ring;
    public ShapeRenderer? fill;
    public float radius = 3f;
    /// <summary>The height of the ground the ring lies on.</summary>
    public float groundHeight;

    public float Evaluation { get; set; }

    protected override void LateUpdate()
    {
        var above = Transform.Parent?.Position ?? Transform.Position;
        Transform.Position = new Vector3(above.X, groundHeight + 0.02f, above.Z);
        Transform.Rotation = Quaternion.Identity;
        var t = Math.Clamp(Evaluation, 0f, 1f);
        if (ring is not null) ring.Size = new Vector3(2f * radius, 0.01f, 2f * radius);
        if (fill is null) return;
        fill.Size = new Vector3(2f * radius * t, 0.015f, 2f * radius * t);
        fill.Color = Color.Lerp(Calm, Alarm, t);
        fill.Emission = (fill.Color * 0.8f) with { A = 1f };
    }
}
