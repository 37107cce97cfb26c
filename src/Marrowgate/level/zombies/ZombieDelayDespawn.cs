using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Zombies;

/// <summary>
/// Clears away a fallen body: once its first body has settled (or at the latest after <see cref="forceDespawn"/>
/// seconds) it waits <see cref="ragdollDelay"/> more, strips the colliders, then sinks it for a second and removes it.
/// A despawner with no body to watch counts it as settled.
/// </summary>
public sealed class ZombieDelayDespawn : Engine.Core.Component
{
    public const float SettledSpeed = 0.2f;
    public const float FallenHeight = -10f;
    public const float SinkSpeed = 1f;

    List<Rigidbody> allBodies = new();
    List<Collider> allColliders = new();
    public float ragdollDelay = 1.5f;
    public float forceDespawn = 5f;

    public void Initialize(IEnumerable<Rigidbody> bodies, IEnumerable<Collider> colliders)
    {
        allBodies = bodies.ToList();
        allColliders = colliders.ToList();
    }

    protected override void Awake()
    {
        allBodies = new();
        allColliders = new();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (ragdollDelay > 0f)
        {
            forceDespawn -= dt;
            if (forceDespawn <= 0f || Settled())
            {
                ragdollDelay -= dt;
                if (ragdollDelay <= 0f) Strip();
            }
            return;
        }
        ragdollDelay -= dt;
        Transform.Position -= new System.Numerics.Vector3(0f, SinkSpeed * dt, 0f);
        if (ragdollDelay < -1f) GameObject.Destroy();
    }

    bool Settled()
    {
        var first = allBodies.Count > 0 ? allBodies[0] : null;
        if (!first.IsLive()) return true;
        return first!.Velocity.Length() < SettledSpeed || first.Transform.Position.Y < FallenHeight;
    }

    void Strip()
    {
        foreach (var c in allColliders) if (c.IsLive()) c.Destroy();
        foreach (var b in allBodies) if (b.IsLive()) b.IsKinematic = true;
    }
}
