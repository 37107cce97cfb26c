namespace Marrowgate.Platform;

/// <summary>What a granted review request hands to the launch of the rating dialog.</summary>
public sealed record ReviewInfo(string Token);
