/*
 * Checks that a pooled particle system comes back without its old particles. A pool of one object
 * is spawned from, run, switched off and spawned from again elsewhere, so the second spawn has to
 * reuse the first object.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Particles;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Level;

[Collection("Game")]
public sealed class PooledParticlesTests : LevelHostTest
{
    [Fact]
    public void APooledParticleSystemTakenAgainIsClearedAndBurstsAfreshWhereItWasPlaced()
    {
        var pool = OnHost(() =>
        {
            var template = GameObject.CreateTemplate("sparks");
            template.AddComponent(new ParticleEmitter { Burst = 4, Rate = 30f, Lifetime = 5f, Speed = 0f, PlayOnEnable = false });
            template.AddComponent<ResourceManagedParticleSystem>();
            var go = new GameObject("ResourceManager");
            // The object is off while its pool list is filled, so the manager becomes active with
            // the list complete.
            go.SetActive(false);
            var manager = go.AddComponent<ResourceManager>();
            manager.pools.Add(new ResourceManager.Pool { tag = "Sparks", prefab = template, size = 1 });
            go.SetActive(true);
            return manager;
        });
        var first = OnHost(() => pool.SpawnFromPool("Sparks", new Vector3(1f, 0f, 0f))!);
        Step(31);
        var emitter = OnHost(() => first.GetComponent<ParticleEmitter>()!);
        // At 60 steps a second a rate of 30 gives half a particle a step: 31 steps make at most
        // 15.5, counted as 15, beside the burst of 4.
        Assert.Equal(4 + 15, OnHost(() => emitter.ParticleCount));

        OnHost(() => first.SetActive(false));
        var again = OnHost(() => pool.SpawnFromPool("Sparks", new Vector3(-2f, 0f, 0f))!);
        Assert.Same(first, again);
        Assert.Equal(0, OnHost(() => emitter.ParticleCount));
        Step();
        Assert.Equal(4, OnHost(() => emitter.ParticleCount));
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(new Vector3(-2f, 0f, 0f), OnHost(() => emitter.GetParticle(i).Position)));
    }
}
