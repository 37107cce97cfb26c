namespace Marrowgate.Localization;

/// <summary>A font labels are authored with, and the font to use for it in each available locale (same order).</summary>
public sealed record FontCompare(string BaseFontAsset, FontReference[] AllAssets);

/// <summary>The font a locale uses in place of a base font.</summary>
public sealed record FontReference(string LocaleID, string Asset);
