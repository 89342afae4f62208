using Tallygrid.Engine.Platform;
using Tallygrid.Utility;

namespace Tallygrid.Grid;

/// <summary>
/// The random board generator. A plain object owned by the board setup and called on its generation thread.
/// Not thread-safe: one generation at a time per instance.
/// </summary>
public class SumNumberBoard
{
    /// <summary>
    /// The board most recently generated; replaced by a new record on every <see cref="GeneratorBoard"/>.
    /// The board setup may also assign a board read back from the resume record. Empty (size 0) until then.
    /// </summary>
    public SumNumberVariables sumNumberVariables = new();

    // Every digit and every count the generator draws.
    private readonly IRandom _random;

    // Every shuffle; null means the calling thread's ListExtensions source.
    private readonly IRandom? _shuffleRandom;

    /// <summary>
    /// A generator drawing from <paramref name="random"/> (default: a new non-fixed-seed source) and
    /// shuffling with <paramref name="shuffleRandom"/> (default: the calling thread's
    /// <see cref="ListExtensions.Rng"/>).
    /// </summary>
    public SumNumberBoard(IRandom? random = null, IRandom? shuffleRandom = null)
    {
        _random = random ?? new SystemRandom();
        _shuffleRandom = shuffleRandom;
    }

    /// <summary>
    /// Builds a new board of <paramref name="size"/> into <see cref="sumNumberVariables"/>, then invokes
    /// <paramref name="callBack"/>, if given, on the calling thread.
    /// </summary>
    public void GeneratorBoard(int size, Action? callBack)
    {
        sumNumberVariables = new SumNumberVariables(size);
        SetGridCell();
        SetCellCorrect();
        FilterEmptyOrFullOfRowAndColInBoard();
        SplitMaxNumberCorrect();
        RowSum();
        ColSum();
        callBack?.Invoke();
    }

    // Digits, drawn row by row, left to right; every cell starts incorrect and undecided.
    internal void SetGridCell()
    {
        int size = sumNumberVariables.size;
        for (int i = 0; i < size; i++)
        {
            var line = new List<CellData>(size);
            sumNumberVariables.grid.Add(line);
            for (int j = 0; j < size; j++)
            {
                line.Add(new CellData { number = _random.Next(1, 10), isCorrect = false, col = i, row = j, isFill = false });
            }
        }
    }

    // First solution: every row gets between round(size/3) and round(size/2) correct cells, each row drawn afresh.
    internal void SetCellCorrect()
    {
        int size = sumNumberVariables.size;
        for (int i = 0; i < size; i++)
        {
            var cells = EmptyRow(i);
            int amount = GetCellAmountCorrect(size);
            CalculatorSumCells(cells, amount, true);
        }
    }

    // Repairs lines in four passes, each line seen on the board as the earlier lines and passes left it:
    // sparse columns, dense columns, then entirely full rows and entirely empty rows.
    internal void FilterEmptyOrFullOfRowAndColInBoard()
    {
        int size = sumNumberVariables.size;

        for (int j = 0; j < size; j++)
        {
            var cells = EmptyCol(j);
            if (cells.Count >= size - 1)
            {
                CalculatorSumCells(cells, Math.Max(1, GetCellAmountCorrect(cells.Count)), true);
            }
        }

        for (int j = 0; j < size; j++)
        {
            var cells = FullCol(j);
            if (cells.Count >= size - 1)
            {
                CalculatorSumCells(cells, Math.Max(1, GetCellAmountCorrect(cells.Count)), false);
            }
        }

        for (int i = 0; i < size; i++)
        {
            var cells = FullRow(i);
            if (cells.Count == size)
            {
                CalculatorSumCells(cells, GetCellAmountCorrect(size), false);
            }
        }

        for (int i = 0; i < size; i++)
        {
            var cells = EmptyRow(i);
            if (cells.Count == size)
            {
                CalculatorSumCells(cells, GetCellAmountCorrect(size), true);
            }
        }
    }

    // Decoys: in every row with two or more incorrect cells, two of them get digits b and c with b + c equal to
    // the row's largest correct digit (or, when b is that digit, a random c). Only incorrect cells change, so
    // no target moves.
    internal void SplitMaxNumberCorrect()
    {
        int size = sumNumberVariables.size;
        for (int i = 0; i < size; i++)
        {
            int max = MaxNumberRow(i);
            var cells = SearchCellsNotCorrect(i);
            if (cells.Count < 2)
            {
                continue;
            }

            int first = _random.Next(1, max + 1);
            int second = max - first;
            if (second <= 0)
            {
                second = _random.Next(1, 10);
            }

            Shuffle(cells);
            cells[0].number = first;
            cells.RemoveAt(0);
            Shuffle(cells);
            cells[0].number = second;
            cells.RemoveAt(0);
        }
    }

    internal void RowSum()
    {
        var board = sumNumberVariables;
        for (int i = 0; i < board.size; i++)
        {
            int sum = 0;
            foreach (var cell in board.grid[i])
            {
                if (cell.isCorrect)
                {
                    sum += cell.number;
                }
            }

            board.rowSum[i] = sum;
        }
    }

    internal void ColSum()
    {
        var board = sumNumberVariables;
        for (int j = 0; j < board.size; j++)
        {
            int sum = 0;
            for (int i = 0; i < board.size; i++)
            {
                var cell = board.grid[i][j];
                if (cell.isCorrect)
                {
                    sum += cell.number;
                }
            }

            board.colSum[j] = sum;
        }
    }

    /// <summary>
    /// How many cells of a line of <paramref name="total"/> cells to change: uniform in
    /// [round(total / 3), round(total / 2)], both rounded in single precision with halves to even.
    /// </summary>
    internal int GetCellAmountCorrect(int total)
    {
        int lo = (int)MathF.Round(total / 3f);
        int hi = (int)MathF.Round(total * 0.5f);
        return _random.Next(lo, hi + 1);
    }

    /// <summary>
    /// Shuffles <paramref name="cells"/>, then sets <see cref="CellData.isCorrect"/> of the first
    /// <paramref name="cellAmountCorrect"/> of them to <paramref name="isCorrect"/>, removing each from the list.
    /// Returns the sum of the changed cells' digits.
    /// </summary>
    internal int CalculatorSumCells(List<CellData> cells, int cellAmountCorrect, bool isCorrect)
    {
        Shuffle(cells);
        int sum = 0;
        for (int n = 0; n < cellAmountCorrect && cells.Count > 0; n++)
        {
            var cell = cells[0];
            cell.isCorrect = isCorrect;
            sum += cell.number;
            cells.RemoveAt(0);
        }

        return sum;
    }

    /// <summary>The incorrect cells of row <paramref name="i"/>, left to right.</summary>
    internal List<CellData> EmptyRow(int i) => RowCells(i, false);

    /// <summary>The correct cells of row <paramref name="i"/>, left to right.</summary>
    internal List<CellData> FullRow(int i) => RowCells(i, true);

    /// <summary>The incorrect cells of column <paramref name="j"/>, top to bottom.</summary>
    internal List<CellData> EmptyCol(int j) => ColCells(j, false);

    /// <summary>The correct cells of column <paramref name="j"/>, top to bottom.</summary>
    internal List<CellData> FullCol(int j) => ColCells(j, true);

    /// <summary>The largest digit among the correct cells of row <paramref name="i"/>; int.MinValue when none.</summary>
    internal int MaxNumberRow(int i)
    {
        int max = int.MinValue;
        foreach (var cell in sumNumberVariables.grid[i])
        {
            if (cell.isCorrect && cell.number > max)
            {
                max = cell.number;
            }
        }

        return max;
    }

    /// <summary>The incorrect cells of row <paramref name="i"/>, left to right (the same as <see cref="EmptyRow"/>).</summary>
    internal List<CellData> SearchCellsNotCorrect(int i) => RowCells(i, false);

    private List<CellData> RowCells(int i, bool isCorrect)
    {
        var line = sumNumberVariables.grid[i];
        var cells = new List<CellData>(line.Count);
        foreach (var cell in line)
        {
            if (cell.isCorrect == isCorrect)
            {
                cells.Add(cell);
            }
        }

        return cells;
    }

    private List<CellData> ColCells(int j, bool isCorrect)
    {
        var grid = sumNumberVariables.grid;
        var cells = new List<CellData>(grid.Count);
        foreach (var line in grid)
        {
            var cell = line[j];
            if (cell.isCorrect == isCorrect)
            {
                cells.Add(cell);
            }
        }

        return cells;
    }

    private void Shuffle(List<CellData> cells)
    {
        if (_shuffleRandom is null)
        {
            cells.Shuffle();
        }
        else
        {
            cells.Shuffle(_shuffleRandom);
        }
    }
}
