using System.Numerics;
using Kro_Calendar;
using Tallygrid.Content.Screens;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Game.Tests.Screens;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Calendar;

/// <summary>The trophy room through the real screen: one page per year, filled lazily, swiped with the pointer.</summary>
public sealed class TrophyRoomTests
{
    private static TrophyRoom Open(PlayFixture f)
    {
        f.OpenDaily();
        f.Press(f.Calendar().TrophyRoomButton.GameObject);
        f.Seconds(0.5f);
        Assert.Equal(TrophyRoomPopupBuilder.PopupId, f.TopPopup);
        Assert.True(f.Scene.TrophyRoom.Popup.IsOpened);
        return f.Scene.TrophyRoom;
    }

    private static IEnumerable<TrophiesPage> FilledPages(TrophyRoom room) =>
        room.Snap.GetPoolsContainer.SelectMany(h => h.GameObject.Children).Select(c => c.GetComponent<TrophiesPage>()!);

    [Fact]
    public void The_room_has_a_page_per_year_opens_on_this_year_and_turns_with_a_drag()
    {
        var store = new MemoryPreferenceStore();

        // All of March 2023 won; January 2024 short of one day.
        var march = new DaysCompletedData { month = 3, year = 2023, days = Enumerable.Repeat(true, 31).ToArray() };
        var january = new DaysCompletedData { month = 1, year = 2024, days = Enumerable.Range(1, 31).Select(d => d != 17).ToArray() };
        store.SetString(DaysCompletedOnMonthSO.DAYS_COMPLETED, JsonArray.ToJson(new[] { march, january }));
        using var f = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0), store);
        var room = Open(f);

        Assert.Equal(4, room.Snap.GetTotalPage);
        Assert.Equal(3, room.Snap.GetCurrentPage);
        Assert.Equal("2024", room.Year.Value);
        Assert.True(room.Prev.GameObject.ActiveSelf);
        Assert.False(room.Next.GameObject.ActiveSelf);

        // Only the pages near the screen hold a year: 2024 and the page beside it.
        Assert.Equal(new[] { 2023, 2024 }, FilledPages(room).Select(p => p._currentYear).OrderBy(y => y));
        var y2024 = FilledPages(room).Single(p => p._currentYear == 2024);
        Assert.Equal(12, y2024.trophyItems.Count);
        Assert.All(y2024.trophyItems, t => Assert.False(t.MonthCompleted));
        Assert.Equal("Jan", y2024.trophyItems[0].monthInfoText!.Value);
        Assert.Equal("May", y2024.trophyItems[4].monthInfoText!.Value);

        // A quick drag to the right turns one page back, to 2023, where March is won.
        f.Input.Drag(room.Viewport, new Vector2(200f, 0f), steps: 4);
        f.Seconds(0.6f);
        Assert.Equal(2, room.Snap.GetCurrentPage);
        Assert.Equal("2023", room.Year.Value);
        var y2023 = FilledPages(room).Single(p => p._currentYear == 2023);
        Assert.True(y2023.trophyItems[2].MonthCompleted);
        Assert.True(y2023.trophyItems[2]._trophyFinish!.GameObject.ActiveSelf);
        Assert.False(y2023.trophyItems[2]._trophyUnFinish!.GameObject.ActiveSelf);
        Assert.False(y2023.trophyItems[3].MonthCompleted);

        // The arrows go on to 2021, where the previous arrow goes away; 2024's page is emptied on the way.
        f.Press(room.Prev.GameObject);
        f.Seconds(0.6f);
        f.Press(room.Prev.GameObject);
        f.Seconds(0.6f);
        Assert.Equal("2021", room.Year.Value);
        Assert.False(room.Prev.GameObject.ActiveSelf);
        Assert.True(room.Next.GameObject.ActiveSelf);
        Assert.DoesNotContain(FilledPages(room), p => p._currentYear == 2024);

        // Closed and opened again: the same pages, back on this year.
        f.Press(room.Close.GameObject);
        f.Seconds(0.6f);
        Assert.Null(f.TopPopup);
        f.Press(f.Calendar().TrophyRoomButton.GameObject);
        f.Seconds(0.5f);
        Assert.Equal("2024", room.Year.Value);
        Assert.Equal(4, room.Snap.GetPoolsContainer.Count);
    }
}
