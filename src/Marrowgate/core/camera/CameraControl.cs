using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Scenes;
using Marrowgate.Player;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>The scene's camera: it keeps the survivor in view from above and behind, easing after it.</summary>
public sealed class CameraControl : Component
{
    public static readonly Vector3 DefaultOffset = new(0f, 16f, -7.5f);

    /// <summary>The registered camera, else the first one found in the loaded scenes.</summary>
    public static CameraControl? Instance => SingleInstance.Live<CameraControl>() ?? GameObject.FindObjectOfType<CameraControl>();

    public Vector3 Offset = DefaultOffset;
    /// <summary>How far ahead (+z, up the screen) of the survivor the view is centred, so more of what comes is seen.</summary>
    public float LookAhead = 3.5f;
    /// <summary>How quickly the camera closes the distance to its target, per second.</summary>
    public float FollowSharpness = 6f;
    public Transform? Target;

    protected override void Awake()
    {
        if (SingleInstance.Live<CameraControl>() is null) SingleInstance.Set(this);
    }

    protected override void OnDestroy()
    {
        SingleInstance.Unregister(this);
    }

    protected override void LateUpdate()
    {
        if (!Target.IsLive() && PlayerController.Instance is { } player && player.GameObject.Scene == GameObject.Scene) Target = player.Transform;
        if (!Target.IsLive()) return;
        var focus = Target!.Position + new Vector3(0f, 0f, LookAhead);
        var t = 1f - MathF.Exp(-FollowSharpness * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, focus + Offset, t);
        Transform.LookAt(Transform.Position - Offset);
    }

    /// <summary>Jumps to the target at once (a scene start or a teleport).</summary>
    public void SnapToTarget()
    {
        if (!Target.IsLive()) return;
        var focus = Target!.Position + new Vector3(0f, 0f, LookAhead);
        Transform.Position = focus + Offset;
        Transform.LookAt(focus);
    }
}
