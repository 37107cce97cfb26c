using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Physics;

/// <summary>One simulation body: a <see cref="Rigidbody"/>'s, or the fixed body of a collider without one.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(Jitter2.Dynamics.RigidBody j, Rigidbody? component, Transform poseSource)
    {
        J = j;
        Component = component;
        PoseSource = poseSource;
        j.Tag = this;
    }

    public Jitter2.Dynamics.RigidBody J { get; }
    public Rigidbody? Component { get; }
    /// <summary>The transform whose position and rotation are the body's pose.</summary>
    public Transform PoseSource { get; }
    public readonly List<Collider> Colliders = new();
    public bool Removed;
    /// <summary>Out of the simulation while its object is switched off, kept with its shapes for when it comes back.</summary>
    public bool Parked;

    public bool IsFixed => Component is null;
    public bool DetectsCollisions => Component is null || Component.DetectCollisions;
    /// <summary>Moved by the simulation: a body that is neither fixed geometry nor kinematic.</summary>
    public bool IsDynamic => Component is { IsKinematic: false };
}
