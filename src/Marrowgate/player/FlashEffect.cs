using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Player;

/// <summary>A short-lived glow (a muzzle flash, a spark): it shrinks to nothing over its life, then is gone.</summary>
public sealed class FlashEffect : Component, IPooledObject
{
    public float lifetime = 0.06f;

    float age;
    System.Numerics.Vector3 startScale;

    protected override void Start() => startScale = Transform.LocalScale;

    /// <summary>Handed out again by the pool (at the template's scale): it glows from the start.</summary>
    public void OnObjectSpawn()
    {
        age = 0;
        handedOutFrame = Time.FrameCount;
    }

    // A new copy starts shrinking in the frame after it was made; a reused one waits for that frame too.
    int handedOutFrame = -1;

    protected override void Update()
    {
        if (handedOutFrame == Time.FrameCount) return;
        age += Time.DeltaTime;
        if (age >= lifetime)
        {
            Managers.ResourceManager.Release(GameObject);
            return;
        }
        Transform.LocalScale = startScale * (1f - age / lifetime);
    }
}
