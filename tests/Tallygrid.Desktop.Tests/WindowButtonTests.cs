using System.Diagnostics;
using Tallygrid.Engine.Json;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Grid;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The window's buttons as the X server delivers them, on a display of the test's own: every
/// instant click (a press and a release sent together, faster than a frame) on the game's window
/// reaches the game, on the ordered path and on the frame path alike, and a click on another
/// window lying over the game's never does.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class WindowButtonTests : IDisposable
{
    private const int Seed = 20261222;

    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _folder = new("window-buttons");

    public WindowButtonTests(ITestOutputHelper output) => _output = output;

    private string DataDir => _folder.Data;

    public void Dispose() => _folder.Dispose();

    private static string Xdo(PrivateDisplay display, params string[] args) => XDriven.XdoOn(display.Name, args);

    /// <summary>Starts the program on <paramref name="display"/>, waits for its window to show its screen and stand still, and returns it with the window's id.</summary>
    private (ProgramRunner.Running Game, string Window) Open(PrivateDisplay display, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var env = new Dictionary<string, string>(environment ?? new Dictionary<string, string>()) { ["DISPLAY"] = display.Name, [XDriven.AskSwitch] = "1" };
        var game = ProgramRunner.Start(_folder.Path, env, args);
        var window = Xdo(display, "search", "--sync", "--all", "--pid", game.Process.Id.ToString(), "--name", "^Tallygrid$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        XDriven.Attach(game, window, display.Name);
        return (game, window);
    }

    /// <summary>Ends the program as a kill would and writes what it printed to the test's output.</summary>
    private string Close(ProgramRunner.Running game)
    {
        if (!game.Process.HasExited)
        {
            game.Process.Kill(entireProcessTree: true);
        }

        var result = game.WaitForExit(_output);
        return result.Output + result.Error;
    }

    /// <summary>The running game's cells of its Casual game as stored (read as another program does), or null.</summary>
    internal static string[] StoredRows(string dataDir) =>
        XDriven.DecisionRows(XDriven.StoredValue(dataDir, ResumeDataSO.CompanionKey("Casual")));

    /// <summary>Which cells of the stored Casual game are to be kept (rows of columns), once the game has stored it; else null.</summary>
    internal static bool[][]? StoredKeeps(string dataDir)
    {
        var path = Path.Combine(dataDir, SqlitePreferenceStore.DefaultFileName);
        try
        {
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM prefs WHERE key = 'Casual'";
            if (command.ExecuteScalar() is not string json || !JsonText.TryFromJson<ResumeData>(json, out var record)
                || !Tallygrid.Utility.JsonArray.TryFromJson<string>(record.gridJson, out var rows))
            {
                return null;
            }

            return rows.Select(r => Tallygrid.Utility.JsonArray.TryFromJson<CellData>(r, out var cells) ? cells.Select(c => c.isCorrect).ToArray() : []).ToArray();
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return null;
        }
    }

    /// <summary>Waits, a bounded time, until <paramref name="done"/> holds; returns whether it did.</summary>
    internal static bool WaitFor(Func<bool> done, double seconds) => Eventually.TryWaitFor(done, TimeSpan.FromSeconds(seconds));

    internal static int Decided(string[]? rows) => rows?.Sum(r => r.Count(c => c != '.')) ?? 0;

    /// <summary>The centre of cell (row, col) of the 4 x 4 board in the 540 x 960 window.</summary>
    internal static (string X, string Y) CellAt(int row, int col) => ((166 + 99 * col).ToString(), (328 + 99 * row).ToString());

    /// <summary>
    /// Ten instant clicks on ten cells of a Casual board, each with the button that decides it
    /// without a mistake (the left keeps with the note tool, the right erases), the first as the
    /// board is not known yet; <paramref name="click"/> sends one at a place of the window, the
    /// centre of the cell <paramref name="cellAt"/> gives (by default its place in the 540 x 960 window).
    /// Returns how many of them the game decided, each waited for a bounded time.
    /// </summary>
    internal static int TenClicksOnCells(string dataDir, Action<string, string, string> click, ITestOutputHelper output,
        Func<int, int, (string X, string Y)>? cellAt = null)
    {
        cellAt ??= CellAt;
        var registered = 0;
        bool[][]? keeps = null;
        for (var i = 0; i < 10; i++)
        {
            var (row, col) = (i / 4, i % 4);
            var keep = keeps == null || keeps[row][col];
            var (x, y) = cellAt(row, col);
            click(x, y, keep ? "1" : "3");
            if (WaitFor(() => Decided(StoredRows(dataDir)) >= registered + 1, 3))
            {
                registered++;
            }
            else
            {
                output.WriteLine($"click {i + 1} on cell ({row}, {col}) did not register");
            }

            keeps ??= StoredKeeps(dataDir);

            Pause.Between(TimeSpan.FromMilliseconds(150), "clicks on different cells, apart in time as a player's are (not a double-click)");
        }

        output.WriteLine($"{registered} of 10 instant clicks registered");
        return registered;
    }

    [ToolTheory(Needs.Xvfb, Needs.XDoTool)]
    [InlineData(false)] // the X server's events of the window, in order
    [InlineData(true)]  // raylib's frame state, with the presses and releases counted
    public void Ten_instant_clicks_on_the_board_decide_ten_cells(bool framePath)
    {
        using var display = PrivateDisplay.Start();
        var env = framePath ? new Dictionary<string, string> { ["TALLYGRID_FRAME_BUTTONS"] = "1" } : null;
        var (game, window) = Open(display, env, "--play", "Casual", "--seed", Seed.ToString());
        int registered;
        try
        {
            registered = TenClicksOnCells(DataDir, (x, y, button) =>
                Xdo(display, "mousemove", "--sync", "--window", window, x, y, "click", button), _output,
                (row, col) => XDriven.WaitForControl(window, $"Cells/Cell[{row * 4 + col}]") is var c ? (c.CenterX.ToString(), c.CenterY.ToString()) : default);
        }
        finally
        {
            var log = Close(game);
            Assert.Equal(framePath, log.Contains("mouse buttons from raylib's frame state"));
        }

        Assert.Equal(10, registered);
    }

    [ToolTheory(Needs.Xvfb, Needs.XDoTool, Needs.XMessage, Needs.Openbox)]
    [InlineData(false)] // no window manager: the other window lies exactly where it is put
    [InlineData(true)]  // openbox manages both windows
    public void A_click_on_another_window_lying_over_the_mode_list_changes_nothing(bool manager)
    {
        XDriven.PastTheTutorialWithTodaysBonus(DataDir);
        using var display = PrivateDisplay.Start();
        var home = ProgramRunner.Run(_folder.Path, _output, new Dictionary<string, string> { ["DISPLAY"] = display.Name },
            "--screenshot", _folder.Shot("home"), "--frames", "60");
        Assert.Equal(0, home.ExitCode);
        using var openbox = manager ? Start(display, "openbox") : null;
        var (game, window) = Open(display, null);
        Process? cover = null;
        try
        {
            // Another window over the game's mode list, put there under the pointer resting on Casual.
            XDriven.PointAt(window, Casual);
            var at = Xdo(display, "getmouselocation", "--shell").Split('\n').Select(l => l.Split('=')).Where(p => p.Length == 2)
                .ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
            cover = Start(display, "xmessage", "-geometry", $"400x160+{at["X"] - 200}+{at["Y"] - 80}", "a window over the game");
            Xdo(display, "search", "--sync", "--onlyvisible", "--name", "^xmessage$");
            Pause.For(TimeSpan.FromMilliseconds(500), "the other window, mapped, settling under the window manager");

            // Two clicks on that window, over Casual: neither starts a game nor decides a cell
            // (a few frames for each, were it to reach the game).
            Xdo(display, "click", "1");
            XDriven.WaitFrames(window, 5);
            Xdo(display, "mousemove", "--sync", (at["X"] - 100).ToString(), at["Y"].ToString(), "click", "1");
            XDriven.WaitFrames(window, 5);
            XDriven.WaitWritten(window);
            Assert.Empty(StoredRows(DataDir)); // no game started
            Assert.True(StoredKeeps(DataDir) == null, "a click on another window started a game");

            // The same clicks on the game's window once the other one is gone do both: they were aimed right.
            cover.Kill();
            cover.WaitForExit();
            XDriven.ClickNamed(window, Casual);
            XDriven.ClickNamed(window, "Cells/Cell[0]");
            Assert.True(WaitFor(() => Decided(StoredRows(DataDir)) == 1, 10), "the clicks on the game's own window did not reach it");
        }
        finally
        {
            if (cover is { HasExited: false })
            {
                cover.Kill();
            }

            Close(game);
            openbox?.Kill();
        }
    }

    /// <summary>The home screen's Casual control, by name.</summary>
    private const string Casual = "ModeList/ModeItem[0]";

    private static Process Start(PrivateDisplay display, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start)!;
    }
}
