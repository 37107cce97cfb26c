using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.GeneralGameplay;

/// <summary>A timed effect circling the survivor; when it ends it shrinks away in half a second.</summary>
public sealed class OrbitingPowerupController : TimedPowerupBase
{
    public const float ShrinkSeconds = 0.5f;

    Vector3 startScale = Vector3.One;
    float shrink = -1f;

    protected override void Initialized() => startScale = Transform.LocalScale;

    protected override void RemoveThis() => shrink = 0f;

    protected override void Update()
    {
        if (shrink < 0f) return;
        shrink += Time.DeltaTime;
        Transform.LocalScale = startScale * MathF.Max(0f, 1f - shrink / ShrinkSeconds);
        if (shrink >= ShrinkSeconds) GameObject.Destroy();
    }
}
