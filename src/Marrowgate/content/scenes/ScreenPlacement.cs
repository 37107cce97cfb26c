using System.Numerics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Player;

namespace Marrowgate.Content;

/// <summary>Keeps an interface element over a point of the world, as the main camera shows it.</summary>
public static class ScreenPlacement
{
    public static readonly Vector2 OffScreen = new(-10000f, -10000f);

    public static void Place(RectTransform element, Vector3 world)
    {
        if (!element.IsAlive || Camera.Main is not { } camera) return;
        var screen = GameLinks.Current.ScreenSize();
        if (screen.X <= 0 || screen.Y <= 0) return;
        var p = camera.WorldToScreenPoint(world, screen.X, screen.Y);
        element.AnchoredPosition = p.Z > 0 ? UISystem.ScreenToCanvasPoint(element.GameObject, new Vector2(p.X, p.Y)) : OffScreen;
    }
}
