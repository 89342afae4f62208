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

    // Places in the 540 x 960 window: the home screen's Casual card (its play button at the
    // right), its list of modes, and the 4 x 4 board's cells and the win popup.
    private static readonly Rect CasualCard = new(40, 515, 460, 90);
    private static readonly Rect ModeList = new(40, 500, 460, 380);
    private static readonly Rect Board = new(117, 279, 396, 396);
    private static readonly Rect Popup = new(60, 200, 420, 560);

    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _folder = new("redraw");

    public RedrawWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(DataDir);
    }

    private string DataDir => Path.Combine(_folder.Path, "data");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Hover_click_a_win_drag_scroll_and_a_resize_by_real_input_are_drawn_at_once_and_through_their_animations()
    {
        if (!XDriven.Available(_output) || !File.Exists("/usr/bin/import"))
        {
            _output.WriteLine("no display, xdotool or ImageMagick's import: nothing to read the window with");
            return;
        }

        var board = BoardGenerator.Generate(4, fair: true, BoardGenerator.SeedOf(Seed, 0), default)!;

        XDriven.PastTheTutorialWithTodaysBonus(DataDir);

        XDriven.Run(_folder.Path, DataDir, _output, w =>
        {
            XDriven.Xdo("windowfocus", "--sync", w);
            XDriven.Xdo("mousemove", "--sync", "--window", w, "270", "300");
            Thread.Sleep(500);
            var home = Picture.Of(w);

            // Hover: the card under the pointer takes its warm tint.
            XDriven.Xdo("mousemove", "--sync", "--window", w, "150", "560");
            AssertShownAtOnce(w, home, CasualCard, "the hover tint");

            // A click on the card's play button shows the board.
            XDriven.Xdo("mousemove", "--sync", "--window", w, "453", "559", "click", "1");
            AssertShownAtOnce(w, home, Board, "the board after the click");
            Thread.Sleep(1200);

            // Each correct cell kept; the last one wins, and the win popup comes in over frames.
            var correct = Enumerable.Range(0, 16).Where(k => board.grid[k / 4][k % 4].isCorrect).ToList();
            foreach (var k in correct)
            {
                XDriven.Xdo("mousemove", "--sync", "--window", w, (166 + 99 * (k % 4)).ToString(), (328 + 99 * (k / 4)).ToString());
                Thread.Sleep(250);
                var before = Picture.Of(w);
                XDriven.Xdo("click", "1");
                if (k != correct[^1])
                {
                    AssertShownAtOnce(w, before, new Rect(117 + 99 * (k % 4), 279 + 99 * (k / 4), 99, 99), $"cell {k / 4}, {k % 4} kept");
                    Thread.Sleep(300);
                    continue;
                }

                var frames = Burst(w, TimeSpan.FromSeconds(1.5));
                AssertAnimated(before, frames, Popup, "the win popup coming in");
                frames[frames.Count / 4].SaveAsPng(Shot("win-popup-coming-in"));
                frames[^1].SaveAsPng(Shot("win-popup"));
            }

            // Home, then a drag on the list of modes: the list follows the pointer while it is held.
            Thread.Sleep(2500);
            XDriven.Xdo("mousemove", "--sync", "--window", w, "270", "734", "click", "1");
            Thread.Sleep(2500);
            var list = Picture.Of(w);
            XDriven.Xdo("mousemove", "--sync", "--window", w, "270", "800");
            XDriven.Xdo("mousedown", "1");
            var held = new List<Picture>();
            foreach (var y in new[] { 760, 720, 680, 640 })
            {
                XDriven.Xdo("mousemove", "--sync", "--window", w, "270", y.ToString());
                Thread.Sleep(150);
                held.Add(Picture.Of(w));
            }

            XDriven.Xdo("mouseup", "1");
            held[1].SaveAsPng(Shot("list-held-mid-drag"));
            var moves = held.Prepend(list).Select(p => p.Crop(ModeList)).ToList();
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

            resized.SaveAsPng(Shot("resized"));
            Assert.Equal((640, 1000), (resized.Width, resized.Height));
            Assert.True(resized.IsPaper(630, 150), "the resized window shows no paper at its new right edge");
        }, settle: null, "--seed", Seed.ToString());
    }

    [Fact]
    public void A_part_of_the_window_uncovered_by_another_window_is_drawn_again_at_once()
    {
        if (!XDriven.Available(_output) || !File.Exists("/usr/bin/import"))
        {
            _output.WriteLine("no display, xdotool or ImageMagick's import: nothing to read the window with");
            return;
        }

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

            var covered = new Rect(70, 130, 400, 700);
            using (var cover = ProgramRunner.Start(coverFolder, null, "--sample"))
            {
                var clock = Stopwatch.StartNew();
                while (Picture.Of(w).DifferingShare(still, covered) < 0.2)
                {
                    Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the covering window never showed");
                    Thread.Sleep(100);
                }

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
            again.SaveAsPng(Shot("uncovered"));
        }, settle: null);
    }

    private string Shot(string name) => Path.Combine(_folder.Path, name + ".png");

    /// <summary>Reads the window until <paramref name="region"/> differs from <paramref name="before"/>; fails when that takes longer than <see cref="AtOnce"/>.</summary>
    private void AssertShownAtOnce(string window, Picture before, Rect region, string what)
    {
        var old = before.Crop(region);
        var clock = Stopwatch.StartNew();
        while (Picture.Of(window).Crop(region).SequenceEqual(old))
        {
            Assert.True(clock.Elapsed < AtOnce, $"{what} was not drawn within {AtOnce.TotalSeconds} s");
        }

        _output.WriteLine($"{what}: shown after {clock.ElapsedMilliseconds} ms");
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
    private void AssertAnimated(Picture before, List<Picture> frames, Rect region, string what)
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

    private readonly record struct Rect(int X, int Y, int Width, int Height);

    /// <summary>The window's picture as the X server holds it (8-bit RGB rows).</summary>
    private sealed record Picture(int Width, int Height, byte[] Rgb)
    {
        public static Picture Of(string window)
        {
            var start = new ProcessStartInfo("import") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-window", window, "-depth", "8", "ppm:-" })
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            using var bytes = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(bytes);
            var error = process.StandardError.ReadToEnd();
            Assert.True(process.WaitForExit(30_000), "import did not finish");
            Assert.True(process.ExitCode == 0, $"import failed: {error}");
            return Parse(bytes.ToArray());
        }

        /// <summary>A binary PPM: "P6", width, height, 255, each after white space, then the pixels.</summary>
        private static Picture Parse(byte[] ppm)
        {
            var at = 0;
            string Field()
            {
                while (char.IsWhiteSpace((char)ppm[at]))
                {
                    at++;
                }

                var begin = at;
                while (!char.IsWhiteSpace((char)ppm[at]))
                {
                    at++;
                }

                return System.Text.Encoding.ASCII.GetString(ppm, begin, at - begin);
            }

            Assert.Equal("P6", Field());
            var width = int.Parse(Field());
            var height = int.Parse(Field());
            Assert.Equal("255", Field());
            at++;
            Assert.Equal(width * height * 3, ppm.Length - at);
            return new Picture(width, height, ppm[at..]);
        }

        /// <summary>Writes the picture as a PNG (with ImageMagick), for a look (see <see cref="ShotFolder"/>).</summary>
        public void SaveAsPng(string path)
        {
            var start = new ProcessStartInfo("convert") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-size", $"{Width}x{Height}", "-depth", "8", "rgb:-", path })
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            process.StandardInput.BaseStream.Write(Rgb);
            process.StandardInput.Close();
            var error = process.StandardError.ReadToEnd();
            Assert.True(process.WaitForExit(30_000) && process.ExitCode == 0, $"convert failed: {error}");
        }

        public byte[] Crop(Rect r)
        {
            var rows = new byte[r.Width * r.Height * 3];
            for (var y = 0; y < r.Height; y++)
            {
                Array.Copy(Rgb, ((r.Y + y) * Width + r.X) * 3, rows, y * r.Width * 3, r.Width * 3);
            }

            return rows;
        }

        /// <summary>The share of the region's pixels that differ clearly from the same pixels of <paramref name="other"/>.</summary>
        public double DifferingShare(Picture other, Rect r)
        {
            var differing = 0;
            for (var y = r.Y; y < r.Y + r.Height; y++)
            {
                for (var x = r.X; x < r.X + r.Width; x++)
                {
                    var i = (y * Width + x) * 3;
                    if (Math.Abs(Rgb[i] - other.Rgb[i]) + Math.Abs(Rgb[i + 1] - other.Rgb[i + 1]) + Math.Abs(Rgb[i + 2] - other.Rgb[i + 2]) > 24)
                    {
                        differing++;
                    }
                }
            }

            return differing / (double)(r.Width * r.Height);
        }

        /// <summary>Whether the pixel is the light paper colour (247, 244, 238), give or take a little.</summary>
        public bool IsPaper(int x, int y)
        {
            var i = (y * Width + x) * 3;
            return Math.Abs(Rgb[i] - 247) + Math.Abs(Rgb[i + 1] - 244) + Math.Abs(Rgb[i + 2] - 238) < 12;
        }
    }
}
