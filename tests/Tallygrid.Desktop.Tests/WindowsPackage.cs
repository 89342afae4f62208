using System.Diagnostics;
using System.IO.Compression;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The Windows package as a player gets it, run under wine: built once per test run by the package
/// script (packaging/build-packages.sh, with build folders of its own, never those of the test
/// build) into a temporary folder and unpacked there, with one wine prefix for every test.
/// </summary>
internal static class WindowsPackage
{
    private static readonly Lazy<string> Root = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The unpacked package's folder (holding Tallygrid.exe); built on first use.</summary>
    public static string Folder => Path.Combine(Root.Value, "unpacked", "Tallygrid");

    /// <summary>The wine prefix the tests share (made by wine on its first start).</summary>
    public static string Prefix => Path.Combine(Root.Value, "wine");

    /// <summary>A Linux path as the Windows program sees it (wine's Z: drive is the root).</summary>
    public static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    /// <summary>Starts Tallygrid.exe under wine with <paramref name="args"/>, its output collected.</summary>
    public static ProgramRunner.Running Start(params string[] args) => StartOn(null, args);

    /// <summary>As <see cref="Start"/>, on the X display <paramref name="display"/> (null: the run's own).</summary>
    public static ProgramRunner.Running StartOn(string? display, params string[] args)
    {
        var start = Wine(Path.Combine(Folder, "Tallygrid.exe"));
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return new ProgramRunner.Running(Process.Start(start)!);
    }

    /// <summary>Runs a wine tool (such as wineboot) in the tests' prefix and waits for it.</summary>
    public static void Tool(string tool, params string[] args)
    {
        var start = Wine(tool);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), $"wine {tool} did not finish");
    }

    private static ProcessStartInfo Wine(string program)
    {
        var start = new ProcessStartInfo("wine")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Root.Value,
        };
        start.Environment["WINEPREFIX"] = Prefix;
        start.Environment["WINEDEBUG"] = "-all";
        start.ArgumentList.Add(program);
        return start;
    }

    private static string Build()
    {
        var root = Path.Combine(Path.GetTempPath(), $"tallygrid-windows-package-{Guid.NewGuid():N}");
        var packages = Path.Combine(root, "packages");
        Directory.CreateDirectory(packages);
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = DesktopProgram.Checkout,
        };
        start.ArgumentList.Add(Path.Combine(DesktopProgram.Checkout, "packaging", "build-packages.sh"));
        start.ArgumentList.Add("win-x64");
        start.Environment["TALLYGRID_PACKAGES"] = packages;
        start.Environment["TMPDIR"] = root;
        using var build = Process.Start(start)!;
        var output = build.StandardOutput.ReadToEndAsync();
        var error = build.StandardError.ReadToEndAsync();
        Assert.True(build.WaitForExit(600_000), "the package build did not finish within 10 minutes");
        Assert.True(build.ExitCode == 0, $"the package build failed:\n{output.Result}\n{error.Result}");
        ZipFile.ExtractToDirectory(Path.Combine(packages, "tallygrid-win-x64.zip"), Path.Combine(root, "unpacked"));

        // The prefix is made before the first start, without wine's own .NET and browser: making it
        // on the program's start would stop at the offer to download them.
        var boot = new ProcessStartInfo("wineboot") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        boot.ArgumentList.Add("--init");
        boot.Environment["WINEPREFIX"] = Path.Combine(root, "wine");
        boot.Environment["WINEDEBUG"] = "-all";
        boot.Environment["WINEDLLOVERRIDES"] = "mscoree,mshtml=d";
        using (var making = Process.Start(boot)!)
        {
            making.StandardOutput.ReadToEndAsync();
            making.StandardError.ReadToEndAsync();
            Assert.True(making.WaitForExit(180_000), "wine did not make its prefix within 3 minutes");
        }

        // ... and finished: wine's server ends once the prefix's own programs have.
        boot.FileName = "wineserver";
        boot.ArgumentList.Clear();
        boot.ArgumentList.Add("--wait");
        using (var settling = Process.Start(boot)!)
        {
            settling.StandardOutput.ReadToEndAsync();
            settling.StandardError.ReadToEndAsync();
            if (!settling.WaitForExit(60_000))
            {
                settling.Kill();
            }
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };
        return root;
    }

    private static string? Which(string command) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, command)).FirstOrDefault(File.Exists);
}
