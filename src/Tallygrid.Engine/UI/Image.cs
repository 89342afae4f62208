namespace Tallygrid.Engine.UI;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// What an image shows: a plain (optionally rounded) rectangle, a named sprite the host draws
/// (icons and pictures), or an ellipse. Sprites are looked up by name by the renderer.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}

/// <summary>A coloured rectangle, rounded panel, ellipse or sprite, with an optional partial fill.</summary>
public class Image : Graphic
{
    /// <summary>The sprite to draw; null draws a plain shape in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in canvas units for plain shapes; 0 is square.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Draw the plain shape as an ellipse filling the rectangle.</summary>
    public bool Ellipse { get; set; }

    /// <summary>Outline width in canvas units (0: filled shape).</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Whether only a part of the image is drawn, as given by <see cref="FillAmount"/>.</summary>
    public bool Filled { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    private float _fillAmount = 1f;

    /// <summary>Share of the image drawn, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }
}
