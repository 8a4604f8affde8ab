/*
 * Lays children out in equal cells, giving each child the size CellSize whatever it asks for
 * itself. The two CalculateLayoutInput passes report how much room the grid wants, and the two
 * SetLayout passes position the children through Place. Counts turns the number of children into
 * columns and rows; in flexible mode it reads the group's own current size, so when rows fill
 * first the width must be settled before the height is calculated.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Places the layout children in cells of <see cref="CellSize"/>, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order matters: Place takes the value modulo 2 as the right side and divided by 2 as the
    /// lower side, so LowerLeft (2) gives 0 and 1.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum GridAxis { Horizontal, Vertical }
    public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public Corner StartCorner = Corner.UpperLeft;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public GridConstraint Constraint = GridConstraint.Flexible;
    public int ConstraintCount = 2;

    private (int Columns, int Rows) Counts()
    {
        int n = RectChildren.Count;
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                var size = RectTransform.Size;
                if (StartAxis == GridAxis.Horizontal)
                {
                    // One spacing is added because n cells have only n - 1 gaps: a width of 320
                    // without padding, cells of 100 and spacing 10 give 330 / 110 = 3 columns. The
                    // 0.001 keeps float rounding from losing a column that just fits.
                    cols = Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // A flexible grid reports the width of a single column, as minimum and preferred size
        // alike.
        int cols = Constraint == GridConstraint.FixedColumnCount ? Math.Max(1, ConstraintCount)
            : Constraint == GridConstraint.FixedRowCount ? Counts().Columns : 1;
        float w = Padding.Horizontal + (CellSize.X + Spacing.X) * cols - Spacing.X;
        SetLayoutInputForAxis(w, w, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int rows = Counts().Rows;
        float h = Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - Spacing.Y;
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    public override void SetLayoutHorizontal() => Place(0);
    public override void SetLayoutVertical() => Place(1);

    private void Place(int axis)
    {
        var (cols, rows) = Counts();
        if (cols == 0) return;
        int cornerX = (int)StartCorner % 2, cornerY = (int)StartCorner / 2;
        // With fewer children than columns the block shrinks to the children, so two of them in a
        // five-column grid are aligned as two cells.
        int cellsX = StartAxis == GridAxis.Horizontal ? Math.Min(cols, RectChildren.Count) : cols;
        int cellsY = StartAxis == GridAxis.Vertical ? Math.Min(rows, RectChildren.Count) : rows;
        float requiredX = cellsX * CellSize.X + (cellsX - 1) * Spacing.X;
        float requiredY = cellsY * CellSize.Y + (cellsY - 1) * Spacing.Y;
        float startX = GetStartOffset(0, requiredX), startY = GetStartOffset(1, requiredY);
        for (int i = 0; i < RectChildren.Count; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal) { x = i % cellsX; y = i / cellsX; }
            else { x = i / cellsY; y = i % cellsY; }
            if (cornerX == 1) x = cellsX - 1 - x;
            if (cornerY == 1) y = cellsY - 1 - y;
            if (axis == 0) SetChildAlongAxis(RectChildren[i], 0, startX + (CellSize.X + Spacing.X) * x, CellSize.X);
            else SetChildAlongAxis(RectChildren[i], 1, startY + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }
}
