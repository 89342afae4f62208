using System.Diagnostics;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>Starts the real program as a separate process, with its saves in a test folder.</summary>
internal static class ProgramRunner
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public sealed record RunResult(int ExitCode, string Output, string Error);

    public static RunResult Run(string folder, ITestOutputHelper output, params string[] args) => Run(folder, output, false, args);

    /// <summary>Runs the program with <c>--data-dir FOLDER/data</c> and the arguments, and waits for it to exit.</summary>
    public static RunResult Run(string folder, ITestOutputHelper output, bool withoutDisplay, params string[] args) =>
        Run(folder, output, withoutDisplay, null, args);

    /// <summary>As <see cref="Run(string, ITestOutputHelper, bool, string[])"/>, with extra environment variables for the program.</summary>
    public static RunResult Run(string folder, ITestOutputHelper output, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        Run(folder, output, false, environment, args);

    private static RunResult Run(string folder, ITestOutputHelper output, bool withoutDisplay, IReadOnlyDictionary<string, string>? environment,
        string[] args)
    {
        using var running = Start(folder, withoutDisplay, environment, args);
        return running.WaitForExit(output);
    }

    /// <summary>Starts the program (saves in <c>FOLDER/data</c>) without waiting for it.</summary>
    public static Running Start(string folder, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        Start(folder, false, environment, args);

    private static Running Start(string folder, bool withoutDisplay, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        var program = DesktopProgram.Path;
        Assert.True(File.Exists(program), $"{program} is missing");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        dotnet = string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet;
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // Where a test asks the program where its controls are (XDriven.Attach), it writes here.
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };

        // A shell without job control starts its background commands with Ctrl+C ignored, and an
        // ignored SIGINT stays ignored in every child: the program would not hear the stop a test
        // sends it. It gets the default handling back (env execs it, so its pid is the program's).
        if (IgnoresSigint())
        {
            start.FileName = "env";
            start.ArgumentList.Add("--default-signal=INT");
            start.ArgumentList.Add(dotnet);
        }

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

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        return new Running(Process.Start(start)!);
    }

    /// <summary>Whether this process was started with SIGINT ignored (Linux: its SigIgn mask in /proc).</summary>
    private static bool IgnoresSigint()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        var mask = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        const ulong sigint = 1UL << (2 - 1);
        return mask != null
               && ulong.TryParse(mask["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out var ignored)
               && (ignored & sigint) != 0;
    }

    /// <summary>A started program: its output is collected while it runs, line by line.</summary>
    public sealed class Running : IDisposable
    {
        private readonly System.Text.StringBuilder _stdout = new();
        private readonly System.Text.StringBuilder _stderr = new();

        public Running(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) => Take(_stdout, e.Data, Answers);
            process.ErrorDataReceived += (_, e) => Take(_stderr, e.Data, null);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        /// <summary>Takes the program's answers to a test's questions out of its output (set by XDriven.Attach): true for an answer line.</summary>
        public Func<string, bool>? Answers { get; set; }

        private static void Take(System.Text.StringBuilder into, string? line, Func<string, bool>? answers)
        {
            if (line == null || answers?.Invoke(line) == true)
            {
                return;
            }

            lock (into)
            {
                into.Append(line).Append('\n');
            }
        }

        private static string Text(System.Text.StringBuilder of)
        {
            lock (of)
            {
                return of.ToString();
            }
        }

        /// <summary>Ends the program now (it is killed), then collects what it printed.</summary>
        public RunResult Kill(ITestOutputHelper output)
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
            }

            return WaitForExit(output);
        }

        public RunResult WaitForExit(ITestOutputHelper output)
        {
            if (!Process.WaitForExit(Timeout))
            {
                Process.Kill(entireProcessTree: true);
                Assert.Fail($"the program did not exit within {Timeout.TotalSeconds} s");
            }

            // Without a timeout this also waits for the last lines of both streams.
            Process.WaitForExit();
            var result = new RunResult(Process.ExitCode, Text(_stdout), Text(_stderr));
            output.WriteLine($"exit {result.ExitCode}\n--- stdout\n{result.Output}\n--- stderr\n{result.Error}");
            return result;
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
            }

            Process.Dispose();
        }
    }
}
