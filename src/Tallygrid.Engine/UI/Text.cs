using System.Numerics;

namespace Tallygrid.Engine.UI;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A text label. Rich text may carry colour spans written <c>&lt;color=#RRGGBBAA&gt;...&lt;/color&gt;</c>.
/// With <see cref="AutoSize"/> the font size shrinks (down to <see cref="MinFontSize"/>) until the
/// text fits the rectangle. The renderer draws <see cref="Layout"/>.
/// </summary>
public sealed class Text : Graphic
{
    private TextLayout? _layout;
    private LayoutKey _layoutKey;

    public Text() => RaycastTarget = false;

    private string _value = "";

    public string Value { get => _value; set => SetVisual(ref _value, value); }

    /// <summary>Font size in canvas units (the height of a line).</summary>
    private float _fontSize = 48f;

    public float FontSize { get => _fontSize; set => SetVisual(ref _fontSize, value); }

    private bool _bold;

    public bool Bold { get => _bold; set => SetVisual(ref _bold, value); }

    private TextAlignment _alignment = TextAlignment.Center;

    public TextAlignment Alignment { get => _alignment; set => SetVisual(ref _alignment, value); }

    private bool _autoSize;

    public bool AutoSize { get => _autoSize; set => SetVisual(ref _autoSize, value); }

    private float _minFontSize = 10f;

    public float MinFontSize { get => _minFontSize; set => SetVisual(ref _minFontSize, value); }

    /// <summary>Wrap long lines at word boundaries to the rectangle's width.</summary>
    private bool _wrap;

    public bool Wrap { get => _wrap; set => SetVisual(ref _wrap, value); }

    /// <summary>Whether colour tags are read as spans (otherwise shown as written).</summary>
    private bool _richText = true;

    public bool RichText { get => _richText; set => SetVisual(ref _richText, value); }

    /// <summary>
    /// The lines to draw, laid out in this label's rectangle with the runtime's
    /// <see cref="ITextMeasurer"/>. Built on first use and kept until the text, a text setting,
    /// the rectangle's size or the measurer changes; reading it again costs no allocation.
    /// Colours are not part of it: draw each span in <see cref="TextSpan.ColorOn"/> of the label's
    /// draw colour, so that tints and fades never rebuild it.
    /// </summary>
    public TextLayout Layout
    {
        get
        {
            var key = new LayoutKey(Value ?? "", FontSize, MinFontSize, Bold, Alignment, AutoSize, Wrap, RichText,
                Transform.Size, HeadlessTextMeasurer.For(Runtime));
            if (_layout == null || !key.Equals(_layoutKey))
            {
                _layout = TextLayout.Build(key.Value, key.FontSize, key.Measurer, key.Size, key.Bold, key.Alignment,
                    key.Wrap, key.AutoSize, key.MinFontSize, key.RichText);
                _layoutKey = key;
            }

            return _layout;
        }
    }

    /// <summary>The font size the text is drawn at now (the auto-sized one when <see cref="AutoSize"/> is set).</summary>
    public float EffectiveFontSize => Layout.FontSize;

    private readonly record struct LayoutKey(string Value, float FontSize, float MinFontSize, bool Bold,
        TextAlignment Alignment, bool AutoSize, bool Wrap, bool RichText, Vector2 Size, ITextMeasurer Measurer);
}
