using Tallygrid.Utility;

namespace Kro_Calendar;

/// <summary>
/// Which days of one calendar month have been won. Written as stored, fields in this order:
/// <see cref="triggerNewTrophyGained"/>, <see cref="month"/>, <see cref="year"/>, <see cref="days"/>.
/// </summary>
[Serializable]
public sealed class DaysCompletedData
{
    /// <summary>Stored with every record; always false.</summary>
    public bool triggerNewTrophyGained;

    /// <summary>1 (January) to 12.</summary>
    public int month;

    public int year;

    /// <summary>Element d - 1 is day d; its length is the month's day count, fixed at creation.</summary>
    public bool[] days = [];

    /// <summary>An empty record, as the JSON reader makes it.</summary>
    public DaysCompletedData()
    {
    }

    /// <summary>A record of the month with no day completed.</summary>
    public DaysCompletedData(int month, int year)
    {
        this.month = month;
        this.year = year;
        days = new bool[DateTime.DaysInMonth(year, month)];
        GameLogger.Log("Day " + year, "__", month, "__", days.Length);
    }

    /// <summary>The number of days completed.</summary>
    public int DaysCompleted
    {
        get
        {
            var count = 0;
            foreach (var day in days ?? [])
            {
                if (day)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Every day completed (an empty record counts as complete).</summary>
    public bool IsMonthComplete => Array.TrueForAll(days ?? [], d => d);

    /// <summary>The flag of the 0-based <paramref name="day"/>.</summary>
    public bool GetDayComplete(int day) => days[day];

    /// <summary>
    /// Searching downward from index <paramref name="length"/> (the last index for -1), the first
    /// day not completed; 0 when there is none.
    /// </summary>
    public int GetDayNotComplete(int length = -1)
    {
        var start = length < 0 ? days.Length - 1 : Math.Min(length, days.Length - 1);
        for (var i = start; i >= 0; i--)
        {
            if (!days[i])
            {
                return i;
            }
        }

        return 0;
    }
}
