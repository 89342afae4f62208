using Kro_Localized;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;

namespace Kro_Calendar;

/// <summary>
/// The play control of the selected day. It says what a tap will do: start the day ("play_daily"),
/// continue its unfinished game ("continue"), play a won day again ("play_again"); a day still to
/// come cannot be played, and the control is disabled and says so ("daily_locked").
/// </summary>
public sealed class DailyPlayControl : SceneComponent
{
    public Button? button;
    public Text? label;
    public SceneObject? lockIcon;
    public SceneObject? playIcon;
    public LocalizedSearchWordSO? _localizedSearchWordSO;
    public GameEventSO? _onCurrentDayItemEvent;
    private readonly GameEventData _currentDayItemEvent = new();
    private DayItem? _item;

    /// <summary>The text key shown now.</summary>
    public string Key { get; private set; } = "play_daily";

    protected override void OnEnable()
    {
        if (_onCurrentDayItemEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onCurrentDayItemEvent, _currentDayItemEvent, CurrentDayItemListener);
        }

        Refresh();
    }

    protected override void OnDisable() => _onCurrentDayItemEvent?.Unsubscribe(_currentDayItemEvent);

    private void CurrentDayItemListener(object data)
    {
        if (data is DayItem item)
        {
            _item = item;
            Refresh();
        }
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
            : _item.IsCompleted ? "play_again"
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
