/*
 * Divides its rectangle into equal cells and places the children in them. The calculate methods
 * report minimum and preferred sizes through ReportAxis; SetLayoutHorizontal then sizes the
 * children and SetLayoutVertical positions them on both axes. Columns, Rows and CellSize are
 * recomputed on each read from the child count, constraints, padding and spacing, so no grid
 * dimensions are cached between passes.
 */
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A grid that derives its cell size from the space it has, with a fixed number of columns or rows.</summary>
public class QRXDynamicGridGroupLayout : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    private Corner startCornerField = Corner.UpperLeft;
    private Vector2 spacingField;
    public int rowConstraint;
    /// <summary>
    /// Zero or less means unconstrained, here and in rowConstraint. These are plain fields, so
    /// assigning them does not go through SetProperty as startCorner and spacing do.
    /// </summary>
    public int columnConstraint = 3;

    public Corner startCorner { get => startCornerField; set => SetProperty(ref startCornerField, value); }
    public Vector2 spacing { get => spacingField; set => SetProperty(ref spacingField, value); }
    public bool areRowsConstrained => rowConstraint > 0;
    public bool areColumnsConstrained => columnConstraint > 0;
    /// <summary>
    /// Reports -1 when either direction is open; 3 columns by 2 rows gives 6.
    /// </summary>
    public int maxNumElements => areRowsConstrained && areColumnsConstrained ? columnConstraint * rowConstraint : -1;

    /// <summary>
    /// Capped by the child count, so 2 children under a constraint of 3 give 2 columns. With rows
    /// alone constrained to 2, 7 children need ceil(7 / 2) = 4.
    /// </summary>
    public int Columns
    {
        get
        {
            int n = rectChildren.Count;
            if (columnConstraint > 0) return Math.Min(columnConstraint, Math.Max(n, 0));
            return rowConstraint > 0 ? (int)Math.Ceiling(n / (double)rowConstraint) : n;
        }
    }

    /// <summary>
    /// Mirrors Columns: with 3 columns and no row constraint, 7 children give ceil(7 / 3) = 3 rows.
    /// </summary>
    public int Rows
    {
        get
        {
            int n = rectChildren.Count;
            if (rowConstraint > 0) return Math.Min(rowConstraint, Math.Max(n, 0));
            return columnConstraint > 0 ? (int)Math.Ceiling(n / (double)columnConstraint) : n;
        }
    }

    public Vector2 CellSize
    {
        get
        {
            var r = rectTransform.rect;
            // At least one column and row, so an empty grid does not divide by zero.
            int cols = Math.Max(1, Columns), rows = Math.Max(1, Rows);
            // Gaps and padding come off before the division. Width 320, padding 20, spacing 10 and
            // 3 columns give (320 - 20 - 20) / 3 = 93.3, rounded up to 94; rounding up can make
            // the cells together slightly larger than the space.
            return new Vector2(
                MathF.Ceiling((r.Width - padding.horizontal - spacingField.X * (cols - 1)) / cols),
                MathF.Ceiling((r.Height - padding.vertical - spacingField.Y * (rows - 1)) / rows));
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Lines of cells along x: the largest sum over a row of the children's sizes plus spacing, and padding.
        ReportAxis(0);
    }

    public override void CalculateLayoutInputVertical() => ReportAxis(1);

    /// <summary>
    /// Finds the largest line total along one axis. For axis 0, start jumps from row to row; for
    /// axis 1 it is a column index and the inner loop steps by cols. With 3 columns and 7 children,
    /// the first column sums children 0, 3 and 6.
    /// </summary>
    private void ReportAxis(int axis)
    {
        int cols = Math.Max(1, Columns);
        float min = 0, preferred = 0;
        for (int start = 0; start < rectChildren.Count; start += axis == 0 ? cols : 1)
        {
            float lineMin = 0, linePref = 0;
            int count = 0;
            if (axis == 0)
                for (int i = start; i < Math.Min(start + cols, rectChildren.Count); i++, count++)
                { lineMin += LayoutUtility.GetMinSize(rectChildren[i], 0); linePref += LayoutUtility.GetPreferredSize(rectChildren[i], 0); }
            else
                for (int i = start; i < rectChildren.Count; i += cols, count++)
                { lineMin += LayoutUtility.GetMinSize(rectChildren[i], 1); linePref += LayoutUtility.GetPreferredSize(rectChildren[i], 1); }
            float gaps = (axis == 0 ? spacingField.X : spacingField.Y) * Math.Max(0, count - 1);
            min = MathF.Max(min, lineMin + gaps);
            preferred = MathF.Max(preferred, linePref + gaps);
            // Past the last column, start would revisit children already counted in another
            // column.
            if (axis == 1 && start >= cols - 1) break;
        }
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        // Preferred is raised to at least the minimum before padding is added.
        SetLayoutInputForAxis(min + pad, MathF.Max(min, preferred) + pad, -1, axis);
    }

    /// <summary>
    /// Sets both dimensions in this pass, since the cell size depends on the child count and not on
    /// child positions. Anchoring to the top-left point makes sizeDelta the full size of the child.
    /// </summary>
    public override void SetLayoutHorizontal()
    {
        var cell = CellSize;
        foreach (var child in rectChildren)
        {
            child.anchorMin = new Vector2(0, 1);
            child.anchorMax = new Vector2(0, 1);
            child.sizeDelta = cell;
        }
    }

    public override void SetLayoutVertical()
    {
        var cell = CellSize;
        int cols = Math.Max(1, Columns), rows = Math.Max(1, Rows);
        // The extent includes the gaps between cells but not padding.
        float startX = GetStartOffset(0, cell.X * cols + spacingField.X * (cols - 1));
        float startY = GetStartOffset(1, cell.Y * rows + spacingField.Y * (rows - 1));
        bool right = startCornerField is Corner.UpperRight or Corner.LowerRight;
        bool bottom = startCornerField is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            int col, row;
            // A column constraint fills row by row and wins when both are set: with 3 columns,
            // child 4 goes to column 1, row 1. Otherwise filling runs down the columns: with 2
            // rows, child 5 goes to column 2, row 1.
            if (areColumnsConstrained) { col = i % cols; row = i / cols; }
            else { col = i / rows; row = i % rows; }
            // Mirrors the index for a right or bottom start; with 3 columns, column 0 becomes 2.
            if (right) col = cols - 1 - col;
            if (bottom) row = rows - 1 - row;
            SetChildAlongAxis(rectChildren[i], 0, startX + (spacingField.X + cell.X) * col, cell.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + (spacingField.Y + cell.Y) * row, cell.Y);
        }
    }
}
