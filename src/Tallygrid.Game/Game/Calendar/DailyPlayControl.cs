using Kro_Localized;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Kro_Calendar;

/// <summary>
/// The play control of the selected day. It says what a tap will do: start the day ("play_daily"),
/// continue its unfinished game ("continue"), play a won day's same board again ("replay_day"); a day still to
/// come cannot be played, and the control is disabled and says so ("daily_locked").
/// </summary>
public sealed class DailyPlayControl : SelectedDayListener
{
    public Button? button;
    public Text? label;
    public SceneObject? lockIcon;
    public SceneObject? playIcon;
    public LocalizedSearchWordSO? _localizedSearchWordSO;
    private DayItem? _item;

    /// <summary>The text key shown now.</summary>
    public string Key { get; private set; } = "play_daily";

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDaySelected(DayItem item)
    {
        _item = item;
        Refresh();
    }

    /// <summary>Shows the control for the day selected last (also after a language change or a game).</summary>
    public void Refresh()
    {
        if (_item == null)
        {
            return;
        }

        var locked = _item.isLocked;
        Key = locked ? "daily_locked"
            : Runtime.Store.HasKey(CalendarScene.DayGameName(_item.GetDateTime)) ? "continue"
            : _item.IsCompleted ? "replay_day"
            : "play_daily";
        if (button != null)
        {
            button.Interactable = !locked;
        }

        lockIcon?.SetActive(locked);
        playIcon?.SetActive(!locked);
        if (label != null)
        {
            label.Value = _localizedSearchWordSO?.Search(Key) ?? Key;
        }
    }
}
