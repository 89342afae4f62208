using System.Numerics;
using Tallygrid.Engine.UI;

namespace Tallygrid.Engine.Input;

/// <summary>
/// Pointer and keyboard input of one runtime. The host pushes raw events (screen pixels, y down)
/// whenever it polls its window; they are delivered, in the order pushed, in the
/// <see cref="FramePhase.Early"/> phase of the next <see cref="Runtime.Tick"/>. Events pushed while
/// events are being delivered wait for the next frame.
/// <para>
/// Pointer events go to the topmost graphic under the pointer (<see cref="Raycast"/>) and bubble up
/// from its object to the first object with an active component implementing the handler
/// interface; every such component of that object is called. A press goes to the pointer-down
/// handler (or, without one, the click handler) above the hit; moving the pressed pointer farther
/// than <see cref="EffectiveDragThreshold"/> from where it was pressed starts a drag on the drag
/// handler above the hit, if any; once a drag has begun the press cannot click, and a pressed
/// object other than the drag handler hears pointer-up at once. A release is a click when the
/// click handler above the released-on graphic is the object that took the press and no drag began. One press is followed
/// at a time; other buttons pressed meanwhile are ignored.
/// </para>
/// <para>
/// Screen changes (<see cref="ScreenChanged"/>): a press that began before the screen changed never
/// acts on the new screen; it ends at once without a click. When the change comes within
/// <see cref="MultiClickSeconds"/> of a click, a press that follows as soon, near where that click
/// was, continues the gesture begun on the old screen (the second click of a double-click) and is
/// swallowed with its release, so a double-click on a control that changes the screen decides
/// nothing on the screen that appears.
/// </para>
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly PointerEventData _data;
    private readonly List<Canvas> _canvases = new();
    private readonly List<SceneComponent> _callBuffer = new();
    private readonly List<Action<Key>> _keyListeners = new();
    private readonly List<Action<char>> _charListeners = new();
    private List<RawEvent> _pending = new();
    private List<RawEvent> _processing = new();
    private Action<Key>[] _keySnapshot = Array.Empty<Action<Key>>();
    private bool _keyListenersDirty;
    private bool _pressActive;
    private bool _swallowing;
    private bool _ending;
    private double _guardUntil = double.MinValue;
    private Vector2 _guardAt;
    private double _lastReleaseTime = double.MinValue;
    private Vector2 _lastReleaseAt;

    private EventSystem(Runtime runtime)
    {
        _runtime = runtime;
        _data = new PointerEventData(this);
    }

    /// <summary>The event system of <paramref name="runtime"/>, created and registered on first use.</summary>
    public static EventSystem For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var slot = runtime.GetOrCreateState<Slot>();
        if (slot.System == null)
        {
            slot.System = new EventSystem(runtime);
            runtime.AddSystem(FramePhase.Early, slot.System);
        }

        return slot.System;
    }

    public Runtime Runtime => _runtime;

    /// <summary>The pointer's last delivered position, in screen pixels.</summary>
    public Vector2 PointerPosition => _data.Position;

    /// <summary>Whether a press is being followed (delivered, not yet released).</summary>
    public bool IsPointerDown => _pressActive;

    /// <summary>The state of the current (or last) press, as handlers see it.</summary>
    public PointerEventData Pointer => _data;

    /// <summary>Distance in pixels, at 96 dots per inch, the pressed pointer must move before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary><see cref="DragThreshold"/> scaled by the screen's dots per inch.</summary>
    public float EffectiveDragThreshold => DragThreshold * MathF.Max(1f, _runtime.Screen.Dpi) / 96f;

    /// <summary>
    /// Seconds after a screen change (and after each press swallowed since) during which a press near
    /// where the pointer was belongs to the gesture begun on the old screen.
    /// </summary>
    public float MultiClickSeconds { get; set; } = 0.5f;

    /// <summary>Whether the current press is the rest of a gesture begun before a screen change (it does nothing).</summary>
    public bool IsSwallowingPress => _swallowing;

    /// <summary>
    /// The screen changed (a screen shown or hidden, a popup or an ad opened or closed, a board laid
    /// out): the press in progress ends without a click, and a press that soon follows near the
    /// pointer is swallowed. Call it from the code that changes the screen, at any time.
    /// </summary>
    public void ScreenChanged()
    {
        // Only a change soon after a click can be the answer to it (at once, or a board laid out a
        // moment later): its double-click's rest is swallowed where that click was.
        var now = _runtime.Time.UnscaledTime;
        if (now - _lastReleaseTime < MultiClickSeconds)
        {
            _guardUntil = now + MultiClickSeconds;
            _guardAt = _lastReleaseAt;
        }

        if (!_ending)
        {
            EndPress(click: false, hovered: null);
        }
    }

    /// <summary>Raw events pushed and not yet delivered.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// A key was pressed (delivered in the early phase, in order with pointer events). Listeners are
    /// called in subscription order; one that throws is logged and the others still hear the key.
    /// Subscribe on activation and unsubscribe on deactivation.
    /// </summary>
    public event Action<Key> KeyPressed
    {
        add
        {
            _keyListeners.Add(value);
            _keyListenersDirty = true;
        }
        remove
        {
            if (_keyListeners.Remove(value))
            {
                _keyListenersDirty = true;
            }
        }
    }

    /// <summary>
    /// A character was typed (delivered in order with keys and pointer events): the text the
    /// keyboard layout produced, apart from the key that made it. Text fields listen to it; keys
    /// that edit (Backspace, arrows, paste) come as <see cref="KeyPressed"/>.
    /// </summary>
    public event Action<char> CharTyped
    {
        add => _charListeners.Add(value);
        remove => _charListeners.Remove(value);
    }

    /// <summary>
    /// Hears every key before the <see cref="KeyPressed"/> listeners; returning true keeps the key
    /// from them (keyboard focus takes Tab, and Enter while a control is focused, this way).
    /// </summary>
    public Func<Key, bool>? KeyPreview { get; set; }

    /// <summary>
    /// Hears every press of the pointer as it is delivered, before any handler (keyboard focus
    /// hides its ring this way: a quick click can begin and end between two frames).
    /// </summary>
    public Action? PressPreview { get; set; }

    // ---- host side ---------------------------------------------------------------------------

    public void PushPointerMove(Vector2 screen) => _pending.Add(new RawEvent(RawKind.Move, screen));

    public void PushPointerDown(Vector2 screen, PointerButton button = PointerButton.Left) =>
        _pending.Add(new RawEvent(RawKind.Down, screen, button));

    public void PushPointerUp(Vector2 screen, PointerButton button = PointerButton.Left) =>
        _pending.Add(new RawEvent(RawKind.Up, screen, button));

    /// <summary>The wheel turned at the pointer's position (y positive: away from the user, scroll up).</summary>
    public void PushScroll(Vector2 delta) => _pending.Add(new RawEvent(RawKind.Scroll, default, Delta: delta));

    public void PushKey(Key key) => _pending.Add(new RawEvent(RawKind.Key, default, Key: key));

    /// <summary>A typed character (one UTF-16 unit; the host splits others or drops them).</summary>
    public void PushChar(char c) => _pending.Add(new RawEvent(RawKind.Char, default, Char: c));

    /// <summary>Ends the current press without a click (the window lost focus, the pointer left it).</summary>
    public void PushPointerCancel() => _pending.Add(new RawEvent(RawKind.Cancel, default));

    // ---- hit testing -------------------------------------------------------------------------

    /// <summary>
    /// The topmost graphic at a screen point, or null: canvases from the highest sort order down,
    /// within a canvas later children before earlier ones and children before their parent. Only
    /// active, enabled graphics that are raycast targets count; canvas groups that let the pointer
    /// through hide their subtree from it; masks hide what lies outside them; rotation and scale are
    /// honoured. Does not allocate.
    /// </summary>
    public Graphic? Raycast(Vector2 screen)
    {
        Canvas.GetCanvasesInDrawOrder(_runtime, _canvases);
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(_canvases[i].GameObject, screen, blocked: false);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    private static Graphic? RaycastTree(SceneObject obj, Vector2 screen, bool blocked)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        Graphic? graphic = null;
        var masked = false;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            // The role byte stands in for three type tests per component (this walk visits every
            // component of every active object, so it is the cost of a hit test).
            var component = components[i];
            switch (component.HitRole)
            {
                case HitRole.Graphic when graphic == null && component.IsActiveAndEnabled:
                    graphic = (Graphic)component;
                    break;
                case HitRole.Group when component.Enabled && !component.IsDestroyed:
                    var group = (CanvasGroup)component;
                    blocked = group.IgnoreParentGroups ? !group.BlocksRaycasts : blocked || !group.BlocksRaycasts;
                    break;
                case HitRole.Mask when component.Enabled && !component.IsDestroyed:
                    masked = true;
                    break;
            }
        }

        if (masked && !obj.Transform.ContainsScreenPoint(screen))
        {
            return null; // neither the mask's own graphic nor anything below it is hit outside it
        }

        var children = obj.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(children[i], screen, blocked);
            if (hit != null)
            {
                return hit;
            }
        }

        if (graphic != null && !blocked && graphic.RaycastTarget && obj.Transform.ContainsScreenPoint(screen))
        {
            return graphic;
        }

        return null;
    }

    /// <summary>The object of <see cref="Raycast"/>'s graphic, or null.</summary>
    public SceneObject? RaycastObject(Vector2 screen) => Raycast(screen)?.GameObject;

    /// <summary>The first object from <paramref name="start"/> upwards with an active component implementing T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    // ---- delivery ----------------------------------------------------------------------------

    void IFrameSystem.Tick(Runtime runtime)
    {
        (_processing, _pending) = (_pending, _processing);
        try
        {
            for (var i = 0; i < _processing.Count; i++)
            {
                Deliver(_processing[i]);
            }
        }
        finally
        {
            _processing.Clear();
        }

    }

    private void Deliver(RawEvent e)
    {
        switch (e.Kind)
        {
            case RawKind.Move:
                Move(e.Position);
                break;
            case RawKind.Down:
                PressPreview?.Invoke();
                Down(e.Position, e.Button);
                break;
            case RawKind.Up:
                Up(e.Position, e.Button);
                break;
            case RawKind.Scroll:
                Scroll(e.Delta);
                break;
            case RawKind.Key:
                RaiseKey(e.Key);
                break;
            case RawKind.Char:
                RaiseChar(e.Char);
                break;
            case RawKind.Cancel:
                _swallowing = false;
                EndPress(click: false, hovered: null);
                break;
        }
    }

    private void Move(Vector2 position)
    {
        if (position == _data.Position)
        {
            return; // a release or press where the pointer already is: no drag step
        }

        _data.Delta = position - _data.Position;
        _data.Position = position;
        if (!_pressActive || _data.PointerDrag == null)
        {
            return;
        }

        if (!_data.IsDragging)
        {
            if (Vector2.Distance(position, _data.PressPosition) < EffectiveDragThreshold)
            {
                return;
            }

            _data.IsDragging = true;
            _data.EligibleForClick = false;
            Execute<IBeginDragHandler>(_data.PointerDrag, static (h, d) => h.OnBeginDrag(d));
            if (_data.PointerPress != null && _data.PointerPress != _data.PointerDrag)
            {
                // The drag takes the press: the pressed object lets go and will not click.
                Execute<IPointerUpHandler>(_data.PointerPress, static (h, d) => h.OnPointerUp(d));
                _data.PointerPress = null;
            }
        }

        if (_data.PointerDrag != null)
        {
            Execute<IDragHandler>(_data.PointerDrag, static (h, d) => h.OnDrag(d));
        }
    }

    private void Down(Vector2 position, PointerButton button)
    {
        if (_pressActive || _swallowing)
        {
            Move(position);
            return;
        }

        if (_runtime.Time.UnscaledTime < _guardUntil && Vector2.Distance(position, _guardAt) <= EffectiveDragThreshold)
        {
            // The next click of a gesture begun before the screen changed: it is not a press on the new screen.
            Move(position);
            _swallowing = true;
            _data.Button = button;
            _guardUntil = _runtime.Time.UnscaledTime + MultiClickSeconds;
            return;
        }

        _data.Delta = position - _data.Position;
        _data.Position = position;
        _data.PressPosition = position;
        _data.Button = button;
        _data.ScrollDelta = Vector2.Zero;
        _data.IsDragging = false;
        _data.EligibleForClick = true;
        _pressActive = true;

        var hovered = RaycastObject(position);
        _data.Hovered = hovered;
        var press = FindHandler<IPointerDownHandler>(hovered);
        _data.PointerPress = press;
        if (press != null)
        {
            Execute<IPointerDownHandler>(press, static (h, d) => h.OnPointerDown(d));
        }
        else
        {
            _data.PointerPress = FindHandler<IPointerClickHandler>(hovered);
        }

        var drag = FindHandler<IDragHandler>(hovered);
        _data.PointerDrag = drag;
        if (drag != null)
        {
            Execute<IInitializePotentialDragHandler>(drag, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Up(Vector2 position, PointerButton button)
    {
        Move(position);
        if (_swallowing)
        {
            if (button == _data.Button)
            {
                _swallowing = false;
            }

            return;
        }

        _lastReleaseTime = _runtime.Time.UnscaledTime;
        _lastReleaseAt = position;

        if (!_pressActive || button != _data.Button)
        {
            return;
        }

        var hovered = RaycastObject(position);
        _data.Hovered = hovered;
        EndPress(click: true, hovered);
    }

    private void EndPress(bool click, SceneObject? hovered)
    {
        if (!_pressActive)
        {
            return;
        }

        var press = _data.PointerPress;
        _ending = true;
        try
        {
            if (press != null)
            {
                Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            }

            if (click && press != null && _data.EligibleForClick && FindHandler<IPointerClickHandler>(hovered) == press)
            {
                Execute<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
            }

            if (_data.IsDragging && _data.PointerDrag != null)
            {
                Execute<IEndDragHandler>(_data.PointerDrag, static (h, d) => h.OnEndDrag(d));
            }
        }
        finally
        {
            _ending = false;
        }

        _pressActive = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.IsDragging = false;
        _data.EligibleForClick = false;
    }

    private void Scroll(Vector2 delta)
    {
        var hovered = RaycastObject(_data.Position);
        _data.Hovered = hovered;
        _data.ScrollDelta = delta;
        var target = FindHandler<IScrollHandler>(hovered);
        if (target != null)
        {
            Execute<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
        }

        _data.ScrollDelta = Vector2.Zero;
    }

    private void RaiseKey(Key key)
    {
        if (KeyPreview is { } preview && preview(key))
        {
            return;
        }

        if (_keyListenersDirty)
        {
            _keySnapshot = _keyListeners.ToArray();
            _keyListenersDirty = false;
        }

        foreach (var listener in _keySnapshot)
        {
            try
            {
                listener(key);
            }
            catch (Exception e)
            {
                _runtime.Log.Write(Platform.LogLevel.Error, $"Exception in a key listener: {e}");
            }
        }
    }

    private void RaiseChar(char c)
    {
        if (_charListeners.Count == 0)
        {
            return;
        }

        foreach (var listener in _charListeners.ToArray())
        {
            try
            {
                listener(c);
            }
            catch (Exception e)
            {
                _runtime.Log.Write(Platform.LogLevel.Error, $"Exception in a character listener: {e}");
            }
        }
    }

    /// <summary>Calls every active component of <paramref name="target"/> implementing T (a snapshot: handlers may change the object).</summary>
    private void Execute<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var start = _callBuffer.Count;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                _callBuffer.Add(components[i]);
            }
        }

        var end = _callBuffer.Count;
        for (var i = start; i < end; i++)
        {
            var component = _callBuffer[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call((component as T)!, _data);
            }
            catch (Exception e)
            {
                _runtime.ReportException(component, e);
            }
        }

        _callBuffer.RemoveRange(start, end - start);
    }

    private enum RawKind { Move, Down, Up, Scroll, Key, Cancel, Char }

    private readonly record struct RawEvent(
        RawKind Kind, Vector2 Position, PointerButton Button = PointerButton.Left, Vector2 Delta = default, Key Key = Key.None, char Char = '\0');

    private sealed class Slot
    {
        public EventSystem? System;
    }
}
