using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Player;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// Shows the skins tab's preview model: while the tab shows, a stage stands in the world in front of the main
/// camera, sized and placed so it fills a see-through band of the screen, and the screen's plain backdrop gives way
/// to one that leaves that band open. Without cameras that draw into pictures this is how a model shows inside a screen.
/// </summary>
public sealed class SkinPreviewStage : Component
{
    /// <summary>The stage in the world: the preview's weapon manager, pedestal and backdrop.</summary>
    public GameObject? cameraParent;
    /// <summary>The band of the screen the stage shows through.</summary>
    public RectTransform? window;
    /// <summary>The screen's full backdrop, hidden while the stage shows; and the one with the band open, shown meanwhile.</summary>
    public GameObject? fullBackdrop, openBackdrop;
    /// <summary>How much of the stage, in world units, the band's height shows.</summary>
    public float stageHeight = 2.6f;

    bool detached;

    public SimplePlayerWeaponManager? WeaponManager => cameraParent?.GetComponent<SimplePlayerWeaponManager>();
    public bool IsShowing => cameraParent is { ActiveInHierarchy: true };

    protected override void OnEnable() => SetShown(true);

    protected override void OnDisable() => SetShown(false);

    protected override void OnDestroy()
    {
        if (cameraParent is not null && cameraParent.IsAlive) cameraParent.Destroy();
    }

    void SetShown(bool shown)
    {
        if (cameraParent is null || !cameraParent.IsAlive) return;
        if (!detached)
        {
            detached = true;
            // The stage lives in the world and must not move or scale with the interface.
            cameraParent.Transform.SetParent(null);
            cameraParent.Transform.LocalScale = Vector3.One;
        }
        cameraParent.SetActive(shown);
        fullBackdrop?.SetActive(!shown);
        openBackdrop?.SetActive(shown);
        if (shown) PlaceStage();
    }

    protected override void LateUpdate() => PlaceStage();

    /// <summary>
    /// The stage faces the view along the ray through the band's centre, at the depth where the band's height
    /// covers <see cref="stageHeight"/>, so it keeps its place on the screen at any window size.
    /// </summary>
    void PlaceStage()
    {
        if (cameraParent is null || window is null || Camera.Main is not { } view) return;
        var screen = GameLinks.Current.ScreenSize();
        var band = window.ScreenRect;
        if (screen.X <= 0 || screen.Y <= 0 || band.Height <= 0) return;
        var fov = view.FieldOfViewFor(screen.X / screen.Y) * MathX.Deg2Rad;
        var depth = stageHeight / (2f * MathF.Tan(fov / 2f) * band.Height / screen.Y);
        var (origin, direction) = view.ScreenPointToRay(band.Center, screen.X, screen.Y);
        var along = Vector3.Dot(direction, view.Transform.Forward);
        if (along <= 1e-4f) return;
        cameraParent.Transform.Position = origin + direction * (depth / along);
        cameraParent.Transform.Rotation = view.Transform.Rotation;
    }
}
