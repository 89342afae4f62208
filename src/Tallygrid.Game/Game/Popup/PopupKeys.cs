using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Game.Scenes;

namespace Tallygrid.Game.Popup;

/// <summary>
/// The keys of one popup: while <see cref="popup"/> is the topmost popup and no ad covers it, every
/// key pressed is handed to <see cref="onKey"/> (Esc stays with the popup stack's own back key).
/// </summary>
public sealed class PopupKeys : SceneComponent
{
    public KroPopup? popup;

    /// <summary>Hears the keys pressed while the popup is topmost.</summary>
    public readonly WiredCallback<Key> onKey = new();

    private readonly Action<Key> _onKey;

    public PopupKeys() => _onKey = OnKey;

    protected override void OnEnable() => EventSystem.For(Runtime).KeyPressed += _onKey;

    protected override void OnDisable() => EventSystem.For(Runtime).KeyPressed -= _onKey;

    private void OnKey(Key key)
    {
        if (key != Key.Escape && popup != null && KroPopupContainer.InstanceOrNull?.LastPopup == popup && !InputCover.AnyOpen(Runtime))
        {
            onKey.Invoke(key);
        }
    }
}
