/*
 * Pins down the tutorial's built-in board in two ways. The first test parses the rows and has the
 * solver confirm that they work as a puzzle and suit the tutorial's steps. The second stores the
 * level text under the mode's name, loads it through the resume asset as a saved game would be,
 * and compares the result with the same parsed rows.
 */
using Tallygrid.Content;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Grid;

namespace Tallygrid.Game.Tests.Tutorial;

/// <summary>The tutorial's hand-made board and the record it is started from.</summary>
public class TutorialBoardTests
{
    [Fact]
    public void The_board_has_exactly_one_solution_and_two_cells_to_keep_in_its_top_row()
    {
        var board = TutorialBoard.Parse(TutorialBoard.Rows);
        Assert.Equal(5, board.size);
        Assert.Equal(1, new BoardSolver().CountSolutions(board));
        Assert.Equal(2, board.grid[0].Count(c => c.isCorrect));

        // Whichever top-row cell the hand's cursor ends on, the column step finds cells below it.
        Assert.All(new[] { 0, 1 }, j => Assert.Contains(board.grid.Skip(1), row => row[j].isCorrect));
    }

    [Fact]
    public void The_level_text_is_a_resume_record_of_the_tutorial_mode_that_reads_back_whole()
    {
        using var rt = new Tallygrid.Engine.Runtime(new MemoryPreferenceStore());
        var resume = rt.LoadAsset(new ResumeDataSO { Name = "ResumeData" });
        rt.Store.SetString(TutorialBoard.ModeName, TutorialBoard.LevelJson());
        resume.LoadData(TutorialBoard.ModeName);

        var record = resume.ResumeData;
        Assert.True(record.isResume);
        Assert.True(BoardGenerator.IsWellFormed(record.sumNumberVariables));
        Assert.Equal((TutorialBoard.ModeName, TutorialBoard.MistakeLimit, 5), (record.difficultData.name, record.difficultData.totalMistake, record.difficultData.size));
        Assert.Equal((0, 0f), (record.countMistake, record.playedTime));
        var expected = TutorialBoard.Parse(TutorialBoard.Rows);
        Assert.Equal(expected.rowSum, record.sumNumberVariables.rowSum);
        Assert.Equal(expected.colSum, record.sumNumberVariables.colSum);
        for (var i = 0; i < 5; i++)
        {
            for (var j = 0; j < 5; j++)
            {
                var (a, b) = (expected.grid[i][j], record.sumNumberVariables.grid[i][j]);
                // The cell's col holds the first grid index (the line from the top) and its row
                // the second (the place across), so grid[0][4] must read back as col 0, row 4.
                // Cells start undecided, hence isFill false.
                Assert.Equal((a.number, a.isCorrect, i, j, false), (b.number, b.isCorrect, b.col, b.row, b.isFill));
            }
        }
    }
}
