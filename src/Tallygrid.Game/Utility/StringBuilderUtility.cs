using System.Globalization;
using System.Text;
using Tallygrid.Engine;

namespace Tallygrid.Utility;

/// <summary>
/// The short texts shown on screen: joined labels, times, two-digit numbers and colour tags.
/// One builder is shared per thread and reused, so labels rebuilt every frame (the play timer,
/// countdowns) do not allocate a builder each time; every call returns a new, independent string.
/// Numbers are written with the invariant culture.
/// </summary>
public static class StringBuilderUtility
{
    private const string ClearHex = "00000000";

    [ThreadStatic] private static StringBuilder? _sb;

    private static StringBuilder sb => _sb ??= new StringBuilder(64);

    /// <summary>The text form of <paramref name="param"/> (empty for null).</summary>
    public static string Append(object? param)
    {
        var builder = sb.Clear();
        AppendValue(builder, param);
        return builder.ToString();
    }

    /// <summary>The text forms of <paramref name="values"/>, in order, with no separator.</summary>
    public static string AppendJoin(params object?[]? values)
    {
        var builder = sb.Clear();
        if (values != null)
        {
            foreach (var value in values)
            {
                AppendValue(builder, value);
            }
        }

        return builder.ToString();
    }

    /// <summary>
    /// Minutes and seconds, each at least two digits: 75.5 gives 01:15. Minutes are not capped
    /// (6000 gives 100:00).
    /// </summary>
    public static string TimeMinuteSecond(float timeRemaining)
    {
        var (minutes, seconds) = MinuteSecond(timeRemaining);
        return TimeMinuteSecond(minutes, seconds);
    }

    /// <summary>
    /// The whole minutes and seconds <see cref="TimeMinuteSecond(float)"/> shows for a time: two
    /// times with the same pair show the same text, so a label can skip rebuilding it.
    /// </summary>
    public static (int Minutes, int Seconds) MinuteSecond(float time) =>
        ((int)MathF.Floor(time / 60f), (int)MathF.Floor(time % 60f));

    /// <summary>Minutes and seconds as <see cref="TimeMinuteSecond(float)"/> writes them.</summary>
    public static string TimeMinuteSecond(int minutes, int seconds)
    {
        var builder = sb.Clear();
        AppendTwoDigits(builder, minutes);
        builder.Append(':');
        AppendTwoDigits(builder, seconds);
        return builder.ToString();
    }

    /// <summary>The decimal text of <paramref name="number"/>, with "0" in front when it is 9 or less (so -3 gives 0-3).</summary>
    public static string ConvertNumber(int number)
    {
        var builder = sb.Clear();
        AppendTwoDigits(builder, number);
        return builder.ToString();
    }

    /// <summary>"&lt;color=#RRGGBBAA&gt;" + <paramref name="infor"/> + "&lt;/color&gt;".</summary>
    public static string CreateTextColor(string infor, Color color) => Tag(color.ToHex(), infor);

    /// <summary>The colour tag in fully transparent black.</summary>
    public static string CreateTextColorClear(string infor) => Tag(ClearHex, infor);

    /// <summary>A fully transparent dot: takes a character's width where a space would be collapsed or trimmed.</summary>
    public static string Space() => "<color=#" + ClearHex + ">.</color>";

    /// <summary>True when <paramref name="infor"/> is missing, empty or white space only.</summary>
    public static bool IsEmpty(string? infor) => string.IsNullOrWhiteSpace(infor);

    /// <summary>
    /// False when either value is missing, empty or white space only; otherwise whether both are
    /// equal once lower-cased by the current culture.
    /// </summary>
    public static bool CompareString(string? valueA, string? valueB)
    {
        if (IsEmpty(valueA) || IsEmpty(valueB))
        {
            return false;
        }

        var culture = CultureInfo.CurrentCulture;
        return string.Equals(valueA!.ToLower(culture), valueB!.ToLower(culture), StringComparison.Ordinal);
    }

    /// <summary>The value with its first character upper-cased; an empty or missing value gives "".</summary>
    public static string UppperFirstLetter(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return string.Empty;
        }

        return string.Concat(char.ToUpper(value[0], CultureInfo.CurrentCulture).ToString(), value.AsSpan(1));
    }

    /// <summary>The value without its first character; an empty, missing or one-character value gives "".</summary>
    public static string RemoveFirstLetter(string? value) =>
        value is null || value.Length <= 1 ? string.Empty : value[1..];

    private static string Tag(string hex, string? infor) => string.Concat("<color=#", hex, ">", infor, "</color>");

    private static void AppendValue(StringBuilder builder, object? value) =>
        builder.Append(CultureInfo.InvariantCulture, $"{value}");

    private static void AppendTwoDigits(StringBuilder builder, int number)
    {
        if (number <= 9)
        {
            builder.Append('0');
        }

        // Formatted into a stack buffer: no boxing or handler allocation, whatever the JIT tier.
        Span<char> digits = stackalloc char[11];
        number.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        builder.Append(digits[..written]);
    }
}
