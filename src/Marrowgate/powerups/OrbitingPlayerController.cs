/*
 * Keeps a smoothed centre that trails the survivor and places the object on a flat circle around
 * it after the frame's other updates. The angle comes from the shared game time plus a personal
 * offset, so several orbiters with equal speed keep their spacing.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Player;
using Marrowgate.Utility;

namespace Marrowgate.GeneralGameplay;

/// <summary>Circles the survivor at a radius, following the survivor's position with a lag.</summary>
public sealed class OrbitingPlayerController : Component
{
    /// <summary>
    /// Two orbiters with offsets 0 and pi stay on opposite sides.
    /// </summary>
    public float OrbitingPositionRotationalOffsetRadians;
    public float orbitingSpeedRadiansPerSecond = 3f;
    public bool doLerp = true;
    public float followingLerp = 10f;
    public float followingOffsetY = 1f;
    public float followingRadius = 2.5f;
    public PlayerController? player;
    public Vector3 targetWorldPosition;
    /// <summary>
    /// The circle's centre without the orbit itself; smoothing Transform.Position instead would
    /// feed the circling back into the follow.
    /// </summary>
    public Vector3 trackingPosition;
    public float currentEvaluation;

    protected override void Start() => trackingPosition = Transform.Position;

    protected override void LateUpdate()
    {
        // While no survivor is live the last target position stays in use, and a newly found one
        // counts from the next frame.
        if (player.IsLive()) targetWorldPosition = player!.Transform.Position + new Vector3(0f, followingOffsetY, 0f);
        else player = PlayerController.Instance;
        trackingPosition = doLerp
            ? Vector3.Lerp(trackingPosition, targetWorldPosition, Math.Clamp(followingLerp * Time.DeltaTime, 0f, 1f))
            : targetWorldPosition;
        var theta = orbitingSpeedRadiansPerSecond * Time.GameTime + OrbitingPositionRotationalOffsetRadians;
        currentEvaluation = orbitingSpeedRadiansPerSecond * Time.GameTime;
        Transform.Position = new Vector3(trackingPosition.X + MathF.Cos(theta) * followingRadius, trackingPosition.Y,
            trackingPosition.Z + MathF.Sin(theta) * followingRadius);
    }
}
