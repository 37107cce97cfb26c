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

    /// <summary>
    /// Whether a weapon or charm of this rarity is announced: anything above Uncommon, and outside bonus levels
    /// anything at the world's best drop rarity.
    /// </summary>
    public static bool AnnouncesFind(int rarity, int worldMaxRarity, bool bonusLevel) =>
        rarity > (int)ItemRarity.Uncommon || (!bonusLevel && rarity >= worldMaxRarity);

    /// <summary><see cref="AnnouncesFind(int, int, bool)"/> in the running world.</summary>
    public static bool AnnouncesFind(ItemRarity rarity) =>
        AnnouncesFind((int)rarity, (int)(GameWorldManager.Instance?.ActiveWorld?.GetMaxRarity() ?? ItemRarity.Eternal), GameWorldManager.BonusLevelCurrent is not null);

    /// <summary>The heads-up display's item-found popup, when the level has one.</summary>
    public static void AnnounceFind(string sprite, Engine.Localization.LocalizedString name, int rarity, string fallbackName) =>
        InGameUICanvasController.Current?.ActiveItemFoundPopup(new ItemFoundPopup.Display(sprite,
            ItemTexts.Resolve(name) is { Length: > 0 } text ? text : fallbackName, rarity));

    /// <summary>The loot multiplier of the running level; 1 outside a level.</summary>
    public static double LootValueMultiplier => GameManager.Instance?.LootValueMultiplier ?? 1;

    /// <summary>
    /// The cash a loot item's value is worth: scaled by the multiplier and rounded up to a multiple of 10. A product
    /// that misses a multiple of 10 only by rounding error stays on it rather than gaining 10.
    /// </summary>
    public static double LootCash(double value, double multiplier) => Math.Ceiling(value * multiplier / 10.0 - 1e-9) * 10.0;
}
