/*
 * Plays the daily challenge end to end against a pinned clock and checks both what the screens
 * show and what the preference store holds. A test may seed won days into a store, then builds the
 * game on it, opens the calendar, selects a day, plays it and returns with a win. That win flows
 * back as a DailyWinResult, and the day's record, the gifts, the hint amount and the trophy are
 * compared with it. Tests that need a restart or an outside reader share one store between games
 * or write it to disk, so the order of seeding, playing and disposing matters.
 */
using System.Diagnostics;
using Kro_Calendar;
using Tallygrid.Content;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Game.Tests.Screens;

namespace Tallygrid.Game.Tests.Calendar;

/// <summary>The Daily Challenge through the real screens: records, calendar, days played and won, gifts and trophies.</summary>
public sealed class DailyChallengeTests
{
    /// <summary>
    /// Reads the raw text from the store and not the records in memory, so it shows only what has
    /// really been saved.
    /// </summary>
    private static string Stored(PlayFixture f) => f.Store.GetString(DaysCompletedOnMonthSO.DAYS_COMPLETED);

    /// <summary>
    /// The cases cover a leap February, a common one and a 30-day month, since the length of the
    /// stored array must follow the calendar.
    /// </summary>
    [Theory]
    [InlineData(2024, 2, 29)]
    [InlineData(2023, 2, 28)]
    [InlineData(2024, 6, 30)]
    public void A_first_start_stores_one_record_of_the_current_month_with_its_day_count(int year, int month, int days)
    {
        using var f = DailyDriver.Game(new DateTime(year, month, 10, 9, 0, 0));
        f.Seconds(0.2f);
        // Starting the game creates the month's record in memory only; the key stays absent until
        // a save is triggered.
        Assert.False(f.Store.HasKey(DaysCompletedOnMonthSO.DAYS_COMPLETED));

        // The save trigger (pause, quit) writes the records.
        f.Scene.SaveTrigger.Save();
        var falses = string.Join(",", Enumerable.Repeat("false", days));
        // The whole text is compared, so field order and the lack of spaces count too. Doubled
        // braces are literal braces in an interpolated string.
        Assert.Equal($"{{\"private_ad\":[{{\"triggerNewTrophyGained\":false,\"month\":{month},\"year\":{year},\"days\":[{falses}]}}]}}", Stored(f));

        // The last gift stands for the whole month.
        f.OpenDaily();
        Assert.Equal(days.ToString(), f.Calendar().Gifts[^1].valueCanObtainRewardsText!.Value);
        Assert.Equal($"0/{days}", f.Calendar().ProgressText.Value);
    }

    [Theory]
    [InlineData(2024, 9, 0, 30)] // starts on a Sunday
    [InlineData(2025, 3, 6, 31)] // starts on a Saturday: day 31 in slot 36, the sixth row
    [InlineData(2025, 8, 5, 31)] // starts on a Friday: day 31 in slot 35
    public void Day_one_sits_under_its_weekday_Sunday_first(int year, int month, int firstSlot, int days)
    {
        // The first slot equals the weekday number of day 1 with Sunday as 0. March 2025 starts on
        // a Saturday, 6, so day 31 sits in slot 6 + 31 - 1 = 36.
        using var f = DailyDriver.Game(new DateTime(year, month, 15, 12, 0, 0));
        f.OpenDaily();
        var gen = f.Calendar().Generator;
        // Six rows of seven slots exist whatever the month; only the number of day cells changes.
        Assert.Equal(42, gen.emptyPoints.Count);
        Assert.Equal(days, gen.calendarItemsOnMonth.Count);
        for (var d = 1; d <= days; d++)
        {
            Assert.Same(gen.emptyPoints[firstSlot + d - 1], f.Day(d).Transform.Parent);
        }

        // The slots before day 1 and after the last day hold no cell.
        Assert.All(gen.emptyPoints.Take(firstSlot).Concat(gen.emptyPoints.Skip(firstSlot + days)),
            slot => Assert.DoesNotContain(slot.GameObject.Children, c => c.ActiveSelf));
    }

    [Fact]
    public void Opening_selects_today_marks_it_and_locks_the_days_to_come_which_cannot_be_played()
    {
        using var f = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0));
        f.OpenDaily();
        var gen = f.Calendar().Generator;
        Assert.Equal(10, gen.SelectedDayItem!.GetDateTime.Day);
        Assert.True(gen.IsDateNow);
        Assert.True(f.Day(10).todayObj!.ActiveSelf);
        Assert.False(f.Day(9).todayObj!.ActiveSelf);
        Assert.False(f.Day(10).isLocked);
        Assert.True(f.Day(11).isLocked);
        Assert.Equal("June 10", f.Calendar().DayText.Value);
        Assert.Equal("June 2024", f.Calendar().MonthText.Value);
        Assert.Equal("Not completed", f.Calendar().CompletedText.Value);

        // A tap on a day to come changes nothing; a tap on a past day selects it.
        f.TapDay(12);
        Assert.Equal(10, gen.SelectedDayItem.GetDateTime.Day);
        f.TapDay(3);
        Assert.Equal(3, gen.SelectedDayItem!.GetDateTime.Day);
        Assert.True(f.Day(3).IsCurrent);
        Assert.False(f.Day(10).IsCurrent);

        // A locked day cannot be started even through the screen's own entry.
        f.Press(f.Calendar().NextMonthButton.GameObject);
        // July lies wholly ahead, so its first day is selected although locked, and the play
        // control is disabled with the locked caption.
        Assert.True(gen.SelectedDayItem!.isLocked);
        Assert.Equal(1, gen.SelectedDayItem.GetDateTime.Day);
        Assert.False(f.Calendar().PlayButton.IsInteractable());
        Assert.Equal(TextKeys.DailyLocked, f.Calendar().PlayControl.Key);
        var laid = f.BoardsLaidOut;
        // Calls the handler directly, past the disabled button, so the handler itself has to
        // refuse a locked day. The half second after it gives a wrongly started board time to
        // appear.
        f.Calendar().Scene.OnPlayDaily();
        f.Seconds(0.5f);
        Assert.Equal(laid, f.BoardsLaidOut);
        Assert.True(f.Scene.CalendarShown);
    }

    [Fact]
    public void The_previous_month_step_stops_at_January_of_the_first_year()
    {
        using var f = DailyDriver.Game(new DateTime(2021, 2, 3, 9, 0, 0));
        f.OpenDaily();
        var gen = f.Calendar().Generator;
        f.Press(f.Calendar().PrevMonthButton.GameObject);
        // Stepping a month keeps the day of the month, so 3 February becomes 3 January. This date
        // marks the month shown and is not the selected day, which is the 31st below.
        Assert.Equal(new DateTime(2021, 1, 3), gen.CurrentDate.Date);
        Assert.False(f.Calendar().PrevMonthButton.IsInteractable());
        // The button is already disabled, so the direct call checks that the step has its own
        // limit; without one it would reach December 2020.
        gen.OnPrevMonth();
        Assert.Equal(1, gen.CurrentDate.Month);
        Assert.Equal(2021, gen.CurrentDate.Year);

        // A past month with nothing won selects its last day.
        Assert.Equal(31, gen.SelectedDayItem!.GetDateTime.Day);
    }

    [Fact]
    public void After_midnight_the_calendar_shows_the_new_day_and_opens_it()
    {
        // One minute before midnight at the end of a year, so the two minutes added below change
        // day, month and year together.
        using var f = DailyDriver.Game(new DateTime(2024, 12, 31, 23, 59, 0));
        f.OpenDaily();
        var gen = f.Calendar().Generator;
        Assert.Equal(31, gen.SelectedDayItem!.GetDateTime.Day);

        // Away on the home screen over midnight, then back.
        f.Press(f.Calendar().BackButton.GameObject);
        f.Clock.Advance(TimeSpan.FromMinutes(2));
        f.OpenDaily();
        Assert.Equal(new DateTime(2025, 1, 1), gen.SelectedDayItem!.GetDateTime);
        Assert.True(gen.IsDateNow);
        Assert.False(f.Day(1).isLocked);
        Assert.Equal("January 2025", f.Calendar().MonthText.Value);

        // Left open over the next midnight: the 2nd opens by itself.
        Assert.True(f.Day(2).isLocked);
        // The calendar is not reopened here. The short run of time that follows is enough for it
        // to notice the new date, unlock the 2nd and move the selection there.
        f.Clock.Advance(TimeSpan.FromDays(1));
        f.Seconds(0.1f);
        Assert.False(f.Day(2).isLocked);
        Assert.Equal(2, gen.SelectedDayItem!.GetDateTime.Day);
    }

    [Fact]
    public void A_daily_win_marks_the_day_saves_it_and_grants_the_gift_exactly_at_its_threshold_once()
    {
        var store = new MemoryPreferenceStore();
        // Six days are won beforehand, which leaves the count one short of the first gift's
        // threshold of 7.
        DailyDriver.StoreDays(store, 2024, 6, 1, 2, 3, 4, 5, 6);
        // The block disposes the first game before the second is built on the same store, which
        // makes the later part a true restart.
        using (var f = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0), store))
        {
            f.OpenDaily();
            var screen = f.Calendar();
            Assert.Equal("6/30", screen.ProgressText.Value);
            Assert.False(screen.Gifts[0].GetComponent<GiftBoxLook>()!.IsOpened);
            // Baseline for all later hint checks: the amount may rise by 2 once and must then stay
            // there.
            var hints = f.Scene.Assets.Values.HintAmount.value;

            // The seventh day won opens the first gift (7) and adds its two hints.
            f.TapDay(7);
            f.PlaySelectedDay();
            Assert.Equal("06/07/2024", f.Scene.Play.Board._difficultData.name);
            var board7 = f.Digits();
            var result = f.WinAndReturn();
            // The values after the date are: newly won, the threshold reached, the hints granted,
            // and whether the trophy was gained. A replay gives false, null, 0 and false.
            Assert.Equal(new DailyWinResult(new DateTime(2024, 6, 7), true, 7, 2, false), result);
            Assert.Equal(hints + 2, f.Scene.Assets.Values.HintAmount.value);
            // The store is checked as well as the live value, so the grant must already be saved
            // when the calendar is back.
            Assert.Equal(hints + 2, store.GetInt(GamePersistedValues.HintAmountKey));
            Assert.Contains("\"days\":[true,true,true,true,true,true,true,false", Stored(f));
            Assert.True(f.Day(7).IsCompleted);
            Assert.True(f.Day(7).completeObj!.ActiveSelf);
            // A completed cell swaps its day number for the completion mark, so just one of the
            // two is active.
            Assert.False(f.Day(7).dayText!.GameObject.ActiveSelf);
            Assert.Equal("7/30", screen.ProgressText.Value);
            Assert.Equal("Completed", screen.CompletedText.Value);
            // Leaves time for the gift box to open before its look is read.
            f.Seconds(1.5f);
            Assert.True(screen.Gifts[0].GetComponent<GiftBoxLook>()!.IsOpened);
            Assert.False(screen.Gifts[1].GetComponent<GiftBoxLook>()!.IsOpened);

            // The same day played and won again changes nothing.
            f.TapDay(7);
            // The control says what it does: the same board again.
            Assert.Equal(TextKeys.ReplayDay, screen.PlayControl.Key);
            Assert.Equal("Play this day again", screen.PlayControl.label!.Value);
            f.PlaySelectedDay();
            // Replaying a won day must bring back the same digits, not a freshly drawn board.
            Assert.Equal(board7, f.Digits());
            Assert.Equal(new DailyWinResult(new DateTime(2024, 6, 7), false, null, 0, false), f.WinAndReturn());
            Assert.Equal(hints + 2, f.Scene.Assets.Values.HintAmount.value);

            // The eighth day is no threshold: nothing is granted.
            f.TapDay(8);
            f.PlaySelectedDay();
            Assert.Equal(new DailyWinResult(new DateTime(2024, 6, 8), true, null, 0, false), f.WinAndReturn());
            Assert.Equal(hints + 2, store.GetInt(GamePersistedValues.HintAmountKey));
        }

        // After a restart the gift stays opened and the day won stays won; no gift comes again.
        using var again = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 30, 0), store);
        again.OpenDaily();
        Assert.True(again.Calendar().Gifts[0].GetComponent<GiftBoxLook>()!.IsOpened);
        // Eight is the six seeded days plus the 7th and 8th; the replay of the 7th added nothing.
        Assert.Equal("8/30", again.Calendar().ProgressText.Value);
        var before = again.Scene.Assets.Values.HintAmount.value;
        again.TapDay(7);
        again.PlaySelectedDay();
        again.WinAndReturn();
        Assert.Equal(before, again.Scene.Assets.Values.HintAmount.value);
    }

    [Fact]
    public void The_last_open_day_of_the_month_wins_the_last_gift_and_the_trophy()
    {
        var store = new MemoryPreferenceStore();
        // Days 1 to 28 are won, so in this leap February only the 29th, which is also today, is
        // missing.
        DailyDriver.StoreDays(store, 2024, 2, Enumerable.Range(1, 28).ToArray());
        using var f = DailyDriver.Game(new DateTime(2024, 2, 29, 20, 0, 0), store);
        f.OpenDaily();
        var screen = f.Calendar();
        Assert.False(screen.Trophy.IsCompleted);
        var trophies = 0;
        // Attached before the win, because the event fires while the win is handled; the count
        // also shows that it fires just once.
        screen.Scene._onUnlockNewTrophyEvent.AddListener(() => trophies++);
        Assert.Equal(29, screen.Generator.SelectedDayItem!.GetDateTime.Day);
        f.PlaySelectedDay();
        var result = f.WinAndReturn();
        // The last threshold is the month's length, 29, so the same win brings the gift's two
        // hints and the trophy.
        Assert.Equal(new DailyWinResult(new DateTime(2024, 2, 29), true, 29, 2, true), result);
        Assert.Equal(1, trophies);
        Assert.True(screen.Trophy.IsCompleted);
        // The month comes first here, while StoreDays takes the year first.
        Assert.True(f.Scene.Assets.Calendar.DaysCompleted.IsMonthCompleted(2, 2024));
        Assert.Equal("29/29", screen.ProgressText.Value);
    }

    [Fact]
    public void A_day_keeps_its_own_unfinished_game_and_daily_games_count_in_slot_six()
    {
        using var f = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0));
        f.OpenDaily();
        f.TapDay(5);
        f.PlaySelectedDay();
        Assert.Equal("06/05/2024", f.Scene.Play.Board._difficultData.name);
        // Picks a cell whose isCorrect is set and taps it, so that the day has progress worth
        // resuming.
        var decided = f.Cells.First(c => c.GetCellData.isCorrect);
        f.Tap(decided);
        var board = f.BoardState();
        // The unfinished game is stored under the day's own name, which keeps the games of
        // different days apart.
        Assert.True(f.Store.HasKey("06/05/2024"));

        // Back lands on the calendar, where the day offers to continue.
        f.Press(f.Scene.Play.BackButton.GameObject);
        f.Seconds(0.2f);
        Assert.True(f.Scene.CalendarShown);
        Assert.Equal(TextKeys.Continue, f.Calendar().PlayControl.Key);

        // Another day is another game.
        f.TapDay(6);
        f.PlaySelectedDay();
        Assert.Equal("06/06/2024", f.Scene.Play.Board._difficultData.name);
        // No cell is filled on the 6th, so the progress made on the 5th has not leaked into it.
        Assert.All(f.Cells, c => Assert.False(c.GetCellData.isFill));
        f.Press(f.Scene.Play.BackButton.GameObject);
        f.Seconds(0.2f);

        // The 5th resumes where it was left.
        f.TapDay(5);
        f.PlaySelectedDay();
        Assert.Equal(board, f.BoardState());
        // Three plays were started: the 5th, the 6th and the 5th again, so resuming a game counts
        // too. Slot 0 must stay untouched.
        Assert.Equal(3, f.Scene.Statistics.Search(CalendarAssets.StatisticsSlot).gamesStarted);
        Assert.Equal(0, f.Scene.Statistics.Search(0).gamesStarted);
    }

    [Fact]
    public void A_day_has_the_same_board_in_every_run_and_another_day_another_board()
    {
        string Board(int day)
        {
            // No store is passed in, so the calls share no saved game and the board has to follow
            // from the date.
            using var f = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0));
            f.OpenDaily();
            f.TapDay(day);
            f.PlaySelectedDay();
            // Joins the digits with one flag per cell, so two boards match only if their numbers
            // and their solution both agree.
            return f.Digits() + "|" + string.Concat(f.Cells.Select(c => c.GetCellData.isCorrect ? 1 : 0));
        }

        var first = Board(5);
        Assert.Equal(first, Board(5));
        Assert.NotEqual(first, Board(6));
    }

    [Fact]
    public void The_stored_records_read_by_python_match_the_format()
    {
        var python = FindPython();
        // Without an interpreter the test ends here, before anything is checked.
        if (python == null)
        {
            return;
        }

        // The random part of the name keeps runs at the same time out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "tallygrid-days-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, SqlitePreferenceStore.DefaultFileName);
        try
        {
            // The game is disposed first and then the store, both before the script opens the
            // database file.
            using (var store = new SqlitePreferenceStore(folder, new RecordingLog()))
            {
                // June stored; on the last day of July the next month is shown (and so registered),
                // then July's last day is won.
                DailyDriver.StoreDays(store, 2024, 6, 1, 2);
                using var f = DailyDriver.Game(new DateTime(2024, 7, 31, 20, 0, 0), store);
                f.OpenDaily();
                // Showing August is enough to register its record, which later reads as 0 days
                // won. Stepping back selects 31 July again.
                f.Press(f.Calendar().NextMonthButton.GameObject);
                f.Press(f.Calendar().PrevMonthButton.GameObject);
                Assert.Equal(31, f.Calendar().Generator.SelectedDayItem!.GetDateTime.Day);
                f.PlaySelectedDay();
                f.WinAndReturn();
            }

            var script = Path.Combine(folder, "check.py");
            File.WriteAllText(script, CheckScript);
            // The quotes keep a temporary path with spaces together as one argument.
            var run = Process.Start(new ProcessStartInfo(python, $"\"{script}\" \"{path}\"") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var output = run.StandardOutput.ReadToEnd() + run.StandardError.ReadToEnd();
            run.WaitForExit();
            // The script's collected output serves as the failure message, so a failed Python
            // assertion shows its reason here.
            Assert.True(run.ExitCode == 0, output);
            // Each entry is year-month:days won, in stored order: two seeded in June, one won in
            // July, none in August.
            Assert.Equal("ok 2024-6:2 2024-7:1 2024-8:0", output.Trim());
        }
        finally
        {
            // A file still in use must not fail the test or hide an earlier assertion, so an
            // IOException leaves the folder behind.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Reads the store as another program would, checks the text's shape and order, and reports the months.
    private const string CheckScript = """
        import sqlite3, json, sys, calendar
        con = sqlite3.connect(sys.argv[1])
        tables = [r[0] for r in con.execute("select name from sqlite_master where type='table'")]
        text = None
        for t in tables:
            cols = [c[1] for c in con.execute(f"pragma table_info({t})")]
            if 'key' in cols:
                for row in con.execute(f"select * from {t} where key = ?", ("days_completed",)):
                    text = next(v for v in row if isinstance(v, str) and v.startswith('{'))
        assert text is not None, "no days_completed"
        assert ' ' not in text and '\n' not in text, "not compact"
        doc = json.loads(text)
        assert list(doc) == ['private_ad'], list(doc)
        out = []
        for r in doc['private_ad']:
            assert list(r) == ['triggerNewTrophyGained', 'month', 'year', 'days'], list(r)
            assert r['triggerNewTrophyGained'] is False
            assert len(r['days']) == calendar.monthrange(r['year'], r['month'])[1]
            assert all(isinstance(d, bool) for d in r['days'])
            out.append(f"{r['year']}-{r['month']}:{sum(r['days'])}")
        print('ok ' + ' '.join(out))
        """;

    /// <summary>
    /// Searches the PATH folders in order and returns the first file named exactly python3, or null
    /// if there is none. An unset PATH is treated as an empty one.
    /// </summary>
    private static string? FindPython()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, "python3");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
