using Marrowgate.Engine.Rendering;

namespace Marrowgate.Content;

/// <summary>The colours the shop, the offer popups, the skins tab and the gift popup share.</summary>
static class OfferKitColors
{
    /// <summary>Light text on the dark panels.</summary>
    public static readonly Color Ink = new(0.95f, 0.92f, 0.86f);
    /// <summary>Dark text on the bright buttons.</summary>
    public static readonly Color Dark = new(0.1f, 0.08f, 0.05f);
    public static readonly Color Tile = new(0.16f, 0.17f, 0.2f, 1f);
}
