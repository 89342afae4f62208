using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tallygrid.App;
using Tallygrid.Desktop.Input;
using Tallygrid.Desktop.Rendering;
using Tallygrid.Desktop.Sample;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Services;
using Tallygrid.Grid;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.UI;

namespace Tallygrid.Desktop;

/// <summary>
/// The desktop program: one raylib window driven from the main thread. Each frame, in order: follow
/// the window (size, focus, minimise), take input (the mouse and keyboard, or the script's next
/// commands), tick the runtime, then draw every canvas and present.
/// Losing focus or minimising is the app's pause; closing the window is its quit.
/// </summary>
internal sealed class DesktopHost : IScriptHost
{
    internal static readonly Raylib_cs.Color Paper = Painter.ToRaylib(Content.Theme.Paper);

    private readonly DesktopOptions _options;

    /// <summary>The system clock, or one moved to the day of --today (the time of day keeps running).</summary>
    private static IClock ClockOf(DesktopOptions options) =>
        options.Today is { } today ? new ShiftedClock(today.Date - DateTime.Now.Date) : new SystemClock();

    private sealed class ShiftedClock(TimeSpan shift) : IClock
    {
        public DateTime Now => DateTime.Now + shift;
    }
    private readonly ILog _log;
    private Runtime _runtime = null!;
    private EventSystem _events = null!;
    private string? _screenshotRequest;
    private bool _quitRequested;
    private bool _signalled;

    /// <summary>The board of --code, read before the window opens.</summary>
    private BoardCode? _code;
    private bool _scriptFailed;
    private bool _screenshotFailed;

    private DesktopHost(DesktopOptions options, ILog log)
    {
        _options = options;
        _log = log;
    }

    public Runtime Runtime => _runtime;

    public EventSystem Events => _events;

    public TextWriter Output => Console.Out;

    public void RequestScreenshot(string path) => _screenshotRequest = path;

    public void Quit() => _quitRequested = true;

    public void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    public void Fail(string message)
    {
        _scriptFailed = true;
        Console.Error.WriteLine($"tallygrid: {message}");
    }

    public static int Run(DesktopOptions options) => new DesktopHost(options, new ConsoleLog()).RunLoop();

    private int RunLoop()
    {
        var options = _options;
        InputScript? script = null;
        if (options.ScriptPath != null)
        {
            string text;
            try
            {
                text = File.ReadAllText(options.ScriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tallygrid: cannot read the script '{options.ScriptPath}': {e.Message}");
                return ExitCodes.BadArguments;
            }

            script = InputScript.Parse(text, out var scriptError);
            if (script == null)
            {
                Console.Error.WriteLine($"tallygrid: script '{options.ScriptPath}', {scriptError}");
                return ExitCodes.BadArguments;
            }
        }

        var dataDir = options.ResolveDataDir();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tallygrid: cannot create the data folder '{dataDir}': {e.Message}");
            return ExitCodes.SavesUnavailable;
        }

        // One copy per save folder: a second one would overwrite the first's saves with its own.
        if (!SaveFolderLock.TryAcquire(dataDir, out var folderLock))
        {
            Console.Error.WriteLine($"tallygrid: the game is already running with the save folder '{dataDir}'. " +
                                    "Close that window first, or start this copy with another --data-dir.");
            return ExitCodes.AlreadyRunning;
        }

        SqlitePreferenceStore store;
        try
        {
            store = new SqlitePreferenceStore(dataDir, _log, hooks: StoreTestSwitches.FromEnvironment());
        }
        catch (Exception e)
        {
            folderLock?.Dispose();
            Console.Error.WriteLine($"tallygrid: cannot open the saves in '{dataDir}': {e.Message}");
            return ExitCodes.SavesUnavailable;
        }

        // A board code is read before the window opens: a bad one says why, in the player's language, and ends the run.
        if (options.CodeText != null)
        {
            var codeError = BoardCode.TryParse(options.CodeText, out var parsed);
            if (codeError != BoardCodeError.None)
            {
                var language = store.GetInt(Tallygrid.Content.GamePersistedValues.CurrentLanguageIndexKey, 0);
                Console.Error.WriteLine($"tallygrid: {Tallygrid.Content.BoardCodeTexts.Message(codeError, language)}");
                store.Dispose();
                folderLock?.Dispose();
                return ExitCodes.BadCode;
            }

            _code = parsed;
        }

        // SIGTERM and Ctrl+C end the run like closing the window: the game saves, the store writes
        // what it holds and closes, and the folder is let go.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        try
        {
            return RunWindow(store, script, dataDir);
        }
        finally
        {
            store.Dispose();
            folderLock?.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Volatile.Write(ref _signalled, true);
    }

    private int RunWindow(SqlitePreferenceStore store, InputScript? script, string dataDir)
    {
        var options = _options;
        var startWatch = Stopwatch.StartNew();

        // The glyph atlases are rasterised on worker threads while the window opens. raylib warns
        // about every glyph taller than its line (such as '|'), which is expected: until the fonts
        // are in, only its errors are shown.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Every rune of the text resource gets a glyph.
        var pendingFonts = FontSet.StartLoading(_log, extraText: Tallygrid.Content.TextResource.Load());

        // No multisampling: the painter smooths its own edges, the same on every machine.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var window = WindowPlacement.Plan(options, store);
        Raylib.InitWindow(window.Width, window.Height, "Tallygrid");
        Raylib.SetExitKey(KeyboardKey.Null);
        window.Opened();

        // The painter's fills and fringes are wound either way; nothing drawn here is one-sided.
        Rlgl.DisableBackfaceCulling();
        var targetFps = 60;
        Raylib.SetTargetFPS(targetFps);

        using var runtime = new Runtime(store, ClockOf(options), new SystemRandom(), _log);
        _runtime = runtime;
        runtime.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;

        var windowMs = startWatch.ElapsedMilliseconds;
        var fonts = pendingFonts.Finish();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var fontsMs = startWatch.ElapsedMilliseconds - windowMs;
        runtime.SetService<ITextMeasurer>(fonts);
        runtime.SetService<IClipboard>(new RaylibClipboard());
        _events = EventSystem.For(runtime);
        using var input = new RaylibInput(_events, say: m => _log.Info(m));
        var renderer = new UiRenderer(fonts, _log);
        using var shake = new ScreenShake(runtime);

        // The sound device comes before the game, so that the music's source finds it.
        using var audio = Audio.RaylibAudioDevice.Install(runtime, _log);

        Tallygrid.Content.Screens.GameScene? scene = null;
        if (options.Sample)
        {
            SampleScreen.Build(runtime, Console.Out);
        }
        else
        {
            scene = GameApp.Boot(runtime, new GameLaunch { PlayMode = options.PlayMode, DataDir = dataDir, BoardSeed = options.BoardSeed, Code = _code });
        }

        var focused = true;
        var paused = false;
        var frame = 0;
        var exitCode = ExitCodes.Ok;
        var firstFrameReported = false;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                if (Raylib.IsWindowResized())
                {
                    // A scripted resize is automation's to choose; the player's is held at the minimum.
                    if (script is not { IsFinished: false })
                    {
                        window.Resized();
                    }

                    runtime.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    runtime.Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
                }

                var scripted = script is { IsFinished: false };
                var nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;

                    // A press held while the window loses focus never gets its release; scripted
                    // input does not come through the window, so it is left alone.
                    if (!focused && !scripted)
                    {
                        input.CancelPress();
                    }

                    runtime.SetApplicationFocus(focused);
                }

                var nowPaused = Raylib.IsWindowMinimized();
                if (nowPaused != paused)
                {
                    paused = nowPaused;
                    runtime.SetApplicationPause(paused);
                }

                input.Poll(deliver: !scripted);
                if (input.FullScreenRequested)
                {
                    input.FullScreenRequested = false;
                    window.ToggleFullScreen();
                }
                if (scripted)
                {
                    script!.BeforeFrame(this);
                }

                var dt = options.FixedFrameTime > 0 ? options.FixedFrameTime : Raylib.GetFrameTime();
                runtime.Tick(frame == 0 ? 0f : dt);

                var wantedFps = runtime.Screen.TargetFrameRate > 0 ? runtime.Screen.TargetFrameRate : 60;
                if (wantedFps != targetFps)
                {
                    targetFps = wantedFps;
                    Raylib.SetTargetFPS(targetFps);
                }

                var last = options.Frames > 0 && frame + 1 >= options.Frames;
                Raylib.BeginDrawing();
                // The look the player chose, followed from the very next frame after a switch.
                if (scene != null)
                {
                    renderer.Theme = scene.Assets.Values.Theme.value == (int)Tallygrid.Content.ThemeKind.Dark
                        ? Tallygrid.Content.ThemeKind.Dark
                        : Tallygrid.Content.ThemeKind.Light;
                }

                Raylib.ClearBackground(Painter.ToRaylib(renderer.Themed(Content.Theme.Paper, Tallygrid.Content.ThemePalette.Role.Surface)));
                renderer.Draw(runtime, shake.Offset());
                if (_screenshotRequest != null)
                {
                    Capture(_screenshotRequest);
                    _screenshotRequest = null;
                }

                if (last && options.ScreenshotPath != null)
                {
                    Capture(options.ScreenshotPath);
                }

                Raylib.EndDrawing();
                frame++;

                if (!firstFrameReported)
                {
                    firstFrameReported = true;
                    _log.Info($"first frame after {startWatch.ElapsedMilliseconds} ms (window {windowMs} ms, fonts {fontsMs} ms)");
                }

                if (last || _quitRequested)
                {
                    break;
                }

                if (Volatile.Read(ref _signalled))
                {
                    _log.Info("a stop signal came: saving and closing");
                    break;
                }
            }
        }
        finally
        {
            window.Closing();
            runtime.Quit();

            // GL resources go before the window that owns them.
            renderer.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }

        if (_screenshotFailed)
        {
            exitCode = ExitCodes.ScreenshotFailed;
        }
        else if (_scriptFailed)
        {
            exitCode = ExitCodes.ScriptFailed;
        }

        return exitCode;
    }

    /// <summary>Saves the frame drawn so far (the batch flushed first) as a PNG.</summary>
    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        if (!SaveScreenshot(path))
        {
            _screenshotFailed = true;
        }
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

            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(data, size).ToArray());
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tallygrid: the screenshot could not be saved to '{path}': {e.Message}");
                return false;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
