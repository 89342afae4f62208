using Tallygrid.Grid;

namespace Tallygrid.Benchmarks;

/// <summary>Script lines that play a board by keys, for the tools that run the built game.</summary>
internal static class BoardKeys
{
    /// <summary>Keys that decide the first <paramref name="count"/> correct cells of a board with the selected tool, from a hidden cursor.</summary>
    public static List<string> KeepCells(SumNumberVariables board, int count)
    {
        var lines = new List<string> { "key Down" };
        int row = 0, col = 0;
        foreach (var cell in board.grid.SelectMany(r => r).Where(c => c.isCorrect).Take(count))
        {
            // The board's col field holds the row on screen, and row the column.
            for (; row < cell.col; row++) lines.Add("key Down");
            for (; row > cell.col; row--) lines.Add("key Up");
            for (; col < cell.row; col++) lines.Add("key Right");
            for (; col > cell.row; col--) lines.Add("key Left");
            lines.Add("key Enter");
            lines.Add("wait 6");
        }

        return lines;
    }
}
