using System.Numerics;
using Raylib_cs;
using Tallygrid.Engine.Input;

namespace Tallygrid.Desktop.Input;

/// <summary>
/// Reads the window's mouse and keyboard once per frame and pushes what happened into the
/// runtime's <see cref="EventSystem"/>: pointer moves, left-button presses and releases (window
/// pixels, y down), wheel turns and key presses. Game code never asks raylib about input; it hears
/// these events in the next tick. Main thread only.
/// </summary>
internal sealed class RaylibInput
{
    private readonly EventSystem _events;
    private Vector2 _lastPosition = new(float.NaN, float.NaN);
    private bool _pressed;
    private bool _onScreen = true;

    public RaylibInput(EventSystem events) => _events = events;

    /// <summary>
    /// Polls raylib and pushes the frame's events. With <paramref name="deliver"/> false the
    /// window's input is read and dropped (while a script drives the game).
    /// </summary>
    public void Poll(bool deliver = true)
    {
        var position = Raylib.GetMousePosition();
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (!deliver)
        {
            while (Raylib.GetKeyPressed() != 0)
            {
            }

            return;
        }

        // Leaving the window takes the pointer off whatever it was over (its hover ends).
        var onScreen = Raylib.IsCursorOnScreen();
        if (onScreen != _onScreen)
        {
            _onScreen = onScreen;
            if (!onScreen)
            {
                _events.PushPointerExit();
            }
            else
            {
                _lastPosition = new Vector2(float.NaN, float.NaN);
            }
        }

        if ((onScreen || _pressed) && position != _lastPosition)
        {
            _lastPosition = position;
            _events.PushPointerMove(position);
        }

        if (pressed)
        {
            _pressed = true;
            _events.PushPointerDown(position);
        }

        if (released && _pressed)
        {
            _pressed = false;
            _events.PushPointerUp(position);
        }

        if (wheel != Vector2.Zero)
        {
            _events.PushScroll(wheel);
        }

        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = MapKey((KeyboardKey)code);
            if (key != Key.None)
            {
                _events.PushKey(key);
            }
        }
    }

    /// <summary>Ends a press in progress without a click (the window lost focus).</summary>
    public void CancelPress()
    {
        if (_pressed)
        {
            _pressed = false;
            _events.PushPointerCancel();
        }
    }

    /// <summary>The game's key for a raylib key code, or <see cref="Key.None"/> for keys the game does not use.</summary>
    public static Key MapKey(KeyboardKey key) => key switch
    {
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
