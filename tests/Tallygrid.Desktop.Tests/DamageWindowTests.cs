using Tallygrid.Desktop.Rendering;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// Frames drawn in their damaged rectangles only are the frames a whole redraw makes: the program
/// compares the two on every frame (a test switch) while a player's path crosses every screen and
/// animation: the tutorial's moving hand, the daily bonus popup, hover, a scrolled mode list, a game
/// won with its flourish (the ring opening out, drawn again in bands, the board's pulse, the bursts,
/// each particle drawn again apart, flying on under the win popup while its backdrop fades in), the
/// journey scrolled by the wheel and dragged (its list's pixels moved instead of drawn), the
/// calendar, settings and a new look. Frames drawn over the layer kept below a fading backdrop or
/// the win's spread-out bursts are counted apart (those drawn in their damaged rectangles over it
/// too), and a rectangle left out of that layer's own damage must be seen too.
/// </summary>
public sealed class DamageWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _folder = new("damage");

    public DamageWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _folder.Dispose();

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)] // a damaged rectangle left undrawn: the comparison must see it
    public void Every_damaged_frame_equals_a_whole_redraw_across_the_screens_and_their_animations(bool dropOne)
    {
        var environment = new Dictionary<string, string> { [RendererTestSwitches.CheckDamage] = "1" };
        if (dropOne)
        {
            environment[RendererTestSwitches.DropDamage] = "1";
        }

        // A first start: the tutorial's hand, then home with the daily bonus popup scaling in.
        var first = ProgramRunner.Run(_folder.Path, _output, environment, "--fixed-dt", "0.02", "--script", _folder.Script(
        [
            "wait 80", "clickname BackButton", "wait 40", "clickname DailyBonusCollect", "wait 60",
            "move 270 600", "wait 10", "move 100 700", "wait 10", "scroll 270 700 -3", "wait 40", "scroll 270 700 3", "wait 40",
            // The journey by the wheel, a notch at a time too (a notch is no whole number of pixels),
            // and dragged: those frames move the list's pixels instead of drawing them.
            "clickname HomeExploreMapButton", "wait 40", "scroll 270 500 -4", "wait 30", "scroll 270 500 8", "wait 40",
            .. Enumerable.Range(0, 12).SelectMany(i => new[] { $"scroll 270 500 {(i < 6 ? -1 : 1)}", "wait 4" }), "wait 20",
            // A drag and its slowing glide: moves of a few pixels, through the strip.
            "drag 270 300 270 600", "wait 90", "key Escape", "wait 30",
            "clickname HomeDailyButton", "wait 40", "key Right", "wait 10", "key Escape", "wait 30",
            "clickname HomeSettingsButton", "wait 40", "clickname DarkTheme", "wait 30", "key Escape", "wait 30",
            "clickname HomeStatisticsButton", "wait 40", "key Escape", "wait 30", "quit",
        ]));
        Assert.Equal(0, first.ExitCode);

        // A game won in the dark look: decisions, completed lines sweeping, the flourish and the win popup.
        var play = new List<string> { "wait 60" };
        play.AddRange(KeyboardPlay.Keep(KeyboardPlay.FirstBoard().grid.SelectMany(r => r).Where(c => c.isCorrect)));
        play.AddRange(["wait 200", "quit"]);
        var won = ProgramRunner.Run(_folder.Path, _output, environment, "--play", "Casual", "--seed", KeyboardPlay.Seed.ToString(),
            "--fixed-dt", "0.02", "--script", _folder.Script(play));
        Assert.Equal(0, won.ExitCode);

        foreach (var run in new[] { first, won })
        {
            var summary = run.Output.Split('\n').Concat(run.Error.Split('\n')).Single(l => l.Contains("damage check:") && l.Contains("frames compared"));
            // Frames compared, of them differing, moved scrolled pixels, of them through the strip,
            // drawn over the layer below a veil or a burst, of them differing, of those drawn in
            // part (the damaged rectangles over the layer), of them differing.
            var numbers = System.Text.RegularExpressions.Regex.Matches(summary, @"\d+").Select(m => int.Parse(m.Value)).ToArray();
            Assert.True(numbers[0] > 50, summary);
            if (run == first)
            {
                Assert.True(numbers[2] >= 8, summary); // frames that moved the journey's pixels
                Assert.True(numbers[3] >= 4, summary); // of them, short moves through the strip
            }

            if (dropOne)
            {
                Assert.True(numbers[1] > 0, summary);
            }
            else
            {
                Assert.Equal(0, numbers[1]);
            }

            // Popups faded in and out over the scene kept below them; the layer went with the last fade.
            // Below the win popup the bursts fly on, so its layer is drawn again in part, frame after frame.
            Assert.True(numbers[4] > 0, summary);
            if (run == won || !dropOne)
            {
                Assert.True(dropOne == numbers[5] > 0, summary);
            }

            // While the win's bursts spread over the board, the scene below them is kept in the
            // layer and each frame's damaged rectangles are copied from it and drawn over.
            if (run == won)
            {
                Assert.True(numbers[6] >= 10, summary);
                Assert.True(dropOne == numbers[7] > 0, summary);
            }

            Assert.Contains("layer held at the end: no", summary);
        }
    }

    [WindowTheory]
    [InlineData("540x960")]
    [InlineData("1080x1440")]
    public void The_first_screens_pictures_go_into_the_atlas_and_the_moving_frames_draw_from_it(string size)
    {
        // A first start: the tutorial's hand moves over a screen whose pictures were all asked for
        // in the first frame, and the atlas grows to hold them; every moving frame redraws the
        // hand's neighbours, which come from the atlas once their pictures are in.
        var environment = new Dictionary<string, string> { [RendererTestSwitches.CheckDamage] = "1" };
        var run = ProgramRunner.Run(_folder.Path, _output, environment, "--size", size, "--fixed-dt", "0.02", "--frames", "90");
        Assert.Equal(0, run.ExitCode);

        var lines = run.Output.Split('\n').Concat(run.Error.Split('\n')).ToList();
        var damage = lines.Single(l => l.Contains("damage check:") && l.Contains("frames compared"));
        Assert.Contains(" 0 differed", damage);
        var atlas = lines.Single(l => l.Contains("atlas check:"));
        var fromAtlas = long.Parse(System.Text.RegularExpressions.Regex.Match(atlas, @"(\d+) elements drawn from the atlas").Groups[1].Value);
        Assert.True(fromAtlas > 0, atlas);
    }
}
