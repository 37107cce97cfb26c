/*
 * Picks a camera, then either copies its rotation outright or looks at its position and optionally
 * turns half round.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Utility;

/// <summary>A billboard: turns towards the camera each frame, by default only about the vertical axis and facing away.</summary>
public sealed class CameraLookAt : Component
{
    public bool constrainY = true;
    public bool flipY = true;
    /// <summary>
    /// When set, constrainY and flipY have no effect.
    /// </summary>
    public bool hardCameraClamp;
    public Camera? Cam;

    protected override void LateUpdate()
    {
        var cam = Cam.IsLive() ? Cam : Camera.Main;
        if (cam is null) return;
        if (hardCameraClamp)
        {
            Transform.Rotation = cam.Transform.Rotation;
            return;
        }
        var target = cam.Transform.Position;
        if (constrainY) target.Y = Transform.Position.Y;
        // A camera directly overhead with constrainY leaves target on the object itself, giving
        // LookAt no direction.
        if (Vector3.DistanceSquared(target, Transform.Position) > 1e-12f) Transform.LookAt(target);
        // Left-multiplying turns about the world's vertical, so facing (x, y, z) becomes (-x, y,
        // -z).
        if (flipY) Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Transform.Rotation;
    }
}
