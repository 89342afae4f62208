/*
 * Checks how a text field edits its value, moves its caret, pastes and reacts to losing the
 * keyboard. The nested rig builds a runtime with one field, its label and its caret object, then
 * counts change and submit events. Input goes through the event system's queue: the rig pushes
 * characters or keys and then ticks the runtime once, so assertions are made only after that tick.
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
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The delegate is handed to the field as it stands, null included; the tests that pass
        /// none still expect typing to work.
        /// </summary>
        public Rig(Func<bool>? hasInput = null)
        {
            Runtime = new Runtime(new MemoryPreferenceStore(), new ManualClock(new DateTime(2026, 1, 1)), new SystemRandom(1), new RecordingLog());
            Runtime.Screen.SetSize(540, 960);
            Runtime.SetService<IClipboard>(Clipboard);
            var obj = Runtime.CreateObject("Field");
            obj.Transform.SizeDelta = new Vector2(400f, 80f);
            var label = obj.AddComponent<Text>(t => t.Alignment = TextAlignment.Left);
            var caret = Runtime.CreateObject("Caret", parent: obj);
            Field = obj.AddComponent<TextField>(f =>
            {
                f.Label = label;
                f.Caret = caret.Transform;
                // The short limit and the filter below, letters, digits and '-' mapped to upper
                // case, decide every expected value in these tests.
                f.MaxLength = 8;
                f.Accept = c => char.IsAsciiLetterOrDigit(c) || c == '-';
                f.MapChar = char.ToUpperInvariant;
                f.HasInput = hasInput;
            });
            Field.OnChanged.AddListener(() => Changes++);
            Field.OnSubmit.AddListener(() => Submits++);
            Events = EventSystem.For(Runtime);
            Runtime.Tick(0.016f);
        }

        public Runtime Runtime { get; }
        public MemoryClipboard Clipboard { get; } = new();
        public TextField Field { get; }
        public EventSystem Events { get; }
        public int Changes { get; private set; }
        public int Submits { get; private set; }

        /// <summary>
        /// Queues the whole string before one tick, so several characters are handled in the same
        /// frame and must keep their order.
        /// </summary>
        public void Type(string text)
        {
            foreach (var c in text)
            {
                Events.PushChar(c);
            }

            Runtime.Tick(0.016f);
        }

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

        // From caret 4 the two Left keys reach 2, and Backspace removes the B before it, leaving
        // the caret at 1.
        rig.Press(Key.Left, Key.Left, Key.Backspace);
        Assert.Equal("A-1", rig.Field.Value);
        Assert.Equal(1, rig.Field.CaretIndex);
        Assert.True(rig.Field.Caret.AnchoredPosition.X < caretAtEnd);

        rig.Type("z");
        // The typed Z left the caret at 2, in front of '-', so Delete removes the '-' and the
        // caret stays.
        rig.Press(Key.Delete);
        Assert.Equal("AZ1", rig.Field.Value);
        // Runs past both ends: the caret stops at 0, where Backspace has nothing to remove, and at
        // 3, where Delete has nothing.
        rig.Press(Key.Left, Key.Left, Key.Left, Key.Backspace, Key.Right, Key.Right, Key.Right, Key.Right, Key.Delete);
        Assert.Equal("AZ1", rig.Field.Value);
        Assert.Equal(3, rig.Field.CaretIndex);
        // Four typed characters, one Backspace, one Z and one Delete make 7; caret moves and edits
        // without effect raise no change.
        Assert.Equal(7, rig.Changes);

        rig.Press(Key.Enter);
        Assert.Equal(1, rig.Submits);
    }

    [Fact]
    public void Paste_takes_the_first_line_of_the_clipboard_filtered_and_bounded()
    {
        using var rig = new Rig();
        rig.Type("x");
        rig.Clipboard.Text = "t6 17!nm-fh1e-long\nsecond line";
        rig.Press(Key.Paste);
        // Space and '!' are dropped without using up room, so X plus T617NM- reaches the limit of
        // 8 before "fh1e".
        Assert.Equal("XT617NM-", rig.Field.Value);
        Assert.Equal(8, rig.Field.CaretIndex);
        rig.Type("q");
        Assert.Equal("XT617NM-", rig.Field.Value);

        rig.Clipboard.Text = "";
        // Backspace makes room first, so the unchanged result comes from the empty clipboard and
        // not from the length limit.
        rig.Press(Key.Backspace, Key.Paste);
        Assert.Equal("XT617NM", rig.Field.Value);
    }

    [Fact]
    public void A_field_that_does_not_have_the_keyboard_ignores_it_and_hides_its_caret()
    {
        var allowed = false;
        // The lambda captures the variable, so setting it later changes the field's answer without
        // rebuilding the rig.
        using var rig = new Rig(() => allowed);
        rig.Type("ab");
        rig.Press(Key.Enter);
        Assert.Equal("", rig.Field.Value);
        Assert.Equal(0, rig.Submits);
        Assert.False(rig.Field.Caret!.GameObject.ActiveSelf);

        allowed = true;
        rig.Type("ab");
        // "AB" and not "ABAB": what was typed without the keyboard is discarded, not kept for
        // later.
        Assert.Equal("AB", rig.Field.Value);
        Assert.True(rig.Field.Caret.GameObject.ActiveSelf);
    }
}
