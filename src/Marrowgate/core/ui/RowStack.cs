using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>
/// Stacks the shown children of its element from the top, <see cref="Spacing"/> apart, so a hidden row leaves no
/// gap. It looks once a frame and moves rows only when which ones show has changed.
/// </summary>
public sealed class RowStack : Component
{
    public float Spacing = 10f;

    long shownMask = -1;

    protected override void LateUpdate()
    {
        var children = Transform.Children;
        long mask = 0;
        for (var i = 0; i < children.Count && i < 63; i++)
            if (children[i].GameObject.ActiveSelf) mask |= 1L << i;
        if (mask == shownMask) return;
        shownMask = mask;
        var y = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.ActiveSelf || children[i].GameObject.GetComponent<RectTransform>() is not { } row) continue;
            row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, y);
            y += row.SizeDelta.Y + Spacing;
        }
    }
}
