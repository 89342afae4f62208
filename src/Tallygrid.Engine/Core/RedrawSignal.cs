namespace Tallygrid.Engine;

/// <summary>
/// Whether the picture on screen is stale. Everything that changes what is drawn asks for a
/// redraw: a change of placement, size, scale, rotation or activation (through
/// <see cref="Runtime.InvalidateLayout()"/>), of a graphic's colour, tint, sprite, shape or fill, of a
/// label's text or text settings, of a canvas group's opacity, a button's pressed or interactable
/// state, living particles, a screen resize. Tweens, scroll inertia, popup transitions and the
/// clock's texts go through those same setters, so they ask while (and only while) they move
/// something. A host that draws only when <see cref="Take"/> says so leaves a still screen alone.
/// Writing a value equal to the current one asks for nothing; changes on an object that is not
/// active in the hierarchy ask for nothing either (it is not drawn, and its activation asks).
/// Main thread only, like the rest of the runtime.
/// </summary>
public sealed class RedrawSignal
{
    /// <summary>Whether a redraw has been asked for since the last <see cref="Take"/>. A new runtime starts with one, for its first picture.</summary>
    public bool IsRequested { get; private set; } = true;

    /// <summary>Times a redraw was asked for (every request counts, also while one is pending); for tests and reports.</summary>
    public long Requests { get; private set; }

    /// <summary>Marks the picture stale.</summary>
    public void Request()
    {
        IsRequested = true;
        Requests++;
    }

    /// <summary>Whether the picture is stale, clearing the mark: call it once per frame, before drawing.</summary>
    public bool Take()
    {
        var requested = IsRequested;
        IsRequested = false;
        return requested;
    }
}
