using System.Diagnostics;
using System.Runtime;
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
/// commands), tick the runtime, then draw every canvas and present, but only when the picture is
/// stale: the runtime's <see cref="RedrawSignal"/> was raised (something moved, changed colour or
/// text, a particle lives), the window changed (size, focus, minimise), the screen shakes, or a
/// screenshot is due. A frame with nothing to draw sleeps to the next frame's time and takes the
/// window's events then, so a still screen costs a tick and an event poll per frame, not a picture,
/// while input, animations and the clock's next second are shown on the very next frame.
/// Losing focus or minimising is the app's pause; closing the window is its quit.
/// </summary>
internal sealed class DesktopHost : IScriptHost
{
    /// <summary>The start-up compilation profile kept in the data folder (see <see cref="ProfileOptimization"/>).</summary>
    public const string StartupProfileFile = "startup.jitprofile";

    /// <summary>
    /// Whether this build records and replays the start-up compilation profile: not when the runtime
    /// and the game were compiled ahead of time together (the self-contained packages), which leaves
    /// nothing for the start to compile.
    /// </summary>
    public static bool UsesStartupProfile => !AppContext.TryGetSwitch("Tallygrid.StartupProfile", out var uses) || uses;

    /// <summary>The data folder's sub-folder for what only speeds up a start (the compilation profile, glyph atlases); safe to delete.</summary>
    public const string CacheFolder = "cache";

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
    private StopRequests _stops = null!;

    /// <summary>The board of --code, read before the window opens.</summary>
    private BoardCode? _code;
    private bool _scriptFailed;
    private bool _screenshotFailed;

    /// <summary>Frames after the first picture by which the start counts as settled even if every frame drew (an animation that never rests).</summary>
    private const int ProfileSettleFrames = 180;

    /// <summary>The writing of the start-up compilation profile, once begun.</summary>
    private Task<bool>? _profileWrite;

    /// <summary>The closing of the store, begun once the game has quit.</summary>
    private Task<bool>? _storeClosing;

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

        NativeAllocator.UseCompactAllocator();

        // The save folder is made ready on a worker (its lock, the start-up cache, the store's
        // opening) while this thread goes straight on to open the window, the slowest step of the
        // start. A folder that cannot be used ends the run before the hidden window is ever shown.
        var dataDir = options.ResolveDataDir();
        var preparing = Task.Run(() => PrepareFolder(dataDir));

        // A stop from outside (a signal, the end of the session) ends the run like closing the
        // window: the game saves, the store writes what it holds and closes, and the folder is let go.
        using var stops = StopRequests.Listen();
        _stops = stops;
        try
        {
            return RunWindow(preparing, script, dataDir);
        }
        finally
        {
            // The store is closed by now, or being closed beside the window (see RunWindow).
            var prepared = Waiting.AtExit(preparing);
            if (prepared.Opening != null)
            {
                Waiting.AtExit(_storeClosing ?? Task.FromResult(CloseStore(prepared.Opening)));
            }

            prepared.FolderLock?.Dispose();
            stops.Closed();

            // The profile's file is left whole (the runtime would otherwise end the process midway through writing it).
            if (_profileWrite != null)
            {
                Waiting.AtExit(_profileWrite);
            }
        }
    }

    /// <summary>
    /// The save folder made ready: its lock, the cache folder (null when there is none this run)
    /// and the store's opening; or the exit code of a folder that cannot be used (said already).
    /// </summary>
    private sealed record PreparedFolder(int? ExitCode, SaveFolderLock? FolderLock = null, string? CacheDir = null, Task<SqlitePreferenceStore>? Opening = null);

    /// <summary>
    /// Makes the save folder ready, on a worker: creates it, takes its lock, starts the start-up
    /// cache (the compilation profile, the sounds) and the store's opening, and reads a board code.
    /// Says why and gives the exit code when the folder cannot be used or the code is bad.
    /// </summary>
    private PreparedFolder PrepareFolder(string dataDir)
    {
        var options = _options;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tallygrid: cannot create the data folder '{dataDir}': {e.Message}");
            return new PreparedFolder(ExitCodes.SavesUnavailable);
        }

        // One copy per save folder: a second one would overwrite the first's saves with its own.
        if (!SaveFolderLock.TryAcquire(dataDir, out var folderLock))
        {
            Console.Error.WriteLine($"tallygrid: the game is already running with the save folder '{dataDir}'. " +
                                    "Close that window first, or start this copy with another --data-dir.");
            return new PreparedFolder(ExitCodes.AlreadyRunning);
        }

        if (folderLock?.MovedAsidePath is { } lockMoved)
        {
            _log.Warning($"the lock file '{Path.Combine(dataDir, SaveFolderLock.FileName)}' was not a regular file; it was moved aside to '{lockMoved}' and a new lock was taken");
        }

        // Most of the start is spent compiling the game's code. The runtime records which methods
        // a start compiles in this file and, on the next start, compiles them ahead on other cores
        // while the store and the window open. A missing or stale file only costs that speed-up.
        // The recording ends once the start has settled, or at the latest when the run ends (see
        // EndStartupProfile).
        // The cache only ever uses room the saves can spare: on a nearly full disk it is neither
        // read nor written this run (a slower start), so the saves keep the room.
        string? cacheDir = Path.Combine(dataDir, CacheFolder);
        if (!FolderSpace.HasRoomToSpare(dataDir))
        {
            _log.Warning($"only {FolderSpace.FreeBytes(dataDir) / 1024} KB free on the disk of '{dataDir}': no start-up cache this run, the room is kept for the saves");
            cacheDir = null;
        }
        else
        {
            try
            {
                Directory.CreateDirectory(cacheDir);
                if (UsesStartupProfile)
                {
                    ProfileOptimization.SetProfileRoot(cacheDir);
                    ProfileOptimization.StartProfile(StartupProfileFile);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"no start-up cache in '{cacheDir}' ({e.Message}); starting without it");
            }
        }

        // The game's sounds are made on worker threads from here on, beside the window's opening,
        // so that they are ready when the game is built: read from the cache when a start made
        // them before, else synthesized (and kept there).
        if (cacheDir != null && Directory.Exists(cacheDir))
        {
            Tallygrid.Content.Sounds.SoundLibrary.SetSharedSource(() => Audio.SoundCache.Load(cacheDir));
        }

        _ = Task.Run(() => Tallygrid.Content.Sounds.SoundLibrary.Shared);

        // The store opens on a worker of its own: the board code below may wait for it.
        var opening = Task.Run(() => new SqlitePreferenceStore(dataDir, _log, hooks: StoreTestSwitches.FromEnvironment()));

        // A board code is read before the window is shown: a bad one says why, in the player's language, and ends the run.
        if (options.CodeText != null)
        {
            var codeError = BoardCode.TryParse(options.CodeText, out var parsed);
            if (codeError != BoardCodeError.None)
            {
                // The player's language from the saves (English when they cannot be read).
                var language = 0;
                try
                {
                    using var saves = Waiting.AtExit(opening);
                    language = saves.GetInt(Tallygrid.Content.GamePersistedValues.CurrentLanguageIndexKey, 0);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                }

                Console.Error.WriteLine($"tallygrid: {Tallygrid.Content.BoardCodeTexts.Message(codeError, language)}");
                folderLock?.Dispose();
                return new PreparedFolder(ExitCodes.BadCode);
            }

            _code = parsed;
        }

        return new PreparedFolder(null, folderLock, cacheDir, opening);
    }

    /// <summary>Closes the store once it is open: its writer writes every change still held, then the file is closed. A store that could not be opened has nothing to close (RunWindow said why).</summary>
    private static bool CloseStore(Task<SqlitePreferenceStore> opening)
    {
        SqlitePreferenceStore store;
        try
        {
            store = Waiting.AtExit(opening);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }

        store.Dispose();
        return true;
    }

    /// <summary>What the worker builds beside the opening window.</summary>
    private sealed record BuiltGame(WindowPlacement Window, Runtime Runtime, Audio.RaylibAudioDevice? Audio, Tallygrid.Content.Screens.GameScene? Scene);

    /// <summary>The saves could not be opened (the reason is the inner exception).</summary>
    private sealed class SavesUnavailableException(Exception reason) : Exception(reason.Message, reason);

    /// <summary>
    /// Builds everything of the game that needs no window, on a worker: the window's planned size
    /// and place from the saves, the runtime with its sound device (before the game, so that the
    /// music's source finds it) and the scene. Texts are measured with the real glyphs from the
    /// first frame on: the scene lays nothing out until it is ticked.
    /// </summary>
    private async Task<BuiltGame> BuildGame(Task<PreparedFolder> preparing, Task<Audio.RaylibAudioDevice?> openingAudio, string dataDir)
    {
        var options = _options;
        var opening = (await preparing.ConfigureAwait(false)).Opening
                      ?? throw new OperationCanceledException("the save folder cannot be used");
        SqlitePreferenceStore store;
        try
        {
            store = await opening.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            throw new SavesUnavailableException(e);
        }

        var window = WindowPlacement.Plan(options, store);
        var runtime = new Runtime(store, ClockOf(options), new SystemRandom(), _log);
        runtime.Screen.SetSize(window.Width, window.Height);

        var audio = await openingAudio.ConfigureAwait(false);
        Audio.RaylibAudioDevice.Install(runtime, audio);
        Tallygrid.Content.Screens.GameScene? scene = null;
        if (options.Sample)
        {
            SampleScreen.Build(runtime, Console.Out);
        }
        else
        {
            scene = GameApp.Boot(runtime, new GameLaunch { PlayMode = options.PlayMode, DataDir = dataDir, BoardSeed = options.BoardSeed, Code = _code });
        }

        return new BuiltGame(window, runtime, audio, scene);
    }

    /// <summary>Whether the frame loop ends now: the last frame asked for, a scripted quit, or a stop signal (said once in the log).</summary>
    private bool ShouldStop(bool last)
    {
        if (last || _quitRequested)
        {
            return true;
        }

        if (_stops.Requested)
        {
            _log.Info("a stop signal came: saving and closing");
            return true;
        }

        return false;
    }

    private int RunWindow(Task<PreparedFolder> preparing, InputScript? script, string dataDir)
    {
        var options = _options;
        var startWatch = Stopwatch.StartNew();

        // The glyph atlases are rasterised on worker threads while the window opens. raylib warns
        // about every glyph taller than its line (such as '|'), which is expected: until the fonts
        // are in, only its errors are shown.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Every rune of the text resource gets a glyph.
        // (The text resource is read for that on a worker too, so this thread goes straight on.)
        var startingFonts = Task.Run(async () =>
        {
            var extraText = Tallygrid.Content.TextResource.Load();
            return FontSet.StartLoading(_log, extraText: extraText, cacheFolder: (await preparing.ConfigureAwait(false)).CacheDir);
        });

        // The sound device opens on a worker of its own: on a machine without one the system's
        // sound library can search for a while.
        var openingAudio = Task.Run(() => Audio.RaylibAudioDevice.Open(_log, traceLevelAfter: TraceLogLevel.Error));

        // The game is built on a worker while this thread opens the window, the slowest step of
        // the start: the store, the window's planned place, the runtime and the scene touch no GL.
        // The window opens hidden at the default size (or that of --size) and is shown once the
        // plan from the saves has given it its remembered size and place.
        var building = Task.Run(() => BuildGame(preparing, openingAudio, dataDir));

        // The window's icon is drawn on a worker too; the window takes it as soon as it is open.
        var drawingIcon = Task.Run(() => AppIcon.Rgba(WindowPlacement.IconSize));

        // No multisampling: the painter smooths its own edges, the same on every machine.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.Width, options.Height, "Tallygrid");
        Raylib.SetExitKey(KeyboardKey.Null);
        var windowMs = startWatch.ElapsedMilliseconds;

        // The input's own connection to the X server opens on a worker while this thread makes the
        // window ready (after the window's, so that the X library is set up for threads first).
        var openingInput = Task.Run(RaylibInput.OpenSystemEvents);

        // A save folder that cannot be used ends the run here, its window never shown.
        var prepared = Waiting.Pumping(preparing, Raylib.PollInputEvents);
        if (prepared.ExitCode is { } cannot)
        {
            Waiting.AtExit(openingInput).Reader?.Dispose();
            Waiting.AtExit(openingAudio)?.Dispose();
            Raylib.CloseWindow();
            return cannot;
        }

        // What needs the window but not the game comes while the game is still being built.
        WindowPlacement.Prepare(Waiting.Pumping(drawingIcon, Raylib.PollInputEvents));
        _stops.WindowOpened();
        // The painter's fills and fringes are wound either way; nothing drawn here is one-sided.
        Rlgl.DisableBackfaceCulling();
        var pendingFonts = Waiting.Pumping(startingFonts, Raylib.PollInputEvents);
        Waiting.Pumping(pendingFonts.Rasterized, Raylib.PollInputEvents);
        var fonts = pendingFonts.Finish(deferLargest: true);
        var renderer = new UiRenderer(fonts, _log);
        RendererTestSwitches.Apply(renderer);

        // The first frame is drawn whole straight onto the window: the retained frame's first copy
        // to the screen makes the GL driver build its copy program (tens of milliseconds in a
        // software driver), time the first picture need not wait for. The retained frame starts
        // with the second frame, which it draws whole, as every new retained frame is.
        var retainFrames = renderer.UseDamage;
        renderer.UseDamage = false;
        renderer.PrepareDriver();

        BuiltGame built;
        try
        {
            built = Waiting.Pumping(building, Raylib.PollInputEvents);
        }
        catch (SavesUnavailableException e)
        {
            Console.Error.WriteLine($"tallygrid: cannot open the saves in '{dataDir}': {e.InnerException?.Message}");
            renderer.Dispose();
            fonts.Dispose();
            Waiting.AtExit(openingInput).Reader?.Dispose();
            Waiting.AtExit(openingAudio)?.Dispose();
            Raylib.CloseWindow();
            return ExitCodes.SavesUnavailable;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var builtMs = startWatch.ElapsedMilliseconds;
        var window = built.Window;
        window.Place();
        var targetFps = 60;
        Raylib.SetTargetFPS(targetFps);
        if (window.Scale != 1f)
        {
            _log.Info($"display scale {window.Scale * 100f:F0}%: the window is {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()} pixels");
        }

        using var runtime = built.Runtime;
        _runtime = runtime;
        runtime.MakeCurrent();
        runtime.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.Screen.Dpi = 96f * window.Scale;
        runtime.SetService<ITextMeasurer>(fonts);
        runtime.SetService<IClipboard>(new RaylibClipboard());
        _events = EventSystem.For(runtime);
        using var input = new RaylibInput(_events, say: m => _log.Info(m), frameButtons: RaylibInput.FrameButtonsForced(),
                                          systemEvents: Waiting.Pumping(openingInput, Raylib.PollInputEvents));
        if (input.ReadsXEvents && !input.FollowWindow())
        {
            _log.Info("the window cannot be followed on the X server: an uncovered part is drawn again at the next change, and a click counts anywhere inside the window's rectangle");
        }
        using var shake = new ScreenShake(runtime);
        using var audio = built.Audio;
        var scene = built.Scene;

        var focused = true;
        var paused = false;
        var frame = 0;
        var exitCode = ExitCodes.Ok;
        var firstFrameReported = false;
        var profileDueFrame = int.MaxValue;
        var shookLastFrame = false;
        var pace = new FramePacer();
        var questions = ControlQueries.FromEnvironment();
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                // A change of the window itself (a resize, focus, minimise or restore) may have
                // left its picture damaged, so it is always drawn again.
                var windowChanged = false;

                // A new display scale (the window moved to another monitor) keeps the window's
                // size in units: it is made more or fewer pixels, and laid out again below.
                if (window.Rescale())
                {
                    runtime.Screen.Dpi = 96f * window.Scale;
                    windowChanged = true;
                }

                if (Raylib.IsWindowResized() || windowChanged)
                {
                    // A scripted resize is automation's to choose; the player's is held at the minimum.
                    if (script is not { IsFinished: false })
                    {
                        window.Resized();
                    }

                    runtime.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    windowChanged = true;
                }

                var scripted = script is { IsFinished: false };
                var nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    windowChanged = true;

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
                    windowChanged = true;
                }

                input.Poll(deliver: !scripted);
                if (input.TakeExposed())
                {
                    windowChanged = true;
                }
                if (input.FullScreenRequested)
                {
                    input.FullScreenRequested = false;
                    window.ToggleFullScreen();
                }
                if (scripted)
                {
                    script!.BeforeFrame(this);
                }

                var elapsed = pace.BeginFrame();
                var dt = options.FixedFrameTime > 0 ? options.FixedFrameTime : elapsed;
                runtime.Tick(frame == 0 ? 0f : dt);
                questions?.Answer(runtime, frame);

                var wantedFps = runtime.Screen.TargetFrameRate > 0 ? runtime.Screen.TargetFrameRate : 60;
                if (wantedFps != targetFps)
                {
                    targetFps = wantedFps;
                    Raylib.SetTargetFPS(targetFps);
                }

                var last = options.Frames > 0 && frame + 1 >= options.Frames;

                // A frame that puts nothing on screen waits for the next frame's time (a stop cuts
                // the wait short), then takes the window's events (what EndDrawing does after a
                // drawn frame); true when the run is to end.
                bool WaitOutFrame()
                {
                    pace.SleepToNextFrame(targetFps, _stops.Signalled);
                    Raylib.PollInputEvents();
                    frame++;
                    return ShouldStop(last);
                }

                // The shake's last frame puts the picture back in place.
                var shaking = shake.IsShaking;
                var stale = runtime.Redraw.Take() | windowChanged | shaking | shookLastFrame |
                            _screenshotRequest != null | (last && options.ScreenshotPath != null);
                shookLastFrame = shaking;
                if (!stale)
                {
                    // The start has settled: the first frame after the first picture with nothing to draw.
                    if (firstFrameReported)
                    {
                        EndStartupProfile();
                    }
                    else
                    {
                        // Nothing to show yet: the window is shown as it is, to be drawn at its first uncovering.
                        WindowPlacement.Reveal();
                    }

                    // Nothing to draw: the layer kept under a fading backdrop is let go.
                    renderer.Rest();
                    if (WaitOutFrame())
                    {
                        break;
                    }

                    continue;
                }

                Raylib.BeginDrawing();
                // The look the player chose, followed from the very next frame after a switch. A
                // frame whose picture is the one on screen is not put there again, unless the
                // window's own picture may be damaged or the screen is to be read.
                var readsScreen = _screenshotRequest != null || (last && options.ScreenshotPath != null);
                if (!renderer.Draw(runtime, PaperOf(renderer, scene), shake.Offset(), present: windowChanged || readsScreen || !firstFrameReported))
                {
                    // No swap: the window keeps the picture.
                    if (WaitOutFrame())
                    {
                        break;
                    }

                    continue;
                }

                if (_screenshotRequest != null)
                {
                    Capture(_screenshotRequest);
                    _screenshotRequest = null;
                }

                if (last && options.ScreenshotPath != null)
                {
                    Capture(options.ScreenshotPath);
                }

                // The first picture is the window's first: it is shown now, just before that frame is presented.
                if (!firstFrameReported)
                {
                    WindowPlacement.Reveal();
                }

                Raylib.EndDrawing();
                pace.Drawn();
                frame++;

                // The largest glyph atlases come after the first frame, one a frame, and the text
                // they serve is drawn again from them.
                if (fonts.UploadPending())
                {
                    renderer.RedrawAll();
                    runtime.Redraw.Request();
                }

                if (!firstFrameReported)
                {
                    firstFrameReported = true;
                    renderer.UseDamage = retainFrames;
                    profileDueFrame = frame + ProfileSettleFrames;
                    var sinceStart = ProcessClock.SinceStart();
                    _log.Info($"first frame after {sinceStart:F0} ms from the process start; {startWatch.ElapsedMilliseconds} ms after the window began opening (window {windowMs} ms, game built beside it by {builtMs} ms)");
                }
                else if (frame >= profileDueFrame)
                {
                    EndStartupProfile();
                }

                if (ShouldStop(last))
                {
                    break;
                }
            }
        }
        finally
        {
            _log.Info($"{pace.DrawnFrames} frames drawn, {pace.SkippedFrames} with nothing to draw");
            window.Closing();
            runtime.Quit();

            // The game has made its last change: the store writes it and closes, and the profile of
            // the start is written, on workers, while this thread closes the window.
            _storeClosing = Task.Run(() => CloseStore(prepared.Opening!));
            EndStartupProfile();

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

    /// <summary>
    /// Ends the recording of the start-up compilation profile and writes it, on a worker (once).
    /// The start is what the profile is for; a profile still being recorded is written by the
    /// runtime on its way out, in thousands of small writes that the exit would wait for. The
    /// recording ends when the start has settled (the first frame with nothing to draw, or a few
    /// seconds after the first frame), or else just after the game's last save, beside the closing
    /// of the window and the store. While the file is written the runtime compiles nothing, so it
    /// is not done while the frames still need new code. Stopping also ends the compiling ahead of
    /// the last profile, whose methods the start has needed by then.
    /// </summary>
    private void EndStartupProfile()
    {
        if (_profileWrite == null)
        {
            _profileWrite = Task.Run(() =>
            {
                ProfileOptimization.StartProfile(null);
                return true;
            });
        }
    }

    /// <summary>The renderer set to the look the player chose (light without a game), and its paper colour.</summary>
    private static Raylib_cs.Color PaperOf(UiRenderer renderer, Tallygrid.Content.Screens.GameScene? scene)
    {
        if (scene != null)
        {
            renderer.Theme = scene.Assets.Values.Theme.value == (int)Tallygrid.Content.ThemeKind.Dark
                ? Tallygrid.Content.ThemeKind.Dark
                : Tallygrid.Content.ThemeKind.Light;
        }

        return Painter.ToRaylib(renderer.Themed(Content.Theme.Paper, Tallygrid.Content.ThemePalette.Role.Surface));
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

    /// <summary>
    /// Saves what is on screen as a PNG, every pixel of the window (raylib's own screen loader
    /// multiplies the window's size by the display scale, which only fits a window opened with its
    /// high-DPI flag). The path is handled in C# so any characters work.
    /// </summary>
    private static unsafe bool SaveScreenshot(string path)
    {
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var image = new Raylib_cs.Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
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
