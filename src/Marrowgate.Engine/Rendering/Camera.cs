using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Rendering;

/// <summary>A perspective view from the object's transform, looking along its forward (+z).</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 500f;
    public Color ClearColor = new(0.1f, 0.1f, 0.12f);
    /// <summary>Among enabled cameras the highest depth is drawn.</summary>
    public float Depth;

    /// <summary>The enabled camera with the highest depth in the loaded scenes, if any (the first enabled among equals).</summary>
    public static Camera? Main
    {
        get
        {
            var enabled = EnabledComponents<Camera>.All;
            Camera? best = null;
            for (var i = 0; i < enabled.Count; i++)
                if (enabled[i].IsActiveAndEnabled && (best is null || enabled[i].Depth > best.Depth)) best = enabled[i];
            return best;
        }
    }

    protected internal override void OnEnable() => EnabledComponents<Camera>.Enabled(this);

    protected internal override void OnDisable() => EnabledComponents<Camera>.Disabled(this);

    public Matrix4x4 View => Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    /// <summary>Projects a world point to screen pixels (origin top-left), z = view depth; depth ≤ 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var local = Transform.InverseTransformPoint(world);
        var s = Transform.LossyScale;
        local *= s;
        var depth = local.Z;
        if (depth <= 1e-6f) return new Vector3(-1, -1, depth);
        var f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        var aspect = screenWidth / screenHeight;
        var ndcX = local.X * f / (aspect * depth);
        var ndcY = local.Y * f / depth;
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (1f - ndcY) * 0.5f * screenHeight, depth);
    }

    /// <summary>The world ray through a screen pixel (origin top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, float screenWidth, float screenHeight)
    {
        var f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        var aspect = screenWidth / screenHeight;
        var ndcX = screen.X / screenWidth * 2f - 1f;
        var ndcY = 1f - screen.Y / screenHeight * 2f;
        var local = new Vector3(ndcX * aspect / f, ndcY / f, 1f);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }
}
