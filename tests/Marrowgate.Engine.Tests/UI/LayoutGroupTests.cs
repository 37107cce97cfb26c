/*
 * Checks the rectangles that row, column and grid groups give their children, and the sizes that
 * ContentSizeFitter derives from them. A test builds a panel with a group, adds children of known
 * size, runs a layout rebuild and compares absolute rectangles. The rebuild has to come before the
 * reading, because the expected positions are its result. Panels sit at the canvas origin, so the
 * numbers can be worked out from padding, spacing and sizes alone.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Tests.UI;

public sealed class LayoutGroupTests : UITest
{
    RectTransform Panel(float width, float height) => MakeRect(MakeCanvas(), "Panel", 0, 0, width, height);

    /// <summary>
    /// The projection creates objects as it runs, so ToList makes the children once and right away,
    /// before the rebuild.
    /// </summary>
    static List<RectTransform> AddChildren(RectTransform parent, params Vector2[] sizes) =>
        sizes.Select((s, i) => MakeRect(parent, "Child" + i, 0, 0, s.X, s.Y)).ToList();

    static Rect[] Rects(IEnumerable<RectTransform> children) => children.Select(c => c.Rect).ToArray();

    /// <summary>
    /// Padding leaves 460 × 80 and the row needs 170, so 290 are free: centring starts at 10 + 145
    /// = 155, right alignment at 300. Vertically each child is aligned by its own height, hence 25
    /// and 35 in the middle case.
    /// </summary>
    public static TheoryData<Alignment, Rect[]> RowAlignments => new()
    {
        { Alignment.UpperLeft, [new Rect(10, 5, 100, 40), new Rect(130, 5, 50, 20)] },
        { Alignment.MiddleCenter, [new Rect(155, 25, 100, 40), new Rect(275, 35, 50, 20)] },
        { Alignment.LowerRight, [new Rect(300, 45, 100, 40), new Rect(420, 65, 50, 20)] },
    };

    [Theory]
    [MemberData(nameof(RowAlignments))]
    public void ARowPlacesChildrenWithPaddingSpacingAndAlignment(Alignment alignment, Rect[] expected)
    {
        var panel = Panel(500, 90);
        var row = panel.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(10, 30, 5, 5);
        row.Spacing = 20;
        row.ChildAlignment = alignment;
        var children = AddChildren(panel, new Vector2(100, 40), new Vector2(50, 20));
        UI.RebuildLayouts();
        Assert.Equal(expected, Rects(children));
        // Across, the preferred size adds up children, spacing and padding; down, it takes the
        // tallest child, 40, plus 10 of padding.
        Assert.Equal(new Vector2(10 + 100 + 20 + 50 + 30, 50), row.PreferredSize);
    }

    [Fact]
    public void AColumnCanSizeAndExpandItsChildren()
    {
        var panel = Panel(200, 400);
        var column = panel.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = true;
        var children = AddChildren(panel, new Vector2(50, 50), new Vector2(50, 50), new Vector2(50, 50));
        // The last child wants to stay 100 tall and takes no spare room.
        var fixedOne = children[2].AddComponent<LayoutElement>();
        fixedOne.PreferredHeight = 100;
        fixedOne.FlexibleHeight = 0;
        // An ignored child keeps its own rectangle and costs neither room nor spacing, as does the
        // inactive one below. Counting either would add a second gap of 10 and shift the last
        // child.
        children[1].GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var hidden = MakeRect(panel, "Hidden", 0, 0, 50, 50);
        hidden.GameObject.SetActive(false);

        UI.RebuildLayouts();
        // 400 − 10 spacing − 150 preferred leaves 240, all of it to the first child.
        Assert.Equal(new Rect(0, 0, 200, 290), children[0].Rect);
        Assert.Equal(new Rect(0, 300, 200, 100), children[2].Rect);
        Assert.Equal(new Rect(0, 0, 50, 50), children[1].Rect);
    }

    /// <summary>
    /// Padding leaves 340 across: three cells with two gaps take 320, a fourth would need 430. A
    /// fixed single row puts five cells side by side even though they overrun the panel.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 3, 2)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2, 3)]
    [InlineData(GridConstraint.FixedRowCount, 1, 5, 1)]
    public void AGridFillsRowsOfCells(GridConstraint constraint, int count, int columns, int rows)
    {
        var panel = Panel(350, 1000);
        var grid = panel.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = Padding.All(5);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        var tiles = AddChildren(panel, Enumerable.Repeat(new Vector2(1, 1), 5).ToArray());

        UI.RebuildLayouts();
        Assert.Equal((columns, rows), grid.Shape(5));
        Assert.Equal(new Rect(5, 5, 100, 80), tiles[0].Rect);
        var last = tiles[4].Rect;
        // Cells repeat every 110 across and 100 down. With three columns the fifth tile is in
        // column 1, row 1, at (115, 105).
        Assert.Equal(new Vector2(5 + 4 % columns * 110, 5 + 4 / columns * 100), last.Min);
        // The last column and row have no gap after them, so one spacing is taken off before the 5
        // + 5 of padding is added.
        Assert.Equal(new Vector2(columns * 110 - 10 + 10, rows * 100 - 20 + 10), grid.PreferredSize);
    }

    [Fact]
    public void ACentredGridCentresItsBlock()
    {
        var panel = Panel(400, 400);
        var grid = panel.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.ChildAlignment = Alignment.MiddleCenter;
        var tiles = AddChildren(panel, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1));
        UI.RebuildLayouts();
        // Four columns fit, two rows: the block is 400 × 200, centred vertically.
        Assert.Equal(new Rect(0, 100, 100, 100), tiles[0].Rect);
        // The block is centred as a whole; the lone tile of the second row stays at the left edge
        // instead of being centred in its row.
        Assert.Equal(new Rect(0, 200, 100, 100), tiles[4].Rect);
    }

    [Fact]
    public void AFitterGrowsScrollContentWithItsNestedGroups()
    {
        var canvas = MakeCanvas();
        var content = MakeRect(canvas, "Content", 0, 0, 300, 0);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        content.AddComponent<ContentSizeFitter>();
        var rowA = MakeRect(content, "RowA", 0, 0, 300, 50);
        // This row starts with no height. Its own fitter must bring it to 70 + 5 + 5 before the
        // outer column can place and total its rows.
        var rowB = MakeRect(content, "RowB", 0, 0, 300, 0);
        rowB.AddComponent<HorizontalLayoutGroup>().Padding = new Padding(0, 0, 5, 5);
        rowB.AddComponent<ContentSizeFitter>();
        AddChildren(rowB, new Vector2(40, 70), new Vector2(40, 30));

        // Rebuilding from the content alone has to resolve the nested row in the same call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        Assert.Equal(new Rect(0, 60, 300, 80), rowB.Rect);
        Assert.Equal(50 + 10 + 80, content.Rect.Height);
        Assert.Equal(new Rect(0, 0, 300, 50), rowA.Rect);

        // A new row shows up after the end-of-frame rebuild.
        MakeRect(content, "RowC", 0, 0, 300, 100);
        Step();
        Assert.Equal(140 + 10 + 100, content.Rect.Height);
    }

    [Fact]
    public void AFittedLabelTakesItsTextSize()
    {
        var label = MakeRect(MakeCanvas(), "Label", 0, 0, 0, 0).AddComponent<Label>();
        label.FontSize = 10;
        label.Text = "<b>Hi</b> there";
        var fitter = label.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        UI.RebuildLayouts();
        // Tags take no room. The two bold glyphs are 5.5 wide and the six plain ones, space
        // included, 5, which makes 41.
        Assert.Equal(new Vector2(2 * 5.5f + 6 * 5f, 12), label.Rect.Size);
    }
}
