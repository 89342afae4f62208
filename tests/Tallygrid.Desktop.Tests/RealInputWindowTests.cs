using System.Diagnostics;
using Tallygrid.Engine.Json;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Grid;
using Tallygrid.Utility;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The real program in a real window, played with real X input sent by xdotool (a click is a
/// press and a release sent together, faster than a frame). The test waits for the window, acts,
/// then stops the program as a kill would, and reads what the game stored. X input goes to
/// whatever window is under the pointer, so these tests run alone, never beside another window.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class RealInputWindowTests : IDisposable
{
    private const int Seed = 20261222;

    // The play screen's first cell, by name.
    private const string Cell00 = "Cells/Cell[0]";

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tallygrid-xinput-" + Guid.NewGuid().ToString("N"));

    public RealInputWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string DataDir => Path.Combine(_folder, "data");

    /// <summary>Starts the program, waits for its window and first frame, runs <paramref name="drive"/> with the window id, then kills it.</summary>
    private void RunDriven(Action<string> drive, params string[] args) => RunDriven(drive, null, args);

    /// <summary>
    /// As <see cref="RunDriven(Action{string}, string[])"/>; before the kill, waits until
    /// <paramref name="stored"/> holds for what the running game has written to its file (the
    /// store writes on its own thread, which a busy machine may run late).
    /// </summary>
    private void RunDriven(Action<string> drive, Func<bool>? stored, params string[] args) =>
        XDriven.Run(_folder, DataDir, _output, drive, stored == null ? null : () => WaitUntil(stored), args);

    private static string Xdo(params string[] args) => XDriven.Xdo(args);

    /// <summary>Keyboard only: the last mode, Expert, is reached from home, started, played a cell and left saved, in a tall and in a wide window.</summary>
    [XTheory]
    [InlineData("540x960", "Down", 9)]
    [InlineData("1280x720", "Tab", 5)]
    public void Expert_is_reached_and_started_from_home_by_keys_alone(string size, string key, int presses)
    {
        XDriven.PastTheTutorialWithTodaysBonus(DataDir);
        using (var store = new SqlitePreferenceStore(DataDir, new RecordingLog()))
        {
            // Five wins in each of the first four modes: every mode is open.
            var slots = string.Join(",", Enumerable.Range(0, 4).Select(i => $$"""{"statisticsName":"{{i}}","gamesWon":5,"gamesStarted":5}"""));
            store.SetString("_keyPrefabStatistics", $$"""{"private_ad":[{{slots}}]}""");
        }

        RunDriven(w =>
        {
            Xdo("windowfocus", "--sync", w);
            for (var i = 0; i < presses; i++)
            {
                Xdo("key", "--window", w, key);
                XDriven.WaitFrames(w, 2);
            }

            // The play screen comes over home and its board stands still; a cell is decided.
            Xdo("key", "--window", w, "Return");
            XDriven.WaitGone(w, "HomeScreen");
            XDriven.WaitForControl(w, Cell00);
            Xdo("key", "--window", w, "Right");
            XDriven.WaitFrames(w, 2);
            Xdo("key", "--window", w, "Return");
            XDriven.WaitFrames(w, 2);
            Xdo("key", "--window", w, "Escape");
        }, () =>
        {
            using var store = new SqlitePreferenceStore(DataDir, new RecordingLog());
            return store.HasKey("Expert");
        }, "--size", size);
    }

    /// <summary>What the game stored for the Casual mode: the record and its cells' decisions (null when nothing is stored).</summary>
    private (ResumeData Record, string[] Rows)? StoredCasual()
    {
        using var store = new SqlitePreferenceStore(DataDir, new RecordingLog());
        if (!store.HasKey("Casual"))
        {
            return null;
        }

        Assert.True(JsonText.TryFromJson<ResumeData>(store.GetString("Casual"), out var record));
        var companion = store.GetString(ResumeDataSO.CompanionKey("Casual"));
        return (record, XDriven.DecisionRows(companion));
    }

    /// <summary>Waits until <paramref name="stored"/> holds for the running game's file.</summary>
    private static void WaitUntil(Func<bool> stored) =>
        Eventually.WaitFor(stored, TimeSpan.FromSeconds(60), "the game never stored what the input did");

    /// <summary>Whether the running game's file holds a Casual game with a decided cell (read as another program does).</summary>
    private bool StoredADecision() =>
        XDriven.DecisionRows(XDriven.StoredValue(DataDir, ResumeDataSO.CompanionKey("Casual"))).Any(r => r.Any(c => c != '.'));

    private void Store(Action<SqlitePreferenceStore> write)
    {
        using var store = new SqlitePreferenceStore(DataDir, new RecordingLog());
        write(store);
    }

    [XTheory]
    [InlineData("1", "kn")] // the left button keeps (the note tool is chosen)
    [InlineData("3", "ex")] // the right button decides with the other tool: it erases
    public void An_xdotool_click_on_a_cell_decides_it(string button, string marks)
    {
        RunDriven(w => XDriven.ClickNamed(w, Cell00, button), StoredADecision,
            "--play", "Casual", "--seed", Seed.ToString());

        var stored = StoredCasual();
        Assert.NotNull(stored);
        var (record, rows) = stored.Value;
        Assert.True(record.sumNumberVariables.size == 4 || rows.Length == 4);
        Assert.Equal(4, rows.Length);
        Assert.Contains(rows[0][0], marks);
        Assert.Equal(1, rows.Sum(r => r.Count(c => c != '.')));
    }

    [XFact]
    public void A_double_click_on_Continue_decides_nothing_on_the_board_that_appears()
    {
        // An unfinished Casual game, nothing decided yet.
        var board = BoardGenerator.Generate(4, fair: true, BoardGenerator.SeedOf(Seed, 0), default)!;
        var record = new ResumeData
        {
            countMistake = 0,
            playedTime = 12f,
            difficultData = new DifficultData { name = "Casual", totalMistake = 3, size = 4 },
            sumNumberVariables = board,
        };
        record.gridJson = JsonArray.ToJson(board.grid.Select(row => JsonArray.ToJson(row.ToArray())).ToArray());
        Store(s => s.SetString("Casual", JsonText.ToJson(record)));

        RunDriven(w =>
        {
            // The daily bonus may open over the home screen at start: Esc closes it. Then both
            // clicks on Continue, which lies over a cell of the board that it opens.
            Xdo("windowfocus", "--sync", w);
            Xdo("key", "Escape");
            XDriven.PointAt(w, "Continue");
            Xdo("click", "--repeat", "2", "--delay", "120", "1");
        });

        // The continued game is stored again at once; its board is as it was.
        var stored = StoredCasual();
        Assert.NotNull(stored);
        Assert.Equal(0, stored.Value.Record.countMistake);
        Assert.Equal(4, stored.Value.Rows.Length);
        Assert.All(stored.Value.Rows, r => Assert.Equal("....", r));
    }

    [XFact]
    public void Keys_pressed_while_the_hint_video_plays_change_nothing_on_the_board()
    {
        Store(s => s.SetInt("hint_amount", 0));
        RunDriven(w =>
        {
            // The pointer rests off the board, on the banner below it.
            XDriven.PointAt(w, "AdBanner", reached: false);
            Xdo("windowfocus", "--sync", w);

            // Decide cell (0, 0) with the keyboard, so the keys are seen to reach the board.
            Xdo("key", "--delay", "120", "Down", "Return");
            WaitUntil(StoredADecision);

            // No hint left: H asks first (its first answer, watch, has the focus); Enter plays a
            // video for one, which covers the board.
            Xdo("key", "h");
            XDriven.WaitForControl(w, "confirm/Proceed");
            Xdo("key", "Return");
            XDriven.WaitForControl(w, "AdRewardedVideo/Card", reached: false);
            Xdo("key", "--delay", "120", "Down", "Right", "e", "Return", "Tab", "space", "n", "Return", "Right", "Return");
        }, StoredADecision, "--play", "Casual", "--seed", Seed.ToString());

        var stored = StoredCasual();
        Assert.NotNull(stored);
        var rows = stored.Value.Rows;
        Assert.Equal(4, rows.Length);
        Assert.Contains(rows[0][0], "kn");
        Assert.Equal(1, rows.Sum(r => r.Count(c => c != '.')));
    }

    [XFact]
    public void A_code_copied_from_the_win_popup_and_pasted_into_Play_a_code_makes_the_same_board()
    {
        var seed = BoardGenerator.SeedOf(Seed, 0);
        var board = BoardGenerator.Generate(4, fair: true, seed, default)!;
        var code = BoardCode.Of(4, unchecked((uint)seed)).ToString();
        string? clipboard = null;

        XDriven.PastTheTutorialWithTodaysBonus(DataDir);
        RunDriven(w =>
        {
            Xdo("windowfocus", "--sync", w);

            // Win the board: keep every correct cell.
            for (var i = 0; i < 4; i++)
            {
                for (var j = 0; j < 4; j++)
                {
                    if (board.grid[i][j].isCorrect)
                    {
                        XDriven.ClickNamed(w, $"Cells/Cell[{i * 4 + j}]");
                        XDriven.WaitFrames(w, 2);
                    }
                }
            }

            // The win popup: Copy, then Home.
            XDriven.ClickNamed(w, "win/Copy");
            if (File.Exists("/usr/bin/xclip"))
            {
                // The game owns the clipboard once Copy is taken.
                Eventually.TryWaitFor(() => (clipboard = Run("xclip", "-o", "-selection", "clipboard")).Trim().Length > 0, TimeSpan.FromSeconds(10));
            }

            XDriven.ClickNamed(w, "win/Home");

            // "Play a code", Ctrl+V, Enter.
            XDriven.ClickNamed(w, "PlayCodeButton");
            XDriven.WaitForControl(w, "play_code/CodeField");
            // Ctrl held down while V is pressed, as a hand does it: each step read by a frame of its own.
            Xdo("keydown", "ctrl");
            XDriven.WaitFrames(w, 2);
            Xdo("key", "v");
            XDriven.WaitFrames(w, 2);
            Xdo("keyup", "ctrl");
            XDriven.WaitFrames(w, 2);
            Xdo("key", "Return");
            XDriven.WaitGone(w, "play_code/CodeField");

            // One decision on the new board (once it stands still), so the new game is stored.
            XDriven.ClickNamed(w, Cell00);
        }, "--play", "Casual", "--seed", Seed.ToString());

        if (clipboard != null)
        {
            Assert.Equal(code, clipboard.Trim());
        }

        var stored = StoredCasual();
        Assert.NotNull(stored);
        var again = stored.Value.Record.sumNumberVariables;
        Assert.Equal(board.rowSum, again.rowSum);
        Assert.Equal(board.colSum, again.colSum);
        using var store = new SqlitePreferenceStore(DataDir, new RecordingLog());
        Assert.Equal(code, CellMarks.CodeOf(store.GetString(ResumeDataSO.CompanionKey("Casual")), 4)?.ToString());
        Assert.Equal(1, stored.Value.Rows.Sum(r => r.Count(c => c != '.')));
    }

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var text = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(10_000), $"{program} did not finish");
        return text;
    }
}

/// <summary>Tests that send real X input: run after every other test, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealInputCollection
{
    public const string Name = "real X input";
}
