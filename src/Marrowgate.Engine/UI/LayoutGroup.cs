/*
 * Stacks the child elements of an object in a row or a column, writing their anchors, sizes and
 * positions through LayoutUtility.Place. The linear group holds the whole algorithm in terms of a
 * main and a cross axis, and its two concrete groups supply only the axis number. PreferredSize
 * reports the room the children want, which a size fitter or an outer group can read, while
 * ApplyLayout divides the room the element has now. The element's own size must therefore be
 * settled before ApplyLayout runs. Nothing is kept between calls; children and sizes are gathered
 * afresh.
 */
using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.UI;

/// <summary>Places the children of its element; positions and sizes are in the element's own units.</summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutSource
{
    public Padding Padding;
    public Alignment ChildAlignment = Alignment.UpperLeft;

    public abstract void ApplyLayout();

    public abstract Vector2 PreferredSize { get; }

    /// <summary>
    /// Builds a new list on each read, so callers hold it in a local while they index it.
    /// </summary>
    protected List<RectTransform> Children => LayoutUtility.LayoutChildren(GameObject);

    protected Vector2 OwnSize => GetComponent<RectTransform>() is { } rt ? LayoutUtility.LocalSize(rt) : Vector2.Zero;
}

/// <summary>Children in a row (horizontal) or a column (vertical) with spacing between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing;
    /// <summary>Sizes the children to their preferred size along that axis (and to the room when also expanding).</summary>
    public bool ChildControlWidth;
    public bool ChildControlHeight;
    /// <summary>Shares out spare room along the row, or fills the room across it.</summary>
    public bool ChildForceExpandWidth;
    public bool ChildForceExpandHeight;

    /// <summary>0 lays out along x, 1 along y.</summary>
    protected abstract int Axis { get; }

    public override Vector2 PreferredSize
    {
        get
        {
            var children = Children;
            var main = 0f;
            var cross = 0f;
            foreach (var c in children)
            {
                // Lengths add up along the main axis while the largest child decides the cross
                // axis: 100×40 and 60×50 in a row with spacing 10 give 170×50 before padding.
                var size = ChildSize(c);
                main += Get(size, Axis);
                cross = Math.Max(cross, Get(size, 1 - Axis));
            }
            if (children.Count > 1) main += Spacing * (children.Count - 1);
            var result = Make(main, cross, Axis);
            return result + new Vector2(Padding.Horizontal, Padding.Vertical);
        }
    }

    public override void ApplyLayout()
    {
        var children = Children;
        if (children.Count == 0) return;
        var room = OwnSize - new Vector2(Padding.Horizontal, Padding.Vertical);
        var align = LayoutUtility.Fraction(ChildAlignment);
        var controlMain = Axis == 0 ? ChildControlWidth : ChildControlHeight;
        var controlCross = Axis == 0 ? ChildControlHeight : ChildControlWidth;
        var expandMain = Axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var expandCross = Axis == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;

        var sizes = children.Select(ChildSize).ToArray();
        var used = sizes.Sum(s => Get(s, Axis)) + Spacing * (children.Count - 1);
        // Children that overflow the room leave no spare, so they are never shrunk to fit.
        var spare = Math.Max(0, Get(room, Axis) - used);
        var flex = children.Select(c => Get(LayoutUtility.Flexible(c), Axis)).ToArray();
        var flexTotal = flex.Sum();
        var expanding = expandMain && spare > 0 && flexTotal > 0;

        var pos = Get(new Vector2(Padding.Left, Padding.Top), Axis);
        // Expanded slots already use up the room, so only an unexpanded block is shifted: room
        // 300, used 200, centred starts 50 further in. On overflow the shift is negative.
        if (!expanding) pos += (Get(room, Axis) - used) * Get(align, Axis);
        for (var i = 0; i < children.Count; i++)
        {
            var size = sizes[i];
            // With 100 spare and flexible shares 1 and 3, the slots grow by 25 and 75.
            var slot = Get(size, Axis) + (expanding ? spare * flex[i] / flexTotal : 0);
            var mainSize = controlMain ? slot : Get(size, Axis);
            var crossRoom = Get(room, 1 - Axis);
            var crossSize = controlCross && expandCross ? crossRoom : Get(size, 1 - Axis);
            // A child whose main size is not controlled keeps its size and is aligned inside its
            // wider slot.
            var mainPos = pos + (slot - mainSize) * Get(align, Axis);
            var crossPos = Get(new Vector2(Padding.Left, Padding.Top), 1 - Axis) + (crossRoom - crossSize) * Get(align, 1 - Axis);
            LayoutUtility.Place(children[i], Make(mainPos, crossPos, Axis), Make(mainSize, crossSize, Axis));
            pos += slot + Spacing;
        }
    }

    /// <summary>
    /// Measuring and placing both use this size, so the two agree on each child's length.
    /// </summary>
    Vector2 ChildSize(RectTransform child)
    {
        var current = LayoutUtility.CurrentSize(child);
        var preferred = LayoutUtility.PreferredSize(child);
        return new Vector2(ChildControlWidth ? preferred.X : current.X, ChildControlHeight ? preferred.Y : current.Y);
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static Vector2 Make(float main, float cross, int axis) => axis == 0 ? new Vector2(main, cross) : new Vector2(cross, main);
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int Axis => 0;
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int Axis => 1;
}
