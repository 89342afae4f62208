namespace Tallygrid.Game.DailyBonus;

/// <summary>
/// The state of the current bonus period, stored as JSON under "_dailyClaimData". The six time
/// fields are the local date and time at which the record was made, which is when the current
/// bonus became available; they are not changed when it is collected.
/// </summary>
[Serializable]
public sealed class DailyClaimData
{
    /// <summary>0-based cycle position of the current bonus.</summary>
    public int dayIndexClaim;

    /// <summary>The current bonus has been collected.</summary>
    public bool isClaim;

    public int year;
    public int month;
    public int day;
    public int hour;
    public int minute;
    public int second;

    /// <summary>A record of cycle position <paramref name="dayIndex"/>, not collected, made at <paramref name="now"/>.</summary>
    public static DailyClaimData Create(int dayIndex, DateTime now) => new()
    {
        dayIndexClaim = dayIndex,
        isClaim = false,
        year = now.Year,
        month = now.Month,
        day = now.Day,
        hour = now.Hour,
        minute = now.Minute,
        second = now.Second,
    };

    /// <summary>The moment the six time fields name, or null when they form no valid local date and time.</summary>
    public DateTime? AvailableSince()
    {
        if (year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)
            || hour is < 0 or > 23 || minute is < 0 or > 59 || second is < 0 or > 59)
        {
            return null;
        }

        return new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local);
    }
}
