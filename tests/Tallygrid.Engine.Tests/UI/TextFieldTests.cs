/*
 * Drives a TextField through the event queue and checks its text, caret, selection and paste
 * handling. Each test builds a Rig, which wires a field to an in-memory clipboard and counts its
 * change and submit events. Type and Press queue their input and then tick one frame, so
 * assertions made after them see the finished result. The rig's field holds at most 8 characters,
 * accepts ASCII letters, digits and '-', and turns letters to upper case, which is why expected
 * values differ from what is typed.
 */
using System.Numerics;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.UI;

namespace Tallygrid.Engine.Tests.UI;

public class TextFieldTests
{
    /// <summary>
    /// Owns the runtime and disposes it, so each test holds its rig in a using declaration.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The hasInput callback decides whether the field takes the keyboard; left null, the field
        /// takes input without being focused first.
        /// </summary>
        public Rig(Func<bool>? hasInput = null)
        {
            Runtime = new Runtime(new MemoryPreferenceStore(), new ManualClock(new DateTime(2026, 1, 1)), new SystemRandom(1), new RecordingLog());
            Runtime.Screen.SetSize(540, 960);
            // The Clipboard property's initializer runs before this constructor body, so the
            // instance registered here is the one tests write to later.
            Runtime.SetService<IClipboard>(Clipboard);
            var obj = Runtime.CreateObject("Field");
            obj.Transform.SizeDelta = new Vector2(400f, 80f);
            var label = obj.AddComponent<Text>(t => t.Alignment = TextAlignment.Left);
            var caret = Runtime.CreateObject("Caret", parent: obj);
            Field = obj.AddComponent<TextField>(f =>
            {
                f.Label = label;
                f.Caret = caret.Transform;
                f.MaxLength = 8;
                // Lower-case letters must pass here as well, so typed text is accepted whether it
                // is checked before or after MapChar.
                f.Accept = c => char.IsAsciiLetterOrDigit(c) || c == '-';
                f.MapChar = char.ToUpperInvariant;
                f.HasInput = hasInput;
            });
            Field.OnChanged.AddListener(() => Changes++);
            Field.OnSubmit.AddListener(() => Submits++);
            Events = EventSystem.For(Runtime);
            // One frame runs before any input, so tests start from a field that has already been
            // ticked.
            Runtime.Tick(0.016f);
        }

        public Runtime Runtime { get; }
        public MemoryClipboard Clipboard { get; } = new();
        public TextField Field { get; }
        public EventSystem Events { get; }
        public int Changes { get; private set; }
        public int Submits { get; private set; }

        public void Type(string text)
        {
            foreach (var c in text)
            {
                Events.PushChar(c);
            }

            Runtime.Tick(0.016f);
        }

        /// <summary>
        /// Keys of one call are handled in the order given within a single frame; an assertion
        /// about a state between two keys needs two calls.
        /// </summary>
        public void Press(params Key[] keys)
        {
            foreach (var k in keys)
            {
                Events.PushKey(k);
            }

            Runtime.Tick(0.016f);
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_the_caret_follows_the_text()
    {
        using var rig = new Rig();
        rig.Type("ab-1");
        Assert.Equal("AB-1", rig.Field.Value);
        Assert.Equal(4, rig.Field.CaretIndex);
        var caretAtEnd = rig.Field.Caret!.AnchoredPosition.X;

        // From caret 4 the two Lefts reach 2, and Backspace then removes the B before it, leaving
        // the caret at 1.
        rig.Press(Key.Left, Key.Left, Key.Backspace);
        Assert.Equal("A-1", rig.Field.Value);
        Assert.Equal(1, rig.Field.CaretIndex);
        Assert.True(rig.Field.Caret.AnchoredPosition.X < caretAtEnd);

        rig.Type("z");
        rig.Press(Key.Delete);
        Assert.Equal("AZ1", rig.Field.Value);
        // Backspace at the start and Delete at the end have nothing to remove, and the fourth
        // Right stops at the end, index 3.
        rig.Press(Key.Left, Key.Left, Key.Left, Key.Backspace, Key.Right, Key.Right, Key.Right, Key.Right, Key.Delete);
        Assert.Equal("AZ1", rig.Field.Value);
        Assert.Equal(3, rig.Field.CaretIndex);
        // Four typed characters, one Backspace, the z and one Delete make 7; the keys that removed
        // nothing raised no change.
        Assert.Equal(7, rig.Changes);

        rig.Press(Key.Enter);
        Assert.Equal(1, rig.Submits);
    }

    [Fact]
    public void Paste_takes_the_first_line_of_the_clipboard_filtered_and_never_cuts_it()
    {
        using var rig = new Rig();
        rig.Type("x");
        rig.Clipboard.Text = "t6 17!nm\nsecond line";
        rig.Press(Key.Paste);
        // The first line loses its space and '!', giving T617NM after the X: 7 characters, which
        // leaves room for the q but not for the r.
        Assert.Equal("XT617NM", rig.Field.Value);
        Assert.Equal(7, rig.Field.CaretIndex);
        rig.Type("q");
        Assert.Equal("XT617NMQ", rig.Field.Value);
        rig.Type("r");
        Assert.Equal("XT617NMQ", rig.Field.Value);

        // One that would not fit goes in not at all (never the part that fits).
        rig.Press(Key.Backspace, Key.Backspace);
        // Nine characters, all acceptable, against the two places left after the Backspaces.
        rig.Clipboard.Text = "fh1e-long";
        rig.Press(Key.Paste);
        Assert.Equal("XT617N", rig.Field.Value);

        rig.Clipboard.Text = "";
        rig.Press(Key.Paste);
        Assert.Equal("XT617N", rig.Field.Value);
    }

    [Fact]
    public void A_field_that_does_not_have_the_keyboard_ignores_it_and_hides_its_caret()
    {
        // The lambda captures this variable, so setting it later changes the answer for the same
        // rig.
        var allowed = false;
        using var rig = new Rig(() => allowed);
        rig.Type("ab");
        rig.Press(Key.Enter);
        Assert.Equal("", rig.Field.Value);
        Assert.Equal(0, rig.Submits);
        Assert.False(rig.Field.Caret!.GameObject.ActiveSelf);

        allowed = true;
        rig.Type("ab");
        // Just AB, not ABAB: what was typed while the field lacked the keyboard is dropped, not
        // kept for later.
        Assert.Equal("AB", rig.Field.Value);
        Assert.True(rig.Field.Caret.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An empty typed value means Backspace is pressed instead. In the fourth row the caret stands
    /// at 1, so SelectEnd takes BC123 and A remains. In the last row Left drops the selection and
    /// puts the caret at its start, so q goes in front and nothing is replaced.
    /// </summary>
    [Theory]
    [InlineData("abc123", new[] { Key.SelectAll }, "x", "X")]
    [InlineData("abc123", new[] { Key.End, Key.SelectLeft, Key.SelectLeft }, "9", "ABC19")]
    [InlineData("abc123", new[] { Key.Home, Key.SelectRight }, "z", "ZBC123")]
    [InlineData("abc123", new[] { Key.Home, Key.Right, Key.SelectEnd }, "", "A")]
    [InlineData("abc123", new[] { Key.End, Key.Left, Key.SelectHome }, "", "3")]
    [InlineData("abc123", new[] { Key.SelectAll, Key.Left }, "q", "QABC123")]
    public void Selections_made_by_keys_are_replaced_by_typing_or_removed_by_backspace(string start, Key[] keys, string typed, string expected)
    {
        using var rig = new Rig();
        rig.Field.MaxLength = 8;
        rig.Type(start);
        rig.Press(keys);
        if (typed.Length > 0)
        {
            rig.Type(typed);
        }
        else
        {
            rig.Press(Key.Backspace);
        }

        Assert.Equal(expected, rig.Field.Value);
        Assert.Equal(0, rig.Field.SelectionLength);
    }

    [Fact]
    public void A_paste_replaces_the_selection_and_one_that_does_not_fit_is_read_or_refused_but_never_cut()
    {
        using var rig = new Rig();
        var refused = 0;
        rig.Field.OnPasteRefused.AddListener(() => refused++);
        rig.Type("old-1");

        // Over a selection the paste takes its place, even when the text and the paste together would not fit.
        rig.Clipboard.Text = "new-2345";
        // The 5 characters present and the 8 pasted would make 13, but the selected ones go first,
        // so exactly 8 remain.
        rig.Press(Key.SelectAll, Key.Paste);
        Assert.Equal("NEW-2345", rig.Field.Value);

        // Too long with no reader: refused, the text stays whole.
        rig.Clipboard.Text = "much-too-long";
        rig.Press(Key.SelectAll, Key.Paste);
        Assert.Equal("NEW-2345", rig.Field.Value);
        Assert.Equal(1, refused);

        // Too long with a reader: what it reads becomes the text.
        rig.Field.ReadPaste = text => text.Contains("ab") ? "ab-12" : null;
        rig.Clipboard.Text = "see: ab-12 here";
        rig.Press(Key.Paste);
        Assert.Equal("AB-12", rig.Field.Value);
        Assert.Equal(1, refused);
    }

    [Fact]
    public void The_selection_band_covers_the_selected_characters_and_hides_without_a_selection()
    {
        using var rig = new Rig();
        var band = rig.Runtime.CreateObject("Selection", parent: rig.Field.GameObject);
        // The band is optional: the rig leaves it unset, so it has to be assigned before the
        // selecting keys are pressed.
        rig.Field.Selection = band.Transform;
        rig.Type("abcd");
        rig.Press(Key.Home, Key.SelectRight, Key.SelectRight);
        Assert.True(band.ActiveSelf);
        Assert.True(band.Transform.SizeDelta.X > 0f);
        Assert.True(band.Transform.AnchoredPosition.X < 1f, "the band starts at the first character");

        // Home puts the caret at the start of the text: with nothing typed, at the field's start.
        rig.Press(Key.End);
        Assert.False(band.ActiveSelf);
        rig.Press(Key.SelectAll, Key.Backspace);
        Assert.Equal("", rig.Field.Value);
        Assert.True(rig.Field.Caret!.AnchoredPosition.X < 10f);
    }
}
