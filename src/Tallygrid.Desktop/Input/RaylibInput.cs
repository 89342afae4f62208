using System.Numerics;
using Raylib_cs;
using Tallygrid.Engine.Input;

namespace Tallygrid.Desktop.Input;

/// <summary>
/// Reads the window's mouse and keyboard once per frame and pushes what happened into the
/// runtime's <see cref="EventSystem"/>: pointer moves, button presses and releases (window
/// pixels, y down), wheel turns and key presses. Game code never asks raylib about input; it hears
/// these events in the next tick. Main thread only.
/// <para>
/// Every press and release of the game's own window is pushed, in order, however short, and
/// nothing clicked on another window: raylib's per-frame state loses a press and release that fall
/// in one frame, so the buttons come from an ordered source of the window's events where the
/// platform has one: the X server's events (<see cref="X11Events"/>) on Linux, the window's
/// procedure (<see cref="WindowProcButtons"/>) on Windows. Elsewhere (macOS, or where the source
/// cannot be opened) they come from <see cref="FrameButtons"/>, which says so once in the log.
/// </para>
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    /// <summary>Set to 1, the buttons come from <see cref="FrameButtons"/> even where an ordered source exists (to run that path in tests).</summary>
    public const string FrameButtonsSwitch = "TALLYGRID_FRAME_BUTTONS";

    private readonly EventSystem _events;
    private readonly X11Events? _x11;
    private readonly WindowProcButtons? _windowProc;
    private readonly FrameButtons? _frame;
    private readonly MacClickCounts? _macCounts;
    private readonly List<ButtonChange> _changes = new();
    private readonly List<ButtonChange> _counted = new();
    private Vector2 _lastPosition = new(float.NaN, float.NaN);
    private bool _pressed;
    private bool _rightPressed;

    /// <param name="useWindowEvents">Read the buttons from the platform's ordered source where there is one.</param>
    /// <param name="frameButtons">Take the buttons from the frame path (counted by the ordered source where it exists).</param>
    /// <param name="systemEvents">The system's own source of the window's events, opened beforehand by <see cref="OpenSystemEvents"/> (opened here when not given).</param>
    public RaylibInput(EventSystem events, bool useWindowEvents = true, Action<string>? say = null, bool frameButtons = false,
                       SystemEvents? systemEvents = null)
    {
        _events = events;
        if (!useWindowEvents)
        {
            systemEvents?.Reader?.Dispose();
            return;
        }

        string? reason = null;
        if (OperatingSystem.IsLinux())
        {
            (_x11, reason) = systemEvents ?? OpenSystemEvents();
        }
        else if (OperatingSystem.IsWindows() && !frameButtons)
        {
            unsafe
            {
                _windowProc = WindowProcButtons.TryAttach((nint)Raylib.GetWindowHandle(), out reason);
            }
        }
        else
        {
            _macCounts = MacClickCounts.TryOpen();
            reason = frameButtons ? null : "no ordered source of the window's buttons here";
        }

        if (frameButtons || (_x11 == null && _windowProc == null))
        {
            _frame = new FrameButtons();
            var counted = _x11 != null || _macCounts != null;
            var why = frameButtons ? $"{FrameButtonsSwitch}=1" : reason;
            say?.Invoke($"mouse buttons from raylib's frame state ({why}): " +
                        (counted ? "a click within one frame is known from the system's counts of presses and releases" : "a click shorter than a frame may be missed"));
        }
    }

    /// <summary>The X server's reader of the window's events on Linux (null elsewhere, or with the reason there is none).</summary>
    public readonly record struct SystemEvents(X11Events? Reader, string? Reason);

    /// <summary>Opens the system's source of the window's events (any thread; not before the window, whose library sets X up for threads).</summary>
    public static SystemEvents OpenSystemEvents()
    {
        if (!OperatingSystem.IsLinux())
        {
            return default;
        }

        var reader = X11Events.TryOpen(out var reason);
        return new SystemEvents(reader, reason);
    }

    /// <summary>Whether the switch that forces the frame path is set in the environment.</summary>
    public static bool FrameButtonsForced() => Environment.GetEnvironmentVariable(FrameButtonsSwitch) == "1";

    /// <summary>Set when F11 was pressed; the host toggles full screen and clears it.</summary>
    public bool FullScreenRequested { get; set; }

    /// <summary>
    /// Whether part of the window was uncovered since the last call and must be drawn again (heard
    /// from the X server, once <see cref="FollowWindow"/> found the window; never otherwise).
    /// </summary>
    public bool TakeExposed() => _x11?.TakeExposed() ?? false;

    /// <summary>
    /// Starts following the window on the X server (its exposures, and the pointer's crossings that
    /// tell its clicks from other windows'); false where it cannot.
    /// </summary>
    public bool FollowWindow() => _x11?.FollowWindow() ?? false;

    /// <summary>Whether the X server's event stream is read.</summary>
    public bool ReadsXEvents => _x11 != null;

    /// <summary>
    /// Polls raylib and pushes the frame's events. With <paramref name="deliver"/> false the
    /// window's input is read and dropped (while a script drives the game).
    /// </summary>
    public void Poll(bool deliver = true)
    {
        var position = Raylib.GetMousePosition();
        _changes.Clear();
        var pressPosition = position;
        if (_x11 != null)
        {
            // The pointer where the server says it is now, in window pixels.
            var window = Raylib.GetWindowPosition();
            _counted.Clear();
            pressPosition = _x11.Read(_frame == null ? _changes : _counted, position + window) - window;
        }

        _windowProc?.Take(_changes);
        if (_frame != null)
        {
            var counts = _x11 != null ? FrameButtons.CountsOf(_counted)
                : _macCounts?.Take(Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen());
            _frame.Read(_changes, counts);
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (!deliver)
        {
            while (Raylib.GetKeyPressed() != 0)
            {
            }

            while (Raylib.GetCharPressed() != 0)
            {
            }

            return;
        }

        if (position != _lastPosition)
        {
            _lastPosition = position;
            _events.PushPointerMove(position);
        }

        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        PushButtons(_changes, pressPosition, size);

        if (wheel != Vector2.Zero)
        {
            _events.PushScroll(wheel);
        }

        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            // A modifier pressed earlier in this frame's queue counts even if it was let go before
            // the poll (a quick Ctrl+V, or one sent by a tool, lies within one frame).
            switch ((KeyboardKey)code)
            {
                case KeyboardKey.LeftControl or KeyboardKey.RightControl:
                    ctrl = true;
                    break;
                case KeyboardKey.LeftShift or KeyboardKey.RightShift:
                    shift = true;
                    break;
            }

            // F11 belongs to the window (full screen), not to the game; read from the queue, it
            // is seen even when pressed and released within one frame.
            if ((KeyboardKey)code == KeyboardKey.F11)
            {
                FullScreenRequested = true;
                continue;
            }

            var key = MapKey((KeyboardKey)code, ctrl, shift);
            if (key == Key.Tab && shift)
            {
                key = Key.BackTab;
            }

            if (key != Key.None)
            {
                _events.PushKey(key);
            }
        }

        // The typed text, apart from the keys: what the keyboard layout made of them.
        for (var rune = Raylib.GetCharPressed(); rune != 0; rune = Raylib.GetCharPressed())
        {
            if (rune > 0 && rune <= char.MaxValue && !char.IsSurrogate((char)rune))
            {
                _events.PushChar((char)rune);
            }
        }
    }

    /// <summary>
    /// Pushes the buttons' changes in order, each where its source says it was, else at
    /// <paramref name="position"/>. A press counts only inside the window; a release counts only
    /// after a press of that button pushed. The right button decides a cell with the other tool; as
    /// the event system follows one press at a time, its press counts only while the left button is
    /// up.
    /// </summary>
    internal void PushButtons(IReadOnlyList<ButtonChange> changes, Vector2 position, Vector2 windowSize)
    {
        foreach (var change in changes)
        {
            var at = change.At ?? position;
            var left = change.Button == PointerButton.Left;
            ref var held = ref left ? ref _pressed : ref _rightPressed;
            var blocked = !left && _pressed;
            var inside = at.X >= 0 && at.Y >= 0 && at.X < windowSize.X && at.Y < windowSize.Y;
            if (change.Pressed && !held && !blocked && inside)
            {
                held = true;
                _events.PushPointerMove(at);
                _events.PushPointerDown(at, change.Button);
            }
            else if (!change.Pressed && held)
            {
                held = false;
                _events.PushPointerUp(at, change.Button);
            }
        }
    }

    /// <summary>Ends a press in progress without a click (the window lost focus).</summary>
    public void CancelPress()
    {
        if (_pressed || _rightPressed)
        {
            _pressed = false;
            _rightPressed = false;
            _events.PushPointerCancel();
        }
    }

    public void Dispose()
    {
        _x11?.Dispose();
        _windowProc?.Dispose();
    }

    /// <summary>The game's key for a raylib key code, or <see cref="Key.None"/> for keys the game does not use.</summary>
    public static Key MapKey(KeyboardKey key, bool ctrl = false, bool shift = false) => key switch
    {
        KeyboardKey.V when ctrl => Key.Paste,
        KeyboardKey.Insert when shift => Key.Paste,
        KeyboardKey.A when ctrl => Key.SelectAll,
        KeyboardKey.Left when shift => Key.SelectLeft,
        KeyboardKey.Right when shift => Key.SelectRight,
        KeyboardKey.Home when shift => Key.SelectHome,
        KeyboardKey.End when shift => Key.SelectEnd,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.Backspace,
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (key - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.D0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.D0 + (key - KeyboardKey.Kp0),
        _ => Key.None,
    };
}
