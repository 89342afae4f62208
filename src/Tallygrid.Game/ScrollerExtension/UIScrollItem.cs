using Tallygrid.Engine.UI;

namespace Tallygrid.ScrollerExtension;

/// <summary>
/// Base of an item view of a scroll list. <see cref="cellIndex"/> is the item's list index (set by
/// the list, or by a grid row for the items it holds); <see cref="dataIndex"/> is the index of the
/// list cell the view stands in.
/// </summary>
public abstract class UIScrollItem : RecyclingListView
{
    /// <summary>The item's list index.</summary>
    public int cellIndex
    {
        get => CellIndex;
        set => CellIndex = value;
    }

    /// <summary>The index of the list cell showing this view.</summary>
    public int dataIndex
    {
        get => DataIndex;
        set => DataIndex = value;
    }

    /// <summary>Shows one item.</summary>
    public abstract void Setup(object data);

    /// <summary>Called on the view showing the list's start index after a reload; nothing by default.</summary>
    public virtual void CellViewSelected()
    {
    }
}
