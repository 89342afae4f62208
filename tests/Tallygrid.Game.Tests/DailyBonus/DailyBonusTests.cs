/*
 * Checks when the daily bonus is offered, what collecting it grants and what is written to the
 * preference store. Each test seeds or reuses a store, starts the game at a chosen time, and then
 * compares the stored JSON, the hint count and the popup on top. Several tests start the game more
 * than once on one store, so each start works from what the last one left. The rule behind the
 * dates is that the next day comes 18 hours after the current one became available, and only if
 * that one was collected.
 */
using Tallygrid.Content;
using Tallygrid.Content.Screens;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Json;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.DailyBonus;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Game.Tests.Screens;

namespace Tallygrid.Game.Tests.DailyBonus;

/// <summary>The daily bonus through the composed game: starts on an injected clock, the popup and its collect control.</summary>
public class DailyBonusTests
{
    private const string Key = DailyBonusManager.ClaimKey;
    private static readonly DateTime Dec22 = new(2026, 12, 22);

    /// <summary>Starts the game at <paramref name="now"/> on <paramref name="store"/> and lets the start-up check run.</summary>
    private static PlayFixture Start(IPreferenceStore store, DateTime now, string? mode = null)
    {
        // The half-second start-up check has run by 0.7 seconds, so callers can look at the record
        // and the popup straight away.
        var f = new PlayFixture(mode, store, clock: new ManualClock(now), dailyBonusDue: true);
        f.Seconds(0.7f);
        return f;
    }

    /// <summary>
    /// Tests compare this text with the stored string character by character, so field order,
    /// missing spaces and unpadded numbers all matter. The day is counted from zero: Record(0, ...)
    /// is Day 1. The flag is spelled out because C# would print a bool as True, which is not JSON.
    /// </summary>
    private static string Record(int day, bool claimed, DateTime at) =>
        $"{{\"dayIndexClaim\":{day},\"isClaim\":{(claimed ? "true" : "false")},\"year\":{at.Year},\"month\":{at.Month},\"day\":{at.Day},\"hour\":{at.Hour},\"minute\":{at.Minute},\"second\":{at.Second}}}";

    private static DailyClaimData Stored(IPreferenceStore store)
    {
        Assert.True(JsonText.TryFromJson<DailyClaimData>(store.GetString(Key), out var record), "the record can be read");
        return record;
    }

    /// <summary>
    /// With nothing stored this reads 3, so a result of 3 means no hint was granted, and 4 means
    /// Day 1 was collected once.
    /// </summary>
    private static int Hints(IPreferenceStore store) => store.GetInt(GamePersistedValues.HintAmountKey, 3);

    private static void Collect(PlayFixture f)
    {
        // Checked first so that a popup that never opened fails here, not as a missing grant
        // later.
        Assert.Equal(DailyBonusPopupBuilder.Id, f.TopPopup);
        f.Press(f.Scene.DailyBonusPopup.Collect.GameObject);
    }

    [Fact]
    public void A_first_start_stores_day_1_not_collected_and_opens_the_popup_half_a_second_later()
    {
        var store = new MemoryPreferenceStore();
        using var f = new PlayFixture(mode: null, store, clock: new ManualClock(Dec22.AddHours(8)), dailyBonusDue: true);

        // The two waits straddle the half second: nothing is stored or shown at 0.45, and both
        // have happened by 0.55.
        f.Seconds(0.45f);
        Assert.False(store.HasKey(Key));
        Assert.Null(f.TopPopup);

        f.Seconds(0.1f);
        Assert.Equal("{\"dayIndexClaim\":0,\"isClaim\":false,\"year\":2026,\"month\":12,\"day\":22,\"hour\":8,\"minute\":0,\"second\":0}",
            store.GetString(Key));
        Assert.Equal(DailyBonusPopupBuilder.Id, f.TopPopup);

        f.Seconds(0.4f);
        var tiles = f.Scene.DailyBonusPopup.Popup.Items;
        Assert.Equal(DailyBonusCycle.Amounts.Length, tiles.Count);
        Assert.Equal(DailyBonusTileState.Current, tiles[0].State);
        Assert.All(tiles.Skip(1), t => Assert.Equal(DailyBonusTileState.Locked, t.State));
        Assert.Equal(DailyBonusCycle.Amounts, tiles.Select(t => t.Data!.amount));
        Assert.Equal("Day 1", tiles[0]._dayText!.Value);
        Assert.Equal("x1", tiles[0]._arrResourceAmountText[0].Value);
        Assert.Equal("x5", tiles[6]._arrResourceAmountText[0].Value);
        Assert.True(f.Scene.DailyBonusPopup.Collect.Interactable);
    }

    [Fact]
    public void Collected_at_9_when_available_from_8_the_next_day_is_offered_at_2_the_next_night_not_at_1_59()
    {
        var store = new MemoryPreferenceStore();
        using (var first = Start(store, Dec22.AddHours(8)))
        {
            // Collecting an hour late sets the two possible starting points apart: 18 hours from
            // 8:00 is 2:00 the next night, while 18 hours from 9:00 would be 3:00.
            first.Clock.Now = Dec22.AddHours(9);
            first.Seconds(0.3f);
            Collect(first);
            Assert.Equal(4, first.Scene.Assets.Values.HintAmount.value);
            first.Seconds(1.5f);
            Assert.Null(first.TopPopup);
            Assert.Equal("4", first.Scene.Home.HintCount.Value);
        }

        // Collecting keeps the time the bonus became available.
        Assert.Equal(Record(0, true, Dec22.AddHours(8)), store.GetString(Key));
        Assert.Equal(4, Hints(store));

        // One second short of the 18 hours, so the start must change nothing in the record.
        using (var early = Start(store, Dec22.AddDays(1).AddHours(1).AddMinutes(59).AddSeconds(59)))
        {
            Assert.Null(early.TopPopup);
            Assert.Equal(Record(0, true, Dec22.AddHours(8)), store.GetString(Key));
        }

        var twoAm = Dec22.AddDays(1).AddHours(2);
        using var due = Start(store, twoAm);
        // The new record takes the time of this start as its own, and the next 18 hours run from
        // there.
        Assert.Equal(Record(1, false, twoAm), store.GetString(Key));
        Assert.Equal(DailyBonusPopupBuilder.Id, due.TopPopup);
        due.Seconds(0.3f);
        var tiles = due.Scene.DailyBonusPopup.Popup.Items;
        Assert.Equal([DailyBonusTileState.Completed, DailyBonusTileState.Current], tiles.Take(2).Select(t => t.State));
        Assert.All(tiles.Skip(2), t => Assert.Equal(DailyBonusTileState.Locked, t.State));

        Collect(due);
        Assert.Equal(5, Hints(store));
        Assert.Equal(DailyBonusTileState.Completed, tiles[1].State);
    }

    [Fact]
    public void After_the_last_day_is_collected_the_cycle_starts_again_at_day_1()
    {
        var store = new MemoryPreferenceStore();
        // Index 5 is Day 6, available since midnight. The start at 1:00 collects it, 18:00 is
        // exactly 18 hours after midnight and brings index 6, and hour 36 is 18 hours after that
        // and wraps to index 0. The hints go from 10 to 13 and then to 18.
        store.SetString(Key, Record(5, false, Dec22));
        store.SetInt(GamePersistedValues.HintAmountKey, 10);
        using (var day6 = Start(store, Dec22.AddHours(1)))
        {
            day6.Seconds(0.3f);
            Collect(day6);
        }

        Assert.Equal(13, Hints(store));
        using (var day7 = Start(store, Dec22.AddHours(18)))
        {
            Assert.Equal(6, Stored(store).dayIndexClaim);
            day7.Seconds(0.3f);
            Collect(day7);
        }

        Assert.Equal(18, Hints(store));
        var later = Dec22.AddHours(36);
        using var again = Start(store, later);
        Assert.Equal(Record(0, false, later), store.GetString(Key));
        Assert.Equal(DailyBonusPopupBuilder.Id, again.TopPopup);
    }

    [Fact]
    public void A_bonus_left_uncollected_for_a_week_stays_the_current_one_and_opens_at_every_start()
    {
        var store = new MemoryPreferenceStore();
        var available = Dec22.AddHours(7);
        store.SetString(Key, Record(1, false, available));
        // The starts share the store, so a later one would also show a change made by an earlier
        // one. Closing the popup is not collecting: the day, the flag and the time stay as they
        // were.
        foreach (var days in new[] { 1, 3, 7 })
        {
            using var f = Start(store, available.AddDays(days));
            Assert.Equal(DailyBonusPopupBuilder.Id, f.TopPopup);
            Assert.Equal(Record(1, false, available), store.GetString(Key));
            f.Press(f.Scene.DailyBonusPopup.Close.GameObject);
            f.Seconds(0.5f);
            Assert.Null(f.TopPopup);
        }

        Assert.Equal(3, Hints(store));
    }

    [Fact]
    public void Collecting_grants_once_however_often_it_is_asked_and_is_stored_before_the_popup_closes()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(Key, Record(2, false, Dec22));
        using var f = Start(store, Dec22.AddHours(2));
        f.Seconds(0.3f);
        var collect = f.Scene.DailyBonusPopup.Collect.GameObject;

        // Two clicks in one frame, a click a frame later, Enter and a direct call.
        var events = EventSystem.For(f.Runtime);
        var at = UiTestInput.ScreenCentre(collect);
        // Both clicks are queued before the single tick, so they are handled in the same frame,
        // before any closing of the popup could take the button away.
        events.PushPointerDown(at);
        events.PushPointerUp(at);
        events.PushPointerDown(at);
        events.PushPointerUp(at);
        f.Runtime.Tick(PlayFixture.Frame);

        // Stored at once: a kill now loses neither the hints nor the collected mark.
        Assert.Equal(5, Hints(store));
        Assert.True(Stored(store).isClaim);
        Assert.Equal(DailyBonusPopupBuilder.Id, f.TopPopup);
        Assert.False(f.Scene.DailyBonusPopup.Collect.Interactable);

        f.Click(collect);
        // The full name is needed because the constant Key of this class hides the enum of the
        // same name.
        f.Input.PressKey(Tallygrid.Engine.Input.Key.Enter);
        f.Scene.DailyBonusPopup.Popup.In_Collect_Bonus();
        f.Seconds(1.5f);
        Assert.Null(f.TopPopup);
        Assert.Equal(5, Hints(store));
        Assert.Equal(5, f.Scene.Assets.Values.HintAmount.value);
        // The time is still midnight, not the 2:00 at which the bonus was collected.
        Assert.Equal(Record(2, true, Dec22), store.GetString(Key));
    }

    [Fact]
    public void The_popup_that_closes_itself_after_collecting_leaves_a_popup_opened_meanwhile_alone()
    {
        using var f = Start(new MemoryPreferenceStore(), Dec22.AddHours(8));
        f.Seconds(0.3f);
        Collect(f);
        // Closes the popup by hand while its own closing after the collect is still to come. The
        // one-second wait further down gives that closing time to happen with Settings on top,
        // which must stay open.
        f.Input.PressKey(Tallygrid.Engine.Input.Key.Escape);
        f.Seconds(0.4f);
        Assert.Null(f.TopPopup);
        f.OpenSettingsFromHome();
        f.Seconds(1f);
        Assert.Equal(PopupBuilder.Settings, f.TopPopup);
    }

    /// <summary>
    /// The third case is one minute before the record. The last two are 12 and 18 hours after it,
    /// either side of the period, so only the final one moves on to index 1.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime, bool, int, bool> ClockCases => new()
    {
        // case, record time (day 1 collected unless noted), now, expect the next day offered, expected day, collected
        { "clock set back a day", Dec22.AddHours(8), Dec22.AddDays(-1).AddHours(8), false, 0, true },
        { "clock set back far", Dec22.AddHours(8), new DateTime(2001, 1, 1), false, 0, true },
        { "behind by a minute", Dec22.AddHours(8), Dec22.AddHours(7).AddMinutes(59), false, 0, true },
        { "passed again, period not over", Dec22.AddHours(8), Dec22.AddHours(20), false, 0, true },
        { "passed again, period over", Dec22.AddHours(8), Dec22.AddDays(1).AddHours(2), true, 1, false },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void Nothing_advances_while_the_clock_stands_before_the_record_and_the_cycle_goes_on_once_it_passes(
        string name, DateTime recordTime, DateTime now, bool advanced, int day, bool claimed)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(Key, Record(0, true, recordTime));
        using var f = Start(store, now);
        var record = Stored(store);
        Assert.True((day, claimed) == (record.dayIndexClaim, record.isClaim), name);
        Assert.Equal(advanced, f.TopPopup == DailyBonusPopupBuilder.Id);
        // An advance stamps the record with the present time; otherwise the stored time is kept,
        // even when it lies ahead of the clock.
        Assert.Equal(advanced ? now : recordTime, record.AvailableSince());
        Assert.Equal(3, Hints(store));
    }

    [Fact]
    public void A_bonus_whose_record_lies_in_the_future_is_collected_once_and_the_next_waits_until_the_clock_has_passed_its_period()
    {
        var store = new MemoryPreferenceStore();
        var future = Dec22.AddDays(30);
        // The record lies 30 days ahead of the clock and is not collected, so it is offered at
        // once. The second Collect, a tenth of a second later, finds the popup still open and must
        // add nothing.
        store.SetString(Key, Record(3, false, future));
        using (var f = Start(store, Dec22))
        {
            f.Seconds(0.3f);
            Collect(f);
            f.Seconds(0.1f);
            Collect(f);
        }

        Assert.Equal(3 + DailyBonusCycle.Amounts[3], Hints(store));
        // The period counts from the recorded time, not from the day of collecting: a day later is
        // still before the record, and 17 hours past it is one hour short.
        foreach (var now in new[] { Dec22.AddDays(1), future.AddHours(17) })
        {
            using var f = Start(store, now);
            Assert.Null(f.TopPopup);
            Assert.Equal(Record(3, true, future), store.GetString(Key));
        }

        using var passed = Start(store, future.AddHours(18));
        Assert.Equal(Record(4, false, future.AddHours(18)), store.GetString(Key));
    }

    /// <summary>
    /// The cases run from text that is not JSON, through JSON of the wrong shape or type, to
    /// well-formed records with an impossible value: 30 February, month 13, hour 24, a negative
    /// year, and day indexes on both sides of the valid 0 to 6.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"dayIndexClaim\":1,\"isClaim\":\"yes\"}")]
    [InlineData("{\"dayIndexClaim\":1,\"isClaim\":true,\"year\":2026,\"month\":2,\"day\":30,\"hour\":8,\"minute\":0,\"second\":0}")]
    [InlineData("{\"dayIndexClaim\":1,\"isClaim\":true,\"year\":2026,\"month\":13,\"day\":1,\"hour\":8,\"minute\":0,\"second\":0}")]
    [InlineData("{\"dayIndexClaim\":1,\"isClaim\":true,\"year\":2026,\"month\":12,\"day\":1,\"hour\":24,\"minute\":0,\"second\":0}")]
    [InlineData("{\"dayIndexClaim\":1,\"isClaim\":true,\"year\":-5,\"month\":12,\"day\":1,\"hour\":8,\"minute\":0,\"second\":0}")]
    [InlineData("{\"dayIndexClaim\":7,\"isClaim\":false,\"year\":2026,\"month\":12,\"day\":1,\"hour\":8,\"minute\":0,\"second\":0}")]
    [InlineData("{\"dayIndexClaim\":-1,\"isClaim\":false,\"year\":2026,\"month\":12,\"day\":1,\"hour\":8,\"minute\":0,\"second\":0}")]
    public void A_record_that_cannot_be_read_or_names_no_valid_date_or_day_is_replaced_by_a_fresh_one(string stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(Key, stored);
        var now = Dec22.AddHours(11).AddMinutes(5);
        using var f = Start(store, now);

        // The fresh record is Day 1, not collected, stamped with this start, so the bonus can be
        // collected at once and takes the hints from 3 to 4.
        Assert.Equal(Record(0, false, now), store.GetString(Key));
        Assert.Equal(DailyBonusPopupBuilder.Id, f.TopPopup);
        Assert.DoesNotContain(f.Log.Entries, e => e.Message.Contains("Exception", StringComparison.Ordinal));
        f.Seconds(0.3f);
        Collect(f);
        Assert.Equal(4, Hints(store));
    }

    [Fact]
    public void The_popup_waits_while_a_tutorial_is_played_or_a_game_is_on_screen_and_opens_once_the_player_is_home()
    {
        var store = new MemoryPreferenceStore();
        using var f = new PlayFixture(mode: null, store, clock: new ManualClock(Dec22), dailyBonusDue: true);
        f.Scene.Assets.IsTutorial.VariableCustom = true;
        f.Seconds(1f);
        // Only the popup is held back; the record is written on time, so the bonus counts as
        // available from this start.
        Assert.True(store.HasKey(Key));
        Assert.Null(f.TopPopup);
        f.Scene.Assets.IsTutorial.VariableCustom = false;
        f.Seconds(0.05f);
        Assert.Equal(DailyBonusPopupBuilder.Id, f.TopPopup);

        // Here a running game holds the popup back instead of the tutorial flag, and going back to
        // the home screen releases it.
        using var game = new PlayFixture("Casual", new MemoryPreferenceStore(), clock: new ManualClock(Dec22), dailyBonusDue: true);
        game.Seconds(1f);
        Assert.Null(game.TopPopup);
        game.Back();
        game.Seconds(0.05f);
        Assert.Equal(DailyBonusPopupBuilder.Id, game.TopPopup);
    }
}
