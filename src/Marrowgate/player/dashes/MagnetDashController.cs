/*
 * Runs the magnet dash from drop to blast. Trigger contacts fill hitZombies, and FixedUpdate pulls
 * those enemies to the magnet until it is gone. DestroyThis does not end the effect: it waits,
 * then clears "Active", and the animator's closing clip calls Explode, which sets off the blast
 * and ends the dash.
 */
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.Zombies;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The magnet dash: a magnet is dropped just after the start, catches the enemies that touch the dash and pulls
/// them to itself; 2 s after the dash it blows up among them.
/// </summary>
public sealed class MagnetDashController : BaseDashController, ITriggerEnterHandler
{
    public const float ReleaseDelay = 2f;

    public GameObject? magnetObject;
    public GameObject? magnetExplode;
    public Animator? magnetAnim;
    public float delayBeforeReleasingMagnet = 0.25f;
    public float pullForce = 1f;
    /// <summary>
    /// Filled together with hitZombieBodies, one entry each per enemy; dead enemies stay listed and
    /// are skipped when pulling.
    /// </summary>
    public List<ZombieController> hitZombies = new();
    public List<Rigidbody> hitZombieBodies = new();
    public double damage;

    protected override async void DashStart()
    {
        base.DashStart();
        magnetAnim?.SetBool("Active", true);
        try { await Wait.Seconds(delayBeforeReleasingMagnet, this); }
        catch (OperationCanceledException) { return; }
        magnetObject?.Transform.SetParent(null);
    }

    /// <summary>
    /// Stores the amount without calling the base, since the blast is still inactive; Explode
    /// passes it on.
    /// </summary>
    public override void InitializeDamage(double amount) => damage = amount;

    public void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody is not { } body || body.GetComponent<ZombieController>() is not { } zombie) return;
        if (hitZombies.Contains(zombie)) return;
        hitZombies.Add(zombie);
        hitZombieBodies.Add(body);
    }

    protected override void FixedUpdate()
    {
        if (magnetObject is null || !magnetObject.IsLive()) return;
        var at = magnetObject.Transform.Position;
        // The pull grows with distance: at pullForce 1, an enemy 2 units away gets a push of 2,
        // fading to zero at the magnet.
        foreach (var zombie in hitZombies)
            if (zombie.IsLive()) zombie.HealthController?.PushThis((at - zombie.Transform.Position) * pullForce);
    }

    public override async void DestroyThis()
    {
        // Leaves the player so the effect outlives the dash; with collisions off nobody new is
        // caught, but the pull goes on.
        Transform.SetParent(null);
        if (GetComponent<Rigidbody>() is { } body) body.DetectCollisions = false;
        try { await Wait.Seconds(ReleaseDelay, this); }
        catch (OperationCanceledException) { return; }
        magnetAnim?.SetBool("Active", false);
    }

    /// <summary>The magnet's closing clip ends here: the blast goes off where the magnet lies.</summary>
    public void Explode()
    {
        if (magnetExplode is not null)
        {
            if (magnetObject.IsLive()) magnetExplode.Transform.Position = magnetObject!.Transform.Position;
            // Detached before EndDash, which would otherwise destroy the blast along with this
            // object.
            magnetExplode.Transform.SetParent(null);
            magnetExplode.SetActive(true);
        }
        explosionController?.Initialize(damage, false, null);
        if (magnetObject.IsLive()) magnetObject!.Destroy();
        EndDash();
    }
}
