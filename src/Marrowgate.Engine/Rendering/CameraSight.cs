using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Rendering;

/// <summary>
/// What a camera's view takes in, as a cone of planes from its pose: whether a ball in the world may show on screen.
/// Cheap enough to ask for every object of a crowd each frame; it errs on the side of showing.
/// </summary>
public readonly struct CameraSight
{
    readonly Vector3 position;
    readonly Quaternion toView;
    readonly float far;
    // Cosine and sine of half the view's angle across and up; a plane's outward normal in view space is (cos, 0, -sin).
    readonly float cosX, sinX, cosY, sinY;

    public CameraSight(Camera camera, float aspect)
    {
        position = camera.Transform.Position;
        toView = Quaternion.Inverse(camera.Transform.Rotation);
        far = camera.FarClip;
        var halfY = Math.Clamp(camera.FieldOfView, 1f, 179f) * MathX.Deg2Rad / 2f;
        var halfX = MathF.Atan(MathF.Tan(halfY) * MathF.Max(aspect, 1e-3f));
        (sinX, cosX) = MathF.SinCos(halfX);
        (sinY, cosY) = MathF.SinCos(halfY);
    }

    /// <summary>Whether any of the ball of <paramref name="radius"/> around <paramref name="center"/> is inside the view.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        var local = Vector3.Transform(center - position, toView);
        if (local.Z < -radius || local.Z > far + radius) return false;
        if (MathF.Abs(local.X) * cosX - local.Z * sinX > radius) return false;
        return MathF.Abs(local.Y) * cosY - local.Z * sinY <= radius;
    }
}
