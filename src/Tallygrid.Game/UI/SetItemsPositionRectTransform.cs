using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Utility;

namespace Tallygrid.UI;

/// <summary>
/// Places items along a bar at fractions given by a list of points: item i stands at
/// <c>points[i] / points[last]</c> of the bar's length from its start, shifted by its own offset;
/// the last point marks the bar's end (for instance gift boxes at day-count thresholds).
/// </summary>
public sealed class SetItemsPositionRectTransform : SceneComponent
{
    /// <summary>The rectangle whose resolved width is the bar's length.</summary>
    public RectTransform? rectSize;

    /// <summary>The rectangle whose anchored x is the bar's start.</summary>
    public RectTransform? startPosition;

    /// <summary>Take the points from <see cref="pointsOutside"/> (else <see cref="pointsInside"/>).</summary>
    public bool usedPointsOutside;

    /// <summary>A shared list of points.</summary>
    public IVariable<int[]>? pointsOutside;

    public int[] pointsInside = Array.Empty<int>();

    /// <summary>The items to place; their anchored y is kept.</summary>
    public RectTransform?[] items = Array.Empty<RectTransform?>();

    /// <summary>A fixed x offset per item (missing entries count as 0).</summary>
    public float[] rangeItems = Array.Empty<float>();

    /// <summary>The points in use, as of the last placement.</summary>
    public int[] points = Array.Empty<int>();

    /// <summary>
    /// Sets each item's anchored x. Does nothing without a bar, a start, or points whose last value
    /// is non-zero; items without a point are left where they are.
    /// </summary>
    public void OnAdjustItemsPosition()
    {
        points = (usedPointsOutside ? pointsOutside?.VariableCustom : pointsInside) ?? Array.Empty<int>();
        if (rectSize == null || startPosition == null || points.Length == 0)
        {
            return;
        }

        var last = points[^1];
        if (last == 0)
        {
            return;
        }

        var length = rectSize.Size.X;
        var start = startPosition.AnchoredPosition.X;
        var count = Math.Min(items.Length, points.Length);
        for (var i = 0; i < count; i++)
        {
            var item = items[i];
            if (item == null)
            {
                continue;
            }

            var offset = i < rangeItems.Length ? rangeItems[i] : 0f;
            var x = start + length / last * points[i] + offset;
            item.AnchoredPosition = new Vector2(x, item.AnchoredPosition.Y);
        }
    }
}
