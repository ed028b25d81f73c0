using System.Numerics;

namespace Engine.Ui;

/// <summary>Places the children in cells of <see cref="CellSize"/>, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    /// <summary>Flexible fits as many columns as the width allows.</summary>
    public GridConstraint Constraint { get; set; }
    /// <summary>The column or row count of the fixed constraints (at least 1).</summary>
    public int ConstraintCount { get; set; } = 2;

    private protected override void ArrangeChildren(List<RectTransform> children, UiRect content, UiRect own)
    {
        var n = children.Count;
        var count = System.Math.Max(1, ConstraintCount);
        var columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => count,
            GridConstraint.FixedRowCount => (n + count - 1) / count,
            _ => System.Math.Max(1, (int)MathF.Floor((content.Width + Spacing.X) / (CellSize.X + Spacing.X))),
        };
        columns = System.Math.Clamp(columns, 1, n);
        var rows = (n + columns - 1) / columns;
        var block = new Vector2(columns * CellSize.X + (columns - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var align = ChildAlignment.ToNormalized();
        var origin = new Vector2(content.X + (content.Width - block.X) * align.X, content.Y + (content.Height - block.Y) * align.Y);
        for (var i = 0; i < n; i++)
        {
            var cell = new Vector2(i % columns, i / columns);
            Put(children[i], own, origin + cell * (CellSize + Spacing), CellSize);
        }
    }
}
