using System.Numerics;
using Raylib_cs;
using Tallygrid.Engine.Input;

namespace Tallygrid.Desktop.Input;

/// <summary>
/// Reads the window's mouse and keyboard once per frame and pushes what happened into the
/// runtime's <see cref="EventSystem"/>: pointer moves, left-button presses and releases (window
/// pixels, y down), wheel turns and key presses. Game code never asks raylib about input; it hears
/// these events in the next tick. Main thread only.
/// <para>
/// Every press and release the window reports is pushed, in order, however short: where the X
/// server's raw button events can be read (<see cref="X11Events"/>) they are the source of the
/// left button, since raylib's per-frame state loses a press and release that fall in one frame;
/// elsewhere raylib's pressed and released flags are (a press before its release when both are set).
/// </para>
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private readonly EventSystem _events;
    private readonly X11Events? _x11;
    private readonly List<bool> _changes = new();
    private readonly List<bool> _rightChanges = new();
    private Vector2 _lastPosition = new(float.NaN, float.NaN);
    private bool _pressed;
    private bool _rightPressed;

    /// <param name="useX11">Read the X server's raw button events where there are any.</param>
    public RaylibInput(EventSystem events, bool useX11 = true, Action<string>? say = null)
    {
        _events = events;
        if (useX11)
        {
            _x11 = X11Events.TryOpen(out var reason);
            if (_x11 == null && reason != null && OperatingSystem.IsLinux())
            {
                say?.Invoke($"mouse buttons from raylib's frame state ({reason}): a click shorter than a frame may be missed");
            }
        }
    }

    /// <summary>Set when F11 was pressed; the host toggles full screen and clears it.</summary>
    public bool FullScreenRequested { get; set; }

    /// <summary>
    /// Whether part of the window was uncovered since the last call and must be drawn again (heard
    /// from the X server, once <see cref="WatchExposures"/> found the window; never otherwise).
    /// </summary>
    public bool TakeExposed() => _x11?.TakeExposed() ?? false;

    /// <summary>Starts hearing the window's exposures, where the X server tells them; false where it cannot.</summary>
    public bool WatchExposures() => _x11?.WatchExposures() ?? false;

    /// <summary>Whether the left button comes from the X server's event stream.</summary>
    public bool ReadsEveryButtonEvent => _x11 != null;

    /// <summary>
    /// Polls raylib and pushes the frame's events. With <paramref name="deliver"/> false the
    /// window's input is read and dropped (while a script drives the game).
    /// </summary>
    public void Poll(bool deliver = true)
    {
        var position = Raylib.GetMousePosition();
        _changes.Clear();
        _rightChanges.Clear();
        var pressPosition = position;
        if (_x11 != null)
        {
            // The pointer where the server says it is now, in window pixels.
            var window = Raylib.GetWindowPosition();
            pressPosition = _x11.Read(_changes, _rightChanges, position + window) - window;
        }
        else
        {
            FrameChanges(MouseButton.Left, _changes);
            FrameChanges(MouseButton.Right, _rightChanges);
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
        PushButtons(_rightChanges, pressPosition, size, PointerButton.Right);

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
    /// Pushes a button's changes in order. A press counts only inside the window (the stream also
    /// reports presses on other windows); a release counts only after a press pushed. The right
    /// button decides a cell with the other tool; as the event system follows one press at a time,
    /// its press counts only while the left button is up.
    /// </summary>
    internal void PushButtons(IReadOnlyList<bool> changes, Vector2 position, Vector2 windowSize, PointerButton button = PointerButton.Left)
    {
        var inside = position.X >= 0 && position.Y >= 0 && position.X < windowSize.X && position.Y < windowSize.Y;
        var left = button == PointerButton.Left;
        ref var held = ref left ? ref _pressed : ref _rightPressed;
        var free = left || !_pressed;
        foreach (var pressed in changes)
        {
            if (pressed && !held && free && inside)
            {
                held = true;
                _events.PushPointerMove(position);
                _events.PushPointerDown(position, button);
            }
            else if (!pressed && held)
            {
                held = false;
                _events.PushPointerUp(position, button);
            }
        }
    }

    /// <summary>A button's change this frame from raylib's frame state (a press and release within one frame are lost there).</summary>
    private static void FrameChanges(MouseButton button, List<bool> changes)
    {
        if (Raylib.IsMouseButtonPressed(button))
        {
            changes.Add(true);
        }

        if (Raylib.IsMouseButtonReleased(button))
        {
            changes.Add(false);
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

    public void Dispose() => _x11?.Dispose();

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
