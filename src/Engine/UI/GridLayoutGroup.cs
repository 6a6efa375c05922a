/*
 * Lays children out in equal cells: Arrange places them and ComputeSizes reports how much room
 * they need. Both take the column and row counts from Grid, so the reported size and the placement
 * follow the same rules. A child's own layout sizes are not read; only the number of children,
 * cellSize, spacing, padding and the constraint matter. The list from Children() is borrowed and
 * has to go back through Return.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>Places the children in cells of one size, row by row (or column by column) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Constraint
    {
        /// <summary>As many columns as fit the width.</summary>
        Flexible,
        /// <summary>
        /// constraintCount gives the columns; the rows follow from the number of children.
        /// </summary>
        FixedColumnCount,
        FixedRowCount,
    }

    public Vector2 cellSize = new(100f, 100f);

    public Vector2 spacing;

    public Corner startCorner = Corner.UpperLeft;

    /// <summary>Fill rows first (horizontal) or columns first.</summary>
    public Axis startAxis = Axis.Horizontal;

    public Constraint constraint = Constraint.Flexible;

    /// <summary>
    /// Read only by the two fixed constraints; values below 1 count as 1.
    /// </summary>
    public int constraintCount = 2;

    private void Grid(int count, float width, float height, out int columns, out int rows)
    {
        if (count == 0)
        {
            columns = rows = 0;
            return;
        }
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                columns = Math.Max(1, constraintCount);
                // Integer division rounded up, so a partly filled last row still counts: 7
                // children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (count + columns - 1) / columns;
                break;
            case Constraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                columns = (count + rows - 1) / rows;
                break;
            default:
                if (startAxis == Axis.Horizontal)
                {
                    // n cells have only n - 1 gaps, so one spacing is added before dividing: width
                    // 320, no padding, cells of 100 and spacing 10 give 330 / 110 = 3 columns. The
                    // 0.001 keeps an exact fit from losing a column to float rounding.
                    columns = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    columns = Math.Min(columns, count);
                    rows = (count + columns - 1) / columns;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    rows = Math.Min(rows, count);
                    columns = (count + rows - 1) / rows;
                }
                break;
        }
    }

    internal override void Arrange(in Rect own)
    {
        var children = Children();
        try
        {
            Grid(children.Count, own.width, own.height, out var columns, out var rows);
            // Grid yields zero columns only when there are no children; the finally block still
            // returns the list.
            if (columns == 0)
                return;
            var blockW = columns * cellSize.X + (columns - 1) * spacing.X;
            var blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
            var x0 = StartOffset(own, 0, blockW);
            var y0 = StartOffset(own, 1, blockH);
            var right = startCorner is Corner.UpperRight or Corner.LowerRight;
            var bottom = startCorner is Corner.LowerLeft or Corner.LowerRight;
            for (var i = 0; i < children.Count; i++)
            {
                int col, row;
                if (startAxis == Axis.Horizontal)
                {
                    col = i % columns;
                    row = i / columns;
                }
                else
                {
                    row = i % rows;
                    col = i / rows;
                }
                // Mirrors the index instead of the order, so an incomplete row leaves its gap at
                // the left: in 3 columns, child 3 moves from column 0 to column 2.
                if (right)
                    col = columns - 1 - col;
                if (bottom)
                    row = rows - 1 - row;
                SetChildAlongAxis(children[i], 0, x0 + col * (cellSize.X + spacing.X), cellSize.X);
                SetChildAlongAxis(children[i], 1, y0 + row * (cellSize.Y + spacing.Y), cellSize.Y);
            }
        }
        finally
        {
            Return(children);
        }
    }

    private protected override void ComputeSizes(int axis, out float min, out float preferred, out float flexible)
    {
        // Cells do not shrink, so the minimum equals the preferred size.
        min = preferred = Preferred(axis);
        flexible = 0f;
    }

    private float Preferred(int axis)
    {
        var children = Children();
        var count = children.Count;
        Return(children);
        if (count == 0)
            return axis == 0 ? padding.horizontal : padding.vertical;
        // Only a flexible grid measures the rectangle, and only along its start axis; in the other
        // cases Grid never reads the float.MaxValue passed here. A flexible row-first grid
        // therefore derives its preferred height from its current width.
        var width = constraint == Constraint.Flexible && startAxis == Axis.Horizontal
            ? rectTransform.rect.width
            : float.MaxValue;
        var height = constraint == Constraint.Flexible && startAxis == Axis.Vertical
            ? rectTransform.rect.height
            : float.MaxValue;
        Grid(count, width, height, out var columns, out var rows);
        return axis == 0
            ? padding.horizontal + columns * cellSize.X + Math.Max(0, columns - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }
}
