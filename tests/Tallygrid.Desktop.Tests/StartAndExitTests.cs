using System.Diagnostics;

namespace Tallygrid.Desktop.Tests;

/// <summary>The clocks of the start and the exit: the process's own age as an observer counts it, and an idle frame's wait that a stop cuts short.</summary>
public sealed class StartAndExitTests
{
    [Fact]
    public void The_process_age_agrees_with_the_start_the_system_reports_and_keeps_running()
    {
        var system = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var own = ProcessClock.SinceStart();

        // The system's figure is cut to a whole tick (10 ms) and this one is centred in it: they
        // differ by less than a tick, and never by the offset of another clock (a suspend, the boot).
        Assert.InRange(own - system, -15, 15);
        Pause.For(TimeSpan.FromMilliseconds(30), "a span the process ages by");
        Assert.InRange(ProcessClock.SinceStart() - own, 25, 5000);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_idle_frame_sleeps_to_the_next_frame_unless_a_stop_wakes_it(bool stopped)
    {
        using var stop = new ManualResetEvent(stopped);
        var pacer = new FramePacer();
        pacer.BeginFrame();
        var waited = Stopwatch.StartNew();

        // One frame a second: a full wait is a second.
        pacer.SleepToNextFrame(1, stop);
        if (stopped)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMilliseconds(500), $"a stop waited {waited.Elapsed.TotalMilliseconds:F0} ms for the frame's time");
        }
        else
        {
            Assert.True(waited.Elapsed >= TimeSpan.FromMilliseconds(900), $"the frame's wait ended after {waited.Elapsed.TotalMilliseconds:F0} ms");
        }

        Assert.Equal(1, pacer.SkippedFrames);
    }
}
