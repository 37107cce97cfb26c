using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Where a collected item goes. While a level is being played its items are held by the end screens and paid
/// when the level ends; after the win, outside a level and for offer payouts they go straight into the
/// inventories, so nothing collected late is lost.
/// </summary>
public static class PickupRouting
{
    public static WinGameCanvas? WinScreen => UICanvasManager.Instance?.GetCanvasOfType<WinGameCanvas>();
    public static FailGameCanvas? FailScreen => UICanvasManager.Instance?.GetCanvasOfType<FailGameCanvas>();

    /// <summary>The running level's state; none outside a level.</summary>
    public static GameState? LevelState => GameManager.Instance?.CurrentGameState;

    /// <summary>True when an item is held as a level reward rather than added to its inventory at once.</summary>
    public static bool HoldsAsLevelReward(bool isOfferPickup, bool winScreenExists, GameState? levelState) =>
        !isOfferPickup && winScreenExists && levelState == GameState.InGame;

    /// <summary>The loot multiplier of the running level; 1 outside a level.</summary>
    public static double LootValueMultiplier => GameManager.Instance?.LootValueMultiplier ?? 1;

    /// <summary>
    /// The cash a loot item's value is worth: scaled by the multiplier and rounded up to a multiple of 10. A product
    /// that misses a multiple of 10 only by rounding error stays on it rather than gaining 10.
    /// </summary>
    public static double LootCash(double value, double multiplier) => Math.Ceiling(value * multiplier / 10.0 - 1e-9) * 10.0;
}
