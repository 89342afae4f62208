using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Tallygrid.Testing;

/// <summary>Waits of the tests on what the program shows or stores, each bounded (shared by every test project).</summary>
internal static class Eventually
{
    /// <summary>How often a condition is looked at again.</summary>
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(40);

    /// <summary>
    /// Looks at <paramref name="condition"/> until it holds, and fails the test saying
    /// <paramref name="what"/> if it does not within <paramref name="timeout"/>.
    /// </summary>
    public static void WaitFor(Func<bool> condition, TimeSpan timeout, string what)
    {
        if (!TryWaitFor(condition, timeout))
        {
            Assert.Fail($"{what} (not within {timeout.TotalSeconds:F0} s)");
        }
    }

    /// <summary>As <see cref="WaitFor"/>, answering whether the condition came to hold in time.</summary>
    public static bool TryWaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (condition())
            {
                return true;
            }

            if (watch.Elapsed > timeout)
            {
                return false;
            }

            Pause.Rest(Poll);
        }
    }
}

/// <summary>
/// The one place the tests sleep, each use saying why in its <c>because</c>. <see cref="For"/> is a
/// wait on what the test cannot ask about: something outside the game (a window manager settling,
/// the Windows package under wine), a worker the game does not report, or a span in which
/// something must not happen; <see cref="Between"/> is time left on purpose between two inputs, as
/// a player's hand leaves it (so two clicks are not one double-click).
/// </summary>
internal static class Pause
{
    /// <summary>Leaves <paramref name="time"/> between two inputs on purpose, for the reason <paramref name="because"/>.</summary>
    public static void Between(TimeSpan time, string because)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(because);
        Rest(time);
    }

    /// <summary>Waits <paramref name="time"/> for what the test cannot ask about, named by <paramref name="because"/>.</summary>
    public static void For(TimeSpan time, string because)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(because);
        Rest(time);
    }

    /// <summary>The sleep itself, also the rest between two looks of <see cref="Eventually"/>.</summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "The one sleep of the tests: the poll interval of Eventually and the documented waits of Pause.For and Pause.Between.")]
    internal static void Rest(TimeSpan time) => Thread.Sleep(time);
}
