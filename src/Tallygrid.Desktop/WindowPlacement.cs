using System.Numerics;
using Raylib_cs;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Desktop;

/// <summary>
/// The window as a desktop window: it opens where and as large as it was left (kept in the
/// preference store when the program ends), never gets smaller than <see cref="MinWidth"/> x
/// <see cref="MinHeight"/>, carries an icon drawn here, shows the paper colour from its very first
/// frame, and F11 switches it between a window and the full screen. A run given --size (tests,
/// screenshots) opens at that size and leaves the remembered one alone. Planned on any thread
/// (<see cref="Plan"/> only reads the store), applied on the main thread.
/// </summary>
internal sealed class WindowPlacement
{
    public const int MinWidth = 360;
    public const int MinHeight = 640;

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

        var w = Math.Clamp(store.GetInt(WidthKey, options.Width), MinWidth, 8000);
        var h = Math.Clamp(store.GetInt(HeightKey, options.Height), MinHeight, 8000);
        return new WindowPlacement(store, remember: true, w, h);
    }

    /// <summary>Right after the (hidden) window opened, before its plan is known: its icon and minimum size.</summary>
    public static void Prepare()
    {
        SetIcon();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
    }

    /// <summary>
    /// The window was opened hidden at the default size (or that of --size) and prepared: it takes
    /// the planned size and the remembered position, and is shown with <paramref name="paper"/>
    /// (that of the player's look) on it at once.
    /// </summary>
    public void Show(Raylib_cs.Color paper)
    {
        if (Raylib.GetScreenWidth() != Width || Raylib.GetScreenHeight() != Height)
        {
            Raylib.SetWindowSize(Width, Height);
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
                    Raylib.SetWindowPosition(x, y);
                    break;
                }
            }
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(paper);
        Raylib.EndDrawing();
    }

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
    /// After a resize: a window made smaller than the minimum is given the minimum back (window
    /// managers honour the minimum themselves; without one the size hint alone does not hold).
    /// </summary>
    public void Resized()
    {
        if (_fullScreen)
        {
            return;
        }

        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w < MinWidth || h < MinHeight)
        {
            Raylib.SetWindowSize(Math.Max(w, MinWidth), Math.Max(h, MinHeight));
        }
    }

    /// <summary>When the program ends: keep the window's size and place for the next run (the windowed ones while in full screen).</summary>
    public void Closing()
    {
        if (!_remember)
        {
            return;
        }

        var position = _fullScreen ? _windowedPosition : Raylib.GetWindowPosition();
        var width = _fullScreen ? _windowedWidth : Raylib.GetScreenWidth();
        var height = _fullScreen ? _windowedHeight : Raylib.GetScreenHeight();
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
    private static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = AppIcon.Rgba(size);
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        try
        {
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var at = (y * size + x) * 4;
                    Raylib.ImageDrawPixel(&image, x, y, new Raylib_cs.Color(pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]));
                }
            }

            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
