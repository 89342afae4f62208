/*
 * Checks SumNumberBoard both through GeneratorBoard and step by step. Tests of single steps assign
 * a fresh SumNumberVariables first, then call SetGridCell before SetCellCorrect, and the filter
 * before SplitMaxNumberCorrect, because each step works on the cells left by the one before.
 * Default generators are run many times to check rules that hold for any draw, while
 * RecordingRandom fixes or records the draws where exact results matter. Of the two random
 * sources, the first supplies digits and counts and the second the shuffles.
 */
using Tallygrid.Grid;
using Tallygrid.Game.Tests.Utility;

namespace Tallygrid.Game.Tests.Grid;

public class SumNumberBoardTests
{
    /// <summary>
    /// Starts at 2 because a single cell can't be both correct and incorrect; size 1 has its own
    /// test.
    /// </summary>
    public static TheoryData<int> Sizes => new() { 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void GeneratedBoards_HoldDigitsOneToNine_MixedRows_AndTargetsOfTheirCorrectCells(int size)
    {
        var generator = new SumNumberBoard();
        for (int round = 0; round < 2000; round++)
        {
            generator.GeneratorBoard(size, null);
            var board = generator.sumNumberVariables;

            Assert.Equal(size, board.size);
            Assert.Equal(size, board.grid.Count);
            for (int i = 0; i < size; i++)
            {
                var line = board.grid[i];
                Assert.Equal(size, line.Count);
                for (int j = 0; j < size; j++)
                {
                    Assert.InRange(line[j].number, 1, 9);
                    // The names run against the usual reading: col holds the index of the line in
                    // the grid and row the position within that line. Code that swaps them would
                    // fail here for each cell off the diagonal.
                    Assert.Equal((i, j, false), (line[j].col, line[j].row, line[j].isFill));
                }

                Assert.Contains(line, c => c.isCorrect);
                Assert.Contains(line, c => !c.isCorrect);
                Assert.Equal(line.Where(c => c.isCorrect).Sum(c => c.number), board.rowSum[i]);
                // The board is square, so i serves as a column index here and one loop covers both
                // sets of targets.
                Assert.Equal(board.grid.Where(r => r[i].isCorrect).Sum(r => r[i].number), board.colSum[i]);
            }
        }
    }

    [Fact]
    public void SizeOne_EndsWithNoCorrectCellAndZeroTargets()
    {
        // A third and a half of one cell both round to 0, so no cell is picked as correct and both
        // targets are 0, whatever the digit.
        var generator = new SumNumberBoard();
        for (int round = 0; round < 200; round++)
        {
            generator.GeneratorBoard(1, null);
            var board = generator.sumNumberVariables;

            var cell = Assert.Single(Assert.Single(board.grid));
            Assert.False(cell.isCorrect);
            Assert.InRange(cell.number, 1, 9);
            Assert.Equal([0], board.rowSum);
            Assert.Equal([0], board.colSum);
        }
    }

    [Fact]
    public void CallBack_RunsOnceOnTheFinishedBoard_AndEveryRunMakesANewRecord()
    {
        var generator = new SumNumberBoard();
        generator.GeneratorBoard(4, null);
        var first = generator.sumNumberVariables;
        Assert.Equal(4, first.grid.Count);

        int calls = 0;
        int totalSeen = -1;
        // The callback reads the generator's current record, so it sees the column targets as they
        // are at that moment. Rows and columns add up the same correct cells, so equal totals
        // below show that the targets were already complete when it ran.
        generator.GeneratorBoard(5, () =>
        {
            calls++;
            totalSeen = generator.sumNumberVariables.colSum.Sum();
        });

        Assert.Equal(1, calls);
        Assert.NotSame(first, generator.sumNumberVariables);
        Assert.Equal(generator.sumNumberVariables.rowSum.Sum(), totalSeen);
        // Rules out two totals that agree only because nothing has been set yet.
        Assert.True(totalSeen > 0);
    }

    [Fact]
    public void DefaultSources_AreNotFixedSeeds()
    {
        var one = new SumNumberBoard();
        var two = new SumNumberBoard();
        one.GeneratorBoard(10, null);
        two.GeneratorBoard(10, null);

        // With 100 digits on each board a chance match is negligible, so equal digits would mean
        // that both generators started from the same seed.
        Assert.NotEqual(BoardFixtures.Snapshot(one.sumNumberVariables).Digits, BoardFixtures.Snapshot(two.sumNumberVariables).Digits);
    }

    /// <summary>
    /// Both bounds round to the nearest whole number, with halves going to the even one: 5 / 2 =
    /// 2.5 gives 2 and 9 / 2 = 4.5 gives 4, but 7 / 2 = 3.5 gives 4. For 5 the bounds meet, since 5
    /// / 3 also rounds to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(4, 1, 2)]
    [InlineData(5, 2, 2)]
    [InlineData(6, 2, 3)]
    [InlineData(7, 2, 4)]
    [InlineData(8, 3, 4)]
    [InlineData(9, 3, 4)]
    [InlineData(10, 3, 5)]
    public void GetCellAmountCorrect_DrawsUniformlyBetweenRoundedThirdAndHalf(int total, int lo, int hi)
    {
        var lowest = RecordingRandom.Lowest();
        var highest = RecordingRandom.Highest();

        Assert.Equal(lo, new SumNumberBoard(lowest).GetCellAmountCorrect(total));
        Assert.Equal(hi, new SumNumberBoard(highest).GetCellAmountCorrect(total));
        // The upper end of a draw is exclusive, hence hi + 1. Exactly one draw is made even when
        // both bounds are equal.
        Assert.Equal([(lo, hi + 1)], lowest.Draws);
    }

    [Fact]
    public void SetCellCorrect_WithLowestDraws_GivesEverySizeThreeRowOneCorrectCell()
    {
        var random = RecordingRandom.Lowest();
        // Shuffles get a source of their own, so the recorded draws hold only digits and counts.
        // For size 3 the count lies between 1 and 2, which is the draw (1, 3), and the lowest
        // result is 1.
        var generator = new SumNumberBoard(random, RecordingRandom.Lowest());
        generator.sumNumberVariables = new SumNumberVariables(3);

        generator.SetGridCell();
        generator.SetCellCorrect();

        Assert.All(generator.sumNumberVariables.grid, line => Assert.Single(line, c => c.isCorrect));
        // Nine digits, then one count per row.
        Assert.Equal(Enumerable.Repeat((1, 10), 9).Concat(Enumerable.Repeat((1, 3), 3)), random.Draws);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void SetCellCorrect_GivesEveryRowBetweenAThirdAndAHalfCorrect(int size)
    {
        // MathF.Round sends halves to the even number, matching the table above: size 10 gives 3
        // to 5, size 5 gives just 2.
        int lo = (int)MathF.Round(size / 3f);
        int hi = (int)MathF.Round(size / 2f);
        var seen = new HashSet<int>();
        var generator = new SumNumberBoard();
        for (int round = 0; round < 300; round++)
        {
            generator.sumNumberVariables = new SumNumberVariables(size);
            generator.SetGridCell();
            generator.SetCellCorrect();
            foreach (var line in generator.sumNumberVariables.grid)
            {
                int correct = line.Count(c => c.isCorrect);
                Assert.InRange(correct, lo, hi);
                seen.Add(correct);
            }
        }

        // Each count seen lies within the bounds, so this number of different counts means that
        // each possible one occurred.
        Assert.Equal(hi - lo + 1, seen.Count);
    }

    [Fact]
    public void CalculatorSumCells_SetsTheFirstShuffledCells_RemovesThem_AndSumsThem()
    {
        var cells = new[] { 4, 7, 2, 9 }.Select(n => new CellData { number = n }).ToList();
        // The call reorders and shortens cells, so this second list keeps the same CellData
        // objects in their first order for checking the flags.
        var all = cells.ToList();
        // Shuffle draws 0 of [0,4), 0 of [0,3), 0 of [0,2): order becomes 7, 2, 9, 4.
        var generator = new SumNumberBoard(RecordingRandom.Lowest(), RecordingRandom.Lowest());

        int sum = generator.CalculatorSumCells(cells, 2, true);

        // The two cells taken are 7 and 2, making 9. They leave the list, and only they are
        // flagged, at positions 1 and 2 of the first order.
        Assert.Equal(9, sum);
        Assert.Equal([9, 4], cells.Select(c => c.number));
        Assert.Equal([false, true, true, false], all.Select(c => c.isCorrect));
    }

    [Fact]
    public void SplitMaxNumberCorrect_RewritesTwoIncorrectDigitsOfRowsWithTwoOrMore()
    {
        // For each row, a is the largest correct digit, b is drawn, and c is a - b unless that is
        // 0, which is no board digit; then c is drawn too. The script is used up as 2 for the
        // first row, 6 and 9 for the third, 1 and 4 for the fourth. A draw for the second row
        // would shift all later values.
        var generator = new SumNumberBoard(RecordingRandom.Script(2, 6, 9, 1, 4), RecordingRandom.Highest());
        generator.sumNumberVariables = BoardFixtures.FromPattern(
            [-5, 8, 8, 8],   // a = 5, b = 2, c = 3
            [-4, -3, -2, 7], // one incorrect cell: untouched, nothing drawn
            [-6, 8, 8, -1],  // a = 6, b = 6, so c is drawn afresh: 9
            [-1, 8, 8, 8]);  // a = 1, b = 1, c drawn afresh: 4

        generator.SplitMaxNumberCorrect();

        // The identity shuffle puts the first remaining incorrect cell first each time.
        var digits = generator.sumNumberVariables.grid.Select(r => r.Select(c => c.number).ToArray()).ToArray();
        Assert.Equal([5, 2, 3, 8], digits[0]);
        Assert.Equal([4, 3, 2, 7], digits[1]);
        Assert.Equal([6, 6, 9, 1], digits[2]);
        Assert.Equal([1, 1, 4, 8], digits[3]);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void SplitMaxNumberCorrect_OnGeneratedBoards_TouchesOnlyTwoIncorrectCellsPerRow(int size)
    {
        var generator = new SumNumberBoard();
        for (int round = 0; round < 500; round++)
        {
            generator.sumNumberVariables = new SumNumberVariables(size);
            generator.SetGridCell();
            generator.SetCellCorrect();
            generator.FilterEmptyOrFullOfRowAndColInBoard();

            // Mark every incorrect digit with 0 so that even a rewrite to the same digit shows.
            var correctBefore = new List<int>();
            foreach (var cell in generator.sumNumberVariables.grid.SelectMany(r => r))
            {
                if (cell.isCorrect)
                {
                    correctBefore.Add(cell.number);
                }
                else
                {
                    cell.number = 0;
                }
            }

            generator.SplitMaxNumberCorrect();

            var correctAfter = generator.sumNumberVariables.grid.SelectMany(r => r).Where(c => c.isCorrect).Select(c => c.number);
            // Both lists follow the same grid order, so any change to a correct digit shows up.
            Assert.Equal(correctBefore, correctAfter);
            foreach (var line in generator.sumNumberVariables.grid)
            {
                var incorrect = line.Where(c => !c.isCorrect).ToList();
                var rewritten = incorrect.Where(c => c.number != 0).Select(c => c.number).ToList();
                // One incorrect cell can't hold a pair, so such a row must keep its 0 markers.
                if (incorrect.Count < 2)
                {
                    Assert.Empty(rewritten);
                    continue;
                }

                Assert.Equal(2, rewritten.Count);
                Assert.All(rewritten, n => Assert.InRange(n, 1, 9));
                // Max throws on an empty sequence, so this relies on each row having a correct
                // cell after the steps above.
                int max = line.Where(c => c.isCorrect).Max(c => c.number);
                // Either the pair adds up to the largest correct digit, as 2 and 3 do for 5, or
                // the first of the pair equals it and the second is free, as with 6 and 9 for 6.
                Assert.True(rewritten.Sum() == max || rewritten.Contains(max), $"decoys {rewritten[0]}, {rewritten[1]} for {max}");
            }
        }
    }
}
