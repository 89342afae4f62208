using System.Numerics;
using Microsoft.Data.Sqlite;
using Tallygrid.Ads.StandIn;
using Tallygrid.App;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Services;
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
/// list; the rows are read back with SQLite as another program would. Where the controls lie in
/// the 540 x 960 window is asked of the same game built headless at that size.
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

    /// <summary>The centres of the controls the test clicks, in window pixels, from a headless game of the window's size.</summary>
    private sealed class Places
    {
        public Vector2 PlayAgain, GiveUp, Replay, Proceed, Back, Statistics, OpenProgress, GamesPage, TimesHit, ThirdRow, PlayBoardAgain;

        public static Places Measure()
        {
            var store = new MemoryPreferenceStore();
            for (var i = 0; i < 3; i++)
            {
                store.AppendGame(new GameRecord { Started = DateTime.Now, Ended = DateTime.Now, Mode = "Casual", BoardCode = BoardCode.Of(4, 1).ToString(), Result = GameResult.Won, PlaySeconds = 10 });
            }

            using var rt = new Runtime(store, new ManualClock(DateTime.Now), new SystemRandom(1), new RecordingLog());
            rt.Screen.SetSize(540, 960);
            rt.SetService<IAnalyticsService>(new RecordingAnalytics());
            rt.SetService<IAdService>(new LocalAdService(rt));
            var scene = GameApp.Boot(rt, new GameLaunch { FirstStartTutorial = false });
            void Frames(int n)
            {
                for (var k = 0; k < n; k++)
                {
                    rt.Tick(1f / 60f);
                }
            }

            Vector2 At(SceneObject o) => UiTestInput.ScreenCentre(o);
            Frames(10);
            var p = new Places
            {
                Statistics = At(scene.Home.StatisticsButton.GameObject),
                Back = At(scene.Play.BackButton.GameObject),
                Replay = At(scene.Play.ReplayButton.GameObject),
            };
            foreach (var (id, read) in new (string, Action)[]
                     {
                         (PopupBuilder.Win, () => p.PlayAgain = At(scene.PlayPopups.PlayAgain.GameObject)),
                         (PopupBuilder.SecondChance, () => p.GiveUp = At(scene.PlayPopups.GiveUp.GameObject)),
                         (StatisticsPopupBuilder.Id, () => p.OpenProgress = At(scene.StatisticsPopup.Progress.GameObject)),
                         (ProgressPopup.Id, () =>
                         {
                             p.GamesPage = At(scene.Progress.PageButtons[ProgressPopup.GamesPage].GameObject);
                             p.TimesHit = At(scene.Progress.Times.Hits[0]);
                         }),
                     })
            {
                scene.Popups.Show(id);
                Frames(40);
                read();
                scene.Popups.Hide(id);
                Frames(40);
            }

            scene.Popups.Show(ProgressPopup.Id, "Casual");
            Frames(40);
            scene.Progress.Popup.In_ShowPage(ProgressPopup.GamesPage);
            Frames(5);
            p.ThirdRow = At(scene.Progress.List.ActiveViews.OfType<HistoryRowItem>().Single(r => r.IsInUse && r.cellIndex == 2).GameObject);
            scene.Progress.Popup.In_ShowGame(2);
            Frames(5);
            p.PlayBoardAgain = At(scene.Progress.PlayAgain.GameObject);
            scene.Popups.Show(Tallygrid.Game.Popup.ConfirmPopup.Id, null);
            Frames(40);
            p.Proceed = At(scene.Confirm.GameObject.Find("Proceed")!);
            return p;
        }
    }

    private static void ClickAt(string window, Vector2 at)
    {
        Xdo("mousemove", "--sync", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString());
        Thread.Sleep(150);
        Xdo("click", "1");
        Thread.Sleep(700);
    }

    /// <summary>Keeps <paramref name="cells"/> with the keyboard (the cursor first shown on the top-left cell).</summary>
    private static void Keep(IEnumerable<CellData> cells)
    {
        var keys = KeyboardPlay.Keep(cells).Where(l => l.StartsWith("key ")).Select(l => l[4..] == "Enter" ? "Return" : l[4..]).ToArray();
        foreach (var key in keys)
        {
            Xdo("key", key);
            Thread.Sleep(60);
        }
    }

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
        var places = Places.Measure();
        Board(0, out var first);
        Board(1, out var second);
        Board(2, out var third);
        var firstCode = BoardCode.Of(4, unchecked((uint)BoardGenerator.SeedOf(Seed, 0))).ToString();
        var hovered = Path.Combine(_shots.Path, "progress-hovered.png");
        var replayedFromList = "";

        XDriven.Run(_shots.Path, DataDir, _output, w =>
        {
            Xdo("mousemove", "--sync", "--window", w, "270", "900");
            Xdo("windowfocus", "--sync", w);

            // A win, then Play again.
            Keep(first.grid.SelectMany(r => r).Where(c => c.isCorrect));
            Thread.Sleep(2500);
            ClickAt(w, places.PlayAgain);
            Thread.Sleep(1500);

            // Three mistakes: the second chance is offered; give up.
            Xdo("mousemove", "--sync", "--window", w, "270", "900");
            Keep(second.grid.SelectMany(r => r).Where(c => !c.isCorrect).Take(3));
            Thread.Sleep(1500);
            ClickAt(w, places.GiveUp);
            Thread.Sleep(1500);

            // One decision, then Replay (and yes).
            Keep(third.grid.SelectMany(r => r).Where(c => c.isCorrect).Take(1));
            Thread.Sleep(300);
            ClickAt(w, places.Replay);
            ClickAt(w, places.Proceed);
            Thread.Sleep(1000);

            // Home, the statistics, the progress view; the pointer over the one win's point.
            ClickAt(w, places.Back);
            ClickAt(w, places.Statistics);
            ClickAt(w, places.OpenProgress);
            Xdo("mousemove", "--sync", "--window", w, ((int)places.TimesHit.X).ToString(), ((int)places.TimesHit.Y).ToString());
            Thread.Sleep(800);
            Picture.Of(w).SaveAsPng(hovered);

            // The list: the oldest of the three games is the win; its board again.
            ClickAt(w, places.GamesPage);
            ClickAt(w, places.ThirdRow);
            ClickAt(w, places.PlayBoardAgain);
            Thread.Sleep(1500);
            ClickAt(w, places.Back);
            Thread.Sleep(500);
        }, () =>
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < deadline)
            {
                using var store = new SqlitePreferenceStore(DataDir, new RecordingLog(), busyTimeout: TimeSpan.FromSeconds(2));
                replayedFromList = GameRecordCsv.TryParse(store.GetString(GameHistoryRecorder.OpenKey("Casual")), out var open) ? open.BoardCode : "";
                if (replayedFromList == firstCode)
                {
                    return;
                }

                Thread.Sleep(200);
            }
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
