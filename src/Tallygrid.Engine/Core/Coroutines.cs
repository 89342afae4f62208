using System.Collections;

namespace Tallygrid.Engine;

/// <summary>Yield from a timed sequence: wait this many seconds of scaled game time (at least one frame).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Yield from a timed sequence: wait this many seconds of unscaled time (at least one frame).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Yield from a timed sequence: resume at the end of this frame, after every tick and tween.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield from a timed sequence: resume once the condition holds (tested each frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>
/// A running timed sequence. Yield values: null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
/// a nested <see cref="IEnumerator"/> (runs to its end first) or another <see cref="Coroutine"/> (waits for it).
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private double _resumeAt;
    private long _startedFrame;

    internal Coroutine(SceneComponent owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public SceneComponent Owner { get; }

    /// <summary>True once the sequence has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => _wait is WaitForEndOfFrame;

    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
        _wait = null;
    }

    /// <summary>Whether the sequence may resume in the regular per-frame phase of this frame.</summary>
    internal bool Ready(GameTime time)
    {
        switch (_wait)
        {
            case null:
                return time.FrameCount > _startedFrame;
            case WaitForSeconds:
                return time.FrameCount > _startedFrame && time.Time >= _resumeAt - 1e-9;
            case WaitForSecondsRealtime:
                return time.FrameCount > _startedFrame && time.UnscaledTime >= _resumeAt - 1e-9;
            case WaitUntil w:
                return w.Condition();
            case Coroutine c:
                return c.IsDone;
            default:
                return false;
        }
    }

    /// <summary>Runs the sequence until it yields again or ends.</summary>
    internal void Step(GameTime time)
    {
        _wait = null;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            var more = top.MoveNext();

            // The step may have stopped this very sequence (its owner hidden or told to stop all):
            // its stack is empty then, and nothing of it runs on.
            if (IsDone)
            {
                return;
            }

            if (!more)
            {
                _stack.Pop();
                continue;
            }

            var value = top.Current;
            if (value is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            _startedFrame = time.FrameCount;
            switch (value)
            {
                case WaitForSeconds s:
                    _resumeAt = time.Time + Math.Max(0f, s.Seconds);
                    break;
                case WaitForSecondsRealtime r:
                    _resumeAt = time.UnscaledTime + Math.Max(0f, r.Seconds);
                    break;
                case WaitUntil u when u.Condition():
                    continue;
                case Coroutine c when c.IsDone:
                    continue;
            }

            // Unknown yield values wait one frame, as null does.
            _wait = value is WaitForSeconds or WaitForSecondsRealtime or WaitForEndOfFrame or WaitUntil or Coroutine
                ? value
                : null;
            return;
        }

        IsDone = true;
    }
}
