using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;

namespace Marrowgate.GeneralGameplay;

/// <summary>The lava king's smash: a damage volume that touches nothing until the smash lands, then for half a second.</summary>
public sealed class MailManDamagerController : PlayerDamagerTrigger
{
    public const float ActiveSeconds = 0.5f;

    /// <summary>Where it jumps when activated, if anywhere.</summary>
    public Transform? track;
    public Rigidbody? rb;

    public bool IsHitting => rb is { DetectCollisions: true };

    protected override void Awake()
    {
        base.Awake();
        rb ??= GetComponent<Rigidbody>();
        if (rb is not null) rb.DetectCollisions = false;
        if (Transform.Parent is { } parent) Transform.SetParent(parent.Parent);
    }

    /// <summary>Contacts on for half a second (at <see cref="track"/> when set).</summary>
    public async void Activate()
    {
        if (rb is not null) rb.DetectCollisions = true;
        if (track.IsLive()) Transform.Position = track!.Position;
        try { await Wait.Seconds(ActiveSeconds, this); }
        catch (OperationCanceledException) { return; }
        if (rb is not null) rb.DetectCollisions = false;
    }
}
