namespace Tallygrid.Engine;

/// <summary>
/// The runtime's time. Scaled time follows <see cref="TimeScale"/>; unscaled and real time do not.
/// Values change only at the start of a frame.
/// </summary>
public sealed class GameTime
{
    /// <summary>The physics step, in seconds of scaled time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>A single frame never counts for more than this (after a stall or a debugger stop).</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame (clamped like <see cref="DeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started, at the start of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the runtime started, at the start of this frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, unclamped; advances even across long frames.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Number of frames begun so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Speed of scaled time; 0 stops it. Negative values are treated as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds))
        {
            realSeconds = 0f;
        }

        RealtimeSinceStartup += realSeconds;
        UnscaledDeltaTime = Math.Min(realSeconds, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        FrameCount++;
    }
}
