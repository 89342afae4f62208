using System.Collections;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.ScrollerExtension;

/// <summary>
/// What the simple list and the grid share: the settings, the items on show (one per list cell),
/// the first-start fill, and reloading with the start index at the top.
/// </summary>
public abstract class ScrollerBase : SceneComponent, IRecyclingListDataSource, IScrollerNewList
{
    /// <summary>Fill from <see cref="scrollerDataContainer"/> and reload on first start.</summary>
    public bool isCreateScrollStartMethod;

    /// <summary>The cell shown at the top after a reload.</summary>
    public int startDataIndex;

    /// <summary>Length of every cell, in layout units.</summary>
    public float heightItem = 200f;

    public RecyclingList? scroller;

    public IScrollerDataContainer? scrollerDataContainer;

    /// <summary>Fired after each reload with <see cref="startDataIndex"/>.</summary>
    public readonly WiredCallback<int> onReloadStartDataIndexEvent = new();

    /// <summary>One entry per list cell; its length is the number of cells.</summary>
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
    public abstract void NewList(IScrollerDataContainer? scrollerDataContainer);

    /// <summary>Rebuilds the list from the start and puts <see cref="startDataIndex"/> at the top.</summary>
    public void In_ScrollerSimple_ReloadData()
    {
        if (scroller != null)
        {
            scroller.ReloadData(0f);
            scroller.JumpToDataIndex(startDataIndex, 0f, 0f, true);
        }

        if (IsActiveAndEnabled)
        {
            StartCoroutine(StartViewCoroutine());
        }

        onReloadStartDataIndexEvent.Invoke(startDataIndex);
    }

    public void In_ScrollerSimple_ClearActive() => scroller?.ClearActive();

    public int GetNumberOfCells(RecyclingList list) => _itemList.Count;

    public float GetCellViewSize(RecyclingList list, int dataIndex) => heightItem;

    public abstract RecyclingListView? GetCellView(RecyclingList list, int dataIndex, int cellIndex);

    /// <summary>Run at the end of a reload's frame with the view of the start cell, if any.</summary>
    protected virtual void OnStartView(RecyclingListView? view)
    {
    }

    private IEnumerator StartViewCoroutine()
    {
        yield return WaitForEndOfFrame.Instance;
        OnStartView(scroller?.GetCellViewAtDataIndex(startDataIndex));
    }
}
