using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>Keeps an interface element over a point of the world, where the main camera shows it; behind the camera it is put off screen.</summary>
public sealed class WorldAnchoredRect : Component
{
    public Vector3 worldPoint;
    /// <summary>A hub label stays off screen while a hub screen covers the main screen (a close-up would carry it over the screen).</summary>
    public bool onlyOverMainScreen;
    RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        var screen = GameLinks.Current.ScreenSize();
        if (rect is null || Camera.Main is not { } camera || screen.X <= 0 || screen.Y <= 0) return;
        var p = camera.WorldToScreenPoint(worldPoint, screen.X, screen.Y);
        var anchor = p.Z > 0 && (!onlyOverMainScreen || SewerGameplay.SewerZoneTrigger.IsMainScreenShowing()) ? new Vector2(p.X / screen.X, p.Y / screen.Y) : new Vector2(-1f, -1f);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
