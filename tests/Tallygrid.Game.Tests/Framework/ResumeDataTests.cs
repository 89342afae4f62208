/*
 * Checks how ResumeDataSO stores an unfinished game and what it makes of stored text on loading.
 * The record goes under its mode's name, and the cells' decisions go under a companion key beside
 * it. Tests build a board with WorkedGame or DecidedGame, save it through one asset and mostly
 * load it through another, so that the result comes from the store and not from memory. The rest
 * put their own text in the store to see when a game is refused. The last test repeats the round
 * trip on a SQLite store, with the save trigger doing the saving.
 */
using Tallygrid.Engine;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Grid;
using Tallygrid.SaveAndLoadData;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Framework;

public sealed class ResumeDataTests : IDisposable
{
    /// <summary>The stored text of the 2 x 2 game below, byte for byte.</summary>
    private const string WorkedExample =
        """{"countMistake":1,"isResume":false,"playedTime":37.5,"difficultData":{"name":"Easy","totalMistake":3,"size":2,"isReplay":false},"sumNumberVariables":{"size":2,"rowSum":[3,6],"colSum":[7,2]},"gridJson":"{\"private_ad\":[\"{\\\"private_ad\\\":[{\\\"number\\\":3,\\\"isCorrect\\\":true,\\\"col\\\":0,\\\"row\\\":0,\\\"isFill\\\":true},{\\\"number\\\":5,\\\"isCorrect\\\":false,\\\"col\\\":0,\\\"row\\\":1,\\\"isFill\\\":false}]}\",\"{\\\"private_ad\\\":[{\\\"number\\\":4,\\\"isCorrect\\\":true,\\\"col\\\":1,\\\"row\\\":0,\\\"isFill\\\":false},{\\\"number\\\":2,\\\"isCorrect\\\":true,\\\"col\\\":1,\\\"row\\\":1,\\\"isFill\\\":false}]}\"]}"}""";

    /// <summary>
    /// The first row of the worked example on its own. A grid is stored as a list of strings, each
    /// holding the JSON of one row, so this same text appears inside WorkedExample with its quotes
    /// escaped twice.
    /// </summary>
    private const string Row0 =
        """{"private_ad":[{"number":3,"isCorrect":true,"col":0,"row":0,"isFill":true},{"number":5,"isCorrect":false,"col":0,"row":1,"isFill":false}]}""";

    private readonly MemoryPreferenceStore _store = new();
    private readonly Runtime _runtime;
    private readonly ResumeDataSO _resume;

    public ResumeDataTests()
    {
        _runtime = World.Create(out _, _store);
        _resume = _runtime.LoadAsset(new ResumeDataSO { Name = "ResumeData" });
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// The outer index of the grid is stored as col and the inner one as row: the incorrect 5 at
    /// grid[0][1] has col 0 and row 1. Swapping the last two numbers changes the stored text. The
    /// mark is not set here.
    /// </summary>
    private static CellData Cell(int number, bool correct, int col, int row, bool fill = false) =>
        new() { number = number, isCorrect = correct, col = col, row = row, isFill = fill };

    /// <summary>Easy (3 mistakes), one mistake made, 37.5 s played; row 0: a kept correct 3 and an incorrect 5; row 1: correct 4 and 2.</summary>
    private static ResumeData WorkedGame(DifficultData mode) => new()
    {
        countMistake = 1,
        playedTime = 37.5f,
        difficultData = mode,
        sumNumberVariables = new SumNumberVariables(2)
        {
            rowSum = [3, 6],
            colSum = [7, 2],
            grid = [[Cell(3, true, 0, 0, fill: true), Cell(5, false, 0, 1)], [Cell(4, true, 1, 0), Cell(2, true, 1, 1)]],
        },
    };

    /// <summary>
    /// Gives a new record on each call, so a test may change one without touching another. The name
    /// doubles as the key the game is stored under.
    /// </summary>
    private static DifficultData Easy() => new() { name = "Easy", totalMistake = 3, size = 2 };

    /// <summary>
    /// Turns a board into one line so that two boards can be compared by content: the kept 3 gives
    /// "3cf@0,0" and the incorrect 5 gives "5@0,1". The mark is left out, so equal lines say
    /// nothing about the decisions.
    /// </summary>
    private static string Cells(ResumeData record) =>
        string.Join(" | ", record.sumNumberVariables.grid.Select(row =>
            string.Join(" ", row.Select(c => $"{c.number}{(c.isCorrect ? "c" : "")}{(c.isFill ? "f" : "")}@{c.col},{c.row}"))));

    [Fact]
    public void The_worked_example_is_stored_byte_for_byte_and_reads_back_to_the_same_board()
    {
        // Held in a variable so that the end of the test can check that changing the loaded mode
        // record leaves this one alone.
        var catalogueEasy = Easy();
        var game = WorkedGame(catalogueEasy);
        _resume.ResumeData = game;

        _resume.SaveData();

        Assert.Equal(WorkedExample, _store.GetString("Easy"));
        Assert.Equal(WorkedExample, _resume._jsonData);

        var other = _runtime.LoadAsset(new ResumeDataSO());
        other.LoadData("Easy");
        var read = other.ResumeData;
        Assert.True(read.isResume); // stored as false, true once read back
        Assert.Equal(1, read.countMistake);
        Assert.Equal(37.5f, read.playedTime);
        Assert.Equal(("Easy", 3, 2, false),
            (read.difficultData.name, read.difficultData.totalMistake, read.difficultData.size, read.difficultData.isReplay));
        Assert.Equal(2, read.sumNumberVariables.size);
        // Only correct cells count towards the sums: 3 and 4 + 2 = 6 for the inner lists, 3 + 4 =
        // 7 and 2 across them. The incorrect 5 is in neither.
        Assert.Equal([3, 6], read.sumNumberVariables.rowSum);
        Assert.Equal([7, 2], read.sumNumberVariables.colSum);
        Assert.Equal(Cells(game), Cells(read));

        // The record read back carries its own mode record.
        read.difficultData.isReplay = true;
        Assert.False(catalogueEasy.isReplay);
    }

    /// <summary>A 2 x 2 board decided in every way there is: kept, erased, kept by mistake, erased by mistake.</summary>
    private static ResumeData DecidedGame()
    {
        var game = WorkedGame(Easy());
        var grid = game.sumNumberVariables.grid;
        // isFill says that a cell is decided and mark says how, so a decided cell needs both. This
        // one is already filled by WorkedGame; the next two are replaced by filled cells, and
        // grid[1][1] stays undecided.
        grid[0][0].mark = CellMark.Kept;
        grid[0][1] = Cell(5, false, 0, 1, fill: true);
        grid[0][1].mark = CellMark.KeptByMistake;
        grid[1][0] = Cell(4, true, 1, 0, fill: true);
        grid[1][0].mark = CellMark.ErasedByMistake;
        return game;
    }

    [Fact]
    public void Each_save_writes_the_record_as_ever_and_the_cells_decisions_beside_it_and_both_read_back()
    {
        _resume.ResumeData = DecidedGame();
        // Counted before the save so that the difference is the save's own: one write for the
        // record and one for its companion.
        var writes = _store.WriteCount;
        _resume.SaveData();

        Assert.Equal(writes + 2, _store.WriteCount);
        // One string for each inner list and one letter for each cell: k for kept, n for kept by
        // mistake, x for erased by mistake and a dot for undecided.
        Assert.Equal("""{"rows":["kn","x."]}""", _store.GetString("Easy#cells"));
        Assert.Equal("Easy#cells", ResumeDataSO.CompanionKey("Easy"));

        // The record's own text is the one it always was: only the decided flags say anything of the cells.
        Assert.DoesNotContain("mark", _store.GetString("Easy"));
        // The same board with the same filled flags but no marks. It is saved under the same key,
        // so its text must be fetched before the marked board is saved again. Equal texts then
        // show that marks leave no trace in the record.
        var plain = WorkedGame(Easy());
        plain.sumNumberVariables.grid[0][1].isFill = true;
        plain.sumNumberVariables.grid[1][0].isFill = true;
        var plainResume = _runtime.LoadAsset(new ResumeDataSO { ResumeData = plain });
        plainResume.SaveData();
        var plainText = _store.GetString("Easy");
        // Also puts back the companion of the marked board, which the load below needs after the
        // plain board was saved under the same name.
        _resume.SaveData();
        Assert.Equal(plainText, _store.GetString("Easy"));

        var other = _runtime.LoadAsset(new ResumeDataSO());
        other.LoadData("Easy");
        Assert.Equal(
            [CellMark.Kept, CellMark.KeptByMistake, CellMark.ErasedByMistake, CellMark.Undecided],
            other.ResumeData.sumNumberVariables.grid.SelectMany(r => r).Select(c => c.mark));

        // Clearing goes by the mode name of the loaded record, so an asset that did not write the
        // entries can remove both.
        other.ClearData();
        Assert.False(_store.HasKey("Easy"));
        Assert.False(_store.HasKey("Easy#cells"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"rows":["kn"]}""")]                 // a row short
    [InlineData("""{"rows":["kn","x"]}""")]             // a cell short
    [InlineData("""{"rows":["kn","xk"]}""")]            // a decision for an undecided cell
    [InlineData("""{"rows":["kk","x."]}""")]            // an incorrect cell cannot be kept rightly
    [InlineData("""{"rows":["en","x."]}""")]            // a correct cell cannot be erased rightly
    [InlineData("""{"rows":["kn","z."]}""")]            // no such letter
    public void A_companion_at_odds_with_the_record_gives_no_cell_a_decision(string companion)
    {
        // A proper save comes first, so the record is sound and only the companion is at odds with
        // it. The one that fits this board is "kn" and "x.".
        _resume.ResumeData = DecidedGame();
        _resume.SaveData();
        _store.SetString("Easy#cells", companion);

        var other = _runtime.LoadAsset(new ResumeDataSO());
        other.LoadData("Easy");

        Assert.True(other.ResumeData.isResume);
        // A companion is taken whole or not at all: in "kn" and "xk" the first three letters fit
        // the board, yet those cells stay undecided too.
        Assert.All(other.ResumeData.sumNumberVariables.grid.SelectMany(r => r), c => Assert.Equal(CellMark.Undecided, c.mark));
    }

    [Fact]
    public void A_decided_cell_whose_decision_is_not_known_is_written_as_such()
    {
        _resume.ResumeData = WorkedGame(Easy());
        _resume.SaveData();
        // WorkedGame fills its first cell without setting a mark, which gives the question mark;
        // the other three cells are not filled and give dots.
        Assert.Equal("""{"rows":["?.",".."]}""", _store.GetString("Easy#cells"));
    }

    [Fact]
    public void The_grid_text_has_the_shape_of_a_grid_of_row_texts()
    {
        var game = WorkedGame(Easy());
        var grid = new CellData[2, 2];
        for (var i = 0; i < 2; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                // Both grids hold the same cell objects, so any difference between the two texts
                // would come from the way they are written.
                grid[i, j] = game.sumNumberVariables.grid[i][j];
            }
        }

        Assert.Equal(Row0, JsonArray.ToJson(game.sumNumberVariables.grid[0].ToArray()));
        _resume.ResumeData = game;
        // WorkedGame sets no gridJson, so the save has to come before the comparisons that read
        // it.
        _resume.SaveData();
        Assert.Equal(game.gridJson, JsonArray.GridToJson(grid));
        // Only the outer layer is unwrapped here: each element is itself the JSON text of a row
        // and needs a second FromJson to become cells.
        Assert.Equal(Row0, JsonArray.FromJson<string>(game.gridJson)![0]);

        Assert.Equal("""{"private_ad":[]}""", JsonArray.ToJson(Array.Empty<int>()));
        Assert.Empty(JsonArray.FromJson<int>("""{"private_ad":[]}""")!);
        // A bare array lacks the private_ad wrapper and gives null, while an empty wrapped list
        // gives an empty array. Callers have to tell the two apart.
        Assert.Null(JsonArray.FromJson<int>("[1,2]"));
    }

    [Fact]
    public void Rows_read_back_follow_the_grid_text_whatever_size_says()
    {
        // Rows of three, no and one cell, stored below with a size of 2, so that neither the row
        // count nor any row length agrees with it.
        var rows = new[]
        {
            JsonArray.ToJson(new[] { Cell(1, true, 0, 0), Cell(2, false, 0, 1), Cell(3, true, 0, 2) }),
            JsonArray.ToJson(Array.Empty<CellData>()),
            JsonArray.ToJson(new[] { Cell(9, true, 2, 0) }),
        };
        var text = JsonText("""{"difficultData":{"name":"Odd","totalMistake":3,"size":2},"sumNumberVariables":{"size":2,"rowSum":[4,0],"colSum":[1,0]},"gridJson":""", rows);
        _store.SetString("Odd", text);

        _resume.LoadData("Odd");

        // Read as the grid text says; a board that is not a square of its side is not continued.
        Assert.Equal([3, 0, 1], _resume.ResumeData.sumNumberVariables.grid.Select(r => r.Count));
        Assert.False(_resume.ResumeData.isResume);
    }

    /// <summary>
    /// The rows become one grid text, which is then written as a quoted and escaped JSON string.
    /// The prefix must end right after the gridJson colon, and the brace added here closes the
    /// object it opened. The type is written with its namespace because the plain name means this
    /// method.
    /// </summary>
    private static string JsonText(string prefix, string[] rows) =>
        prefix + Engine.Json.JsonText.ToJson(JsonArray.ToJson(rows)) + "}";

    /// <summary>
    /// Each pair is a label and a text. The cases fail at different depths: the text as a whole,
    /// one member of the record, the grid text, a row within it, and a cell within a row. For
    /// example, 99999999999 is valid JSON but lies beyond the 2147483647 an int can hold.
    /// </summary>
    public static TheoryData<string, string> BadTexts => new()
    {
        { "not JSON", "garbage" },
        { "cut short", WorkedExample[..80] },
        { "white space", "   " },
        { "JSON null", "null" },
        { "an array", "[1,2,3]" },
        { "a string", "\"Easy\"" },
        { "a member of the wrong type", """{"countMistake":"one"}""" },
        { "a board of the wrong shape", """{"sumNumberVariables":[1,2]}""" },
        { "no grid text", """{"countMistake":1,"difficultData":{"name":"Easy"}}""" },
        { "a grid text that is not JSON", """{"gridJson":"oops"}""" },
        { "a grid text of the wrong shape", """{"gridJson":"{\"private_ad\":[1,2]}"}""" },
        { "a grid text with a null row", """{"gridJson":"{\"private_ad\":[null]}"}""" },
        { "a malformed row text", """{"gridJson":"{\"private_ad\":[\"{\\\"private_ad\\\":[{\\\"number\\\":\"]}"}""" },
        { "a row of the wrong shape", """{"gridJson":"{\"private_ad\":[\"{\\\"private_ad\\\":7}\"]}"}""" },
        { "a cell of the wrong type", """{"gridJson":"{\"private_ad\":[\"{\\\"private_ad\\\":[{\\\"isFill\\\":3}]}\"]}"}""" },
        { "a number out of range", """{"countMistake":99999999999}""" },
        { "deep nesting", new string('[', 5000) + new string(']', 5000) },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void Every_stored_text_that_cannot_be_read_yields_isResume_false_without_an_exception(string what, string text)
    {
        // The label is there to name the case in the test results; the discard marks it as unused
        // on purpose.
        _ = what;
        var previous = WorkedGame(Easy());
        // Starts as true, so the false expected below has to come from the load.
        previous.isResume = true;
        _resume.ResumeData = previous;
        _store.SetString("Easy", text);

        _resume.LoadData("Easy");

        Assert.False(_resume.ResumeData.isResume);
        // The raw text is kept even when nothing could be read from it.
        Assert.Equal(text, _resume._jsonData);
    }

    [Fact]
    public void A_text_that_parses_replaces_the_record_even_when_its_grid_cannot_be_read()
    {
        var previous = WorkedGame(Easy());
        _resume.ResumeData = previous;
        // The stored flag says true and all but the grid text is readable, so the false below
        // comes from the grid. The count of 2 differs from the previous record's 1 and shows which
        // record is in place.
        _store.SetString("Easy", """{"countMistake":2,"isResume":true,"difficultData":{"name":"Easy","totalMistake":3,"size":2},"sumNumberVariables":{"size":2,"rowSum":[0,0],"colSum":[0,0]},"gridJson":"oops"}""");

        _resume.LoadData("Easy");

        Assert.NotSame(previous, _resume.ResumeData);
        Assert.Equal(2, _resume.ResumeData.countMistake);
        Assert.False(_resume.ResumeData.isResume);
        Assert.Empty(_resume.ResumeData.sumNumberVariables.grid);
    }

    [Fact]
    public void Loading_an_absent_key_keeps_the_previous_record_marked_not_resumable()
    {
        var previous = WorkedGame(Easy());
        previous.isResume = true;
        _resume.ResumeData = previous;

        // Nothing is stored under this name. The asset keeps the same record object and changes
        // its flag, so a caller must look at isResume before using what it finds there.
        _resume.LoadData("Hard");

        Assert.Same(previous, _resume.ResumeData);
        Assert.False(previous.isResume);
        Assert.Equal(1, previous.countMistake);
        Assert.Equal("", _resume._jsonData);
    }

    [Fact]
    public void ClearData_deletes_the_mode_record_once_and_keeps_the_board_in_memory()
    {
        var game = WorkedGame(Easy());
        _resume.ResumeData = game;
        _resume.SaveData();
        // An entry of another mode, there to show that clearing leaves it alone.
        _store.SetString("Hard", "kept");
        game.isResume = true;

        _resume.ClearData();
        Assert.False(_store.HasKey("Easy"));
        // The name was the key, so once it is blank the record no longer points at an entry. The
        // second ClearData below makes no write.
        Assert.Equal("", game.difficultData.name);
        Assert.False(game.isResume);
        Assert.Equal((1, 37.5f, 2), (game.countMistake, game.playedTime, game.sumNumberVariables.grid.Count));

        var writes = _store.WriteCount;
        _resume.ClearData();
        Assert.Equal(writes, _store.WriteCount);
        Assert.Equal("kept", _store.GetString("Hard"));
    }

    [Fact]
    public void A_record_without_a_mode_name_is_not_stored()
    {
        _resume.ResumeData = WorkedGame(new DifficultData());

        _resume.SaveData();

        // Checks the whole store, so a companion entry without its record would fail as well.
        Assert.Empty(_store.Keys);
    }

    [Fact]
    public void An_unfinished_game_bound_to_the_save_trigger_survives_the_app_being_closed()
    {
        // Declared first and so disposed last, after both stores have closed their files in the
        // folder.
        using var folder = new TempFolder();
        var log = new Engine.Platform.RecordingLog();
        var game = WorkedGame(Easy());
        // The block closes the first store before the second one opens the same folder, as when
        // the app is closed and started again.
        using (var store = new SqlitePreferenceStore(folder.Path, log))
        {
            using var runtime = World.Create(out _, store);
            var resume = runtime.LoadAsset(new ResumeDataSO { ResumeData = game });
            var trigger = runtime.Add<SaveDataQuitGame>("SaveTrigger");
            // The trigger calls SaveData on the asset itself, so it writes the board as it stands
            // when the event runs, not as it was when the listener was added.
            trigger.onSaveEvent.AddListener(resume.SaveData);
            runtime.Frames(2);
            game.sumNumberVariables.grid[1][1].isFill = true; // a decision after the last pause
            // No pause and no direct save comes before this, so what the second run reads was
            // written because of the quit.
            runtime.Quit();
        }

        using (var store = new SqlitePreferenceStore(folder.Path, log))
        {
            using var runtime = World.Create(out _, store);
            var resume = runtime.LoadAsset(new ResumeDataSO());
            resume.LoadData("Easy");
            Assert.True(resume.ResumeData.isResume);
            // The cell filled just before the quit must read "2cf@1,1" on both sides.
            Assert.Equal(Cells(game), Cells(resume.ResumeData));
        }
    }
}
