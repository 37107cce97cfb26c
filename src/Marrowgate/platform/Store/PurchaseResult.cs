namespace Marrowgate.Platform.Store;

/// <summary>How a purchase ended.</summary>
public enum PurchaseResult
{
    /// <summary>Bought: the offer was taken and paid.</summary>
    Purchased = 0,
    /// <summary>The player said no; nothing changed.</summary>
    Cancelled = 1,
    /// <summary>A one-time offer the player already has; nothing changed.</summary>
    Owned = 2,
    /// <summary>The store could not ask (no running game, or it is asking about another purchase); nothing changed.</summary>
    Failed = 3,
}
