using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>A row of reward tiles: sorted by rarity, laid side by side, and revealed one tile after another.</summary>
public static class RewardRow
{
    public const int SettleFrames = 2;
    public const float RevealDelaySeconds = 0.35f;
    public const float TileStepSeconds = 0.1f;

    /// <summary>A row under a parent rectangle: its width follows its tiles, centred while they fit.</summary>
    public static RectTransform Create(Transform parent, string name, float y) =>
        UIKit.Rect(parent, name, new Vector2(0.5f, y), Vector2.Zero, new Vector2(0f, RewardTile.Size.Y));

    public static void Clear(RectTransform row)
    {
        var children = row.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) children[i].GameObject.Destroy();
    }

    /// <summary>Waits for the layout to settle, sorts the row, then plays each tile's entrance a beat apart.</summary>
    public static async void DelayActivate(RectTransform row)
    {
        await Wait.Frames(SettleFrames, row);
        if (!row.IsLive()) return;
        AdjustLayoutGroup(row);
        await Wait.Seconds(RevealDelaySeconds, row);
        for (var i = 0; row.IsLive() && i < row.Transform.Children.Count; i++)
        {
            if (row.Transform.Children[i].GameObject.GetComponent<RewardTile>() is not { } tile) continue;
            tile.ActivateThis();
            await Wait.Seconds(TileStepSeconds, row);
        }
    }

    /// <summary>
    /// Orders the active tiles by rarity (highest first), then by kind, keeping the order of arrival among equals,
    /// and lays them out; a row wider than its parent starts at the parent's left edge.
    /// </summary>
    public static void AdjustLayoutGroup(RectTransform row)
    {
        var tiles = row.Transform.Children.Select(c => c.GameObject.GetComponent<RewardTile>())
            .Where(t => t is not null && t.GameObject.ActiveSelf).Select(t => t!)
            .OrderByDescending(t => t.Reward.Rarity).ThenBy(t => t.Reward.SortOrderPriority).ToList();
        for (var i = 0; i < tiles.Count; i++)
        {
            tiles[i].Transform.SetSiblingIndex(i);
            var rect = tiles[i].GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2(i * (RewardTile.Size.X + RewardTile.Spacing), 0f);
        }
        var width = tiles.Count == 0 ? 0f : tiles.Count * RewardTile.Size.X + (tiles.Count - 1) * RewardTile.Spacing;
        row.SizeDelta = new Vector2(width, row.SizeDelta.Y);
        var parentWidth = row.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.SizeDelta.X ?? width;
        row.AnchoredPosition = new Vector2(width > parentWidth ? (width - parentWidth) / 2f : 0f, row.AnchoredPosition.Y);
    }
}
