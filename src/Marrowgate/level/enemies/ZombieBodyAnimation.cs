using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Zombies;

/// <summary>
/// A zombie's body on the primitive humanoid: flinches on hits, and at death is released from the enemy as a
/// limp ragdoll that lies for a while and is then cleared away.
/// </summary>
public sealed class ZombieBodyAnimation : Component, IEnemyAnimation
{
    public HumanoidRig? rig;
    public float ragdollLifetime = 4f;

    public void OnHit()
    {
        if (rig.IsLive()) rig!.GetComponent<Animator>()?.SetTrigger("Hit");
    }

    public void SetRagdollStatus(bool on)
    {
        if (!rig.IsLive()) return;
        if (on)
        {
            rig!.Transform.SetParent(null, keepWorldPose: true);
            rig.AddComponent<Despawner>().delay = ragdollLifetime;
        }
        rig!.SetRagdoll(on);
    }

    public void AddRagdollForce(Vector3 point, Vector3 velocity)
    {
        if (rig.IsLive()) rig!.AddRagdollForce(point, velocity);
    }
}

/// <summary>Destroys its object after a delay.</summary>
public sealed class Despawner : Component
{
    public float delay = 4f;

    protected override void Update()
    {
        delay -= Time.DeltaTime;
        if (delay <= 0f) GameObject.Destroy();
    }
}
