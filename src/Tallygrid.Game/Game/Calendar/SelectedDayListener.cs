using Tallygrid.Engine;
using Tallygrid.Events;

namespace Kro_Calendar;

/// <summary>
/// A part of the calendar screen that follows the selected day: while enabled it hears the
/// calendar's <c>CurrentDayItem</c> channel and is handed every day selected.
/// </summary>
public abstract class SelectedDayListener : SceneComponent
{
    public GameEventSO? _onCurrentDayItemEvent;
    private readonly GameEventData _currentDayItemEvent = new();

    protected override void OnEnable()
    {
        if (_onCurrentDayItemEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onCurrentDayItemEvent, _currentDayItemEvent, CurrentDayItemListener);
        }
    }

    protected override void OnDisable() => _onCurrentDayItemEvent?.Unsubscribe(_currentDayItemEvent);

    private void CurrentDayItemListener(object data)
    {
        if (data is DayItem item)
        {
            OnDaySelected(item);
        }
    }

    /// <summary>The calendar selected <paramref name="item"/>.</summary>
    protected abstract void OnDaySelected(DayItem item);
}
