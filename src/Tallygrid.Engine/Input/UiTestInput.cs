using System.Numerics;

namespace Tallygrid.Engine.Input;

/// <summary>
/// Drives a runtime's UI the way a player would, for tests: every gesture goes through the real
/// event queue and hit testing, and each step ticks one frame (of <see cref="FrameSeconds"/>), so
/// after a call the runtime has delivered the gesture and run the frames around it.
/// </summary>
public sealed class UiTestInput
{
    public UiTestInput(Runtime runtime, float frameSeconds = 1f / 60f)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
        Events = EventSystem.For(runtime);
    }

    public Runtime Runtime { get; }

    public EventSystem Events { get; }

    public float FrameSeconds { get; }

    /// <summary>The screen position, in pixels, of the centre of an object's rectangle.</summary>
    public static Vector2 ScreenCentre(SceneObject target)
    {
        var t = target.Transform;
        return Vector2.Transform(t.LocalRect.Center, t.LocalToWorld);
    }

    /// <summary>
    /// Moves the pointer to the centre of <paramref name="target"/> and presses (one frame), then
    /// releases (another frame). Returns the object the press actually hit (the topmost graphic's
    /// object there, which may be a child of the target or something covering it), or null.
    /// </summary>
    public SceneObject? Click(SceneObject target) => Tap(ScreenCentre(target));

    /// <summary>Presses and releases at a screen point, one frame each; returns the object hit by the press.</summary>
    public SceneObject? Tap(Vector2 screen)
    {
        Events.PushPointerMove(screen);
        Events.PushPointerDown(screen);
        Runtime.Tick(FrameSeconds);
        var hit = Events.Pointer.Hovered;
        Events.PushPointerUp(screen);
        Runtime.Tick(FrameSeconds);
        return hit;
    }

    /// <summary>
    /// Presses at <paramref name="from"/> (one frame), moves in <paramref name="steps"/> equal steps
    /// to <paramref name="to"/> (one frame each), and releases there (one frame).
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        steps = Math.Max(1, steps);
        Events.PushPointerMove(from);
        Events.PushPointerDown(from);
        Runtime.Tick(FrameSeconds);
        for (var i = 1; i <= steps; i++)
        {
            Events.PushPointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Runtime.Tick(FrameSeconds);
        }

        Events.PushPointerUp(to);
        Runtime.Tick(FrameSeconds);
    }

    /// <summary>Drags from the centre of <paramref name="target"/> by <paramref name="delta"/> pixels.</summary>
    public void Drag(SceneObject target, Vector2 delta, int steps = 5)
    {
        var from = ScreenCentre(target);
        Drag(from, from + delta, steps);
    }

    /// <summary>Moves the pointer to a point and turns the wheel there (one frame).</summary>
    public void Scroll(Vector2 at, Vector2 delta)
    {
        Events.PushPointerMove(at);
        Events.PushScroll(delta);
        Runtime.Tick(FrameSeconds);
    }

    /// <summary>Presses a key (one frame).</summary>
    public void PressKey(Key key)
    {
        Events.PushKey(key);
        Runtime.Tick(FrameSeconds);
    }
}
