namespace Tallygrid.Engine.UI;

/// <summary>
/// Base of every drawn UI element: a colour and whether it catches pointer hits.
/// The renderer draws a graphic in <see cref="GetDrawColor"/>: <see cref="Color"/> times
/// <see cref="Tint"/>, with the opacity of the canvas groups above it.
/// </summary>
public abstract class Graphic : SceneComponent
{
    private Color _color = Color.White;

    protected Graphic() => HitRole = HitRole.Graphic;

    /// <summary>The element's tint (multiplied with a sprite, or the fill colour of a shape).</summary>
    public Color Color
    {
        get => _color;
        set => SetVisual(ref _color, value);
    }

    private Color _tint = Color.White;

    /// <summary>
    /// A second multiplier on top of <see cref="Color"/> for state feedback, kept apart from
    /// <see cref="Color"/> so that game code and tweens can set the colour without fighting it.
    /// While an active <see cref="Button"/> has this graphic as its target, reading gives the
    /// button's colour for its state (normal, pressed, disabled) and a set value is kept for later;
    /// otherwise it is the value set (white, no change, by default).
    /// </summary>
    public Color Tint
    {
        get => TintDriver is { } b && b.TargetGraphic == this && b.IsActiveAndEnabled ? b.CurrentTint : _tint;
        set => SetVisual(ref _tint, value);
    }

    /// <summary>The button that tints this graphic, if any.</summary>
    internal Button? TintDriver { get; set; }

    /// <summary>Whether a pointer over this element hits it (and so blocks what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// The colour to draw with now: <see cref="Color"/> x <see cref="Tint"/>, alpha further multiplied
    /// by every canvas group above (see <see cref="UiHierarchy.EffectiveAlpha"/>). A renderer that
    /// already tracks group opacity while walking the tree can use Color x Tint and its own alpha.
    /// </summary>
    public Color GetDrawColor()
    {
        var c = _color * Tint;
        return c.WithAlpha(c.a * UiHierarchy.EffectiveAlpha(GameObject));
    }
}
