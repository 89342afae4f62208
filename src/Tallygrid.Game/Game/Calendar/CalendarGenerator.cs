using System.Collections;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Utility;

namespace Kro_Calendar;

/// <summary>
/// The month grid: 42 slots (six weeks, Sunday first) with one day cell per day of the shown
/// month, taken from pools. It browses months, selects a day (raising <c>CurrentDayItem</c>) and
/// marks the selected day won. Every rebuild raises <c>CalendarChanged</c> before the new
/// selection. Its condition value tells whether today is the selected day.
/// </summary>
public sealed class CalendarGenerator : SceneComponent, ITypeCondition<bool>
{
    public const int totalDate = 42;

    /// <summary>The earliest year the previous-month step reaches.</summary>
    public int _limitedYear = 2021;

    public ComponentPool? _emptyPool;
    public ComponentPool? _dayItemPool;
    public DaysCompletedOnMonthSO? _daysCompletedOnMonthSO;
    public GameEventSO? _onCurrentDayItemEvent;
    public GameEventSO? _onCalendarChangedEvent;

    private DayItem? _selectedDayItem;
    private DateTime _currentDt;
    private readonly Action<DayItem> _dateSelected;

    /// <summary>The slots, row by row, left to right.</summary>
    public readonly List<RectTransform> emptyPoints = new();

    /// <summary>The cells of the shown month, day 1 first.</summary>
    public readonly List<DayItem> calendarItemsOnMonth = new();

    public CalendarGenerator() => _dateSelected = DateSelected;

    public DayItem? SelectedDayItem => _selectedDayItem;

    /// <summary>Reference date of the shown month.</summary>
    public DateTime CurrentDate => _currentDt;

    /// <summary>Whether the grid has been laid out (the first start's short wait is over).</summary>
    public bool IsReady => emptyPoints.Count == totalDate;

    /// <summary>True when a cell is selected and it is today.</summary>
    public bool ValueCondtion => IsDateNow;

    public bool IsDateNow => _selectedDayItem != null && _selectedDayItem.GetDateTime.Date == Now.Date;

    private DateTime Now => Runtime.Clock.Now;

    // The local date on which the grid was last built: locks and "today" hold for that day only.
    private DateTime _builtOn;

    protected override void Start() => StartCoroutine(StartCoroutineGrid());

    private IEnumerator StartCoroutineGrid()
    {
        // The pools fill on their own first start.
        yield return new WaitForSeconds(0.02f);
        emptyPoints.Clear();
        for (var i = 0; i < totalDate; i++)
        {
            var slot = _emptyPool?.GetGameObjectPool();
            if (slot == null)
            {
                break;
            }

            slot.SetActive(true);
            emptyPoints.Add(slot.Transform);
        }

        ChangedCalendar(Now);
    }

    /// <summary>Shows the current month (the today control).</summary>
    public void OnDateNow() => ChangedCalendar(Now);

    public void OnChangedCalendar(DateTime dt) => ChangedCalendar(dt);

    public void OnNextMonth() => ChangedCalendar(_currentDt.AddMonths(1));

    /// <summary>Shows the month before, unless it lies before <see cref="_limitedYear"/>.</summary>
    public void OnPrevMonth()
    {
        var prev = _currentDt.AddMonths(-1);
        if (prev.Year >= _limitedYear)
        {
            ChangedCalendar(prev);
        }
    }

    /// <summary>Whether <see cref="OnPrevMonth"/> would change the month.</summary>
    public bool CanGoBack => _currentDt.AddMonths(-1).Year >= _limitedYear;

    public void OnSelectedItemUnFinished() => DateSelected(DayItemNotCompleted());

    /// <summary>Marks the selected day won in the records (no save).</summary>
    public void UpdateDayCompleted()
    {
        if (_selectedDayItem != null)
        {
            _daysCompletedOnMonthSO?.UpdateDayComplete(_selectedDayItem.GetDateTime.Day - 1);
        }
    }

    /// <summary>Shows the month of <paramref name="dtSelected"/> and selects its latest playable day not yet won.</summary>
    public void ChangedCalendar(DateTime dtSelected)
    {
        _currentDt = dtSelected;
        RefeshCalendarTimeChanged();
        DateSelected(DayItemNotCompleted());
    }

    /// <summary>Moves the selection to <paramref name="item"/> and raises <c>CurrentDayItem</c>; none does nothing.</summary>
    public void DateSelected(DayItem? item)
    {
        if (item == null)
        {
            return;
        }

        _selectedDayItem?.VisibleCurrent(false);
        _selectedDayItem = item;
        item.VisibleCurrent(true);
        _onCurrentDayItemEvent?.Raise(item);
    }

    /// <summary>Day 1 sits in column 0 for a Sunday, 6 for a Saturday.</summary>
    public int GetDayofWeek(int day) => day < 7 ? day : 0;

    /// <summary>Rebuilds the grid for the month of the reference date and raises <c>CalendarChanged</c>.</summary>
    public void RefeshCalendarTimeChanged()
    {
        var first = new DateTime(_currentDt.Year, _currentDt.Month, 1);
        var offset = GetDayofWeek((int)first.DayOfWeek);
        calendarItemsOnMonth.Clear();
        _selectedDayItem = null;
        _dayItemPool?.ReturnAllObjectsToPool();

        var counter = 0;
        for (var slot = 0; slot < emptyPoints.Count; slot++)
        {
            if (slot < offset || first.AddDays(counter).Month != first.Month)
            {
                continue;
            }

            var item = _dayItemPool?.GetObjectPool<DayItem>(emptyPoints[slot]);
            if (item == null)
            {
                break;
            }

            item.GameObject.SetActive(true);
            counter++;
            var date = new DateTime(_currentDt.Year, _currentDt.Month, counter);
            var completed = _daysCompletedOnMonthSO?.IsDayCompleted(date) ?? false;
            calendarItemsOnMonth.Add(item);
            item.Setup(completed, date);
            item.onPointerDownClicked -= _dateSelected;
            item.onPointerDownClicked += _dateSelected;
        }

        _builtOn = Now.Date;
        _onCalendarChangedEvent?.Raise(_currentDt);
    }

    /// <summary>
    /// Once the date has turned since the grid was built, builds it again (checked every frame,
    /// and by the screen when it is shown again, once its objects are all active): yesterday's tomorrow
    /// opens and today moves. A player who was looking at the month of the old today is taken to
    /// the new today (which may lie in the next month); another month shown stays shown.
    /// </summary>
    public void RefreshIfDayChanged()
    {
        if (!IsReady || Now.Date == _builtOn)
        {
            return;
        }

        var wasTodaysMonth = _currentDt.Year == _builtOn.Year && _currentDt.Month == _builtOn.Month;
        ChangedCalendar(wasTodaysMonth ? Now : _currentDt);
    }

    protected override void Update() => RefreshIfDayChanged();

    /// <summary>The latest day up to now not yet won; day 1 when every such day is won; none without cells.</summary>
    public DayItem? DayItemNotCompleted()
    {
        if (calendarItemsOnMonth.Count == 0)
        {
            GameLogger.LogError("Calendar Items Is Zero");
            return null;
        }

        var now = Now;
        for (var i = calendarItemsOnMonth.Count - 1; i >= 0; i--)
        {
            var item = calendarItemsOnMonth[i];
            if ((now - item.GetDateTime).TotalDays < 0 || item.IsCompleted)
            {
                continue;
            }

            return item;
        }

        return calendarItemsOnMonth[0];
    }

    /// <summary>Selects the cell of <paramref name="day"/> of the shown month when it is playable (keyboard moves).</summary>
    public bool SelectDay(int day)
    {
        if (day < 1 || day > calendarItemsOnMonth.Count)
        {
            return false;
        }

        var item = calendarItemsOnMonth[day - 1];
        if (item.isLocked)
        {
            return false;
        }

        DateSelected(item);
        return true;
    }
}
