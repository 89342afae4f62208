/*
 * Passes the assigned container to the assigned list wrapper's NewList when
 * In_ScrollerSetNewList_Set is called; if either reference is null it only logs, testing the
 * wrapper first.
 */
using Tallygrid.Engine;
using Tallygrid.Utility;

namespace Tallygrid.ScrollerExtension;

/// <summary>Hands a configured data container to a list wrapper, for wiring.</summary>
public sealed class ScrollerNewList : SceneComponent
{
    public IScrollerDataContainer? scrollDataContainer;
    public IScrollerNewList? scrollerNewList;

    public void In_ScrollerSetNewList_Set()
    {
        if (scrollerNewList == null)
        {
            GameLogger.LogColor("scrollerNewList Null : ", ColorLogger.Rede63900, Name);
        }
        else if (scrollDataContainer == null)
        {
            GameLogger.LogColor("scrollDataContainer Null : ", ColorLogger.Rede63900, Name);
        }
        else
        {
            scrollerNewList.NewList(scrollDataContainer);
        }
    }

    /// <summary>
    /// Only stores the reference, null included; the wrapper receives it at the next
    /// In_ScrollerSetNewList_Set call.
    /// </summary>
    public void SetScrollDataContainer(IScrollerDataContainer? container) => scrollDataContainer = container;
}
