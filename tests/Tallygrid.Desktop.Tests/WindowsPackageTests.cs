using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The Windows package under wine, as a player on Windows runs it: it opens at home like the Linux
/// build, and the end of the session (log-off, shutdown) saves and closes the store. Without wine
/// (or a display) these tests say so and return.
/// </summary>
[Collection(RealInputCollection.Name)] // one wine prefix: its session ends in a test, so no other wine test runs meanwhile
public sealed class WindowsPackageTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _folder = new("windows-package");

    public WindowsPackageTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _folder.Dispose();

    [WindowFact(Needs.Wine)]
    public void The_Windows_package_opens_at_home_as_the_Linux_build_does()
    {
        // The same saves (past the tutorial, today's bonus collected) for both programs.
        XDriven.PastTheTutorialWithTodaysBonus(_folder.Data);
        var linuxData = Path.Combine(_folder.Path, "linux", "data");
        Directory.CreateDirectory(linuxData);
        foreach (var file in Directory.GetFiles(_folder.Data))
        {
            File.Copy(file, Path.Combine(linuxData, Path.GetFileName(file)));
        }

        string[] steady = ["--fixed-dt", "0.016", "--seed", "7", "--frames", "60"];
        var windows = _folder.Shot("windows-home");
        using (var run = WindowsPackage.Start([.. steady, "--data-dir", WindowsPackage.WindowsPath(_folder.Data), "--screenshot", WindowsPackage.WindowsPath(windows)]))
        {
            var result = run.WaitForExit(_output);
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        }

        var linux = _folder.Shot("linux-home");
        var linuxRun = ProgramRunner.Run(Path.Combine(_folder.Path, "linux"), _output, [.. steady, "--screenshot", linux]);
        Assert.Equal(0, linuxRun.ExitCode);

        var onWindows = Picture.Load(windows);
        var onLinux = Picture.Load(linux);
        Assert.Equal((540, 960), (onWindows.Width, onWindows.Height));
        var differing = onWindows.DifferingShare(onLinux, new PixelRect(0, 0, 540, 960));
        _output.WriteLine($"{differing:P2} of the pixels differ from the Linux build's home");
        Assert.True(differing < 0.01, $"the Windows package's first screen is not the Linux build's home ({differing:P1} of it differs)");
    }

    [WindowFact(Needs.Wine)]
    public void The_end_of_the_session_saves_the_game_and_closes_the_store()
    {
        var started = _folder.Shot("started");
        var script = _folder.Script(["wait 30", $"screenshot {WindowsPackage.WindowsPath(started)}", "wait 100000"]);
        using var run = WindowsPackage.Start("--data-dir", WindowsPackage.WindowsPath(_folder.Data), "--play", "Casual", "--seed", "7",
            "--script", WindowsPackage.WindowsPath(script));
        Eventually.WaitFor(() =>
        {
            Assert.False(run.Process.HasExited && !File.Exists(started), "the program ended before its first screenshot");
            return File.Exists(started);
        }, ProgramRunner.Timeout, "the program showed no game");

        // A log-off: every top-level window is asked to end the session, then told that it ends.
        WindowsPackage.Tool("wineboot", "--end-session");
        var result = run.WaitForExit(_output);

        Assert.Contains("saving and closing", result.Output + result.Error);
        var prefs = Path.Combine(_folder.Data, "prefs.db");
        Assert.False(File.Exists(prefs + "-wal"), "the store was not closed (its -wal file is left)");
        using var store = new Engine.Storage.SqlitePreferenceStore(_folder.Data, new Engine.Platform.RecordingLog());
        Assert.True(store.HasKey("Casual"), "the game in play was not saved");
        Assert.True(store.HasKey(WindowPlacement.WidthKey), "the window's size was not kept");
    }
}
