using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tallygrid.Engine;

/// <summary>What a component is to hit testing: a graphic, a canvas group, a mask, or none of these.</summary>
internal enum HitRole : byte
{
    None,
    Graphic,
    Group,
    Mask,
}

/// <summary>The per-frame ticks a component type overrides; the runtime calls only those.</summary>
[Flags]
internal enum TickKinds
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
}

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
    private static readonly ConcurrentDictionary<Type, TickKinds> TickKindsByType = new();
    private bool _enabled = true;
    private List<Coroutine>? _coroutines;

    protected SceneComponent() => Ticks = TickKindsByType.GetOrAdd(GetType(), static t => FindTicks(t));

    public SceneObject GameObject { get; internal set; } = null!;

    public Runtime Runtime => GameObject.Runtime;

    public string Name => GameObject.Name;

    public RectTransform Transform => GameObject.Transform;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool IsLive { get; set; }

    internal bool IsDestroyed { get; set; }

    /// <summary>
    /// Which of <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> this
    /// component's type overrides. The base ones do nothing, so the runtime skips a component in the
    /// passes its type does not override: a screen of a thousand elements, of which a handful tick,
    /// costs a handful of calls per pass.
    /// </summary>
    internal TickKinds Ticks { get; }

    /// <summary>What this component is to hit testing, set by the UI base classes that matter to it.</summary>
    internal HitRole HitRole { get; set; }

    private static TickKinds FindTicks(Type type)
    {
        var kinds = TickKinds.None;
        if (Overrides(type, nameof(FixedUpdate)))
        {
            kinds |= TickKinds.Fixed;
        }

        if (Overrides(type, nameof(Update)))
        {
            kinds |= TickKinds.Update;
        }

        if (Overrides(type, nameof(LateUpdate)))
        {
            kinds |= TickKinds.Late;
        }

        return kinds;
    }

    /// <summary>Whether a type between <paramref name="type"/> and this base overrides the parameterless tick <paramref name="name"/>.</summary>
    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(SceneComponent); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length == 0 && m.IsVirtual &&
                    m.GetBaseDefinition().DeclaringType == typeof(SceneComponent))
                {
                    return true;
                }
            }
        }

        return false;
    }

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
            RequestRedraw();
        }
    }

    /// <summary>
    /// Asks for a redraw when this component's object is drawn now (active in the hierarchy); what
    /// changes on a hidden object shows only after its activation, which asks by itself.
    /// </summary>
    protected void RequestRedraw()
    {
        if (GameObject is { ActiveInHierarchy: true } obj)
        {
            obj.Runtime.Redraw.Request();
        }
    }

    /// <summary>Sets <paramref name="field"/> and asks for a redraw when the value changes.</summary>
    protected void SetVisual<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            RequestRedraw();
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
