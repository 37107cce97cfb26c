using Marrowgate.Engine.Core;
using Marrowgate.Engine.Particles;

namespace Marrowgate.Managers;

/// <summary>A pooled effect whose particles start afresh each time the pool hands it out.</summary>
public sealed class ResourceManagedParticleSystem : Component, IPooledObject
{
    public ParticleEmitter? ps;

    protected override void Awake() => ps ??= GetComponent<ParticleEmitter>();

    public void OnObjectSpawn()
    {
        if (ps is null) return;
        ps.Clear();
        ps.Play();
    }
}
