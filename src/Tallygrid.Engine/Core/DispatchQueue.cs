using System.Collections.Concurrent;

namespace Tallygrid.Engine;

/// <summary>
/// Actions queued from any thread and run on the main thread at the start of the next frame.
/// A frame runs only the actions present when it began; actions they enqueue wait a frame.
/// </summary>
public sealed class DispatchQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Count => _queue.Count;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    internal void Drain(Action<Exception> onError)
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
    }
}
