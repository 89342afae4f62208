using Tallygrid.Engine;
using Tallygrid.Utility;

namespace Kro_Calendar;

/// <summary>
/// The daily challenge records: for every month seen, which days were won. All of them are one
/// JSON text under "days_completed" (the array wrapper, records in list order), written only by
/// <see cref="SaveData"/>. <see cref="CurrentCalendarData"/> follows the month registered last
/// (the calendar registers every month it shows). A stored text that cannot be read counts as
/// nothing stored.
/// </summary>
public sealed class DaysCompletedOnMonthSO : DataAsset
{
    public const string DAYS_COMPLETED = "days_completed";

    /// <summary>Every month known, in the order loaded or created.</summary>
    public readonly List<DaysCompletedData> _container = new();

    /// <summary>The record of the month registered last; none until one is loaded or registered.</summary>
    public DaysCompletedData? CurrentCalendarData { get; set; }

    private DateTime Now => Runtime.Clock.Now;

    protected override void OnEnable()
    {
        _container.Clear();
        CurrentCalendarData = null;
        LoadData();
    }

    /// <summary>
    /// Reads the stored records. Nothing stored (or an unreadable text): a record for the current
    /// month is created. Otherwise the stored record of the current month (the last one, when the
    /// month is stored twice) becomes current; a file without it leaves none current.
    /// </summary>
    public void LoadData()
    {
        var text = Runtime.Store.GetString(DAYS_COMPLETED, "");
        if (string.IsNullOrEmpty(text) || !JsonArray.TryFromJson<DaysCompletedData>(text, out var records))
        {
            RegisterData(Now);
            return;
        }

        var now = Now;
        foreach (var record in records)
        {
            if (record == null)
            {
                continue;
            }

            record.days ??= [];
            if (record.month == now.Month && record.year == now.Year)
            {
                CurrentCalendarData = record;
            }

            _container.Add(record);
        }
    }

    /// <summary>Stores every record, in list order, under "days_completed".</summary>
    public void SaveData() => Runtime.Store.SetString(DAYS_COMPLETED, ToJson());

    /// <summary>The stored text of every record, in list order.</summary>
    public string ToJson() => JsonArray.ToJson(_container.ToArray());

    /// <summary>
    /// Makes the record of <paramref name="dt"/>'s month current, creating it (nothing completed)
    /// when there is none. A date 24 hours or more ahead of now is refused and changes nothing.
    /// </summary>
    public void RegisterData(DateTime dt)
    {
        if ((int)(Now - dt).TotalDays < 0)
        {
            return;
        }

        CurrentCalendarData = SearchMonthData(dt.Month, dt.Year);
        if (CurrentCalendarData != null)
        {
            return;
        }

        var record = new DaysCompletedData(dt.Month, dt.Year);
        CurrentCalendarData = record;
        _container.Add(record);
    }

    /// <summary>
    /// Registers <paramref name="date"/>'s month, then answers its day's flag (false when there is
    /// none). A date too far ahead to be registered is never completed: the answer does not come
    /// from the month registered before it.
    /// </summary>
    public bool IsDayCompleted(DateTime date)
    {
        RegisterData(date);
        var record = CurrentCalendarData;
        var index = date.Day - 1;
        return record?.days != null && record.month == date.Month && record.year == date.Year &&
               index < record.days.Length && record.days[index];
    }

    /// <summary>Every day of that month completed; false when the month has no record.</summary>
    public bool IsMonthCompleted(int month, int year) => SearchMonthData(month, year)?.IsMonthComplete ?? false;

    public int DaysCompleted(int month, int year) => SearchMonthData(month, year)?.DaysCompleted ?? 0;

    /// <summary>Days completed of the current record; 0 when there is none.</summary>
    public int DaysCompleted() => CurrentCalendarData?.DaysCompleted ?? 0;

    /// <summary>Marks the 0-based <paramref name="day"/> of the current record completed (no save).</summary>
    public void UpdateDayComplete(int day)
    {
        var record = CurrentCalendarData;
        if (record?.days == null || day < 0 || day >= record.days.Length)
        {
            return;
        }

        record.days[day] = true;
    }

    /// <summary>The first record of that month, or none.</summary>
    public DaysCompletedData? SearchMonthData(int month, int year)
    {
        foreach (var record in _container)
        {
            if (record.month == month && record.year == year)
            {
                return record;
            }
        }

        return null;
    }
}
