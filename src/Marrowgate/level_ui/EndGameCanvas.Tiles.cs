using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>The end screens' row of reward tiles: copies of the held rewards, revealed in rarity order.</summary>
public abstract partial class EndGameCanvas
{
    /// <summary>The screen's row of reward tiles.</summary>
    public RectTransform? layoutGroupForDisplayElements;

    /// <summary>The tiles on this screen, in the order the held rewards arrived.</summary>
    protected readonly List<RewardTile> allRewardsUsed = new();

    public IReadOnlyList<RewardTile> ShownTiles => allRewardsUsed;

    /// <summary>
    /// Copies the held rewards onto the row; on the win screen the collected copies are marked to pay, elsewhere
    /// none is. A held reward is never shown itself, so it never pays.
    /// </summary>
    void ShowRewardTiles()
    {
        allRewardsUsed.Clear();
        if (layoutGroupForDisplayElements is not { } row) return;
        RewardRow.Clear(row);
        foreach (var held in HeldRewards)
        {
            var copy = held.Duplicate();
            copy.SetWinStatus(IsWin && !copy.IsMissing);
            allRewardsUsed.Add(RewardTile.Create(row.Transform, copy));
        }
        RewardRow.DelayActivate(row);
    }
}
