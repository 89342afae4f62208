using System.Diagnostics;
using System.Globalization;

namespace Tallygrid.Benchmarks;

/// <summary>
/// What the whole game process costs beside a bare Raylib-cs window (bench/Tallygrid.BareWindow,
/// built here first): both are started on the same display, one after the other, their runs
/// interleaved (the order swaps every round), and each figure is printed with the ratio of the
/// medians, the min / median / max of every run, and its goal.
/// <code>
/// xvfb-run -a -s "-screen 0 1920x2048x24" dotnet run -c Release --project bench/Tallygrid.Benchmarks -- tool side-by-side [SECONDS] [RUNS] [nobuild] [only=GROUP,...]
/// </code>
/// Groups: idle (home, mid-game, first frame, memory), start, memory (peak memory on the home screen at
/// 2560 x 1440: the display must be larger, e.g. <c>xvfb-run -s "-screen 0 2600x1500x24"</c>, and
/// 2600 pixels wide leaves the tutorial's 1080 x 1920 window cut to 1500 rows), tutorial, wheel,
/// flourish; all by default.
/// <c>TALLYGRID_SIDE_BY_SIDE_GAME=PATH</c> measures the game program at PATH instead of this tree's build.
/// Figures (CPU counted for the whole process, every thread, from /proc):
/// <list type="bullet">
/// <item>idle CPU on the home screen over SECONDS (30 by default), after the start has settled;</item>
/// <item>idle CPU mid-game on 8 x 8 (Expert) with the clock running: one cell decided by a scripted click, then SECONDS idle;</item>
/// <item>process start to the first presented frame (the program's own "first frame" line);</item>
/// <item>peak resident memory (VmHWM) at the end of the idle run on the home screen, and on the
/// home screen of a 2560 x 1440 window;</item>
/// <item>start: a run of one frame (start, draw, save, exit; "--frames 1") from the spawn to the
/// process's end, and its first drawn pixel as an outside observer sees it on the X server
/// (<see cref="FirstPixelWatch"/>); the same run's exit (its end less its first pixel); a first
/// start with an empty cache (the game's cache folder, which holds its start-up compilation
/// profile, glyph atlases and sounds, deleted, and for both programs the GL driver's shader cache
/// pointed at an empty folder; the .NET runtime keeps no cache of its own between runs); and the
/// game's own "first frame after N ms" line against the observer's first pixel;</item>
/// <item>animated: CPU while the tutorial's pointing hand moves (a first start) at 540 x 960 and at
/// 1080 x 1920, while the journey is scrolled by the wheel (one notch every few frames), and over
/// the 3 s of a win's flourish (a Casual board played by scripted keys) at 540 x 960 and at
/// 1080 x 1920; the bare window draws its line of text at the same size meanwhile.</item>
/// </list>
/// Before the counted runs each program is started once (not counted), so that the figures are
/// those of a later start: the game's start-up JIT profile and the disk cache are in place. The
/// game's save folders are those of a player past the tutorial.
/// Linux only (it reads /proc).
/// </summary>
internal static class SideBySideTool
{
    private const double SettleSeconds = 2.5;

    public static void Run(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 30;
        var runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 3;
        var only = args.FirstOrDefault(a => a.StartsWith("only=", StringComparison.Ordinal))?["only=".Length..].Split(',');
        bool Runs(string group) => only == null || only.Contains(group);
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("side-by-side: needs Linux and a display; run it under xvfb-run");
            return;
        }

        var root = RepositoryBuild.FindRoot();
        if (root == null)
        {
            Console.Error.WriteLine("side-by-side: cannot find Tallygrid.slnx above " + AppContext.BaseDirectory);
            return;
        }

        var gameProject = Path.Combine(root, "src", "Tallygrid.Desktop");
        var bareProject = Path.Combine(root, "bench", "Tallygrid.BareWindow");
        if (!args.Contains("nobuild") && !(RepositoryBuild.Release(gameProject, "side-by-side") && RepositoryBuild.Release(bareProject, "side-by-side")))
        {
            return;
        }

        // Another build of the game (an older commit's, say) can be measured in place of this tree's.
        var game = Environment.GetEnvironmentVariable("TALLYGRID_SIDE_BY_SIDE_GAME") is { Length: > 0 } other
            ? other
            : Path.Combine(gameProject, "bin", "Release", "net10.0", "Tallygrid");
        var bare = Path.Combine(bareProject, "bin", "Release", "net10.0", "Tallygrid.BareWindow");
        var work = Path.Combine(Path.GetTempPath(), $"tallygrid-side-by-side-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        var script = Path.Combine(work, "decide-one-cell.script");

        // The clock starts with the first decision a second or more after the board came; the
        // click lands on the board's first cell at the default window size.
        File.WriteAllLines(script, ["wait 80", "click 117 280"]);
        try
        {
            Program Game(string data, bool play) => new("game", game,
                play ? ["--data-dir", data, "--play", "Expert", "--seed", "7", "--script", script] : ["--data-dir", data]);
            var bareWindow = new Program("bare window", bare, []);
            var gameData = Path.Combine(work, "game");
            var playData = Path.Combine(work, "play");
            PastTheTutorial(gameData);

            var journeyScript = Path.Combine(work, "journey-wheel.script");
            var journeyLines = new List<string> { "wait 80", "clickname HomeExploreMapButton", "wait 40", "log wheel" };
            for (var i = 0; i < (int)(seconds + SettleSeconds + 2) * 60 / 4; i++)
            {
                journeyLines.Add($"scroll 270 500 {((i / 25) % 2 == 0 ? -1 : 1)}");
                journeyLines.Add("wait 3");
            }

            File.WriteAllLines(journeyScript, journeyLines);
            var winScript = Path.Combine(work, "win.script");
            File.WriteAllLines(winScript, WinLines(FlourishSeed));
            Program Sized(string data, int w, int h) => new("game", game, ["--data-dir", data, "--size", $"{w}x{h}"]);
            Program OneFrame(string data, string? shaders = null) => new("game", game, ["--data-dir", data, "--frames", "1"], ShaderCache: shaders);
            Program BareOneFrame(string? shaders) => new("bare window", bare, ["--frames", "1"], ShaderCache: shaders);
            Program Bare(int w, int h) => new("bare window", bare, ["--size", $"{w}x{h}"]);
            var journey = new Program("game", game, ["--data-dir", gameData, "--script", journeyScript], "wheel");
            Program Win(string data, int w, int h) => new("game", game, ["--data-dir", data, "--size", $"{w}x{h}", "--play", "Casual",
                "--seed", FlourishSeed.ToString(CultureInfo.InvariantCulture), "--script", winScript], "flourish");

            Console.WriteLine($"side-by-side: {runs} runs, {seconds:0.#} s idle each, interleaved; warming up");
            Measure(Game(gameData, play: false), 0.5);
            Measure(bareWindow, 0.5);

            var results = new Dictionary<string, List<double>>();
            void Add(string key, double value)
            {
                if (double.IsNaN(value))
                {
                    return; // not seen this run (said on the run's line)
                }

                if (!results.TryGetValue(key, out var list))
                {
                    results[key] = list = new List<double>();
                }

                list.Add(value);
            }

            for (var run = 0; run < runs; run++)
            {
                var order = run % 2 == 0 ? new[] { true, false } : new[] { false, true };
                foreach (var isGame in Runs("idle") ? order : [])
                {
                    var home = Measure(isGame ? Game(gameData, play: false) : bareWindow, seconds);
                    var tag = isGame ? "game" : "bare";
                    Add($"home cpu {tag}", home.CpuShare * 100);
                    Add($"first frame {tag}", home.FirstFrameMs);
                    Add($"rss {tag}", home.PeakRssMb);
                    Console.WriteLine($"  run {run + 1} {tag,-4} home: {home.CpuShare * 100,6:F1} % CPU, first frame {home.FirstFrameMs,5:F0} ms, peak RSS {home.PeakRssMb,5:F1} MB");
                }

                // Peak memory at a large landscape window, the home screen idle: what grows with
                // the window. The display must hold the window (xvfb-run -s "-screen 0 2600x1500x24").
                foreach (var isGame in Runs("memory") ? order : [])
                {
                    var (w, h) = LargeWindow;
                    var large = Measure(isGame ? Sized(gameData, w, h) : Bare(w, h), seconds);
                    var tag = isGame ? "game" : "bare";
                    Add($"rss large {tag}", large.PeakRssMb);
                    Console.WriteLine($"  run {run + 1} {tag,-4} home {w}x{h}: peak RSS {large.PeakRssMb,5:F1} MB");
                }

                foreach (var isGame in Runs("idle") ? order : [])
                {
                    // A fresh board every run, so that the click always decides a cell.
                    if (isGame)
                    {
                        if (Directory.Exists(playData))
                        {
                            Directory.Delete(playData, recursive: true);
                        }

                        PastTheTutorial(playData);
                    }

                    var mid = Measure(isGame ? Game(playData, play: true) : bareWindow, seconds, settle: 4);
                    var tag = isGame ? "game" : "bare";
                    Add($"play cpu {tag}", mid.CpuShare * 100);
                    Console.WriteLine($"  run {run + 1} {tag,-4} mid-game: {mid.CpuShare * 100,6:F1} % CPU");
                }

                foreach (var isGame in Runs("start") ? order : [])
                {
                    var tag = isGame ? "game" : "bare";
                    var once = RunOnce(isGame ? OneFrame(gameData) : BareOneFrame(null));
                    Add($"one frame {tag}", once.EndedMs);
                    Add($"seen {tag}", once.SeenMs);
                    Add($"exit {tag}", once.EndedMs - once.SeenMs);
                    if (isGame)
                    {
                        Add("log vs seen game", once.LoggedMs);
                        Add("log vs seen bare", once.SeenMs);
                    }

                    // An empty cache: the game's cache folder goes, and both programs get an empty shader cache.
                    var shaders = Path.Combine(work, $"shaders-{run}-{tag}");
                    Directory.CreateDirectory(shaders);
                    var coldData = Path.Combine(work, $"cold-{run}");
                    if (isGame)
                    {
                        PastTheTutorial(coldData);
                    }

                    var cold = RunOnce(isGame ? OneFrame(coldData, shaders) : BareOneFrame(shaders));
                    Add($"cold seen {tag}", cold.SeenMs);
                    Console.WriteLine($"  run {run + 1} {tag,-4} one frame: ended {once.EndedMs,5:F0} ms, first pixel seen {once.SeenMs,5:F0} ms" +
                                      (isGame ? $" (its own line: {once.LoggedMs:F0} ms)" : "") + $"; empty cache: first pixel seen {cold.SeenMs,5:F0} ms");
                }

                foreach (var (w, h) in Runs("tutorial") ? new[] { (540, 960), (1080, 1920) } : [])
                {
                    foreach (var isGame in order)
                    {
                        var data = Path.Combine(work, $"tutorial-{run}-{w}");
                        var tutorial = Measure(isGame ? Sized(data, w, h) : Bare(w, h), seconds);
                        var tag = isGame ? "game" : "bare";
                        Add($"tutorial {w} {tag}", tutorial.CpuShare * 100);
                        Console.WriteLine($"  run {run + 1} {tag,-4} tutorial {w}x{h}: {tutorial.CpuShare * 100,6:F1} % CPU");
                    }
                }

                foreach (var isGame in Runs("wheel") ? order : [])
                {
                    var wheel = Measure(isGame ? journey : bareWindow, seconds);
                    var tag = isGame ? "game" : "bare";
                    Add($"wheel {tag}", wheel.CpuShare * 100);
                    Console.WriteLine($"  run {run + 1} {tag,-4} journey wheel: {wheel.CpuShare * 100,6:F1} % CPU");
                }

                foreach (var (w, h) in Runs("flourish") ? new[] { (540, 960), (1080, 1920) } : [])
                {
                    foreach (var isGame in order)
                    {
                        var data = Path.Combine(work, $"win-{run}-{w}");
                        if (isGame)
                        {
                            PastTheTutorial(data);
                        }

                        var flourish = Measure(isGame ? Win(data, w, h) : Bare(w, h), FlourishSeconds, settle: 0);
                        var tag = isGame ? "game" : "bare";
                        Add($"flourish {w} {tag}", flourish.CpuShare * 100);
                        Console.WriteLine($"  run {run + 1} {tag,-4} win flourish {w}x{h}: {flourish.CpuShare * 100,6:F1} % CPU");
                    }
                }
            }

            Console.WriteLine();
            Console.WriteLine($"| measure | game (min / median / max) | bare window (min / median / max) | ratio of medians (per-run min / max) | goal |");
            Console.WriteLine("|---|---|---|---|---|");
            Row(results, $"CPU while idle on the home screen ({seconds:0.#} s), % of a core", "home cpu", "F1");
            Row(results, $"CPU while idle mid-game on 8 x 8, clock running ({seconds:0.#} s), % of a core", "play cpu", "F1");
            Row(results, "process start to first presented frame, ms", "first frame", "F0", 1.2);
            Row(results, "peak resident memory after the first frame, MB", "rss", "F1", 1.25);
            Row(results, "a run of one frame (start, draw, save, exit), spawn to end, ms", "one frame", "F0", 1.3);
            Row(results, "first drawn pixel of that run, seen on the X server from the spawn, ms", "seen", "F0", 1.2);
            Row(results, "exit of that run (its end less its first pixel), ms", "exit", "F0", null);
            Row(results, "first start with an empty cache, first drawn pixel seen from the spawn, ms", "cold seen", "F0", 1.5);
            Row(results, "the game's own \"first frame after N ms\" (first column) against the observer's first pixel of the same run (second column), ms", "log vs seen", "F0", 1.05, lowest: 0.95);
            Row(results, $"peak resident memory, home at {LargeWindow.Width} x {LargeWindow.Height}, MB", "rss large", "F1", 1.35);
            Row(results, $"tutorial, pointing hand moving, 540 x 960 ({seconds:0.#} s), % of a core", "tutorial 540", "F1", 2.0);
            Row(results, $"tutorial, pointing hand moving, 1080 x 1920 ({seconds:0.#} s), % of a core", "tutorial 1080", "F1", 2.0);
            Row(results, $"journey scrolled by the wheel ({seconds:0.#} s), % of a core", "wheel", "F1", 1.5);
            Row(results, $"the win flourish, 540 x 960 ({FlourishSeconds:0.#} s), % of a core", "flourish 540", "F1", 2.0);
            Row(results, $"the win flourish, 1080 x 1920 ({FlourishSeconds:0.#} s), % of a core", "flourish 1080", "F1", 2.0);
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// A save folder of a player who has done the tutorial and collected today's bonus, so that the
    /// game opens on its home screen with nothing over it (a first start plays the tutorial, whose
    /// pointing hand moves all the time, and a due bonus opens its popup over home).
    /// </summary>
    private static void PastTheTutorial(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        using var store = new Engine.Storage.SqlitePreferenceStore(dataDir, new Engine.Platform.RecordingLog());
        store.SetInt(Content.GamePersistedValues.TutorialCompletedKey, 1);
        var collected = Game.DailyBonus.DailyClaimData.Create(0, DateTime.Now);
        collected.isClaim = true;
        store.SetString(Game.DailyBonus.DailyBonusManager.ClaimKey, Engine.Json.JsonText.ToJson(collected));
    }

    private static void Row(Dictionary<string, List<double>> results, string label, string key, string format, double? goal = 1.5, double? lowest = null)
    {
        if (!results.ContainsKey($"{key} game"))
        {
            return; // not measured this time
        }

        var game = results[$"{key} game"];
        var bare = results[$"{key} bare"];
        var ratios = game.Zip(bare, (g, b) => b > 0 ? g / b : double.PositiveInfinity).ToList();
        var ratio = Median(bare) > 0 ? Median(game) / Median(bare) : double.PositiveInfinity;
        string Spread(List<double> v) => $"{v.Min().ToString(format, CultureInfo.InvariantCulture)} / {Median(v).ToString(format, CultureInfo.InvariantCulture)} / {v.Max().ToString(format, CultureInfo.InvariantCulture)}";
        var met = goal is not { } most ? "none (shown for the record)"
            : lowest is { } least ? (ratio >= least && ratio <= most ? $"{least:0.0#}x to {most:0.0#}x: met" : $"{least:0.0#}x to {most:0.0#}x: NOT met")
            : ratio <= most ? $"at most {most:0.0#}x: met" : $"at most {most:0.0#}x: NOT met";
        Console.WriteLine($"| {label} | {Spread(game)} | {Spread(bare)} | {ratio:F2}x ({ratios.Min():F2}x / {ratios.Max():F2}x) | {met} |");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>A program to measure; with <paramref name="Marker"/>, the count starts when it prints that line, not at its first frame.</summary>
    private sealed record Program(string Name, string Path, string[] Args, string? Marker = null, string? ShaderCache = null);

    /// <summary>The window of the large memory row; the virtual display must be at least this large.</summary>
    private static readonly (int Width, int Height) LargeWindow = (2560, 1440);

    private const double FlourishSeconds = 3;
    private const int FlourishSeed = 7;

    /// <summary>Script lines that keep every correct cell of the first Casual board of a run seeded with <paramref name="seed"/>, then say "flourish".</summary>
    private static List<string> WinLines(int seed)
    {
        var board = Grid.BoardGenerator.Generate(4, fair: true, Grid.BoardGenerator.SeedOf(seed, 0), default)!;
        return ["wait 90", .. BoardKeys.KeepCells(board, int.MaxValue), "log flourish"];
    }

    private readonly record struct Sample(double FirstFrameMs, double CpuShare, double PeakRssMb);

    /// <summary>What one whole run showed, in ms from the spawn: its first drawn pixel seen on the X server, the number of its own first-frame line (NaN without one), and its end.</summary>
    private readonly record struct Once(double SeenMs, double LoggedMs, double EndedMs);

    /// <summary>Runs a program that ends by itself (a run of one frame), watched from the X server for its first drawn pixel.</summary>
    private static Once RunOnce(Program program)
    {
        var info = StartInfo(program);
        double logged = double.NaN;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {program.Path}");
        using var watch = FirstPixelWatch.Start(process.Id, clock, TimeSpan.FromSeconds(30));
        void OnLine(string? line)
        {
            var at = line?.IndexOf("first frame after ", StringComparison.Ordinal) ?? -1;
            if (at >= 0 && double.TryParse(line![(at + "first frame after ".Length)..].Split(' ')[0], CultureInfo.InvariantCulture, out var ms))
            {
                logged = ms;
            }
        }

        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            process.WaitForExit();
            throw new InvalidOperationException($"{program.Name} did not end within 30 s of one frame");
        }

        var ended = clock.Elapsed.TotalMilliseconds;
        process.WaitForExit(); // the output read to its end
        watch.Dispose(); // its last round done: what it saw, or NaN
        return new Once(watch.Seen.Result, logged, ended);
    }

    private static ProcessStartInfo StartInfo(Program program)
    {
        var info = new ProcessStartInfo(program.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in program.Args)
        {
            info.ArgumentList.Add(a);
        }

        if (program.ShaderCache != null)
        {
            info.Environment["MESA_SHADER_CACHE_DIR"] = program.ShaderCache;
            info.Environment["MESA_GLSL_CACHE_DIR"] = program.ShaderCache;
        }

        return info;
    }

    /// <summary>Starts a program, waits for its first frame, lets it settle, counts its CPU over <paramref name="seconds"/>, then ends it.</summary>
    private static Sample Measure(Program program, double seconds, double settle = SettleSeconds)
    {
        var info = StartInfo(program);
        var firstFrame = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var marker = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {program.Path}");
        void OnLine(string? line)
        {
            if (line != null && line.Contains("first frame", StringComparison.Ordinal))
            {
                firstFrame.TrySetResult(clock.Elapsed.TotalMilliseconds);
            }

            if (line != null && program.Marker != null && line.Contains(program.Marker, StringComparison.Ordinal))
            {
                marker.TrySetResult();
            }
        }

        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!firstFrame.Task.Wait(TimeSpan.FromSeconds(30)))
            {
                throw new InvalidOperationException($"{program.Name} showed no first frame within 30 s");
            }

            if (program.Marker != null && !marker.Task.Wait(TimeSpan.FromSeconds(60)))
            {
                throw new InvalidOperationException($"{program.Name} never printed \"{program.Marker}\"");
            }

            Thread.Sleep(TimeSpan.FromSeconds(settle));
            var cpuBefore = ProcessCpu(process.Id);
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var cpu = ProcessCpu(process.Id) - cpuBefore;
            var share = cpu / wall.Elapsed.TotalSeconds;
            return new Sample(firstFrame.Task.Result, share, PeakRssMb(process.Id));
        }
        finally
        {
            // Asked to end as a session's end asks (the game then quits as when its window closes
            // and keeps its start-up profile); ended by force when it does not.
            if (!process.HasExited)
            {
                _ = SendSignal(process.Id, SigTerm);
            }

            if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                process.Kill();
                process.WaitForExit();
            }
        }
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>User and system CPU seconds of every thread of a process, from /proc/PID/stat.</summary>
    private static double ProcessCpu(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");

        // The command name may hold spaces; the fields after it are space separated.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / (double)ClockTicksPerSecond;
    }

    /// <summary>Peak resident set size of a process so far, in MB (VmHWM of /proc/PID/status).</summary>
    private static double PeakRssMb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                var kb = long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                return kb / 1024.0;
            }
        }

        return double.NaN;
    }

    /// <summary>USER_HZ of the kernel's CPU counters: 100 on every Linux build that matters here.</summary>
    private const int ClockTicksPerSecond = 100;
}
