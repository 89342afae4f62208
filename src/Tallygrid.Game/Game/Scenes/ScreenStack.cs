using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;

namespace Tallygrid.Game.Scenes;

/// <summary>
/// One screen the <see cref="ScreenStack"/> knows: it sits on the screen's root, next to the
/// canvas group through which the stack hides the screen from the pointer while it is not on top.
/// Fields are set in the <c>AddComponent</c> initialiser (see <c>Ui.ScreenRoot</c>).
/// </summary>
public sealed class StackScreen : SceneComponent
{
    /// <summary>A name for logs and tests ("home", "play", ...).</summary>
    public string screenId = "";

    /// <summary>
    /// Whether the screen's root stays active while it is not on top (the play screen does: its
    /// board setup listens for a game being started from any other screen). Otherwise the root is
    /// switched off whenever another screen covers it or it goes back.
    /// </summary>
    public bool keepActiveBelow;

    /// <summary>The canvas group on the root; the stack lets the pointer reach the screen only while it owns input.</summary>
    public CanvasGroup? group;

    /// <summary>Fired every time the screen becomes the top one: pushed, or uncovered by a back.</summary>
    public readonly WiredCallback onShown = new();

    /// <summary>Fired when the screen is uncovered again by a back from a screen above it (after <see cref="onShown"/>).</summary>
    public readonly WiredCallback onShownAgain = new();

    /// <summary>Fired when the screen stops being the top one: covered by a push, or gone back.</summary>
    public readonly WiredCallback onHidden = new();

    /// <summary>
    /// The screen's own back, as its back control does it (Esc on the screen runs it, see
    /// <see cref="ScreenBackKey"/>). With no listener, Esc goes back to the screen below.
    /// </summary>
    public readonly WiredCallback onBack = new();

    public string ScreenId => screenId;

    public SceneObject Root => GameObject;
}

/// <summary>
/// The order of the screens on top of each other, in one place. The topmost screen of the stack is
/// shown, drawn over the others, and owns the keyboard and the pointer, unless a popup of
/// <see cref="popups"/> or an <see cref="InputCover"/> (a full-screen ad) lies above it: then that
/// owns all input while it is open. <see cref="Push"/> puts a screen on top, <see cref="Back"/>
/// returns to the one below; the bottom screen (home) is never taken off. Asked for while an event
/// channel is raising, a change waits until the raise is over (<see cref="ChannelRaise"/>), so
/// no listener of that raise is skipped by a screen switched off under it.
/// <para>
/// Key listeners ask <see cref="OwnsInput"/> before acting; the pointer cannot reach a screen that
/// does not own input (its canvas group stops letting it through).
/// </para>
/// </summary>
public sealed class ScreenStack : SceneComponent
{
    private readonly List<StackScreen> _screens = new();
    private readonly List<StackScreen> _stack = new();
    private readonly List<int> _slots = new();
    private readonly List<StackScreen> _order = new();

    /// <summary>The popups that lie above every screen (set by the scene).</summary>
    public KroPopupContainer? popups;

    /// <summary>The screen on top, or null before the first push.</summary>
    public StackScreen? Top => _stack.Count > 0 ? _stack[^1] : null;

    /// <summary>The screens in the stack, bottom first.</summary>
    public IReadOnlyList<StackScreen> Stack => _stack;

    /// <summary>The stack of <paramref name="runtime"/>, or null when the scene has none.</summary>
    public static ScreenStack? Of(Runtime runtime) => runtime.GetOrCreateState<Slot>().Stack is { GameObject.IsDestroyed: false } s ? s : null;

    /// <summary>
    /// Whether <paramref name="component"/> may act on input now: it lies on the object that owns
    /// input (<see cref="InputOwner"/>) or below it. Without a stack: whether no popup and no cover is open.
    /// </summary>
    public static bool OwnsInput(SceneComponent component)
    {
        var rt = component.Runtime;
        var stack = Of(rt);
        if (stack != null)
        {
            var owner = stack.InputOwner;
            return owner != null && (component.GameObject == owner || component.GameObject.IsDescendantOf(owner));
        }

        return !InputCover.AnyOpen(rt) && KroPopupContainer.InstanceOrNull?.ValueCondtion != true;
    }

    /// <summary>Whether an ad (or another <see cref="InputCover"/>) covers everything now.</summary>
    public bool Covered => InputCover.AnyOpen(Runtime);

    /// <summary>The topmost open popup while one is open and nothing covers it, else null.</summary>
    public KroPopup? TopPopup => Covered ? null : popups?.LastPopup;

    /// <summary>
    /// The object that owns key and pointer input now: the topmost cover while one is open, else
    /// the topmost open popup, else the top screen's root.
    /// </summary>
    public SceneObject? InputOwner =>
        InputCover.Topmost(Runtime)?.GameObject ?? popups?.LastPopup?.GameObject ?? Top?.GameObject;

    /// <summary>
    /// Makes a screen known to the stack without showing it. A screen built after other children of
    /// the canvas (the popup layer) moves down to just after the screens known before it, so popups
    /// always draw over every screen. Screens not on top never take the pointer.
    /// </summary>
    public void Register(StackScreen screen)
    {
        if (_screens.Contains(screen))
        {
            return;
        }

        var last = _screens.Count > 0 ? _screens.MaxBy(s => s.GameObject.SiblingIndex) : null;
        if (last != null && last.GameObject.Parent == screen.GameObject.Parent && screen.GameObject.SiblingIndex > last.GameObject.SiblingIndex + 1)
        {
            screen.GameObject.SetSiblingIndex(last.GameObject.SiblingIndex + 1);
        }

        _screens.Add(screen);
        RefreshPointer();
    }

    /// <summary>Whether <paramref name="screen"/> stands in the stack (on top or covered).</summary>
    public bool Contains(StackScreen screen) => _stack.Contains(screen);

    /// <summary>
    /// Puts <paramref name="screen"/> on top: the screen on top until now hears <see cref="StackScreen.onHidden"/>
    /// (and is switched off unless it keeps active below), then the new one is switched on, drawn over
    /// the other screens and hears <see cref="StackScreen.onShown"/>. The screen already on top: nothing.
    /// A screen that stands lower in the stack: the screens above it go back, as by <see cref="BackTo"/>.
    /// </summary>
    public void Push(StackScreen screen) => ChannelRaise.AfterRaise(Runtime, () => PushNow(screen));

    private void PushNow(StackScreen screen)
    {
        Register(screen);
        if (Top == screen)
        {
            return;
        }

        if (_stack.Contains(screen))
        {
            BackToNow(screen);
            return;
        }

        var below = Top;
        _stack.Add(screen);
        if (below != null)
        {
            Cover(below);
        }

        Uncover(screen, again: false);
    }

    /// <summary>
    /// Takes the top screen off and shows the one below it again (with <see cref="StackScreen.onShownAgain"/>).
    /// Returns false, changing nothing, when only the bottom screen is left (inside a raise: as the
    /// stack stands when asked; the change follows the raise).
    /// </summary>
    public bool Back()
    {
        if (_stack.Count < 2)
        {
            return false;
        }

        ChannelRaise.AfterRaise(Runtime, BackNow);
        return true;
    }

    private void BackNow()
    {
        if (_stack.Count < 2)
        {
            return;
        }

        var top = _stack[^1];
        _stack.RemoveAt(_stack.Count - 1);
        Cover(top);
        Uncover(_stack[^1], again: true);
    }

    /// <summary>Goes back until <paramref name="screen"/> is on top (one hide of the old top, one show of it); not in the stack: nothing.</summary>
    public void BackTo(StackScreen screen) => ChannelRaise.AfterRaise(Runtime, () => BackToNow(screen));

    private void BackToNow(StackScreen screen)
    {
        var index = _stack.IndexOf(screen);
        if (index < 0 || index == _stack.Count - 1)
        {
            return;
        }

        var top = _stack[^1];
        var gone = _stack.GetRange(index + 1, _stack.Count - index - 1);
        _stack.RemoveRange(index + 1, _stack.Count - index - 1);
        Cover(top);
        foreach (var passed in gone)
        {
            if (passed != top && !passed.keepActiveBelow)
            {
                passed.GameObject.SetActive(false);
            }
        }

        Uncover(screen, again: true);
    }

    protected override void Awake() => Runtime.GetOrCreateState<Slot>().Stack = this;

    protected override void OnDestroy()
    {
        var slot = Runtime.GetOrCreateState<Slot>();
        if (slot.Stack == this)
        {
            slot.Stack = null;
        }
    }

    // A popup or an ad opened or closed during the frame: the pointer follows before the next frame's events.
    protected override void LateUpdate() => RefreshPointer();

    private void Cover(StackScreen screen)
    {
        if (!screen.keepActiveBelow)
        {
            screen.GameObject.SetActive(false);
        }

        RefreshPointer();
        screen.onHidden.Invoke();
    }

    private void Uncover(StackScreen screen, bool again)
    {
        Reorder();
        screen.GameObject.SetActive(true);
        RefreshPointer();

        // A press begun on the screen before never acts on this one (nor does the rest of its double-click).
        Engine.Input.EventSystem.For(Runtime).ScreenChanged();
        screen.onShown.Invoke();
        if (again)
        {
            screen.onShownAgain.Invoke();
        }
    }

    /// <summary>
    /// Draw order among the screens' own sibling slots: screens out of the stack lowest (in their
    /// order of building), then the stack bottom to top. Other children of the canvas (the popup
    /// layer) keep their places.
    /// </summary>
    private void Reorder()
    {
        _slots.Clear();
        _order.Clear();
        foreach (var s in _screens)
        {
            if (!s.GameObject.IsDestroyed && s.GameObject.Parent != null)
            {
                _slots.Add(s.GameObject.SiblingIndex);
            }
        }

        _slots.Sort();
        foreach (var s in _screens.OrderBy(s => s.GameObject.SiblingIndex))
        {
            if (!_stack.Contains(s) && !s.GameObject.IsDestroyed && s.GameObject.Parent != null)
            {
                _order.Add(s);
            }
        }

        foreach (var s in _stack)
        {
            if (!s.GameObject.IsDestroyed && s.GameObject.Parent != null)
            {
                _order.Add(s);
            }
        }

        for (var i = 0; i < _order.Count && i < _slots.Count; i++)
        {
            if (_order[i].GameObject.SiblingIndex != _slots[i])
            {
                _order[i].GameObject.SetSiblingIndex(_slots[i]);
            }
        }
    }

    /// <summary>Only the top screen takes the pointer, and only while no popup or cover lies over it.</summary>
    private void RefreshPointer()
    {
        var free = !Covered && popups?.LastPopup == null;
        var top = Top;
        foreach (var s in _screens)
        {
            if (s.group != null && !s.group.GameObject.IsDestroyed)
            {
                s.group.BlocksRaycasts = free && s == top;
            }
        }
    }

    private sealed class Slot
    {
        public ScreenStack? Stack;
    }
}
