using System.Diagnostics.CodeAnalysis;

namespace Tallygrid.Desktop;

/// <summary>
/// How the program's threads wait for its workers. The window's thread never blocks on a task: it
/// keeps taking the window's events (<see cref="Pumping"/>) until the worker is done, then reads
/// the result through <see cref="Finished{T}"/>, which only accepts a finished task. The one wait
/// that blocks, at the end of the run, is <see cref="AtExit{T}"/>.
/// </summary>
internal static class Waiting
{
    /// <summary>How long the waiting thread rests between two rounds of the window's events.</summary>
    private const int PumpIntervalMs = 5;

    /// <summary>
    /// Runs <paramref name="pump"/> (the window's events) until <paramref name="task"/> is done,
    /// resting a few milliseconds between rounds so that the wait costs no processor; then returns
    /// its result (or throws what it threw).
    /// </summary>
    public static T Pumping<T>(Task<T> task, Action pump)
    {
        var done = ((IAsyncResult)task).AsyncWaitHandle;
        while (!task.IsCompleted)
        {
            pump();
            done.WaitOne(PumpIntervalMs);
        }

        return Finished(task);
    }

    /// <summary>
    /// The result of a task that is known to be done (or the exception it threw, as thrown); a task
    /// still running is a fault of the caller, said as such instead of waited for.
    /// </summary>
    public static T Finished<T>(Task<T> task)
    {
        if (!task.IsCompleted)
        {
            throw new InvalidOperationException("a task's result was read before it finished");
        }

        return Blocking(task);
    }

    /// <summary>
    /// Waits for <paramref name="task"/> at the end of the run, when the program has nothing else
    /// to do: the saves read for a last message, or the store closed after the window is gone.
    /// </summary>
    public static T AtExit<T>(Task<T> task) => Blocking(task);

    /// <summary>The one blocking read of a task, for the two callers above: a finished task returns at once, and the exit has nothing to pump.</summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "Reached only with a finished task or at the end of the run, where nothing is left to pump.")]
    private static T Blocking<T>(Task<T> task) => task.GetAwaiter().GetResult();
}
