/*
 * Generates boards and prints three statistics blocks to the console: one row per entry of
 * GradeBands.Table, level histograms per entry, and one line for daily boards. The first and last
 * blocks feed each board with its elapsed time into a Stats instance, whose properties are read
 * only once the loop has ended. The middle block bypasses Stats and tallies the grade returned by
 * GradedBoards.Refine. Seeds derive from the loop index, the board size or the date, so the boards
 * do not depend on the clock; only the timings do.
 */
using System.Diagnostics;
using System.Globalization;
using Tallygrid.Engine.Platform;
using Kro_Calendar;
using Tallygrid.Grid;

namespace Tallygrid.Benchmarks;

/// <summary>
/// The grades of the boards handed to play, per size and mode: the band, the share of boards per hardest
/// technique, the steps, the boards the techniques cannot finish (needing a guess), the share of each
/// digit's cells that are kept beside the overall kept share, and the time of a graded board on one thread
/// beside the fair pass alone. Run as <c>-- tool grades [boards per size, default 1000]</c>.
/// </summary>
public static class GradesReport
{
    public static void Run(string[] args)
    {
        // A missing or unparsable first argument falls back to 1000; the count applies per table
        // row in both table loops and is the number of days in the daily one.
        int boards = args.Length > 0 && int.TryParse(args[0], out var b) ? b : 1000;
        var inv = CultureInfo.InvariantCulture;

        // Warm the JIT so that timings are of optimized code.
        for (int k = 0; k < 200; k++)
        {
            // Sizes cycle through 4 to 10: k = 6 gives 10 and k = 7 gives 4 again.
            BoardGenerator.Generate(4 + k % 7, fair: true, seed: k, CancellationToken.None);
        }

        Console.WriteLine($"{boards} boards per row; level = BoardGrade.Level; time in ms on one thread");
        Console.WriteLine("size  modes           band  levels seen  Line   Cross  Contra  guess  steps avg/max  kept   per-digit kept 1..9                       spread  fair ms med/max  graded ms med/max");
        foreach (var row in GradeBands.Table)
        {
            var stats = new Stats(row.Size);
            var fairTimes = new double[boards];
            for (int k = 0; k < boards; k++)
            {
                // The product and the cast may wrap, hence unchecked. Using k + 1 keeps the first
                // product from being zero, and the XOR gives different sizes different seeds for
                // the same k. Rows of equal size reuse the same seeds.
                var seed = unchecked((int)(0x9E3779B9u * (uint)(k + 1)) ^ row.Size);
                var watch = Stopwatch.StartNew();
                // Passing FairVersion times the fair pass alone; the call below leaves the version
                // at its default and uses the same seed, so the two times are paired per seed.
                var fair = BoardGenerator.Generate(row.Size, fair: true, seed, CancellationToken.None, BoardCode.FairVersion)!;
                fairTimes[k] = watch.Elapsed.TotalMilliseconds;
                _ = fair;
                watch.Restart();
                var board = BoardGenerator.Generate(row.Size, fair: true, seed, CancellationToken.None)!;
                stats.Add(board, watch.Elapsed.TotalMilliseconds);
            }

            Console.WriteLine(string.Create(inv,
                $"{row.Size,4}  {row.Modes,-14}  {row.Band,4}  {stats.Levels,-11}  {stats.Share(Technique.Line),5:0.0}%  {stats.Share(Technique.Crossing),4:0.0}%  {stats.Share(Technique.Contradiction),5:0.0}%  {stats.Guess,5}  {stats.StepsAvg,5:0.0}/{stats.StepsMax,-6}  {stats.KeptShare,4:0.0}%  {stats.Digits}  {stats.Spread,5:0.0}  {Median(fairTimes),6:0.00}/{fairTimes.Max(),-7:0.00}  {stats.MedianTime,6:0.00}/{stats.MaxTime:0.00}"));
        }

        // Grades of fair boards after the passes, before a band is asked for.
        Console.WriteLine("levels of fair boards after the passes, before the band (count per level 0..10, 0 = needs a guess):");
        foreach (var row in GradeBands.Table)
        {
            var histogram = new int[BoardGrade.MaxLevel + 1];
            // One bucket per count from 0 to 14, and the last collects 15 and more: 22 steps land
            // in index 15.
            var contradictions = new int[16];
            // Each random source gets its own seed from the size. The sources carry on from board
            // to board, so board k depends on the ones drawn before it.
            var generator = new SumNumberBoard(new SystemRandom(row.Size), new SystemRandom(row.Size + 100));
            var fairness = new BoardFairness(new SystemRandom(row.Size + 200));
            var passes = new GradedBoards(fairness, new SystemRandom(row.Size + 300));
            for (int k = 0; k < boards; k++)
            {
                var board = fairness.GenerateFair(generator, row.Size, CancellationToken.None)!;
                var grade = passes.Refine(board);
                histogram[grade.Level]++;
                // Boards that need a guess appear only in the level histogram, so this tally sums
                // to the solved boards, not to all of them.
                if (grade.Solved)
                {
                    contradictions[Math.Min(15, grade.ContradictionSteps)]++;
                }
            }

            Console.WriteLine($"{row.Size,4}  {string.Join(" ", histogram.Select(c => c.ToString(inv).PadLeft(4)))}   contradiction steps 0..15+: {string.Join(" ", contradictions)}");
        }

        // The daily boards of the dates the graded boards apply to, by the path the calendar takes.
        var daily = new Stats(6);
        var first = DailyBoards.GradedFrom;
        for (int d = 0; d < boards; d++)
        {
            // Day 0 is GradedFrom itself, and the code built from the date is the generator's only
            // input.
            var code = DailyBoards.CodeOf(first.AddDays(d));
            var watch = Stopwatch.StartNew();
            var board = BoardGenerator.Generate(code)!;
            daily.Add(board, watch.Elapsed.TotalMilliseconds);
        }

        Console.WriteLine(string.Create(inv,
            $"daily boards from {first:yyyy-MM-dd}, {boards} days: band {GradeBands.ForSize(6)}, levels {daily.Levels}, Line {daily.Share(Technique.Line):0.0}% Cross {daily.Share(Technique.Crossing):0.0}% Contra {daily.Share(Technique.Contradiction):0.0}%, guess {daily.Guess}, kept {daily.KeptShare:0.0}%, per digit {daily.Digits}, spread {daily.Spread:0.0}"));
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's order alone. An even count yields the upper middle value
    /// (index 2 of 4) rather than an average, and an empty array yields 0.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Running totals over the boards passed to Add; the shares and the step average are computed
    /// on reading, with divisors of at least 1 so that nothing counted gives 0 instead of NaN.
    /// </summary>
    private sealed class Stats(int size)
    {
        private readonly BoardGrader _grader = new();
        /// <summary>
        /// Indexed by the numeric value of Technique, which must therefore stay below 4.
        /// </summary>
        private readonly int[] _techniques = new int[4];
        private readonly int[] _levels = new int[BoardGrade.MaxLevel + 1];
        /// <summary>
        /// Indexed by the digit itself, as is the array below, so cell numbers must lie within 0 to
        /// 9.
        /// </summary>
        private readonly int[] _kept = new int[10];
        private readonly int[] _cells = new int[10];
        private readonly List<double> _times = new();
        private long _steps;
        private int _count;

        public int Guess { get; private set; }
        public int StepsMax { get; private set; }

        public void Add(SumNumberVariables board, double ms)
        {
            _ = size;
            _times.Add(ms);
            _count++;
            // Grades the finished board afresh, outside the time measured by the caller.
            var grade = _grader.Grade(board);
            if (!grade.Solved)
            {
                Guess++;
            }

            // Unsolved boards are counted here and in the levels too, so the technique shares are
            // percentages of all boards.
            _techniques[(int)grade.Hardest]++;
            _levels[grade.Level]++;
            _steps += grade.Steps;
            StepsMax = Math.Max(StepsMax, grade.Steps);
            foreach (var line in board.grid)
            {
                foreach (var cell in line)
                {
                    _cells[cell.number]++;
                    if (cell.isCorrect)
                    {
                        _kept[cell.number]++;
                    }
                }
            }
        }

        public double Share(Technique t) => 100.0 * _techniques[(int)t] / Math.Max(1, _count);

        public double StepsAvg => (double)_steps / Math.Max(1, _count);

        /// <summary>
        /// Weighted by cells: a digit that occurs often counts for more than in a plain mean of the
        /// per-digit shares.
        /// </summary>
        public double KeptShare => 100.0 * _kept.Sum() / Math.Max(1, _cells.Sum());

        private double DigitShare(int d) => 100.0 * _kept[d] / Math.Max(1, _cells[d]);

        public string Digits => string.Join(" ", Enumerable.Range(1, 9).Select(d => DigitShare(d).ToString("0.0", CultureInfo.InvariantCulture).PadLeft(4)));

        /// <summary>
        /// Percentage points between the most and least kept digits: shares from 41.0 to 47.5 give
        /// 6.5. A digit with no cells counts as 0 and widens the result.
        /// </summary>
        public double Spread => Enumerable.Range(1, 9).Max(DigitShare) - Enumerable.Range(1, 9).Min(DigitShare);

        public string Levels
        {
            get
            {
                // Only the ends of the range are shown, so levels 2 and 5 alone read as 2-5; a
                // single board needing a guess pulls the low end to 0.
                int lo = Array.FindIndex(_levels, c => c > 0);
                int hi = Array.FindLastIndex(_levels, c => c > 0);
                return lo == hi ? $"{lo}" : $"{lo}-{hi}";
            }
        }

        public double MedianTime => Median(_times.ToArray());

        public double MaxTime => _times.Max();
    }
}
