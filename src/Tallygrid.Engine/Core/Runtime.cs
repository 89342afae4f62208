using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Engine;

/// <summary>Where a frame system runs within a frame.</summary>
public enum FramePhase
{
    /// <summary>After the dispatch queue, before physics and ticks (input is delivered here).</summary>
    Early,

    /// <summary>After the late ticks (tweens run here).</summary>
    Tweens,
}

/// <summary>Work the runtime does once per frame on behalf of a subsystem (input, tweens).</summary>
public interface IFrameSystem
{
    void Tick(Runtime runtime);
}

/// <summary>
/// Owns all platform state of one running game: the scene, time, clock, random source, preference
/// store, log, dispatch queue, services, single instances and loaded data assets.
/// <para>
/// One frame (<see cref="Tick"/>), in this order: drain the dispatch queue; early systems (input);
/// physics steps for the scaled time accumulated; first starts of components not yet started;
/// per-frame ticks; timed sequences; late ticks; tween systems; end-of-frame sequences; deferred removals.
/// An exception thrown by a component is logged with its object's name and the frame goes on.
/// </para>
/// Runtimes are independent: many can exist side by side (tests build one each). The runtime most
/// recently created or ticked on a thread is that thread's <see cref="Current"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneComponent?> _live = new();
    private readonly List<SceneComponent> _pendingStart = new();
    private readonly List<Coroutine> _coroutines = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<SceneComponent> _pendingComponentDestroy = new();
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = new();
    private readonly List<DataAsset> _assets = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly Dictionary<string, SceneTemplate> _resources = new(StringComparer.Ordinal);
    private readonly List<IFrameSystem> _earlySystems = new();
    private readonly List<IFrameSystem> _tweenSystems = new();
    private readonly Dictionary<SceneComponent, int> _liveIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Action<Exception> _onQueueError;
    private double _fixedAccumulator;
    private bool _liveDirty;
    private bool _shutDown;

    public Runtime(IPreferenceStore? store = null, IClock? clock = null, IRandom? random = null, ILog? log = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Clock = clock ?? new SystemClock();
        Random = random ?? new SystemRandom();
        Log = log ?? new ConsoleLog();
        _onQueueError = e => Log.Error($"Exception in a queued action: {e}");
        Screen.Resized += InvalidateLayout;
        _current = this;
    }

    /// <summary>The runtime most recently created or ticked on this thread.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("no runtime on this thread");

    public static Runtime? CurrentOrNull => _current;

    /// <summary>Makes this the calling thread's <see cref="Current"/> (for a runtime built on another thread and run on this one).</summary>
    public void MakeCurrent() => _current = this;

    public GameTime Time { get; } = new();

    public ScreenInfo Screen { get; } = new();

    /// <summary>Whether the picture is stale (see <see cref="RedrawSignal"/>); the host draws only when it is.</summary>
    public RedrawSignal Redraw { get; } = new();

    public DispatchQueue MainThread { get; } = new();

    public IPreferenceStore Store { get; }

    public IClock Clock { get; }

    public IRandom Random { get; }

    public ILog Log { get; }

    /// <summary>Single-instance registry: one component per type (see the singleton base).</summary>
    public Dictionary<Type, SceneComponent> Singletons { get; } = new();

    /// <summary>Free-form per-runtime state keyed by type, for static-looking facades (one value per type).</summary>
    public T GetOrCreateState<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var created = new T();
        _services[typeof(T)] = created;
        return created;
    }

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    public bool IsShutDown => _shutDown;

    internal long LayoutVersion { get; private set; }

    internal List<Coroutine> Coroutines => _coroutines;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal List<SceneObject> Roots => _roots;

    public IReadOnlyList<DataAsset> Assets => _assets;

    /// <summary>Marks every resolved rectangle stale, and the picture with them; called by any change of placement or activation.</summary>
    public void InvalidateLayout() => InvalidateLayout(shown: true);

    /// <summary>Marks every resolved rectangle stale; the picture too when the change is <paramref name="shown"/> (not on a hidden object).</summary>
    internal void InvalidateLayout(bool shown)
    {
        LayoutVersion++;
        if (shown)
        {
            Redraw.Request();
        }
    }

    // ---- services ---------------------------------------------------------------------------

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"service {typeof(T).Name} is not set");

    public void AddSystem(FramePhase phase, IFrameSystem system) =>
        (phase == FramePhase.Early ? _earlySystems : _tweenSystems).Add(system);

    public void RemoveSystem(IFrameSystem system)
    {
        _earlySystems.Remove(system);
        _tweenSystems.Remove(system);
    }

    // ---- resources ---------------------------------------------------------------------------

    /// <summary>Makes a template loadable by path.</summary>
    public void RegisterResource(string path, SceneTemplate template) => _resources[path] = template;

    /// <summary>The template registered under <paramref name="path"/>, or null.</summary>
    public SceneTemplate? LoadResource(string path) => _resources.GetValueOrDefault(path);

    // ---- data assets -------------------------------------------------------------------------

    /// <summary>Loads an asset: it becomes part of this run and its load step runs.</summary>
    public T LoadAsset<T>(T asset) where T : DataAsset
    {
        if (asset.IsLoaded)
        {
            return asset;
        }

        _assets.Add(asset);
        try
        {
            asset.Load(this);
        }
        catch (Exception e)
        {
            Log.Error($"Exception while loading asset '{asset.Name}': {e}");
        }

        return asset;
    }

    /// <summary>Removes an asset: its removal step runs.</summary>
    public void UnloadAsset(DataAsset asset)
    {
        if (!_assets.Remove(asset))
        {
            return;
        }

        try
        {
            asset.Unload();
        }
        catch (Exception e)
        {
            Log.Error($"Exception while removing asset '{asset.Name}': {e}");
        }
    }

    // ---- objects ------------------------------------------------------------------------------

    /// <summary>Creates an object under <paramref name="parent"/> (null: a root).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true)
    {
        var obj = new SceneObject(this, name);
        if (!active)
        {
            obj.SetActive(false);
        }

        if (parent != null)
        {
            obj.SetParent(parent);
        }
        else
        {
            AddRoot(obj);
            obj.RefreshActive();
        }

        return obj;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal bool IsRootLive(SceneObject obj) => !_shutDown && _roots.Contains(obj);

    /// <summary>Removes an object and its subtree at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj != null && !obj.IsDestroyed && !_pendingDestroy.Contains(obj))
        {
            _pendingDestroy.Add(obj);
        }
    }

    /// <summary>Removes an object after <paramref name="seconds"/> of scaled time, whatever its activity.</summary>
    public void DestroyAfter(SceneObject? obj, float seconds)
    {
        if (obj != null && !obj.IsDestroyed)
        {
            _delayedDestroys.Add((obj, Time.Time + Math.Max(0f, seconds)));
        }
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(SceneComponent? component)
    {
        if (component != null && !component.IsDestroyed)
        {
            _pendingComponentDestroy.Add(component);
        }
    }

    /// <summary>Removes an object and its subtree now: deactivation, then removal steps, children first.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        DestroyTree(obj);
        if (obj.Parent != null)
        {
            obj.Parent.DetachChild(obj);
        }
        else
        {
            _roots.Remove(obj);
        }

        InvalidateLayout();
    }

    private void DestroyTree(SceneObject obj)
    {
        for (var i = obj.Children.Count - 1; i >= 0; i--)
        {
            DestroyTree(obj.Children[i]);
        }

        foreach (var c in obj.Components.ToArray())
        {
            DestroyComponentNow(c, detach: false);
        }

        obj.IsDestroyed = true;
        obj.RefreshActive();
    }

    private void DestroyComponentNow(SceneComponent c, bool detach)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Deactivate(c);
        c.IsDestroyed = true;
        if (c.Awoken)
        {
            Guard(c, static x => x.OnDestroy());
        }

        c.StopAllCoroutines();
        foreach (var (type, instance) in Singletons.ToArray())
        {
            if (instance == c)
            {
                Singletons.Remove(type);
            }
        }

        if (detach)
        {
            c.GameObject.RemoveComponentEntry(c);
        }
    }

    /// <summary>Removes every root object not marked to survive scene changes.</summary>
    public void UnloadScene()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.DontDestroyOnLoad)
            {
                DestroyImmediate(root);
            }
        }
    }

    /// <summary>The first live component of type T in the scene (active objects only), or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _live)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    internal void Activate(SceneComponent c)
    {
        if (c.IsLive || c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.Awake());
            if (c.IsLive || c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy || c.GameObject.IsDestroyed)
            {
                return;
            }
        }

        c.IsLive = true;
        _liveIndex[c] = _live.Count;
        _live.Add(c);
        if (!c.Started)
        {
            _pendingStart.Add(c);
        }

        Guard(c, static x => x.OnEnable());
    }

    internal void Deactivate(SceneComponent c)
    {
        if (!c.IsLive)
        {
            return;
        }

        c.IsLive = false;
        if (_liveIndex.Remove(c, out var index))
        {
            _live[index] = null;
            _liveDirty = true;
        }

        c.StopAllCoroutines();
        Guard(c, static x => x.OnDisable());
    }

    internal void RefreshComponent(SceneComponent c)
    {
        if (c.Enabled && c.GameObject.ActiveInHierarchy)
        {
            Activate(c);
        }
        else
        {
            Deactivate(c);
        }
    }

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void Tick(float realSeconds)
    {
        if (_shutDown)
        {
            return;
        }

        _current = this;
        Time.Advance(realSeconds);

        MainThread.Drain(_onQueueError);
        RunSystems(_earlySystems);

        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= GameTime.FixedDeltaTime - 1e-7 && steps < 20)
        {
            _fixedAccumulator -= GameTime.FixedDeltaTime;
            steps++;
            ForEachLive(TickKinds.Fixed, static c => c.FixedUpdate());
        }

        if (_pendingStart.Count > 0)
        {
            var count = _pendingStart.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _pendingStart[i];
                if (c.IsLive && !c.Started)
                {
                    c.Started = true;
                    Guard(c, static x => x.Start());
                }
            }

            // Keep components activated during the starts (and not yet live ones) for the next frame.
            _pendingStart.RemoveRange(0, count);
            _pendingStart.RemoveAll(static c => c.Started);
        }

        ForEachLive(TickKinds.Update, static c => c.Update());
        StepCoroutines(endOfFrame: false);
        ForEachLive(TickKinds.Late, static c => c.LateUpdate());
        RunSystems(_tweenSystems);
        StepCoroutines(endOfFrame: true);
        FlushDestroys();
        Compact();
    }

    private void RunSystems(List<IFrameSystem> systems)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            try
            {
                systems[i].Tick(this);
            }
            catch (Exception e)
            {
                Log.Error($"Exception in {systems[i].GetType().Name}: {e}");
            }
        }
    }

    /// <summary>Calls <paramref name="call"/> on every live component whose type overrides that tick, in activation order.</summary>
    private void ForEachLive(TickKinds kind, Action<SceneComponent> call)
    {
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if (c != null && (c.Ticks & kind) != 0 && c.IsLive)
            {
                Guard(c, call);
            }
        }
    }

    private void StepCoroutines(bool endOfFrame)
    {
        var count = _coroutines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _coroutines[i];
            if (co.IsDone)
            {
                continue;
            }

            var ready = endOfFrame ? co.WaitsForEndOfFrame : !co.WaitsForEndOfFrame && co.Ready(Time);
            if (!ready)
            {
                continue;
            }

            try
            {
                co.Step(Time);
            }
            catch (Exception e)
            {
                co.Stop();
                ReportException(co.Owner, e);
            }
        }

        if (endOfFrame)
        {
            for (var i = _coroutines.Count - 1; i >= 0; i--)
            {
                var co = _coroutines[i];
                if (co.IsDone)
                {
                    co.Owner.ForgetCoroutine(co);
                    _coroutines.RemoveAt(i);
                }
            }
        }
    }

    private void FlushDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].Due <= Time.Time + 1e-9)
            {
                Destroy(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }

        while (_pendingComponentDestroy.Count > 0 || _pendingDestroy.Count > 0)
        {
            if (_pendingComponentDestroy.Count > 0)
            {
                var components = _pendingComponentDestroy.ToArray();
                _pendingComponentDestroy.Clear();
                foreach (var c in components)
                {
                    DestroyComponentNow(c, detach: true);
                }
            }

            if (_pendingDestroy.Count > 0)
            {
                var objects = _pendingDestroy.ToArray();
                _pendingDestroy.Clear();
                foreach (var o in objects)
                {
                    DestroyImmediate(o);
                }
            }
        }
    }

    private void Compact()
    {
        if (!_liveDirty)
        {
            return;
        }

        _liveDirty = false;
        var write = 0;
        for (var read = 0; read < _live.Count; read++)
        {
            var c = _live[read];
            if (c == null)
            {
                continue;
            }

            _live[write] = c;
            _liveIndex[c] = write;
            write++;
        }

        _live.RemoveRange(write, _live.Count - write);
    }

    internal void ReportException(SceneComponent c, Exception e) =>
        Log.Error($"Exception in {c.GetType().Name} on '{c.GameObject?.Name}': {e}");

    private void Guard(SceneComponent c, Action<SceneComponent> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportException(c, e);
        }
    }

    // ---- application events -------------------------------------------------------------------

    /// <summary>The app was paused (minimised, sent to the background) or resumed.</summary>
    public void SetApplicationPause(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        ForEachLiveSnapshot(c => c.OnApplicationPause(paused));
    }

    /// <summary>The app's window gained or lost focus.</summary>
    public void SetApplicationFocus(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }

        IsFocused = focused;
        ForEachLiveSnapshot(c => c.OnApplicationFocus(focused));
    }

    /// <summary>The app quits: every active component hears it, then the scene and assets are removed.</summary>
    public void Quit()
    {
        if (IsQuitting || _shutDown)
        {
            return;
        }

        _current = this;
        IsQuitting = true;
        ForEachLiveSnapshot(c => c.OnApplicationQuit());
        Shutdown();
    }

    private void ForEachLiveSnapshot(Action<SceneComponent> call)
    {
        foreach (var c in _live.ToArray())
        {
            if (c != null && c.IsLive)
            {
                Guard(c, call);
            }
        }
    }

    /// <summary>Removes every object (deactivation, then removal) and unloads every asset, newest first.</summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _current = this;
        foreach (var root in _roots.ToArray())
        {
            DestroyImmediate(root);
        }

        _shutDown = true;
        for (var i = _assets.Count - 1; i >= 0; i--)
        {
            UnloadAsset(_assets[i]);
        }
    }

    public void Dispose()
    {
        Shutdown();
        if (_current == this)
        {
            _current = null;
        }
    }
}
