using System.Diagnostics;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>The real program driven by real X input (xdotool), for the tests that click and type as a player does.</summary>
internal static class XDriven
{
    /// <summary>
    /// Starts the program on <paramref name="dataDir"/>, waits for its window and first frame, runs
    /// <paramref name="drive"/> with the window id, lets <paramref name="settle"/> wait for what the
    /// input should have stored (the store writes on its own thread), then kills the program and
    /// writes what it printed to the test's output.
    /// </summary>
    public static void Run(string folder, string dataDir, ITestOutputHelper log, Action<string> drive, Action? settle, params string[] args)
    {
        var program = DesktopProgram.Path;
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
        start.ArgumentList.Add(dataDir);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var firstFrame = new ManualResetEventSlim();
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Heard(string? line)
        {
            if (line == null)
            {
                return;
            }

            output.Enqueue(line);
            if (line.Contains("first frame after"))
            {
                firstFrame.Set();
            }
        }

        process.OutputDataReceived += (_, e) => Heard(e.Data);
        process.ErrorDataReceived += (_, e) => Heard(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // The window is mapped well before the game draws (and reads input): a busy machine
            // may take seconds between the two.
            Assert.True(firstFrame.Wait(TimeSpan.FromSeconds(60)), "the window showed no first frame");
            var window = Xdo("search", "--sync", "--all", "--pid", process.Id.ToString(), "--name", "^Tallygrid$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();

            // The game shows its screen a moment after the first frame; a real player is slower still.
            Thread.Sleep(1500);
            drive(window);
            settle?.Invoke();

            // Time for whatever else the input did to reach the file too.
            Thread.Sleep(800);
        }
        finally
        {
            // xdotool can only destroy the window (no window manager runs to ask it politely),
            // which the windowing library does not survive: the program is killed instead.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit();
            log.WriteLine(string.Join("\n", output));
        }
    }

    /// <summary>Saves of a player past the tutorial who has collected today's bonus: home opens with no popup over it.</summary>
    public static void PastTheTutorialWithTodaysBonus(string dataDir)
    {
        using var store = new Engine.Storage.SqlitePreferenceStore(dataDir, new Engine.Platform.RecordingLog());
        store.SetInt(Tallygrid.Content.GamePersistedValues.TutorialCompletedKey, 1);
        var collected = Tallygrid.Game.DailyBonus.DailyClaimData.Create(0, DateTime.Now);
        collected.isClaim = true;
        store.SetString(Tallygrid.Game.DailyBonus.DailyBonusManager.ClaimKey, Engine.Json.JsonText.ToJson(collected));
    }

    /// <summary>Runs xdotool with <paramref name="args"/> and returns what it printed; a failure fails the test.</summary>
    public static string Xdo(params string[] args) => XdoOn(null, args);

    /// <summary>As <see cref="Xdo"/>, on the X display named <paramref name="display"/> (null: this process's own).</summary>
    public static string XdoOn(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var text = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "xdotool did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(" ", args)} failed: {error}");
        return text;
    }

    /// <summary>
    /// One value of the running game's file under <paramref name="dataDir"/>, read as another program
    /// does (null: absent, the file not made yet, or busy this moment).
    /// </summary>
    public static string? StoredValue(string dataDir, string key)
    {
        var path = System.IO.Path.Combine(dataDir, Engine.Storage.SqlitePreferenceStore.DefaultFileName);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM prefs WHERE key = $key";
            command.Parameters.AddWithValue("$key", key);
            return command.ExecuteScalar()?.ToString();
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return null;
        }
    }

    /// <summary>The rows of a stored cells' decisions text: one character per cell, '.' for undecided (empty when it cannot be read).</summary>
    public static string[] DecisionRows(string? companion) =>
        companion != null && Engine.Json.JsonText.TryFromJson<CompanionRows>(companion, out var read) && read.rows != null ? read.rows : [];

    /// <summary>The stored form of the cells' decisions (filled by the JSON reader).</summary>
    private sealed class CompanionRows
    {
#pragma warning disable CS0649
        public string[]? rows;
#pragma warning restore CS0649
    }
}
