using Tallygrid.Engine;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.SaveAndLoadData;
using Tallygrid.UI;
using Tallygrid.Utility;

namespace Kro_Calendar;

/// <summary>
/// The daily challenge screen: it follows the calendar's month and selection, shows the month's
/// progress and gift boxes, starts the selected day's puzzle under the day's own name, and answers
/// a daily win: the day's mark, the count, the gift whose threshold the count reaches, the trophy.
/// <para>
/// A gift is granted only by the win that newly completes a day: a day already won and played
/// again changes no count and grants nothing. The day flags and the hint count are saved together,
/// so a gift once granted stays granted (and is never granted twice) across restarts.
/// </para>
/// </summary>
public sealed class CalendarScene : SceneComponent
{
    /// <summary>Hints granted by one gift.</summary>
    public int _rewardAmount = 2;

    /// <summary>The daily mode record; its name is rewritten for every day played.</summary>
    public DifficultData _difficultData = new();

    public GameEventSO? _onDifficultItemClickedEvent;
    public GameEventSO? _onCalendarChangedEvent;
    public GameEventSO? _onCurrentDayItemEvent;
    public DaysCompletedOnMonthSO? _daysCompletedOnMonthSO;

    /// <summary>Gift thresholds in completed days, in gift order; the last is set to the month's day count.</summary>
    public IntContainerSO? _daysCompletedToObtainReward;

    public IntSaveAndLoadSO? _hintAmount;
    public ResumeDataSO? _resumeDataSO;

    /// <summary>The scene's start order; without one (the screen built alone) the day's record is loaded and its start raised here.</summary>
    public GameStarter? _gameStarter;
    public UIImageFill? _daysCompletedFill;
    public GiftBoxObtainRewards[] _arrGift = [];

    /// <summary>Fired when a day's game starts, when the screen is activated, when the shown month becomes complete.</summary>
    public WiredCallback _onPlayGameEvent = new();
    public WiredCallback _onActivateEvent = new();
    public WiredCallback _onUnlockNewTrophyEvent = new();

    /// <summary>Fired with the gift box opened by a win (after the hints were added).</summary>
    public WiredCallback<GiftBoxObtainRewards> _onGiftObtainedEvent = new();

    /// <summary>Turns a day into its board's seed, so a day's puzzle is the same for every try and player.</summary>
    public Func<DateTime, int>? _seedOfDay;

    public int _currentDaysCompleted;
    public int _daysInMonth;
    private DayItem? _currentDayItem;
    private DateTime _dtSelected;
    private readonly GameEventData _calendarChangedEvent = new();
    private readonly GameEventData _currentDayItemEvent = new();

    /// <summary>The day whose game was started last, or none.</summary>
    public DateTime? PlayingDay { get; private set; }

    public DayItem? CurrentDayItem => _currentDayItem;

    public DateTime SelectedMonth => _dtSelected;

    /// <summary>Whether the selected day can be played (it is not still to come).</summary>
    public bool CanPlaySelected => _currentDayItem is { isLocked: false };

    protected override void OnEnable()
    {
        if (_onCalendarChangedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onCalendarChangedEvent, _calendarChangedEvent, CalendarChangedListener);
        }

        if (_onCurrentDayItemEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onCurrentDayItemEvent, _currentDayItemEvent, CurrentDayItemListener);
        }

        _onActivateEvent.Invoke();
    }

    protected override void OnDisable()
    {
        _onCalendarChangedEvent?.Unsubscribe(_calendarChangedEvent);
        _onCurrentDayItemEvent?.Unsubscribe(_currentDayItemEvent);
    }

    private void CurrentDayItemListener(object data)
    {
        if (data is DayItem item)
        {
            _currentDayItem = item;
        }
    }

    private void CalendarChangedListener(object data)
    {
        if (data is not DateTime dt)
        {
            return;
        }

        _dtSelected = dt;
        _daysInMonth = DateTime.DaysInMonth(dt.Year, dt.Month);
        // The shown month's own count: a month too far ahead to be registered leaves the previous
        // month current, whose days must not show here.
        _currentDaysCompleted = _daysCompletedOnMonthSO?.DaysCompleted(dt.Month, dt.Year) ?? 0;
        var thresholds = _daysCompletedToObtainReward?.container;
        if (thresholds is { Count: > 0 })
        {
            thresholds[^1] = _daysInMonth;
        }

        _daysCompletedFill?.SetFillAmount(_daysInMonth, _currentDaysCompleted);
        RefeshGiftsStatus(_currentDaysCompleted);
    }

    /// <summary>Every gift box shows its threshold, opened when the count has reached it.</summary>
    public void RefeshGiftsStatus(int daysCompleted)
    {
        var thresholds = _daysCompletedToObtainReward?.container;
        if (thresholds == null)
        {
            return;
        }

        for (var i = 0; i < thresholds.Count && i < _arrGift.Length; i++)
        {
            _arrGift[i].Setup(thresholds[i]);
            _arrGift[i].VisibleCompletedObjsImmediately(daysCompleted >= thresholds[i]);
        }
    }

    /// <summary>The first gift box whose threshold equals <paramref name="daysCompleted"/>, or none.</summary>
    public GiftBoxObtainRewards? SearchGiftObtainRewards(int daysCompleted)
    {
        foreach (var gift in _arrGift)
        {
            if (gift.ValueCanObtainRewards == daysCompleted)
            {
                return gift;
            }
        }

        return null;
    }

    /// <summary>The name of a day's game: MM/DD/YYYY (5 June 2024 is 06/05/2024).</summary>
    public static string DayGameName(DateTime day) =>
        StringBuilderUtility.ConvertNumber(day.Month) + "/" + StringBuilderUtility.ConvertNumber(day.Day) + "/" +
        day.Year.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The day of a day's game name written by <see cref="DayGameName"/>; false for any other name.</summary>
    public static bool TryParseDayGameName(string? name, out DateTime day) =>
        DateTime.TryParseExact(name, "MM'/'dd'/'yyyy", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.None, out day);

    /// <summary>
    /// Starts (or resumes) the selected day's game. A day still to come cannot be played: nothing
    /// happens for it.
    /// </summary>
    public void OnPlayDaily()
    {
        if (_currentDayItem == null || _currentDayItem.isLocked)
        {
            return;
        }

        var day = _currentDayItem.GetDateTime.Date;
        _difficultData.name = DayGameName(day);
        PlayingDay = day;
        _onPlayGameEvent.Invoke();
        if (_gameStarter?.TryStart(new GameStartRequest(StartPath.Day, _difficultData)) != true)
        {
            _difficultData.isReplay = false;
            _resumeDataSO?.LoadData(_difficultData.name);
            _onDifficultItemClickedEvent?.Raise(_difficultData);
        }
    }

    /// <summary>The seed of the board of the day being played (null when no daily game was started).</summary>
    public int? SeedOfPlayingDay => PlayingDay is { } day && _seedOfDay != null ? _seedOfDay(day) : null;

    /// <summary>The code of the board of the day being played, of <paramref name="size"/> (null when no daily game was started).</summary>
    public Tallygrid.Grid.BoardCode? CodeOfPlayingDay(int size) =>
        PlayingDay is { } day && SeedOfPlayingDay is { } seed ? Kro_Calendar.DailyBoards.CodeOf(day, size, seed) : null;

    /// <summary>Whether the selected day is already won (asked before a win marks it).</summary>
    public bool SelectedDayAlreadyCompleted =>
        _currentDayItem != null && (_daysCompletedOnMonthSO?.IsDayCompleted(_currentDayItem.GetDateTime) ?? false);

    /// <summary>
    /// After the selected day has been marked: its cell shows the mark, the count and the bar move
    /// on and, when this win newly completed the day, the gift whose threshold the count now equals
    /// opens and its hints are added; the month's last day also wins the trophy.
    /// </summary>
    public void OnDayCompleted(bool newlyCompleted = true)
    {
        _currentDayItem?.AnimationComplete();
        _currentDaysCompleted = _daysCompletedOnMonthSO?.DaysCompleted() ?? 0;
        _daysCompletedFill?.SetFillAmount(_daysInMonth, _currentDaysCompleted);
        if (!newlyCompleted)
        {
            return;
        }

        var gift = SearchGiftObtainRewards(_currentDaysCompleted);
        if (gift != null)
        {
            gift.PlayCompleteAnimation();
            _hintAmount?.Save(_hintAmount.value + _rewardAmount);
            _onGiftObtainedEvent.Invoke(gift);
        }

        if (_currentDaysCompleted >= _daysInMonth)
        {
            _onUnlockNewTrophyEvent.Invoke();
        }
    }

    /// <summary>Forgets the day being played (another mode was started).</summary>
    public void ClearPlayingDay() => PlayingDay = null;
}
