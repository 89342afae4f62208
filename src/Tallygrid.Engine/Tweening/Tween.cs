using System.Numerics;

namespace Tallygrid.Engine.Tweening;

/// <summary>
/// One change of a value, from where it stands when the tween starts to an end value, over a
/// duration, after an optional delay. Tweens are created by the <c>DO...</c> extensions of
/// <see cref="TweenExtensions"/> or by <see cref="To(Func{float}, Action{float}, float, float)"/>
/// and advance in the runtime's tween phase, after the late ticks.
/// <para>
/// Timing is computed, not accumulated: every frame the tween works out how far it is from its
/// creation time, its delay and the current clock (scaled game time, or unscaled time after
/// <see cref="SetUpdate"/>) and applies the value for that instant. A long frame therefore lands
/// on exactly the state a run of short frames would reach, and the end value is applied exactly.
/// The start value is read on the first frame at or past the end of the delay.
/// </para>
/// <para>
/// A tween whose target (or linked object, <see cref="SetLink(SceneObject)"/>) has been removed
/// from the scene is killed silently: nothing more is applied and its completion action never runs.
/// A handle stays valid after the tween ends; it is never reused for another tween.
/// </para>
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of every tween that is not given one.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Frames accumulate float deltas into double clocks; allow for their rounding when deciding
    // whether a delay or a duration has been reached.
    private const double TimeTolerance = 1e-6;

    private readonly double _createdScaled;
    private readonly double _createdUnscaled;
    private SceneObject? _linkObject;
    private SceneComponent? _linkComponent;
    private Action? _onComplete;

    private protected Tween(TweenManager manager, object? target, float duration)
    {
        Manager = manager;
        Target = target;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        var time = manager.Runtime.Time;
        _createdScaled = time.Time;
        _createdUnscaled = time.UnscaledTime;
    }

    /// <summary>The manager (one per runtime) that advances this tween.</summary>
    public TweenManager Manager { get; }

    /// <summary>The object whose value this tween changes (component or transform); null for <c>To</c> tweens.</summary>
    public object? Target { get; }

    /// <summary>Seconds from the start value to the end value.</summary>
    public float Duration { get; }

    /// <summary>Seconds between creation and start.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>Whether the tween runs on unscaled time, unaffected by the game's time scale.</summary>
    public bool IsIndependentUpdate { get; private set; }

    /// <summary>True from creation until the tween completes or is killed; never true again after.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True while the tween is active and past its delay (its value is moving).</summary>
    public bool IsPlaying => IsActive && IsStarted;

    /// <summary>Whether the delay is over and the start value has been read.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Seconds to wait before starting. Ignored once the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!IsStarted)
        {
            Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        }

        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>
    /// With <paramref name="independentOfTimeScale"/> true the tween (and its delay) runs on unscaled
    /// time, so it moves while the game's time scale is 0. Ignored once the tween has started.
    /// </summary>
    public Tween SetUpdate(bool independentOfTimeScale)
    {
        if (!IsStarted)
        {
            IsIndependentUpdate = independentOfTimeScale;
        }

        return this;
    }

    /// <summary>The action run once, right after the end value is applied. Replaces an earlier one.</summary>
    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Kills the tween silently once <paramref name="obj"/> is removed from the scene.</summary>
    public Tween SetLink(SceneObject obj)
    {
        _linkObject = obj;
        return this;
    }

    /// <summary>Kills the tween silently once <paramref name="component"/> (or its object) is removed.</summary>
    public Tween SetLink(SceneComponent component)
    {
        _linkComponent = component;
        return this;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it stands and the
    /// completion action does not run; with it the end value is applied and the action runs.
    /// Killing a tween that is no longer active does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (!complete || IsLinkDestroyed)
        {
            Retire();
            return;
        }

        Finish();
    }

    // ---- for the value kinds --------------------------------------------------------------------

    /// <summary>Reads the start value; called once, when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Applies the value at eased share <paramref name="t"/> of the way (may leave 0..1 for overshooting eases).</summary>
    private protected abstract void Apply(float t);

    /// <summary>Applies the end value exactly.</summary>
    private protected abstract void ApplyEnd();

    // ---- driven by the manager --------------------------------------------------------------------

    internal bool IsLinkDestroyed =>
        IsTargetDestroyed(Target) ||
        (_linkObject != null && _linkObject.IsDestroyed) ||
        (_linkComponent != null && (_linkComponent.IsDestroyed || _linkComponent.GameObject?.IsDestroyed == true));

    private static bool IsTargetDestroyed(object? target) => target switch
    {
        SceneComponent c => c.IsDestroyed || c.GameObject?.IsDestroyed == true,
        RectTransform t => t.GameObject.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    /// <summary>Brings the tween to the given clocks. Runs only while active.</summary>
    internal void Advance(double scaledNow, double unscaledNow)
    {
        if (IsLinkDestroyed)
        {
            Retire();
            return;
        }

        var elapsed = IsIndependentUpdate
            ? unscaledNow - _createdUnscaled - Delay
            : scaledNow - _createdScaled - Delay;
        if (elapsed < -TimeTolerance)
        {
            return;
        }

        if (!IsStarted)
        {
            IsStarted = true;
            Begin();
        }

        if (elapsed >= Duration - TimeTolerance)
        {
            Finish();
            return;
        }

        Apply(EaseCurves.Evaluate(Ease, (float)(elapsed / Duration)));
    }

    /// <summary>Ends the tween without applying or calling anything more.</summary>
    internal void Retire()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        _onComplete = null;
        Manager.NoteRetired();
    }

    private void Finish()
    {
        ApplyEnd();
        var action = _onComplete;
        Retire();
        action?.Invoke();
    }

    public override string ToString() =>
        $"{GetType().Name.Split('`')[0]} of {Target?.ToString() ?? "a value"} ({Duration} s)";

    // ---- tweens of any value ----------------------------------------------------------------------

    /// <summary>Tweens a float through a getter and setter, on the current runtime of this thread.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        To(Runtime.Current, getter, setter, to, duration);

    /// <summary>Tweens a 2D vector through a getter and setter, on the current runtime of this thread.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        To(Runtime.Current, getter, setter, to, duration);

    /// <summary>Tweens a colour through a getter and setter, on the current runtime of this thread.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        To(Runtime.Current, getter, setter, to, duration);

    public static Tween To(Runtime runtime, Func<float> getter, Action<float> setter, float to, float duration) =>
        Accessor<float>.Create(runtime, getter, setter, to, duration, Lerps.Float);

    public static Tween To(Runtime runtime, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Accessor<Vector2>.Create(runtime, getter, setter, to, duration, Lerps.Vector);

    public static Tween To(Runtime runtime, Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Accessor<Color>.Create(runtime, getter, setter, to, duration, Lerps.Rgba);
}

/// <summary>A getter and setter pair standing in for a target object.</summary>
internal sealed class Accessor<T>
    where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;

    private Accessor(Func<T> get, Action<T> set)
    {
        _get = get;
        _set = set;
    }

    public static Tween Create(Runtime runtime, Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var manager = TweenManager.For(runtime);
        return manager.Add(new ValueTween<Accessor<T>, T>(
            manager, new Accessor<T>(getter, setter), reportedTarget: null,
            static a => a._get(), static (a, v) => a._set(v), lerp, to, duration));
    }
}

/// <summary>Straight-line interpolation of the tweened value kinds (t may leave 0..1).</summary>
internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector2, Vector2, float, Vector2> Vector = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Color, Color, float, Color> Rgba = static (a, b, t) => Color.Lerp(a, b, t);
}

/// <summary>A tween of one value of a target, read and written through static accessors.</summary>
internal sealed class ValueTween<TTarget, T> : Tween
    where TTarget : class
    where T : struct
{
    private readonly TTarget _target;
    private readonly Func<TTarget, T> _get;
    private readonly Action<TTarget, T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _path;
    private readonly T _to;
    private T _from;
    private T _pathEnd;

    /// <param name="path">
    /// When set, gives the value the interpolation heads for from the start value (a rotation's
    /// shortest way); the exact end value is still applied at completion.
    /// </param>
    public ValueTween(TweenManager manager, TTarget target, object? reportedTarget, Func<TTarget, T> get,
        Action<TTarget, T> set, Func<T, T, float, T> lerp, T to, float duration, Func<T, T, T>? path = null)
        : base(manager, reportedTarget, duration)
    {
        _target = target;
        _get = get;
        _set = set;
        _lerp = lerp;
        _to = to;
        _path = path;
    }

    private protected override void Begin()
    {
        _from = _get(_target);
        _pathEnd = _path == null ? _to : _path(_from, _to);
    }

    private protected override void Apply(float t) => _set(_target, _lerp(_from, _pathEnd, t));

    private protected override void ApplyEnd() => _set(_target, _to);
}
