/*
 * Checks that a board code, ten symbols holding a version letter, a size, a 32-bit seed and a
 * check symbol, survives writing, retyping and mistyping, and that it leads to the same board each
 * time. The parsing tests go through BoardCode.Of, ToString and TryParse, with WithCheck supplying
 * a correct last symbol where an error behind the check has to be reached. The board tests hand a
 * code to BoardGenerator.Generate and compare the text made by Describe, which BoardGraderTests
 * uses too.
 */
using System.Text;
using Tallygrid.Grid;
using Xunit;

namespace Tallygrid.Game.Tests.Grid;

public class BoardCodeTests
{
    [Fact]
    public void Every_size_and_many_seeds_round_trip_through_the_written_code()
    {
        var random = new Random(7);
        for (var size = BoardCode.MinSize; size <= BoardCode.MaxSize; size++)
        {
            // The fixed values are both ends of the seed range and the top bit alone. NextInt64
            // excludes its upper bound, so 1L << 32 lets random seeds reach uint.MaxValue. The
            // query runs again for each size on the shared random, so sizes get different seeds.
            foreach (var seed in new[] { 0u, 1u, uint.MaxValue, 0x80000000u }.Concat(Enumerable.Range(0, 300).Select(_ => (uint)random.NextInt64(0, 1L << 32))))
            {
                var code = BoardCode.Of(size, seed);
                var text = code.ToString();
                Assert.Matches("^[0-9A-HJKMNP-TV-Z]{2}-[0-9A-HJKMNP-TV-Z]{4}-[0-9A-HJKMNP-TV-Z]{4}$", text);
                Assert.Equal(BoardCodeError.None, BoardCode.TryParse(text, out var back));
                Assert.Equal(code, back);
            }
        }
    }

    [Theory]
    [InlineData("t4-0000-001q")]
    [InlineData("  T4 0000 001Q ")]
    [InlineData("T40000001Q")]
    [InlineData("t4-oooo-oolq")] // O for 0, L for 1
    [InlineData("T4-OOOO-OOIQ")] // I for 1
    public void Retyping_is_forgiving_about_case_spaces_dashes_and_look_alike_letters(string typed)
    {
        Assert.Equal(BoardCodeError.None, BoardCode.TryParse(typed, out var back));
        Assert.Equal("T4-0000-001Q", back.ToString());
    }

    [Fact]
    public void Every_single_wrong_symbol_is_caught_by_the_check()
    {
        // Without the dashes every index is a symbol that carries data or the check, so the loop
        // never replaces a separator.
        var text = BoardCode.Of(8, 123456789).ToString().Replace("-", "");
        const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        for (var i = 0; i < text.Length; i++)
        {
            foreach (var c in alphabet.Where(c => c != text[i]))
            {
                var typo = text[..i] + c + text[(i + 1)..];
                Assert.NotEqual(BoardCodeError.None, BoardCode.TryParse(typo, out _));
            }
        }
    }

    public static TheoryData<string?, BoardCodeError> Refused()
    {
        var good = BoardCode.Of(6, 99).ToString();
        // Rows built with WithCheck have a right check symbol, so their refusal must come from the
        // version, size or seed. In the Z row, seven symbols of 5 bits hold 35 bits, and a leading
        // Z (31) exceeds a 32-bit seed. The WrongCheck row picks a last symbol that differs
        // whatever the good one was.
        return new TheoryData<string?, BoardCodeError>
        {
            { null, BoardCodeError.Empty },
            { "", BoardCodeError.Empty },
            { "   ", BoardCodeError.Empty },
            { good + "0", BoardCodeError.Malformed },
            { good[..^1], BoardCodeError.Malformed },
            { good.Replace('-', '*'), BoardCodeError.Malformed },
            { "T6-4KQ9-ZP2U", BoardCodeError.Malformed },
            { good[..^1] + (good[^1] == '0' ? '1' : '0'), BoardCodeError.WrongCheck },
            { WithCheck("A6" + "0000" + "0AB"), BoardCodeError.UnknownVersion },
            { WithCheck("T3" + "0000" + "0AB"), BoardCodeError.UnsupportedSize },
            { WithCheck("TB" + "0000" + "0AB"), BoardCodeError.UnsupportedSize },
            { WithCheck("T6" + "Z000" + "000"), BoardCodeError.Malformed },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_codes_say_why_and_give_no_board(string? text, BoardCodeError expected)
    {
        Assert.Equal(expected, BoardCode.TryParse(text, out var code));
        Assert.Equal(default, code);
    }

    /// <summary>
    /// Codes already shared must keep making the same boards: a generator change that breaks one of
    /// these needs a new version letter, with the old version still made for old codes.
    /// </summary>
    [Theory]
    [InlineData("T4-0000-001Q", "[3]127/6[4][4][9]/[1]1[1]3/1[9]8[6]/3,17,2,15|4,13,5,15")]
    [InlineData("T6-00KA-AB73", "[5]3[3]259/[6]36[5]6[9]/7962[7][6]/[8][8]26[2][8]/2[9]6[7]74/[7][8][6]539/8,20,13,26,16,21|26,25,9,12,9,23")]
    [InlineData("TA-2SD0-QG01", "767[3]56[1]8[9]9/[9]4[5]79[4][3][1]79/77[3][7][5][4][3]896/[1]6[7][5]799[9][8]2/[3][5][4]29889[6]8/7[2][3][8]599974/[9]599[1][3][7]49[3]/7[4][3]26[9][3]2[6][7]/6428[8][8]489[1]/[6]2[2]9[4]9699[8]/13,22,22,30,18,13,23,32,17,20|28,11,27,23,18,28,17,10,29,19")]
    public void Pinned_codes_make_their_boards(string text, string digits)
    {
        Assert.Equal(BoardCodeError.None, BoardCode.TryParse(text, out var code));
        Assert.Equal(digits, Describe(BoardGenerator.Generate(code)!));
    }

    [Fact]
    public void A_code_makes_the_same_board_on_any_thread()
    {
        var code = BoardCode.Of(7, 4242);
        var here = Describe(BoardGenerator.Generate(code)!);
        string? there = null;
        var thread = new Thread(() => there = Describe(BoardGenerator.Generate(code)!));
        thread.Start();
        // The assertion reads what the other thread wrote; without the join it could still be
        // null.
        thread.Join();
        Assert.Equal(here, there);
    }

    /// <summary>Digits row by row, correct cells in brackets, then the row and column targets.</summary>
    internal static string Describe(SumNumberVariables board)
    {
        var sb = new StringBuilder();
        foreach (var row in board.grid)
        {
            foreach (var cell in row)
            {
                sb.Append(cell.isCorrect ? $"[{cell.number}]" : cell.number.ToString());
            }

            // The last row gets its slash too, which parts the digits from the targets.
            sb.Append('/');
        }

        sb.Append(string.Join(",", board.rowSum)).Append('|').Append(string.Join(",", board.colSum));
        return sb.ToString();
    }

    /// <summary>
    /// Appends the check symbol: each value times the odd weight 1, 3, 5 and so on, summed modulo
    /// 32. For T40000001 that is 26 + 3*4 + 17*1 = 55, and 55 &amp; 31 = 23, which is Q. An odd
    /// weight times a difference of 1 to 31 is never a multiple of 32, so one changed symbol always
    /// changes the check. Symbols must come from the alphabet, since IndexOf gives -1 for others.
    /// </summary>
    private static string WithCheck(string nineSymbols)
    {
        const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        var sum = 0;
        for (var i = 0; i < nineSymbols.Length; i++)
        {
            sum += (2 * i + 1) * alphabet.IndexOf(nineSymbols[i]);
        }

        return nineSymbols + alphabet[sum & 31];
    }
}
