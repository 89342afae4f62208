using Tallygrid.Content.Screens;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>
/// The composed game under the redraw signal the desktop host draws by: the still home screen asks
/// for nothing, a popup asks while it scales in and then not again, and a board with its clock
/// running asks once a second (the clock's text) and for the motions of a decision.
/// </summary>
public class RedrawTests
{
    /// <summary>Ticks <paramref name="seconds"/> of frames; the number of them after which a redraw was asked for.</summary>
    private static int FramesAsking(PlayFixture f, float seconds)
    {
        var asking = 0;
        var frames = (int)MathF.Ceiling(seconds / PlayFixture.Frame);
        for (var i = 0; i < frames; i++)
        {
            f.Runtime.Tick(PlayFixture.Frame);
            if (f.Runtime.Redraw.Take())
            {
                asking++;
            }
        }

        return asking;
    }

    [Fact]
    public void The_still_home_screen_asks_for_nothing_and_a_popup_asks_while_it_opens()
    {
        using var f = new PlayFixture(mode: null);
        FramesAsking(f, 2f);

        Assert.Equal(0, FramesAsking(f, 10f));

        f.Press(f.Scene.Home.SettingsButton.GameObject);
        var opening = FramesAsking(f, 1f);
        Assert.Equal(PopupBuilder.Settings, f.TopPopup);
        Assert.True(opening >= 10, $"the popup's opening asked on {opening} frames");
        Assert.Equal(0, FramesAsking(f, 5f));
    }

    [Fact]
    public void A_running_clock_asks_once_a_second_and_a_decision_asks_for_its_motion()
    {
        using var f = new PlayFixture("Expert");
        FramesAsking(f, 2f);
        Assert.Equal(0, FramesAsking(f, 3f));

        var cell = f.Cells.First(c => c.GetCellData.isCorrect);
        f.Tap(cell);
        var motion = FramesAsking(f, 1.5f);
        Assert.False(f.Scene.Play.Timer.IsPaused, "the clock runs after the first decision");
        Assert.True(motion >= 10, $"the decision's motion asked on {motion} frames");

        // 10 s of a still board: one redraw for each new second on the clock.
        var ticking = FramesAsking(f, 10f);
        Assert.InRange(ticking, 9, 11);
    }
}
