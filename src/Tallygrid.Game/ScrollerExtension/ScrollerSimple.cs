using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Utility;

namespace Tallygrid.ScrollerExtension;

/// <summary>
/// Feeds a recycling list with one item per cell in a single column: every cell is
/// <see cref="ScrollerBase.heightItem"/> long and shows item i of <see cref="ScrollerBase.ItemList"/> in a view made from
/// <see cref="scrollItemTemplate"/>.
/// </summary>
public sealed class ScrollerSimple : ScrollerBase
{
    /// <summary>Template of the item view; its root carries a <see cref="UIScrollItem"/>.</summary>
    public SceneTemplate? scrollItemTemplate;

    /// <summary>Takes the container's items; the list shows them after the next reload.</summary>
    public override void NewList(IScrollerDataContainer? scrollerDataContainer)
    {
        this.scrollerDataContainer = scrollerDataContainer;
        _itemList.Clear();
        if (scrollerDataContainer == null)
        {
            GameLogger.LogColor("scrollDataContainerSO Null ", ColorLogger.Rede60000, Name);
            return;
        }

        foreach (var item in scrollerDataContainer.ScrollerDataContainer)
        {
            _itemList.Add(item);
        }
    }

    /// <summary>Centres the cell of <paramref name="jumpIndex"/> in the viewport.</summary>
    public void JumpToDataIndex(int jumpIndex) => scroller?.JumpToDataIndex(jumpIndex, 0.5f, 0.5f, true);

    public override RecyclingListView? GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        // A list handed a new, shorter container without a reload may still ask for old cells.
        if (scrollItemTemplate == null || dataIndex < 0 || dataIndex >= _itemList.Count)
        {
            return null;
        }

        var view = list.GetCellView(scrollItemTemplate);
        if (view is UIScrollItem item)
        {
            item.Setup(_itemList[dataIndex]);
        }
        else
        {
            GameLogger.LogError("[ScrollerSimple] the item template has no UIScrollItem: ", Name);
        }

        return view;
    }

    /// <summary>Selects the start item's view once the reload's frame is over.</summary>
    protected override void OnStartView(RecyclingListView? view)
    {
        if (view is UIScrollItem item && item.dataIndex == startDataIndex)
        {
            item.CellViewSelected();
        }
    }
}
