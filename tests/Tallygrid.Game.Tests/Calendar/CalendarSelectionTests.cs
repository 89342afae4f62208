/*
 * Drives a whole game at a pinned date and checks which calendar day ends up selected and how it
 * is captioned. Days already won go into the preference store before the game is built on it.
 * Opening the daily screen makes the first selection; taps, month steps, keys or direct generator
 * calls then move it, and the asserts read it back from the generator. The language test is the
 * exception: it feeds a date to its own DateText without opening the calendar.
 */
using Kro_Calendar;
using Tallygrid.Engine;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Screens;

namespace Tallygrid.Game.Tests.Calendar;

/// <summary>Which day the calendar selects when it opens, and the captions of the selected day.</summary>
public sealed class CalendarSelectionTests
{
    [Theory]
    [InlineData(new int[0], 10)]                                  // today not won: today
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 1)]       // today and every day before won: day 1
    [InlineData(new[] { 1, 2, 4, 5, 6, 7, 8, 9, 10 }, 3)]          // today won, the 3rd not: the 3rd
    public void Opening_selects_the_latest_playable_day_not_yet_won(int[] won, int selected)
    {
        var store = new MemoryPreferenceStore();
        DailyDriver.StoreDays(store, 2024, 6, won);
        using var f = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0), store);
        f.OpenDaily();
        // The choice runs back from today, the 10th: in the third case days 10 to 4 are won, so it
        // lands on 3.
        Assert.Equal(selected, f.Calendar().Generator.SelectedDayItem!.GetDateTime.Day);
    }

    [Fact]
    public void A_month_wholly_ahead_selects_its_locked_first_day_and_ignores_taps()
    {
        using var f = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0));
        f.OpenDaily();
        var gen = f.Calendar().Generator;
        // Winning a June day first gives the later August checks something that could wrongly
        // carry over.
        f.TapDay(3);
        f.PlaySelectedDay();
        f.WinAndReturn();
        Assert.Equal("1/30", f.Calendar().ProgressText.Value);
        gen.OnNextMonth();
        gen.OnNextMonth();
        Assert.Equal(8, gen.CurrentDate.Month);

        // June's day won shows nowhere in August, neither in the grid nor in the count.
        Assert.False(f.Day(3).IsCompleted);
        Assert.Equal("0/31", f.Calendar().ProgressText.Value);
        Assert.Equal(1, gen.SelectedDayItem!.GetDateTime.Day);
        var raised = 0;
        // Subscribed only after the month steps, so the counter misses the selections made while
        // opening and paging. The tap on the locked 5 August must leave it at 0.
        f.Scene.Assets.Channels.CurrentDayItem.Subscribe(new Tallygrid.Events.GameEventData { action = _ => raised++ });
        f.TapDay(5);
        Assert.Equal(0, raised);
        Assert.Equal(1, gen.SelectedDayItem.GetDateTime.Day);

        // The today control comes back to June, today selected.
        f.Press(f.Calendar().TodayButton.GameObject);
        Assert.True(gen.IsDateNow);
        // Coming back to June raises the event once, for today's selection, and not a second time
        // for the change of month.
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData(0, "June 2024", "June 5, 2024", "June 5")]
    [InlineData(1, "Juin 2024", "5 juin 2024", "5 juin")]
    [InlineData(2, "Juni 2024", "5. Juni 2024", "5. Juni")]
    [InlineData(3, "Junio de 2024", "5 de junio de 2024", "5 de junio")]
    [InlineData(4, "Junho de 2024", "5 de junho de 2024", "5 de junho")]
    [InlineData(5, "Giugno 2024", "5 giugno 2024", "5 giugno")]
    public void The_date_caption_forms_follow_the_language(int language, string monthYear, string full, string dayMonth)
    {
        using var f = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0));
        f.Scene.Assets.Values.CurrentLanguageIndex.Save(language);
        foreach (var (type, caption) in new[] { (DateDisplayType.Month_Year, monthYear), (DateDisplayType.Month_Day_Year, full), (DateDisplayType.Month_Day, dayMonth) })
        {
            var obj = f.Runtime.CreateObject("Caption");
            var label = obj.AddComponent<Text>();
            var text = obj.AddComponent<DateText>(d =>
            {
                d.dateDisplayType = type;
                d._dateText = label;
                d._searchMonthNameSO = f.Scene.Assets.Calendar.MonthNames;
            });
            // The date shown differs from the clock's 10 June, so the caption has to come from the
            // argument and not from today.
            text.Show(new DateTime(2024, 6, 5));
            Assert.Equal(caption, label.Value);
        }
    }

    [Fact]
    public void The_completed_caption_changes_only_when_a_day_is_selected()
    {
        using var f = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0));
        f.OpenDaily();
        var screen = f.Calendar();
        Assert.Equal("Not completed", screen.CompletedText.Value);
        // Completing the cell alone leaves the caption as it was; selecting the same item again
        // through DateSelected is what refreshes it.
        screen.Generator.SelectedDayItem!.AnimationComplete();
        Assert.Equal("Not completed", screen.CompletedText.Value);
        screen.Generator.DateSelected(screen.Generator.SelectedDayItem);
        Assert.Equal("Completed", screen.CompletedText.Value);
    }
}

/// <summary>The calendar played from the keyboard.</summary>
public sealed class CalendarKeyboardTests
{
    [Fact]
    public void Arrows_pick_a_day_Enter_plays_it_R_opens_the_room_and_Escape_goes_back()
    {
        using var f = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0));
        f.OpenDaily();
        var gen = f.Calendar().Generator;
        // Up goes back one week, 10 - 7 = 3, and Right goes on one day to 4.
        f.Input.PressKey(Tallygrid.Engine.Input.Key.Up);
        Assert.Equal(3, gen.SelectedDayItem!.GetDateTime.Day);
        f.Input.PressKey(Tallygrid.Engine.Input.Key.Right);
        Assert.Equal(4, gen.SelectedDayItem!.GetDateTime.Day);

        // Days to come cannot be reached: the selection stays on the last playable day.
        f.Input.PressKey(Tallygrid.Engine.Input.Key.Down);
        // Down from 4 would reach 11, which is after today. The move is dropped rather than
        // shortened to the 10th, so both presses leave 4.
        f.Input.PressKey(Tallygrid.Engine.Input.Key.Down);
        Assert.Equal(4, gen.SelectedDayItem!.GetDateTime.Day);

        f.Input.PressKey(Tallygrid.Engine.Input.Key.R);
        f.Seconds(0.5f);
        Assert.Equal(Tallygrid.Content.Screens.TrophyRoomPopupBuilder.PopupId, f.TopPopup);

        // Escape closes the room only; a second one leaves the calendar.
        f.Input.PressKey(Tallygrid.Engine.Input.Key.Escape);
        f.Seconds(0.5f);
        Assert.Null(f.TopPopup);
        Assert.True(f.Scene.CalendarShown);

        // Taken before Enter, so that WaitForBoard can tell the new board from those laid out
        // earlier.
        var laid = f.BoardsLaidOut;
        f.Input.PressKey(Tallygrid.Engine.Input.Key.Enter);
        f.WaitForBoard(laid);
        Assert.Equal("06/04/2024", f.Scene.Play.Board._difficultData.name);
        // A game started from the calendar returns there, not to the home screen; only the next
        // Escape leads home.
        f.Press(f.Scene.Play.BackButton.GameObject);
        f.Seconds(0.2f);
        Assert.True(f.Scene.CalendarShown);
        f.Input.PressKey(Tallygrid.Engine.Input.Key.Escape);
        f.Seconds(0.2f);
        Assert.True(f.Scene.HomeShown);
        Assert.False(f.Calendar().Root.ActiveSelf);
    }
}
