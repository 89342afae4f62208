using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Game.Scenes;

namespace Tallygrid.Game.Popup;

/// <summary>Esc closes the topmost popup, unless that popup asks not to be closed that way or an ad covers it.</summary>
public sealed class PopupBackKey : SceneComponent
{
    private readonly Action<Key> _onKey;

    public PopupBackKey() => _onKey = OnKey;

    protected override void OnEnable() => EventSystem.For(Runtime).KeyPressed += _onKey;

    protected override void OnDisable() => EventSystem.For(Runtime).KeyPressed -= _onKey;

    private void OnKey(Key key)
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
