using Tallygrid.Content.Screens;
using Tallygrid.Engine.Input;
using Tallygrid.Game.Tests.Calendar;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>The win popups: Esc goes where the main control goes, and the daily one closes up on a day without a reward.</summary>
public sealed class WinPopupEscapeTests
{
    [Fact]
    public void Esc_on_the_win_popup_plays_on_as_its_main_control_does()
    {
        using var f = new PlayFixture("Casual");
        f.Seconds(1.1f);
        var won = f.Digits();
        f.WinKeepingEveryCorrectCell();
        f.Seconds(1.2f);
        Assert.Equal(PopupBuilder.Win, f.TopPopup);

        var laid = f.BoardsLaidOut;
        f.Input.PressKey(Key.Escape);
        f.WaitForBoard(laid);
        Assert.Null(f.TopPopup);
        Assert.False(f.Scene.Play.Rules.IsWin, "a new board to play, not the finished one");
        Assert.Equal("Casual", f.Scene.Play.Board._difficultData.name);
        Assert.NotEqual(won, f.Digits());
    }

    [Fact]
    public void Esc_on_the_daily_win_popup_goes_back_to_the_calendar_and_a_day_without_a_reward_leaves_no_empty_band()
    {
        using var f = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0));
        f.OpenDaily();
        var popup = f.Scene.DailyWin.Popup;
        var full = f.Scene.DailyWin.Parts.Card.Transform.SizeDelta.Y;

        // Day 8 opens no gift and ends no month: no rewards row, a shorter card, the control right under the progress.
        f.TapDay(8);
        f.PlaySelectedDay();
        f.WinKeepingEveryCorrectCell();
        f.Seconds(1.2f);
        Assert.Equal(DailyWinPopupBuilder.PopupId, f.TopPopup);
        Assert.False(popup.RewardsShown);
        var card = f.Scene.DailyWin.Parts.Card.Transform;
        Assert.True(card.SizeDelta.Y <= full - 300f, $"the card keeps {card.SizeDelta.Y} of {full}");
        var control = f.Scene.DailyWin.Calendar.Transform.WorldRect;
        Assert.True(control.YMax <= card.WorldRect.YMax, "the control stays on the card");
        f.Input.PressKey(Key.Escape);
        f.Seconds(0.6f);
        Assert.Null(f.TopPopup);
        Assert.True(f.Scene.CalendarShown);

        // With a gift (seven days won) the row is back at full size.
        f.Dispose();
        DailyDriver.StoreDays(f.Store, 2024, 6, 1, 2, 3, 4, 5, 6);
        using var g = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0), f.Store);
        g.OpenDaily();
        g.TapDay(7);
        g.PlaySelectedDay();
        g.WinKeepingEveryCorrectCell();
        g.Seconds(1.2f);
        Assert.True(g.Scene.DailyWin.Popup.RewardsShown);
        Assert.Equal(full, g.Scene.DailyWin.Parts.Card.Transform.SizeDelta.Y);
    }
}
