/*
 * Checks how BoardGrader rates a board by the hardest reasoning it needs, and what is built on
 * that rating: repair and acceptance in GradedBoards, the level bands per size, versioned
 * generation and the wording of hints. Boards are written as text and turned into live boards by
 * Parse, with BoardSolver confirming separately that they have one solution. A grader remembers
 * where its last Grade stopped, and Resume, IsKept, IsDecided and ErasureGain work from that
 * state, so Grade has to run first. The hint tests take a step from TryFindKeep and pass it to
 * HintSentence.Of.
 */
using System.Text.RegularExpressions;
using Kro_Calendar;
using Tallygrid.Content;
using Tallygrid.Game.Play;
using Tallygrid.Grid;
using Xunit;

namespace Tallygrid.Game.Tests.Grid;

public class BoardGraderTests
{
    // Boards with one solution each, written row by row, correct cells in brackets.
    private const string ByLines = "51[6][4]/4[1]15/[5][7]3[6]/[4]1[8]7";
    /// <summary>
    /// Lines taken one at a time do not finish this board; it also needs crossing steps, but no
    /// contradiction.
    /// </summary>
    private const string ByCrossing = "1[6]8[9]/861[9]/[9]3[9]9/[3]1[1]2";
    /// <summary>
    /// Contradiction is the hardest step here, yet the first keep from a blank start comes from a
    /// single line, which the last hint test relies on.
    /// </summary>
    private const string ByContradiction = "22[2]3[6][5]3/7[6]3[1][5]2[9]/[1]2[9][2]63[1]/[8][3][1]719[6]/3[2]65[6][4]2/[9]2[2][9][1]18/689[3]2[6][2]";
    /// <summary>
    /// Has exactly one solution, but the grader's techniques stop before reaching it. The refusal,
    /// repair and resume tests all depend on it staying that way.
    /// </summary>
    private const string NeedsAGuess = "581[4]1[9]6/5[2]52[3][5][2]/[3]6[4][8]178/[7]9[1][3]47[6]/41[2]2[7][1]6/[1][7][2]4[9]35/[1][1]3[1][1]21";

    /// <summary>A board from rows of digits separated by '/', correct cells in brackets; targets from the correct cells.</summary>
    internal static SumNumberVariables Parse(string text)
    {
        // A bracketed digit becomes negative, the mark BoardFixtures.FromPattern takes for a
        // correct cell: 5[7] gives 5, -7. Each cell is a single digit, and a bracketed 0 would
        // lose its mark, since -0 is 0.
        var rows = text.Split('/').Select(r => Regex.Matches(r, @"\[(\d)\]|(\d)").Select(m =>
            m.Groups[1].Success ? -int.Parse(m.Groups[1].Value) : int.Parse(m.Groups[2].Value)).ToArray()).ToArray();
        return BoardFixtures.FromPattern(rows);
    }

    [Theory]
    [InlineData(ByLines, Technique.Line)]
    [InlineData(ByCrossing, Technique.Crossing)]
    [InlineData(ByContradiction, Technique.Contradiction)]
    public void Each_technique_is_found_on_a_board_that_needs_it(string text, Technique hardest)
    {
        var board = Parse(text);
        // Rules out ambiguity, so the grade speaks only about the reasoning needed.
        Assert.Equal(1, new BoardSolver().CountSolutions(board));
        var grade = new BoardGrader().Grade(board);
        Assert.True(grade.Solved);
        Assert.Equal(hardest, grade.Hardest);
        Assert.Equal(hardest == Technique.Crossing, grade.CrossingSteps > 0 && grade.ContradictionSteps == 0);
        Assert.Equal(hardest == Technique.Contradiction, grade.ContradictionSteps > 0);
        // Reads as an implication: if the level lies in the band for this size, the board must be
        // accepted. A level outside the band passes here whatever Accepts says.
        Assert.True(GradedBoards.Accepts(grade, board.size) || !GradeBands.ForSize(board.size).Contains(grade.Level));
    }

    [Fact]
    public void A_board_with_one_solution_that_needs_a_guess_is_refused()
    {
        var board = Parse(NeedsAGuess);
        Assert.Equal(1, new BoardSolver().CountSolutions(board));
        var grade = new BoardGrader().Grade(board);
        Assert.False(grade.Solved);
        // Level 0 stands for an unsolved board, and the loop shows that no size accepts it, even
        // though its solution is unique.
        Assert.Equal(0, grade.Level);
        for (int size = BoardCode.MinSize; size <= BoardCode.MaxSize; size++)
        {
            Assert.False(GradedBoards.Accepts(grade, size));
        }
    }

    [Theory]
    [InlineData(NeedsAGuess, 1)]
    [InlineData(NeedsAGuess, 2)]
    [InlineData(NeedsAGuess, 3)]
    public void A_board_the_techniques_cannot_finish_is_repaired_in_its_incorrect_cells_only(string text, int seed)
    {
        var board = Parse(text);
        var before = BoardFixtures.Snapshot(board);
        var targets = board.rowSum.Concat(board.colSum).ToArray();
        var grade = new GradedBoards(new BoardFairness(), new Tallygrid.Engine.Platform.SystemRandom(seed)).Refine(board);

        Assert.True(grade.Solved);
        // Grading the repaired board afresh must give the same grade, so the one Refine returns
        // describes the board as it was left and not a state before the last rewrite.
        Assert.Equal(grade, new BoardGrader().Grade(board));
        Assert.Equal(1, new BoardSolver().CountSolutions(board));
        var after = BoardFixtures.Snapshot(board);
        Assert.Equal(before.Correct, after.Correct);
        Assert.Equal(targets, board.rowSum.Concat(board.colSum));
        Assert.All(Enumerable.Range(0, after.Digits.Length).Where(k => after.Correct[k]), k => Assert.Equal(before.Digits[k], after.Digits[k]));
    }

    [Fact]
    public void Resuming_after_a_rewrite_goes_on_from_where_the_techniques_stopped()
    {
        var board = Parse(NeedsAGuess);
        var grader = new BoardGrader();
        var stuck = grader.Grade(board);
        Assert.False(stuck.Solved);

        // An undecided incorrect cell whose row still needs less than 9 beside its kept cells: a 9 there can
        // only be erased, which line reasoning sees at once from the stuck state.
        int Need(int i) => board.rowSum[i] - Enumerable.Range(0, 7).Where(c => grader.IsKept(i, c)).Sum(c => board.grid[i][c].number);
        // Takes the first match row by row; 7 and 49 are the side and cell count of this board. If
        // a row's target is 15 and its kept cells make 8, it needs 7, so a 9 cannot be part of it.
        var (row, col) = Enumerable.Range(0, 49).Select(k => (k / 7, k % 7))
            .First(c => !board.grid[c.Item1][c.Item2].isCorrect && !grader.IsDecided(c.Item1, c.Item2) && Need(c.Item1) < 9);
        // Asked before Resume, because it is measured from the stuck state, which Resume moves on.
        Assert.True(grader.ErasureGain(row, col) >= 1);

        board.grid[row][col].number = 9;
        // Resume is told which cell changed, so the digit must be written to the board first.
        var resumed = grader.Resume(board, row, col);
        Assert.True(grader.IsDecided(row, col));
        Assert.False(grader.IsKept(row, col));
        // Steps goes on counting from the stuck grade, so the erasure has to raise it.
        Assert.True(resumed.Steps > stuck.Steps);
    }

    [Fact]
    public void Grade_bands_rise_with_the_size_and_do_not_overlap()
    {
        var rows = GradeBands.Table;
        for (int k = 1; k < rows.Count; k++)
        {
            Assert.Equal(rows[k - 1].Size + 1, rows[k].Size);
            // Strictly less: two neighbouring sizes may not even share a border level, so a level
            // belongs to one size at most.
            Assert.True(rows[k - 1].Band.Max < rows[k].Band.Min, $"{rows[k - 1].Size} and {rows[k].Size}");
        }

        Assert.Equal(1, GradeBands.ForSize(4).Min);
        Assert.Equal(Technique.Contradiction, LevelTechnique(GradeBands.ForSize(8).Min));
    }

    /// <summary>
    /// Maps a level to its technique: 1 to 3 is Line, 4 and 5 are Crossing, 6 and up is
    /// Contradiction. Level 0 would also come out as Line, so it suits only levels of solved
    /// boards.
    /// </summary>
    private static Technique LevelTechnique(int level) => level >= 6 ? Technique.Contradiction : level >= 4 ? Technique.Crossing : Technique.Line;

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Boards_of_a_size_are_unique_solved_without_guessing_and_in_its_band(int size)
    {
        var grader = new BoardGrader();
        var solver = new BoardSolver();
        var band = GradeBands.ForSize(size);
        for (int seed = 0; seed < 12; seed++)
        {
            // The factor keeps the seeds apart for all rounds and sizes: round 2 at size 5 gives
            // 15843, round 3 gives 23762. The failure messages name the round, from which the same
            // board can be made again.
            var board = BoardGenerator.Generate(size, fair: true, seed * 7919 + size, CancellationToken.None)!;
            Assert.Equal(1, solver.CountSolutions(board));
            var grade = grader.Grade(board);
            Assert.True(grade.Solved, $"seed {seed}");
            Assert.True(band.Contains(grade.Level), $"seed {seed}: level {grade.Level} outside {band}");
        }
    }

    [Fact]
    public void Digit_balance_keeps_the_solution_and_its_uniqueness_and_touches_only_incorrect_cells()
    {
        var board = BoardGenerator.Generate(7, fair: true, 99, CancellationToken.None, BoardCode.FairVersion)!;
        var before = BoardFixtures.Snapshot(board);
        var rows = board.rowSum.ToArray();
        new GradedBoards(new BoardFairness(), new Tallygrid.Engine.Platform.SystemRandom(5)).BalanceDigits(board);
        var after = BoardFixtures.Snapshot(board);
        Assert.Equal(before.Correct, after.Correct);
        Assert.Equal(rows, board.rowSum);
        for (int k = 0; k < after.Digits.Length; k++)
        {
            if (after.Correct[k])
            {
                Assert.Equal(before.Digits[k], after.Digits[k]);
            }
        }

        // Without this, a BalanceDigits that did nothing would pass every other check, so the
        // chosen seeds must give a board that balancing changes.
        Assert.NotEqual(before.Digits, after.Digits);
        Assert.False(new BoardSolver().FindOtherSolution(board));
    }

    [Fact]
    public void Codes_of_both_versions_are_read_and_make_their_own_boards()
    {
        // The constructor names the version, while Of picks the current one. Size and seed are
        // equal, so the version alone accounts for the different boards compared at the end.
        var fair = new BoardCode(BoardCode.FairVersion, 6, 4242);
        var graded = BoardCode.Of(6, 4242);
        Assert.Equal('V', graded.Version);
        foreach (var code in new[] { fair, graded })
        {
            Assert.Equal(BoardCodeError.None, BoardCode.TryParse(code.ToString(), out var read));
            Assert.Equal(code, read);
        }

        var a = BoardCodeTests.Describe(BoardGenerator.Generate(graded)!);
        Assert.Equal(a, BoardCodeTests.Describe(BoardGenerator.Generate(graded)!));
        Assert.NotEqual(a, BoardCodeTests.Describe(BoardGenerator.Generate(fair)!));
    }

    [Theory]
    [InlineData("2026-12-31", 'T')]
    [InlineData("2027-01-09", 'T')]
    [InlineData("2027-01-10", 'V')]
    [InlineData("2028-06-01", 'V')]
    public void A_days_board_keeps_its_version_dates_before_the_first_graded_day_stay_fair(string date, char version)
    {
        // The invariant culture keeps the date text from being read by the rules of the machine's
        // own calendar and format.
        var day = DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture);
        var code = DailyBoards.CodeOf(day);
        Assert.Equal(version, code.Version);
        // The seed is compared bit for bit: a negative day seed wraps, so -1 would become
        // 4294967295, and unchecked keeps that from throwing in a checked build.
        Assert.Equal(unchecked((uint)DailySeed.Of(day)), code.Seed);
    }

    /// <summary>
    /// Templates for the hint sentences, independent of the game's own texts. The tests look keys
    /// up by indexer, so a sentence that asks for a key not listed here throws.
    /// </summary>
    private static readonly Dictionary<string, string> English = new()
    {
        [TextKeys.HintRow] = "Row {0}",
        [TextKeys.HintColumn] = "Column {0}",
        [TextKeys.HintOnlyWay] = "{0} needs {1}: only {2} can make it.",
        [TextKeys.HintEveryWay] = "{0} needs {1}: every way to make it keeps this {2}.",
        [TextKeys.HintCrossing] = "Without this {0}, {1} would decide other cells and {2} could no longer make {3}.",
        [TextKeys.HintContradiction] = "Without this {0}, following the lines from {1} leaves {2} unable to make {3}.",
    };

    [Fact]
    public void An_explained_hint_names_the_line_that_forces_its_cell()
    {
        // Row 2 needs 5 and only 2 + 3 make it: the first line with a single way.
        var board = Parse("1[2]3[4]/[2]1[3]6/5[9]4[5]/[3][2]1[1]");
        Assert.Equal(1, new BoardSolver().CountSolutions(board));
        Assert.True(new BoardGrader().TryFindKeep(board, out var step));
        Assert.Equal(Technique.Line, step.Technique);
        Assert.Equal(1, step.Line);
        Assert.True(board.grid[step.Row][step.Col].isCorrect);
        Assert.Equal("Row 2 needs 5: only 2 + 3 can make it.", HintSentence.Of(step, board, k => English[k]));
    }

    [Fact]
    public void An_explained_hint_counts_decided_cells_and_names_a_column_when_a_column_forces()
    {
        var board = Parse("1[2]3[4]/[2]1[3]6/5[9]4[5]/[3][2]1[1]");
        // Decide row 3 and the top row: what is left to force comes from the lines still open.
        foreach (var (i, j) in new[] { (2, 0), (2, 1), (2, 2), (2, 3), (0, 0), (0, 1), (0, 2), (0, 3) })
        {
            // Whole rows are filled, incorrect cells included, because isFill marks a cell as
            // decided either way. The step found afterwards must lie on a cell that is still open.
            board.grid[i][j].isFill = true;
        }

        Assert.True(new BoardGrader().TryFindKeep(board, out var step));
        var cell = board.grid[step.Row][step.Col];
        Assert.True(cell.isCorrect);
        Assert.False(cell.isFill);
        var sentence = HintSentence.Of(step, board, k => English[k]);
        Assert.StartsWith(step.Line < 4 ? $"Row {step.Line + 1}" : $"Column {step.Line - 3}", sentence);
    }

    [Fact]
    public void Harder_steps_explain_with_the_line_that_fails()
    {
        var board = Parse(ByContradiction);
        var grader = new BoardGrader();
        Assert.True(grader.TryFindKeep(board, out var step));
        // From a blank start the first keep on this board comes from one line.
        Assert.Equal(Technique.Line, step.Technique);

        var crossing = new GraderStep(0, 2, true, Technique.Crossing, 0, 0, 0, -1, -1, false, 9);
        Assert.Equal("Without this 2, Row 1 would decide other cells and Column 3 could no longer make 14.",
            HintSentence.Of(crossing, board, k => English[k]));
    }
}
