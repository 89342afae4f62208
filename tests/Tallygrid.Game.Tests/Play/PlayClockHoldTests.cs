/*
 * Checks that elapsed play time stands still while a popup or rewarded video covers the board.
 * Each test gets a fixture with a ticking clock from Running, reads ElapsedTime once the overlay
 * is up, then ticks frames and compares. The caller disposes the fixture.
 */
using Tallygrid.Ads.StandIn;
using Tallygrid.Content.Screens;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Tests.Screens;

namespace Tallygrid.Game.Tests.Play;

/// <summary>The play clock counts play only: it stands still under every popup and ad over the board.</summary>
public sealed class PlayClockHoldTests
{
    private static PlayFixture Running(string mode = "Casual")
    {
        var f = new PlayFixture(mode);
        // With no hints left, the hint button asks its question instead of spending one.
        f.Scene.Assets.Values.HintAmount.Save(0);
        f.Seconds(1.1f);
        // The first decision starts the clock; keeping a correct cell does so without costing a
        // mistake.
        f.Tap(f.Cells.First(c => c.GetCellData.isCorrect));
        f.Seconds(1f);
        Assert.False(f.Scene.Play.Timer.IsPaused);
        return f;
    }

    [Fact]
    public void A_hints_question_and_its_video_leave_the_clock_where_it_was_and_it_runs_on_after()
    {
        using var f = Running();
        f.Click(f.Scene.Play.HintButton.GameObject);
        Assert.Equal(ConfirmPopup.Id, f.TopPopup);
        var before = f.Scene.Play.Timer.ElapsedTime;
        f.Seconds(3f);
        // Exact equality, so even one counted frame fails.
        Assert.Equal(before, f.Scene.Play.Timer.ElapsedTime);

        f.Press(f.Scene.Confirm.GameObject.Find("Proceed")!);
        f.Seconds(0.5f);
        Assert.True(f.Ads.IsShowingAd);
        f.Seconds(f.Ads.RewardedVideoSeconds + 1f);
        Assert.Equal(before, f.Scene.Play.Timer.ElapsedTime);
        f.Click(f.Ads.ActivePanel!.Find(LocalAdService.CloseControlName)!);
        f.Seconds(0.5f);
        Assert.False(f.Ads.IsShowingAd);
        Assert.Equal(1, f.Scene.Assets.Values.HintAmount.Variable);

        f.Seconds(1f);
        // About 1.5 s of frames (0.5 + 1) follow the close click, and the range leaves room for
        // the closing to take part of them.
        Assert.InRange(f.Scene.Play.Timer.ElapsedTime - before, 0.9f, 1.6f);
    }

    [Fact]
    public void The_settings_over_the_board_hold_the_clock_too()
    {
        using var f = Running();
        f.Click(f.Scene.Play.SettingsButton.GameObject);
        Assert.Equal(PopupBuilder.Settings, f.TopPopup);
        var before = f.Scene.Play.Timer.ElapsedTime;
        f.Seconds(4f);
        Assert.Equal(before, f.Scene.Play.Timer.ElapsedTime);
    }
}
