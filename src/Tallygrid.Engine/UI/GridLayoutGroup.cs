using System.Numerics;

namespace Tallygrid.Engine.UI;

/// <summary>Insets of a layout group's content from its rectangle, in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>Where the first cell of a grid goes; the cells then run along rows away from it.</summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

/// <summary>How a grid decides its column and row counts.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width (at least one).</summary>
    Flexible,

    /// <summary><see cref="GridLayoutGroup.ConstraintCount"/> columns, as many rows as needed.</summary>
    FixedColumnCount,

    /// <summary><see cref="GridLayoutGroup.ConstraintCount"/> rows, as many columns as needed.</summary>
    FixedRowCount,
}

/// <summary>Where a block of content sits in the space around it.</summary>
public enum LayoutAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Places the active children of its object in a grid of equal cells, in child order, row by row
/// from <see cref="StartCorner"/>. Each child gets anchors at the top-left corner and a size of
/// <see cref="CellSize"/>; its pivot is kept. The block of cells is placed inside the padded area by
/// <see cref="ChildAlignment"/>. Layout is applied when the group is enabled, in every late tick (a
/// no-op when nothing changed), and at once by <see cref="ApplyLayout"/>.
/// </summary>
public sealed class GridLayoutGroup : SceneComponent
{
    public RectOffset Padding { get; set; }

    public Vector2 Spacing { get; set; }

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns or rows for the fixed constraints; at least 1.</summary>
    public int ConstraintCount { get; set; } = 2;

    public LayoutAlignment ChildAlignment { get; set; } = LayoutAlignment.TopLeft;

    /// <summary>Columns and rows the last layout used (0 x 0 with no active child); a partial grid counts only the columns in use.</summary>
    public (int Columns, int Rows) GridSize { get; private set; }

    protected internal override void OnEnable() => ApplyLayout();

    protected internal override void LateUpdate() => ApplyLayout();

    /// <summary>Positions the active children now.</summary>
    public void ApplyLayout()
    {
        var children = GameObject.Children;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                count++;
            }
        }

        var (columns, rows) = ComputeGridSize(count);
        GridSize = (columns, rows);
        if (count == 0)
        {
            return;
        }

        var rect = Transform.LocalRect;
        var cell = CellSize;
        var spacing = Spacing;
        var block = new Vector2(columns * cell.X + (columns - 1) * spacing.X, rows * cell.Y + (rows - 1) * spacing.Y);
        var free = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical) - block;
        var (ax, ay) = Fractions(ChildAlignment);
        var origin = new Vector2(Padding.Left + free.X * ax, Padding.Top + free.Y * ay);
        var fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }

            var column = index % columns;
            var row = index / columns;
            index++;
            if (fromRight)
            {
                column = columns - 1 - column;
            }

            if (fromBottom)
            {
                row = rows - 1 - row;
            }

            var topLeft = origin + new Vector2(column * (cell.X + spacing.X), row * (cell.Y + spacing.Y));
            var t = child.Transform;
            t.AnchorMin = Vector2.Zero;
            t.AnchorMax = Vector2.Zero;
            t.SizeDelta = cell;
            t.AnchoredPosition = topLeft + Vector2.Multiply(cell, t.Pivot);
        }
    }

    /// <summary>Columns and rows for <paramref name="count"/> cells under the current settings and width.</summary>
    public (int Columns, int Rows) ComputeGridSize(int count)
    {
        if (count <= 0)
        {
            return (0, 0);
        }

        var fixedCount = Math.Max(1, ConstraintCount);
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = fixedCount;
                break;
            case GridConstraint.FixedRowCount:
                columns = (count + fixedCount - 1) / fixedCount;
                break;
            default:
                var width = Transform.LocalRect.Width - Padding.Horizontal;
                var step = CellSize.X + Spacing.X;
                columns = step > 0f ? (int)MathF.Floor((width + Spacing.X + 0.001f) / step) : count;
                columns = Math.Max(1, columns);
                break;
        }

        // Fewer cells than a full row: the block is only as wide as the cells it holds.
        columns = Math.Min(columns, count);
        return (columns, (count + columns - 1) / columns);
    }

    /// <summary>Where along x and y (0..1) an alignment puts a block.</summary>
    internal static (float X, float Y) Fractions(LayoutAlignment a) => a switch
    {
        LayoutAlignment.TopLeft => (0f, 0f),
        LayoutAlignment.Top => (0.5f, 0f),
        LayoutAlignment.TopRight => (1f, 0f),
        LayoutAlignment.Left => (0f, 0.5f),
        LayoutAlignment.Center => (0.5f, 0.5f),
        LayoutAlignment.Right => (1f, 0.5f),
        LayoutAlignment.BottomLeft => (0f, 1f),
        LayoutAlignment.Bottom => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
