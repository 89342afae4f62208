using System.Numerics;

namespace Tallygrid.Grid;

/// <summary>The ways of reasoning a player uses on a board, easiest first.</summary>
public enum Technique
{
    /// <summary>Nothing was needed (or nothing could be done).</summary>
    None = 0,

    /// <summary>One line alone: a cell kept by every way of making the line's target is kept, by none is erased.</summary>
    Line = 1,

    /// <summary>
    /// A row and a column together: were the cell the other way, one of its lines would force a cell
    /// whose crossing line could then not make its target.
    /// </summary>
    Crossing = 2,

    /// <summary>One-cell contradiction: were the cell the other way, line reasoning alone would reach a line that cannot be made.</summary>
    Contradiction = 3,
}

/// <summary>
/// How a board is solved by reasoning: whether the techniques finish it, the hardest one needed and
/// the steps taken (a step is one line that decided cells, or one cell decided by a harder technique).
/// </summary>
public readonly record struct BoardGrade(bool Solved, Technique Hardest, int LineSteps, int CrossingSteps, int ContradictionSteps)
{
    public int Steps => LineSteps + CrossingSteps + ContradictionSteps;

    /// <summary>
    /// The grade from 1 (gentlest) to <see cref="MaxLevel"/>: line reasoning alone gives 1 to 3 (rising with the
    /// number of line steps), crossings 4 or 5 (one, or more) and contradictions 6 to 9 (1-2, 3-5, 6-9, 10 or more).
    /// 0 when the board cannot be finished without guessing.
    /// </summary>
    public int Level => !Solved ? 0 : Hardest switch
    {
        Technique.Contradiction => ContradictionSteps <= 2 ? 6 : ContradictionSteps <= 5 ? 7 : ContradictionSteps <= 9 ? 8 : 9,
        Technique.Crossing => 3 + Math.Min(2, CrossingSteps),
        _ => LineSteps <= ShortLineChain ? 1 : LineSteps <= LongLineChain ? 2 : 3,
    };

    public const int MaxLevel = 9;

    /// <summary>Line steps up to which a board solved by lines alone is the gentlest.</summary>
    public const int ShortLineChain = 9;

    /// <summary>Line steps above which a board solved by lines alone counts as a long chain.</summary>
    public const int LongLineChain = 15;
}

/// <summary>
/// One deduction of the grader, as a hint explains it. Lines are numbered rows first (0 .. n-1), then
/// columns (n .. 2n-1). <see cref="Line"/> is the line that decides the cell (technique Line), or, for the
/// harder techniques, the line through the cell that is followed first; <see cref="FailedLine"/> is the
/// line that could no longer make its target once the cell was assumed the other way.
/// </summary>
public readonly record struct GraderStep(
    int Row,
    int Col,
    bool Keep,
    Technique Technique,
    int Line,
    int Ways,
    int OnlyWay,
    int ForcedRow,
    int ForcedCol,
    bool ForcedKeep,
    int FailedLine);

/// <summary>
/// Solves a board the way a person does: line reasoning to a fixpoint, then the easiest harder technique
/// that decides one more cell, and again, until every cell is decided or nothing applies. A board that it
/// cannot finish needs guessing.
/// <para>
/// Each line keeps the list of its cell subsets (bitmasks along the line) whose digits make its target;
/// known cells are kept per line as masks, so a trial is a copy of a few integers. Not thread-safe: one
/// instance per thread; it reuses its buffers.
/// </para>
/// </summary>
public sealed class BoardGrader
{
    /// <summary>The largest board side graded.</summary>
    public const int MaxSize = BoardCode.MaxSize;

    private const int MaxLines = 2 * MaxSize;

    private int _n;
    private int _full;
    private readonly int[] _digits = new int[MaxSize * MaxSize];
    private readonly int[] _target = new int[MaxLines];
    private readonly int[][] _cand = new int[MaxLines][];
    private readonly int[] _count = new int[MaxLines];
    private readonly int[] _keep = new int[MaxLines];
    private readonly int[] _erase = new int[MaxLines];
    private readonly int[] _trialKeep = new int[MaxLines];
    private readonly int[] _trialErase = new int[MaxLines];
    private int _failedLine;
    private int _firstLine;
    private int _cursor;

    public BoardGrader()
    {
        for (int l = 0; l < MaxLines; l++)
        {
            _cand[l] = new int[1 << MaxSize];
        }
    }

    /// <summary>Grades <paramref name="board"/> from a blank start (no cell decided).</summary>
    public BoardGrade Grade(SumNumberVariables board)
    {
        if (!Load(board, fromPlay: false))
        {
            return default;
        }

        _lineSteps = _crossingSteps = _contradictionSteps = 0;
        _cursor = 0;
        return Run(AllLines);
    }

    /// <summary>
    /// Goes on from where the last <see cref="Grade"/> (or <see cref="Resume"/>) stopped, after the digit of the
    /// undecided cell (<paramref name="row"/>, <paramref name="col"/>) of the same board changed: its two lines
    /// are rebuilt and reasoning continues with the cells decided so far. Decisions taken before the change were
    /// forced by the old digit, so the grade returned tells only whether the board can likely be finished; a
    /// fresh <see cref="Grade"/> gives the board's own grade.
    /// </summary>
    public BoardGrade Resume(SumNumberVariables board, int row, int col)
    {
        _digits[row * _n + col] = board.grid[row][col].number;
        BuildCandidates(row);
        BuildCandidates(_n + col);
        return Run((1UL << row) | (1UL << (_n + col)));
    }

    private int _lineSteps;
    private int _crossingSteps;
    private int _contradictionSteps;

    private BoardGrade Run(ulong dirty)
    {
        while (true)
        {
            if (!Propagate(_keep, _erase, dirty, ref _lineSteps, compact: true))
            {
                return default;
            }

            if (IsSolved())
            {
                var hardest = _contradictionSteps > 0 ? Technique.Contradiction : _crossingSteps > 0 ? Technique.Crossing : _lineSteps > 0 ? Technique.Line : Technique.None;
                return new BoardGrade(true, hardest, _lineSteps, _crossingSteps, _contradictionSteps);
            }

            if (FindCrossing(keepOnly: false, out var step))
            {
                _crossingSteps++;
            }
            else if (FindContradiction(keepOnly: false, out step))
            {
                _contradictionSteps++;
            }
            else
            {
                return new BoardGrade(false, Technique.None, _lineSteps, _crossingSteps, _contradictionSteps);
            }

            dirty = Decide(_keep, _erase, step.Row, step.Col, step.Keep);
        }
    }

    /// <summary>
    /// The easiest next deduction that keeps a correct cell of a board in play (decided cells count as
    /// known: kept when correct, erased otherwise). Erasures the techniques find on the way are taken as
    /// known. False when no technique finds a cell to keep.
    /// </summary>
    public bool TryFindKeep(SumNumberVariables board, out GraderStep step)
    {
        step = default;
        if (!Load(board, fromPlay: true))
        {
            return false;
        }

        _cursor = 0;
        for (int round = 0; round <= _n * _n; round++)
        {
            if (FindLineKeep(out step))
            {
                return true;
            }

            // Erasures line reasoning finds are taken as known; a keep they lead to is found next round.
            int steps = 0;
            if (!Propagate(_keep, _erase, AllLines, ref steps, compact: false))
            {
                return false;
            }

            if (steps > 0)
            {
                continue;
            }

            if (FindCrossing(keepOnly: true, out step) || FindContradiction(keepOnly: true, out step))
            {
                return true;
            }

            if (!FindCrossing(keepOnly: false, out step) && !FindContradiction(keepOnly: false, out step))
            {
                return false;
            }

            Decide(_keep, _erase, step.Row, step.Col, step.Keep);
        }

        return false;
    }

    /// <summary>Whether the last <see cref="Grade"/> decided cell (<paramref name="row"/>, <paramref name="col"/>).</summary>
    public bool IsDecided(int row, int col) => ((_keep[row] | _erase[row]) >> col & 1) != 0;

    /// <summary>
    /// Cells that line reasoning would decide, from where the last <see cref="Grade"/> or <see cref="Resume"/>
    /// stopped, were the undecided cell (<paramref name="row"/>, <paramref name="col"/>) erased (its own included);
    /// 0 when that cannot be.
    /// </summary>
    public int ErasureGain(int row, int col)
    {
        int lines = 2 * _n;
        Array.Copy(_keep, _trialKeep, lines);
        Array.Copy(_erase, _trialErase, lines);
        ulong dirty = Decide(_trialKeep, _trialErase, row, col, kept: false);
        if (!PropagateWaves(_trialKeep, _trialErase, dirty, int.MaxValue))
        {
            return 0;
        }

        int gain = 0;
        for (int i = 0; i < _n; i++)
        {
            gain += BitOperations.PopCount((uint)((_trialKeep[i] | _trialErase[i]) & ~(_keep[i] | _erase[i])));
        }

        return gain;
    }

    /// <summary>Whether the last <see cref="Grade"/> decided to keep cell (<paramref name="row"/>, <paramref name="col"/>).</summary>
    public bool IsKept(int row, int col) => (_keep[row] >> col & 1) != 0;

    private ulong AllLines => (1UL << (2 * _n)) - 1;

    private bool Load(SumNumberVariables board, bool fromPlay)
    {
        int n = board.size;
        if (n < 1 || n > MaxSize || board.grid is null || board.rowSum is null || board.colSum is null
            || board.grid.Count != n || board.rowSum.Length != n || board.colSum.Length != n)
        {
            return false;
        }

        _n = n;
        _full = (1 << n) - 1;
        Array.Clear(_keep);
        Array.Clear(_erase);
        for (int i = 0; i < n; i++)
        {
            var line = board.grid[i];
            if (line is null || line.Count != n)
            {
                return false;
            }

            for (int j = 0; j < n; j++)
            {
                var cell = line[j];
                _digits[i * n + j] = cell.number;
                if (fromPlay && cell.isFill)
                {
                    var known = cell.isCorrect ? _keep : _erase;
                    known[i] |= 1 << j;
                    known[n + j] |= 1 << i;
                }
            }

            _target[i] = board.rowSum[i];
            _target[n + i] = board.colSum[i];
        }

        for (int l = 0; l < 2 * n; l++)
        {
            BuildCandidates(l);
        }

        return true;
    }

    // Every subset of the line whose digits add up to the target, by a walk over the masks in Gray-code
    // order (one digit added or taken away per mask).
    private void BuildCandidates(int l)
    {
        var cand = _cand[l];
        int count = 0;
        int sum = 0;
        int target = _target[l];
        if (target == 0)
        {
            cand[count++] = 0;
        }

        for (int k = 1; k <= _full; k++)
        {
            int bit = BitOperations.TrailingZeroCount(k);
            int gray = k ^ (k >> 1);
            int digit = DigitAt(l, bit);
            sum += (gray >> bit & 1) != 0 ? digit : -digit;
            if (sum == target)
            {
                cand[count++] = gray;
            }
        }

        _count[l] = count;
    }

    private int DigitAt(int line, int position) =>
        line < _n ? _digits[line * _n + position] : _digits[position * _n + line - _n];

    // Ways of line l that agree with the known cells; with their common kept cells (and) and the cells kept by
    // any (or). With compact, the ways that disagree are dropped for good (only for facts, never trials).
    private int Evaluate(int l, int keep, int erase, out int and, out int or, bool compact = false)
    {
        var cand = _cand[l];
        int count = _count[l];
        int ways = 0;
        and = _full;
        or = 0;
        for (int k = 0; k < count; k++)
        {
            int m = cand[k];
            if ((m & keep) != keep || (m & erase) != 0)
            {
                continue;
            }

            and &= m;
            or |= m;
            if (compact)
            {
                cand[ways] = m;
            }

            ways++;
        }

        if (compact)
        {
            _count[l] = ways;
        }

        return ways;
    }

    // Line reasoning to a fixpoint from the dirty lines. False on a line that can no longer be made
    // (_failedLine names it).
    private bool Propagate(int[] keep, int[] erase, ulong dirty, ref int steps, bool compact)
    {
        while (dirty != 0)
        {
            int l = BitOperations.TrailingZeroCount(dirty);
            dirty &= dirty - 1;
            if (!ReasonLine(keep, erase, l, compact, out ulong touched))
            {
                return false;
            }

            if (touched != 0)
            {
                steps++;
                dirty |= touched;
            }
        }

        return true;
    }

    // Line reasoning on line l alone: decides the cells on which all its remaining ways agree, and gives the lines
    // those cells lie on (0 when none was decided). False when no way is left (_failedLine names the line).
    private bool ReasonLine(int[] keep, int[] erase, int l, bool compact, out ulong touched)
    {
        touched = 0;
        if (Evaluate(l, keep[l], erase[l], out int and, out int or, compact) == 0)
        {
            _failedLine = l;
            return false;
        }

        int newKeep = and & ~keep[l];
        int newErase = ~or & _full & ~erase[l];
        if ((newKeep | newErase) != 0)
        {
            touched = SetAlong(keep, erase, l, newKeep, true) | SetAlong(keep, erase, l, newErase, false);
        }

        return true;
    }

    // Decides the cells of line l at the positions of mask; returns the crossing lines touched.
    private ulong SetAlong(int[] keep, int[] erase, int l, int mask, bool kept)
    {
        ulong touched = 0;
        while (mask != 0)
        {
            int p = BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            int i = l < _n ? l : p;
            int j = l < _n ? p : l - _n;
            touched |= Decide(keep, erase, i, j, kept);
        }

        return touched;
    }

    // Decides cell (i, j); returns its two lines.
    private ulong Decide(int[] keep, int[] erase, int i, int j, bool kept)
    {
        var known = kept ? keep : erase;
        known[i] |= 1 << j;
        known[_n + j] |= 1 << i;
        return (1UL << i) | (1UL << (_n + j));
    }

    private bool IsSolved()
    {
        for (int i = 0; i < _n; i++)
        {
            if ((_keep[i] | _erase[i]) != _full)
            {
                return false;
            }
        }

        return true;
    }

    // A line whose every remaining way keeps an undecided cell: the line with the fewest ways first.
    private bool FindLineKeep(out GraderStep step)
    {
        step = default;
        int bestWays = int.MaxValue;
        for (int l = 0; l < 2 * _n; l++)
        {
            int ways = Evaluate(l, _keep[l], _erase[l], out int and, out int or);
            int newKeep = and & ~_keep[l];
            if (ways == 0 || newKeep == 0 || ways >= bestWays)
            {
                continue;
            }

            int p = BitOperations.TrailingZeroCount(newKeep);
            bestWays = ways;
            step = new GraderStep(l < _n ? l : p, l < _n ? p : l - _n, true, Technique.Line, l, ways, ways == 1 ? and : 0, -1, -1, false, -1);
        }

        return bestWays != int.MaxValue;
    }

    // Were cell x the other way, its row and column would decide cells whose crossing lines could then not
    // all be made: the contradiction shows within two waves of line reasoning from x (its two lines, then the
    // lines they decided cells on), checked on the lines the second wave touched. keepOnly looks only for
    // cells that must be kept.
    private bool FindCrossing(bool keepOnly, out GraderStep step) => FindTrial(keepOnly, CrossingWaves, Technique.Crossing, out step);

    // Were cell x the other way, line reasoning alone would reach a line that cannot be made: x is decided.
    private bool FindContradiction(bool keepOnly, out GraderStep step) => FindTrial(keepOnly, int.MaxValue, Technique.Contradiction, out step);

    /// <summary>Waves of line reasoning a crossing follows from the assumed cell, the last one only checked.</summary>
    private const int CrossingWaves = 3;

    private bool FindTrial(bool keepOnly, int waves, Technique technique, out GraderStep step)
    {
        int cells = _n * _n;
        int lines = 2 * _n;
        for (int k = 0; k < cells; k++)
        {
            int x = (_cursor + k) % cells;
            int i = x / _n, j = x % _n;
            if (((_keep[i] | _erase[i]) >> j & 1) != 0)
            {
                continue;
            }

            for (int assumeKept = 0; assumeKept < 2; assumeKept++)
            {
                if (keepOnly && assumeKept == 1)
                {
                    continue;
                }

                bool kept = assumeKept == 1;
                Array.Copy(_keep, _trialKeep, lines);
                Array.Copy(_erase, _trialErase, lines);
                ulong dirty = Decide(_trialKeep, _trialErase, i, j, kept);
                if (!PropagateWaves(_trialKeep, _trialErase, dirty, waves))
                {
                    _cursor = x;
                    step = new GraderStep(i, j, !kept, technique, _firstLine, 0, 0, -1, -1, false, _failedLine);
                    return true;
                }
            }
        }

        step = default;
        return false;
    }

    // Line reasoning in waves (every line touched by the previous wave once), at most `waves` waves; false on
    // a line that can no longer be made (_failedLine), with _firstLine the line of the assumed cell that
    // decided cells first.
    private bool PropagateWaves(int[] keep, int[] erase, ulong dirty, int waves)
    {
        _firstLine = BitOperations.TrailingZeroCount(dirty);
        bool first = true;
        for (int wave = 0; wave < waves && dirty != 0; wave++)
        {
            ulong next = 0;
            while (dirty != 0)
            {
                int l = BitOperations.TrailingZeroCount(dirty);
                dirty &= dirty - 1;
                if (!ReasonLine(keep, erase, l, compact: false, out ulong touched))
                {
                    return false;
                }

                if (touched == 0)
                {
                    continue;
                }

                if (first)
                {
                    _firstLine = l;
                    first = false;
                }

                next |= touched;
            }

            dirty = next;
        }

        return true;
    }
}
