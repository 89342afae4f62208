/*
 * Measures the uniqueness pass in two stages and prints both to the console. After a warm-up, the
 * first stage takes raw boards of each size from 2 to 10, counts their solutions, runs the pass on
 * them and lets the solver check the result. The second stage times fair 10 x 10 boards and
 * tallies their digits against those of raw boards. One generator serves both stages, and a raw
 * board is read from its sumNumberVariables after each GeneratorBoard call.
 */
using System.Diagnostics;
using Tallygrid.Grid;

namespace Tallygrid.Benchmarks;

/// <summary>
/// How often generated boards have exactly one solution before and after the uniqueness pass, and how long a
/// fair 10 x 10 board takes. Run as <c>-- tool fairness</c>.
/// </summary>
public static class FairnessReport
{
    public static void Run(string[] args)
    {
        var generator = new SumNumberBoard();
        var fairness = new BoardFairness();
        var solver = new BoardSolver();

        // Warm the JIT so that timings below are of optimized code.
        for (int k = 0; k < 300; k++)
        {
            // The remainder cycles the size through 2 to 10: k = 0 gives 2, k = 8 gives 10, k = 9
            // gives 2 again.
            fairness.GenerateFair(generator, 2 + k % 9, CancellationToken.None);
        }

        Console.WriteLine("size  boards  unique as generated  unique after pass  rewrites avg/max  regenerated");
        for (int size = 2; size <= 10; size++)
        {
            // One board moves a percentage by 1 point at sizes 9 and 10, and by 0.1 at the smaller
            // sizes.
            int boards = size >= 9 ? 100 : 1000;
            int uniqueBefore = 0;
            int uniqueAfter = 0;
            int rewrites = 0;
            int mostRewrites = 0;
            int regenerated = 0;
            for (int k = 0; k < boards; k++)
            {
                generator.GeneratorBoard(size, null);
                var board = generator.sumNumberVariables;
                // Must run before MakeUnique, which rewrites this same board in place.
                if (solver.CountSolutions(board) == 1)
                {
                    uniqueBefore++;
                }

                if (!fairness.MakeUnique(board, CancellationToken.None))
                {
                    // As GenerateFair does: drop the board and generate anew.
                    regenerated++;
                    board = fairness.GenerateFair(generator, size, CancellationToken.None)!;
                }

                // Read once per board, after whichever call ran last, so a dropped board adds no
                // separate entry to the average.
                rewrites += fairness.LastRewrites;
                mostRewrites = Math.Max(mostRewrites, fairness.LastRewrites);
                if (solver.CountSolutions(board) == 1 && !solver.FindOtherSolution(board))
                {
                    uniqueAfter++;
                }
            }

            Console.WriteLine(
                $"{size,4}  {boards,6}  {Percent(uniqueBefore, boards),19}  {Percent(uniqueAfter, boards),17}  {rewrites / (double)boards,8:F1}/{mostRewrites,-7}  {regenerated,11}");
        }

        const int timed = 1000;
        var times = new double[timed];
        // Ten slots let a digit from 1 to 9 be its own index; slot 0 stays at zero.
        var incorrectBefore = new long[10];
        var incorrectAfter = new long[10];
        var correct = new long[10];
        for (int k = 0; k < timed; k++)
        {
            long start = Stopwatch.GetTimestamp();
            var board = fairness.GenerateFair(generator, 10, CancellationToken.None)!;
            // The clock stops before the tallying and the raw board below, so only GenerateFair is
            // timed.
            times[k] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            // Digit spread, to see whether the pass leaves a visible bias on the cells to erase.
            foreach (var cell in board.grid.SelectMany(line => line))
            {
                (cell.isCorrect ? correct : incorrectAfter)[cell.number]++;
            }

            generator.GeneratorBoard(10, null);
            foreach (var cell in generator.sumNumberVariables.grid.SelectMany(line => line))
            {
                if (!cell.isCorrect)
                {
                    incorrectBefore[cell.number]++;
                }
            }
        }

        // The median and percentile are read by position, so the times must be in ascending order:
        // indexes 500, 990 and 999 of 1000.
        Array.Sort(times);
        Console.WriteLine();
        Console.WriteLine($"fair 10 x 10 board, {timed} boards: average {times.Average():F2} ms, median {times[timed / 2]:F2} ms, " +
                          $"99th percentile {times[timed * 99 / 100]:F2} ms, slowest {times[^1]:F2} ms");
        Console.WriteLine();
        Console.WriteLine("digit shares on 10 x 10 (%)   1     2     3     4     5     6     7     8     9");
        Console.WriteLine($"incorrect cells, as generated {Shares(incorrectBefore)}");
        Console.WriteLine($"incorrect cells, fair boards  {Shares(incorrectAfter)}");
        Console.WriteLine($"correct cells, fair boards    {Shares(correct)}");
    }

    private static string Percent(int part, int whole) => $"{100.0 * part / whole:F1}%";

    private static string Shares(long[] counts)
    {
        double total = counts.Sum();
        // Skips the unused slot 0, then gives each digit's share of the total: 30 of 300 cells
        // prints as 10.0.
        return string.Join(" ", counts.Skip(1).Select(c => $"{100 * c / total,5:F1}"));
    }
}
