using System.Numerics;
using Marrowgate.Engine.Cameras;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Content;

/// <summary>The level's exit as the scenes place it: the pit, its ring, the aura shown while open, the fill circle and the present's stand.</summary>
public static class ExitHoleKit
{
    static readonly Color Closed = new(0.55f, 0.2f, 0.15f);
    static readonly Color Open = new(0.15f, 0.85f, 0.4f);
    public const string ExitCameraTag = "ExitHole";
    /// <summary>Above the rig's views, so enabling it makes it live whichever of them is on.</summary>
    public const int ExitCameraPriority = 20;

    /// <param name="rig">The scene's camera rig, which the exit's own view joins; without one that view only idles.</param>
    public static ExitHole Build(Vector3 position, Managers.CameraControl? rig = null)
    {
        var root = new GameObject("Exit Hole");
        root.Transform.Position = position;
        // Inactive while it is put together, so the exit wakes with its parts in place.
        root.SetActive(false);
        var exit = root.AddComponent<ExitHole>();
        SceneKit.Spot("Exit Ring", position, exit.offsetPlayer, Closed, root.Transform);
        SceneKit.Shape("Exit Hole Pit", PrimitiveShape.Cylinder, position + new Vector3(0f, 0.08f, 0f), new Vector3(1.6f, 0.02f, 1.6f),
            new Color(0.02f, 0.02f, 0.02f), root.Transform);

        var aura = SceneKit.Spot("Exit Aura", position + new Vector3(0f, 0.005f, 0f), exit.offsetPlayer, Open, root.Transform);
        exit.openObject = aura.GameObject;
        Player.ParticleEffects.ExitAura(aura.Transform, exit.offsetPlayer * 0.8f);

        exit.unlockCircle = ChestProgressCircle.Create(root.Transform, exit.offsetPlayer * 2f, new Color(0.95f, 0.8f, 0.25f));
        exit.cam = ExitCamera(root.Transform, position, rig);

        var package = new GameObject("Present Stand", root.Transform);
        package.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var controller = package.AddComponent<ExitHoleBonusPackageController>();
        var present = new GameObject("Present", package.Transform);
        present.SetActive(false);
        controller.rootTransform = present;
        controller.spawnTransform = present.Transform;
        exit.packageController = controller;

        root.SetActive(true);
        return exit;
    }

    /// <summary>
    /// The exit's own close view over the pit, joined to the scene's rig: idle until the survivor walks in, then
    /// live over the following view by its higher priority.
    /// </summary>
    static VirtualCamera ExitCamera(Transform parent, Vector3 position, Managers.CameraControl? rig)
    {
        var cam = new GameObject("Exit Camera", parent).AddComponent<VirtualCamera>();
        cam.Priority = ExitCameraPriority;
        cam.Transform.Position = position + new Vector3(0f, 9f, -6f);
        cam.Transform.LookAt(position);
        cam.FieldOfView = 45f;
        if (rig is not null) rig.AddCamera(ExitCameraTag, cam);
        else cam.Enabled = false;
        return cam;
    }
}
