/*
 * Reports the size a grid of equal cells needs and then places the children in it, one axis at a
 * time. LayoutRebuilder runs ComputeLayoutInput and ApplyLayout for the horizontal axis before the
 * vertical one; the first call gathers Children, which the later ones reuse. Without a fixed
 * count, the column and row numbers come from the current rect through FittingCount.
 */
using System.Numerics;

namespace Moonhost.Engine;

/// <summary>Children in equal cells, filled row by row (or column by column) from a start corner.</summary>
public sealed class GridLayout : LayoutGroup
{
    [EditorField]
    private Vector2 cellSize = new(100, 100);
    [EditorField]
    private Vector2 spacing;
    [EditorField]
    private GridCorner startCorner;
    [EditorField]
    private GridAxis startAxis;
    [EditorField]
    private GridConstraint constraint;
    [EditorField]
    private int constraintCount = 2;

    public Vector2 CellSize
    {
        get => cellSize;
        set => Set(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    public GridCorner StartCorner
    {
        get => startCorner;
        set => Set(ref startCorner, value);
    }

    /// <summary>The axis filled first.</summary>
    public GridAxis StartAxis
    {
        get => startAxis;
        set => Set(ref startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => Set(ref constraint, value);
    }

    /// <summary>Columns or rows for the fixed constraints; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        // Kept at 1 or more because the count serves as a divisor for the other axis.
        set => Set(ref constraintCount, Math.Max(1, value));
    }

    public override void ComputeLayoutInput(int axis)
    {
        base.ComputeLayoutInput(axis);
        int n = Children.Count;
        // Without a fixed count the width asks for at least one column and prefers a roughly
        // square grid: 10 children give 4 columns.
        int minLines, preferredLines;
        if (axis == 0)
        {
            (minLines, preferredLines) = constraint switch
            {
                GridConstraint.FixedColumnCount => (constraintCount, constraintCount),
                GridConstraint.FixedRowCount => (CeilDiv(n, constraintCount), CeilDiv(n, constraintCount)),
                _ => (1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            };
        }
        else
        {
            // The free case can read the rect's width here because the horizontal pass has already
            // been applied. Seven children in three columns need 3 rows.
            int lines = constraint switch
            {
                GridConstraint.FixedColumnCount => CeilDiv(n, constraintCount),
                GridConstraint.FixedRowCount => constraintCount,
                _ => CeilDiv(n, FittingCount(0)),
            };
            minLines = preferredLines = lines;
        }
        // The flexible size of -1 means the grid has no opinion on taking spare room.
        SetTotals(axis, Extent(axis, minLines), Extent(axis, preferredLines), -1);
    }

    public override void ApplyLayout(int axis)
    {
        int n = Children.Count;
        // Math.Clamp below throws when its upper bound n is less than 1.
        if (n == 0)
            return;
        int columns, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = constraintCount;
                rows = CeilDiv(n, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = constraintCount;
                columns = CeilDiv(n, rows);
                break;
            default:
                columns = FittingCount(0);
                rows = FittingCount(1);
                break;
        }
        // Children per line along the axis filled first; it may be int.MaxValue, which CeilDiv
        // counts as a single line.
        int perLine = startAxis == GridAxis.Horizontal ? columns : rows;
        // Cells beyond the last child are left out so that alignment works on the occupied block:
        // 2 children with room for 5 columns use 2.
        int usedColumns = startAxis == GridAxis.Horizontal ? Math.Clamp(columns, 1, n) : Math.Clamp(columns, 1, CeilDiv(n, perLine));
        int usedRows = startAxis == GridAxis.Horizontal ? Math.Clamp(rows, 1, CeilDiv(n, perLine)) : Math.Clamp(rows, 1, n);
        int used = axis == 0 ? usedColumns : usedRows;
        float cell = Get(cellSize, axis), gap = Get(spacing, axis);
        float start = StartOffset(axis, used * cell + (used - 1) * gap);
        // Odd corner values mirror the horizontal axis, values 2 and 3 the vertical one.
        bool flip = axis == 0 ? (int)startCorner % 2 == 1 : (int)startCorner / 2 == 1;
        for (int i = 0; i < n; i++)
        {
            bool mainIsThisAxis = (axis == 0) == (startAxis == GridAxis.Horizontal);
            int index = mainIsThisAxis ? i % perLine : i / perLine;
            if (flip)
                index = used - 1 - index;
            PlaceChild(Children[i], axis, start + (cell + gap) * index, cell);
        }
    }

    // How many cells fit along the axis in the current rect (at least 1).
    private int FittingCount(int axis)
    {
        float step = Get(cellSize, axis) + Get(spacing, axis);
        if (step <= 0)
            return int.MaxValue;
        // A line of cells has one gap fewer than cells, so one gap is added to the room: 320 with
        // cells of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001 keeps an exact fit from being
        // rounded down.
        float room = Size(Rect, axis) - Padding.Total(axis) + Get(spacing, axis) + 0.001f;
        return Math.Max(1, (int)MathF.Floor(room / step));
    }

    private float Extent(int axis, int lines) =>
        Padding.Total(axis) + (Get(cellSize, axis) + Get(spacing, axis)) * lines - Get(spacing, axis);

    /// <summary>
    /// Rounds up; int.MaxValue is handled apart because a + b - 1 would overflow.
    /// </summary>
    private static int CeilDiv(int a, int b) => b <= 0 || b == int.MaxValue ? 1 : (a + b - 1) / b;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
