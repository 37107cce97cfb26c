using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Player;

/// <summary>An ejected shell: it flies off the gun, lies still after a few seconds, then sinks into the ground and goes back to its pool (or is gone).</summary>
public class BulletCasing : Component
{
    public const float RestTime = 4f;
    public Rigidbody? rb;
    public float ragdollDelay;

    float age;
    bool resting;

    protected override void Awake() => rb ??= GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        ragdollDelay = 0;
        age = 0;
        resting = false;
        if (rb is not null) rb.IsKinematic = false;
    }

    /// <summary>Throws the shell with a change of velocity and of spin.</summary>
    public void Eject(Vector3 velocityChange, Vector3 angularVelocityChange)
    {
        if (rb is null) return;
        rb.AddForce(velocityChange, ForceMode.VelocityChange);
        rb.AddTorque(angularVelocityChange, ForceMode.VelocityChange);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (!resting)
        {
            if (age < RestTime) return;
            resting = true;
            if (rb is not null) rb.IsKinematic = true;
        }
        Transform.Position -= Vector3.UnitY * Time.DeltaTime;
        ragdollDelay -= Time.DeltaTime;
        if (ragdollDelay >= -1f) return;
        if (rb is not null) rb.IsKinematic = false;
        Managers.ResourceManager.Release(GameObject);
    }
}
