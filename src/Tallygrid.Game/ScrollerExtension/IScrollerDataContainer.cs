namespace Tallygrid.ScrollerExtension;

/// <summary>Anything that offers a list of items for a scroll list.</summary>
public interface IScrollerDataContainer
{
    /// <summary>The items, in display order.</summary>
    IReadOnlyList<object> ScrollerDataContainer { get; }
}

/// <summary>A list wrapper that can be handed a new container at run time; it shows the new items after its next reload.</summary>
public interface IScrollerNewList
{
    void NewList(IScrollerDataContainer? scrollerDataContainer);
}
