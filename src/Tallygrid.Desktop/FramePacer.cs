using System.Diagnostics;

namespace Tallygrid.Desktop;

/// <summary>
/// Real time between the host's frames, and the wait of a frame that draws nothing. A drawn frame
/// is paced by raylib (its target frame rate sleeps in EndDrawing); a frame with nothing to draw
/// sleeps here, without raylib's busy-wait tail, until one frame period after the last frame began.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart = double.NaN;

    /// <summary>Frames drawn so far.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>Frames that drew nothing so far.</summary>
    public long SkippedFrames { get; private set; }

    /// <summary>Marks the start of a frame; the real seconds since the previous frame began (0 for the first).</summary>
    public float BeginFrame()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var elapsed = double.IsNaN(_frameStart) ? 0.0 : now - _frameStart;
        _frameStart = now;
        return (float)elapsed;
    }

    /// <summary>Counts a drawn frame.</summary>
    public void Drawn() => DrawnFrames++;

    /// <summary>
    /// Sleeps until one period of <paramref name="fps"/> after the frame began, or until
    /// <paramref name="wake"/> is set (a stop, which then need not wait for the frame's time); counts
    /// a frame that drew nothing.
    /// </summary>
    public void SleepToNextFrame(int fps, WaitHandle? wake = null)
    {
        SkippedFrames++;
        var due = _frameStart + 1.0 / Math.Max(1, fps);
        var wait = due - _clock.Elapsed.TotalSeconds;
        if (wait <= 0.0005)
        {
            return;
        }

        if (wake != null)
        {
            wake.WaitOne(TimeSpan.FromSeconds(wait));
        }
        else
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }
}
