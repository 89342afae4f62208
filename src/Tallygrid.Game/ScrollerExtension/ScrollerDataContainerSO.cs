using Tallygrid.Engine;

namespace Tallygrid.ScrollerExtension;

/// <summary>A data asset holding an untyped item list for a scroll list, filled from a typed list at run time.</summary>
public abstract class ScrollerDataContainerSO : DataAsset, IScrollerDataContainer
{
    public readonly List<object> listScrollerData = new();

    public IReadOnlyList<object> ScrollerDataContainer => GetListScrollerData();

    public virtual List<object> GetListScrollerData() => listScrollerData;

    /// <summary>Replaces the items with the elements of <paramref name="list"/>, in order.</summary>
    public void AddScrollDataContainer<T>(List<T> list)
    {
        listScrollerData.Clear();
        foreach (var item in list)
        {
            listScrollerData.Add(item!);
        }
    }
}
