using System.Text.Json;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The tutorial in the real window: a fresh data folder starts in it, it is played to its win by
/// clicks on the cells and the tools, and a later start opens the home screen, from which the
/// How to play control plays it again.
/// </summary>
public sealed class TutorialWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _shots = new("tutorial") { KeepPrefix = "tutorial-" };
    private readonly string _folder;

    public TutorialWindowTests(ITestOutputHelper output)
    {
        _output = output;
        _folder = _shots.Path;
    }

    public void Dispose() => _shots.Dispose();

    // Centres of the 5 x 5 tutorial board's cells in the 540 x 960 window: columns, then rows.
    private static readonly int[] Xs = [146, 226, 305, 384, 463];
    private static readonly int[] Ys = [308, 387, 466, 546, 625];

    private static IEnumerable<string> Cells(params (int Row, int Col)[] cells) =>
        cells.SelectMany(c => new[] { $"click {Xs[c.Col]} {Ys[c.Row]}", "wait 8" });

    [WindowFact]
    public void A_fresh_data_folder_starts_in_the_tutorial_which_clicks_play_to_its_win_and_later_starts_open_home()
    {
        // The board (kept cells in brackets):
        //   [4]  7   3   5  [6]
        //    6  [8]  2   2   8
        //   [8] [8]  8   5   2
        //    3   2   6  [5] [8]
        //   [3]  9  [1] [4]  9
        var lines = new List<string> { "wait 40", $"screenshot {Shot("step1")}", "clickname NoteButton", "wait 20", $"screenshot {Shot("step2")}" };
        lines.AddRange(Cells((0, 0), (0, 4)));
        lines.Add("wait 20");
        lines.AddRange(Cells((2, 0), (4, 0)));
        lines.AddRange(new[] { "wait 40", "clickname EraserButton", "wait 20", $"screenshot {Shot("step5")}" });
        lines.AddRange(Cells((1, 2), (1, 3), (1, 4), (2, 2), (2, 3), (2, 4), (3, 1), (3, 2), (4, 1), (4, 4)));
        lines.AddRange(new[] { "wait 20", "clickname NoteButton", "wait 5" });
        lines.AddRange(Cells((1, 1), (2, 1), (3, 3), (3, 4), (4, 2), (4, 3)));
        lines.AddRange(new[] { "wait 20", $"screenshot {Shot("end")}", "wait 150", $"screenshot {Shot("home")}", "quit" });
        var first = ProgramRunner.Run(_folder, _output, "--fixed-dt", "0.02", "--script", Script(lines));
        Assert.Equal(0, first.ExitCode);

        var events = File.ReadAllLines(Path.Combine(_folder, "data", "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var completion = Assert.Single(events, e => e.GetProperty("event").GetString() == "af_tutorial_completion");
        Assert.Equal("tutorial_completion", completion.GetProperty("params").GetProperty("af_tutorial_completion").GetString());
        using (var store = new SqlitePreferenceStore(Path.Combine(_folder, "data"), new RecordingLog()))
        {
            Assert.Equal(1, store.GetInt("tutorial_completed", 0));
            Assert.False(store.HasKey("Tutorial"));
            Assert.False(store.HasKey("_keyPrefabStatistics"));
        }

        // The next start is on the home screen (its How to play control is there to click); the
        // tutorial plays again from it and is left through the back control.
        var second = ProgramRunner.Run(_folder, _output, "--fixed-dt", "0.02", "--script", Script(new[]
        {
            "wait 40", "key Escape", "wait 20", "clickname HomeHowToPlayButton", "wait 30", $"screenshot {Shot("again")}",
            "clickname BackButton", "wait 20", "clickname HomeHowToPlayButton", "wait 5", "clickname BackButton", "wait 20", "quit",
        }));
        Assert.Equal(0, second.ExitCode);
        using (var store = new SqlitePreferenceStore(Path.Combine(_folder, "data"), new RecordingLog()))
        {
            Assert.False(store.HasKey("Tutorial"));
            Assert.False(store.HasKey("_keyPrefabStatistics"));
        }

        foreach (var name in new[] { "step1", "step2", "step5", "end", "home", "again" })
        {
            Assert.True(new FileInfo(Shot(name)).Length > 10_000, $"{name}.png is missing or blank");
        }
    }

    private string Shot(string name) => _shots.Shot(name);

    private string Script(IEnumerable<string> lines) => _shots.Script(lines);
}
