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
