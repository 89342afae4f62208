using Tallygrid.Engine;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;

namespace Tallygrid.SaveAndLoadData;

/// <summary>
/// Tells the player, once per run and kind, when progress is not reaching the disk: the disk is
/// full, the store keeps failing to write for another reason, or it cannot write at all this run
/// (a read-only save folder). The notice slides in over every screen without taking the keyboard, stays
/// <see cref="_showSeconds"/> of real time and goes on a click. It watches the store's state, which
/// costs one read a frame.
/// </summary>
public sealed class SaveNotice : SceneComponent
{
    /// <summary>The notice's face, hidden until there is something to tell.</summary>
    internal SceneObject? _panel;

    internal CanvasGroup? _group;

    /// <summary>The text for a store that keeps failing, and the one for a store that cannot write this run.</summary>
    internal SceneObject? _failingText;

    internal SceneObject? _notSavedText;

    /// <summary>The text for a disk without room.</summary>
    internal SceneObject? _diskFullText;

    internal float _showSeconds = 8f;

    private bool _toldFailing;
    private bool _toldNotSaved;
    private bool _toldDiskFull;
    private double _hideAt = double.MaxValue;

    /// <summary>What the notice says now; null while it is hidden.</summary>
    public PreferenceStoreState? Shown { get; private set; }

    protected override void Update()
    {
        var state = Runtime.Store.State;
        if (state == PreferenceStoreState.Failing && !_toldFailing)
        {
            _toldFailing = true;
            Show(state);
        }
        else if (state == PreferenceStoreState.NotSaved && !_toldNotSaved)
        {
            _toldNotSaved = true;
            Show(state);
        }
        else if (state == PreferenceStoreState.DiskFull && !_toldDiskFull)
        {
            _toldDiskFull = true;
            Show(state);
        }
        else if (Shown != null && Runtime.Time.UnscaledTime >= _hideAt)
        {
            In_Close();
        }
    }

    /// <summary>Hides the notice (bound to a click on it).</summary>
    public void In_Close()
    {
        if (Shown == null)
        {
            return;
        }

        Shown = null;
        _hideAt = double.MaxValue;
        if (_group == null)
        {
            _panel?.SetActive(false);
            return;
        }

        _group.DOFade(0f, 0.25f).SetUpdate(true).OnComplete(() =>
        {
            if (Shown == null)
            {
                _panel?.SetActive(false);
            }
        });
    }

    private void Show(PreferenceStoreState state)
    {
        Shown = state;
        _hideAt = Runtime.Time.UnscaledTime + _showSeconds;
        _failingText?.SetActive(state == PreferenceStoreState.Failing);
        _notSavedText?.SetActive(state == PreferenceStoreState.NotSaved);
        _diskFullText?.SetActive(state == PreferenceStoreState.DiskFull);
        _panel?.SetActive(true);
        if (_group != null)
        {
            _group.Alpha = 0f;
            _group.DOFade(1f, 0.25f).SetUpdate(true);
        }
    }
}
