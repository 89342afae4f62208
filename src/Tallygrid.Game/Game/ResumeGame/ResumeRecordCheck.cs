using System.Globalization;
using Tallygrid.Grid;

namespace Tallygrid.Game.ResumeGame;

/// <summary>
/// The ranges a stored resume record must keep to be continued: the values the game itself writes.
/// A value outside them (a mistake limit of 2147483647 would draw that many hearts, a 150 x 150
/// board would lay out 22,500 cells) marks the record unreadable.
/// </summary>
public readonly record struct ResumeRecordCheck(int MaxBoardSize, int MaxMistakes)
{
    public const int DefaultMaxBoardSize = 10;
    public const int DefaultMaxMistakes = 10;
    public const int MinBoardSize = 2;

    /// <summary>The longest play time kept: 99:59:59.</summary>
    public const float MaxPlayedTime = 359_999f;

    /// <summary>What is wrong with the record's own values (not its cells), or null when nothing is.</summary>
    public string? FieldProblem(ResumeData record)
    {
        var mode = record.difficultData;
        if (mode == null)
        {
            return "it has no mode";
        }

        if (mode.totalMistake < 1 || mode.totalMistake > MaxMistakes)
        {
            return $"its mode allows {Number(mode.totalMistake)} mistakes (1 to {Number(MaxMistakes)} are played)";
        }

        if (mode.size < MinBoardSize || mode.size > MaxBoardSize)
        {
            return $"its mode's board side is {Number(mode.size)} ({Number(MinBoardSize)} to {Number(MaxBoardSize)} are played)";
        }

        if (record.countMistake < 0 || record.countMistake > mode.totalMistake)
        {
            return $"it counts {Number(record.countMistake)} mistakes of {Number(mode.totalMistake)} allowed";
        }

        if (!(record.playedTime >= 0f && record.playedTime <= MaxPlayedTime))
        {
            return $"its play time is {record.playedTime.ToString(CultureInfo.InvariantCulture)} s";
        }

        var board = record.sumNumberVariables;
        if (board == null || board.size < MinBoardSize || board.size > MaxBoardSize)
        {
            return $"its board side is {Number(board?.size ?? 0)}";
        }

        if (board.rowSum == null || board.colSum == null || board.rowSum.Length != board.size || board.colSum.Length != board.size)
        {
            return "its targets do not match its board side";
        }

        return null;
    }

    /// <summary>
    /// What is wrong with a board read back with its cells, or null when it is a full square of
    /// digits 1 to 9, each cell where it says it is, every target the sum of its line's correct cells.
    /// </summary>
    public static string? BoardProblem(SumNumberVariables board)
    {
        var n = board.size;
        if (board.grid == null || board.grid.Count != n)
        {
            return $"its board has {Number(board.grid?.Count ?? 0)} rows for a side of {Number(n)}";
        }

        var columnSums = new long[n];
        for (var i = 0; i < n; i++)
        {
            var row = board.grid[i];
            if (row == null || row.Count != n)
            {
                return $"row {Number(i)} of its board has {Number(row?.Count ?? 0)} cells";
            }

            long rowSum = 0;
            for (var j = 0; j < n; j++)
            {
                var cell = row[j];
                if (cell == null || cell.number < 1 || cell.number > 9)
                {
                    return $"cell {Number(i)},{Number(j)} holds {Number(cell?.number ?? 0)}";
                }

                if (cell.col != i || cell.row != j)
                {
                    return $"cell {Number(i)},{Number(j)} says it is at {Number(cell.col)},{Number(cell.row)}";
                }

                if (cell.isCorrect)
                {
                    rowSum += cell.number;
                    columnSums[j] += cell.number;
                }
            }

            if (board.rowSum[i] != rowSum)
            {
                return $"row {Number(i)}'s target is {Number(board.rowSum[i])}, its cells add up to {rowSum.ToString(CultureInfo.InvariantCulture)}";
            }
        }

        for (var j = 0; j < n; j++)
        {
            if (board.colSum[j] != columnSums[j])
            {
                return $"column {Number(j)}'s target is {Number(board.colSum[j])}, its cells add up to {columnSums[j].ToString(CultureInfo.InvariantCulture)}";
            }
        }

        return null;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
