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
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        // The program answers where its controls are (a test switch, never set in play).
        start.Environment[AskSwitch] = "1";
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
        var game = new Game(process, null);
        void Heard(string? line)
        {
            if (line == null)
            {
                return;
            }

            if (game.Heard(line))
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
        string? windowId = null;
        try
        {
            // The window is mapped well before the game draws (and reads input): a busy machine
            // may take seconds between the two.
            Assert.True(firstFrame.Wait(TimeSpan.FromSeconds(60)), "the window showed no first frame");
            var window = Xdo("search", "--sync", "--all", "--pid", process.Id.ToString(), "--name", "^Tallygrid$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
            windowId = window;
            Games[window] = game;

            // The game's first screen comes in moving: the test begins once it stands still.
            WaitSettled(window);
            drive(window);
            settle?.Invoke();

            // Whatever else the input did reaches the file too.
            WaitWritten(window);
        }
        finally
        {
            if (windowId != null)
            {
                Games.TryRemove(windowId, out _);
            }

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

    /// <summary>The test switch that makes the program answer questions on its standard input.</summary>
    public const string AskSwitch = "TALLYGRID_TEST_ASK";

    /// <summary>
    /// Lets the helpers here ask <paramref name="running"/> (started with <see cref="AskSwitch"/>
    /// set) about its window <paramref name="window"/> on the X display <paramref name="display"/>
    /// (null: this process's own), and waits until its screen stands still.
    /// </summary>
    public static void Attach(ProgramRunner.Running running, string window, string? display)
    {
        var game = new Game(running.Process, display);
        running.Answers = game.Heard;
        Games[window] = game;
        WaitSettled(window);
    }

    /// <summary>How long a control may take to appear and stand still before a click on it fails.</summary>
    public static readonly TimeSpan ControlTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The running programs, by their window's id.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Game> Games = new();

    /// <summary>A window-pixel rectangle of a control, as the program answers it, and whether a press at its centre reaches it.</summary>
    public readonly record struct Place(int X, int Y, int Width, int Height, bool Reached)
    {
        public int CenterX => X + Width / 2;

        public int CenterY => Y + Height / 2;
    }

    /// <summary>
    /// Where the control called <paramref name="name"/> is in the window now: null when no active
    /// object has that name.
    /// </summary>
    public static Place? Where(string window, string name)
    {
        var answer = Ask(window, "where", name);
        if (answer == "none")
        {
            return null;
        }

        var n = answer.Split(' ').Select(int.Parse).ToArray();
        return new Place(n[0], n[1], n[2], n[3], n[4] == 1);
    }

    /// <summary>
    /// Waits (bounded) until the control <paramref name="name"/> names (a path: <c>Outer/Inner</c>,
    /// <c>Cell[3]</c> for the fourth of that name) is shown, stands still (the same place on two
    /// answers a few frames apart, so not sliding or growing in) and a press at its centre reaches
    /// it (no popup or other screen over it; not asked when <paramref name="reached"/> is false,
    /// where a point without size, such as an anchor, counts too), and returns its place.
    /// </summary>
    public static Place WaitForControl(string window, string name, bool reached = true)
    {
        Place? last = null;
        Place found = default;
        Eventually.WaitFor(() =>
        {
            var now = Where(window, name);
            var still = now != null && (!reached || now.Value is { Reached: true, Width: > 0, Height: > 0 }) && now == last;
            last = now;
            if (still)
            {
                found = now!.Value;
                return true;
            }

            WaitFrames(window, 2);
            return false;
        }, ControlTimeout, $"no control '{name}' stood still in the window where a press reaches it (last seen: {last?.ToString() ?? "nowhere"})");
        return found;
    }

    /// <summary>
    /// Clicks the centre of the control <paramref name="name"/> names with the pointer (real X
    /// input, <paramref name="button"/> 1 the left, 3 the right), once it is shown, stands still
    /// and a press there reaches it.
    /// </summary>
    public static void ClickNamed(string window, string name, string button = "1")
    {
        var at = WaitForControl(window, name);
        XdoFor(window, "mousemove", "--sync", "--window", window, at.CenterX.ToString(), at.CenterY.ToString(), "click", button);
    }

    /// <summary>
    /// Presses and releases the left button on the control <paramref name="name"/> names, a few
    /// frames apart (the game reads the button once a frame), once a press there reaches it.
    /// </summary>
    public static void PressNamed(string window, string name)
    {
        PointAt(window, name);
        WaitFrames(window, 2);
        XdoFor(window, "mousedown", "1");
        WaitFrames(window, 2);
        XdoFor(window, "mouseup", "1");
        WaitFrames(window, 2);
    }

    /// <summary>
    /// Moves the pointer (real X input) to the centre of the control <paramref name="name"/> names,
    /// once it is shown and stands still (and, with <paramref name="reached"/>, a press there reaches it).
    /// </summary>
    public static void PointAt(string window, string name, bool reached = true)
    {
        var at = WaitForControl(window, name, reached);
        XdoFor(window, "mousemove", "--sync", "--window", window, at.CenterX.ToString(), at.CenterY.ToString());
    }

    /// <summary>Every active object of the running game with its depth and place (<c>Depth:Name@X,Y,W,H</c>, depth first), for the one writing a test.</summary>
    public static string[] Names(string window) => Ask(window, "names").Split('|');

    /// <summary>Waits (bounded) until the control <paramref name="name"/> names is gone or covered: a press at its centre no longer reaches it.</summary>
    public static void WaitGone(string window, string name) =>
        Eventually.WaitFor(() => Where(window, name) is not { Reached: true }, ControlTimeout, $"the control '{name}' was still shown");

    /// <summary>What the first text at or inside the control <paramref name="name"/> names shows now (null: no such control or text).</summary>
    public static string? TextOf(string window, string name) =>
        Ask(window, "text", name) is var answer && answer != "none" ? answer : null;

    /// <summary>Waits until the game has drawn <paramref name="frames"/> more frames: what came before them (input, a key) has been read.</summary>
    public static void WaitFrames(string window, int frames)
    {
        var from = int.Parse(Ask(window, "frame"));
        Eventually.WaitFor(() => int.Parse(Ask(window, "frame")) >= from + frames, ControlTimeout, "the game's frames did not go on");
    }

    /// <summary>
    /// What is always on the move while a screen stands: the tutorial's pointing hand, the balls of
    /// the stand-in video. Their places (and those of what they hold) are not looked at.
    /// </summary>
    private static readonly string[] EverMoving = ["TutorialHand", "Video"];

    /// <summary>
    /// Waits until every active control stands still (the same places on two answers a few frames
    /// apart, leaving out <see cref="EverMoving"/>): the screen has finished coming in. A screen
    /// that never stands still fails the test.
    /// </summary>
    public static void WaitSettled(string window)
    {
        string? last = null;
        Eventually.WaitFor(() =>
        {
            var now = string.Join("|", Standing(Names(window)));
            var still = now == last;
            last = now;
            if (!still)
            {
                WaitFrames(window, 3);
            }

            return still;
        }, ControlTimeout, "the screen never stood still");
    }

    /// <summary>The entries of a names answer without the ever-moving objects and what they hold.</summary>
    private static IEnumerable<string> Standing(string[] names)
    {
        var skipBelow = -1;
        foreach (var entry in names)
        {
            var colon = entry.IndexOf(':');
            var depth = int.Parse(entry[..colon]);
            if (skipBelow >= 0 && depth > skipBelow)
            {
                continue;
            }

            skipBelow = -1;
            var name = entry[(colon + 1)..entry.IndexOf('@')];
            if (EverMoving.Contains(name))
            {
                skipBelow = depth;
                continue;
            }

            yield return entry;
        }
    }

    /// <summary>Waits until the game's store has written every change it holds to its file.</summary>
    public static void WaitWritten(string window) =>
        Eventually.WaitFor(() => Ask(window, "pending") is "0" or "-1", ControlTimeout, "the store did not write what it holds");

    /// <summary>Runs xdotool on the display of the game whose window is <paramref name="window"/>.</summary>
    private static string XdoFor(string window, params string[] args) =>
        XdoOn(Games.TryGetValue(window, out var game) ? game.Display : null, args);

    /// <summary>Asks the running program a question (see the program's test questions) and returns its answer.</summary>
    private static string Ask(string window, string question, string? about = null)
    {
        Assert.True(Games.TryGetValue(window, out var game), $"no running game has the window {window}");
        return game.Ask(question, about);
    }

    /// <summary>One running program: its questions on standard input, its answers heard on standard output.</summary>
    private sealed class Game(Process process, string? display)
    {
        /// <summary>The X display of its window (null: this process's own).</summary>
        public string? Display => display;

        private readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> _answers = new();
        private readonly object _gate = new();
        private int _next;

        /// <summary>Takes an answer line; false for every other line.</summary>
        public bool Heard(string line)
        {
            const string tag = "tallygrid-answer ";
            if (!line.StartsWith(tag, StringComparison.Ordinal))
            {
                return false;
            }

            var rest = line[tag.Length..];
            var space = rest.IndexOf(' ');
            if (space > 0 && int.TryParse(rest[..space], out var id))
            {
                _answers[id] = rest[(space + 1)..];
                lock (_gate)
                {
                    Monitor.PulseAll(_gate);
                }
            }

            return true;
        }

        public string Ask(string question, string? about)
        {
            var id = Interlocked.Increment(ref _next);
            lock (_gate)
            {
                process.StandardInput.WriteLine(about == null ? $"{question} {id}" : $"{question} {id} {about}");
                process.StandardInput.Flush();
                var deadline = Stopwatch.StartNew();
                string? answer;
                while (!_answers.TryRemove(id, out answer))
                {
                    var left = TimeSpan.FromSeconds(20) - deadline.Elapsed;
                    Assert.True(left > TimeSpan.Zero && !process.HasExited, $"the game did not answer '{question} {about}'");
                    Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
                }

                return answer;
            }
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
