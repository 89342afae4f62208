using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Utility;

namespace Tallygrid.ScrollerExtension;

/// <summary>
/// One row of a grid list: a fixed set of item views, made once on the first
/// <see cref="Setup"/> (each inside its own child "Element") and afterwards only re-bound and
/// shown or hidden.
/// </summary>
public sealed class UIScrollGridItem : RecyclingListView
{
    /// <summary>Template of one item view; its root carries a <see cref="UIScrollItem"/>.</summary>
    public SceneTemplate? scrollItemTemplate;

    /// <summary>Item views per row; set again on every <see cref="Setup"/>.</summary>
    public int numberOfCellsPerRow = 3;

    /// <summary>The row's item views, left to right.</summary>
    public readonly List<UIScrollItem> listScrollItems = new();

    /// <summary>The row's index in the list.</summary>
    public int cellIndex
    {
        get => CellIndex;
        set => CellIndex = value;
    }

    /// <summary>The index of the list cell showing this row.</summary>
    public int dataIndex
    {
        get => DataIndex;
        set => DataIndex = value;
    }

    /// <summary>Shows the row's items, left to right; the item views past the last item stay hidden.</summary>
    public void Setup(List<object> listData, int numberOfCellsPerRow)
    {
        this.numberOfCellsPerRow = numberOfCellsPerRow;
        if (listScrollItems.Count == 0)
        {
            CreateItems();
        }

        foreach (var item in listScrollItems)
        {
            item.GameObject.SetActive(false);
        }

        var shown = Math.Min(listData.Count, listScrollItems.Count);
        for (var j = 0; j < shown; j++)
        {
            var item = listScrollItems[j];
            item.cellIndex = cellIndex * listScrollItems.Count + j;
            item.Setup(listData[j]);
            item.GameObject.SetActive(true);
        }
    }

    private void CreateItems()
    {
        if (scrollItemTemplate == null)
        {
            GameLogger.LogError("[UIScrollGridItem] no item template on ", Name);
            return;
        }

        for (var i = 0; i < numberOfCellsPerRow; i++)
        {
            var element = Runtime.CreateObject("Element", GameObject);
            element.Transform.LocalScale = System.Numerics.Vector2.One;
            var copy = scrollItemTemplate.Instantiate(Runtime, element);
            var item = copy.GetComponent<UIScrollItem>();
            if (item == null)
            {
                GameLogger.LogError("[UIScrollGridItem] the item template has no UIScrollItem: ", Name);
                continue;
            }

            listScrollItems.Add(item);
        }
    }
}
