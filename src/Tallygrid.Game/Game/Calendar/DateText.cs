/*
 * Keeps one text field showing a date that comes from a day selected on the event channel, from a
 * direct Show call, or from the clock shortly after start if neither has supplied one. Each route
 * stores the date in _dtSelected and then calls SetDisplay, which builds the whole caption again
 * from that field. Because the date is kept, SetDisplay can be called alone when only the month's
 * word has changed.
 */
using System.Collections;
using System.Text;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Utility;

namespace Kro_Calendar;

public enum DateDisplayType
{
    Month_Year = 0,
    Month_Day_Year = 1,
    Month_Day = 2,
}

/// <summary>A caption of the selected day's date, in one of three forms, with the month's word in the current language.</summary>
public sealed class DateText : SceneComponent
{
    public DateDisplayType dateDisplayType;
    public Text? _dateText;
    public SearchMonthNameSO? _searchMonthNameSO;
    public GameEventSO? _onCurrentDayItemEvent;
    private readonly StringBuilder sb = new();
    private readonly GameEventData _currentDayItemEvent = new();
    /// <summary>
    /// The default value means no date has been given yet; both the delayed start and SetDisplay
    /// test for it.
    /// </summary>
    private DateTime _dtSelected;

    public DateTime Selected => _dtSelected;

    protected override void Start() => StartCoroutine(StartCoroutineText());

    private IEnumerator StartCoroutineText()
    {
        // The wait lets a selection or a Show call come first; without it, today's date would be
        // written before them.
        yield return new WaitForSeconds(0.2f);

        // A caption already given a date by then keeps it.
        if (_dtSelected == default)
        {
            _dtSelected = Runtime.Clock.Now;
            SetDisplay();
        }
    }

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

        _dtSelected = item.GetDateTime;
        SetDisplay();
    }

    /// <summary>Shows <paramref name="date"/> (the month caption follows the month shown this way).</summary>
    public void Show(DateTime date)
    {
        _dtSelected = date;
        SetDisplay();
    }

    /// <summary>Writes the caption of the selected date (a language change calls it again).</summary>
    public void SetDisplay()
    {
        // With no date yet the text field is left untouched, so a language change before the first
        // date cannot print year 1.
        if (_dateText == null || _dtSelected == default)
        {
            return;
        }

        var name = _searchMonthNameSO?.Search(_dtSelected.Month) ?? "";
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // The builder is reused between calls, so without this the new caption would be appended
        // to the previous one.
        sb.Clear();
        switch (dateDisplayType)
        {
            case DateDisplayType.Month_Year:
                sb.Append(name).Append(' ').Append(_dtSelected.Year.ToString(inv));
                break;
            case DateDisplayType.Month_Day_Year:
                // The day is padded to two digits and brings its own trailing space: the word
                // "march" with 5 March 2024 gives "march 05 , 2024".
                sb.Append(name).Append(' ').Append(string.Format(inv, "{0:00} ", _dtSelected.Day)).Append(", ").Append(_dtSelected.Year.ToString(inv));
                break;
            case DateDisplayType.Month_Day:
                sb.Append(StringBuilderUtility.UppperFirstLetter(name)).Append(' ').Append(string.Format(inv, "{0:00} ", _dtSelected.Day));
                break;
            default:
                return;
        }

        _dateText.Value = sb.ToString();
    }
}
