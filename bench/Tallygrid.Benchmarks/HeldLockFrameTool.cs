using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tallygrid.Ads.StandIn;
using Tallygrid.App;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Cell;

namespace Tallygrid.Benchmarks;

/// <summary>
/// <c>tool held-lock-frames [seconds]</c>: the game, headless, on a real SQLite store in a temp
/// folder, while another connection holds the file's write lock (BEGIN IMMEDIATE) for the given
/// time (default 6 s). An Expert game (8 x 8) is played throughout, one decision every 20 frames through
/// the pointer path, each one a save. Every frame is timed on the wall clock (waiting on the disk
/// is wall time) and the report gives min / median / 99th percentile / max and the frames over
/// 1/60 s, with and without the lock held; then the lock is released and the tool checks that
/// every decision reached the file in order.
/// </summary>
internal static class HeldLockFrameTool
{
    private const float Dt = 1f / 60f;
    private const int DecisionEvery = 20;

    public static void Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 6.0;
        var folder = Path.Combine(Path.GetTempPath(), "tallygrid-held-lock-" + Guid.NewGuid().ToString("N"));
        var log = new RecordingLog();
        try
        {
            var store = new SqlitePreferenceStore(folder, log);
            var runtime = new Runtime(store, new SystemClock(), new SystemRandom(1234), log);
            runtime.Screen.SetSize(540, 960);
            runtime.SetService<IAnalyticsService>(new RecordingAnalytics());
            runtime.SetService<IAdService>(new LocalAdService(runtime));
            var scene = GameApp.Boot(runtime, new GameLaunch { PlayMode = "Expert", BoardSeed = 20261222 });
            var events = EventSystem.For(runtime);
            var laidOut = 0;
            scene.Play.Rules._onPlayGameEvent.AddListener(() => laidOut++);
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (laidOut == 0 && DateTime.UtcNow < deadline)
            {
                runtime.Tick(Dt);
                Thread.Sleep(1);
            }

            // The timer starts with the first decision at least 1 s after the start; let every pool start.
            for (var i = 0; i < 90; i++)
            {
                runtime.Tick(Dt);
            }

            // Undecided incorrect cells, erased one by one: many saves, no win, no mistakes.
            var cells = scene.Play.Board.Grid.Cast<CellObj>().Where(c => !c.GetCellData.isCorrect).ToList();
            scene.Play.Tools.In_SelectEraser();

            // Warm-up: the first decisions run code for the first time.
            Frames(runtime, events, cells, 0, 3 * DecisionEvery, out var warmedUp);
            var free = Frames(runtime, events, cells, warmedUp, (int)(seconds * 60 / 2), out var decidedFree);

            using var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
            other.Open();
            var hold = other.BeginTransaction(deferred: false);
            var held = Frames(runtime, events, cells, decidedFree, (int)(seconds * 60), out var decidedHeld);
            var pendingWhileHeld = store.PendingChangeCount;
            var stateWhileHeld = store.State;
            hold.Rollback();
            other.Close();

            var watch = Stopwatch.StartNew();
            var flushed = store.Flush(TimeSpan.FromSeconds(30));
            var flushTime = watch.Elapsed;
            runtime.Dispose();
            var record = store.GetString("Expert");
            store.Dispose();

            // Read back by a fresh store, as the next start would.
            using var reopened = new SqlitePreferenceStore(folder, new RecordingLog());
            var stored = reopened.GetString("Expert");
            Console.WriteLine($"held-lock frames: Expert 8 x 8, one eraser decision (a save) every {DecisionEvery} frames, frame time on the wall clock");
            Report("lock free", free);
            Report("lock held", held);
            Console.WriteLine($"decisions: {warmedUp} to warm up, {decidedFree - warmedUp} before the lock, {decidedHeld - decidedFree} while it was held; " +
                              $"{pendingWhileHeld} key(s) waiting while held, store state {stateWhileHeld}");
            Console.WriteLine($"after release: written in {flushTime.TotalMilliseconds:0} ms ({(flushed ? "all" : "NOT all")}); " +
                              $"the file holds the last save: {stored == record && stored.Length > 0}");
            foreach (var entry in log.Entries.Where(e => e.Level >= LogLevel.Warning))
            {
                Console.WriteLine($"log {entry.Level}: {entry.Message}");
            }
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static List<double> Frames(Runtime runtime, EventSystem events, List<CellObj> cells, int decided, int frames, out int decidedAfter)
    {
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            if (i % DecisionEvery == 0 && decided < cells.Count)
            {
                var point = UiTestInput.ScreenCentre(cells[decided++].GameObject);
                events.PushPointerDown(point);
                events.PushPointerUp(point);
            }

            watch.Restart();
            runtime.Tick(Dt);
            times.Add(watch.Elapsed.TotalMilliseconds);

            // Frames paced at 60 per second, as the window's are.
            var rest = 1000.0 / 60 - watch.Elapsed.TotalMilliseconds;
            if (rest > 1)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(rest));
            }
        }

        decidedAfter = decided;
        return times;
    }

    private static void Report(string what, List<double> times)
    {
        var sorted = times.OrderBy(t => t).ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var over = sorted.Count(t => t > 1000.0 / 60);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-10} {sorted.Length,4} frames: min {sorted[0]:0.000} ms, median {At(0.5):0.000} ms, p99 {At(0.99):0.000} ms, " +
            $"max {sorted[^1]:0.000} ms; over 16.7 ms: {over}"));
    }
}
