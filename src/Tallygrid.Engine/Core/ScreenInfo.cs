using System.Numerics;

namespace Tallygrid.Engine;

/// <summary>
/// What the host tells the game about its screen: size in pixels, dots per inch, the safe area and
/// the requested frame rate. A vibration request is counted and forwarded to the host.
/// </summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public Vector2 Size => new(Width, Height);

    public float Dpi { get; set; } = 96f;

    /// <summary>The part of the screen not covered by notches or bars; the whole screen on a desktop.</summary>
    public Rect SafeArea { get; set; } = new(0, 0, 540, 960);

    /// <summary>Frames per second the host should aim for; -1 lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Number of vibrations requested so far.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>Raised by the host-facing side when a vibration is requested.</summary>
    public event Action? Vibrated;

    /// <summary>Raised after the size changed.</summary>
    public event Action? Resized;

    public void SetSize(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return;
        }

        var fullSafeArea = SafeArea == new Rect(0, 0, Width, Height);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        if (fullSafeArea)
        {
            SafeArea = new Rect(0, 0, Width, Height);
        }

        Resized?.Invoke();
    }

    /// <summary>One short vibration.</summary>
    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }
}
