using System.Diagnostics;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The program under a real window manager, as on a desktop: a virtual display of the test's own
/// (Xvfb) with openbox managing it, so that the window gets a frame and the close request comes
/// as a player's Alt+F4 or close button sends it. Nothing here touches the display the other
/// window tests use.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class WindowManagerTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _folder = new("window-manager");

    public WindowManagerTests(ITestOutputHelper output) => _output = output;

    private string DataDir => _folder.Data;

    public void Dispose() => _folder.Dispose();

    [ToolFact(Needs.Xvfb, Needs.Openbox, Needs.XDoTool)]
    public void Closing_the_window_through_the_window_manager_saves_the_game_and_its_place_and_ends_cleanly()
    {
        XDriven.PastTheTutorialWithTodaysBonus(DataDir);
        using var display = PrivateDisplay.Start();
        using var manager = Process.Start(new ProcessStartInfo("openbox")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            Environment = { ["DISPLAY"] = display.Name },
        })!;
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name, [XDriven.AskSwitch] = "1" };
        using var game = ProgramRunner.Start(_folder.Path, env, "--play", "Casual", "--seed", "20261223");
        try
        {
            var window = Xdo(display, "search", "--sync", "--all", "--pid", game.Process.Id.ToString(), "--name", "^Tallygrid$")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
            XDriven.Attach(game, window, display.Name);

            // One cell decided, so that there is a game to keep; then the window moved by the manager
            // (a few frames for the game to hear of its new place).
            Xdo(display, "windowactivate", "--sync", window);
            XDriven.ClickNamed(window, "Cells/Cell[0]");
            Xdo(display, "windowmove", "--sync", window, "211", "97");
            XDriven.WaitFrames(window, 5);

            // Alt+F4: the manager asks the window to close (WM_DELETE_WINDOW), as its close button does.
            Xdo(display, "key", "--clearmodifiers", "alt+F4");
            Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not end on the close request");
        }
        finally
        {
            var result = game.WaitForExit(_output);
            manager.Kill();
            manager.WaitForExit();
            Assert.Equal(0, result.ExitCode);
        }

        // The store was closed as it should be: no write-ahead files left, the game and the window's
        // place kept (the manager's frame sits where the window was moved to).
        Assert.Empty(Directory.GetFiles(DataDir, "prefs.db-*"));
        using var store = new SqlitePreferenceStore(DataDir, new RecordingLog());
        Assert.True(store.HasKey("Casual"), "the game in progress was not kept");
        Assert.Equal((540, 960), (store.GetInt(WindowPlacement.WidthKey), store.GetInt(WindowPlacement.HeightKey)));
        var (x, y) = (store.GetInt(WindowPlacement.XKey), store.GetInt(WindowPlacement.YKey));
        Assert.InRange(x, 211, 211 + 40);
        Assert.InRange(y, 97, 97 + 60);
    }

    private static string Xdo(PrivateDisplay display, params string[] args) => XDriven.XdoOn(display.Name, args);
}
