/*
 * Checks how text is broken into lines, sized, aligned and split into coloured spans, and when a
 * label reuses its layout. Most tests call the layout builder directly through a small helper with
 * the headless measurer, whose simple widths let each expected number be worked out by hand. The
 * label test goes through a real runtime and canvas instead, because there the box size and the
 * measurer come from the scene and its services.
 */
using System.Numerics;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.UI;

/// <summary>With the headless measurer a character is half the font size wide and a line one font size tall.</summary>
public class TextLayoutTests
{
    /// <summary>
    /// Joins the lines with '|', so an empty line shows up as two bars in a row, as in "a||b".
    /// </summary>
    private static string Lines(TextLayout layout) => string.Join("|", layout.Lines.Select(l => l.Text));

    /// <summary>
    /// The default height of 1000 leaves room for the short texts here, so only tests that pass a
    /// height are limited by it.
    /// </summary>
    private static TextLayout Build(string text, float size, float width, float height = 1000, bool wrap = true,
        bool autoSize = false, float min = 10, TextAlignment alignment = TextAlignment.TopLeft) =>
        TextLayout.Build(text, size, HeadlessTextMeasurer.Instance, new Vector2(width, height),
            alignment: alignment, wrap: wrap, autoSize: autoSize, minFontSize: min);

    [Theory]
    [InlineData("one two three", 80, true, "one two|three")]
    [InlineData("one two three", 30, true, "one|two|thr|ee")]       // a word wider than the line is cut
    [InlineData("one two three", 30, false, "one two three")]       // no wrap: one line, overflowing
    [InlineData("word   next", 50, true, "word|next")]              // spaces at the break are dropped
    [InlineData("  lead", 1000, true, "  lead")]
    [InlineData("a\nb c", 1000, true, "a|b c")]
    [InlineData("a\n\nb", 1000, false, "a||b")]
    [InlineData("a\r\nb", 1000, false, "a|b")]
    [InlineData("<color=#FF0000>red</color> blue", 40, true, "red|blue")]
    public void Lines_break_at_newlines_and_wrap_between_words(string text, float width, bool wrap, string expected)
    {
        // Size 20: ten units per character.
        Assert.Equal(expected, Lines(Build(text, 20, width, wrap: wrap)));
    }

    // Hello world is 11 characters: 5.5 x size wide on one line; "Hello" and "world" 2.5 x size each.
    [Theory]
    [InlineData("Hello world", 48f, 10f, false, 200f, 100f, 36f, "Hello world", true)]  // shrinks to fit the width
    [InlineData("Hello world", 48f, 10f, true, 200f, 100f, 48f, "Hello|world", true)]   // wrapping fits at full size
    [InlineData("Hello world", 48f, 10f, true, 200f, 60f, 36f, "Hello world", true)]    // two lines too tall: one smaller line
    [InlineData("a b c d e f", 40f, 10f, true, 100f, 40f, 20f, "a b c d e|f", true)]    // two lines at 20 beat one at 18
    [InlineData("Hi", 47.5f, 10f, false, 100f, 100f, 47.5f, "Hi", true)]                // fits as asked
    [InlineData("Supercalifragilistic", 48f, 30f, false, 200f, 100f, 30f, "Supercalifragilistic", false)] // stops at the minimum
    public void Auto_size_takes_the_largest_size_that_fits(string text, float size, float min, bool wrap, float width,
        float height, float expectedSize, string expectedLines, bool fits)
    {
        // Worked example: 200 / 5.5 is 36.36, and the expected size is 36, where the line is 198
        // wide. In the "a b c d e f" case, size 20 gives a first line of 9 characters, 90 wide,
        // and two lines exactly 40 tall; size 21 would need 42. A size that fits as asked is kept
        // unrounded, as 47.5 shows.
        var layout = Build(text, size, width, height, wrap, autoSize: true, min: min);
        Assert.Equal(expectedSize, layout.FontSize);
        Assert.Equal(expectedLines, Lines(layout));
        // At the minimum of 30 the 20-letter word is still 300 wide in a box of 200, so the layout
        // is returned but reports that it does not fit.
        Assert.Equal(fits, layout.Fits);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 45f, 20f)]
    [InlineData(TextAlignment.BottomRight, 90f, 40f)]
    [InlineData(TextAlignment.Top, 45f, 0f)]
    [InlineData(TextAlignment.Left, 0f, 20f)]
    public void Alignment_places_each_line_in_the_rectangle(TextAlignment alignment, float x, float y)
    {
        // The line is 10 wide and 10 tall in a 100 x 50 box, leaving 90 and 40 free; centring
        // takes half of each, giving 45 and 20.
        var layout = Build("ab", 10, 100, 50, alignment: alignment);
        Assert.Equal(new Vector2(x, y), layout.Lines[0].Offset);
    }

    [Fact]
    public void Spans_carry_their_offsets_and_are_split_by_wrapping()
    {
        var layout = Build("a<color=#FF0000>bc</color>d", 10, 1000);
        // At size 10 a character is 5 wide, so the spans start at 0, 5 and 15; the tags themselves
        // take no width.
        Assert.Equal([(0f, 5f), (5f, 10f), (15f, 5f)], layout.Lines[0].Spans.Select(s => (s.X, s.Width)));
        Assert.Equal(20f, layout.Lines[0].Width);

        // Two characters fill the width of 10 exactly, so the coloured run breaks at its space.
        // Both halves must keep the colour although the tag opens only once.
        var wrapped = Build("<color=#FF0000>ab cd</color>", 10, 10);
        Assert.Equal(["ab", "cd"], wrapped.Lines.Select(l => l.Spans.Single().Text));
        Assert.All(wrapped.Lines, l => Assert.Equal(Color.FromHex("#FF0000"), l.Spans[0].TagColor));
    }

    [Fact]
    public void A_label_keeps_its_layout_until_text_size_or_measurer_change()
    {
        using var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        // No wrapping is asked for, and the 36 below shows the label has it off by default:
        // wrapped, two lines at 48 would be 96 tall and fit the box.
        var label = Box(canvas.GameObject, "Label", 0, 0, 200, 100).AddComponent<Text>(t =>
        {
            t.Value = "Hello world";
            t.FontSize = 48;
            t.AutoSize = true;
        });

        var first = label.Layout;
        Assert.Equal(36f, first.FontSize);
        label.Color = Color.Black;
        // Colour does not affect measurement, so the very same layout object must come back.
        Assert.Same(first, label.Layout);

        // At 48 the line is 264 wide, which fits the new width of 400, so the size returns to the
        // one asked for.
        label.GameObject.Transform.SizeDelta = new Vector2(400, 100);
        Assert.Equal(48f, label.EffectiveFontSize);

        // Read again after the resize, so that the next comparison shows the effect of the text
        // change alone.
        var resized = label.Layout;
        label.Value = "Hi";
        Assert.NotSame(resized, label.Layout);

        var beforeMeasurer = label.Layout;
        runtime.SetService<ITextMeasurer>(new WideMeasurer());
        Assert.NotSame(beforeMeasurer, label.Layout);
        // The new measurer makes each character as wide as the font size, so two characters at 48
        // give 96.
        Assert.Equal(96f, label.Layout.Width);
    }

    [Fact]
    public void Without_rich_text_tags_are_shown()
    {
        var layout = TextLayout.Build("<color=#FF0000>x</color>", 10, HeadlessTextMeasurer.Instance,
            new Vector2(1000, 100), richText: false);
        // With rich text off the markup is ordinary text: it stays in the line and sets no colour.
        Assert.Equal("<color=#FF0000>x</color>", layout.Lines[0].Text);
        Assert.Null(layout.Lines[0].Spans[0].TagColor);
    }

    /// <summary>
    /// Twice the headless width per character with the same line height, so a layout kept from the
    /// old measurer would be noticed by its width.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;

        public float LineHeight(float fontSize, bool bold) => fontSize;
    }
}
