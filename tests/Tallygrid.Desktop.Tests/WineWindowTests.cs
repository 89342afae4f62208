using System.Diagnostics;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The Windows build under wine, on a display of the test's own: instant clicks (a press and a
/// release sent together, faster than a frame) on the board all reach the game, through the
/// window procedure that hands the game every button message in order. The self-contained
/// win-x64 build is published once per test run from a copy of this source tree (its own
/// intermediate files, so the Linux build's are never mixed into it). Without wine the test says
/// so and checks nothing.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class WineWindowTests : IDisposable
{
    private const int Seed = 20261222;

    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _folder = new("wine");

    public WineWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _folder.Dispose();

    private static readonly Lazy<(string? Exe, string Log)> Package = new(PublishWindowsBuild);

    /// <summary>Publishes the win-x64 build from a copy of the source tree; the program's path, or null with the publish's output.</summary>
    private static (string? Exe, string Log) PublishWindowsBuild()
    {
        var root = Path.GetDirectoryName(DesktopProgram.Path);
        while (root != null && !File.Exists(Path.Combine(root, "Tallygrid.slnx")))
        {
            root = Path.GetDirectoryName(root);
        }

        if (root == null)
        {
            return (null, "the source tree was not found");
        }

        var work = Path.Combine(Path.GetTempPath(), "tallygrid-win-x64-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(work, "tree");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            if (parts.Contains("bin") || parts.Contains("obj"))
            {
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(source, relative))!);
            File.Copy(file, Path.Combine(source, relative));
        }

        File.Copy(Path.Combine(root, "Directory.Build.props"), Path.Combine(source, "Directory.Build.props"));
        var output = Path.Combine(work, "out");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = source,
        };
        foreach (var a in new[] { "publish", "src/Tallygrid.Desktop", "-c", "Release", "-r", "win-x64", "--self-contained", "true", "-o", output })
        {
            start.ArgumentList.Add(a);
        }

        using var publish = Process.Start(start)!;
        var error = publish.StandardError.ReadToEndAsync();
        var log = publish.StandardOutput.ReadToEnd();
        if (!publish.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            publish.Kill(entireProcessTree: true);
            return (null, "the publish took more than 10 minutes");
        }

        var exe = Path.Combine(output, "Tallygrid.exe");
        return publish.ExitCode == 0 && File.Exists(exe) ? (exe, log) : (null, log + error.Result);
    }

    [ToolFact(Needs.Xvfb, Needs.XDoTool, Needs.Wine)]
    public void Ten_instant_clicks_on_the_board_decide_ten_cells_under_wine()
    {
        var (exe, publishLog) = Package.Value;
        Assert.True(exe != null, "the win-x64 build could not be published: " + publishLog);

        using var display = PrivateDisplay.Start();
        var prefix = Path.Combine(_folder.Path, "wine");
        var data = Path.Combine(_folder.Path, "data");
        var start = new ProcessStartInfo("wine")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(exe)!,
            Environment = { ["DISPLAY"] = display.Name, ["WINEPREFIX"] = prefix, ["WINEDEBUG"] = "-all" },
        };
        foreach (var a in new[] { exe!, "--data-dir", "Z:" + data.Replace('/', '\\'), "--play", "Casual", "--seed", Seed.ToString() })
        {
            start.ArgumentList.Add(a);
        }

        using var game = Process.Start(start)!;
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => log.Enqueue(e.Data ?? "");
        game.ErrorDataReceived += (_, e) => log.Enqueue(e.Data ?? "");
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        int registered;
        try
        {
            // A fresh wine prefix is made at the first start, which takes a while.
            string? window = null;
            Assert.True(WindowButtonTests.WaitFor(() => (window = FindWindow(display)) != null, 180), "the game's window never showed under wine");
            Thread.Sleep(4000);
            registered = WindowButtonTests.TenClicksOnCells(data, (x, y, button) =>
                XDriven.XdoOn(display.Name, "mousemove", "--sync", "--window", window!, x, y, "click", button), _output);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }

            game.WaitForExit(30_000);
            StopWineServer(prefix);
            _output.WriteLine(string.Join("\n", log.Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal))));
        }

        Assert.DoesNotContain(log, l => l.Contains("mouse buttons from raylib's frame state"));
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

    /// <summary>Ends the wine server of the test's own prefix (and nothing of any other prefix).</summary>
    private static void StopWineServer(string prefix)
    {
        var start = new ProcessStartInfo("wineserver") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["WINEPREFIX"] = prefix;
        start.ArgumentList.Add("-k");
        try
        {
            using var stop = Process.Start(start)!;
            stop.WaitForExit(30_000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No wineserver on the path: the wine process was ended above.
        }
    }
}
