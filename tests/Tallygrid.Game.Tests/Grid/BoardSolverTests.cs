/*
 * Checks BoardSolver, which finds choices of kept cells whose digits add up to the row and column
 * targets. Hand-made boards fix known counts, random boards are compared with an exhaustive
 * search, and generated boards tie CountSolutions to FindOtherSolution. The solver stops counting
 * at two, so expected counts are 0, 1 or 2. AssertSolutionsValidAndDistinct reads the solutions a
 * count leaves in the solver, so it runs straight after CountSolutions and before the next search.
 */
using Tallygrid.Engine.Platform;
using Tallygrid.Grid;

namespace Tallygrid.Game.Tests.Grid;

public class BoardSolverTests
{
    /// <summary>
    /// Each row holds a name, the digits, the row targets, the column targets and the expected
    /// count, which is capped at 2: a 3 x 3 board of ones with targets of 1 has six solutions and
    /// still expects 2. In the Latin square each line reaches 3 by its 3 alone or by 1 + 2, giving
    /// two solutions. Changing the last 2 to 5 leaves the bottom row only its 3, and one solution
    /// remains.
    /// </summary>
    public static TheoryData<string, int[][], int[], int[], int> HandMade => new()
    {
        { "empty board", [], [], [], 1 },
        { "one cell kept", [[5]], [5], [5], 1 },
        { "one cell erased", [[5]], [0], [0], 1 },
        { "one cell, no fit", [[5]], [3], [3], 0 },
        { "diagonal of distinct digits", [[1, 2], [3, 4]], [1, 4], [1, 4], 1 },
        { "all kept", [[1, 2], [3, 4]], [3, 7], [4, 6], 1 },
        { "anti-diagonal", [[1, 2], [3, 4]], [2, 3], [3, 2], 1 },
        { "row target out of reach", [[1, 2], [3, 4]], [5, 0], [1, 4], 0 },
        { "rows fit, columns do not", [[1, 1], [1, 1]], [1, 1], [2, 1], 0 },
        { "both diagonals of ones", [[1, 1], [1, 1]], [1, 1], [1, 1], 2 },
        { "every target zero", [[3, 4, 5], [6, 7, 8], [9, 1, 2]], [0, 0, 0], [0, 0, 0], 1 },
        { "six permutations of ones", [[1, 1, 1], [1, 1, 1], [1, 1, 1]], [1, 1, 1], [1, 1, 1], 2 },
        { "singles or pairs of a Latin square", [[1, 2, 3], [2, 3, 1], [3, 1, 2]], [3, 3, 3], [3, 3, 3], 2 },
        { "a row without a pair pins the rest", [[1, 2, 3], [2, 3, 1], [3, 1, 5]], [3, 3, 3], [3, 3, 3], 1 },
    };

    [Theory]
    [MemberData(nameof(HandMade))]
    public void CountSolutions_CountsHandMadeBoards(string name, int[][] digits, int[] rowSum, int[] colSum, int expected)
    {
        var board = BoardFixtures.FromTargets(digits, rowSum, colSum);
        var solver = new BoardSolver();

        int count = solver.CountSolutions(board);

        Assert.True(expected == count, $"{name}: {count} solutions, expected {expected}");
        // The helper below loops up to SolutionCount, so that must first agree with the returned
        // count.
        Assert.Equal(count, solver.SolutionCount);
        AssertSolutionsValidAndDistinct(solver, board);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void CountSolutions_AgreesWithBruteForceOnRandomBoards(int size)
    {
        var random = new SystemRandom(size * 7919);
        var solver = new BoardSolver();
        // The search doubles with each cell: 512 assignments for 3 x 3 but 65,536 for 4 x 4, so
        // size 4 gets fewer boards.
        int boards = size == 4 ? 150 : 600;
        var seenCounts = new HashSet<int>();
        for (int round = 0; round < boards; round++)
        {
            var board = RandomBoard(random, size, round);
            var all = BruteForce(board);
            seenCounts.Add(Math.Min(all.Count, 2));

            Assert.Equal(Math.Min(all.Count, 2), solver.CountSolutions(board));
            AssertSolutionsValidAndDistinct(solver, board);

            var pattern = BoardFixtures.Pattern(board);
            // The board's own pattern meets the targets unless one was nudged, so another solution
            // exists exactly when brute force found at least two.
            bool hasOther = all.Any(s => !Same(s, pattern));
            var other = new bool[size, size];
            Assert.Equal(hasOther, solver.FindOtherSolution(board, other));
            if (hasOther)
            {
                Assert.True(BoardFixtures.MeetsTargets(board, other));
                Assert.False(Same(other, pattern));
            }
        }

        // The random boards must have covered no, one and several solutions, or the comparison
        // would prove little. Size 1 is left out because a single cell with a digit of 1 or more
        // can't have two solutions.
        if (size > 1)
        {
            Assert.Equal([0, 1, 2], seenCounts.Order());
        }
    }

    [Fact]
    public void FindOtherSolution_OnGeneratedBoards_FindsNoneExactlyWhenTheCountIsOne()
    {
        var generator = new SumNumberBoard();
        var solver = new BoardSolver();
        for (int size = 2; size <= 10; size++)
        {
            for (int round = 0; round < 100; round++)
            {
                generator.GeneratorBoard(size, null);
                var board = generator.sumNumberVariables;

                int count = solver.CountSolutions(board);
                // Zero is ruled out because the targets are the sums of the generator's own
                // correct cells, which are therefore a solution.
                Assert.InRange(count, 1, 2);
                Assert.Equal(count == 2, solver.FindOtherSolution(board));
            }
        }
    }

    [Fact]
    public void Solver_RejectsBoardsItCannotRead()
    {
        var solver = new BoardSolver();
        // The middle row loses its last cell, leaving rows of 3, 2 and 3.
        var ragged = BoardFixtures.Empty(3);
        ragged.grid[1].RemoveAt(2);
        var shortTargets = BoardFixtures.Empty(3);
        // Two row targets for three rows; the column targets stay as they were.
        shortTargets.rowSum = new int[2];

        Assert.Throws<ArgumentException>(() => solver.CountSolutions(ragged));
        Assert.Throws<ArgumentException>(() => solver.CountSolutions(shortTargets));
        Assert.Throws<ArgumentException>(() => solver.CountSolutions(BoardFixtures.Empty(BoardSolver.MaxSize + 1)));
        Assert.Throws<ArgumentException>(() => solver.FindOtherSolution(ragged));
    }

    [Fact]
    public void Solver_IsReusableAcrossSizes()
    {
        // One solver handles 8 x 8, then 2 x 2, then 8 x 8 again, so anything left over from
        // another size would change a count or spoil a solution. The large board's count is not
        // pinned, only required to repeat. Negative numbers in FromPattern mark the correct cells.
        var solver = new BoardSolver();
        var big = BoardFixtures.FromPattern(
            [-1, 2, -3, 4, 5, 6, 7, 8],
            [1, -2, 3, -4, 5, 6, 7, 8],
            [1, 2, -3, 4, -5, 6, 7, 8],
            [1, 2, 3, -4, 5, -6, 7, 8],
            [1, 2, 3, 4, -5, 6, -7, 8],
            [1, 2, 3, 4, 5, -6, 7, -8],
            [-1, 2, 3, 4, 5, 6, -7, 8],
            [1, -2, 3, 4, 5, 6, 7, -8]);
        var small = BoardFixtures.FromTargets([[1, 1], [1, 1]], [1, 1], [1, 1]);

        int bigCount = solver.CountSolutions(big);
        Assert.Equal(2, solver.CountSolutions(small));
        Assert.Equal(bigCount, solver.CountSolutions(big));
        AssertSolutionsValidAndDistinct(solver, big);
    }

    // Digits from a narrow range give many solutions; targets from a random pattern give at least one, and a
    // nudged target usually none.
    private static SumNumberVariables RandomBoard(IRandom random, int size, int round)
    {
        // The digit range has a cycle of three rounds and the nudge below a cycle of four, so
        // rounds 3, 7 and 11 nudge a board of each range.
        int maxDigit = (round % 3) switch { 0 => 2, 1 => 4, _ => 9 };
        var board = BoardFixtures.Empty(size);
        foreach (var cell in board.grid.SelectMany(r => r))
        {
            cell.number = random.Next(1, maxDigit + 1);
            cell.isCorrect = random.Next(2) == 0;
        }

        BoardFixtures.SetTargetsFromPattern(board);
        // Row targets and column targets both add up to the total of the correct cells. Raising
        // one column by 1 or 2 makes the totals differ, so no choice of cells can meet both.
        if (round % 4 == 3)
        {
            board.colSum[random.Next(size)] += random.Next(1, 3);
        }

        return board;
    }

    /// <summary>
    /// Tries each subset of cells, with bit number cell of the assignment standing for row cell / n
    /// and column cell % n. For n = 2, assignment 6 (binary 0110) keeps cells 1 and 2, which are
    /// (0,1) and (1,0).
    /// </summary>
    private static List<bool[,]> BruteForce(SumNumberVariables board)
    {
        int n = board.size;
        var found = new List<bool[,]>();
        for (long assignment = 0; assignment < 1L << (n * n); assignment++)
        {
            var keep = new bool[n, n];
            for (int cell = 0; cell < n * n; cell++)
            {
                keep[cell / n, cell % n] = (assignment >> cell & 1) != 0;
            }

            if (BoardFixtures.MeetsTargets(board, keep))
            {
                found.Add(keep);
            }
        }

        return found;
    }

    private static void AssertSolutionsValidAndDistinct(BoardSolver solver, SumNumberVariables board)
    {
        var solutions = new List<bool[,]>();
        for (int index = 0; index < solver.SolutionCount; index++)
        {
            var keep = new bool[board.size, board.size];
            Assert.True(solver.TryGetSolution(index, keep));
            Assert.True(BoardFixtures.MeetsTargets(board, keep));
            solutions.Add(keep);
        }

        // The index just past the last solution must be refused, also when there are none.
        Assert.False(solver.TryGetSolution(solver.SolutionCount, new bool[board.size, board.size]));
        if (solutions.Count == 2)
        {
            Assert.False(Same(solutions[0], solutions[1]));
        }
    }

    /// <summary>
    /// Cast flattens both arrays row by row and drops their shape, so the arguments must have the
    /// same dimensions.
    /// </summary>
    private static bool Same(bool[,] a, bool[,] b) => a.Cast<bool>().SequenceEqual(b.Cast<bool>());
}
