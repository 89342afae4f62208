using System.Numerics;
using System.Runtime.InteropServices;
using Tallygrid.Engine.Input;

namespace Tallygrid.Desktop.Input;

/// <summary>
/// On Windows: every left- and right-button press and release of the game's window, in order,
/// however short, with where it was. The window's procedure is wrapped by one of ours that notes
/// each button message and hands it on to the windowing library's procedure unchanged, so raylib
/// sees everything it saw before. Windows sends these messages only to the window the button was
/// pressed on (or that holds the capture during a press), so a click on another window never
/// comes here. One window per process; main thread only (the procedure runs on the thread that
/// made the window, inside raylib's event poll).
/// </summary>
internal sealed unsafe class WindowProcButtons : IDisposable
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201;
    private const uint WmLButtonUp = 0x0202;
    private const uint WmLButtonDoubleClick = 0x0203;
    private const uint WmRButtonDown = 0x0204;
    private const uint WmRButtonUp = 0x0205;
    private const uint WmRButtonDoubleClick = 0x0206;

    // The procedure is a static function: what it hands on to and what it fills live here.
    private static nint _previous;
    private static List<ButtonChange>? _target;

    private readonly nint _window;
    private readonly List<ButtonChange> _queue = new();
    private bool _disposed;

    private WindowProcButtons(nint window) => _window = window;

    /// <summary>Wraps the procedure of raylib's window, or returns null (not Windows, no window handle, refused) with why.</summary>
    public static WindowProcButtons? TryAttach(nint window, out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsWindows() || window == 0)
        {
            reason = OperatingSystem.IsWindows() ? "no window handle" : "not Windows";
            return null;
        }

        var reader = new WindowProcButtons(window);
        _target = reader._queue;
        delegate* unmanaged<nint, uint, nint, nint, nint> procedure = &Procedure;
        var previous = SetWindowLongPtrW(window, GwlpWndProc, (nint)procedure);
        if (previous == 0)
        {
            _target = null;
            reason = $"the window procedure could not be wrapped (error {Marshal.GetLastPInvokeError()})";
            return null;
        }

        _previous = previous;
        return reader;
    }

    /// <summary>Appends the changes noted since the last call, in order, and forgets them.</summary>
    public void Take(List<ButtonChange> changes)
    {
        changes.AddRange(_queue);
        _queue.Clear();
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(nint window, uint message, nint wParam, nint lParam)
    {
        (PointerButton Button, bool Pressed)? change = message switch
        {
            WmLButtonDown or WmLButtonDoubleClick => (PointerButton.Left, true),
            WmLButtonUp => (PointerButton.Left, false),
            WmRButtonDown or WmRButtonDoubleClick => (PointerButton.Right, true),
            WmRButtonUp => (PointerButton.Right, false),
            _ => null,
        };
        if (change is { } c && _target != null)
        {
            // The client-area position: the low and high words, signed (a capture reports outside it).
            var at = new Vector2((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));
            _target.Add(new ButtonChange(c.Button, c.Pressed, at));
        }

        return CallWindowProcW(_previous, window, message, wParam, lParam);
    }

    /// <summary>Puts the windowing library's procedure back (before the window is closed).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _target = null;
        SetWindowLongPtrW(_window, GwlpWndProc, _previous);
    }

    [DllImport("user32.dll", SetLastError = true)]
    private static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll")]
    private static extern nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}
