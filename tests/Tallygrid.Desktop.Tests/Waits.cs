using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Tallygrid.Desktop.Tests;

/// <summary>Waits of the window tests on what the game shows or stores, each bounded.</summary>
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
/// wait on something outside the game, which neither shows nor stores when it is over (a window
/// manager settling, another program's start, the wall clock); <see cref="Between"/> is time left
/// on purpose between two inputs, as a player's hand leaves it (so two clicks are not one
/// double-click).
/// </summary>
internal static class Pause
{
    /// <summary>Leaves <paramref name="time"/> between two inputs on purpose, for the reason <paramref name="because"/>.</summary>
    public static void Between(TimeSpan time, string because)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(because);
        Rest(time);
    }

    /// <summary>Waits <paramref name="time"/> for something outside the game, named by <paramref name="because"/>.</summary>
    public static void For(TimeSpan time, string because)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(because);
        Rest(time);
    }

    /// <summary>The sleep itself, also the rest between two looks of <see cref="Eventually"/>.</summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "The one sleep of the tests: the poll interval of Eventually and the documented waits of Pause.For and Pause.Between.")]
    internal static void Rest(TimeSpan time) => Thread.Sleep(time);
}
