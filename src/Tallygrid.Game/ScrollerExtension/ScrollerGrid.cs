using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Utility;

namespace Tallygrid.ScrollerExtension;

/// <summary>
/// Feeds a recycling list with a flat list folded into rows of <see cref="numberOfCellsPerRow"/>
/// items: one row view (<see cref="UIScrollGridItem"/>) per list cell, every row <see cref="ScrollerBase.heightItem"/> long;
/// <see cref="ScrollerBase.startDataIndex"/> is a row.
/// </summary>
public sealed class ScrollerGrid : ScrollerBase
{
    /// <summary>Template of the row view; its root carries a <see cref="UIScrollGridItem"/>.</summary>
    public SceneTemplate? gridItemTemplate;

    /// <summary>Items per row.</summary>
    public int numberOfCellsPerRow = 3;

    /// <summary>The items folded into rows.</summary>
    internal readonly List<List<object>> _gridData = new();

    public IReadOnlyList<List<object>> GridData => _gridData;

    /// <summary>At least one item per row, whatever is configured.</summary>
    private int PerRow => Math.Max(1, numberOfCellsPerRow);

    /// <summary>Takes the container's items folded into rows; the list shows them after the next reload.</summary>
    public override void NewList(IScrollerDataContainer? scrollerDataContainer)
    {
        GameLogger.LogColor("New List  ", ColorLogger.Yellowace600, scrollerDataContainer == null, "__", Name);
        this.scrollerDataContainer = scrollerDataContainer;
        _itemList.Clear();
        _gridData.Clear();
        if (scrollerDataContainer == null)
        {
            GameLogger.LogColor("scrollDataContainerSO Null ", ColorLogger.Rede60000, Name);
            return;
        }

        var items = scrollerDataContainer.ScrollerDataContainer;
        ListTwoDimensional(items, PerRow, _gridData);
        GameLogger.Log("Grid Data length ", _gridData.Count);
        for (var r = 0; r < _gridData.Count; r++)
        {
            _itemList.Add(items[r]);
        }
    }

    /// <summary>
    /// Folds <paramref name="items"/> into rows of <paramref name="perRow"/> (at least 1) into
    /// <paramref name="rows"/>: ceil(n / perRow) rows, the last holding only the remaining items.
    /// </summary>
    public static void ListTwoDimensional(IReadOnlyList<object> items, int perRow, List<List<object>> rows)
    {
        perRow = Math.Max(1, perRow);
        rows.Clear();
        for (var start = 0; start < items.Count; start += perRow)
        {
            var end = Math.Min(items.Count, start + perRow);
            var row = new List<object>(end - start);
            for (var i = start; i < end; i++)
            {
                row.Add(items[i]);
            }

            rows.Add(row);
        }
    }

    /// <summary>
    /// Centres a row: <paramref name="jumpIndex"/> / <see cref="numberOfCellsPerRow"/> rounded to
    /// the nearest whole number, halves to even (so item 2 of a three-per-row grid centres row 1).
    /// </summary>
    public void JumpToDataIndex(int jumpIndex) => scroller?.JumpToDataIndex(RowToCentre(jumpIndex), 0.5f, 0.5f, true);

    /// <summary>The row <see cref="JumpToDataIndex"/> centres for an item index.</summary>
    public int RowToCentre(int jumpIndex) => (int)MathF.Round((float)jumpIndex / PerRow, MidpointRounding.ToEven);

    public override RecyclingListView? GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        // A list handed a new, shorter container without a reload may still ask for old rows.
        if (gridItemTemplate == null || dataIndex < 0 || dataIndex >= _gridData.Count)
        {
            return null;
        }

        var view = list.GetCellView(gridItemTemplate);
        if (view is UIScrollGridItem row)
        {
            row.cellIndex = dataIndex;
            row.Setup(_gridData[dataIndex], numberOfCellsPerRow);
        }
        else
        {
            GameLogger.LogError("[ScrollerGrid] the row template has no UIScrollGridItem: ", Name);
        }

        return view;
    }
}
