using Tallygrid.Engine;
using Tallygrid.Engine.Input;

namespace Kro_Popup;

/// <summary>Closes the topmost popup when the pointer is released on this object (unless told not to) or when wired.</summary>
public sealed class ButtonCloseLastPopup : SceneComponent, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>When set, a release on this object does nothing; <see cref="OnClosePopup"/> still closes.</summary>
    internal bool _prevPointerUp;

    // Taking the press is what makes this object hear the release, also where no button stands beside it.
    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_prevPointerUp)
        {
            KroPopupContainer.Instance?.HideLastPopup();
        }
    }

    /// <summary>For wiring: always closes the topmost popup.</summary>
    public void OnClosePopup() => KroPopupContainer.Instance?.HideLastPopup();
}
