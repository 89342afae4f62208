using System.Numerics;
using System.Text;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Services;

namespace Tallygrid.Engine.UI;

/// <summary>
/// A one-line text field: typed characters go in at the caret, Backspace removes the one before
/// it and Delete the one after, Left and Right move it, Home and End take it to either end, and
/// Shift with those keys (or Ctrl+A) selects; typing, pasting, Backspace or Delete replace a
/// selection. Paste (Ctrl+V) inserts the clipboard's text (its first line). Enter fires
/// <see cref="OnSubmit"/>. <see cref="Accept"/> filters what may be typed or pasted and
/// <see cref="MaxLength"/> bounds the text: a typed character that does not fit is dropped, and a
/// paste that does not fit is handed to <see cref="ReadPaste"/> (never cut). The field hears the
/// keyboard only while <see cref="HasInput"/> says it may (its popup is on top) and draws its
/// <see cref="Caret"/> and <see cref="Selection"/> only then; the <see cref="Placeholder"/> shows
/// while the text is empty.
/// </summary>
public sealed class TextField : SceneComponent
{
    /// <summary>The label that shows the text (one line, not rich text).</summary>
    public Text? Label { get; set; }

    /// <summary>A thin bar placed after the character before the caret; a child of the label's object, anchored at its left middle.</summary>
    public RectTransform? Caret { get; set; }

    /// <summary>A band behind the selected characters, anchored at the left middle of a rectangle lying where the label's does (shown only with a selection).</summary>
    public RectTransform? Selection { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public SceneObject? Placeholder { get; set; }

    public int MaxLength { get; set; } = 64;

    /// <summary>Which characters may go in; null takes every character that is not a control character.</summary>
    public Func<char, bool>? Accept { get; set; }

    /// <summary>Turns each accepted character into the one that goes in (upper case, for instance); null keeps it.</summary>
    public Func<char, char>? MapChar { get; set; }

    /// <summary>
    /// Reads a paste that does not fit: returns the whole new text it stands for (the code it
    /// holds, say), or null to refuse it (the text stays and <see cref="OnPasteRefused"/> fires).
    /// Null: every paste that does not fit is refused.
    /// </summary>
    public Func<string, string?>? ReadPaste { get; set; }

    /// <summary>Whether the field may take the keyboard now; null: always.</summary>
    public Func<bool>? HasInput { get; set; }

    /// <summary>After every change of the text.</summary>
    public WiredCallback OnChanged { get; } = new();

    /// <summary>Enter was pressed.</summary>
    public WiredCallback OnSubmit { get; } = new();

    /// <summary>A paste did not fit and <see cref="ReadPaste"/> found nothing in it: the text was kept as it was.</summary>
    public WiredCallback OnPasteRefused { get; } = new();

    private readonly StringBuilder _text = new();
    private readonly Action<char> _onChar;
    private readonly Action<Key> _onKey;
    private string _value = "";
    private int _anchor;

    public TextField()
    {
        _onChar = OnChar;
        _onKey = OnKey;
    }

    /// <summary>The text; setting it puts the caret at its end with nothing selected (and fires no change).</summary>
    public string Value
    {
        get => _value;
        set
        {
            _text.Clear();
            CaretIndex = 0;
            Insert(value ?? "", 0, MaxLength);
            _anchor = CaretIndex;
            Show();
        }
    }

    /// <summary>The caret's place: the number of characters before it.</summary>
    public int CaretIndex { get; private set; }

    /// <summary>The first selected character (the caret's place when nothing is selected).</summary>
    public int SelectionStart => Math.Min(_anchor, CaretIndex);

    /// <summary>How many characters are selected.</summary>
    public int SelectionLength => Math.Abs(_anchor - CaretIndex);

    /// <summary>Selects the whole text, the caret at its end.</summary>
    public void SelectAll()
    {
        _anchor = 0;
        CaretIndex = _text.Length;
        Show();
    }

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
        if (!Listening || char.IsControl(c) || (Accept != null && !Accept(c)))
        {
            return;
        }

        // A typed character replaces the selection; it is dropped (and the selection kept) when the text is full.
        if (_text.Length - SelectionLength >= MaxLength)
        {
            return;
        }

        RemoveSelection();
        Insert(c.ToString(), CaretIndex, MaxLength);
        _anchor = CaretIndex;
        Changed();
    }

    private void OnKey(Key key)
    {
        if (!Listening)
        {
            return;
        }

        switch (key)
        {
            case Key.Backspace or Key.Delete when SelectionLength > 0:
                RemoveSelection();
                Changed();
                break;
            case Key.Backspace when CaretIndex > 0:
                _text.Remove(CaretIndex - 1, 1);
                CaretIndex--;
                _anchor = CaretIndex;
                Changed();
                break;
            case Key.Delete when CaretIndex < _text.Length:
                _text.Remove(CaretIndex, 1);
                Changed();
                break;
            case Key.Left:
                MoveCaret(SelectionLength > 0 ? SelectionStart : CaretIndex - 1, select: false);
                break;
            case Key.Right:
                MoveCaret(SelectionLength > 0 ? SelectionStart + SelectionLength : CaretIndex + 1, select: false);
                break;
            case Key.Home or Key.Up:
                MoveCaret(0, select: false);
                break;
            case Key.End or Key.Down:
                MoveCaret(_text.Length, select: false);
                break;
            case Key.SelectLeft:
                MoveCaret(CaretIndex - 1, select: true);
                break;
            case Key.SelectRight:
                MoveCaret(CaretIndex + 1, select: true);
                break;
            case Key.SelectHome:
                MoveCaret(0, select: true);
                break;
            case Key.SelectEnd:
                MoveCaret(_text.Length, select: true);
                break;
            case Key.SelectAll:
                SelectAll();
                break;
            case Key.Paste:
                Paste(Runtime.GetService<IClipboard>()?.GetText() ?? "");
                break;
            case Key.Enter:
                OnSubmit.Invoke();
                break;
        }
    }

    /// <summary>Puts the pasted text (its first line) in place of the selection; one that does not fit goes to <see cref="ReadPaste"/>.</summary>
    private void Paste(string pasted)
    {
        var end = pasted.IndexOfAny(['\r', '\n']);
        var line = end >= 0 ? pasted[..end] : pasted;
        var accepted = line.Count(IsAccepted);
        if (accepted == 0)
        {
            return;
        }

        if (_text.Length - SelectionLength + accepted <= MaxLength)
        {
            RemoveSelection();
            Insert(line, CaretIndex, MaxLength);
            _anchor = CaretIndex;
            Changed();
            return;
        }

        if (ReadPaste?.Invoke(line) is { } read && read.Count(IsAccepted) <= MaxLength)
        {
            Value = read;
            Changed();
            return;
        }

        OnPasteRefused.Invoke();
    }

    private bool IsAccepted(char c) => !char.IsControl(c) && (Accept == null || Accept(c));

    private void MoveCaret(int to, bool select)
    {
        CaretIndex = Math.Clamp(to, 0, _text.Length);
        if (!select)
        {
            _anchor = CaretIndex;
        }

        Show();
    }

    private void RemoveSelection()
    {
        if (SelectionLength == 0)
        {
            return;
        }

        var start = SelectionStart;
        _text.Remove(start, SelectionLength);
        CaretIndex = start;
        _anchor = start;
    }

    /// <summary>Inserts what is accepted of <paramref name="text"/> at <paramref name="at"/> (while the text is shorter than <paramref name="limit"/>), moving the caret past it.</summary>
    private void Insert(string text, int at, int limit)
    {
        var count = 0;
        foreach (var c in text)
        {
            if (_text.Length >= limit)
            {
                break;
            }

            if (!IsAccepted(c))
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
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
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

        var selecting = show && SelectionLength > 0;
        if (Selection != null && Selection.GameObject.ActiveSelf != selecting)
        {
            Selection.GameObject.SetActive(selecting);
        }

        if (!show)
        {
            return;
        }

        var x = XOf(CaretIndex) + 4f;
        if (MathF.Abs(Caret.AnchoredPosition.X - x) > 0.01f)
        {
            Caret.AnchoredPosition = new Vector2(x, Caret.AnchoredPosition.Y);
        }

        if (selecting && Selection != null)
        {
            var from = XOf(SelectionStart);
            var to = XOf(SelectionStart + SelectionLength);
            Selection.Pivot = new Vector2(0f, 0.5f);
            Selection.AnchoredPosition = new Vector2(from, Selection.AnchoredPosition.Y);
            Selection.SizeDelta = new Vector2(to - from + 8f, Selection.SizeDelta.Y);
        }
    }

    /// <summary>Where, from the label's left edge, the character at <paramref name="index"/> begins (an empty text: where typing starts).</summary>
    private float XOf(int index)
    {
        var measurer = HeadlessTextMeasurer.For(Runtime);
        var size = Label!.EffectiveFontSize;
        var total = measurer.MeasureWidth(_value, size, Label.Bold);
        var before = measurer.MeasureWidth(_value.AsSpan(0, index), size, Label.Bold);
        var width = Label.Transform.Size.X;
        var start = Label.Alignment switch
        {
            TextAlignment.Left or TextAlignment.TopLeft or TextAlignment.BottomLeft => 0f,
            TextAlignment.Right or TextAlignment.TopRight or TextAlignment.BottomRight => width - total,
            _ => (width - total) / 2f,
        };
        return start + before;
    }
}
