/*
 * Names the screen edge, top or bottom, for a requested banner.
 */
namespace Marrowgate.Platform.Ads;

public enum BannerPosition { TOP = 0, BOTTOM = 1 }
