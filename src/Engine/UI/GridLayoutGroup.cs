using System.Numerics;

namespace Fidgetorium.Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount }

/// <summary>
/// Lays children out in rows of equal cells, left to right then top to bottom (a level list). The column
/// count is fixed by <see cref="ConstraintCount"/> or, when flexible, as many as fit the width.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns used for the current width.</summary>
    public int ColumnCount
    {
        get
        {
            if (Constraint == GridConstraint.FixedColumnCount) return Math.Max(1, ConstraintCount);
            float inner = RectTransform.Size.X - Padding.Left - Padding.Right;
            return Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 1e-3f) / (CellSize.X + Spacing.X)));
        }
    }

    internal override void Arrange()
    {
        var children = Transform.Children;
        int count = 0;
        for (int i = 0; i < children.Count; i++) if (LaidOutChild(children[i]) != null) count++;
        int cols = ColumnCount;
        int usedCols = Math.Min(cols, Math.Max(count, 1));
        int rows = count == 0 ? 0 : (count + cols - 1) / cols;
        float gridW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float gridH = rows == 0 ? 0 : rows * CellSize.Y + (rows - 1) * Spacing.Y;
        FitTo(gridH);

        var size = RectTransform.Size;
        float x0 = Padding.Left + (size.X - Padding.Left - Padding.Right - gridW) * AlignX;
        float y0 = Padding.Top + (FitHeight ? 0 : (size.Y - Padding.Top - Padding.Bottom - gridH) * AlignY);
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = LaidOutChild(children[i]);
            if (child == null) continue;
            int col = n % cols, row = n / cols;
            Place(child, x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
            n++;
        }
    }
}
