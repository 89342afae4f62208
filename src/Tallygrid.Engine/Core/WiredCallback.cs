namespace Tallygrid.Engine;

/// <summary>
/// An ordered list of actions wired by a screen builder (or added at run time). Invoking calls each
/// listener in order; listeners added or removed during an invoke take effect from the next invoke.
/// </summary>
public sealed class WiredCallback
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        foreach (var listener in _snapshot)
        {
            listener();
        }
    }
}

/// <summary>A wired callback whose listeners take one argument.</summary>
public sealed class WiredCallback<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Adds a listener that ignores the argument.</summary>
    public void AddListener(Action listener) => AddListener(_ => listener());

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        foreach (var listener in _snapshot)
        {
            listener(value);
        }
    }
}
