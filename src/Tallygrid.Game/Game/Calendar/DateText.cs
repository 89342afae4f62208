using System.Collections;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Kro_Calendar;

public enum DateDisplayType
{
    Month_Year = 0,
    Month_Day_Year = 1,
    Month_Day = 2,
}

/// <summary>A caption of the selected day's date, in one of three forms, written as the current language writes dates.</summary>
public sealed class DateText : SelectedDayListener
{
    public DateDisplayType dateDisplayType;
    public Text? _dateText;
    public SearchMonthNameSO? _searchMonthNameSO;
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

    protected override void OnDaySelected(DayItem item)
    {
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
        if (_dateText == null || _dtSelected == default)
        {
            return;
        }

        _dateText.Value = dateDisplayType switch
        {
            DateDisplayType.Month_Year => DateWords.MonthYear(_searchMonthNameSO, _dtSelected),
            DateDisplayType.Month_Day_Year => DateWords.Long(_searchMonthNameSO, _dtSelected),
            DateDisplayType.Month_Day => DateWords.DayMonth(_searchMonthNameSO, _dtSelected),
            _ => _dateText.Value,
        };
    }
}
