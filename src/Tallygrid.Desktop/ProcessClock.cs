using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tallygrid.Desktop;

/// <summary>
/// Time since this process was started, as one that watches the process from outside counts it
/// (from the moment it was spawned). On Linux the kernel keeps the start in clock ticks since boot
/// (hundredths of a second) on the clock that counts a suspend too; the start falls somewhere in
/// the tick it names, so half a tick is added to be right on average, not up to a tick short.
/// Elsewhere the start the system reports for the process. The system's clocks are read here too.
/// </summary>
internal static partial class ProcessClock
{
    private const int ClockBootTime = 7;   // CLOCK_BOOTTIME
    private const int ClockTicksName = 2;  // _SC_CLK_TCK

    /// <summary>Milliseconds since the process was started.</summary>
    public static double SinceStart()
    {
        if (OperatingSystem.IsLinux() && TrySinceStartOnLinux(out var ms))
        {
            return ms;
        }

        return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    private static bool TrySinceStartOnLinux(out double ms)
    {
        ms = 0;
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");

            // The command's name may hold spaces and brackets: the fields after it follow its last ')'.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var startTicks = long.Parse(fields[19], CultureInfo.InvariantCulture);
            var ticksPerSecond = SysConf(ClockTicksName);
            if (ticksPerSecond <= 0 || !TryRead(ClockBootTime, out var now))
            {
                return false;
            }

            ms = now.TotalMilliseconds - (startTicks + 0.5) * 1000.0 / ticksPerSecond;
            return ms >= 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException
                                      or OverflowException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Reads one of the system's clocks (clock_gettime; Linux and macOS); false where it cannot be read.</summary>
    public static bool TryRead(int clock, out TimeSpan time)
    {
        time = default;
        try
        {
            if (ClockGetTime(clock, out var ts) != 0)
            {
                return false;
            }

            time = TimeSpan.FromTicks(ts.Seconds * TimeSpan.TicksPerSecond + ts.Nanoseconds / 100);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SysConf(int name);
}
