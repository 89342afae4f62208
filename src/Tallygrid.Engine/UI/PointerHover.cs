using System.Numerics;
using Tallygrid.Engine.Input;

namespace Tallygrid.Engine.UI;

/// <summary>
/// What the pointer rests on: once per frame, after input, the topmost control under the pointer
/// is looked up (only when the pointer moved, a press began or ended, or the layout changed, so a
/// still pointer costs nothing). <see cref="Button"/>s show their hover look from it, and
/// components that highlight what lies under the pointer (a board's row and column) read
/// <see cref="HoveredObject"/>.
/// </summary>
public sealed class PointerHover : IFrameSystem
{
    private readonly EventSystem _events;
    private Vector2 _position = new(float.NaN, float.NaN);
    private bool _down;
    private long _layout = -1;
    private int _frames;

    private PointerHover(Runtime runtime) => _events = EventSystem.For(runtime);

    /// <summary>The hover tracking of <paramref name="runtime"/>, created on first use.</summary>
    public static PointerHover For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var slot = runtime.GetOrCreateState<Slot>();
        if (slot.Hover == null)
        {
            slot.Hover = new PointerHover(runtime);
            runtime.AddSystem(FramePhase.Early, slot.Hover);
        }

        return slot.Hover;
    }

    /// <summary>The hover tracking of <paramref name="runtime"/> if it has one, without creating it.</summary>
    public static PointerHover? Of(Runtime runtime) => runtime.GetOrCreateState<Slot>().Hover;

    /// <summary>The object of the topmost graphic under the pointer, or null (the pointer left the window, or nothing is there).</summary>
    public SceneObject? HoveredObject { get; private set; }

    /// <summary>The button that a click at the pointer would reach, or null.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>Whether the pointer is inside the window (the host says so; true until told otherwise).</summary>
    public bool PointerInside { get; set; } = true;

    void IFrameSystem.Tick(Runtime runtime)
    {
        var position = _events.PointerPosition;
        var down = _events.IsPointerDown;
        var layout = runtime.LayoutVersion;

        // Screens and popups switch on and off without a layout change: a slow refresh catches them.
        _frames++;
        if (position == _position && down == _down && layout == _layout && _frames < 15)
        {
            return;
        }

        _frames = 0;
        _position = position;
        _down = down;
        _layout = layout;
        var (wasObject, wasButton) = (HoveredObject, HoveredButton);
        if (!PointerInside || float.IsNaN(position.X))
        {
            HoveredObject = null;
            HoveredButton = null;
        }
        else
        {
            HoveredObject = _events.RaycastObject(position);
            HoveredButton = null;
            var handler = EventSystem.FindHandler<IPointerClickHandler>(HoveredObject);
            if (handler != null)
            {
                HoveredButton = handler.GetComponent<Button>();
            }
        }

        // Buttons take their hover look from here, not from a setter of their own.
        if (HoveredObject != wasObject || HoveredButton != wasButton)
        {
            runtime.Redraw.Request();
        }
    }

    private sealed class Slot
    {
        public PointerHover? Hover;
    }
}
