using System.Numerics;
using Raylib_cs;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Desktop;

/// <summary>
/// The window as a desktop window: it opens where and as large as it was left (kept in the
/// preference store when the program ends), never gets smaller than <see cref="MinWidth"/> x
/// <see cref="MinHeight"/> nor larger than the monitor it is on (<see cref="Fit"/>), carries an icon drawn here, shows the paper colour from its very first
/// frame, and F11 switches it between a window and the full screen. A run given --size (tests,
/// screenshots) opens at that size and leaves the remembered one alone. Planned on any thread
/// (<see cref="Plan"/> only reads the store), applied on the main thread.
/// <para>
/// Sizes are kept, given and planned in units of the display at 100% scale; the window is made
/// <see cref="Scale"/> times as many pixels (the display's scale, as the system reports it for
/// the window), so that it looks the same size at every scale and is drawn at the device's own
/// resolution. When the scale changes (the window moved to a monitor of another scale) the window
/// keeps its size in those units (<see cref="Rescale"/>).
/// </para>
/// </summary>
internal sealed class WindowPlacement
{
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    /// <summary>The largest side any window is planned with, whatever the monitor (the monitor then limits it further).</summary>
    public const int MaxSide = 8000;

    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string XKey = "window_x";
    public const string YKey = "window_y";

    private readonly IPreferenceStore _store;
    private readonly bool _remember;
    private bool _fullScreen;
    private Vector2 _windowedPosition;
    private int _windowedWidth;
    private int _windowedHeight;

    /// <summary>Device pixels per unit of the window's sizes (1 until the window is prepared).</summary>
    public float Scale { get; private set; } = 1f;

    private WindowPlacement(IPreferenceStore store, bool remember, int width, int height)
    {
        _store = store;
        _remember = remember;
        Width = width;
        Height = height;
    }

    /// <summary>The size to open the window at.</summary>
    public int Width { get; }

    public int Height { get; }

    public bool FullScreen => _fullScreen;

    /// <summary>The opening size: the one given on the command line, else the remembered one (kept within reason), else the default.</summary>
    public static WindowPlacement Plan(DesktopOptions options, IPreferenceStore store)
    {
        if (options.SizeGiven || !store.HasKey(WidthKey) || !store.HasKey(HeightKey))
        {
            return new WindowPlacement(store, remember: !options.SizeGiven, options.Width, options.Height);
        }

        var (w, h) = Fit(store.GetInt(WidthKey, options.Width), store.GetInt(HeightKey, options.Height), MaxSide, MaxSide);
        return new WindowPlacement(store, remember: true, w, h);
    }

    /// <summary>
    /// The size a window of <paramref name="width"/> x <paramref name="height"/> takes on a monitor
    /// of the given size (0 when unknown): at least <see cref="MinWidth"/> x <see cref="MinHeight"/>
    /// and at most the monitor. On a monitor smaller than that minimum the monitor wins: a window
    /// larger than its screen cannot be used whole.
    /// </summary>
    internal static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight, float scale = 1f)
    {
        var maxW = monitorWidth > 0 ? Math.Min(monitorWidth, MaxSide) : MaxSide;
        var maxH = monitorHeight > 0 ? Math.Min(monitorHeight, MaxSide) : MaxSide;
        return (Math.Clamp(width, Math.Min(Pixels(MinWidth, scale), maxW), maxW), Math.Clamp(height, Math.Min(Pixels(MinHeight, scale), maxH), maxH));
    }

    /// <summary>The place of a window's top-left corner that keeps the whole window on the monitor at (<paramref name="monitorX"/>, <paramref name="monitorY"/>), moved as little as it takes.</summary>
    internal static (int X, int Y) KeepOn(int x, int y, int width, int height, int monitorX, int monitorY, int monitorWidth, int monitorHeight) =>
        (Math.Clamp(x, monitorX, Math.Max(monitorX, monitorX + monitorWidth - width)),
         Math.Clamp(y, monitorY, Math.Max(monitorY, monitorY + monitorHeight - height)));

    /// <summary>Side of the window's icon, in pixels.</summary>
    public const int IconSize = 64;

    /// <summary>
    /// Right after the (hidden) window opened, before its plan is known: its icon (the pixels of
    /// <see cref="AppIcon.Rgba"/> at <see cref="IconSize"/>, drawn beforehand on a worker) and minimum size.
    /// </summary>
    public static void Prepare(byte[] icon)
    {
        SetIcon(icon);
        SetMinimum(DisplayScale());
    }

    /// <summary>
    /// Device pixels per unit of the window's sizes for the window now: the display scale the
    /// system reports for it (from the X server's Xft.dpi on X11, the monitor's on Windows). On
    /// macOS window sizes are already in points, which the system scales itself: 1 there.
    /// </summary>
    public static float DisplayScale()
    {
        if (OperatingSystem.IsMacOS())
        {
            return 1f;
        }

        var scale = Raylib.GetWindowScaleDPI().X;
        return float.IsFinite(scale) && scale > 0f ? Math.Clamp(scale, 0.5f, 8f) : 1f;
    }

    private static void SetMinimum(float scale) =>
        Raylib.SetWindowMinSize(Pixels(MinWidth, scale), Pixels(MinHeight, scale));

    private static int Pixels(int units, float scale) => (int)MathF.Round(units * scale);

    private static int Units(int pixels, float scale) => (int)MathF.Round(pixels / scale);

    /// <summary>
    /// The window was opened hidden at the default size (or that of --size) and prepared: it takes
    /// the planned size and the remembered position, still hidden (see <see cref="Reveal"/>).
    /// </summary>
    public void Place()
    {
        Scale = DisplayScale();
        var (width, height) = LimitToMonitor(Pixels(Width, Scale), Pixels(Height, Scale));
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            Raylib.SetWindowSize(width, height);
            CentreOnMonitor();
        }

        if (_remember && _store.HasKey(XKey) && _store.HasKey(YKey))
        {
            var x = _store.GetInt(XKey);
            var y = _store.GetInt(YKey);

            // Only a position that keeps the window's top on some monitor: a monitor unplugged
            // since the last run must not strand the window off screen.
            for (var m = 0; m < Raylib.GetMonitorCount(); m++)
            {
                var at = Raylib.GetMonitorPosition(m);
                var mw = Raylib.GetMonitorWidth(m);
                var mh = Raylib.GetMonitorHeight(m);
                if (x + 40 >= at.X && x + 40 < at.X + mw && y >= at.Y && y + 20 < at.Y + mh)
                {
                    // Whole on that monitor (the window may have come back smaller than it was left).
                    var (fitW, fitH) = Fit(width, height, mw, mh, Scale);
                    var (keptX, keptY) = KeepOn(x, y, fitW, fitH, (int)at.X, (int)at.Y, mw, mh);
                    if ((fitW, fitH) != (width, height))
                    {
                        Raylib.SetWindowSize(fitW, fitH);
                    }

                    Raylib.SetWindowPosition(keptX, keptY);
                    break;
                }
            }
        }

    }

    /// <summary>
    /// Shows the placed window. Called with its first frame drawn and not yet presented: the window
    /// then comes with its first picture on it, never blank or black in between.
    /// </summary>
    public static void Reveal() => Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

    /// <summary>Centres the window on its monitor, as raylib does when it opens one (for a size changed before it is shown).</summary>
    private static void CentreOnMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(monitor);
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            Raylib.SetWindowPosition((int)at.X + Math.Max(0, (mw - Raylib.GetScreenWidth()) / 2),
                (int)at.Y + Math.Max(0, (mh - Raylib.GetScreenHeight()) / 2));
        }
    }

    /// <summary>F11: full screen (borderless, on the window's monitor) and back to the window as it was.</summary>
    public void ToggleFullScreen()
    {
        if (!_fullScreen)
        {
            _windowedPosition = Raylib.GetWindowPosition();
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }

        Raylib.ToggleBorderlessWindowed();
        _fullScreen = !_fullScreen;
        if (!_fullScreen && _windowedWidth > 0 && _windowedHeight > 0)
        {
            // Back to the window as it was (some window managers, and none at all, leave the
            // borderless size in place).
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            Raylib.SetWindowPosition((int)_windowedPosition.X, (int)_windowedPosition.Y);
        }
    }

    /// <summary>
    /// After a resize: a window made smaller than the minimum or larger than its monitor is brought
    /// back within them (window managers honour the size hints themselves; without one the hints
    /// alone do not hold).
    /// </summary>
    public void Resized()
    {
        if (_fullScreen)
        {
            return;
        }

        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var (fitW, fitH) = LimitToMonitor(w, h);
        if ((fitW, fitH) != (w, h))
        {
            Raylib.SetWindowSize(fitW, fitH);
        }
    }

    /// <summary>
    /// Follows the display scale (called every frame; cheap): when it changed, the window is made
    /// as many pixels as keep its size in units, and its minimum follows. Returns whether it changed.
    /// </summary>
    public bool Rescale()
    {
        var scale = DisplayScale();
        if (MathF.Abs(scale - Scale) < 0.01f)
        {
            return false;
        }

        var ratio = scale / Scale;
        Scale = scale;
        SetMinimum(scale);
        if (!_fullScreen)
        {
            Raylib.SetWindowSize((int)MathF.Round(Raylib.GetScreenWidth() * ratio), (int)MathF.Round(Raylib.GetScreenHeight() * ratio));
        }
        else
        {
            _windowedWidth = (int)MathF.Round(_windowedWidth * ratio);
            _windowedHeight = (int)MathF.Round(_windowedHeight * ratio);
        }

        return true;
    }

    /// <summary>
    /// A size fitted to the window's current monitor (<see cref="Fit"/>), with the window's size
    /// hints set to the same range so that a window manager keeps a resize within it.
    /// </summary>
    private (int Width, int Height) LimitToMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        var (minW, minH) = Fit(0, 0, mw, mh, Scale);
        var (maxW, maxH) = Fit(MaxSide, MaxSide, mw, mh, Scale);
        Raylib.SetWindowMinSize(minW, minH);
        Raylib.SetWindowMaxSize(maxW, maxH);
        return Fit(width, height, mw, mh, Scale);
    }

    /// <summary>When the program ends: keep the window's size and place for the next run (the windowed ones while in full screen).</summary>
    public void Closing()
    {
        if (!_remember)
        {
            return;
        }

        var position = _fullScreen ? _windowedPosition : Raylib.GetWindowPosition();
        var width = Units(_fullScreen ? _windowedWidth : Raylib.GetScreenWidth(), Scale);
        var height = Units(_fullScreen ? _windowedHeight : Raylib.GetScreenHeight(), Scale);
        if (width < MinWidth || height < MinHeight)
        {
            return;
        }

        _store.SetInt(WidthKey, width);
        _store.SetInt(HeightKey, height);
        _store.SetInt(XKey, (int)position.X);
        _store.SetInt(YKey, (int)position.Y);
    }

    /// <summary>The window's icon (<see cref="AppIcon"/>).</summary>
    private static unsafe void SetIcon(byte[] pixels)
    {
        // An RGBA image of the icon's size holds its bytes in the same order.
        var image = Raylib.GenImageColor(IconSize, IconSize, new Raylib_cs.Color(0, 0, 0, 0));
        try
        {
            pixels.AsSpan(0, IconSize * IconSize * 4).CopyTo(new Span<byte>(image.Data, IconSize * IconSize * 4));
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
