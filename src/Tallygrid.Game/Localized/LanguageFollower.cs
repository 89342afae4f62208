using Tallygrid.Engine;
using Tallygrid.Events;
using Tallygrid.SaveAndLoadData;

namespace Kro_Localized;

/// <summary>
/// Re-texts what it is wired to whenever the language changes: at once while it is active, and on
/// its next activation when the change came while it was hidden (a screen or popup built earlier
/// and switched off then would otherwise show the old language until something else rewrote it).
/// Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class LanguageFollower : SceneComponent
{
    /// <summary>Channel <c>ChangedLocalized</c>.</summary>
    public GameEventSO? onChangedLocalizedEvent;

    /// <summary>
    /// The persisted language index, compared on activation with the one last written. Set when
    /// the texts are built: the language of that moment is the one they were written in.
    /// </summary>
    public IntSaveAndLoadSO? language
    {
        get => _language;
        set
        {
            _language = value;
            _written = Current;
        }
    }

    /// <summary>Writes the texts anew in the current language.</summary>
    public readonly WiredCallback relabel = new();

    private readonly GameEventData _changedLocalizedEvent = new();
    private IntSaveAndLoadSO? _language;
    private int _written;

    protected override void OnEnable()
    {
        if (onChangedLocalizedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, onChangedLocalizedEvent, _changedLocalizedEvent, _ => Relabel());
        }

        if (_written != Current)
        {
            Relabel();
        }
    }

    protected override void OnDisable() => onChangedLocalizedEvent?.Unsubscribe(_changedLocalizedEvent);

    private int Current => _language?.Variable ?? 0;

    private void Relabel()
    {
        _written = Current;
        relabel.Invoke();
    }
}
