namespace Tallygrid.Engine.UI;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A text label. Rich text may carry colour spans written <c>&lt;color=#RRGGBBAA&gt;...&lt;/color&gt;</c>.
/// With <see cref="AutoSize"/> the font size shrinks (down to <see cref="MinFontSize"/>) until the
/// text fits the rectangle.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    /// <summary>Font size in canvas units (the height of a line).</summary>
    public float FontSize { get; set; } = 48f;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 10f;

    /// <summary>Wrap long lines at word boundaries to the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Whether colour tags are read as spans (otherwise shown as written).</summary>
    public bool RichText { get; set; } = true;
}
