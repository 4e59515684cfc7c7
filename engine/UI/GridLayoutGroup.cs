/*
 * Reports the size a grid of the children needs in CalculateLayoutInput and places them in
 * SetLayout, one axis per call. Both derive the cell counts afresh from the child count, the
 * constraint and, when flexible, the current rectangle. A flexible grid's height depends on how
 * many columns its width holds, so the width must be settled before axis 1 is calculated.
 */
namespace Engine.UI;

/// <summary>Children in cells of one size, filling rows from the top-left; the constraint fixes the columns or rows.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    int m_constraintCount = 2;

    public Vector2 cellSize { get; set; } = new(100f, 100f);
    public Vector2 spacing { get; set; }
    public Constraint constraint { get; set; }

    /// <summary>
    /// Kept at 1 or more because the row and column counts are found by dividing by it.
    /// </summary>
    public int constraintCount
    {
        get => m_constraintCount;
        set => m_constraintCount = Math.Max(1, value);
    }

    internal override void CalculateLayoutInput(int axis)
    {
        int count = rectChildren.Count;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            switch (constraint)
            {
                case Constraint.FixedColumnCount:
                    minColumns = preferredColumns = m_constraintCount;
                    break;
                case Constraint.FixedRowCount:
                    // Division rounded up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns.
                    minColumns = preferredColumns = (count + m_constraintCount - 1) / m_constraintCount;
                    break;
                default:
                    minColumns = 1;
                    // Prefers a roughly square grid, so 10 children ask for 4 columns.
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                    break;
            }
            SetLayoutInput(padding.horizontal + (cellSize.x + spacing.x) * minColumns - spacing.x,
                padding.horizontal + (cellSize.x + spacing.x) * preferredColumns - spacing.x, -1f, 0);
            return;
        }
        int rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                rows = (count + m_constraintCount - 1) / m_constraintCount;
                break;
            case Constraint.FixedRowCount:
                rows = m_constraintCount;
                break;
            default:
                int perRow = ColumnsThatFit();
                rows = (count + perRow - 1) / perRow;
                break;
        }
        float min = padding.vertical + (cellSize.y + spacing.y) * rows - spacing.y;
        SetLayoutInput(min, min, -1f, 1);
    }

    int ColumnsThatFit()
    {
        float width = rectTransform.rect.width;
        // n cells have n - 1 gaps, so one spacing is added before dividing: width 320 without
        // padding, cells 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps rounding from
        // dropping a column that fits exactly.
        return Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
    }

    int RowsThatFit()
    {
        float height = rectTransform.rect.height;
        return Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.y + 0.001f) / (cellSize.y + spacing.y)));
    }

    internal override void SetLayout(int axis)
    {
        var children = rectChildren;
        int count = children.Count;
        // With no children, Math.Clamp below would throw, its maximum of 0 being under its minimum
        // of 1.
        if (count == 0) return;
        int cellCountX, cellCountY;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cellCountX = m_constraintCount;
                cellCountY = (count + cellCountX - 1) / cellCountX;
                break;
            case Constraint.FixedRowCount:
                cellCountY = m_constraintCount;
                cellCountX = (count + cellCountY - 1) / cellCountY;
                break;
            default:
                cellCountX = ColumnsThatFit();
                cellCountY = RowsThatFit();
                break;
        }
        int perRow = cellCountX;
        int actualX = Math.Clamp(cellCountX, 1, count);
        // Rows left empty don't count for alignment: 4 children with 3 fixed rows go 2 per row, so
        // the block is aligned as 2 rows high.
        int actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (count + perRow - 1) / perRow));
        var required = new Vector2(actualX * cellSize.x + (actualX - 1) * spacing.x, actualY * cellSize.y + (actualY - 1) * spacing.y);
        float start = GetStartOffset(axis, required[axis]);
        for (int i = 0; i < count; i++)
        {
            int cell = axis == 0 ? i % perRow : i / perRow;
            SetChildAlongAxis(children[i], axis, start + (cellSize[axis] + spacing[axis]) * cell, cellSize[axis]);
        }
    }
}
