using System.Numerics;
using System.Text;

namespace Tallygrid.Engine.UI;

/// <summary>One laid-out line of a label.</summary>
public sealed class TextLine
{
    internal TextLine(string text, TextSpan[] spans, float width, Vector2 offset)
    {
        Text = text;
        Spans = spans;
        Width = width;
        Offset = offset;
    }

    /// <summary>The line's plain text (tags removed).</summary>
    public string Text { get; }

    /// <summary>The line's colour runs, left to right, with their x offsets from <see cref="Offset"/>.</summary>
    public IReadOnlyList<TextSpan> Spans { get; }

    /// <summary>Advance width of the whole line, in canvas units.</summary>
    public float Width { get; }

    /// <summary>Top-left corner of the line from the top-left corner of the label's rectangle (alignment applied).</summary>
    public Vector2 Offset { get; }
}

/// <summary>
/// The drawable form of a <see cref="Text"/>: its lines after colour tags, hard line breaks,
/// word wrap and automatic sizing, at the effective font size. Immutable; a label builds a new
/// one when its text, settings, rectangle size or measurer change (see <see cref="Text.Layout"/>).
/// </summary>
public sealed class TextLayout
{
    private const float Epsilon = 0.001f;

    private TextLayout(float fontSize, float lineHeight, TextLine[] lines, bool fits)
    {
        FontSize = fontSize;
        LineHeight = lineHeight;
        Lines = lines;
        Fits = fits;
        foreach (var line in lines)
        {
            Width = MathF.Max(Width, line.Width);
        }

        Height = lines.Length * lineHeight;
    }

    /// <summary>The font size the lines are laid out at: the label's size, or the one auto-size chose.</summary>
    public float FontSize { get; }

    public float LineHeight { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    /// <summary>Height of all lines together.</summary>
    public float Height { get; }

    /// <summary>Whether the lines fit the rectangle (false: they overflow, e.g. auto-size hit its minimum).</summary>
    public bool Fits { get; }

    /// <summary>
    /// Lays out <paramref name="value"/> in a rectangle of <paramref name="box"/> canvas units.
    /// Lines break at '\n'; with <paramref name="wrap"/> also between words where a line would pass
    /// the width (a word wider than a whole line is cut between characters); spaces at a wrap point are
    /// dropped. With <paramref name="autoSize"/> the font size is the largest that fits, trying the
    /// given size and then whole sizes below it down to <paramref name="minFontSize"/>; when none
    /// fits the minimum is used and the text overflows.
    /// </summary>
    public static TextLayout Build(string value, float fontSize, ITextMeasurer measurer, Vector2 box,
        bool bold = false, TextAlignment alignment = TextAlignment.TopLeft, bool wrap = false,
        bool autoSize = false, float minFontSize = 1f, bool richText = true)
    {
        var plainBuilder = new StringBuilder(value.Length);
        var runs = new List<RichTextParser.ColorRun>();
        if (richText)
        {
            RichTextParser.Parse(value, plainBuilder, runs);
        }
        else
        {
            plainBuilder.Append(value);
            runs.Add(new RichTextParser.ColorRun(0, value.Length, null));
        }

        var plain = plainBuilder.ToString();
        if (plain.Length == 0)
        {
            return new TextLayout(fontSize, measurer.LineHeight(fontSize, bold), Array.Empty<TextLine>(), true);
        }

        var ranges = new List<(int Start, int End)>();
        var size = fontSize;
        if (autoSize && !FitsBox(plain, fontSize, measurer, box, bold, wrap, ranges))
        {
            size = ChooseSize(plain, fontSize, minFontSize, measurer, box, bold, wrap, ranges);
        }

        var fits = FitsBox(plain, size, measurer, box, bold, wrap, ranges);
        var lineHeight = measurer.LineHeight(size, bold);
        var total = ranges.Count * lineHeight;
        var top = VerticalFraction(alignment) * (box.Y - total);
        var hx = HorizontalFraction(alignment);
        var lines = new TextLine[ranges.Count];
        for (var i = 0; i < ranges.Count; i++)
        {
            var (start, end) = ranges[i];
            var width = measurer.MeasureWidth(plain.AsSpan(start, end - start), size, bold);
            var spans = LineSpans(plain, start, end, runs, size, bold, measurer);
            lines[i] = new TextLine(plain.Substring(start, end - start), spans, width,
                new Vector2(hx * (box.X - width), top + i * lineHeight));
        }

        return new TextLayout(size, lineHeight, lines, fits);
    }

    private static float ChooseSize(string plain, float fontSize, float minFontSize, ITextMeasurer measurer,
        Vector2 box, bool bold, bool wrap, List<(int, int)> ranges)
    {
        var min = MathF.Max(minFontSize, 0.01f);
        if (min >= fontSize)
        {
            return fontSize;
        }

        // Whole sizes strictly between the minimum and the requested size; a larger size never fits
        // where a smaller one does not, so the largest fitting one is found by bisection.
        var lo = (int)MathF.Floor(min) + 1;
        var hi = (int)MathF.Ceiling(fontSize) - 1;
        var best = min;
        while (lo <= hi)
        {
            var mid = lo + (hi - lo) / 2;
            if (FitsBox(plain, mid, measurer, box, bold, wrap, ranges))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return best;
    }

    /// <summary>Breaks the text into lines at a size (into <paramref name="ranges"/>) and tells whether they fit the box.</summary>
    private static bool FitsBox(string plain, float size, ITextMeasurer measurer, Vector2 box, bool bold, bool wrap,
        List<(int Start, int End)> ranges)
    {
        BreakLines(plain, size, measurer, wrap ? box.X : float.PositiveInfinity, bold, ranges);
        if (ranges.Count * measurer.LineHeight(size, bold) > box.Y + Epsilon)
        {
            return false;
        }

        foreach (var (start, end) in ranges)
        {
            if (measurer.MeasureWidth(plain.AsSpan(start, end - start), size, bold) > box.X + Epsilon)
            {
                return false;
            }
        }

        return true;
    }

    private static void BreakLines(string plain, float size, ITextMeasurer measurer, float maxWidth, bool bold,
        List<(int Start, int End)> ranges)
    {
        ranges.Clear();
        var paragraphStart = 0;
        while (paragraphStart <= plain.Length)
        {
            var newline = plain.IndexOf('\n', paragraphStart);
            var paragraphEnd = newline < 0 ? plain.Length : newline;
            var contentEnd = paragraphEnd > paragraphStart && plain[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            if (float.IsPositiveInfinity(maxWidth))
            {
                ranges.Add((paragraphStart, contentEnd));
            }
            else
            {
                WrapParagraph(plain, paragraphStart, contentEnd, size, measurer, maxWidth, bold, ranges);
            }

            if (newline < 0)
            {
                break;
            }

            paragraphStart = newline + 1;
        }
    }

    private static void WrapParagraph(string plain, int start, int end, float size, ITextMeasurer measurer,
        float maxWidth, bool bold, List<(int Start, int End)> ranges)
    {
        float Width(int a, int b) => measurer.MeasureWidth(plain.AsSpan(a, b - a), size, bold);

        var lineStart = start;
        var lineEnd = start; // end of the words placed on the current line
        var i = start;
        while (i < end)
        {
            var wordStart = i;
            while (wordStart < end && plain[wordStart] == ' ')
            {
                wordStart++;
            }

            if (wordStart >= end)
            {
                break; // trailing spaces are not drawn
            }

            var wordEnd = wordStart;
            while (wordEnd < end && plain[wordEnd] != ' ')
            {
                wordEnd++;
            }

            if (Width(lineStart, wordEnd) <= maxWidth + Epsilon)
            {
                lineEnd = wordEnd;
                i = wordEnd;
                continue;
            }

            if (lineEnd > lineStart)
            {
                // The word goes to a new line; the spaces before it are dropped.
                ranges.Add((lineStart, lineEnd));
                lineStart = wordStart;
                lineEnd = wordStart;
                i = wordStart;
                continue;
            }

            // The word alone is too wide: cut it after the most characters that fit (at least one).
            var cut = wordStart + 1;
            while (cut < wordEnd && Width(lineStart, cut + 1) <= maxWidth + Epsilon)
            {
                cut++;
            }

            ranges.Add((lineStart, cut));
            lineStart = cut;
            lineEnd = cut;
            i = cut;
        }

        ranges.Add((lineStart, lineEnd));
    }

    private static TextSpan[] LineSpans(string plain, int start, int end, List<RichTextParser.ColorRun> runs,
        float size, bool bold, ITextMeasurer measurer)
    {
        var spans = new List<TextSpan>();
        var x = 0f;
        foreach (var run in runs)
        {
            var a = Math.Max(start, run.Start);
            var b = Math.Min(end, run.Start + run.Length);
            if (b <= a)
            {
                continue;
            }

            var w = measurer.MeasureWidth(plain.AsSpan(a, b - a), size, bold);
            spans.Add(new TextSpan(plain.Substring(a, b - a), run.Color, x, w));
            x += w;
        }

        return spans.ToArray();
    }

    private static float HorizontalFraction(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
        TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => 0.5f,
        _ => 1f,
    };

    private static float VerticalFraction(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
        TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => 0.5f,
        _ => 1f,
    };
}
