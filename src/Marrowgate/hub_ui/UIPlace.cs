using System.Numerics;
using Marrowgate.Engine.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// Where an interface element sits in window pixels and how to put it somewhere else, so elements under different
/// parents (a loadout slot, the scrolled grid, a merge stack) can be lined up with each other.
/// </summary>
public static class UIPlace
{
    public static Vector2 Centre(RectTransform element) => element.ScreenRect.Center;

    /// <summary>Moves the element so its centre lands on a window point; its parents keep their places.</summary>
    public static void MoveCentreTo(RectTransform element, Vector2 point)
    {
        var rect = element.Rect;
        var scale = rect.Width > 0 ? element.ScreenRect.Width / rect.Width : 1f;
        if (scale <= 0) scale = 1f;
        element.AnchoredPosition += (point - element.ScreenRect.Center) / scale;
    }
}
