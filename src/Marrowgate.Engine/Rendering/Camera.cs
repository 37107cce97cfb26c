using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Rendering;

/// <summary>A perspective view from the object's transform, looking along its forward (+z).</summary>
public sealed class Camera : Component
{
    /// <summary>The vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    /// <summary>
    /// The least horizontal field of view in degrees (0: none): a narrow window widens its vertical view until this
    /// much fits across, so a portrait window still shows a room from wall to wall.
    /// </summary>
    public float MinHorizontalFieldOfView;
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

    /// <summary>The vertical field of view drawn in a window of this width over height.</summary>
    public float FieldOfViewFor(float aspect)
    {
        if (MinHorizontalFieldOfView <= 0f || aspect <= 0f) return FieldOfView;
        var vertical = 2f * MathF.Atan(MathF.Tan(MinHorizontalFieldOfView * MathX.Deg2Rad / 2f) / aspect) * MathX.Rad2Deg;
        return MathF.Min(MathF.Max(FieldOfView, vertical), MaxFieldOfView);
    }

    /// <summary>The widest vertical view a very narrow window widens to, before the picture bends too far.</summary>
    const float MaxFieldOfView = 100f;

    public Matrix4x4 View => Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    /// <summary>Projects a world point to screen pixels (origin top-left), z = view depth; depth ≤ 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var local = Transform.InverseTransformPoint(world);
        var s = Transform.LossyScale;
        local *= s;
        var depth = local.Z;
        if (depth <= 1e-6f) return new Vector3(-1, -1, depth);
        var aspect = screenWidth / screenHeight;
        var f = 1f / MathF.Tan(FieldOfViewFor(aspect) * MathX.Deg2Rad / 2f);
        var ndcX = local.X * f / (aspect * depth);
        var ndcY = local.Y * f / depth;
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (1f - ndcY) * 0.5f * screenHeight, depth);
    }

    /// <summary>The world ray through a screen pixel (origin top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, float screenWidth, float screenHeight)
    {
        var aspect = screenWidth / screenHeight;
        var f = 1f / MathF.Tan(FieldOfViewFor(aspect) * MathX.Deg2Rad / 2f);
        var ndcX = screen.X / screenWidth * 2f - 1f;
        var ndcY = 1f - screen.Y / screenHeight * 2f;
        var local = new Vector3(ndcX * aspect / f, ndcY / f, 1f);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }
}
