using System.Numerics;

namespace Tallygrid.Grid;

/// <summary>
/// Counts the keep/erase assignments of a board that meet every row and column target, stopping at two.
/// <para>
/// Each line (row or column) starts with the list of its cell subsets whose digits add up to its target, found
/// by meeting in the middle over the line's two halves. The search keeps, per line, the cells known kept and
/// known erased as bitmasks. A line whose cells changed drops the subsets that disagree with them and decides
/// every cell on which all remaining subsets agree, which wakes the crossing lines. At a fixpoint the search
/// branches on one undecided cell: the most evenly split cell of the line with the fewest subsets left.
/// </para>
/// <para>
/// An instance reuses its buffers, so repeated solves of boards no larger than those seen before allocate
/// nothing. Not thread-safe: use one instance per thread.
/// </para>
/// </summary>
public sealed class BoardSolver
{
    /// <summary>The largest board side the solver accepts.</summary>
    public const int MaxSize = 16;

    private const int MaxLines = 2 * MaxSize;

    private int _n;
    private int _lines;
    private int _full;

    // Digits row-major; targets per line, rows first, then columns.
    private readonly int[] _digits = new int[MaxSize * MaxSize];
    private readonly int[] _target = new int[MaxLines];

    // Subsets of line L: the live ones are _cand[_start[L] .. _start[L] + _count[L]). Filtering swaps a dropped
    // subset behind the live range; later filters only swap inside the shrinking live range, so restoring a
    // saved count brings back exactly the subsets live at the time it was saved.
    private int[] _cand = new int[4096];
    private readonly int[] _start = new int[MaxLines];
    private readonly int[] _count = new int[MaxLines];

    // Known cells per line: for a row the bits are columns, for a column they are rows.
    private readonly int[] _keep = new int[MaxLines];
    private readonly int[] _erase = new int[MaxLines];
    private ulong _dirty;

    // Counts and known cells saved per search depth; every level decides at least one cell.
    private readonly int[] _stack = new int[(MaxSize * MaxSize + 1) * 3 * MaxLines];

    // Half-line enumeration.
    private readonly int[] _lineDigits = new int[MaxSize];
    private readonly int[] _lowSums = new int[1 << (MaxSize / 2)];
    private readonly int[] _highSums = new int[1 << (MaxSize - MaxSize / 2)];
    private readonly int[] _highMasks = new int[1 << (MaxSize - MaxSize / 2)];

    // The pattern to skip (rows first, then columns) when looking for another solution.
    private readonly int[] _exclude = new int[MaxLines];
    private bool _hasExclude;

    // The first two solutions found, one mask per row (bit j = column j kept).
    private readonly int[] _solutions = new int[2 * MaxSize];
    private int _limit;
    private int _found;

    /// <summary>Solutions found by the last call: 0, 1 or 2.</summary>
    public int SolutionCount => _found;

    /// <summary>Side of the board of the last call.</summary>
    public int Size => _n;

    /// <summary>
    /// Counts the assignments of <paramref name="board"/> that meet all its targets: 0, 1, or 2 for two or more.
    /// The solutions found are then available from <see cref="TryGetSolution"/> and <see cref="GetSolutionRows"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The grid or targets do not match the size, or the size exceeds <see cref="MaxSize"/>.</exception>
    public int CountSolutions(SumNumberVariables board)
    {
        Load(board);
        _hasExclude = false;
        return Run(2);
    }

    /// <summary>
    /// Looks for a solution of <paramref name="board"/> other than its own pattern of correct cells. Returns
    /// true when one exists and writes it into <paramref name="keep"/> if given ([row, column], true = kept);
    /// it is then also solution 0 of <see cref="GetSolutionRows"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The grid or targets do not match the size, or the size exceeds <see cref="MaxSize"/>.</exception>
    public bool FindOtherSolution(SumNumberVariables board, bool[,]? keep = null)
    {
        Load(board);
        int n = _n;
        Array.Clear(_exclude, 0, _lines);
        for (int i = 0; i < n; i++)
        {
            var line = board.grid[i];
            for (int j = 0; j < n; j++)
            {
                if (line[j].isCorrect)
                {
                    _exclude[i] |= 1 << j;
                    _exclude[n + j] |= 1 << i;
                }
            }
        }

        _hasExclude = true;
        bool found = Run(1) > 0;
        if (found && keep is not null)
        {
            TryGetSolution(0, keep);
        }

        return found;
    }

    /// <summary>
    /// Writes solution <paramref name="index"/> (0 or 1) of the last call into <paramref name="keep"/>
    /// ([row, column], true = kept). False when there is no such solution.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="keep"/> is not size x size.</exception>
    public bool TryGetSolution(int index, bool[,] keep)
    {
        if (index < 0 || index >= _found)
        {
            return false;
        }

        if (keep.GetLength(0) != _n || keep.GetLength(1) != _n)
        {
            throw new ArgumentException($"keep must be {_n} x {_n}", nameof(keep));
        }

        var rows = GetSolutionRows(index);
        for (int i = 0; i < _n; i++)
        {
            for (int j = 0; j < _n; j++)
            {
                keep[i, j] = (rows[i] >> j & 1) != 0;
            }
        }

        return true;
    }

    /// <summary>Solution <paramref name="index"/> (0 or 1) of the last call, one mask per row (bit j = column j kept).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The last call found no such solution.</exception>
    public ReadOnlySpan<int> GetSolutionRows(int index)
    {
        if (index < 0 || index >= _found)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _solutions.AsSpan(index * _n, _n);
    }

    private void Load(SumNumberVariables board)
    {
        int n = board.size;
        if (n < 0 || n > MaxSize)
        {
            throw new ArgumentException($"board size {n} is outside 0..{MaxSize}", nameof(board));
        }

        if (board.grid is null || board.rowSum is null || board.colSum is null
            || board.grid.Count != n || board.rowSum.Length != n || board.colSum.Length != n)
        {
            throw new ArgumentException("board grid or targets do not match its size", nameof(board));
        }

        for (int i = 0; i < n; i++)
        {
            var line = board.grid[i];
            if (line is null || line.Count != n)
            {
                throw new ArgumentException($"board row {i} does not have {n} cells", nameof(board));
            }

            for (int j = 0; j < n; j++)
            {
                _digits[i * n + j] = line[j].number;
            }

            _target[i] = board.rowSum[i];
            _target[n + i] = board.colSum[i];
        }

        _n = n;
        _lines = 2 * n;
        _full = (int)((1u << n) - 1);
        _found = 0;
    }

    private int Run(int limit)
    {
        _limit = limit;
        _found = 0;
        if (!BuildCandidates())
        {
            return 0;
        }

        Array.Clear(_keep);
        Array.Clear(_erase);
        _dirty = _lines == 0 ? 0 : ulong.MaxValue >> (64 - _lines);
        Search(0);
        return _found;
    }

    // Fills every line's subset list; false as soon as a line has none.
    private bool BuildCandidates()
    {
        int n = _n;
        int low = n / 2;
        int high = n - low;
        int lowCount = 1 << low;
        int highCount = 1 << high;
        int top = 0;
        for (int line = 0; line < _lines; line++)
        {
            for (int k = 0; k < n; k++)
            {
                _lineDigits[k] = line < n ? _digits[line * n + k] : _digits[k * n + (line - n)];
            }

            _lowSums[0] = 0;
            for (int m = 1; m < lowCount; m++)
            {
                _lowSums[m] = _lowSums[m & (m - 1)] + _lineDigits[BitOperations.TrailingZeroCount(m)];
            }

            _highSums[0] = 0;
            _highMasks[0] = 0;
            for (int m = 1; m < highCount; m++)
            {
                _highSums[m] = _highSums[m & (m - 1)] + _lineDigits[low + BitOperations.TrailingZeroCount(m)];
                _highMasks[m] = m;
            }

            var sums = _highSums.AsSpan(0, highCount);
            sums.Sort(_highMasks.AsSpan(0, highCount));

            _start[line] = top;
            int target = _target[line];
            for (int m = 0; m < lowCount; m++)
            {
                int need = target - _lowSums[m];
                for (int at = LowerBound(sums, need); at < highCount && sums[at] == need; at++)
                {
                    if (top == _cand.Length)
                    {
                        Array.Resize(ref _cand, _cand.Length * 2);
                    }

                    _cand[top++] = m | _highMasks[at] << low;
                }
            }

            _count[line] = top - _start[line];
            if (_count[line] == 0)
            {
                return false;
            }
        }

        return true;
    }

    private static int LowerBound(ReadOnlySpan<int> sorted, int value)
    {
        int lo = 0;
        int hi = sorted.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (sorted[mid] < value)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void Search(int depth)
    {
        if (!Propagate())
        {
            return;
        }

        // The line with the fewest live subsets that still has an undecided cell.
        int best = -1;
        int bestCount = int.MaxValue;
        for (int line = 0; line < _lines; line++)
        {
            int c = _count[line];
            if (c > 1 && c < bestCount)
            {
                best = line;
                bestCount = c;
            }
        }

        if (best < 0)
        {
            // Every line is down to one subset, so every cell is decided and every target met.
            Record();
            return;
        }

        // Its undecided cell that splits the live subsets most evenly.
        int begin = _start[best];
        int cell = 0;
        int kept = 0;
        int bestSplit = int.MaxValue;
        for (int u = _full & ~(_keep[best] | _erase[best]); u != 0; u &= u - 1)
        {
            int k = BitOperations.TrailingZeroCount(u);
            int ones = 0;
            for (int t = 0; t < bestCount; t++)
            {
                ones += _cand[begin + t] >> k & 1;
            }

            int split = Math.Abs(2 * ones - bestCount);
            if (split < bestSplit)
            {
                bestSplit = split;
                cell = k;
                kept = ones;
            }
        }

        // First the side more subsets take; when looking for another solution, first the side the excluded
        // pattern does not take.
        bool keepFirst = _hasExclude ? (_exclude[best] >> cell & 1) == 0 : 2 * kept >= bestCount;
        Save(depth);
        for (int side = 0; side < 2; side++)
        {
            if (side == 1)
            {
                Restore(depth);
            }

            Decide(best, 1 << cell, (side == 0) == keepFirst ? _keep : _erase);
            Search(depth + 1);
            if (_found >= _limit)
            {
                return;
            }
        }
    }

    // Filters every woken line until none is left; false on a line with no subset left.
    private bool Propagate()
    {
        while (_dirty != 0)
        {
            int line = BitOperations.TrailingZeroCount(_dirty);
            _dirty &= _dirty - 1;
            if (!Filter(line))
            {
                _dirty = 0;
                return false;
            }
        }

        return true;
    }

    private bool Filter(int line)
    {
        int keep = _keep[line];
        int erase = _erase[line];
        int begin = _start[line];
        int end = begin + _count[line];
        int all = _full;
        int any = 0;
        var cand = _cand;
        int at = begin;
        while (at < end)
        {
            int m = cand[at];
            if ((m & keep) != keep || (m & erase) != 0)
            {
                end--;
                cand[at] = cand[end];
                cand[end] = m;
            }
            else
            {
                all &= m;
                any |= m;
                at++;
            }
        }

        _count[line] = end - begin;
        if (end == begin)
        {
            return false;
        }

        int known = keep | erase;
        int newKeep = all & ~known;
        int newErase = ~any & _full & ~known;
        if ((newKeep | newErase) != 0)
        {
            _keep[line] = keep | newKeep;
            _erase[line] = erase | newErase;
            Cross(line, newKeep, _keep);
            Cross(line, newErase, _erase);
        }

        return true;
    }

    // Marks cells (bits along line) as decided, on the side of known, in the crossing lines and wakes them.
    private void Cross(int line, int bits, int[] known)
    {
        int n = _n;
        if (line < n)
        {
            int rowBit = 1 << line;
            for (; bits != 0; bits &= bits - 1)
            {
                int j = BitOperations.TrailingZeroCount(bits);
                known[n + j] |= rowBit;
                _dirty |= 1UL << (n + j);
            }
        }
        else
        {
            int colBit = 1 << (line - n);
            for (; bits != 0; bits &= bits - 1)
            {
                int i = BitOperations.TrailingZeroCount(bits);
                known[i] |= colBit;
                _dirty |= 1UL << i;
            }
        }
    }

    private void Decide(int line, int bits, int[] known)
    {
        known[line] |= bits;
        Cross(line, bits, known);
        _dirty |= 1UL << line;
    }

    private void Save(int depth)
    {
        int lines = _lines;
        var at = _stack.AsSpan(depth * 3 * lines, 3 * lines);
        _count.AsSpan(0, lines).CopyTo(at);
        _keep.AsSpan(0, lines).CopyTo(at[lines..]);
        _erase.AsSpan(0, lines).CopyTo(at[(2 * lines)..]);
    }

    private void Restore(int depth)
    {
        int lines = _lines;
        var at = _stack.AsSpan(depth * 3 * lines, 3 * lines);
        at[..lines].CopyTo(_count);
        at.Slice(lines, lines).CopyTo(_keep);
        at.Slice(2 * lines, lines).CopyTo(_erase);
        _dirty = 0;
    }

    private void Record()
    {
        var rows = _keep.AsSpan(0, _n);
        if (_hasExclude && rows.SequenceEqual(_exclude.AsSpan(0, _n)))
        {
            return;
        }

        rows.CopyTo(_solutions.AsSpan(_found * _n, _n));
        _found++;
    }
}
