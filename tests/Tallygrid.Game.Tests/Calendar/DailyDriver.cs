using Kro_Calendar;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Game.Tests.Screens;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Calendar;

/// <summary>The Daily Challenge played the way a player does: clicks on the real controls, ticked frames.</summary>
internal static class DailyDriver
{
    /// <summary>The whole game on the home screen, with a clock fixed at <paramref name="now"/>.</summary>
    public static PlayFixture Game(DateTime now, IPreferenceStore? store = null) =>
        new(mode: null, store: store, clock: new ManualClock(now));

    public static CalendarScreen Calendar(this PlayFixture f) => f.Scene.Calendar;

    /// <summary>Clicks the home screen's Daily Challenge card and lets the calendar lay out.</summary>
    public static void OpenDaily(this PlayFixture f)
    {
        f.Seconds(0.3f);
        Assert.True(f.Scene.HomeShown);
        f.Press(f.Scene.Home.DailyButton!.GameObject);
        f.Seconds(0.3f);
        Assert.True(f.Scene.CalendarShown);
        Assert.True(f.Calendar().Generator.IsReady, "the month grid is laid out");
    }

    public static DayItem Day(this PlayFixture f, int day) => f.Calendar().Generator.calendarItemsOnMonth[day - 1];

    /// <summary>Taps a day cell through the hit testing.</summary>
    public static void TapDay(this PlayFixture f, int day)
    {
        var cell = f.Day(day);
        var hit = f.Click(cell.GameObject);
        Assert.True(hit != null && (hit == cell.GameObject || hit.IsDescendantOf(cell.GameObject)), $"the tap hit {hit?.Name ?? "nothing"}");
    }

    /// <summary>Clicks the play control and waits for the day's board.</summary>
    public static void PlaySelectedDay(this PlayFixture f)
    {
        var laid = f.BoardsLaidOut;
        f.Press(f.Calendar().PlayButton.GameObject);
        f.WaitForBoard(laid);
        Assert.False(f.Scene.CalendarShown);
        f.Seconds(1.1f);
    }

    /// <summary>Wins the board, then goes back to the calendar through the daily win popup.</summary>
    public static DailyWinResult WinAndReturn(this PlayFixture f)
    {
        f.WinKeepingEveryCorrectCell();
        var result = f.Calendar().WinSequence.LastResult!;
        f.Seconds(1.2f);
        Assert.Equal(DailyWinPopupBuilder.PopupId, f.TopPopup);
        f.Press(f.Scene.DailyWin.Calendar.GameObject);
        f.Seconds(0.6f);
        Assert.Null(f.TopPopup);
        Assert.True(f.Scene.CalendarShown);
        return result;
    }

    /// <summary>A stored "days_completed" text of one month with the given days won.</summary>
    public static void StoreDays(IPreferenceStore store, int year, int month, params int[] days)
    {
        var record = new DaysCompletedData { month = month, year = year, days = new bool[DateTime.DaysInMonth(year, month)] };
        foreach (var d in days)
        {
            record.days[d - 1] = true;
        }

        store.SetString(DaysCompletedOnMonthSO.DAYS_COMPLETED, JsonArray.ToJson(new[] { record }));
    }

    /// <summary>The digits of the board on screen, row by row.</summary>
    public static string Digits(this PlayFixture f) => string.Concat(f.Cells.Select(c => c.GetCellData.number));
}
