using System.Diagnostics;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The Windows build under wine, on a display of the test's own: instant clicks (a press and a
/// release sent together, faster than a frame) on the board all reach the game, through the
/// window procedure that hands the game every button message in order. The Windows package is
/// the one a player gets (<see cref="WindowsPackage"/>); without wine the test is skipped.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class WineWindowTests : IDisposable
{
    private const int Seed = 20261222;

    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _folder = new("wine");

    public WineWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _folder.Dispose();

    [ToolFact(Needs.Xvfb, Needs.XDoTool, Needs.Wine)]
    public void Ten_instant_clicks_on_the_board_decide_ten_cells_under_wine()
    {
        using var display = PrivateDisplay.Start();
        var data = Path.Combine(_folder.Path, "data");
        using var game = WindowsPackage.StartOn(display.Name, "--data-dir", WindowsPackage.WindowsPath(data), "--play", "Casual", "--seed", Seed.ToString());
        int registered;
        ProgramRunner.RunResult run;
        try
        {
            // A fresh wine prefix is made at the first start, which takes a while.
            string? window = null;
            Assert.True(WindowButtonTests.WaitFor(() => (window = FindWindow(display)) != null, 180), "the game's window never showed under wine");
            Pause.For(TimeSpan.FromSeconds(4), "the Windows package under wine showing its board: it is not asked where its controls are");
            registered = WindowButtonTests.TenClicksOnCells(data, (x, y, button) =>
                XDriven.XdoOn(display.Name, "mousemove", "--sync", "--window", window!, x, y, "click", button), _output);
        }
        finally
        {
            run = game.Kill(_output);
        }

        Assert.DoesNotContain("mouse buttons from raylib's frame state", run.Output + run.Error);
        Assert.Equal(10, registered);
    }

    /// <summary>The game's window on the display, or null while there is none.</summary>
    private static string? FindWindow(PrivateDisplay display)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        foreach (var a in new[] { "search", "--onlyvisible", "--name", "^Tallygrid$" })
        {
            start.ArgumentList.Add(a);
        }

        using var search = Process.Start(start)!;
        var text = search.StandardOutput.ReadToEnd();
        search.WaitForExit(10_000);
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
    }
}
