using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// The camera matrices for OpenGL, in System.Numerics (row-vector) form. The world is left-handed (+x right, +y up,
/// +z forward) and OpenGL's eye space is right-handed looking down -z, so the view mirrors the camera's z axis.
/// The mirror turns triangle winding around, which is why the world pass culls front faces.
/// </summary>
public readonly record struct ViewProjection(Matrix4x4 View, Matrix4x4 Projection, Vector3 Position)
{
    public Matrix4x4 ViewProjectionMatrix => View * Projection;

    public static ViewProjection Create(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var view = Matrix4x4.CreateTranslation(-position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)))
            * Matrix4x4.CreateScale(1f, 1f, -1f);
        return new ViewProjection(view, Perspective(fieldOfViewDegrees, aspect, near, far), position);
    }

    /// <summary>A perspective with clip depth in [-1, 1], as OpenGL expects.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathX.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>A world point in screen pixels (origin top-left); null when it is behind the camera.</summary>
    public Vector2? ToScreen(Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        if (clip.W <= 1e-6f) return null;
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
    }
}
