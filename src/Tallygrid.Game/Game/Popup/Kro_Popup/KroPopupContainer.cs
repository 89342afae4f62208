using Tallygrid.Engine;
using Tallygrid.Utility;

namespace Kro_Popup;

/// <summary>
/// Owns every popup of the game and the stack of the open ones, so that a close control always
/// closes the topmost. A popup is open from the moment it is pushed on <see cref="popupsActive"/>
/// until it is taken off again; whether its object is visible is up to its wired callbacks.
/// As a condition source it reports whether any popup is open.
/// </summary>
public sealed class KroPopupContainer : SingletonComponent<KroPopupContainer>, ITypeCondition<bool>
{
    /// <summary>Every popup the container can open (set by content; the popups belong to the scene).</summary>
    public List<KroPopup> popupsChild = new();

    /// <summary>The open popups, oldest first; the last one is the topmost. A popup shown again while lower in the stack stands in it twice.</summary>
    public List<KroPopup> popupsActive = new();

    /// <summary>Fired after a popup has been pushed on the stack.</summary>
    internal WiredCallback _onShowPopupEvent = new();

    /// <summary>Fired after a popup has been hidden by <see cref="Hide(string)"/> (not by the overload with data).</summary>
    internal WiredCallback _onHidePopupEvent = new();

    /// <summary>The topmost open popup, or null when none is open.</summary>
    public KroPopup? LastPopup => popupsActive.Count > 0 ? popupsActive[^1] : null;

    /// <summary>True while at least one popup is open.</summary>
    public bool ValueCondtion => LastPopup != null;

    public void Show(string popupId) => ShowPopup(popupId, null);

    public void Show(string popupId, object? data) => ShowPopup(popupId, data);

    /// <summary>
    /// Shows the popup with this id and pushes it on the stack, then fires
    /// <see cref="_onShowPopupEvent"/>. An unknown id logs "Popup Is Null" and changes nothing;
    /// the topmost popup shown again does nothing at all. Only the topmost is checked: a popup open
    /// lower in the stack is shown again and pushed a second time.
    /// </summary>
    public void ShowPopup(string popupId, object? data)
    {
        var popup = SearchPopup(popupId);
        if (popup == null)
        {
            return;
        }

        if (LastPopup == popup)
        {
            return;
        }

        popup.Show(data);
        popupsActive.Add(popup);
        _onShowPopupEvent.Invoke();
    }

    /// <summary>
    /// Hides the oldest open popup with this id, takes that entry off the stack and fires
    /// <see cref="_onHidePopupEvent"/>. An id that is not open does nothing.
    /// </summary>
    public void Hide(string popupId)
    {
        if (HideAndRemove(popupId, null))
        {
            _onHidePopupEvent.Invoke();
        }
    }

    /// <summary>As <see cref="Hide(string)"/>, passing <paramref name="data"/> to the popup, without firing <see cref="_onHidePopupEvent"/>.</summary>
    public void Hide(string popupId, object? data) => HideAndRemove(popupId, data);

    /// <summary>
    /// Closes the topmost popup through <see cref="Hide(string)"/> with its id; when the same id
    /// also stands lower in the stack, that older entry is the one closed. No open popup: nothing.
    /// </summary>
    public void HideLastPopup()
    {
        var last = LastPopup;
        if (last != null)
        {
            Hide(last.popupId);
        }
    }

    /// <summary>The first popup of <see cref="popupsChild"/> with this id; logs "Popup Is Null" when there is none.</summary>
    public KroPopup? SearchPopup(string popupId)
    {
        foreach (var popup in popupsChild)
        {
            if (popup != null && string.Equals(popup.popupId, popupId, StringComparison.Ordinal))
            {
                return popup;
            }
        }

        GameLogger.LogError("Popup Is Null");
        return null;
    }

    /// <summary>The popup of <see cref="popupsChild"/> with this id, or null; logs nothing (for asking whether a popup exists).</summary>
    public KroPopup? SearchPopupQuiet(string popupId) =>
        popupsChild.FirstOrDefault(p => p != null && string.Equals(p.popupId, popupId, StringComparison.Ordinal));

    /// <summary>The first (oldest) open popup with this id, or null; logs nothing.</summary>
    public KroPopup? SearchPopupActive(string popupId)
    {
        foreach (var popup in popupsActive)
        {
            if (popup != null && string.Equals(popup.popupId, popupId, StringComparison.Ordinal))
            {
                return popup;
            }
        }

        return null;
    }

    protected override void OnDestroy()
    {
        if (!IsSingletonInstance)
        {
            return;
        }

        // The container takes its whole object with it, as a service that lives for the run.
        Runtime.Singletons.Remove(typeof(KroPopupContainer));
        if (!GameObject.IsDestroyed)
        {
            Runtime.Destroy(GameObject);
        }
    }

    private bool HideAndRemove(string popupId, object? data)
    {
        var popup = SearchPopupActive(popupId);
        if (popup == null)
        {
            return false;
        }

        popup.Hide(data);
        popupsActive.Remove(popup);
        return true;
    }
}
