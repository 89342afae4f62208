using System.Diagnostics;

namespace Tallygrid.Engine.Tests.Storage;

/// <summary>
/// Runs the StoreProbe program (tests/Tallygrid.StoreProbe), built beside this test project, as a
/// child process that writes to a preference store and acknowledges every set on its output.
/// </summary>
internal sealed class StoreProbe : IDisposable
{
    // Only guards against a hung child; a healthy probe answers in milliseconds.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly Task<string> _stderr;

    private StoreProbe(Process process)
    {
        _process = process;
        _stderr = process.StandardError.ReadToEndAsync();
    }

    /// <param name="games">Also append a game to the history each round, with a counter in the same batch.</param>
    public static StoreProbe StartWriting(string folder, string prefix, int count, bool waitForGo = false, bool games = false)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbeDll());
        start.ArgumentList.Add("write");
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(prefix);
        start.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (waitForGo)
        {
            start.ArgumentList.Add("wait");
        }

        if (games)
        {
            start.ArgumentList.Add("games");
        }

        return new StoreProbe(Process.Start(start) ?? throw new InvalidOperationException("the probe did not start"));
    }

    /// <summary>The next line the probe printed; fails the test if it ended or hung instead.</summary>
    public async Task<string> ReadLineAsync()
    {
        var line = await _process.StandardOutput.ReadLineAsync().WaitAsync(Patience);
        return line ?? throw new InvalidOperationException($"the probe ended early: {await _stderr}");
    }

    public async Task ExpectLineAsync(string expected) => Assert.Equal(expected, await ReadLineAsync());

    public void Go() => _process.StandardInput.WriteLine("go");

    /// <summary>SIGKILL: the process gets no chance to close anything.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: false);
        _process.WaitForExit();
    }

    /// <summary>Waits for a normal end; returns the exit code and what the probe logged.</summary>
    public async Task<(int ExitCode, string Log)> WaitForExitAsync()
    {
        await _process.WaitForExitAsync().WaitAsync(Patience);
        return (_process.ExitCode, await _stderr);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }

        _process.Dispose();
    }

    private static string DotnetHost()
    {
        // Set by the dotnet CLI for the processes it starts (the test host among them).
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && System.IO.File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        return current is not null && System.IO.Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    /// <summary>
    /// The probe is built by a project reference of this test project into its own bin folder,
    /// under the same configuration and target framework as the tests.
    /// </summary>
    private static string ProbeDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent?.Name ?? "Debug";
        for (var dir = output.Parent; dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "Tallygrid.StoreProbe", "bin", configuration, framework, "Tallygrid.StoreProbe.dll");
            if (System.IO.File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException($"Tallygrid.StoreProbe.dll ({configuration}/{framework}) was not found above {output.FullName}; build tests/Tallygrid.StoreProbe");
    }
}
