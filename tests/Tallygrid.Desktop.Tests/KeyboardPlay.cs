using Tallygrid.Grid;

namespace Tallygrid.Desktop.Tests;

/// <summary>Script lines that play the reproducible first board of a run with the keyboard.</summary>
internal static class KeyboardPlay
{
    public const int Seed = 20261222;

    /// <summary>The first board the program will lay out for a 4 x 4 mode with the test's seed.</summary>
    public static SumNumberVariables FirstBoard() => BoardGenerator.Generate(4, fair: true, BoardGenerator.SeedOf(Seed, 0), default)!;

    /// <summary>Key presses that walk the cursor from (row, col) to the target cell.</summary>
    public static IEnumerable<string> MoveTo(ref int row, ref int col, int toRow, int toCol)
    {
        var keys = new List<string>();
        for (; row < toRow; row++) keys.Add("key Down");
        for (; row > toRow; row--) keys.Add("key Up");
        for (; col < toCol; col++) keys.Add("key Right");
        for (; col > toCol; col--) keys.Add("key Left");
        return keys;
    }

    /// <summary>Shows the cursor on the top-left cell, then keeps each cell in turn (Enter with the note tool).</summary>
    public static List<string> Keep(IEnumerable<CellData> cells)
    {
        var lines = new List<string> { "key Down" };
        int row = 0, col = 0;
        foreach (var cell in cells)
        {
            lines.AddRange(MoveTo(ref row, ref col, cell.col, cell.row));
            lines.Add("key Enter");
            lines.Add("wait 6");
        }

        return lines;
    }
}
