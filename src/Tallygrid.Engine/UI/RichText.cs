using System.Text;

namespace Tallygrid.Engine.UI;

/// <summary>
/// A run of text in one colour. <see cref="TagColor"/> is the colour of the innermost colour tag
/// around it, or null for text outside any tag (drawn in the label's own colour).
/// In a laid-out line, <see cref="X"/> is the span's left edge from the line's start and
/// <see cref="Width"/> its advance, in canvas units; spans straight from the parser have both 0.
/// </summary>
public readonly record struct TextSpan(string Text, Color? TagColor, float X = 0f, float Width = 0f)
{
    /// <summary>The colour to draw with: the tag colour with the label's opacity applied, or the label's colour.</summary>
    public Color ColorOn(Color labelColor) =>
        TagColor is { } c ? c.WithAlpha(c.a * labelColor.a) : labelColor;
}

/// <summary>
/// Reads colour tags: <c>&lt;color=#RRGGBBAA&gt;</c> or <c>&lt;color=#RRGGBB&gt;</c> (the value may be
/// in double quotes, the tag name in any case) up to the matching <c>&lt;/color&gt;</c>. Tags nest;
/// the innermost colour wins. Anything that is not a well-formed tag with a partner (a bad colour, a
/// closing tag without an opening one, an opening tag never closed, other tags) stays in the text
/// as written.
/// </summary>
public static class RichTextParser
{
    private const string CloseTag = "</color>";

    private static readonly System.Buffers.SearchValues<char> HexDigits =
        System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>Appends the spans of <paramref name="text"/> to <paramref name="into"/>; neighbours of one colour are merged.</summary>
    public static void Parse(string text, List<TextSpan> into)
    {
        var plain = new StringBuilder(text.Length);
        var runs = new List<ColorRun>();
        Parse(text, plain, runs);
        var s = plain.ToString();
        foreach (var run in runs)
        {
            into.Add(new TextSpan(s.Substring(run.Start, run.Length), run.Color));
        }
    }

    /// <summary>The text with the tags taken out, as <see cref="Parse(string, List{TextSpan})"/> reads it.</summary>
    public static string StripTags(string text)
    {
        var plain = new StringBuilder(text.Length);
        Parse(text, plain, new List<ColorRun>());
        return plain.ToString();
    }

    /// <summary>A stretch of the plain text in one colour.</summary>
    internal readonly record struct ColorRun(int Start, int Length, Color? Color);

    private enum TokenKind { Literal, Open, Close }

    private struct Token
    {
        public TokenKind Kind;
        public int Start;
        public int Length;
        public Color Color;
        public bool Paired;
    }

    /// <summary>Writes the plain text to <paramref name="plain"/> and its colour runs (in order, merged) to <paramref name="runs"/>.</summary>
    internal static void Parse(string text, StringBuilder plain, List<ColorRun> runs)
    {
        var tokens = Tokenize(text);

        // Pair each closing tag with the latest unpaired opening tag; the rest stay literal.
        var open = new Stack<int>();
        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t.Kind == TokenKind.Open)
            {
                open.Push(i);
            }
            else if (t.Kind == TokenKind.Close && open.Count > 0)
            {
                var o = open.Pop();
                var opener = tokens[o];
                opener.Paired = true;
                tokens[o] = opener;
                t.Paired = true;
                tokens[i] = t;
            }
        }

        var colours = new Stack<Color>();
        foreach (var t in tokens)
        {
            if (t.Paired && t.Kind == TokenKind.Open)
            {
                colours.Push(t.Color);
                continue;
            }

            if (t.Paired && t.Kind == TokenKind.Close)
            {
                colours.Pop();
                continue;
            }

            Color? colour = colours.Count > 0 ? colours.Peek() : null;
            var start = plain.Length;
            plain.Append(text, t.Start, t.Length);
            if (runs.Count > 0 && runs[^1].Color == colour && runs[^1].Start + runs[^1].Length == start)
            {
                runs[^1] = runs[^1] with { Length = runs[^1].Length + t.Length };
            }
            else
            {
                runs.Add(new ColorRun(start, t.Length, colour));
            }
        }
    }

    private static List<Token> Tokenize(string text)
    {
        var tokens = new List<Token>();
        var literalStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }

            Token tag;
            if (TryOpenTag(text, i, out var length, out var colour))
            {
                tag = new Token { Kind = TokenKind.Open, Start = i, Length = length, Color = colour };
            }
            else if (string.Compare(text, i, CloseTag, 0, CloseTag.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                tag = new Token { Kind = TokenKind.Close, Start = i, Length = CloseTag.Length };
            }
            else
            {
                i++;
                continue;
            }

            if (i > literalStart)
            {
                tokens.Add(new Token { Kind = TokenKind.Literal, Start = literalStart, Length = i - literalStart });
            }

            tokens.Add(tag);
            i += tag.Length;
            literalStart = i;
        }

        if (text.Length > literalStart)
        {
            tokens.Add(new Token { Kind = TokenKind.Literal, Start = literalStart, Length = text.Length - literalStart });
        }

        return tokens;
    }

    /// <summary>Matches <c>&lt;color=#hex&gt;</c> or <c>&lt;color="#hex"&gt;</c> at <paramref name="at"/>.</summary>
    private static bool TryOpenTag(string text, int at, out int length, out Color colour)
    {
        const string prefix = "<color=";
        length = 0;
        colour = default;
        if (string.Compare(text, at, prefix, 0, prefix.Length, StringComparison.OrdinalIgnoreCase) != 0)
        {
            return false;
        }

        var end = text.IndexOf('>', at + prefix.Length);
        if (end < 0)
        {
            return false;
        }

        var value = text.AsSpan(at + prefix.Length, end - at - prefix.Length);
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
        {
            value = value[1..^1];
        }

        if (value.Length == 0 || value[0] != '#' || value[1..].ContainsAnyExcept(HexDigits))
        {
            return false;
        }

        if (Color.FromHex(value) is not { } c)
        {
            return false;
        }

        colour = c;
        length = end - at + 1;
        return true;
    }
}
