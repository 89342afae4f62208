/*
 * Writes the won or not-won caption of the selected day, in the matching colour. A selection event
 * stores the day's cell and calls Refresh, which reads the cell's state afresh and looks up the
 * word. Nothing here watches the cell, so a day won while it stays selected shows its new state
 * only at the next Refresh.
 */
using Kro_Localized;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;

namespace Kro_Calendar;

/// <summary>Says whether the selected day was won ("completed") or not ("not_complete"), each in its colour.</summary>
public sealed class DayCompletedText : SceneComponent
{
    public Color _colorNormal = Color.White;
    public Color _colorCompleted = Color.White;
    public Text? _dayCompletedText;
    public LocalizedSearchWordSO? _localizedSearchWordSO;
    public GameEventSO? _onCurrentDayItemEvent;
    /// <summary>
    /// Holds the cell itself, not a copy of its flag, so Refresh sees a later change; null until
    /// the first selection, and kept while disabled.
    /// </summary>
    private DayItem? _currentDayItem;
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
        if (data is not DayItem item)
        {
            return;
        }

        _currentDayItem = item;
        Refresh();
    }

    /// <summary>Shows the caption of the day last selected (a language change calls it again).</summary>
    public void Refresh()
    {
        if (_currentDayItem == null || _dayCompletedText == null)
        {
            return;
        }

        var completed = _currentDayItem.IsCompleted;
        var key = completed ? "completed" : "not_complete";
        // The key itself is shown when there is no word source or it returns null.
        _dayCompletedText.Value = _localizedSearchWordSO?.Search(key) ?? key;
        _dayCompletedText.Color = completed ? _colorCompleted : _colorNormal;
    }
}
