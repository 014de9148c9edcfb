/*
 * Arranges children in equal cells. The Calculate methods report how much space the grid needs,
 * and the SetLayout methods assign it: the horizontal pass only sizes the children, and the
 * vertical pass positions them on both axes. In Flexible mode the row count is derived from the
 * current width, so the width must be settled before the vertical input is calculated.
 */
using System.Numerics;

namespace Kora.Engine.UI;

/// <summary>Places children in cells of one size, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order of the values matters: SetLayoutVertical takes the right side from value % 2 and
    /// the bottom from value / 2.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public Corner StartCorner { get; set; } = Corner.UpperLeft;
    public Axis StartAxis { get; set; } = Axis.Horizontal;
    public Constraint ConstraintMode { get; set; } = Constraint.Flexible;
    private int _constraintCount = 2;
    /// <summary>
    /// Kept at 1 or more because the layout methods divide by it.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var n = RectChildren.Count;
        switch (ConstraintMode)
        {
            case Constraint.FixedColumnCount: minColumns = preferredColumns = ConstraintCount; break;
            // Subtracting 0.001 stops float error from adding a column to an exact division: with
            // a count of 2, 6 children give 3 columns and 7 give 4.
            case Constraint.FixedRowCount: minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)ConstraintCount - 0.001f); break;
            // Prefers a roughly square grid, so 10 children ask for 4 columns, but accepts a
            // single one.
            default: minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
        }
        // Every column brings one spacing, and the last needs none, so one is taken off: 3 columns
        // of 100 with spacing 10 need 320 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        var n = RectChildren.Count;
        switch (ConstraintMode)
        {
            case Constraint.FixedColumnCount: minRows = (int)MathF.Ceiling(n / (float)ConstraintCount - 0.001f); break;
            case Constraint.FixedRowCount: minRows = ConstraintCount; break;
            default:
                var width = RectTransform.Size.X;
                // One spacing is added to the width because the last cell has no gap after it: 320
                // wide without padding, with cells of 100 and spacing 10, gives 330 / 110 = 3
                // columns. At least one column is kept however narrow the rectangle.
                var cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                minRows = (int)MathF.Ceiling(n / (float)cellCountX);
                break;
        }
        var minSpace = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Sizes now; positions once the vertical pass knows the final rectangle.
        foreach (var child in RectChildren)
        {
            SetChildAlongAxis(child, 0, 0, CellSize.X);
            SetChildAlongAxis(child, 1, 0, CellSize.Y);
        }
    }

    public override void SetLayoutVertical()
    {
        var n = RectChildren.Count;
        // With no children the clamps below would get a maximum under their minimum and throw.
        if (n == 0) return;
        var size = RectTransform.Size;
        int cellCountX, cellCountY;
        if (ConstraintMode == Constraint.FixedColumnCount)
        {
            cellCountX = ConstraintCount;
            cellCountY = n > cellCountX ? (int)MathF.Ceiling(n / (float)cellCountX - 0.001f) : 1;
        }
        else if (ConstraintMode == Constraint.FixedRowCount)
        {
            cellCountY = ConstraintCount;
            cellCountX = n > cellCountY ? (int)MathF.Ceiling(n / (float)cellCountY - 0.001f) : 1;
        }
        else
        {
            // A cell step of zero or less cannot be divided by, so the axis counts as having
            // unlimited room.
            cellCountX = CellSize.X + Spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cellCountY = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }

        // For example, LowerLeft is 2, which gives cornerX = 0 and cornerY = 1.
        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (StartAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // The used block is limited to the cells the children need, so that alignment ignores
            // empty columns and rows: 7 children at 3 per row use at most 3 rows.
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis));
        }

        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int posX, posY;
            if (StartAxis == Axis.Horizontal) { posX = i % cellsPerMainAxis; posY = i / cellsPerMainAxis; }
            else { posX = i / cellsPerMainAxis; posY = i % cellsPerMainAxis; }
            // Mirrors the index within the used block; with 3 columns, column 0 becomes 2.
            if (cornerX == 1) posX = actualX - 1 - posX;
            if (cornerY == 1) posY = actualY - 1 - posY;
            SetChildAlongAxis(RectChildren[i], 0, start.X + (CellSize.X + Spacing.X) * posX, CellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, start.Y + (CellSize.Y + Spacing.Y) * posY, CellSize.Y);
        }
    }
}
