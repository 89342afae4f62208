using System.Numerics;
using System.Text;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Services;

namespace Tallygrid.Engine.UI;

/// <summary>
/// A one-line text field: typed characters go in at the caret, Backspace removes the one before
/// it and Delete the one after, Left and Right move it, Paste (Ctrl+V) inserts the clipboard's
/// text (its first line), Enter fires <see cref="OnSubmit"/>. <see cref="Accept"/> filters what
/// may be typed or pasted and <see cref="MaxLength"/> bounds the text; characters that do not fit
/// are dropped. The field hears the keyboard only while <see cref="HasInput"/> says it may (its
/// popup is on top) and draws its <see cref="Caret"/> only then; the <see cref="Placeholder"/>
/// shows while the text is empty.
/// </summary>
public sealed class TextField : SceneComponent
{
    /// <summary>The label that shows the text (one line, not rich text).</summary>
    public Text? Label { get; set; }

    /// <summary>A thin bar placed after the character before the caret; a child of the label's object, anchored at its left middle.</summary>
    public RectTransform? Caret { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public SceneObject? Placeholder { get; set; }

    public int MaxLength { get; set; } = 64;

    /// <summary>Which characters may go in; null takes every character that is not a control character.</summary>
    public Func<char, bool>? Accept { get; set; }

    /// <summary>Turns each accepted character into the one that goes in (upper case, for instance); null keeps it.</summary>
    public Func<char, char>? MapChar { get; set; }

    /// <summary>Whether the field may take the keyboard now; null: always.</summary>
    public Func<bool>? HasInput { get; set; }

    /// <summary>After every change of the text.</summary>
    public WiredCallback OnChanged { get; } = new();

    /// <summary>Enter was pressed.</summary>
    public WiredCallback OnSubmit { get; } = new();

    private readonly StringBuilder _text = new();
    private readonly Action<char> _onChar;
    private readonly Action<Key> _onKey;
    private string _value = "";

    public TextField()
    {
        _onChar = OnChar;
        _onKey = OnKey;
    }

    /// <summary>The text; setting it puts the caret at its end (and fires no change).</summary>
    public string Value
    {
        get => _value;
        set
        {
            _text.Clear();
            Insert(value ?? "", 0);
            CaretIndex = _text.Length;
            Show();
        }
    }

    /// <summary>The caret's place: the number of characters before it.</summary>
    public int CaretIndex { get; private set; }

    protected internal override void OnEnable()
    {
        var events = EventSystem.For(Runtime);
        events.CharTyped += _onChar;
        events.KeyPressed += _onKey;
        Show();
    }

    protected internal override void OnDisable()
    {
        var events = EventSystem.For(Runtime);
        events.CharTyped -= _onChar;
        events.KeyPressed -= _onKey;
    }

    protected internal override void LateUpdate() => PlaceCaret();

    private bool Listening => HasInput?.Invoke() ?? true;

    private void OnChar(char c)
    {
        if (!Listening || char.IsControl(c))
        {
            return;
        }

        if (Insert(c.ToString(), CaretIndex) > 0)
        {
            Changed();
        }
    }

    private void OnKey(Key key)
    {
        if (!Listening)
        {
            return;
        }

        switch (key)
        {
            case Key.Backspace when CaretIndex > 0:
                _text.Remove(CaretIndex - 1, 1);
                CaretIndex--;
                Changed();
                break;
            case Key.Delete when CaretIndex < _text.Length:
                _text.Remove(CaretIndex, 1);
                Changed();
                break;
            case Key.Left when CaretIndex > 0:
                CaretIndex--;
                PlaceCaret();
                break;
            case Key.Right when CaretIndex < _text.Length:
                CaretIndex++;
                PlaceCaret();
                break;
            case Key.Paste:
                var pasted = Runtime.GetService<IClipboard>()?.GetText() ?? "";
                var end = pasted.IndexOfAny(['\r', '\n']);
                if (Insert(end >= 0 ? pasted[..end] : pasted, CaretIndex) > 0)
                {
                    Changed();
                }

                break;
            case Key.Enter:
                OnSubmit.Invoke();
                break;
        }
    }

    /// <summary>Inserts what is accepted of <paramref name="text"/> at <paramref name="at"/>, moving the caret past it; returns how many went in.</summary>
    private int Insert(string text, int at)
    {
        var count = 0;
        foreach (var c in text)
        {
            if (_text.Length >= MaxLength)
            {
                break;
            }

            if (char.IsControl(c) || (Accept != null && !Accept(c)))
            {
                continue;
            }

            _text.Insert(at + count, MapChar?.Invoke(c) ?? c);
            count++;
        }

        if (at <= CaretIndex)
        {
            CaretIndex += count;
        }

        return count;
    }

    private void Changed()
    {
        Show();
        OnChanged.Invoke();
    }

    private void Show()
    {
        _value = _text.ToString();
        CaretIndex = Math.Clamp(CaretIndex, 0, _text.Length);
        if (Label != null)
        {
            Label.RichText = false;
            Label.Value = _value;
        }

        Placeholder?.SetActive(_value.Length == 0);
        PlaceCaret();
    }

    private void PlaceCaret()
    {
        if (Caret == null || Label == null)
        {
            return;
        }

        var show = Listening && IsActiveAndEnabled;
        if (Caret.GameObject.ActiveSelf != show)
        {
            Caret.GameObject.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        var measurer = HeadlessTextMeasurer.For(Runtime);
        var size = Label.EffectiveFontSize;
        var total = measurer.MeasureWidth(_value, size, Label.Bold);
        var before = measurer.MeasureWidth(_value.AsSpan(0, CaretIndex), size, Label.Bold);
        var width = Label.Transform.Size.X;
        var start = Label.Alignment switch
        {
            TextAlignment.Left or TextAlignment.TopLeft or TextAlignment.BottomLeft => 0f,
            TextAlignment.Right or TextAlignment.TopRight or TextAlignment.BottomRight => width - total,
            _ => (width - total) / 2f,
        };
        var x = start + before + 4f;
        if (MathF.Abs(Caret.AnchoredPosition.X - x) > 0.01f)
        {
            Caret.AnchoredPosition = new Vector2(x, Caret.AnchoredPosition.Y);
        }
    }
}
