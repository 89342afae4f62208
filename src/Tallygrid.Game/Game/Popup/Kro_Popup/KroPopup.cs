using Tallygrid.Engine;

namespace Kro_Popup;

/// <summary>
/// Base of every popup: a scene object identified by <see cref="PopupId"/> that the
/// <see cref="KroPopupContainer"/> opens and closes. The base only activates the object and fires
/// the wired callbacks; what a popup looks like while it appears and goes away is wired to
/// <see cref="onShowEvent"/> and <see cref="onHideEvent"/> (hiding must end by deactivating the
/// object, because the base does not). Derived popups override <see cref="Start"/>,
/// <see cref="Show"/> and <see cref="Hide"/> and call the base first.
/// </summary>
public class KroPopup : SceneComponent
{
    /// <summary>The popup's id; ids are compared exactly (ordinal, case-sensitive).</summary>
    public string popupId = "";

    /// <summary>Set by content; read through <see cref="PreventBackClicked"/>.</summary>
    public bool prevBackClicked;

    /// <summary>
    /// The popup's main control, when Esc is to go where it goes rather than close the popup (a win
    /// popup: closing it alone would leave a finished board with nothing to do). Null: Esc closes.
    /// </summary>
    public Tallygrid.Engine.UI.Button? escapeControl;

    /// <summary>Fired once, when the popup object first starts.</summary>
    public WiredCallback onStartEvent = new();

    /// <summary>Fired every time the popup is shown, after its object has been activated.</summary>
    public WiredCallback onShowEvent = new();

    /// <summary>Fired every time the popup is hidden.</summary>
    public WiredCallback onHideEvent = new();

    public string PopupId => popupId;

    public bool PreventBackClicked => prevBackClicked;

    protected override void Start() => onStartEvent.Invoke();

    /// <summary>Activates the popup's object, then fires <see cref="onShowEvent"/>. The base ignores <paramref name="data"/>.</summary>
    public virtual void Show(object? data)
    {
        GameObject.SetActive(true);
        onShowEvent.Invoke();
    }

    /// <summary>Fires <see cref="onHideEvent"/> only; the wired response deactivates the object.</summary>
    public virtual void Hide(object? data) => onHideEvent.Invoke();
}
