using System.Numerics;

namespace Marrowgate.Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Children in cells of one size, filling rows left to right, top to bottom. The columns are as many as fit the
/// width (flexible), a fixed count, or as many as a fixed row count needs. The block of cells is aligned in the room.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing;
    public GridConstraint Constraint = GridConstraint.Flexible;
    public int ConstraintCount = 2;

    public override Vector2 PreferredSize
    {
        get
        {
            var count = Children.Count;
            var (columns, rows) = Shape(count);
            return new Vector2(Extent(columns, CellSize.X, Spacing.X) + Padding.Horizontal, Extent(rows, CellSize.Y, Spacing.Y) + Padding.Vertical);
        }
    }

    public override void ApplyLayout()
    {
        var children = Children;
        if (children.Count == 0) return;
        var (columns, rows) = Shape(children.Count);
        var room = OwnSize - new Vector2(Padding.Horizontal, Padding.Vertical);
        var block = new Vector2(Extent(columns, CellSize.X, Spacing.X), Extent(rows, CellSize.Y, Spacing.Y));
        var origin = new Vector2(Padding.Left, Padding.Top) + (room - block) * LayoutUtility.Fraction(ChildAlignment);
        for (var i = 0; i < children.Count; i++)
        {
            var cell = new Vector2(i % columns, i / columns);
            LayoutUtility.Place(children[i], origin + cell * (CellSize + Spacing), CellSize);
        }
    }

    /// <summary>Columns and rows in use for a number of children.</summary>
    public (int Columns, int Rows) Shape(int count)
    {
        if (count == 0) return (0, 0);
        var fixedCount = Math.Max(1, ConstraintCount);
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = fixedCount;
                break;
            case GridConstraint.FixedRowCount:
                columns = (count + fixedCount - 1) / fixedCount;
                break;
            default:
                var width = OwnSize.X - Padding.Horizontal;
                var step = CellSize.X + Spacing.X;
                columns = step <= 0 ? count : Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / step));
                break;
        }
        columns = Math.Clamp(columns, 1, count);
        return (columns, (count + columns - 1) / columns);
    }

    static float Extent(int n, float cell, float spacing) => n <= 0 ? 0 : n * cell + (n - 1) * spacing;
}
