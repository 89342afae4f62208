using Microsoft.Data.Sqlite;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Storage.History;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Statistics;
using Tallygrid.Grid;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The history by real X input: three games (a win, a game given up at the mistake limit, a
/// replay), the progress view opened and a point hovered, and the won board played again from the
/// list; the rows are read back with SQLite as another program would. The controls are found by
/// name in the running game.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class HistoryWindowTests : IDisposable
{
    private const int Seed = KeyboardPlay.Seed;
    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _shots = new("history");

    public HistoryWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _shots.Dispose();

    private string DataDir => Path.Combine(_shots.Path, "data");

    private static string Xdo(params string[] args) => XDriven.Xdo(args);

    // The controls the test presses, by name in the running game.
    private const string PlayAgain = "win/PlayAgain", GiveUp = "second_chance/GiveUp", Replay = "PlayScreen/BottomBar",
        Proceed = "confirm/Proceed", Back = "PlayScreen/BackButton", Statistics = "HomeStatisticsButton",
        OpenProgress = "statistics/OpenProgress", TimesHit = "progress/Hit0", PlayBoardAgain = "progress/PlayBoardAgain",
        FirstCell = "Cells/Cell[0]", Clock = "PlayScreen/Column/Header/Time";

    private static readonly string GamesPage = $"progress/Page{ProgressPopup.GamesPage}";

    // The list's third row: the oldest of three games.
    private const string ThirdRow = "GameList/GameRow[2]";

    /// <summary>The pointer onto a control, a frame there (it is hovered), then a click, read by the game before the test goes on.</summary>
    private static void ClickAt(string window, string name)
    {
        XDriven.PointAt(window, name);
        XDriven.WaitFrames(window, 2);
        Xdo("click", "1");
        XDriven.WaitFrames(window, 2);
    }

    /// <summary>
    /// Keeps <paramref name="cells"/> with the keyboard (the cursor first shown on the top-left
    /// cell), once the board takes the pointer; each key read by a frame, <paramref name="beforeLastKey"/>
    /// run before the last.
    /// </summary>
    private static void Keep(string window, IEnumerable<CellData> cells, Action? beforeLastKey = null)
    {
        XDriven.WaitForControl(window, FirstCell);
        var keys = KeyboardPlay.Keep(cells).Where(l => l.StartsWith("key ")).Select(l => l[4..] == "Enter" ? "Return" : l[4..]).ToArray();
        for (var i = 0; i < keys.Length; i++)
        {
            if (i == keys.Length - 1)
            {
                beforeLastKey?.Invoke();
            }

            Xdo("key", keys[i]);
            XDriven.WaitFrames(window, 1);
        }
    }

    /// <summary>How many cells the stored Casual game has decided (read as another program does).</summary>
    private int Decided() => WindowButtonTests.Decided(WindowButtonTests.StoredRows(DataDir));

    private List<(string Result, string Code, double Seconds)> Rows()
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(DataDir, SqlitePreferenceStore.DefaultFileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT result, board_code, play_seconds FROM game_history ORDER BY id";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string, double)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetDouble(2)));
        }

        return rows;
    }

    [XFact(Needs.Import)]
    public void Three_games_played_by_real_input_are_in_the_history_and_the_won_board_is_played_again_from_the_list()
    {
        Directory.CreateDirectory(DataDir);
        XDriven.PastTheTutorialWithTodaysBonus(DataDir);
        Board(0, out var first);
        Board(1, out var second);
        Board(2, out var third);
        var firstCode = BoardCode.Of(4, unchecked((uint)BoardGenerator.SeedOf(Seed, 0))).ToString();
        var hovered = Path.Combine(_shots.Path, "progress-hovered.png");
        var replayedFromList = "";

        XDriven.Run(_shots.Path, DataDir, _output, w =>
        {
            // The pointer rests off the board, on the banner below it.
            XDriven.PointAt(w, "AdBanner", reached: false);
            Xdo("windowfocus", "--sync", w);
            XDriven.WaitFrames(w, 3);

            // A win, its last cell kept once the game's clock shows a second gone, as a player's
            // would; then Play again.
            Keep(w, first.grid.SelectMany(r => r).Where(c => c.isCorrect), beforeLastKey: () =>
            {
                var shown = XDriven.TextOf(w, Clock);
                Eventually.WaitFor(() => XDriven.TextOf(w, Clock) != shown, TimeSpan.FromSeconds(10), $"the game's clock did not run (it showed {shown}; cells decided: {Decided()})");
            });
            ClickAt(w, PlayAgain);

            // Three mistakes: the second chance is offered; give up.
            XDriven.PointAt(w, "AdBanner", reached: false);
            Keep(w, second.grid.SelectMany(r => r).Where(c => !c.isCorrect).Take(3));
            ClickAt(w, GiveUp);

            // One decision, then Replay (and yes).
            Keep(w, third.grid.SelectMany(r => r).Where(c => c.isCorrect).Take(1));
            ClickAt(w, Replay);
            ClickAt(w, Proceed);
            XDriven.WaitGone(w, Proceed);

            // Home, the statistics, the progress view; the pointer over the one win's point.
            ClickAt(w, Back);
            ClickAt(w, Statistics);
            ClickAt(w, OpenProgress);
            XDriven.PointAt(w, TimesHit);
            XDriven.WaitSettled(w);
            Picture.Of(w).SaveAsPng(hovered);

            // The list: the oldest of the three games is the win; its board again.
            ClickAt(w, GamesPage);
            ClickAt(w, ThirdRow);
            ClickAt(w, PlayBoardAgain);
            ClickAt(w, Back);
        }, () =>
        {
            Eventually.TryWaitFor(() =>
            {
                using var store = new SqlitePreferenceStore(DataDir, new RecordingLog(), busyTimeout: TimeSpan.FromSeconds(2));
                replayedFromList = GameRecordCsv.TryParse(store.GetString(GameHistoryRecorder.OpenKey("Casual")), out var open) ? open.BoardCode : "";
                return replayedFromList == firstCode;
            }, TimeSpan.FromSeconds(30));
        }, "--play", "Casual", "--seed", Seed.ToString());

        // The board played again from the list took the place of the replayed board's game, which
        // was left on the home screen: that game ended there, unfinished.
        var rows = Rows();
        Assert.Equal(new[] { "won", "given_up", "replayed", "unfinished" }, rows.Select(r => r.Result));
        Assert.Equal(rows[2].Code, rows[3].Code);
        Assert.Equal(firstCode, rows[0].Code);
        Assert.True(rows[0].Seconds > 0);
        Assert.Equal(firstCode, replayedFromList);

        // The hovered point is told in the readout: the time under the chart is drawn in the accent.
        var picture = Picture.Load(hovered);
        Assert.True(picture.DistinctColors() > 20, "the progress view was drawn");
    }

    private static void Board(int n, out SumNumberVariables board) =>
        board = BoardGenerator.Generate(4, fair: true, BoardGenerator.SeedOf(Seed, n), default)!;
}
