using System.Globalization;
using System.Text;

namespace Kro_Calendar;

/// <summary>
/// Every date the player reads is written here, in the order and words of the chosen language
/// ("January 5, 2027", "5 janvier 2027", "5. Januar 2027", "5 de enero de 2027"): the language's
/// pattern comes from the text resource and the month from its own list of names, so nothing
/// depends on the cultures installed on the machine. Patterns name {day}, {month} (the month as
/// listed), {month_lower} (in lower case, for the languages that write it so inside a date) and {year}.
/// </summary>
public static class DateWords
{
    public const string LongKey = "date_long";
    public const string DayMonthKey = "date_day_month";
    public const string MonthYearKey = "date_month_year";

    /// <summary>Day, month and year: a day's game title, the daily win.</summary>
    public static string Long(SearchMonthNameSO? months, DateTime date) => Write(months, LongKey, "{month} {day}, {year}", date);

    /// <summary>Day and month: the selected day's caption.</summary>
    public static string DayMonth(SearchMonthNameSO? months, DateTime date) => Write(months, DayMonthKey, "{month} {day}", date);

    /// <summary>Month and year: the calendar's month caption.</summary>
    public static string MonthYear(SearchMonthNameSO? months, DateTime date) => Write(months, MonthYearKey, "{month} {year}", date);

    private static string Write(SearchMonthNameSO? months, string key, string fallback, DateTime date)
    {
        var pattern = months?._localizedSearchWordSO?.Search(key);
        if (string.IsNullOrEmpty(pattern) || pattern == key || !pattern.Contains("{day}", StringComparison.Ordinal) && !pattern.Contains("{year}", StringComparison.Ordinal))
        {
            pattern = fallback;
        }

        var month = months?.Search(date.Month) ?? "";
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder(pattern)
            .Replace("{month_lower}", month.ToLowerInvariant())
            .Replace("{month}", month)
            .Replace("{day}", date.Day.ToString(inv))
            .Replace("{year}", date.Year.ToString(inv))
            .ToString();
        return text.Length > 0 && char.IsLower(text[0]) ? char.ToUpperInvariant(text[0]) + text[1..] : text;
    }
}
