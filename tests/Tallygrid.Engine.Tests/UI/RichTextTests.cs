/*
 * Checks how colour markup in a label is split into spans, stripped to plain text and combined
 * with the label's own colour. Parse fills a list given by the caller, and Describe turns that
 * list into one string, so a whole result can be compared in a single table row.
 */
using Tallygrid.Engine.UI;

namespace Tallygrid.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// A span without a tag colour prints "-". An empty list gives an empty string, so the row for
    /// empty input expects no spans at all.
    /// </summary>
    private static string Describe(IEnumerable<TextSpan> spans) =>
        string.Join(" | ", spans.Select(s => $"{s.Text}:{(s.TagColor is { } c ? c.ToHex() : "-")}"));

    // Spans written "text:RRGGBBAA", or "text:-" for text in the label's own colour.
    [Theory]
    [InlineData("plain", "plain:-")]
    [InlineData("", "")]
    [InlineData("<color=#FF0000>red</color>", "red:FF0000FF")]
    [InlineData("a<color=#00FF0080>b</color>c", "a:- | b:00FF0080 | c:-")]
    [InlineData("<color=#FF0000>r<color=#0000FF>b</color>r</color>", "r:FF0000FF | b:0000FFFF | r:FF0000FF")]
    [InlineData("<COLOR=\"#ff0000\">x</Color>", "x:FF0000FF")]
    [InlineData("<color=#FF0000></color>x", "x:-")]
    // Malformed tags stay in the text as written.
    [InlineData("<color=red>x</color>", "<color=red>x</color>:-")]
    [InlineData("<color=#FF00>x</color>", "<color=#FF00>x</color>:-")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>:-")]
    [InlineData("<color=#FF0000 >x</color>", "<color=#FF0000 >x</color>:-")]
    [InlineData("x</color>", "x</color>:-")]
    [InlineData("<color=#FF0000>never closed", "<color=#FF0000>never closed:-")]
    [InlineData("<color=#FF0000>a</color></color>", "a:FF0000FF | </color>:-")]
    [InlineData("<color=#FF0000><color=#00FF00>x</color>", "<color=#FF0000>:- | x:00FF00FF")]
    [InlineData("<b>bold</b> 1 < 2 > 0", "<b>bold</b> 1 < 2 > 0:-")]
    [InlineData("<color=#FF0000", "<color=#FF0000:-")]
    public void Colour_tags_become_spans_and_malformed_ones_stay_literal(string text, string expected)
    {
        var spans = new List<TextSpan>();
        // A closing tag pairs with the nearest open one. In the row with two openings and one
        // close, the inner tag colours x, while the outer stays as literal, uncoloured text.
        RichTextParser.Parse(text, spans);
        Assert.Equal(expected, Describe(spans));
    }

    [Fact]
    public void Stripping_keeps_only_what_is_shown()
    {
        Assert.Equal("3/10 hints", RichTextParser.StripTags("<color=#12AB34FF>3</color>/10 hints"));
        // An unmatched closing tag counts as text here too, just as it does in Parse.
        Assert.Equal("</color>x", RichTextParser.StripTags("</color>x"));
    }

    [Fact]
    public void A_tag_colour_takes_the_label_opacity()
    {
        var span = new TextSpan("x", new Color(1, 0, 0, 0.5f));
        // Red, green and blue come from the tag and the opacities multiply: 0.5 x 0.5 = 0.25.
        // Without a tag colour the label's colour is used unchanged.
        Assert.Equal(new Color(1, 0, 0, 0.25f), span.ColorOn(new Color(0, 0, 0, 0.5f)));
        Assert.Equal(Color.Black, new TextSpan("x", null).ColorOn(Color.Black));
    }
}
