using System.Numerics;
using Tallygrid.Engine;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// The desktop's stand-in for a phone's vibration: each vibration the game asks for shakes the
/// whole picture for <see cref="Duration"/> seconds, a few pixels side to side and fading out.
/// Timed on the runtime's real time, so it plays the same whether or not the game is paused.
/// </summary>
internal sealed class ScreenShake : IDisposable
{
    /// <summary>Length of one shake, in seconds.</summary>
    public const float Duration = 0.15f;

    /// <summary>Largest offset at 96 dots per inch, in pixels.</summary>
    public const float Amplitude = 6f;

    /// <summary>Back-and-forth movements per second.</summary>
    private const float Frequency = 38f;

    private readonly Runtime _runtime;
    private double _startedAt = double.NegativeInfinity;

    public ScreenShake(Runtime runtime)
    {
        _runtime = runtime;
        _runtime.Screen.Vibrated += Start;
    }

    /// <summary>Whether a shake is under way at the runtime's current real time.</summary>
    public bool IsShaking => _runtime.Time.RealtimeSinceStartup - _startedAt < Duration;

    /// <summary>Starts (or restarts) a shake now.</summary>
    public void Start() => _startedAt = _runtime.Time.RealtimeSinceStartup;

    /// <summary>The picture's offset in pixels now: zero when no shake is under way.</summary>
    public Vector2 Offset()
    {
        var t = (float)(_runtime.Time.RealtimeSinceStartup - _startedAt);
        return OffsetAt(t, _runtime.Screen.Dpi);
    }

    /// <summary>The offset <paramref name="t"/> seconds into a shake, on a screen of <paramref name="dpi"/> dots per inch.</summary>
    public static Vector2 OffsetAt(float t, float dpi)
    {
        if (t < 0f || t >= Duration)
        {
            return Vector2.Zero;
        }

        var fade = 1f - t / Duration;
        var amplitude = Amplitude * MathF.Max(1f, dpi / 96f) * fade * fade;
        var phase = t * Frequency * MathF.Tau;
        return new Vector2(MathF.Sin(phase) * amplitude, MathF.Sin(phase * 0.5f + 1.3f) * amplitude * 0.35f);
    }

    public void Dispose() => _runtime.Screen.Vibrated -= Start;
}
