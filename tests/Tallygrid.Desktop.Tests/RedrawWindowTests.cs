using System.Diagnostics;
using Tallygrid.Engine.Json;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Grid;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The window draws only when something changed. These tests make sure that what a player does by
/// real X input (xdotool) is still shown at once and that its animations are drawn through their
/// middle, not only at their start and end: the window's picture is read back from the X server
/// (ImageMagick's import) right after each action, again and again.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class RedrawWindowTests : IDisposable
{
    private const int Seed = 20261223;

    /// <summary>How long an action may take to show: a frame, the input's way through X and a busy machine.</summary>
    private static readonly TimeSpan AtOnce = TimeSpan.FromSeconds(0.75);

    // The home screen's first mode card (Casual, its play button at the right) and its list of
    // modes, by name; the pictures' regions of the 4 x 4 board and of the win popup in the 540 x 960 window.
    private const string CasualCard = "ModeList/ModeItem[0]", ModeList = "HomeScreen/Column/ModeList";
    private static readonly PixelRect Board = new(117, 279, 396, 396);
    private static readonly PixelRect Popup = new(60, 200, 420, 560);

    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _folder = new("redraw");

    public RedrawWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(DataDir);
    }

    private string DataDir => _folder.Data;

    public void Dispose() => _folder.Dispose();

    [XFact(Needs.Import)]
    public void Hover_click_a_win_drag_scroll_and_a_resize_by_real_input_are_drawn_at_once_and_through_their_animations()
    {
        var board = BoardGenerator.Generate(4, fair: true, BoardGenerator.SeedOf(Seed, 0), default)!;

        XDriven.PastTheTutorialWithTodaysBonus(DataDir);

        XDriven.Run(_folder.Path, DataDir, _output, w =>
        {
            XDriven.Xdo("windowfocus", "--sync", w);
            XDriven.PointAt(w, "HomeScreen/Column/Title", reached: false);
            var casualCard = Region(XDriven.WaitForControl(w, CasualCard));
            var home = StillPicture(w, casualCard);

            // Hover: the card under the pointer takes its warm tint.
            XDriven.PointAt(w, CasualCard);
            AssertShownAtOnce(w, home, casualCard, "the hover tint");

            // A click on the card's play button shows the board.
            XDriven.ClickNamed(w, CasualCard + "/Open/Go");
            AssertShownAtOnce(w, home, Board, "the board after the click");
            XDriven.WaitSettled(w);

            // Each correct cell kept; the last one wins, and the win popup comes in over frames.
            var correct = Enumerable.Range(0, 16).Where(k => board.grid[k / 4][k % 4].isCorrect).ToList();
            foreach (var k in correct)
            {
                var cell = $"Cells/Cell[{k}]";
                var place = Region(XDriven.WaitForControl(w, cell));
                XDriven.PointAt(w, cell);
                var before = StillPicture(w, place);
                XDriven.Xdo("click", "1");
                if (k != correct[^1])
                {
                    AssertShownAtOnce(w, before, place, $"cell {k / 4}, {k % 4} kept");
                    StillPicture(w, place);
                    continue;
                }

                var frames = Burst(w, TimeSpan.FromSeconds(1.5));
                AssertAnimated(before, frames, Popup, "the win popup coming in");
                frames[frames.Count / 4].SaveAsPng(_folder.Shot("win-popup-coming-in"));
                frames[^1].SaveAsPng(_folder.Shot("win-popup"));
            }

            // Home, then a drag on the list of modes: the list follows the pointer while it is held.
            XDriven.ClickNamed(w, "win/Home");
            var modes = XDriven.WaitForControl(w, ModeList);
            XDriven.WaitSettled(w);
            var modeList = Region(modes);
            var list = StillPicture(w, modeList);
            var (x, from) = (modes.CenterX.ToString(), modes.Y + modes.Height * 4 / 5);
            XDriven.Xdo("mousemove", "--sync", "--window", w, x, from.ToString());
            XDriven.WaitFrames(w, 2);
            XDriven.Xdo("mousedown", "1");
            var held = new List<Picture>();
            foreach (var y in new[] { from - 40, from - 80, from - 120, from - 160 })
            {
                XDriven.Xdo("mousemove", "--sync", "--window", w, x, y.ToString());
                XDriven.WaitFrames(w, 2);
                held.Add(Picture.Of(w));
            }

            XDriven.Xdo("mouseup", "1");
            held[1].SaveAsPng(_folder.Shot("list-held-mid-drag"));
            var moves = held.Prepend(list).Select(p => p.Crop(modeList)).ToList();
            var steps = moves.Zip(moves.Skip(1), (a, b) => !a.SequenceEqual(b)).Count(changed => changed);
            Assert.True(steps >= 3, $"the list followed the held pointer in {steps} of 4 steps");

            // A resize is laid out and drawn at the new size at once (paper to the new right edge).
            XDriven.Xdo("windowsize", "--sync", w, "640", "1000");
            var deadline = Stopwatch.StartNew();
            Picture resized;
            do
            {
                resized = Picture.Of(w);
            }
            while (!(resized.Width == 640 && resized.Height == 1000 && resized.IsPaper(630, 150)) && deadline.Elapsed < AtOnce);

            resized.SaveAsPng(_folder.Shot("resized"));
            Assert.Equal((640, 1000), (resized.Width, resized.Height));
            Assert.True(resized.IsPaper(630, 150), "the resized window shows no paper at its new right edge");
        }, settle: null, "--seed", Seed.ToString());
    }

    [XFact(Needs.Import)]
    public void A_part_of_the_window_uncovered_by_another_window_is_drawn_again_at_once()
    {
        XDriven.PastTheTutorialWithTodaysBonus(DataDir);
        XDriven.Run(_folder.Path, DataDir, _output, w =>
        {
            var still = Picture.Of(w);

            // Another window (a second copy of the program, on a save folder of its own, showing
            // its sample screen) opens over this one's middle and closes again. No compositor
            // keeps this window's picture meanwhile: the X server asks for the uncovered part.
            var geometry = XDriven.Xdo("getwindowgeometry", w);
            var at = System.Text.RegularExpressions.Regex.Match(geometry, @"Position: (-?\d+),(-?\d+)");
            Assert.True(at.Success, geometry);
            var (x, y) = (int.Parse(at.Groups[1].Value), int.Parse(at.Groups[2].Value));
            var coverFolder = Path.Combine(_folder.Path, "cover");
            using (var store = new SqlitePreferenceStore(Path.Combine(coverFolder, "data"), new RecordingLog()))
            {
                store.SetInt(WindowPlacement.WidthKey, 400);
                store.SetInt(WindowPlacement.HeightKey, 700);
                store.SetInt(WindowPlacement.XKey, x + 70);
                store.SetInt(WindowPlacement.YKey, y + 130);
            }

            var covered = new PixelRect(70, 130, 400, 700);
            using (var cover = ProgramRunner.Start(coverFolder, null, "--sample"))
            {
                Eventually.WaitFor(() => Picture.Of(w).DifferingShare(still, covered) >= 0.2, TimeSpan.FromSeconds(60), "the covering window never showed");

                cover.Process.Kill();
                cover.Process.WaitForExit();
            }

            var clockAfter = Stopwatch.StartNew();
            Picture again;
            while ((again = Picture.Of(w)).DifferingShare(still, covered) > 0.01)
            {
                Assert.True(clockAfter.Elapsed < AtOnce, "the uncovered part was not drawn again");
            }

            _output.WriteLine($"drawn again {clockAfter.ElapsedMilliseconds} ms after the covering window closed");
            again.SaveAsPng(_folder.Shot("uncovered"));
        }, settle: null);
    }

    /// <summary>Reads the window until <paramref name="region"/> differs from <paramref name="before"/>; fails when that takes longer than <see cref="AtOnce"/>.</summary>
    private void AssertShownAtOnce(string window, Picture before, PixelRect region, string what)
    {
        var old = before.Crop(region);
        var clock = Stopwatch.StartNew();
        while (Picture.Of(window).Crop(region).SequenceEqual(old))
        {
            Assert.True(clock.Elapsed < AtOnce, $"{what} was not drawn within {AtOnce.TotalSeconds} s");
        }

        _output.WriteLine($"{what}: shown after {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>The picture of a control's place.</summary>
    private static PixelRect Region(XDriven.Place place) => new(place.X, place.Y, place.Width, place.Height);

    /// <summary>The window's picture once <paramref name="region"/> stands still (the same on two pictures a few frames apart): what animated there has ended.</summary>
    private static Picture StillPicture(string window, PixelRect region)
    {
        var last = Picture.Of(window);
        Eventually.WaitFor(() =>
        {
            XDriven.WaitFrames(window, 3);
            var now = Picture.Of(window);
            var still = now.Crop(region).SequenceEqual(last.Crop(region));
            last = now;
            return still;
        }, TimeSpan.FromSeconds(20), "the window's picture never stood still");
        return last;
    }

    /// <summary>The window's pictures read back to back for <paramref name="span"/>.</summary>
    private static List<Picture> Burst(string window, TimeSpan span)
    {
        var frames = new List<Picture>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            frames.Add(Picture.Of(window));
        }

        return frames;
    }

    /// <summary>
    /// Between the picture before and the one it came to rest at, <paramref name="region"/> showed
    /// at least one other: the animation was drawn through its middle.
    /// </summary>
    private void AssertAnimated(Picture before, List<Picture> frames, PixelRect region, string what)
    {
        var crops = frames.Select(f => f.Crop(region)).ToList();
        var first = before.Crop(region);
        var last = crops[^1];
        var between = crops.Where(c => !c.SequenceEqual(first) && !c.SequenceEqual(last))
            .Select(Convert.ToHexString).Distinct().Count();
        _output.WriteLine($"{what}: {frames.Count} pictures read, {between} different ones between its start and end");
        Assert.False(last.SequenceEqual(first), $"{what} never showed");
        Assert.True(between >= 3, $"{what} showed {between} steps between its start and end ({frames.Count} pictures read)");
    }

}
