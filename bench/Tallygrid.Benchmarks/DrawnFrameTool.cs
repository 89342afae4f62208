using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tallygrid.Desktop.Rendering;
using Tallygrid.Desktop.Sample;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.Benchmarks;

/// <summary>
/// Cost of a drawn frame: opens a real window (run it under xvfb-run on a machine without a
/// display), builds the sample screen, which holds every kind of element, and draws it frame after
/// frame without a frame-rate cap. Reports, per frame, the main thread's CPU time for the tick and
/// the drawing (the vertices handed to the GL driver and the batch flushed), the same for the whole
/// frame including the driver's present, and the bytes allocated by the tick and drawing.
/// <code>
/// xvfb-run -a -s "-screen 0 1200x2000x24" dotnet run -c Release --project bench/Tallygrid.Benchmarks -- tool drawn-frame [FRAMES] [WxH] [direct] [play=MODE | home]
/// </code>
/// With <c>play=MODE</c> the game itself is booted straight into a new game of MODE (its play
/// screen) in place of the sample screen; with <c>home</c> the game is booted to its home screen.
/// Besides the main thread, the CPU of the whole process (every thread: the driver's rasterising
/// threads too) is reported per frame. Every frame here is drawn: this is the cost of a frame that
/// has something to show (the game draws none while its screen is still).
/// With <c>direct</c> the renderer's atlas is off and every element is tessellated every frame,
/// to show what the atlas saves. Every frame is drawn whole (the busiest frame: a screen change, a
/// scroll); with <c>damaged</c> only what changed is drawn, as in play, which on a still screen is
/// the copy of the retained frame to the window alone.
/// A frame drawn with Mesa's software renderer also rasterises on the CPU; the present time then
/// includes that work, which a graphics card does instead.
/// </summary>
internal static class DrawnFrameTool
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 600;
        var width = 540;
        var height = 960;
        if (args.Length > 1 && args[1].Split('x') is [var w, var h] &&
            int.TryParse(w, CultureInfo.InvariantCulture, out var pw) && int.TryParse(h, CultureInfo.InvariantCulture, out var ph))
        {
            width = pw;
            height = ph;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("drawn-frame: no display (DISPLAY is not set); run it under xvfb-run");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Tallygrid drawn-frame benchmark");
        Rlgl.DisableBackfaceCulling();
        Raylib.SetTargetFPS(0);

        var log = new Engine.Platform.RecordingLog();
        var runtime = new Runtime(log: log);
        runtime.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var fonts = FontSet.Load(log);
        runtime.SetService<ITextMeasurer>(fonts);
        var renderer = new UiRenderer(fonts, log) { UseAtlas = !args.Contains("direct") };
        var whole = !args.Contains("damaged");
        var play = args.FirstOrDefault(a => a.StartsWith("play=", StringComparison.Ordinal))?["play=".Length..];
        var home = play == null && args.Contains("home");
        if (play != null || home)
        {
            Tallygrid.App.GameApp.Boot(runtime, new Tallygrid.App.GameLaunch { PlayMode = play });
        }
        else
        {
            SampleScreen.Build(runtime, TextWriter.Null);
        }

        const float dt = 1f / 60f;
        var paper = new Raylib_cs.Color(247, 244, 238, 255);
        void Frame(bool flushOnly)
        {
            runtime.Tick(dt);
            Raylib.BeginDrawing();
            renderer.Draw(runtime, paper);
            if (flushOnly)
            {
                Rlgl.DrawRenderBatchActive();
            }
        }

        // Warm up: JIT, text layouts, path buffers, the driver's caches.
        for (var i = 0; i < 120; i++)
        {
            Frame(flushOnly: false);
            Raylib.EndDrawing();
        }

        var workCpu = TimeSpan.Zero;
        var tickCpu = TimeSpan.Zero;
        var drawCpu = TimeSpan.Zero;
        var flushCpu = TimeSpan.Zero;
        var frameCpu = TimeSpan.Zero;
        long allocated = 0;
        var worst = TimeSpan.Zero;
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var processBefore = self.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var before = ThreadCpu.Now();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            runtime.Tick(dt);
            var ticked = ThreadCpu.Now();
            if (whole)
            {
                renderer.RedrawAll();
            }

            Raylib.BeginDrawing();
            renderer.Draw(runtime, paper);
            var drawn = ThreadCpu.Now();
            Rlgl.DrawRenderBatchActive();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            var mid = ThreadCpu.Now();
            tickCpu += ticked - before;
            drawCpu += drawn - ticked;
            flushCpu += mid - drawn;
            Raylib.EndDrawing();
            var after = ThreadCpu.Now();
            var work = mid - before;
            workCpu += work;
            frameCpu += after - before;
            if (work > worst)
            {
                worst = work;
            }
        }

        wall.Stop();
        self.Refresh();
        var processCpu = self.TotalProcessorTime - processBefore;
        Console.WriteLine($"drawn frame, {(play != null ? $"play screen of {play}" : home ? "home screen" : "sample screen")} at {width}x{height}, {frames} frames, {renderer.ElementsDrawn} elements" +
                          (renderer.UseAtlas ? "" : ", atlas off") + (whole ? ", drawn whole" : $", damaged only ({renderer.PixelsDrawn} pixels the last frame)"));
        Console.WriteLine($"  tick + draw + flush, main-thread CPU: {Ms(workCpu / frames)} ms per frame (worst {Ms(worst)} ms)");
        Console.WriteLine($"    of which tick {Ms(tickCpu / frames)} ms, draw {Ms(drawCpu / frames)} ms, final flush {Ms(flushCpu / frames)} ms");
        Console.WriteLine($"  from the atlas: {renderer.ElementsFromAtlas} of {renderer.ElementsDrawn} elements; atlas resets {renderer.AtlasResets}");
        Console.WriteLine($"  whole frame with present, main-thread CPU: {Ms(frameCpu / frames)} ms per frame");
        Console.WriteLine($"  whole process with present, every thread: {Ms(processCpu / frames)} ms of CPU per frame");
        Console.WriteLine($"  wall time per frame: {wall.Elapsed.TotalMilliseconds / frames:F3} ms");
        Console.WriteLine($"  allocated by tick + draw: {allocated / (double)frames:F1} bytes per frame");
        // The bar counts the whole process: the driver's threads rasterise what the main thread hands them.
        Console.WriteLine($"  bar: under 2 ms of CPU per drawn frame, whole process -> {(processCpu / frames < TimeSpan.FromMilliseconds(2) ? "met" : "NOT met")}");

        runtime.Quit();
        fonts.Dispose();
        Raylib.CloseWindow();
    }

    private static string Ms(TimeSpan t) => t.TotalMilliseconds.ToString("F3", CultureInfo.InvariantCulture);
}
