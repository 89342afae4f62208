using System.Numerics;
using Tallygrid.Engine.Input;

namespace Tallygrid.Engine.UI;

/// <summary>
/// Keyboard focus of one runtime. The focus always lies inside the current scope, the object that
/// owns input now (<see cref="ScopeProvider"/>: the topmost popup, else the top screen), and only on
/// controls a player can reach: active, interactable <see cref="Button"/>s with
/// <see cref="Button.Focusable"/> set, visible (not faded out, not clipped away by a mask: a control
/// merely scrolled out of a list's viewport counts, and the list scrolls it into view when it takes
/// the focus) and with a size. Every button is focusable unless it says otherwise, so a new screen needs nothing extra.
/// <para>
/// Keys, heard before any other key listener (<see cref="EventSystem.KeyPreview"/>): Tab and
/// Shift+Tab move to the next and previous control in reading order; the arrow keys move to the
/// nearest control in their direction (unless the scope's <see cref="FocusScope.ArrowsMoveFocus"/>
/// is off: then an arrow only hides the focus and goes on to the other listeners, as the board's
/// cursor needs); Enter or Space clicks the focused control (without one, the scope's
/// <see cref="FocusScope.DefaultButton"/>, else the key goes on); Esc clicks the scope's
/// <see cref="FocusScope.CancelButton"/> when it is usable, else goes on.
/// </para>
/// <para>
/// The focus is shown only while the keyboard is in use: a pointer press hides it until the next
/// Tab, arrow or letter key (Esc, Enter and Space leave it as it is). When the scope
/// changes (a popup opens or closes, another screen comes on top) the focus the new scope had
/// before comes back, or, while the keyboard is in use, its first control.
/// </para>
/// </summary>
public sealed class FocusNavigator : IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly EventSystem _events;
    private readonly List<Button> _candidates = new();
    private readonly List<Button> _buttonBuffer = new();
    private readonly Dictionary<SceneObject, Button> _remembered = new();
    private SceneObject? _scope;
    private Button? _focused;
    private bool _wantFirst;

    private FocusNavigator(Runtime runtime)
    {
        _runtime = runtime;
        _events = EventSystem.For(runtime);
        _events.KeyPreview = HandleKey;
        _events.PressPreview = HandOverToPointer;
    }

    /// <summary>The focus of <paramref name="runtime"/>, created on first use (it then takes the keys first).</summary>
    public static FocusNavigator For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var slot = runtime.GetOrCreateState<Slot>();
        if (slot.Navigator == null)
        {
            slot.Navigator = new FocusNavigator(runtime);
            runtime.AddSystem(FramePhase.Early, slot.Navigator);
        }

        return slot.Navigator;
    }

    /// <summary>The focus of <paramref name="runtime"/> if it has one, without creating it.</summary>
    public static FocusNavigator? Of(Runtime runtime) => runtime.GetOrCreateState<Slot>().Navigator;

    /// <summary>Says which object's controls the focus moves among now; null or returning null: no focus at all.</summary>
    public Func<SceneObject?>? ScopeProvider { get; set; }

    /// <summary>The focused control (shown with a ring), or null.</summary>
    public Button? Focused
    {
        get
        {
            Sync();
            return _focused;
        }
    }

    /// <summary>Whether the last input was a navigation key (the focus shows); a pointer press ends it.</summary>
    public bool KeyboardInUse
    {
        get => _keyboardInUse;
        private set
        {
            if (_keyboardInUse != value)
            {
                _keyboardInUse = value;

                // The focused button's look (and its ring) shows only while the keyboard is in use.
                _runtime.Redraw.Request();
            }
        }
    }

    private bool _keyboardInUse;

    /// <summary>Fired whenever the focused control changes (to null too).</summary>
    public event Action<Button?>? FocusChanged;

    /// <summary>Room, in screen pixels, kept round a control a list scrolls into view for the focus (its ring's width).</summary>
    public float RevealMargin { get; set; }

    /// <summary>The current scope (see <see cref="ScopeProvider"/>).</summary>
    public SceneObject? Scope => ScopeProvider?.Invoke() is { IsDestroyed: false } s ? s : null;

    /// <summary>Puts the focus on <paramref name="button"/> (null clears it); a control outside the scope or unreachable is refused.</summary>
    public bool Focus(Button? button)
    {
        Sync();
        if (button != null && !IsCandidate(button, _scope))
        {
            return false;
        }

        SetFocused(button);
        return true;
    }

    /// <summary>The controls the focus can reach now, in reading order (rows top to bottom, each left to right).</summary>
    public IReadOnlyList<Button> Candidates()
    {
        Sync();
        Collect(_scope);
        return _candidates;
    }

    /// <summary>Moves to the next (or previous) control in reading order, wrapping; the first move lands on the first control.</summary>
    public bool MoveNext(bool backwards = false)
    {
        Sync();
        KeyboardInUse = true;
        Collect(_scope);
        if (_candidates.Count == 0)
        {
            return false;
        }

        var index = _focused == null ? -1 : _candidates.IndexOf(_focused);
        int next;
        if (index < 0)
        {
            next = backwards ? _candidates.Count - 1 : FirstIndex(_scope);
        }
        else
        {
            next = (index + (backwards ? -1 : 1) + _candidates.Count) % _candidates.Count;
        }

        SetFocused(_candidates[next]);
        return true;
    }

    /// <summary>
    /// Moves to the nearest control whose centre lies ahead in <paramref name="direction"/> (screen
    /// pixels, y down), preferring those straight ahead; nothing ahead: the focus stays. Without a
    /// focus the first control is taken.
    /// </summary>
    public bool MoveToward(Vector2 direction)
    {
        Sync();
        KeyboardInUse = true;
        Collect(_scope);
        if (_candidates.Count == 0)
        {
            return false;
        }

        if (_focused == null || !_candidates.Contains(_focused))
        {
            SetFocused(_candidates[FirstIndex(_scope)]);
            return true;
        }

        var from = _focused.Transform.WorldRect;
        var origin = from.Center;
        var d = Vector2.Normalize(direction);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in _candidates)
        {
            if (candidate == _focused)
            {
                continue;
            }

            var rect = candidate.Transform.WorldRect;
            var delta = rect.Center - origin;
            var ahead = Vector2.Dot(delta, d);
            if (ahead <= 1f)
            {
                continue;
            }

            // Sideways distance weighs more, and controls that overlap the focus's band sideways
            // (the same row for left/right, the same column for up/down) count as straight ahead.
            var side = MathF.Abs(delta.X * d.Y - delta.Y * d.X);
            var overlap = MathF.Abs(d.X) > MathF.Abs(d.Y)
                ? rect.Y < from.YMax && from.Y < rect.YMax
                : rect.X < from.XMax && from.X < rect.XMax;
            var score = ahead + (overlap ? 0f : side * 2f + 1e4f);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        if (best == null)
        {
            return false;
        }

        SetFocused(best);
        return true;
    }

    /// <summary>Clicks the focused control if it can be clicked; returns whether it did.</summary>
    public bool ActivateFocused()
    {
        Sync();
        return Click(_focused);
    }

    void IFrameSystem.Tick(Runtime runtime) => Sync();

    /// <summary>
    /// A press of the pointer hands control back to the mouse: the focus hides. Heard as each press
    /// is delivered, so that a click whose press and release fall between two frames counts too.
    /// </summary>
    private void HandOverToPointer()
    {
        KeyboardInUse = false;
        _wantFirst = false;
        SetFocused(null);
    }

    /// <summary>Follows the scope: a new scope brings back its own focus; a focused control that went out of reach loses it.</summary>
    private void Sync()
    {
        var scope = Scope;
        if (scope != _scope)
        {
            if (_scope != null && _focused != null)
            {
                _remembered[_scope] = _focused;
            }

            _scope = scope;
            Button? next = null;
            var entry = scope == null || UiHierarchy.FindEnabled<FocusScope>(scope) is not { FocusOnEntry: false };
            if (scope != null && _remembered.Remove(scope, out var back) && entry && IsCandidate(back, scope))
            {
                next = back;
            }

            if (next == null && KeyboardInUse && scope != null && entry)
            {
                Collect(scope);
                next = _candidates.Count > 0 ? _candidates[FirstIndex(scope)] : null;
            }

            SetFocused(KeyboardInUse ? next : null);
            if (!KeyboardInUse && next != null)
            {
                _remembered[scope!] = next;
            }

            // A popup that is still scaling in has no reachable control yet: take its first one once it has.
            _wantFirst = KeyboardInUse && next == null && scope != null && entry;
            PruneRemembered();
            return;
        }

        if (_wantFirst && _focused == null && KeyboardInUse && _scope != null)
        {
            Collect(_scope);
            if (_candidates.Count > 0)
            {
                _wantFirst = false;
                SetFocused(_candidates[FirstIndex(_scope)]);
            }
        }

        if (_focused != null && !IsCandidate(_focused, _scope))
        {
            SetFocused(null);
        }
    }

    private bool HandleKey(Key key)
    {
        try
        {
            return Handle(key);
        }
        catch (Exception e)
        {
            _runtime.Log.Write(Platform.LogLevel.Error, $"Exception in keyboard focus: {e}");
            return false;
        }
    }

    private bool Handle(Key key)
    {
        Sync();
        var scope = _scope;
        if (scope == null)
        {
            return false;
        }

        // Tab, the arrows and the letter keys say the keyboard is in use (a popup one of them opens
        // takes the focus on its first control). Esc, Enter and Space do not: a mouse user who
        // closes a popup with Esc keeps the ring hidden, here and in the popups opened next.
        if (key is not (Key.Escape or Key.Enter or Key.Space))
        {
            KeyboardInUse = true;
        }

        var options = UiHierarchy.FindEnabled<FocusScope>(scope);
        switch (key)
        {
            case Key.Tab:
                return MoveNext() || true;
            case Key.BackTab:
                return MoveNext(backwards: true) || true;
            case Key.Up or Key.Down or Key.Left or Key.Right:
                if (options is { ArrowsMoveFocus: false })
                {
                    SetFocused(null);
                    return false;
                }

                MoveToward(key switch
                {
                    Key.Up => new Vector2(0f, -1f),
                    Key.Down => new Vector2(0f, 1f),
                    Key.Left => new Vector2(-1f, 0f),
                    _ => new Vector2(1f, 0f),
                });
                return true;
            case Key.Enter or Key.Space:
                if (_focused != null)
                {
                    return Click(_focused) || true;
                }

                return Click(options?.DefaultButton);
            case Key.Escape:
                return Click(options?.CancelButton);
            default:
                return false;
        }
    }

    private bool Click(Button? button)
    {
        if (button == null || !button.IsInteractable() || !button.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        button.OnClick.Invoke();
        return true;
    }

    private void SetFocused(Button? button)
    {
        if (button != null)
        {
            _wantFirst = false;
        }

        if (_focused == button)
        {
            return;
        }

        _focused = button;
        if (button != null)
        {
            Reveal(button);
        }

        _runtime.Redraw.Request();
        FocusChanged?.Invoke(button);
    }

    private void PruneRemembered()
    {
        if (_remembered.Count < 16)
        {
            return;
        }

        foreach (var key in _remembered.Keys.Where(k => k.IsDestroyed).ToList())
        {
            _remembered.Remove(key);
        }
    }

    /// <summary>
    /// The control a scope starts on: its <see cref="FocusScope.FirstButton"/> when reachable, else the
    /// first in reading order below the scope's top band (where the bars' back, close and settings sit).
    /// </summary>
    private int FirstIndex(SceneObject? scope)
    {
        if (scope == null || _candidates.Count == 0)
        {
            return 0;
        }

        var options = UiHierarchy.FindEnabled<FocusScope>(scope);
        if (options?.FirstButton is { } first)
        {
            var at = _candidates.IndexOf(first);
            if (at >= 0)
            {
                return at;
            }
        }

        var area = scope.Transform.WorldRect;
        var band = area.Y + area.Height * 0.12f;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i].Transform.WorldRect.Center.Y > band)
            {
                return i;
            }
        }

        return 0;
    }

    private void Collect(SceneObject? scope)
    {
        _candidates.Clear();
        if (scope == null || !scope.ActiveInHierarchy)
        {
            return;
        }

        _buttonBuffer.Clear();
        Gather(scope, _buttonBuffer);
        foreach (var b in _buttonBuffer)
        {
            if (IsReachable(b))
            {
                _candidates.Add(b);
            }
        }

        SortReadingOrder(_candidates);
    }

    private static void Gather(SceneObject obj, List<Button> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button b)
            {
                into.Add(b);
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Gather(children[i], into);
        }
    }

    private bool IsCandidate(Button button, SceneObject? scope) =>
        scope != null && !button.IsDestroyed && (button.GameObject == scope || button.GameObject.IsDescendantOf(scope)) && IsReachable(button);

    /// <summary>Active, interactable, focusable, with a size on screen, not faded out and not clipped away by a mask.</summary>
    private bool IsReachable(Button b)
    {
        if (!b.Focusable || !b.IsActiveAndEnabled || !b.GameObject.ActiveInHierarchy || !b.IsInteractable())
        {
            return false;
        }

        var rect = b.Transform.WorldRect;
        if (rect.Width < 1f || rect.Height < 1f || UiHierarchy.EffectiveAlpha(b.GameObject) < 0.05f)
        {
            return false;
        }

        // A control scrolled out of a list's viewport stays reachable (taking the focus scrolls it
        // in): from the viewport up, the viewport's own centre stands for it.
        var point = rect.Center;
        for (var o = b.GameObject.Parent; o != null; o = o.Parent)
        {
            if (ScrollsToward(o, b) is { } viewport)
            {
                point = viewport.WorldRect.Center;
                continue;
            }

            if (UiHierarchy.FindEnabled<RectMask>(o) != null && !o.Transform.ContainsScreenPoint(point))
            {
                return false;
            }
        }

        var screen = new Rect(0f, 0f, _runtime.Screen.Width, _runtime.Screen.Height);
        return screen.Width <= 0 || screen.Height <= 0 || screen.Contains(point);
    }

    /// <summary>The viewport of <paramref name="obj"/>'s scroll view when <paramref name="button"/> lies in its content, else null.</summary>
    private static RectTransform? ScrollsToward(SceneObject obj, Button button) =>
        UiHierarchy.FindEnabled<ScrollRect>(obj) is { Content: { } content } scroll
        && (scroll.Viewport ?? scroll.Transform) == obj.Transform
        && button.GameObject.IsDescendantOf(content.GameObject)
            ? obj.Transform
            : null;

    /// <summary>Scrolls every list that holds <paramref name="button"/> so that it and its ring show whole.</summary>
    private void Reveal(Button button)
    {
        var rect = button.Transform.WorldRect;
        for (var o = button.GameObject.Parent; o != null; o = o.Parent)
        {
            if (ScrollsToward(o, button) != null)
            {
                UiHierarchy.FindEnabled<ScrollRect>(o)!.Reveal(rect, RevealMargin);
                rect = button.Transform.WorldRect;
            }
        }
    }

    /// <summary>Rows from the top (a control starts a new row when its centre lies below the row's first one), each row left to right.</summary>
    internal static void SortReadingOrder(List<Button> buttons)
    {
        if (buttons.Count < 2)
        {
            return;
        }

        var items = buttons.Select(b => (Button: b, Rect: b.Transform.WorldRect)).OrderBy(i => i.Rect.Center.Y).ThenBy(i => i.Rect.Center.X).ToList();
        buttons.Clear();
        var row = new List<(Button Button, Rect Rect)>();
        var rowTop = float.NaN;
        var rowHalf = 0f;
        foreach (var item in items)
        {
            if (row.Count > 0 && item.Rect.Center.Y > rowTop + rowHalf)
            {
                buttons.AddRange(row.OrderBy(i => i.Rect.Center.X).Select(i => i.Button));
                row.Clear();
            }

            if (row.Count == 0)
            {
                rowTop = item.Rect.Center.Y;
                rowHalf = item.Rect.Height / 2f;
            }

            row.Add(item);
        }

        buttons.AddRange(row.OrderBy(i => i.Rect.Center.X).Select(i => i.Button));
    }

    private sealed class Slot
    {
        public FocusNavigator? Navigator;
    }
}

/// <summary>
/// How the keyboard focus behaves inside one scope (a screen's or a popup's root). Without one, a
/// scope has the defaults: arrows move the focus, no default and no cancel control.
/// Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class FocusScope : SceneComponent
{
    /// <summary>Whether the arrow keys move the focus here (off on the play screen, where they move the board's cursor).</summary>
    public bool ArrowsMoveFocus { get; set; } = true;

    /// <summary>
    /// Whether the focus lands on a control by itself when the scope comes up while the keyboard is
    /// in use (off on the play screen: Enter there first decides the cell under the board's cursor).
    /// </summary>
    public bool FocusOnEntry { get; set; } = true;

    /// <summary>The control the focus starts on when the scope comes up while the keyboard is in use.</summary>
    public Button? FirstButton { get; set; }

    /// <summary>Clicked by Enter or Space while nothing is focused (when it can be clicked).</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>Clicked by Esc (when it can be clicked: an ad's close control once it shows).</summary>
    public Button? CancelButton { get; set; }
}
