using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.Cameras;

/// <summary>
/// Drives the <see cref="Camera"/> on its object from the virtual cameras: shows the live one, blends to a newly
/// live one by <see cref="DefaultBlend"/>, and adds the running shakes. With no live camera the view stays put.
/// </summary>
public sealed class CameraBrain : Component
{
    CameraState output;
    CameraState blendFrom;
    float blendElapsed;
    CameraBlend activeBlend = CameraBlend.Cut;
    bool hasOutput;

    public CameraBlend DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    public VirtualCamera? ActiveCamera { get; private set; }

    public bool IsBlending => ActiveCamera is not null && !activeBlend.IsCut && blendElapsed < activeBlend.Time - 1e-4f;

    /// <summary>The view after the last update without the shake.</summary>
    public CameraState Output => output;

    /// <summary>The shake offset added to the view in the last update, in world axes.</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>The camera written to (added to the object if it has none).</summary>
    public Camera OutputCamera => GetComponent<Camera>() ?? AddComponent<Camera>();

    protected internal override void OnEnable() => GameHost.Current.GetSystem<CameraSystem>().Register(this);

    protected internal override void OnDisable() => GameHost.CurrentOrNull?.FindSystem<CameraSystem>()?.Unregister(this);

    internal void UpdateView(VirtualCamera? live, Vector3 shakeLocal, float deltaTime)
    {
        if (live != ActiveCamera)
        {
            if (ActiveCamera is { } old) old.IsLive = false;
            activeBlend = hasOutput && live is not null ? DefaultBlend : CameraBlend.Cut;
            blendFrom = output;
            blendElapsed = 0f;
            ActiveCamera = live;
        }
        else blendElapsed += deltaTime;

        if (ActiveCamera is { } active)
        {
            active.IsLive = true;
            var target = active.State;
            output = activeBlend.IsCut ? target : CameraState.Lerp(blendFrom, target, activeBlend.Weight(blendElapsed));
            hasOutput = true;
        }
        else if (!hasOutput)
        {
            var camera = OutputCamera;
            output = new CameraState(Transform.Position, Transform.Rotation, camera.FieldOfView);
        }

        ShakeOffset = Vector3.Transform(shakeLocal, output.Rotation);
        Transform.SetPositionAndRotation(output.Position + ShakeOffset, output.Rotation);
        OutputCamera.FieldOfView = output.FieldOfView;
    }

    /// <summary>A world point in screen pixels of the shown view (origin top-left); z is the depth, ≤ 0 behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight) =>
        OutputCamera.WorldToScreenPoint(world, screenWidth, screenHeight);

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, float screenWidth, float screenHeight) =>
        OutputCamera.ScreenPointToRay(screen, screenWidth, screenHeight);

    /// <summary>The world point at a screen pixel and a view depth (z of <paramref name="screen"/>).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, float screenWidth, float screenHeight)
    {
        var (origin, direction) = ScreenPointToRay(new Vector2(screen.X, screen.Y), screenWidth, screenHeight);
        var along = Vector3.Dot(direction, Transform.Forward);
        return origin + direction * (along <= 1e-6f ? screen.Z : screen.Z / along);
    }
}
