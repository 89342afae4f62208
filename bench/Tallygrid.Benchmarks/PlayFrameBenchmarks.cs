using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tallygrid.Ads.StandIn;
using Tallygrid.App;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Cell;
using Tallygrid.Game.Difficult;

namespace Tallygrid.Benchmarks;

/// <summary>
/// One headless frame of the whole game on its play screen, mid-game on a 10 x 10 board: the game
/// is booted as the desktop program boots it (with a memory store, a fixed clock and seed, the
/// local ad stand-in and recording analytics), a board is chosen, a row is completed (its sweep
/// runs), a cell is erased and one mistake made, all by taps through the real hit testing; once
/// every tween, sweep and particle effect is over, only the play timer is running. That is the
/// steady state measured: a bare frame, and a frame in which the pointer also moves to another cell
/// of the board. The event system delivers a move without hit testing (only presses, releases and
/// the wheel hit-test), so that variant hit-tests the point itself, as a hover would.
/// The timer label builds one short text each time the shown seconds change (one frame in 60),
/// which shows as about half a byte per frame; every other frame allocates nothing.
/// <code>dotnet run -c Release --project bench/Tallygrid.Benchmarks -- --filter '*PlayFrame*'</code>
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmarks
{
    private PlayFrameRig _rig = null!;

    [GlobalSetup]
    public void Setup() => _rig = PlayFrameRig.Start();

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true)]
    public void PlayFrame() => _rig.Frame();

    [Benchmark]
    public Graphic? PlayFrameWithPointerMove() => _rig.FrameWithPointerMove();
}

/// <summary>The booted game brought to a steady mid-game state on its play screen (see <see cref="PlayFrameBenchmarks"/>).</summary>
internal sealed class PlayFrameRig : IDisposable
{
    public const float Dt = 1f / 60f;
    public const int BoardSize = 10;

    private readonly Vector2[] _pointerPoints;
    private int _pointerIndex;

    private PlayFrameRig(Runtime runtime, GameScene scene, UiTestInput input, Vector2[] pointerPoints)
    {
        Runtime = runtime;
        Scene = scene;
        Input = input;
        _pointerPoints = pointerPoints;
    }

    public Runtime Runtime { get; }

    public GameScene Scene { get; }

    public UiTestInput Input { get; }

    public EventSystem Events => Input.Events;

    /// <summary>What the setup did, for the report.</summary>
    public string Summary { get; private set; } = "";

    public static PlayFrameRig Start()
    {
        var runtime = new Runtime(new MemoryPreferenceStore(), new ManualClock(new DateTime(2026, 12, 22, 10, 0, 0)),
            new SystemRandom(1234), new RecordingLog());
        runtime.Screen.SetSize(540, 960);
        runtime.SetService<IAnalyticsService>(new RecordingAnalytics());
        runtime.SetService<IAdService>(new LocalAdService(runtime));
        var scene = GameApp.Boot(runtime, new GameLaunch { FirstStartTutorial = false });
        var input = new UiTestInput(runtime, Dt);
        var laidOut = 0;
        scene.Play.Rules._onPlayGameEvent.AddListener(() => laidOut++);

        // Let the home screen start, then choose a 10 x 10 board from it (the same board every run).
        Ticks(runtime, 10);
        scene.Play.Board._boardSeed = 1234;
        scene.ShowPlay();
        scene.Assets.Channels.DifficultItemClicked.Raise(new DifficultData { name = "Bench", totalMistake = 3, size = BoardSize });

        // The board is generated on its own thread and laid out from the dispatch queue.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (laidOut == 0 && DateTime.UtcNow < deadline)
        {
            runtime.Tick(Dt);
            Thread.Sleep(1);
        }

        var grid = scene.Play.Board.Grid;
        if (laidOut == 0 || grid.GetLength(0) != BoardSize)
        {
            throw new InvalidOperationException("no 10 x 10 board was laid out");
        }

        // The play timer starts with the first decision made at least 1 s after the board was chosen.
        Ticks(runtime, 70);

        // Complete the first row whose correct cells are not also the last of their columns: its
        // sweep runs. Then erase an incorrect cell and keep one (a mistake) in other rows.
        var taps = 0;
        var row = FirstRowWithoutColumnCompletion(grid);
        for (var j = 0; j < BoardSize; j++)
        {
            if (grid[row, j].GetCellData.isCorrect)
            {
                Tap(input, grid[row, j]);
                taps++;
            }
        }

        var erased = FirstIncorrect(grid, (row + 1) % BoardSize);
        scene.Play.Tools.In_SelectEraser();
        Tap(input, erased);
        scene.Play.Tools.In_SelectNote();
        var mistaken = FirstIncorrect(grid, (row + 2) % BoardSize);
        Tap(input, mistaken);
        taps += 2;

        // Every pop, sweep, heart and particle effect ends well within 5 s.
        Ticks(runtime, 300);
        if (scene.Play.Timer.IsPaused || scene.Play.Rules.IsWin || scene.Play.Header.CountMistake != 1 || scene.Popups.LastPopup != null)
        {
            throw new InvalidOperationException("the game is not mid-game with its timer running");
        }

        var tweens = TweenManager.For(runtime).ActiveCount;
        if (tweens != 0)
        {
            throw new InvalidOperationException($"{tweens} tweens are still running");
        }

        // The pointer wanders between cells of the board, never on the same point twice in a row.
        var points = new[] { grid[3, 3], grid[3, 4], grid[6, 7], grid[8, 2] }
            .Select(c => UiTestInput.ScreenCentre(c.GameObject)).ToArray();
        var rig = new PlayFrameRig(runtime, scene, input, points)
        {
            Summary = $"board {BoardSize} x {BoardSize}, {taps} taps (row {row} completed, one erased, one mistake), " +
                      $"timer at {scene.Play.Timer.ElapsedTime.ToString("0.00", CultureInfo.InvariantCulture)} s",
        };
        var hit = rig.FrameWithPointerMove();
        if (hit == null || !hit.GameObject.IsDescendantOf(scene.Play.Root))
        {
            throw new InvalidOperationException($"the pointer over the board hit {hit?.GameObject.Name ?? "nothing"}");
        }

        return rig;
    }

    /// <summary>A bare frame: the play timer runs, nothing else happens.</summary>
    public void Frame() => Runtime.Tick(Dt);

    /// <summary>A frame with the pointer moved to another cell: the move is delivered and the point hit-tested.</summary>
    public Graphic? FrameWithPointerMove()
    {
        var point = _pointerPoints[_pointerIndex];
        _pointerIndex = (_pointerIndex + 1) % _pointerPoints.Length;
        Events.PushPointerMove(point);
        Runtime.Tick(Dt);
        return Events.Raycast(point);
    }

    public void Dispose() => Runtime.Dispose();

    private static void Ticks(Runtime runtime, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            runtime.Tick(Dt);
        }
    }

    private static void Tap(UiTestInput input, CellObj cell)
    {
        var hit = input.Click(cell.GameObject);
        if (hit == null || (hit != cell.GameObject && !hit.IsDescendantOf(cell.GameObject)))
        {
            throw new InvalidOperationException($"a tap on cell {cell.GameObject.Name} hit {hit?.Name ?? "nothing"}");
        }
    }

    private static int FirstRowWithoutColumnCompletion(CellObj[,] grid)
    {
        for (var i = 0; i < BoardSize; i++)
        {
            var ok = true;
            for (var j = 0; j < BoardSize && ok; j++)
            {
                if (!grid[i, j].GetCellData.isCorrect)
                {
                    continue;
                }

                var correctInColumn = 0;
                for (var k = 0; k < BoardSize; k++)
                {
                    correctInColumn += grid[k, j].GetCellData.isCorrect ? 1 : 0;
                }

                ok = correctInColumn > 1;
            }

            if (ok)
            {
                return i;
            }
        }

        return 0;
    }

    private static CellObj FirstIncorrect(CellObj[,] grid, int row)
    {
        for (var j = 0; j < BoardSize; j++)
        {
            if (!grid[row, j].GetCellData.isCorrect)
            {
                return grid[row, j];
            }
        }

        throw new InvalidOperationException($"row {row} has no incorrect cell");
    }
}

/// <summary>
/// The headless play frame as a plain report: mean CPU microseconds and bytes allocated per frame
/// over many steady-state frames, bare and with the pointer moving over the board.
/// <code>dotnet run -c Release --project bench/Tallygrid.Benchmarks -- tool play-frame [FRAMES]</code>
/// </summary>
internal static class PlayFrameTool
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 10_000;
        using var rig = PlayFrameRig.Start();
        Console.WriteLine($"play-frame: {rig.Summary}");

        // Warm up for at least a second, so every method of the frame has reached its final JIT tier.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            for (var i = 0; i < 1_000; i++)
            {
                rig.Frame();
                rig.FrameWithPointerMove();
            }
        }

        Report("bare frame", frames, rig.Frame);
        Report("frame with pointer move", frames, () => rig.FrameWithPointerMove());
    }

    private static void Report(string name, int frames, Action frame)
    {
        var cpuBefore = ThreadCpu.Now();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            frame();
        }

        wall.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var cpu = ThreadCpu.Now() - cpuBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-24} {frames} frames: {cpu.TotalMicroseconds / frames,7:0.00} us CPU per frame (wall {wall.Elapsed.TotalMicroseconds / frames:0.00} us), " +
            $"{(double)bytes / frames:0.0} bytes allocated per frame ({bytes} in all)"));
    }
}
