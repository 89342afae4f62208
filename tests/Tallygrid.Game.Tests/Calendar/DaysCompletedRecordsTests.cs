/*
 * Exercises the stored day records of the Daily Challenge without any screen, plus the month names
 * through a full game fixture. Load fills a memory store, fixes the clock and loads the records
 * asset, which reads the store as it loads; Month writes the stored JSON by hand. The tests then
 * register months, mark days and ask for counts, checking what becomes the current month.
 * Malformed or short stored data must leave the records usable.
 */
using Kro_Calendar;
using Tallygrid.Content;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Game.Tests.Calendar;

/// <summary>The day records and the month names on their own: loading, registering, counting, garbage.</summary>
public sealed class DaysCompletedRecordsTests
{
    /// <summary>
    /// The stored text has to be in place before LoadAsset, because that is when the records read
    /// it. The caller owns the returned runtime and disposes it.
    /// </summary>
    private static (Runtime Rt, DaysCompletedOnMonthSO Records, ManualClock Clock) Load(DateTime now, string? stored = null)
    {
        var store = new MemoryPreferenceStore();
        // Null leaves the key unset, while other text, however malformed, is stored as given.
        if (stored != null)
        {
            store.SetString(DaysCompletedOnMonthSO.DAYS_COMPLETED, stored);
        }

        var clock = new ManualClock(now);
        var rt = new Runtime(store, clock);
        return (rt, rt.LoadAsset(new DaysCompletedOnMonthSO { Name = "Days" }), clock);
    }

    /// <summary>
    /// The member order and the lack of spaces matter, since one test compares this text with the
    /// saved text character by character. Month(4, 2024, 1, 2, 3) gives 30 flags, the first three
    /// true.
    /// </summary>
    private static string Month(int month, int year, params int[] won)
    {
        var days = Enumerable.Range(1, DateTime.DaysInMonth(year, month)).Select(d => won.Contains(d) ? "true" : "false");
        return $"{{\"triggerNewTrophyGained\":false,\"month\":{month},\"year\":{year},\"days\":[{string.Join(",", days)}]}}";
    }

    [Fact]
    public void On_the_last_day_of_a_month_the_next_month_is_registered_and_saved_two_days_before_it_is_not()
    {
        // At 08:00 on 30 June, 1 July is only 16 hours ahead, so it may be registered.
        var (rt, records, clock) = Load(new DateTime(2024, 6, 30, 8, 0, 0));
        using var _ = rt;
        records.RegisterData(new DateTime(2024, 7, 1));
        Assert.Equal(7, records.CurrentCalendarData!.month);
        records.SaveData();
        // June is in the saved text although the test registers only July: loading adds a record
        // for the clock's month.
        Assert.Equal("{\"private_ad\":[" + Month(6, 2024) + "," + Month(7, 2024) + "]}", rt.Store.GetString(DaysCompletedOnMonthSO.DAYS_COMPLETED));

        // Two days before the end of the month, the next month lies more than a day ahead: refused.
        var (rt2, early, _) = Load(new DateTime(2024, 6, 28, 8, 0, 0));
        using var __ = rt2;
        early.RegisterData(new DateTime(2024, 7, 1));
        Assert.Equal(6, early.CurrentCalendarData!.month);
        Assert.Single(early._container);
        Assert.False(early.IsDayCompleted(new DateTime(2024, 7, 3)));

        // A month wholly ahead never borrows the flags of the month registered before it.
        early.UpdateDayComplete(2);
        // UpdateDayComplete takes a zero-based index, so 2 marks 3 June.
        Assert.True(early.IsDayCompleted(new DateTime(2024, 6, 3)));
        Assert.False(early.IsDayCompleted(new DateTime(2024, 8, 3)));
    }

    [Fact]
    public void A_store_of_older_months_only_leaves_no_current_month_until_one_is_registered()
    {
        // The store holds April while the clock says June, and loading does not add June here.
        var (rt, records, _) = Load(new DateTime(2024, 6, 10), "{\"private_ad\":[" + Month(4, 2024, 1, 2, 3) + "]}");
        using var owned = rt;
        Assert.Null(records.CurrentCalendarData);
        Assert.Equal(0, records.DaysCompleted());
        // With no current month this neither throws nor touches April, whose count stays at 3.
        records.UpdateDayComplete(4);
        Assert.Equal(3, records.DaysCompleted(4, 2024));
        Assert.True(records.IsDayCompleted(new DateTime(2024, 4, 2)));
        // RegisterData is not called in this test, yet April is current by now: the calls above
        // change which month is current.
        Assert.Equal(4, records.CurrentCalendarData!.month);
    }

    [Fact]
    public void A_month_stored_twice_is_found_first_and_made_current_last()
    {
        // The two June records differ in their wins, one against two, so the count tells which was
        // picked.
        var (rt, records, _) = Load(new DateTime(2024, 6, 10), "{\"private_ad\":[" + Month(6, 2024, 1) + "," + Month(6, 2024, 1, 2) + "]}");
        using var owned = rt;
        Assert.Equal(1, records.SearchMonthData(6, 2024)!.DaysCompleted);
        Assert.Equal(2, records.DaysCompleted());
    }

    [Theory]
    [InlineData(29, true)]
    [InlineData(28, false)]
    [InlineData(0, false)]
    public void A_month_is_complete_only_with_every_day_won(int won, bool complete)
    {
        // February 2024 has 29 days, so 28 wins fall one short; 0 gives an empty range and no win.
        var days = Enumerable.Range(1, won).ToArray();
        var (rt, records, _) = Load(new DateTime(2024, 6, 10), "{\"private_ad\":[" + Month(2, 2024, days) + "]}");
        using var owned = rt;
        Assert.Equal(complete, records.IsMonthCompleted(2, 2024));
        // A month with no record answers false instead of failing.
        Assert.False(records.IsMonthCompleted(3, 2024));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"private_ad\":[null]}")]
    [InlineData("{\"private_ad\":\"x\"}")]
    [InlineData("")]
    public void Unreadable_stored_text_counts_as_nothing_stored(string stored)
    {
        // The fresh record belongs to the clock's month, February 2024, hence 29 flags.
        var (rt, records, _) = Load(new DateTime(2024, 2, 10), stored);
        using var owned = rt;
        var current = Assert.Single(records._container);
        Assert.Same(current, records.CurrentCalendarData);
        Assert.Equal(29, current.days.Length);
    }

    [Fact]
    public void A_stored_record_with_too_few_days_never_breaks_a_question()
    {
        // June has 30 days but only two flags here, so 20 June asks for index 19, past the end of
        // the array.
        var (rt, records, _) = Load(new DateTime(2024, 6, 10),
            "{\"private_ad\":[{\"triggerNewTrophyGained\":false,\"month\":6,\"year\":2024,\"days\":[true,true]}]}");
        using var owned = rt;
        Assert.True(records.IsDayCompleted(new DateTime(2024, 6, 2)));
        Assert.False(records.IsDayCompleted(new DateTime(2024, 6, 20)));
        // A win outside the stored flags is dropped, and the count stays at 2.
        records.UpdateDayComplete(19);
        Assert.Equal(2, records.DaysCompleted());
    }

    [Theory]
    [InlineData(0, 1, "January")]
    [InlineData(0, 12, "December")]
    [InlineData(1, 1, "Janvier")]
    [InlineData(2, 12, "Dezember")]
    public void Month_names_follow_the_language(int language, int month, string word)
    {
        using var f = new Play.PlayFixture(mode: null);
        // Only the language index is saved, with no explicit raise of ChangedLocalized; Search
        // takes months numbered from 1.
        f.Scene.Assets.Values.CurrentLanguageIndex.Save(language);
        Assert.Equal(word, f.Scene.Assets.Calendar.MonthNames.Search(month));
    }
}
