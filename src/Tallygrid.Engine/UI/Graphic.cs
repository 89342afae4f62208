namespace Tallygrid.Engine.UI;

/// <summary>Base of every drawn UI element: a colour and whether it catches pointer hits.</summary>
public abstract class Graphic : SceneComponent
{
    private Color _color = Color.White;

    /// <summary>The element's tint (multiplied with a sprite, or the fill colour of a shape).</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether a pointer over this element hits it (and so blocks what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;
}
