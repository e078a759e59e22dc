/*
 * Arranges the children that LayoutGroup.ApplyLayout has filtered. Arrange picks a column count,
 * derives the rows, publishes preferredSize for a ContentSizeFitter, then positions each child
 * through AlignOffset and Place. Each child is resized to cellSize, so LayoutElement preferred
 * sizes have no effect here.
 */
using System.Numerics;

namespace Tamborin.Engine;

/// <summary>Places children in equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of every cell.</summary>
    public Vector2 cellSize { get; set; } = new(100f, 100f);

    /// <summary>Gap between cells.</summary>
    public Vector2 spacing { get; set; }

    /// <summary>How the column count is chosen.</summary>
    public GridConstraint constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns or rows for the fixed constraints.</summary>
    public int constraintCount { get; set; } = 2;

    /// <inheritdoc />
    protected override void Arrange(IReadOnlyList<RectTransform> children)
    {
        int n = children.Count;
        var r = rectTransform.rect;
        // Flexible adds one spacing because the last column has no gap after it, and 1e-3 keeps an
        // exact fit from rounding down: width 320, cells 100, gap 10 gives 330.001 / 110, so 3
        // columns.
        int columns = constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((r.width - padding.horizontal + spacing.X + 1e-3f) / (cellSize.X + spacing.X))),
        };
        int rows = n == 0 ? 0 : (n + columns - 1) / columns;
        // A single short row is aligned by the cells it really fills, not by the full column
        // count.
        int usedColumns = Math.Min(columns, Math.Max(1, n));
        var block = new Vector2(usedColumns * cellSize.X + (usedColumns - 1) * spacing.X, Math.Max(0, rows * cellSize.Y + (rows - 1) * spacing.Y));
        preferredSize = block + new Vector2(padding.horizontal, padding.vertical);
        var start = AlignOffset(block);
        for (int i = 0; i < n; i++)
        {
            int col = i % columns, row = i / columns;
            Place(children[i], start.X + col * (cellSize.X + spacing.X), start.Y + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
