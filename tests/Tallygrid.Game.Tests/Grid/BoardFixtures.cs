/*
 * Makes square boards for the grid tests and reads them back in forms that are easy to compare.
 * Both builders start from Empty and fill in digits; the targets are then either summed from the
 * marked cells or handed in. Pattern and Snapshot copy a board's state out, and MeetsTargets
 * checks any choice of cells without using the solver.
 */
using Tallygrid.Grid;

namespace Tallygrid.Game.Tests.Grid;

/// <summary>Builds boards for tests and reads them back.</summary>
internal static class BoardFixtures
{
    /// <summary>A board from rows of digits; a negative digit marks a correct cell of that digit's value.</summary>
    public static SumNumberVariables FromPattern(params int[][] rows)
    {
        // The number of rows sets both dimensions, so each row needs at least that many digits.
        var board = Empty(rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            for (int j = 0; j < rows.Length; j++)
            {
                var cell = board.grid[i][j];
                cell.number = Math.Abs(rows[i][j]);
                // A zero cannot be marked, as it has no negative form.
                cell.isCorrect = rows[i][j] < 0;
            }
        }

        // Has to come after the loop, since it reads the digits and marks of all cells.
        SetTargetsFromPattern(board);
        return board;
    }

    /// <summary>A board from rows of digits and explicit targets; no cell is marked correct.</summary>
    public static SumNumberVariables FromTargets(int[][] rows, int[] rowSum, int[] colSum)
    {
        var board = Empty(rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            for (int j = 0; j < rows.Length; j++)
            {
                board.grid[i][j].number = rows[i][j];
            }
        }

        // Targets are not checked against the digits, so a board without any solution can be built
        // too.
        board.rowSum = rowSum;
        board.colSum = colSum;
        return board;
    }

    public static SumNumberVariables Empty(int size)
    {
        var board = new SumNumberVariables(size);
        for (int i = 0; i < size; i++)
        {
            var line = new List<CellData>();
            for (int j = 0; j < size; j++)
            {
                line.Add(new CellData { number = 1, col = i, row = j });
            }

            board.grid.Add(line);
        }

        return board;
    }

    public static void SetTargetsFromPattern(SumNumberVariables board)
    {
        for (int i = 0; i < board.size; i++)
        {
            // Sums are added up below, so clearing them first lets this run again on a board that
            // already has targets.
            board.rowSum[i] = 0;
            board.colSum[i] = 0;
        }

        for (int i = 0; i < board.size; i++)
        {
            for (int j = 0; j < board.size; j++)
            {
                var cell = board.grid[i][j];
                if (cell.isCorrect)
                {
                    board.rowSum[i] += cell.number;
                    board.colSum[j] += cell.number;
                }
            }
        }
    }

    public static bool[,] Pattern(SumNumberVariables board)
    {
        var keep = new bool[board.size, board.size];
        for (int i = 0; i < board.size; i++)
        {
            for (int j = 0; j < board.size; j++)
            {
                keep[i, j] = board.grid[i][j].isCorrect;
            }
        }

        return keep;
    }

    /// <summary>Whether keeping exactly the cells of <paramref name="keep"/> meets every target.</summary>
    public static bool MeetsTargets(SumNumberVariables board, bool[,] keep)
    {
        for (int i = 0; i < board.size; i++)
        {
            int rowSum = 0;
            int colSum = 0;
            for (int k = 0; k < board.size; k++)
            {
                // One pass over k covers row i and column i together, by swapping the indexes.
                rowSum += keep[i, k] ? board.grid[i][k].number : 0;
                colSum += keep[k, i] ? board.grid[k][i].number : 0;
            }

            if (rowSum != board.rowSum[i] || colSum != board.colSum[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Copies the values row by row, so later rewrites leave a snapshot alone. Cell (i, j) is at i
    /// * size + j: on a 2 by 2 board, index 2 is the first cell of the second row.
    /// </summary>
    public static (int[] Digits, bool[] Correct) Snapshot(SumNumberVariables board) =>
        (board.grid.SelectMany(r => r).Select(c => c.number).ToArray(),
         board.grid.SelectMany(r => r).Select(c => c.isCorrect).ToArray());
}
