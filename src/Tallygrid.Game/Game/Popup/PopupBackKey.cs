using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Game.Scenes;

namespace Tallygrid.Game.Popup;

/// <summary>Esc closes the topmost popup, unless that popup asks not to be closed that way or an ad covers it.</summary>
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
        if (last != null && !last.PreventBackClicked)
        {
            popups!.HideLastPopup();
        }
    }
}
