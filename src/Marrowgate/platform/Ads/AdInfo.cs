namespace Marrowgate.Platform.Ads;

/// <summary>What the mediation service hands to every ad callback; the game reads none of it, the log does.</summary>
public readonly record struct AdInfo(string PlacementId, AdType AdType, string AdPlacementType);
