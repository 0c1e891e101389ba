using System.Numerics;

namespace Skarvel.Platform;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Puts the children into cells of <see cref="CellSize"/>, filling rows left to right from the top.
/// The number of columns follows the width (flexible) or a fixed column or row count.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns used for a number of children in a group of the given size.</summary>
    public int ColumnsFor(int count, Vector2 size)
    {
        if (count <= 0) return 0;
        int k = Math.Max(1, ConstraintCount);
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Min(k, count),
            GridConstraint.FixedRowCount => (count + k - 1) / k,
            _ => Math.Clamp((int)MathF.Floor((size.X - Padding.Left - Padding.Right + Spacing.X + 0.001f) / Math.Max(CellSize.X + Spacing.X, 0.001f)), 1, count),
        };
    }

    protected override void Arrange(Vector2 size, IReadOnlyList<RectTransform> children)
    {
        var p = Padding;
        int cols = ColumnsFor(children.Count, size);
        int rows = (children.Count + cols - 1) / cols;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X, blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float innerW = size.X - p.Left - p.Right, innerH = size.Y - p.Top - p.Bottom;
        float x0 = p.Left + (innerW - blockW) * ChildAlignment.Horizontal();
        float y0 = p.Top + (innerH - blockH) * ChildAlignment.Vertical();
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            Place(children[i], new Vector2(x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y)), CellSize);
        }
    }
}
