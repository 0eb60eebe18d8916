using System.Numerics;

namespace Engine.UI;

/// <summary>Size wishes of one layout child along one axis.</summary>
public readonly record struct AxisSizes(float min, float preferred, float flexible);

/// <summary>
/// Placement maths of the layout groups, free of components. Positions are measured from the
/// group's top-left corner: x to the right, y downward.
/// </summary>
public static class LayoutMath
{
    /// <summary>Fraction along an axis that the child alignment puts spare room before the children (0 start, 0.5 centre, 1 end).</summary>
    public static float AlignmentOnAxis(TextAnchor a, int axis) =>
        axis == 0 ? (int)a % 3 * 0.5f : (int)a / 3 * 0.5f;

    /// <summary>Columns and rows a grid uses for <paramref name="count"/> cells.</summary>
    public static (int columns, int rows) GridShape(int count, float width, float height, Vector2 cell, Vector2 spacing, RectOffset padding,
        GridLayoutGroup.Constraint constraint, int constraintCount)
    {
        if (count <= 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            case GridLayoutGroup.Constraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount); rows = (count + cols - 1) / cols; break;
            case GridLayoutGroup.Constraint.FixedRowCount:
                rows = Math.Max(1, constraintCount); cols = (count + rows - 1) / rows; break;
            default:
                cols = cell.X + spacing.X <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cell.X + spacing.X)));
                cols = Math.Min(cols, count);
                rows = (count + cols - 1) / cols; break;
        }
        return (cols, rows);
    }

    /// <summary>Top-left corners of the cells, in child order, filling rows left to right from the top.</summary>
    public static Vector2[] GridCells(int count, float width, float height, Vector2 cell, Vector2 spacing, RectOffset padding,
        GridLayoutGroup.Constraint constraint, int constraintCount, TextAnchor childAlignment,
        GridLayoutGroup.Axis startAxis = GridLayoutGroup.Axis.Horizontal)
    {
        var result = new Vector2[Math.Max(0, count)];
        GridCells(count, width, height, cell, spacing, padding, constraint, constraintCount, childAlignment, startAxis, result);
        return result;
    }

    /// <summary><see cref="GridCells(int, float, float, Vector2, Vector2, RectOffset, GridLayoutGroup.Constraint, int, TextAnchor, GridLayoutGroup.Axis)"/> into <paramref name="result"/> (at least <paramref name="count"/> long).</summary>
    internal static void GridCells(int count, float width, float height, Vector2 cell, Vector2 spacing, RectOffset padding,
        GridLayoutGroup.Constraint constraint, int constraintCount, TextAnchor childAlignment,
        GridLayoutGroup.Axis startAxis, Span<Vector2> result)
    {
        if (count <= 0) return;
        var (cols, rows) = GridShape(count, width, height, cell, spacing, padding, constraint, constraintCount);
        if (startAxis == GridLayoutGroup.Axis.Vertical && constraint == GridLayoutGroup.Constraint.Flexible)
        {
            rows = cell.Y + spacing.Y <= 0 ? count : Math.Clamp((int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / (cell.Y + spacing.Y)), 1, count);
            cols = (count + rows - 1) / rows;
        }
        int usedCols = startAxis == GridLayoutGroup.Axis.Horizontal ? Math.Min(cols, count) : cols;
        int usedRows = startAxis == GridLayoutGroup.Axis.Vertical ? Math.Min(rows, count) : rows;
        var block = new Vector2(usedCols * cell.X + (usedCols - 1) * spacing.X, usedRows * cell.Y + (usedRows - 1) * spacing.Y);
        var start = new Vector2(
            padding.left + (width - padding.horizontal - block.X) * AlignmentOnAxis(childAlignment, 0),
            padding.top + (height - padding.vertical - block.Y) * AlignmentOnAxis(childAlignment, 1));
        for (int i = 0; i < count; i++)
        {
            int col = startAxis == GridLayoutGroup.Axis.Horizontal ? i % cols : i / rows;
            int row = startAxis == GridLayoutGroup.Axis.Horizontal ? i / cols : i % rows;
            result[i] = start + new Vector2(col * (cell.X + spacing.X), row * (cell.Y + spacing.Y));
        }
    }

    /// <summary>Preferred size of a grid along one axis: padding plus its cells and gaps.</summary>
    public static float GridPreferred(int cells, float cell, float spacing, float padding) =>
        cells <= 0 ? padding : padding + cells * cell + (cells - 1) * spacing;

    /// <summary>
    /// Positions and sizes along the stacking axis. Children first get between their minimum and
    /// preferred sizes as room allows, then spare room goes to the flexible ones; with no
    /// flexible child the block is placed by the alignment.
    /// </summary>
    public static (float pos, float size)[] Stack(IReadOnlyList<AxisSizes> children, float available, float paddingStart, float paddingEnd,
        float spacing, float alignment)
    {
        var result = new (float, float)[children.Count];
        Stack(children, available, paddingStart, paddingEnd, spacing, alignment, result);
        return result;
    }

    /// <summary><see cref="Stack(IReadOnlyList{AxisSizes}, float, float, float, float, float)"/> into <paramref name="result"/> (at least as long as <paramref name="children"/>).</summary>
    internal static void Stack(IReadOnlyList<AxisSizes> children, float available, float paddingStart, float paddingEnd,
        float spacing, float alignment, Span<(float pos, float size)> result)
    {
        int n = children.Count;
        float totalMin = paddingStart + paddingEnd, totalPref = totalMin, totalFlex = 0;
        for (int i = 0; i < n; i++)
        {
            totalMin += children[i].min; totalPref += children[i].preferred; totalFlex += children[i].flexible;
            if (i > 0) { totalMin += spacing; totalPref += spacing; }
        }
        float pos = paddingStart, flexMul = 0;
        float surplus = available - totalPref;
        if (surplus > 0)
        {
            if (totalFlex <= 0) pos += surplus * alignment;
            else flexMul = surplus / totalFlex;
        }
        float lerp = totalPref > totalMin ? Math.Clamp((available - totalMin) / (totalPref - totalMin), 0, 1) : 0;
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            float size = c.min + (c.preferred - c.min) * lerp + c.flexible * flexMul;
            result[i] = (pos, size);
            pos += size + spacing;
        }
    }

    /// <summary>Position and size across the stacking axis: a flexible child fills, others keep their preferred size, placed by the alignment.</summary>
    public static (float pos, float size) Across(AxisSizes child, float available, float paddingStart, float paddingEnd, float alignment)
    {
        float inner = available - paddingStart - paddingEnd;
        float size = Math.Clamp(inner, child.min, child.flexible > 0 ? Math.Max(child.min, available) : Math.Max(child.min, child.preferred));
        return (paddingStart + (inner - size) * alignment, size);
    }
}
