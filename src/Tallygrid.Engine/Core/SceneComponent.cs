using System.Collections;

namespace Tallygrid.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Lifecycle, in order:
/// <see cref="Awake"/> once, when the object is first active in the hierarchy;
/// <see cref="OnEnable"/> on every activation; <see cref="Start"/> once, at the start of the next
/// frame's ticks; then <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/>
/// each frame while active; <see cref="OnDisable"/> on every deactivation (its timed sequences end);
/// <see cref="OnDestroy"/> once, on removal, if it was awake.
/// </summary>
public abstract class SceneComponent
{
    private bool _enabled = true;
    private List<Coroutine>? _coroutines;

    public SceneObject GameObject { get; internal set; } = null!;

    public Runtime Runtime => GameObject.Runtime;

    public string Name => GameObject.Name;

    public RectTransform Transform => GameObject.Transform;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool IsLive { get; set; }

    internal bool IsDestroyed { get; set; }

    /// <summary>The component's own switch; it ticks only while enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject?.Runtime.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a timed sequence owned by this component: it runs at once up to its first yield and
    /// ends when this component is deactivated or removed. Returns null (and logs) when the component
    /// is not active.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (!IsLive)
        {
            Runtime.Log.Write(Platform.LogLevel.Warning,
                $"Coroutine couldn't be started because the game object '{Name}' is inactive");
            return null;
        }

        var coroutine = new Coroutine(this, routine);
        (_coroutines ??= new List<Coroutine>()).Add(coroutine);
        Runtime.Coroutines.Add(coroutine);
        try
        {
            coroutine.Step(Runtime.Time);
        }
        catch (Exception e)
        {
            coroutine.Stop();
            Runtime.ReportException(this, e);
        }

        return coroutine;
    }

    /// <summary>Stops one sequence of this component.</summary>
    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null && coroutine.Owner == this)
        {
            coroutine.Stop();
        }
    }

    /// <summary>Stops every timed sequence and delayed call of this component.</summary>
    public void StopAllCoroutines()
    {
        if (_coroutines == null)
        {
            return;
        }

        foreach (var c in _coroutines)
        {
            c.Stop();
        }

        _coroutines.Clear();
    }

    internal void ForgetCoroutine(Coroutine coroutine) => _coroutines?.Remove(coroutine);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time, as a sequence of this component.</summary>
    public Coroutine? Invoke(float delay, Action action) => StartCoroutine(InvokeRoutine(delay, action));

    private static IEnumerator InvokeRoutine(float delay, Action action)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    /// <summary>The first component of type T on this component's object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
