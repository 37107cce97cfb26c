using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Particles;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// A zip line over a gap in the hub: stepping onto its start hangs the survivor under the wire and carries it to the
/// far end, with sparks running along the wire. It ignores a survivor who cannot move, so no ride starts while another
/// one (or anything else that holds the survivor) is going on.
/// </summary>
public sealed class ZipLineController : WorldGroundPlayerTrigger
{
    /// <summary>The sparks start this far along the wire from where the ride starts.</summary>
    public const float SparkLead = 1f;

    public Transform? jumpToTarget;
    public Transform? endTransformTarget;
    public ParticleEmitter? sparkSystem;

    /// <summary>The ride that is going on, if any.</summary>
    public Task? Ride { get; private set; }

    protected override void PlayerEnterTrigger() => GetPlayer();

    protected override void PlayerExitTrigger() { }

    protected override void PlayerInZoneTrigger() { }

    /// <summary>Starts the ride, only while the survivor is free to move.</summary>
    public void GetPlayer()
    {
        var survivor = player.IsLive() ? player : PlayerController.Instance;
        if (survivor?.PlayerMovementController is not { CanMove: true } || survivor.PlayerAnimationController is not { } looks) return;
        if (jumpToTarget is null || endTransformTarget is null) return;
        var sparks = sparkSystem is { IsAlive: true } ? sparkSystem.GameObject : null;
        if (sparks is not null)
        {
            // The last ride left the sparks loose in the world; they start each ride from this line again.
            sparks.Transform.SetParent(Transform);
            sparks.Transform.Position = SparkStart(jumpToTarget.Position, endTransformTarget.Position);
        }
        Ride = looks.JumpToZipline(jumpToTarget, endTransformTarget, sparks);
    }

    /// <summary>One unit along the wire from its start, or its end when the wire is shorter than that.</summary>
    public static Vector3 SparkStart(Vector3 start, Vector3 end)
    {
        var along = end - start;
        var length = along.Length();
        return length <= SparkLead ? end : start + along / length * SparkLead;
    }
}
