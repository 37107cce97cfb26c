using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Managers;

/// <summary>A pooled effect that shows for a moment and then hides itself, which gives it back to the pool.</summary>
public sealed class PooledEffect : Component, IPooledObject
{
    public float lifetime = 0.4f;

    float age;

    public void OnObjectSpawn() => age = 0;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= lifetime) GameObject.SetActive(false);
    }
}
