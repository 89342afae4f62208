using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Game.Scenes;

namespace Tallygrid.Game.Popup;

/// <summary>
/// Esc closes the topmost popup, or goes where its main control goes when it names one, unless the
/// popup asks not to be closed that way or an ad covers it.
/// </summary>
public sealed class PopupBackKey : KeyListener
{

    protected override void OnKey(Key key)
    {
        // An ad over the popups owns the keys.
        if (key != Key.Escape || InputCover.AnyOpen(Runtime))
        {
            return;
        }

        var popups = KroPopupContainer.InstanceOrNull;
        var last = popups?.LastPopup;
        if (last?.escapeControl is { Interactable: true } main)
        {
            main.OnClick.Invoke();
        }
        else if (last != null && !last.PreventBackClicked)
        {
            popups!.HideLastPopup();
        }
    }
}
