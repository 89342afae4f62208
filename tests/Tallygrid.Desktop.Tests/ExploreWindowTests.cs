using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tallygrid.Grid;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The Explore journey in a real window: opened from the home screen's map button, scrolled with
/// the wheel and by a drag, its first level played to a win with the keyboard (the board is
/// reproducible with --seed) and the return showing level 2 current, read back from the store.
/// </summary>
public sealed class ExploreWindowTests : IDisposable
{
    private const int Seed = 20261223;
    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _shots = new("explore") { KeepPrefix = "explore-" };
    private readonly string _folder;

    public ExploreWindowTests(ITestOutputHelper output)
    {
        _output = output;
        _folder = _shots.Path;
    }

    public void Dispose() => _shots.Dispose();

    [WindowFact]
    public void The_journey_opened_from_home_scrolls_plays_its_first_level_to_a_win_and_shows_the_next_level_current()
    {
        // A fresh folder opens the tutorial (left through its back control) and then offers the daily
        // bonus (put off with Esc). Level 1 of the journey is a 5 x 5 board, the run's first new board.
        var board = BoardGenerator.Generate(5, fair: true, BoardGenerator.SeedOf(Seed, 0), default)!;
        var correct = board.grid.SelectMany(r => r).Where(c => c.isCorrect).ToList();
        var lines = new List<string>
        {
            "wait 40", "clickname BackButton", "wait 40", "key Escape", "wait 20", "clickname HomeExploreMapButton", "wait 40", $"screenshot {Shot("bottom")}",
            "scroll 270 500 12", "wait 20", $"screenshot {Shot("wheel")}",
            "drag 270 300 270 800", "wait 30", $"screenshot {Shot("drag")}",
            "key H", "wait 10", "key Enter", "wait 60", "key Down",
        };
        int row = 0, col = 0;
        foreach (var cell in correct)
        {
            for (; row < cell.col; row++) lines.Add("key Down");
            for (; row > cell.col; row--) lines.Add("key Up");
            for (; col < cell.row; col++) lines.Add("key Right");
            for (; col > cell.row; col--) lines.Add("key Left");
            lines.Add("key Enter");
            lines.Add("wait 6");
        }

        lines.AddRange(["wait 120", $"screenshot {Shot("win")}", "clickname Home", "wait 60", $"screenshot {Shot("after-win")}", "quit"]);
        var script = Path.Combine(_folder, "script.txt");
        File.WriteAllLines(script, lines);
        var run = ProgramRunner.Run(_folder, _output, "--seed", Seed.ToString(), "--fixed-dt", "0.02", "--script", script);

        Assert.Equal(0, run.ExitCode);
        var events = File.ReadAllLines(Path.Combine(_folder, "data", "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "af_level_achieved" &&
                                     e.GetProperty("params").GetProperty("af_level").GetString() == "5");
        foreach (var name in new[] { "bottom", "wheel", "drag", "win", "after-win" })
        {
            Assert.True(new FileInfo(Shot(name)).Length > 10_000, $"{name}.png is missing or blank");
        }

        // The wheel and the drag moved the path: the pictures differ from the bottom's.
        Assert.NotEqual(File.ReadAllBytes(Shot("bottom")), File.ReadAllBytes(Shot("wheel")));
        Assert.NotEqual(File.ReadAllBytes(Shot("wheel")), File.ReadAllBytes(Shot("drag")));

        // An independent reader of the store: one level completed, no unfinished journey game.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, "data", "prefs.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = 'last_level_index_explore'";
        Assert.Equal(1L, command.ExecuteScalar());
        command.CommandText = "SELECT COUNT(*) FROM prefs WHERE key = 'Explore'";
        Assert.Equal(0L, command.ExecuteScalar());
    }

    private string Shot(string name) => _shots.Shot(name);
}
