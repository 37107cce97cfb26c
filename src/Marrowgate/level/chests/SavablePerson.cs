/*
 * Plays out a captive's release from opening to disappearance. TriggerThis runs the ordinary chest
 * opening, switches the visuals and starts Flee without waiting for it. Flee sends the agent to a
 * ring around the manhole, sets the captive exactly on that ring, plays the jump and destroys the
 * object. It checks IsAlive after its waits, because the object can be gone by then.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Routines;

namespace Marrowgate.GeneralGameplay;

/// <summary>A captive: freed like a chest, then it runs to the level's entrance manhole and jumps in.</summary>
public sealed class SavablePerson : OpenableChest
{
    public const float HoleRing = 2.4f;
    public const float JumpSeconds = 0.85f;

    public GameObject? helpMeCanvasParent;
    public GameObject? freedParticle;
    public NavMeshAgent? agent;
    public float delayFlee = 1f;

    /// <summary>True from the moment the captive starts running until it has jumped.</summary>
    public bool IsFleeing { get; private set; }

    /// <summary>
    /// The captive has to outlast its opening, since Flee still moves it and destroys it at the
    /// end.
    /// </summary>
    protected override bool GoesWhenOpened => false;

    public override void TriggerThis()
    {
        base.TriggerThis();
        anim?.SetTrigger("Freed");
        if (freedParticle.IsLive()) freedParticle!.SetActive(true);
        if (helpMeCanvasParent.IsLive()) helpMeCanvasParent!.SetActive(false);
        ShowBeam(-1);
        _ = Flee();
    }

    async Task Flee()
    {
        await Wait.Realtime(delayFlee, this);
        await Wait.NextFrame(this);
        if (!IsAlive) return;
        var hole = ChestLinks.Current.ManholePosition() ?? Transform.Position;
        IsFleeing = true;
        // Stops at the ring on the captive's own side: from 10 units away it runs 7.6, and from
        // within 2.4 it stays put.
        var destination = hole + Shortened(Transform.Position - hole, HoleRing);
        if (agent.IsLive()) agent!.SetDestination(destination);
        anim?.SetBool("Running", true);
        await Wait.Realtime(0.5f, this);
        while (IsAlive && agent.IsLive() && agent!.RemainingDistance > 0.05f) await Wait.Realtime(0.25f, this);
        if (!IsAlive) return;
        if (agent.IsLive()) agent!.Destroy();
        var flat = Transform.Position - hole;
        flat.Y = 0f;
        // The agent may stop slightly off, so the ring distance is enforced here; a captive right
        // over the hole has no direction to normalize and takes +Z.
        Transform.Position = hole + (flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ) * HoleRing;
        Transform.LookAt(new Vector3(hole.X, Transform.Position.Y, hole.Z));
        anim?.SetBool("Running", false);
        anim?.SetTrigger("Jump");
        await Wait.Realtime(JumpSeconds, this);
        IsFleeing = false;
        if (IsAlive) GameObject.Destroy();
    }

    static Vector3 Shortened(Vector3 v, float most) => v.Length() > most ? Vector3.Normalize(v) * most : v;
}
