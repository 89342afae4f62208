using System.Text.Json;
using Tallygrid.Grid;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The real program in a real window, played with the keyboard through a script: the board is
/// made reproducible with --seed, so the test knows which cells to keep.
/// </summary>
public sealed class GameWindowTests : IDisposable
{
    private const int Seed = KeyboardPlay.Seed;
    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _shots = new("window") { KeepPrefix = "" };
    private readonly string _folder;

    public GameWindowTests(ITestOutputHelper output)
    {
        _output = output;
        _folder = _shots.Path;
    }

    public void Dispose() => _shots.Dispose();

    private static SumNumberVariables FirstBoard() => KeyboardPlay.FirstBoard();

    private static IEnumerable<string> MoveTo(ref int row, ref int col, int toRow, int toCol) => KeyboardPlay.MoveTo(ref row, ref col, toRow, toCol);

    [WindowFact]
    public void A_game_played_with_the_keyboard_in_the_window_reaches_the_win_popup()
    {
        var board = FirstBoard();
        var correct = board.grid.SelectMany(r => r).Where(c => c.isCorrect).ToList();
        var lines = new List<string> { "wait 90", $"screenshot {Shot("start")}", "key Down" };
        int row = 0, col = 0;
        for (var i = 0; i < correct.Count; i++)
        {
            lines.AddRange(MoveTo(ref row, ref col, correct[i].col, correct[i].row));
            lines.Add("key Enter");
            lines.Add("wait 6");
            if (i == correct.Count / 2)
            {
                lines.Add("wait 40");
                lines.Add($"screenshot {Shot("mid")}");
            }
        }

        // Home from the win popup: one Casual win shows on Easy's lock, "Win 4 Casual games to unlock".
        // The daily bonus of this first start has waited for the home screen; Esc puts it off.
        lines.AddRange(new[] { "wait 120", $"screenshot {Shot("win")}", "clickname Home", "wait 40", "key Escape", "wait 20",
            $"screenshot {Shot("home-after-win")}", "quit" });
        var run = ProgramRunner.Run(_folder, _output, "--play", "Casual", "--seed", Seed.ToString(), "--fixed-dt", "0.02",
            "--script", Script(lines));

        Assert.Equal(0, run.ExitCode);
        var events = File.ReadAllLines(Path.Combine(_folder, "data", "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "af_level_achieved" &&
                                     e.GetProperty("params").GetProperty("af_level").GetString() == "4");
        foreach (var name in new[] { "start", "mid", "win", "home-after-win" })
        {
            Assert.True(new FileInfo(Shot(name)).Length > 10_000, $"{name}.png is missing or blank");
        }
    }

    [WindowFact]
    public void Three_mistakes_in_the_window_open_the_second_chance_offer_and_a_game_left_midway_continues_after_a_restart()
    {
        var board = FirstBoard();
        var correct = board.grid.SelectMany(r => r).Where(c => c.isCorrect).Take(3).ToList();
        var lines = new List<string> { "wait 90", "key E", "key Down" };
        int row = 0, col = 0;
        foreach (var cell in correct)
        {
            lines.AddRange(MoveTo(ref row, ref col, cell.col, cell.row));
            lines.Add("key Enter");
            lines.Add("wait 6");
        }

        lines.AddRange(new[] { "wait 60", $"screenshot {Shot("second-chance")}", "quit" });
        var first = ProgramRunner.Run(_folder, _output, "--play", "Casual", "--seed", Seed.ToString(), "--fixed-dt", "0.02",
            "--script", Script(lines));
        Assert.Equal(0, first.ExitCode);
        Assert.True(new FileInfo(Shot("second-chance")).Length > 10_000);

        // A game at its mistake limit is not offered again; one left mid-way is. The first mode of
        // the list (Casual), beneath the shortcuts row, is the card at (270, 554) of the 540 x 960 window.
        var second = ProgramRunner.Run(_folder, _output, "--seed", Seed.ToString(), "--fixed-dt", "0.02",
            "--script", Script(new[] { "wait 30", "key Escape", "wait 20", $"screenshot {Shot("home")}", "click 270 554", "wait 60", "key Down", "key Enter",
                "wait 20", "clickname BackButton", "wait 30", $"screenshot {Shot("home-continue")}", "quit" }));
        Assert.Equal(0, second.ExitCode);
        var third = ProgramRunner.Run(_folder, _output, "--fixed-dt", "0.02",
            "--script", Script(new[] { "wait 30", "key Escape", "wait 20", "clickname Continue", "wait 60", $"screenshot {Shot("continued")}", "log continued", "quit" }));
        Assert.Equal(0, third.ExitCode);
        Assert.Contains("continued", third.Output);
        Assert.True(new FileInfo(Shot("continued")).Length > 10_000);
    }

    [WindowFact]
    public void A_first_start_offers_the_daily_bonus_collected_once_by_clicks_and_the_statistics_popup_shows_the_games_played()
    {
        // Fresh data folder: it starts in the tutorial, and the bonus popup waits for it; once the
        // tutorial is left, the popup opens on the home screen; two clicks on its collect control.
        var first = ProgramRunner.Run(_folder, _output, "--fixed-dt", "0.02", "--script", Script(new[]
        {
            "wait 40", "clickname BackButton", "wait 40", $"screenshot {Shot("bonus")}", "clickname DailyBonusCollect", "wait 5", "clickname DailyBonusCollect",
            "wait 10", $"screenshot {Shot("bonus-collected")}", "wait 80", $"screenshot {Shot("home-after-bonus")}", "quit",
        }));
        Assert.Equal(0, first.ExitCode);
        using (var store = new Tallygrid.Engine.Storage.SqlitePreferenceStore(Path.Combine(_folder, "data"), new Tallygrid.Engine.Platform.RecordingLog()))
        {
            Assert.Equal(4, store.GetInt("hint_amount", -1)); // 3 to start with, and day 1's one hint once
            Assert.StartsWith("{\"dayIndexClaim\":0,\"isClaim\":true,", store.GetString("_dailyClaimData"));
        }

        // A game won, then the statistics from the home screen: tab 0 (Casual), tab 1 by a click, then Left to the last tab.
        var board = FirstBoard();
        var lines = new List<string> { "wait 90", "key Down" };
        int row = 0, col = 0;
        foreach (var cell in board.grid.SelectMany(r => r).Where(c => c.isCorrect))
        {
            lines.AddRange(MoveTo(ref row, ref col, cell.col, cell.row));
            lines.Add("key Enter");
            lines.Add("wait 6");
        }

        lines.AddRange(new[]
        {
            "wait 120", "clickname Home", "wait 40", "clickname HomeStatisticsButton", "wait 30", $"screenshot {Shot("statistics")}",
            "click 224 260", "wait 10", $"screenshot {Shot("statistics-easy")}", "key Left", "key Left", "wait 10",
            $"screenshot {Shot("statistics-daily")}", "key Escape", "wait 20", "quit",
        });
        var second = ProgramRunner.Run(_folder, _output, "--play", "Casual", "--seed", Seed.ToString(), "--fixed-dt", "0.02",
            "--script", Script(lines));
        Assert.Equal(0, second.ExitCode);
        foreach (var name in new[] { "bonus", "bonus-collected", "home-after-bonus", "statistics", "statistics-easy", "statistics-daily" })
        {
            Assert.True(new FileInfo(Shot(name)).Length > 10_000, $"{name}.png is missing or blank");
        }
    }

    private string Shot(string name) => _shots.Shot(name);

    private string Script(IEnumerable<string> lines) => _shots.Script(lines);
}
