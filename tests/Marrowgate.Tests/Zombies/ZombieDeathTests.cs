/*
 * Follows what is left of a dead zombie until it is cleared away. The first test times
 * ZombieDelayDespawn on bare objects, and the second kills a whole zombie and checks that its rig
 * outlives it as a ragdoll carrying that same component.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Zombies;

[Collection("Game")]
public sealed class ZombieDeathTests : IDisposable
{
    readonly ZombieArena arena = new();

    public void Dispose() => arena.Dispose();

    public enum Remains { Sliding, Resting, NoBody }

    /// <summary>
    /// The last second of each time is the sinking. Remains at rest, or without a body, wait 1.5 s
    /// before it, while sliding ones are forced after 6.5 s.
    /// </summary>
    [Theory]
    [InlineData(Remains.Sliding, 7.5f)]
    [InlineData(Remains.Resting, 2.5f)]
    [InlineData(Remains.NoBody, 2.5f)]
    public void Remains_settle_or_are_forced_to_then_sink_for_a_second_and_go(Remains remains, float seconds)
    {
        var go = arena.OnHost(() =>
        {
            var o = new GameObject("Remains");
            o.Transform.Position = new Vector3(0f, 3f, 0f);
            var despawn = o.AddComponent<ZombieDelayDespawn>();
            // Returns before Initialize, so the component must also manage without being given
            // bodies or colliders.
            if (remains == Remains.NoBody) return o;
            var body = o.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var collider = o.AddComponent<SphereCollider>();
            // Without gravity or contact nothing brings the sphere to rest, so only the forced
            // limit can end its wait.
            if (remains == Remains.Sliding) body.Velocity = new Vector3(3f, 0f, 0f);
            despawn.Initialize([body], [collider]);
            return o;
        });
        var start = arena.Time;
        Assert.True(arena.Until(() => !go.IsLive(), 10f));
        Assert.InRange(arena.Time - start, seconds - 0.1f, seconds + 0.1f);
    }

    [Fact]
    public void A_killed_zombie_falls_as_a_ragdoll_in_dead_colours_that_is_cleared_away()
    {
        arena.Survivor(new Vector3(0f, 0f, 10f));
        var zombie = arena.Zombie(ZombieArena.Walker(), Vector3.Zero);
        arena.Step(3);
        // Fetched before the kill, because the zombie's own object is gone one step later while
        // the rig lives on without a parent.
        var rig = zombie.ZombieAnimationController!.Rig!;
        Assert.NotNull(zombie.ZombieAnimationController.SleepMarker);

        zombie.HealthController!.HurtThis(-1000, Vector3.UnitY, new Vector3(0f, 0f, -5f), HealthController.DamageType.Base, false);
        arena.Step();

        Assert.False(zombie.IsLive());
        Assert.True(rig.IsLive());
        Assert.True(rig.IsRagdoll);
        Assert.Null(rig.Transform.Parent);
        Assert.NotNull(rig.GetComponent<ZombieDelayDespawn>());
        Assert.Null(rig.GetComponent<Animator>());
        Assert.All(rig.GameObject.GetComponentsInChildren<Engine.Rendering.ShapeRenderer>(), s => Assert.Equal(ZombieAnimationController.DeadColor, s.Color));
        Assert.All(rig.GetComponent<HumanoidRagdoll>()!.Colliders, c => Assert.Equal(ZombieAnimationController.BodyPartsLayer, c.GameObject.Layer));
        Assert.True(arena.Until(() => !rig.IsLive(), 9f));
    }
}
