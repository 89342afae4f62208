using System.Diagnostics;
using Xunit.Abstractions;
using RayColor = Raylib_cs.Color;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The real program, started as a separate process. Those that open a window need a display: CI
/// runs the tests under xvfb-run; without a display they say so and return.
/// </summary>
public sealed class ProgramTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit builds a new instance for each test and each InlineData row, so the random name keeps
    /// one case from finding the saves or pictures of another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tallygrid-desktop-tests", Guid.NewGuid().ToString("N"));

    public ProgramTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one; the folder is then
        // left in the temp directory.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void The_sample_takes_a_scripted_click_draws_and_quits_cleanly()
    {
        var before = Path.Combine(_folder, "before.png");
        var during = Path.Combine(_folder, "during.png");
        var after = Path.Combine(_folder, "after.png");
        var script = WriteScript(
            "wait 3",
            $"screenshot {before}",
            "log script: clicking",
            "clickname SampleButton",
            "wait 1",
            $"screenshot {during}",
            "wait 12",
            $"screenshot {after}",
            "log script: done",
            "quit");

        var run = Run("--sample", "--script", script, "--fixed-dt", "0.016");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["script: clicking", "sample: button clicked", "script: done"], lines);

        var picture = Picture.Load(after);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors() > 200, "the picture is nearly blank");
        AssertNear(new RayColor(247, 244, 238, 255), picture.At(535, 200), "the paper background");
        AssertNear(new RayColor(63, 124, 172, 255), picture.At(40, 489), "the sample button");
        AssertNear(new RayColor(224, 96, 94, 255), picture.At(344, 41), "a heart icon");
        // (A point of the panel that the grid of icons drawn over it leaves clear.)
        AssertNear(new RayColor(251, 249, 246, 255), picture.At(79, 741), "the panel faded to 45% over the paper");

        // The click changed the status label beside the button; its vibration shook the whole
        // picture for a moment, which then came to rest where it was.
        var earlier = Picture.Load(before);
        Assert.True(earlier.Differs(picture, new PixelRect(240, 470, 300, 40)), "the button's status label did not change");
        Assert.True(earlier.Differs(Picture.Load(during), new PixelRect(20, 90, 500, 80)), "the picture did not shake");
        Assert.False(earlier.Differs(picture, new PixelRect(20, 90, 500, 80)), "the tiles moved for good");
    }

    [WindowTheory]
    [InlineData(1)] // everything drawn directly, the atlas still empty
    [InlineData(6)] // everything from the atlas
    public void A_screenshot_after_a_number_of_frames_shows_the_whole_screen_at_the_window_size(int frames)
    {
        var png = Path.Combine(_folder, "shot.png");
        var run = Run("--sample", "--size", "360x640", "--screenshot", png, "--frames", frames.ToString());

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        var picture = Picture.Load(png);
        Assert.Equal((360, 640), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors() > 200, "the picture is nearly blank");
        AssertNear(new RayColor(63, 124, 172, 255), picture.At(27, 326), "the sample button");
        AssertNear(new RayColor(255, 255, 255, 255), picture.At(20, 70), "the first tile");
    }

    [WindowTheory]
    [InlineData(1, "--size", "540x960")] // a first start's tutorial, every shape drawn directly
    [InlineData(1, "--size", "1280x720", "--play", "Casual", "--seed", "7")]
    [InlineData(5, "--size", "540x960")] // the pictures drawn into the UI atlas
    public void Shapes_drawn_from_a_glyph_atlas_show_the_pixels_of_a_white_texture(int frames, params string[] args)
    {
        Picture Shot(bool whiteTexture)
        {
            var png = Path.Combine(_folder, $"shot-{whiteTexture}.png");
            var environment = new Dictionary<string, string>();
            if (whiteTexture)
            {
                environment[Rendering.RendererTestSwitches.WhiteTexture] = "1";
            }

            // Each its own first start, on the same day and clock.
            var folder = Directory.CreateDirectory(Path.Combine(_folder, $"run-{whiteTexture}")).FullName;
            var run = ProgramRunner.Run(folder, _output, environment,
                [.. args, "--today", "2024-06-07", "--fixed-dt", "0.02", "--screenshot", png, "--frames", frames.ToString()]);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
            return Picture.Load(png);
        }

        var fromGlyphs = Shot(whiteTexture: false);
        var fromWhite = Shot(whiteTexture: true);

        Assert.True(fromGlyphs.DistinctColors() > 50, "the picture is nearly blank");
        Assert.False(fromGlyphs.Differs(fromWhite, new PixelRect(0, 0, fromWhite.Width, fromWhite.Height)), "shapes drawn from a glyph atlas differ from those drawn from a white texture");
    }

    [WindowFact]
    public void The_layout_follows_a_resized_window()
    {
        var png = Path.Combine(_folder, "resized.png");
        var script = WriteScript("wait 2", "resize 720 1280", "wait 5", $"screenshot {png}", "quit");

        var run = Run("--sample", "--script", script);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        var picture = Picture.Load(png);
        Assert.Equal((720, 1280), (picture.Width, picture.Height));

        // The sample is laid out for a portrait screen: it scales with the window, a third larger here.
        AssertNear(new RayColor(63, 124, 172, 255), picture.At(53, 652), "the sample button");
        AssertNear(new RayColor(224, 96, 94, 255), picture.At(459, 55), "a heart icon");
    }

    [WindowTheory]
    [InlineData(37, 23, 37, 23)] // a place on the screen: taken as it was left
    [InlineData(-5000, 23, null, null)] // a place on no monitor (one unplugged since): the window stays on screen
    public void The_window_opens_as_large_and_where_it_was_left(int leftX, int leftY, int? expectedX, int? expectedY)
    {
        // The saves of a run that left its window at 600 x 900 at (leftX, leftY).
        var data = Path.Combine(_folder, "data");
        using (var store = new Engine.Storage.SqlitePreferenceStore(data, new Engine.Platform.RecordingLog()))
        {
            store.SetInt(WindowPlacement.WidthKey, 600);
            store.SetInt(WindowPlacement.HeightKey, 900);
            store.SetInt(WindowPlacement.XKey, leftX);
            store.SetInt(WindowPlacement.YKey, leftY);
        }

        var png = Path.Combine(_folder, "remembered.png");
        var run = Run("--sample", "--screenshot", png, "--frames", "3");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        var picture = Picture.Load(png);
        Assert.Equal((600, 900), (picture.Width, picture.Height));
        AssertNear(new RayColor(247, 244, 238, 255), picture.At(595, 200), "the paper background");

        // The run ends by keeping the window's place again: where the window really was.
        using var after = new Engine.Storage.SqlitePreferenceStore(data, new Engine.Platform.RecordingLog());
        var (x, y) = (after.GetInt(WindowPlacement.XKey), after.GetInt(WindowPlacement.YKey));
        if (expectedX is { } ex && expectedY is { } ey)
        {
            Assert.Equal((ex, ey), (x, y));
        }
        else
        {
            Assert.InRange(x, 0, 1920);
            Assert.InRange(y, 0, 2048);
        }

        Assert.Equal((600, 900), (after.GetInt(WindowPlacement.WidthKey), after.GetInt(WindowPlacement.HeightKey)));
    }

    [XFact]
    public void The_window_stays_within_its_monitor_and_the_minimum_on_opening_and_on_a_resize()
    {
        // A run left its window taller than any screen (a larger monitor, unplugged since), low on the screen.
        var data = Path.Combine(_folder, "data");
        XDriven.PastTheTutorialWithTodaysBonus(data);
        using (var store = new Engine.Storage.SqlitePreferenceStore(data, new Engine.Platform.RecordingLog()))
        {
            store.SetInt(WindowPlacement.WidthKey, 1100);
            store.SetInt(WindowPlacement.HeightKey, 100_000);
            store.SetInt(WindowPlacement.XKey, 40);
            store.SetInt(WindowPlacement.YKey, 300);
        }

        var screen = System.Text.RegularExpressions.Regex.Match(XDriven.Xdo("getdisplaygeometry"), @"(\d+) (\d+)");
        var (screenW, screenH) = (int.Parse(screen.Groups[1].Value), int.Parse(screen.Groups[2].Value));
        (int X, int Y, int W, int H) Geometry(string w)
        {
            var g = XDriven.Xdo("getwindowgeometry", w);
            var at = System.Text.RegularExpressions.Regex.Match(g, @"Position: (-?\d+),(-?\d+)");
            var size = System.Text.RegularExpressions.Regex.Match(g, @"Geometry: (\d+)x(\d+)");
            Assert.True(at.Success && size.Success, g);
            return (int.Parse(at.Groups[1].Value), int.Parse(at.Groups[2].Value), int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value));
        }

        (int X, int Y, int W, int H) Settled(string w, Func<(int X, int Y, int W, int H), bool> done)
        {
            var g = Geometry(w);
            Eventually.TryWaitFor(() => done(g = Geometry(w)), TimeSpan.FromSeconds(10));
            return g;
        }

        var opened = (0, 0, 0, 0);
        var shrunk = (0, 0, 0, 0);
        var grown = (0, 0, 0, 0);
        XDriven.Run(_folder, data, _output, w =>
        {
            opened = Geometry(w);

            // Without a window manager nothing but the game keeps the size hints.
            XDriven.Xdo("windowsize", w, "150", "150");
            shrunk = Settled(w, g => g.W >= 360 && g.H >= 640);
            XDriven.Xdo("windowsize", w, (screenW + 500).ToString(), (screenH + 500).ToString());
            grown = Settled(w, g => g.W <= screenW && g.H <= screenH);
        }, settle: null);

        _output.WriteLine($"screen {screenW}x{screenH}; opened {opened}, shrunk {shrunk}, grown {grown}");
        Assert.Equal((40, 0, 1100, screenH), opened); // as wide and where it was left, moved up to lie whole on the screen
        Assert.Equal((360, 640), (shrunk.Item3, shrunk.Item4));
        Assert.Equal((screenW, screenH), (grown.Item3, grown.Item4));
    }

    [Theory]
    // window size, monitor size -> the size the window takes
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(1100, 2400, 1920, 1280, 1100, 1280)] // taller than the monitor
    [InlineData(250, 250, 1920, 1080, 360, 640)]     // below the minimum
    [InlineData(9000, 9000, 0, 0, 8000, 8000)]       // monitor unknown
    [InlineData(540, 960, 1024, 600, 540, 600)]      // a monitor lower than the minimum: the monitor wins
    public void A_window_size_is_fitted_between_the_minimum_and_the_monitor(int w, int h, int mw, int mh, int fitW, int fitH)
    {
        Assert.Equal((fitW, fitH), WindowPlacement.Fit(w, h, mw, mh));
    }

    [Theory]
    // place, size -> the place that keeps the whole window on the 1920 x 1080 monitor at (1920, 0)
    [InlineData(2000, 100, 540, 960, 2000, 100)]
    [InlineData(3500, 400, 540, 960, 3300, 120)]
    [InlineData(1900, -20, 540, 960, 1920, 0)]
    [InlineData(2000, 100, 2500, 1200, 1920, 0)] // larger than the monitor: its top-left corner stays on it
    public void A_remembered_place_is_moved_so_that_the_window_lies_whole_on_its_monitor(int x, int y, int w, int h, int keptX, int keptY)
    {
        Assert.Equal((keptX, keptY), WindowPlacement.KeepOn(x, y, w, h, 1920, 0, 1920, 1080));
    }

    [WindowTheory]
    [InlineData("wait 1\nclick here\nquit", 2, "line 2")]
    [InlineData("clickname NoSuchObject\nwait 1\nquit", 6, "no active object named 'NoSuchObject'")]
    public void A_script_that_cannot_run_fails_with_a_clear_message(string script, int exitCode, string message)
    {
        var path = Path.Combine(_folder, "bad.txt");
        File.WriteAllText(path, script);

        var run = Run("--sample", "--script", path);

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(message, run.Error);
    }

    [ToolFact(Needs.Linux)]
    public void Without_a_display_the_program_says_so_and_exits()
    {
        var run = Run(withoutDisplay: true, "--sample", "--frames", "2");

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("no display found", run.Error);
    }

    [Fact]
    public void A_bad_command_line_prints_the_usage()
    {
        // The display is withheld on purpose: getting 2 and not the 3 of a missing display shows
        // that the arguments are checked first.
        var run = Run(withoutDisplay: true, "--frames", "zero");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--frames needs a positive number", run.Error);
        Assert.Contains("Options:", run.Error);
    }

    [WindowTheory]
    [InlineData("T6-17NM-FH1F", "typo")]
    [InlineData("T6-17NM", "not a board code")]
    [InlineData("", "Type a board code first")]
    public void A_bad_board_code_prints_its_message_on_one_line_and_exits_before_any_window(string code, string message)
    {
        var run = Run("--data-dir", _folder, "--code", code, "--screenshot", Path.Combine(_folder, "never.png"));

        Assert.Equal(8, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines, l => l.StartsWith("tallygrid:", StringComparison.Ordinal));
        Assert.Contains(message, line);
        Assert.False(File.Exists(Path.Combine(_folder, "never.png")));
    }

    // ---- helpers ------------------------------------------------------------------------------


    private string WriteScript(params string[] lines)
    {
        var path = Path.Combine(_folder, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    private ProgramRunner.RunResult Run(params string[] args) => ProgramRunner.Run(_folder, _output, args);

    private ProgramRunner.RunResult Run(bool withoutDisplay, params string[] args) => ProgramRunner.Run(_folder, _output, withoutDisplay, args);

    private static void AssertNear(RayColor expected, RayColor actual, string what)
    {
        // The channel differences are added up and alpha is ignored. The limit of 12 still
        // separates close colours: the faded panel (251, 249, 246) is 4 + 5 + 8 = 17 away from the
        // bare paper (247, 244, 238), so a missing panel fails.
        var distance = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(distance <= 12, $"{what}: expected about ({expected.R}, {expected.G}, {expected.B}), found ({actual.R}, {actual.G}, {actual.B})");
    }
}
