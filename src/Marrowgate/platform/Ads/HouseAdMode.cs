namespace Marrowgate.Platform.Ads;

/// <summary>How the house ad service behaves, so every answer the game must cope with can be tried on a desk.</summary>
public enum HouseAdMode
{
    /// <summary>Ads are ready, shown and reported on the main thread.</summary>
    Ready,
    /// <summary>No ad is ever loaded.</summary>
    Unavailable,
    /// <summary>Ads look ready, but every show fails.</summary>
    Fail,
    /// <summary>Ads show, but the service reports nothing afterwards.</summary>
    Silent,
    /// <summary>Ads show as when ready; their callbacks arrive on a worker thread.</summary>
    Worker,
}
