using System.Numerics;
using Marrowgate.Engine.Cameras;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Managers;

namespace Marrowgate.Content;

/// <summary>
/// Every scene's camera rig: the output camera with its brain, the "PreGame" and "InGame" views, and the three
/// shakes. A level opens on a wide still view of the start and blends down to the view that follows the survivor
/// when play begins; the hub and the practice range follow the survivor from the start.
/// </summary>
public static class CameraRigKit
{
    /// <summary>Where the following view stands from the survivor: high and a little behind, so walls hide little of the floor.</summary>
    public static readonly Vector3 FollowOffset = new(0f, 22f, -9f);
    /// <summary>How far the following view runs ahead of the way the survivor walks, so more of what comes is seen than of what is left.</summary>
    public const float HeadingLead = 3f;
    /// <summary>Where the view first looks from the survivor, before it moves: up the level (+z, up the screen).</summary>
    public static readonly Vector3 LookAhead = new(0f, 0f, HeadingLead);
    /// <summary>
    /// What fits across a narrow window at least: a room of the authored levels (seven cells of 2 with its walls)
    /// from the following view's height, so a portrait window widens its view rather than cutting the room off.
    /// </summary>
    public const float MinHorizontalFieldOfView = 37f;
    /// <summary>The level's opening view looks this far up the level from the start, so most of it is in sight.</summary>
    public static readonly Vector3 PreGameFocus = new(0f, 0f, 6f);
    /// <summary>Where the opening view stands from its focus: higher than the following view.</summary>
    public static readonly Vector3 PreGameOffset = new(0f, 26f, -9f);
    public const float FieldOfView = 50f;
    /// <summary>Seconds the follow takes to cover most of the way to the survivor.</summary>
    public const float FollowDamping = 0.75f;
    public const float BlendSeconds = 1.2f;

    public enum Opening { StillOverview, FollowSurvivor }

    public static CameraControl Build(Vector3 start, Color clear, Opening opening)
    {
        var root = new GameObject("Camera Rig");
        // Inactive while it is put together, so the control wakes with its cameras listed.
        root.SetActive(false);
        var control = root.AddComponent<CameraControl>();

        var output = new GameObject("Main Camera", root.Transform);
        output.Transform.Position = start + FollowOffset;
        output.Transform.LookAt(start + LookAhead);
        var camera = output.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.MinHorizontalFieldOfView = MinHorizontalFieldOfView;
        camera.ClearColor = clear;
        output.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, BlendSeconds);
        output.AddComponent<SeeThroughFader>().Control = control;

        var inGame = Follower(root.Transform, "InGame Camera", start);
        VirtualCamera preGame;
        if (opening == Opening.StillOverview)
        {
            preGame = new GameObject("PreGame Camera", root.Transform).AddComponent<VirtualCamera>();
            preGame.Transform.Position = start + PreGameFocus + PreGameOffset;
            preGame.Transform.LookAt(start + PreGameFocus);
            preGame.FieldOfView = FieldOfView;
            control.inGameCamera = inGame;
        }
        else
        {
            // Nothing switches to play here, so the opening view is the one that follows.
            preGame = Follower(root.Transform, "PreGame Camera", start);
            control.inGameCamera = preGame;
        }
        control.allDetails.Add(new CameraControl.CameraDetails { CameraTag = CameraControl.PreGameTag, Camera = preGame });
        control.allDetails.Add(new CameraControl.CameraDetails { CameraTag = CameraControl.InGameTag, Camera = inGame });

        control.smallHitPlayer = Shake(root, 0.12f, 20f, 0.2f);
        control.bigHitPlayer = Shake(root, 0.35f, 16f, 0.4f);
        control.gunShotPlayer = Shake(root, 0.04f, 28f, 0.08f);
        control.confettiSystems.Add(Player.ParticleEffects.Confetti(output.Transform));
        root.SetActive(true);
        return control;
    }

    static VirtualCamera Follower(Transform parent, string name, Vector3 start)
    {
        var cam = new GameObject(name, parent).AddComponent<VirtualCamera>();
        cam.Transform.Position = start + FollowOffset;
        cam.Transform.LookAt(start + LookAhead);
        cam.FollowOffset = FollowOffset;
        cam.FollowDamping = new Vector3(FollowDamping);
        cam.HeadingLead = HeadingLead;
        cam.InitialHeading = Vector3.UnitZ;
        cam.LookAtDamping = 0f;
        cam.FieldOfView = FieldOfView;
        return cam;
    }

    static CameraShaker Shake(GameObject root, float amplitude, float frequency, float duration)
    {
        var shake = root.AddComponent<CameraShaker>();
        shake.Amplitude = amplitude;
        shake.Frequency = frequency;
        shake.Duration = duration;
        return shake;
    }
}
