using System.Text;

namespace Tallygrid.Grid;

/// <summary>Why a typed board code was refused.</summary>
public enum BoardCodeError
{
    None,

    /// <summary>Nothing was typed.</summary>
    Empty,

    /// <summary>Wrong length or a character outside the code alphabet.</summary>
    Malformed,

    /// <summary>The check character does not match the rest (a typo).</summary>
    WrongCheck,

    /// <summary>A well-formed code of a format this build does not know.</summary>
    UnknownVersion,

    /// <summary>A well-formed code for a board size the game does not make.</summary>
    UnsupportedSize,
}

/// <summary>
/// A short, speakable name of one generated board: the generator's format version, the board
/// size and the seed its digits were drawn from. The same code always makes the same board
/// (digits, targets and solution, after the fairness pass), so players can replay a board or race
/// a friend on it.
/// <para>
/// Written as <c>VS-XXXX-XXXC</c> in Crockford's base 32 (no I, L, O or U; reading back accepts
/// lower case, I and L for 1, O for 0, and any spaces or dashes): V the version letter, S the size
/// (4 to 9, A for 10), seven symbols of the 32-bit seed (35 bits, the top three zero) and C a
/// check symbol, a weighted sum with odd weights modulo 32 that catches every single wrong symbol
/// and nearly every swap of two neighbours.
/// </para>
/// <para>
/// A change of the generator that draws other boards from the same seed must take a new version
/// letter and keep making the old version's boards for the old codes: version T names the fair
/// boards (one solution), version V the graded boards (one solution, solved by reasoning within
/// the size's band of grades, no digit more often kept than another).
/// </para>
/// </summary>
public readonly record struct BoardCode(char Version, int Size, uint Seed)
{
    /// <summary>The version of the boards this build's generator makes: graded boards.</summary>
    public const char CurrentVersion = 'V';

    /// <summary>The version of the fair boards made before boards were graded; its codes still make them.</summary>
    public const char FairVersion = 'T';

    /// <summary>Whether this build makes the boards of <paramref name="version"/>.</summary>
    public static bool IsKnownVersion(char version) => version is CurrentVersion or FairVersion;

    public const int MinSize = 4;
    public const int MaxSize = 10;

    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    private const int SeedSymbols = 7;

    /// <summary>Symbols of a code without its dashes: version, size, seed, check.</summary>
    public const int SymbolCount = 2 + SeedSymbols + 1;

    /// <summary>The code of a board of this build's generator.</summary>
    public static BoardCode Of(int size, uint seed) => new(CurrentVersion, size, seed);

    /// <summary>The seed as the generator takes it.</summary>
    public int GeneratorSeed => unchecked((int)Seed);

    public override string ToString()
    {
        Span<int> values = stackalloc int[SymbolCount];
        values[0] = Alphabet.IndexOf(Version);
        values[1] = Size;
        var seed = (ulong)Seed;
        for (var i = SeedSymbols - 1; i >= 0; i--)
        {
            values[2 + i] = (int)(seed & 31);
            seed >>= 5;
        }

        values[SymbolCount - 1] = Check(values[..^1]);
        var sb = new StringBuilder(SymbolCount + 2);
        for (var i = 0; i < SymbolCount; i++)
        {
            if (i is 2 or 6)
            {
                sb.Append('-');
            }

            sb.Append(Alphabet[values[i]]);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Reads a typed or pasted code. On failure <paramref name="code"/> is default and the error
    /// says why; a code is checked for its form and check symbol before its version and size.
    /// </summary>
    public static BoardCodeError TryParse(string? text, out BoardCode code)
    {
        code = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return BoardCodeError.Empty;
        }

        Span<int> values = stackalloc int[SymbolCount];
        var count = 0;
        foreach (var raw in text)
        {
            if (raw is '-' or ' ' or '\t')
            {
                continue;
            }

            var value = SymbolValue(raw);
            if (value < 0 || count == SymbolCount)
            {
                return BoardCodeError.Malformed;
            }

            values[count++] = value;
        }

        if (count != SymbolCount)
        {
            return BoardCodeError.Malformed;
        }

        if (Check(values[..^1]) != values[SymbolCount - 1])
        {
            return BoardCodeError.WrongCheck;
        }

        ulong seed = 0;
        for (var i = 0; i < SeedSymbols; i++)
        {
            seed = (seed << 5) | (uint)values[2 + i];
        }

        var version = Alphabet[values[0]];
        if (!IsKnownVersion(version))
        {
            return BoardCodeError.UnknownVersion;
        }

        if (seed > uint.MaxValue)
        {
            return BoardCodeError.Malformed;
        }

        var size = values[1];
        if (size < MinSize || size > MaxSize)
        {
            return BoardCodeError.UnsupportedSize;
        }

        code = new BoardCode(version, size, (uint)seed);
        return BoardCodeError.None;
    }

    /// <summary>
    /// The first good code written somewhere in <paramref name="text"/> (a message with a code in
    /// it, say), as <see cref="ToString"/> writes it; null when it holds none.
    /// </summary>
    public static string? Find(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        for (var start = 0; start < text.Length; start++)
        {
            if (SymbolValue(text[start]) < 0)
            {
                continue;
            }

            // From here, the shortest stretch with as many symbols as a code (separators between).
            var symbols = 0;
            var end = start;
            while (end < text.Length && symbols < SymbolCount)
            {
                var c = text[end];
                if (SymbolValue(c) >= 0)
                {
                    symbols++;
                }
                else if (c is not ('-' or ' '))
                {
                    break;
                }

                end++;
            }

            if (symbols == SymbolCount && TryParse(text[start..end], out var code) == BoardCodeError.None)
            {
                return code.ToString();
            }
        }

        return null;
    }

    private static int SymbolValue(char c)
    {
        c = char.ToUpperInvariant(c);
        return c switch
        {
            'O' => 0,
            'I' or 'L' => 1,
            _ => Alphabet.IndexOf(c),
        };
    }

    private static int Check(ReadOnlySpan<int> values)
    {
        var sum = 0;
        for (var i = 0; i < values.Length; i++)
        {
            sum += (2 * i + 1) * values[i];
        }

        return sum & 31;
    }
}
