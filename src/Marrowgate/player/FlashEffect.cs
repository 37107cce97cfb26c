using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Player;

/// <summary>A short-lived glow (a muzzle flash, a spark): it shrinks to nothing over its life, then is gone.</summary>
public sealed class FlashEffect : Component
{
    public float lifetime = 0.06f;

    float age;
    System.Numerics.Vector3 startScale;

    protected override void Start() => startScale = Transform.LocalScale;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= lifetime)
        {
            GameObject.Destroy();
            return;
        }
        Transform.LocalScale = startScale * (1f - age / lifetime);
    }
}
