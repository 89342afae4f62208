using System.Collections;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Utility;

namespace Tallygrid.ScrollerExtension;

/// <summary>
/// Feeds a recycling list with one item per cell in a single column: every cell is
/// <see cref="heightItem"/> long and shows item i of <see cref="_itemList"/> in a view made from
/// <see cref="scrollItemTemplate"/>.
/// </summary>
public sealed class ScrollerSimple : SceneComponent, IRecyclingListDataSource, IScrollerNewList
{
    /// <summary>Fill from <see cref="scrollerDataContainer"/> and reload on first start.</summary>
    public bool isCreateScrollStartMethod;

    /// <summary>The index shown at the top after a reload.</summary>
    public int startDataIndex;

    /// <summary>Length of every cell, in layout units.</summary>
    public float heightItem = 200f;

    /// <summary>Template of the item view; its root carries a <see cref="UIScrollItem"/>.</summary>
    public SceneTemplate? scrollItemTemplate;

    public RecyclingList? scroller;

    public IScrollerDataContainer? scrollerDataContainer;

    /// <summary>Fired after each reload with <see cref="startDataIndex"/>.</summary>
    public readonly WiredCallback<int> onReloadStartDataIndexEvent = new();

    /// <summary>The items on show; its length is the number of cells.</summary>
    internal readonly List<object> _itemList = new();

    public IReadOnlyList<object> ItemList => _itemList;

    protected override void Start()
    {
        if (scroller != null)
        {
            scroller.DataSource = this;
        }

        if (isCreateScrollStartMethod)
        {
            NewList(scrollerDataContainer);
            In_ScrollerSimple_ReloadData();
        }
    }

    /// <summary>Takes the container's items; the list shows them after the next reload.</summary>
    public void NewList(IScrollerDataContainer? scrollerDataContainer)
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

    /// <summary>Rebuilds the list from the start, puts <see cref="startDataIndex"/> at the top and selects its view at the end of the frame.</summary>
    public void In_ScrollerSimple_ReloadData()
    {
        if (scroller != null)
        {
            scroller.ReloadData(0f);
            scroller.JumpToDataIndex(startDataIndex, 0f, 0f, true);
        }

        if (IsActiveAndEnabled)
        {
            StartCoroutine(SelectStartCoroutine());
        }

        onReloadStartDataIndexEvent.Invoke(startDataIndex);
    }

    /// <summary>Centres the cell of <paramref name="jumpIndex"/> in the viewport.</summary>
    public void JumpToDataIndex(int jumpIndex) => scroller?.JumpToDataIndex(jumpIndex, 0.5f, 0.5f, true);

    public void In_ScrollerSimple_ClearActive() => scroller?.ClearActive();

    public int GetNumberOfCells(RecyclingList list) => _itemList.Count;

    public float GetCellViewSize(RecyclingList list, int dataIndex) => heightItem;

    public RecyclingListView? GetCellView(RecyclingList list, int dataIndex, int cellIndex)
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

    private IEnumerator SelectStartCoroutine()
    {
        yield return WaitForEndOfFrame.Instance;
        if (scroller?.GetCellViewAtDataIndex(startDataIndex) is UIScrollItem item && item.dataIndex == startDataIndex)
        {
            item.CellViewSelected();
        }
    }
}
