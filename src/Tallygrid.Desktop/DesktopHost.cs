using System.Diagnostics;
using Raylib_cs;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Desktop;

/// <summary>
/// The desktop program: one raylib window driven from the main thread. Each frame it polls the
/// window (focus, minimise, size, input), ticks the runtime, and draws the scene.
/// Losing focus or minimising is the app's pause; closing the window is its quit.
/// </summary>
internal static class DesktopHost
{
    private static readonly Raylib_cs.Color Paper = new(247, 244, 238, 255);

    public static int Run(DesktopOptions options)
    {
        var log = new ConsoleLog();
        var dataDir = options.ResolveDataDir();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tallygrid: cannot create the data folder '{dataDir}': {e.Message}");
            return 4;
        }

        SqlitePreferenceStore store;
        try
        {
            store = new SqlitePreferenceStore(dataDir, log);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"tallygrid: cannot open the saves in '{dataDir}': {e.Message}");
            return 4;
        }

        var startWatch = Stopwatch.StartNew();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Tallygrid");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        using var runtime = new Runtime(store, new SystemClock(), new SystemRandom(), log);
        runtime.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;

        var focused = true;
        var paused = false;
        var frame = 0;
        var exitCode = 0;
        var firstFrameReported = false;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsWindowResized())
            {
                runtime.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            var nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                runtime.SetApplicationFocus(focused);
            }

            var nowPaused = Raylib.IsWindowMinimized();
            if (nowPaused != paused)
            {
                paused = nowPaused;
                runtime.SetApplicationPause(paused);
            }

            var dt = options.FixedFrameTime > 0 ? options.FixedFrameTime : Raylib.GetFrameTime();
            runtime.Tick(frame == 0 ? 0f : dt);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Paper);
            Raylib.EndDrawing();
            frame++;

            if (!firstFrameReported)
            {
                firstFrameReported = true;
                log.Info($"first frame after {startWatch.ElapsedMilliseconds} ms");
            }

            if (options.Frames > 0 && frame >= options.Frames)
            {
                if (options.ScreenshotPath != null)
                {
                    exitCode = SaveScreenshot(options.ScreenshotPath) ? 0 : 5;
                }

                break;
            }
        }

        runtime.Quit();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>Saves what is on screen as a PNG. The path is handled in C# so any characters work.</summary>
    private static unsafe bool SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size;
            var png = ".png"u8;
            byte* data;
            fixed (byte* type = png)
            {
                var terminated = stackalloc sbyte[5];
                for (var i = 0; i < 4; i++)
                {
                    terminated[i] = (sbyte)type[i];
                }

                terminated[4] = 0;
                data = (byte*)Raylib.ExportImageToMemory(image, terminated, &size);
            }

            if (data == null || size <= 0)
            {
                Console.Error.WriteLine("tallygrid: the screenshot could not be encoded");
                return false;
            }

            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, new ReadOnlySpan<byte>(data, size).ToArray());
            Raylib.MemFree(data);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
