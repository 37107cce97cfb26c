/*
 * Names the banner formats a caller can request when loading one.
 */
namespace Marrowgate.Platform.Ads;

public enum BannerSize { BANNER = 0, LARGE = 1, RECTANGLE = 2, SMART = 3 }
