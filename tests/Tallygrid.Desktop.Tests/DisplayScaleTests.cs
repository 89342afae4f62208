using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The window at a display scale of 200% (the X server's Xft.dpi at 192, as a desktop at that
/// scale sets it), on a display of the test's own: twice as many pixels each way, the same layout,
/// drawn at the device's resolution (not a picture of the 100% one made larger), and the pointer
/// lands where it points.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class DisplayScaleTests : IDisposable
{
    private const int Seed = 20261222;

    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _folder = new("display-scale");

    public DisplayScaleTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _folder.Dispose();

    private Picture Shot(PrivateDisplay display, string name)
    {
        var run = ProgramRunner.Run(_folder.Path, _output, new Dictionary<string, string> { ["DISPLAY"] = display.Name },
            "--play", "Casual", "--seed", Seed.ToString(), "--size", "540x960", "--frames", "90", "--screenshot", _folder.Shot(name));
        Assert.Equal(0, run.ExitCode);
        return Picture.Load(_folder.Shot(name));
    }

    [ToolFact(Needs.Xvfb, Needs.XDoTool)]
    public void At_200_percent_the_window_is_twice_the_pixels_with_the_same_layout_drawn_sharp_and_clicked_where_it_points()
    {
        Picture single;
        using (var plain = PrivateDisplay.Start())
        {
            single = Shot(plain, "scale-100");
        }

        using var display = PrivateDisplay.Start("2400x2400x24", dpi: 192);
        var twice = Shot(display, "scale-200");
        Assert.Equal((1080, 1920), (twice.Width, twice.Height));
        Assert.Equal((540, 960), (single.Width, single.Height));

        // The same layout: the 200% picture, each 2 x 2 block averaged, is the 100% one but for
        // the antialiased edges of what is drawn.
        var differing = 0;
        var strongest200 = new List<int>();
        var strongest100 = new List<int>();
        for (var y = 0; y < 960; y++)
        {
            for (var x = 0; x < 540; x++)
            {
                var a = single.At(x, y);
                var (r, g, b) = (0, 0, 0);
                for (var dy = 0; dy < 2; dy++)
                {
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var c = twice.At(2 * x + dx, 2 * y + dy);
                        (r, g, b) = (r + c.R, g + c.G, b + c.B);
                    }
                }

                if (Math.Max(Math.Abs(r / 4 - a.R), Math.Max(Math.Abs(g / 4 - a.G), Math.Abs(b / 4 - a.B))) > 64)
                {
                    differing++;
                }

                if (x > 0)
                {
                    strongest100.Add(Math.Abs(a.G - single.At(x - 1, y).G));
                }
            }
        }

        for (var y = 0; y < 1920; y++)
        {
            for (var x = 1; x < 1080; x++)
            {
                strongest200.Add(Math.Abs(twice.At(x, y).G - twice.At(x - 1, y).G));
            }
        }

        var share = differing / (540.0 * 960);
        _output.WriteLine($"{share:P2} of the 100% picture differs from the 200% one brought down");
        Assert.True(share < 0.02, $"the layout differs at 200%: {share:P2} of the pixels");

        // Drawn at the device's resolution: edges as steep at 200% as at 100% (a picture made
        // larger would have them half as steep), over twice as many pixels of edge per line.
        double Steep(List<int> steps, int count) => steps.OrderByDescending(s => s).Take(count).Average();
        var (steep100, steep200) = (Steep(strongest100, 2000), Steep(strongest200, 4000));
        _output.WriteLine($"steepest edges: {steep100:F0} at 100%, {steep200:F0} at 200%");
        Assert.True(steep200 >= 0.85 * steep100, $"the 200% picture is blurred: edges {steep200:F0} against {steep100:F0}");

        // The pointer: a click on cell (0, 0), at its place in the 200% window, decides that cell.
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name, [XDriven.AskSwitch] = "1" };
        using var game = ProgramRunner.Start(_folder.Path, env, "--play", "Casual", "--seed", Seed.ToString(), "--size", "540x960");
        try
        {
            var window = XDriven.XdoOn(display.Name, "search", "--sync", "--all", "--pid", game.Process.Id.ToString(), "--name", "^Tallygrid$")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).First();

            // The board stands; the click goes to the cell's place in window pixels, twice its place
            // in the game's units (what this test pins), so it is written out, not asked.
            XDriven.Attach(game, window, display.Name);
            XDriven.XdoOn(display.Name, "mousemove", "--sync", "--window", window, "332", "656", "click", "1");
            Assert.True(WindowButtonTests.WaitFor(() => WindowButtonTests.StoredRows(_folder.Data) is [var first, ..] && first[0] != '.', 10),
                "a click on cell (0, 0) at 200% did not decide it");
            Assert.Equal(1, WindowButtonTests.Decided(WindowButtonTests.StoredRows(_folder.Data)));
        }
        finally
        {
            if (!game.Process.HasExited)
            {
                game.Process.Kill(entireProcessTree: true);
            }

            var result = game.WaitForExit(_output);
            Assert.Contains("display scale 200%: the window is 1080 x 1920 pixels", result.Error + result.Output);
        }
    }
}
