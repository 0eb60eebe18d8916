/*
 * Reports the room a grid of equal cells needs and puts the children into those cells, with the
 * arithmetic left to LayoutMath. Both methods work on one axis per call, 0 for width and 1 for
 * height. The height depends on how many columns fit the current width, so the width has to be
 * settled before CalculateLayout runs for axis 1.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Places its children in cells of one size, row by row from the top-left (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }
    public enum Axis { Horizontal, Vertical }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    public override AxisSizes CalculateLayout(int axis)
    {
        int n = SizingChildren().Count;
        if (axis == 0)
        {
            // The fewest columns to ask for. Fixed rows divide rounding up: 7 children in 3 rows
            // need 3 columns. A count below 1 is taken as 1.
            int cols = constraint switch
            {
                Constraint.FixedColumnCount => Math.Max(1, constraintCount),
                Constraint.FixedRowCount => n == 0 ? 0 : (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount),
                _ => 1,
            };
            // A flexible grid prefers to be about square: 10 children ask for 4 columns, though 1
            // is its minimum.
            int prefCols = constraint == Constraint.Flexible ? (int)MathF.Ceiling(MathF.Sqrt(n)) : cols;
            float min = LayoutMath.GridPreferred(Math.Min(cols, n), cellSize.X, spacing.X, padding.horizontal);
            float pref = LayoutMath.GridPreferred(Math.Min(prefCols, n), cellSize.X, spacing.X, padding.horizontal);
            return new AxisSizes(min, Math.Max(min, pref), -1);
        }
        var rt = rectTransform;
        float width = rt != null ? rt.rect.width : 0;
        var (_, rows) = LayoutMath.GridShape(n, width, 0, cellSize, spacing, padding, constraint, constraintCount);
        float h = LayoutMath.GridPreferred(rows, cellSize.Y, spacing.Y, padding.vertical);
        return new AxisSizes(h, h, -1);
    }

    /// <summary>
    /// Scratch space that only grows, so it can be longer than the child list; entries past the
    /// current count are stale.
    /// </summary>
    [NonSerialized] private Vector2[]? m_cells;

    public override void SetLayout(int axis)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var children = PlacingChildren();
        var r = rt.rect;
        if (m_cells == null || m_cells.Length < children.Count) m_cells = new Vector2[Math.Max(children.Count, 4)];
        var cells = m_cells;
        // Works out both coordinates on each call, though the loop below uses only the one for
        // this axis.
        LayoutMath.GridCells(children.Count, r.width, r.height, cellSize, spacing, padding, constraint, constraintCount, childAlignment, startAxis, cells);
        for (int i = 0; i < children.Count; i++)
            SetChildAlongAxis(children[i], axis, axis == 0 ? cells[i].X : cells[i].Y, axis == 0 ? cellSize.X : cellSize.Y);
    }
}
