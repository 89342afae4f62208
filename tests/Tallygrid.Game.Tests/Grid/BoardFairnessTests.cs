/*
 * Checks that BoardFairness turns generated boards into boards with exactly one solution, by
 * rewriting digits of incorrect cells or by drawing a new board. SumNumberBoard draws the raw
 * board into its sumNumberVariables, MakeUnique works on that board in place, and GenerateFair
 * runs both steps until a board settles or the token is cancelled. BoardSolver serves as the
 * independent judge of uniqueness. The cancellation and refusal tests start from NonUniqueBoard,
 * because a board that is already unique would give the pass nothing to rewrite.
 */
using Tallygrid.Engine.Platform;
using Tallygrid.Game.Tests.Utility;
using Tallygrid.Grid;

namespace Tallygrid.Game.Tests.Grid;

public class BoardFairnessTests
{
    /// <summary>
    /// Pairs of board size and number of boards. The count also sets how many unsettled boards the
    /// test tolerates, one in a hundred: 20 at size 2, but only 2 at size 10.
    /// </summary>
    public static TheoryData<int, int> SizesAndBoards => new()
    {
        { 2, 2000 }, { 3, 2000 }, { 4, 2000 }, { 5, 1500 }, { 6, 1000 }, { 7, 600 }, { 8, 400 }, { 9, 250 }, { 10, 200 },
    };

    [Theory]
    [MemberData(nameof(SizesAndBoards))]
    public void MakeUnique_LeavesTheGeneratedPatternAsTheOnlySolution_KeepingCorrectDigitsAndTargets(int size, int boards)
    {
        var generator = new SumNumberBoard();
        // A bound far above what boards need, so that every board must settle.
        var fairness = new BoardFairness(maxRewrites: 500);
        var solver = new BoardSolver();
        var unsettled = 0;
        for (int round = 0; round < boards; round++)
        {
            generator.GeneratorBoard(size, null);
            var board = generator.sumNumberVariables;
            var (digits, correct) = BoardFixtures.Snapshot(board);
            // The targets are copied because MakeUnique changes the board in place; comparing the
            // board's own arrays with themselves would prove nothing.
            var rowSum = board.rowSum.ToArray();
            var colSum = board.colSum.ToArray();

            // Rewrites can, very rarely, keep trading one second solution for another; the
            // generation then draws a new board (see GenerateFair), so such a board is only counted.
            if (!fairness.MakeUnique(board, CancellationToken.None))
            {
                unsettled++;
                // Max keeps one unsettled board allowed even if a row above asks for fewer than
                // 100 boards, where the division gives 0.
                Assert.True(unsettled <= Math.Max(1, boards / 100), $"{unsettled} of {round + 1} boards did not settle");
                continue;
            }

            Assert.Equal(1, solver.CountSolutions(board));
            var only = new bool[size, size];
            // Reads back the solution found by the count just made, so it must follow
            // CountSolutions on the same board. If nothing were copied, the array would stay all
            // false and fail against the pattern.
            solver.TryGetSolution(0, only);
            Assert.Equal(BoardFixtures.Pattern(board), only);

            var (newDigits, newCorrect) = BoardFixtures.Snapshot(board);
            Assert.Equal(correct, newCorrect);
            Assert.Equal(rowSum, board.rowSum);
            Assert.Equal(colSum, board.colSum);
            // Incorrect cells may hold a new digit, but still one from 1 to 9; correct cells must
            // keep theirs, or the targets would no longer fit the pattern.
            for (int k = 0; k < digits.Length; k++)
            {
                Assert.InRange(newDigits[k], 1, 9);
                if (correct[k])
                {
                    Assert.Equal(digits[k], newDigits[k]);
                }
            }
        }
    }

    [Fact]
    public void MakeUnique_RewritesOnlyAnIncorrectCellTheOtherSolutionKeeps()
    {
        // Ones everywhere: the anti-diagonal meets the diagonal's targets too.
        var board = BoardFixtures.FromPattern([-1, 1], [1, -1]);
        // Negative numbers mark correct cells, so the diagonal is the pattern and each target is
        // 1. Changing either anti-diagonal digit, say to 5, makes its row and column miss 1 as
        // part of the second solution, so one rewrite is enough.
        var fairness = new BoardFairness();

        Assert.True(fairness.MakeUnique(board, CancellationToken.None));

        Assert.Equal(1, fairness.LastRewrites);
        var digits = BoardFixtures.Snapshot(board).Digits;
        Assert.Equal((1, 1), (digits[0], digits[3]));
        Assert.Single(new[] { digits[1], digits[2] }, d => d != 1);
        Assert.All(digits, d => Assert.InRange(d, 1, 9));
        Assert.Equal([1, 1], board.rowSum);
        Assert.Equal([1, 1], board.colSum);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(10)]
    public void GenerateFair_ReturnsTheGeneratorsBoard_WithOneSolution(int size)
    {
        var generator = new SumNumberBoard();
        var fairness = new BoardFairness();
        var solver = new BoardSolver();
        for (int round = 0; round < 50; round++)
        {
            var board = fairness.GenerateFair(generator, size, CancellationToken.None);

            Assert.NotNull(board);
            // The result is the generator's current board itself, not another object, so the next
            // round replaces what the generator holds.
            Assert.Same(generator.sumNumberVariables, board);
            Assert.Equal(1, solver.CountSolutions(board));
            Assert.True(BoardFixtures.MeetsTargets(board, BoardFixtures.Pattern(board)));
        }
    }

    [Fact]
    public void GenerateFair_WithoutRewrites_GeneratesAnewUntilABoardIsUniqueAsDrawn()
    {
        var generator = new SumNumberBoard();
        // With no rewrites allowed, an ambiguous board can only be thrown away, which makes
        // LastBoards show the redraws.
        var fairness = new BoardFairness(maxRewrites: 0);
        var solver = new BoardSolver();
        int mostBoards = 0;
        // At size 8 about half the boards are unique as drawn, so twenty rounds all settling on
        // their first board is (0.46)^20 unlikely; at smaller sizes that happens often.
        for (int round = 0; round < 20; round++)
        {
            var board = fairness.GenerateFair(generator, 8, CancellationToken.None);

            Assert.NotNull(board);
            Assert.Equal(0, fairness.LastRewrites);
            Assert.Equal(1, solver.CountSolutions(board));
            // The maximum over all rounds is kept because a single round may well settle on its
            // first board.
            mostBoards = Math.Max(mostBoards, fairness.LastBoards);
        }

        Assert.True(mostBoards > 1);
    }

    [Fact]
    public void CancelledToken_StopsBeforeAnyWork()
    {
        var generator = new SumNumberBoard();
        var before = generator.sumNumberVariables;
        var fairness = new BoardFairness();
        using var cts = new CancellationTokenSource();
        cts.Cancel();

        Assert.Null(fairness.GenerateFair(generator, 8, cts.Token));
        Assert.Same(before, generator.sumNumberVariables);

        // The board has a second solution, so an uncancelled pass would have had to change a
        // digit; unchanged digits therefore show that the token was looked at first.
        var board = NonUniqueBoard(10);
        var digits = BoardFixtures.Snapshot(board).Digits;
        Assert.False(fairness.MakeUnique(board, cts.Token));
        Assert.Equal(digits, BoardFixtures.Snapshot(board).Digits);
    }

    [Fact]
    public void TokenCancelledDuringThePass_StopsAtTheNextCheck()
    {
        // The pass draws from its source only when it rewrites a digit: cancel on the first draw.
        using var cts = new CancellationTokenSource();
        var fairness = new BoardFairness(CancelOnFirstDraw(cts));

        Assert.False(fairness.MakeUnique(NonUniqueBoard(10), cts.Token));
        // The rewrite during which the token is cancelled is still finished and counted; the pass
        // stops before a second one.
        Assert.Equal(1, fairness.LastRewrites);

        using var cts2 = new CancellationTokenSource();
        var generating = new BoardFairness(CancelOnFirstDraw(cts2));
        var generator = new SumNumberBoard(new SystemRandom(3));
        SumNumberVariables? result = null;
        // A board that is unique as drawn needs no draw and leaves the token alone, so rounds go
        // on until one needs a rewrite. Stopping right then keeps the result of the cancelled call
        // for the assertions below.
        for (int round = 0; round < 100 && !cts2.IsCancellationRequested; round++)
        {
            result = generating.GenerateFair(generator, 10, cts2.Token);
        }

        Assert.True(cts2.IsCancellationRequested);
        Assert.Null(result);
        Assert.Equal(1, generating.LastBoards);
    }

    [Fact]
    public void MakeUnique_RefusesABoardWhoseTargetsAreNotItsPattern()
    {
        var board = NonUniqueBoard(6);
        // Raising one row target by 1 means the marked cells no longer add up to it, so there is
        // no valid pattern to protect and the digits must stay untouched.
        board.rowSum[0]++;
        var digits = BoardFixtures.Snapshot(board).Digits;

        Assert.False(new BoardFairness().MakeUnique(board, CancellationToken.None));
        Assert.Equal(digits, BoardFixtures.Snapshot(board).Digits);
    }

    [Fact]
    public void GenerateFair_ReturnsBoardsTooLargeToSolveAsGenerated()
    {
        var generator = new SumNumberBoard();

        // One past the solver's limit, where uniqueness cannot be checked: the board comes back as
        // drawn instead of null.
        var board = new BoardFairness().GenerateFair(generator, BoardSolver.MaxSize + 1, CancellationToken.None);

        Assert.Same(generator.sumNumberVariables, board);
        Assert.Equal(BoardSolver.MaxSize + 1, board!.size);
    }

    /// <summary>
    /// Returns the lowest allowed value, so the rewrite under way still gets a digit in range after
    /// the token is cancelled. Further draws may cancel again without effect.
    /// </summary>
    private static RecordingRandom CancelOnFirstDraw(CancellationTokenSource cts) => new((min, _) =>
    {
        cts.Cancel();
        return min;
    });

    /// <summary>
    /// Draws raw boards until the solver finds a solution besides the pattern. The generator is
    /// local, so a caller may change the returned board freely, as the refusal test does with a row
    /// target.
    /// </summary>
    private static SumNumberVariables NonUniqueBoard(int size)
    {
        var generator = new SumNumberBoard(new SystemRandom(size));
        var solver = new BoardSolver();
        // Raw boards of these sizes are often ambiguous; a bounded search fails instead of hanging when a fault makes none so.
        for (var attempt = 0; attempt < 10_000; attempt++)
        {
            generator.GeneratorBoard(size, null);
            if (solver.FindOtherSolution(generator.sumNumberVariables))
            {
                return generator.sumNumberVariables;
            }
        }

        throw new InvalidOperationException($"no ambiguous raw {size} x {size} board in 10,000 tries");
    }
}
