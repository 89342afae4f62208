using System.Numerics;

namespace Tallygrid.Engine.Input;

/// <summary>
/// What a pointer handler is told. Positions are in screen pixels (y down). One instance per event
/// system is reused for every event: read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    /// <summary>The pointer's position now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The button of the current press (or of the release being reported).</summary>
    public PointerButton Button { get; internal set; }

    /// <summary>Wheel movement of a scroll event: y positive when the wheel turns away from the user (scroll up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object the pointer is over now (the topmost hit graphic's object), or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that took the press (pointer-down, or else click, handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes drag events for the current press, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>Whether the current press has become a drag (moved past the drag threshold with a drag handler).</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Whether a release now can still be a click (no drag took the press away).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The position in a transform's own space (origin at its pivot, canvas units).</summary>
    public Vector2 LocalPosition(RectTransform transform) => transform.ScreenToLocal(Position);
}
