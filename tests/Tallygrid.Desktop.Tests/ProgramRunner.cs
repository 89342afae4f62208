using System.Diagnostics;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>Starts the real program as a separate process, with its saves in a test folder.</summary>
internal static class ProgramRunner
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public sealed record RunResult(int ExitCode, string Output, string Error);

    /// <summary>Whether a window can be opened; when not, says so in the test output.</summary>
    public static bool HasDisplay(ITestOutputHelper output)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return true;
        }

        output.WriteLine("no DISPLAY: this test needs a display (run the tests under xvfb-run)");
        return false;
    }

    public static RunResult Run(string folder, ITestOutputHelper output, params string[] args) => Run(folder, output, false, args);

    /// <summary>Runs the program with <c>--data-dir FOLDER/data</c> and the arguments, and waits for it to exit.</summary>
    public static RunResult Run(string folder, ITestOutputHelper output, bool withoutDisplay, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Tallygrid.dll");
        Assert.True(File.Exists(program), $"{program} is missing");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(folder, "data"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not exit within {Timeout.TotalSeconds} s");
        }

        process.WaitForExit();
        var result = new RunResult(process.ExitCode, stdout.Result, stderr.Result);
        output.WriteLine($"exit {result.ExitCode}\n--- stdout\n{result.Output}\n--- stderr\n{result.Error}");
        return result;
    }
}
