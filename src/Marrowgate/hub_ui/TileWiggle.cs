using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// A tile's invitation to be used: while enabled its object swells and shrinks a little; disabled it rests at its
/// own size, so a stopped wiggle never leaves a tile oversized.
/// </summary>
public sealed class TileWiggle : Component
{
    public float amplitude = 0.06f;
    public float speed = 7f;

    float phase;

    public bool IsWiggling => Enabled;

    public void SetWiggling(bool status)
    {
        Enabled = status;
        if (!status) Rest();
    }

    /// <summary>The first pose: no swell.</summary>
    public void Rest()
    {
        phase = 0f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        phase += Time.DeltaTime * speed;
        Transform.LocalScale = new Vector3(1f + amplitude * MathF.Sin(phase));
    }
}
