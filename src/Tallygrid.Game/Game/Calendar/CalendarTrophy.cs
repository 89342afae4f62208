using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.Utility;

namespace Kro_Calendar;

/// <summary>
/// The trophy of the shown month: its image in every trophy view of the screen, and whether it is
/// won (every day of the month completed). It also fixes how many trophy-room pages there are: one
/// per year from the first year to this one.
/// </summary>
public sealed class CalendarTrophy : SceneComponent
{
    public Image[] _arrTrophyImage = [];

    /// <summary>Colours of the twelve trophies, January first (the images are drawn in one colour).</summary>
    public Color[] _trophyColors = [];

    public IntVariableSO? _limitedYear;
    public IntVariableSO? _trophiesPageAmountPool;
    public SpriteDataContainerSO? _trophiesImage;
    public DaysCompletedOnMonthSO? _daysCompletedOnMonthSO;
    public GameEventSO? _onCalendarChangedEvent;
    public WiredCallback _onCompletedTrophyEvent = new();
    public WiredCallback _onLockedTrophyEvent = new();
    private readonly GameEventData _calendarChangedEvent = new();
    private DateTime _dtSelected;

    /// <summary>Whether the trophy shown is won.</summary>
    public bool IsCompleted { get; private set; }

    public int ShownMonth => _dtSelected.Month;

    protected override void Start()
    {
        if (_trophiesPageAmountPool != null && _limitedYear != null)
        {
            _trophiesPageAmountPool._IN_Set_Value(Runtime.Clock.Now.Year - _limitedYear.intValue + 1);
        }
    }

    protected override void OnEnable()
    {
        if (_onCalendarChangedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onCalendarChangedEvent, _calendarChangedEvent, CalendarChangedListener);
        }
    }

    protected override void OnDisable() => _onCalendarChangedEvent?.Unsubscribe(_calendarChangedEvent);

    private void CalendarChangedListener(object data)
    {
        if (data is not DateTime dt)
        {
            return;
        }

        _dtSelected = dt;
        var sprite = GetTrophy(dt.Month - 1);
        foreach (var image in _arrTrophyImage)
        {
            image.Sprite = sprite;
        }

        InvokeEventMonthCompleted(_daysCompletedOnMonthSO?.IsMonthCompleted(dt.Month, dt.Year) ?? false);
    }

    public void InvokeEventMonthCompleted(bool isMonthCompleted)
    {
        IsCompleted = isMonthCompleted;
        if (isMonthCompleted)
        {
            _onCompletedTrophyEvent.Invoke();
        }
        else
        {
            _onLockedTrophyEvent.Invoke();
        }
    }

    /// <summary>The same test for the month shown (after a win).</summary>
    public void OnCheckMonthCompleted() =>
        InvokeEventMonthCompleted(_daysCompletedOnMonthSO?.IsMonthCompleted(_dtSelected.Month, _dtSelected.Year) ?? false);

    /// <summary>The trophy image of the 0-based <paramref name="month"/>.</summary>
    public Sprite? GetTrophy(int month) => _trophiesImage?.Search(month).image;

    /// <summary>The colour of the shown month's trophy.</summary>
    public Color ShownColor => TrophyColor(_trophyColors, _dtSelected.Month - 1);

    public static Color TrophyColor(Color[] colors, int month) =>
        month >= 0 && month < colors.Length ? colors[month] : Color.White;
}
