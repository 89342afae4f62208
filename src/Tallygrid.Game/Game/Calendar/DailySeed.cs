namespace Kro_Calendar;

/// <summary>
/// The board seed of a calendar day, from its date alone: every player and every try of that day
/// gets the same board. The mix is fixed here (not a runtime hash), so it never changes between
/// runs, machines or versions of the runtime.
/// </summary>
public static class DailySeed
{
    public static int Of(DateTime day)
    {
        var x = (ulong)(day.Year * 10000 + day.Month * 100 + day.Day);

        // SplitMix64's finaliser: neighbouring dates land far apart.
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (int)(x & 0x7FFFFFFF);
    }
}

/// <summary>
/// The code of a calendar day's board. A day's board never changes once the day has come: days
/// before <see cref="GradedFrom"/> keep their fair boards (code version T); from that date on a day
/// has a graded board (the current version), from the same seed.
/// </summary>
public static class DailyBoards
{
    /// <summary>The first day with a graded board.</summary>
    public static readonly DateTime GradedFrom = new(2027, 1, 10);

    /// <summary>The code of <paramref name="day"/>'s board of <paramref name="size"/> (the daily mode's size by default).</summary>
    public static Tallygrid.Grid.BoardCode CodeOf(DateTime day, int size = 6) => CodeOf(day, size, DailySeed.Of(day));

    /// <summary>The code of <paramref name="day"/>'s board from its <paramref name="seed"/>.</summary>
    public static Tallygrid.Grid.BoardCode CodeOf(DateTime day, int size, int seed) => new(
        day.Date >= GradedFrom ? Tallygrid.Grid.BoardCode.CurrentVersion : Tallygrid.Grid.BoardCode.FairVersion,
        size,
        unchecked((uint)seed));
}
