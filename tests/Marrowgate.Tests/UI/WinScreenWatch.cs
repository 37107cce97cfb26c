using Marrowgate.UI;

namespace Marrowgate.Tests.UI;

/// <summary>Reads the win screen the way a player waits on it: until every collected loot tile has sold into the bar.</summary>
static class WinScreenWatch
{
    public static bool LootSold(WinGameCanvas win) =>
        win.ShownTiles.All(t => t.Reward is not OnScreenRewardLoot { didWinGame: true }) && (UICanvasManager.Instance?.currencyCanvas?.PendingCash ?? 0) == 0;
}
