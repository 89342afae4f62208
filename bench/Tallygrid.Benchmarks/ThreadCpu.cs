using System.Diagnostics;

namespace Tallygrid.Benchmarks;

/// <summary>CPU time of the calling thread, for the report tools that time frames by hand.</summary>
internal static class ThreadCpu
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    /// <summary>CPU time used by this thread so far (Linux); elsewhere the wall clock stands in.</summary>
    public static TimeSpan Now() =>
        OperatingSystem.IsLinux() && Desktop.ProcessClock.TryRead(ThreadCpuClock, out var time) ? time : Stopwatch.GetElapsedTime(0);
}
