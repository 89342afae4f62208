using System.Collections;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.SaveAndLoadData;

namespace Kro_Localized;

/// <summary>
/// A label bound to a text key. It re-texts itself on every activation, 0.2 s after its first
/// start (once the lookup has loaded) and whenever the language changes while it is active.
/// </summary>
public sealed class LocalizedText : SceneComponent
{
    /// <summary>The key of the label's text.</summary>
    internal string _key = "";

    /// <summary>The label written.</summary>
    internal Text? _localizedText;

    internal LocalizedSearchWordSO? _localizedSearchWordSO;

    /// <summary>Held for the editor; the lookup reads the language itself.</summary>
    internal IntSaveAndLoadSO? _currentLanguageIndex;

    /// <summary>Channel <c>ChangedLocalized</c>.</summary>
    internal GameEventSO? _onChangedLocalizedEvent;

    internal readonly GameEventData _changedLocalizedEvent = new();

    /// <summary>Binds the label to another key and shows its text at once.</summary>
    public void SetKey(string key)
    {
        _key = key;
        Refresh();
    }

    /// <summary>Re-texts the label, whatever the payload.</summary>
    public void ChangedLocalizedListener(object data) => Refresh();

    protected override void OnEnable()
    {
        if (_onChangedLocalizedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onChangedLocalizedEvent, _changedLocalizedEvent, ChangedLocalizedListener);
        }

        Refresh();
    }

    protected override void Start() => StartCoroutine(RefreshCoroutine());

    protected override void OnDisable() => _onChangedLocalizedEvent?.Unsubscribe(_changedLocalizedEvent);

    private IEnumerator RefreshCoroutine()
    {
        yield return new WaitForSeconds(0.2f);
        Refresh();
    }

    private void Refresh()
    {
        if (_localizedText != null && _localizedSearchWordSO != null)
        {
            _localizedText.Value = _localizedSearchWordSO.Search(_key);
        }
    }
}
