using System.Collections;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;

namespace Kro_Popup;

/// <summary>
/// Opens a popup by id when the pointer is released on this object, optionally after a delay of
/// scaled game time. Also reachable from wiring through <see cref="In_Open_Popup"/>.
/// </summary>
public sealed class KroPopupOpen : SceneComponent, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Id of the popup to open; empty opens nothing.</summary>
    public string popupId = "";

    /// <summary>Seconds of scaled time between the tap and the opening; 0 or less opens in the same frame.</summary>
    public float delayedOpen;

    // Taking the press is what makes this object hear the release, also where no button stands beside it.
    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerUp(PointerEventData eventData) => In_Open_Popup();

    public void In_Open_Popup()
    {
        if (string.IsNullOrEmpty(popupId))
        {
            return;
        }

        StartCoroutine(OpenPopupCoroutine());
    }

    private IEnumerator OpenPopupCoroutine()
    {
        if (delayedOpen > 0f)
        {
            yield return new WaitForSeconds(delayedOpen);
        }

        KroPopupContainer.Instance?.ShowPopup(popupId, null);
    }
}
