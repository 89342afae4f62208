using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.UI;

/// <summary>
/// Sizes a grid's cells so that <see cref="cols"/> x <see cref="rows"/> of them, with the grid's
/// paddings and spacing, fill <see cref="target"/>. The target's size is its size delta, so the
/// target is expected to have its anchors together (a fixed-size rectangle).
/// </summary>
public sealed class AdjustCellSizeGridLayoutGroup : SceneComponent
{
    /// <summary>Columns to fit; values below 1 count as 1.</summary>
    public int cols = 1;

    /// <summary>Rows to fit; values below 1 count as 1.</summary>
    public int rows = 1;

    public GridLayoutGroup? gridLayoutGroup;

    /// <summary>The rectangle whose size is filled.</summary>
    public RectTransform? target;

    /// <summary>Sets the grid's cell size from the target's size (no effect without a grid or a target).</summary>
    public void OnAdjustCellSize()
    {
        if (gridLayoutGroup == null || target == null)
        {
            return;
        }

        var columns = Math.Max(1, cols);
        var rowCount = Math.Max(1, rows);
        var size = target.SizeDelta;
        var padding = gridLayoutGroup.Padding;
        var spacing = gridLayoutGroup.Spacing;
        var width = (size.X - padding.Left - padding.Right - spacing.X * (columns - 1)) / columns;
        var height = (size.Y - padding.Bottom - padding.Top - spacing.Y * (rowCount - 1)) / rowCount;
        gridLayoutGroup.CellSize = new Vector2(width, height);
    }
}
