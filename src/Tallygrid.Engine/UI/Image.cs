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
    private Sprite? _sprite;

    public Sprite? Sprite { get => _sprite; set => SetVisual(ref _sprite, value); }

    /// <summary>Corner radius in canvas units for plain shapes; 0 is square.</summary>
    private float _cornerRadius;

    public float CornerRadius { get => _cornerRadius; set => SetVisual(ref _cornerRadius, value); }

    /// <summary>Draw the plain shape as an ellipse filling the rectangle.</summary>
    private bool _ellipse;

    public bool Ellipse { get => _ellipse; set => SetVisual(ref _ellipse, value); }

    /// <summary>Outline width in canvas units (0: filled shape).</summary>
    private float _outlineWidth;

    public float OutlineWidth { get => _outlineWidth; set => SetVisual(ref _outlineWidth, value); }

    /// <summary>Whether only a part of the image is drawn, as given by <see cref="FillAmount"/>.</summary>
    private bool _filled;

    public bool Filled { get => _filled; set => SetVisual(ref _filled, value); }

    private FillMethod _fillMethod = FillMethod.Horizontal;

    public FillMethod FillMethod { get => _fillMethod; set => SetVisual(ref _fillMethod, value); }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top.</summary>
    private int _fillOrigin;

    public int FillOrigin { get => _fillOrigin; set => SetVisual(ref _fillOrigin, value); }

    private bool _fillClockwise = true;

    public bool FillClockwise { get => _fillClockwise; set => SetVisual(ref _fillClockwise, value); }

    private float _fillAmount = 1f;

    /// <summary>Share of the image drawn, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => SetVisual(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }
}
