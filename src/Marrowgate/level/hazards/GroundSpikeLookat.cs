using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>Turns a ground spike, once when it starts, to point toward the survivor.</summary>
public sealed class GroundSpikeLookat : Component
{
    protected override void Start()
    {
        if (PlayerController.Instance is not { } player) return;
        Transform.Rotation = Facing(Transform.Position, player.Transform.Position);
    }

    /// <summary>The look toward the survivor (level, with the world's down as up), turned 90° about its right and 180° about its up.</summary>
    public static Quaternion Facing(Vector3 spike, Vector3 survivor)
    {
        var to = survivor - spike;
        to.Y = 0f;
        var look = to.LengthSquared() > 1e-8f ? MathX.LookRotation(Vector3.Normalize(to), -Vector3.UnitY) : Quaternion.Identity;
        return look * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }
}
