/*
 * Checks the figures worked out from a game history: winning times, weekly results, the year of
 * daily games and the CSV export. The History helper turns short tuples into records dated back
 * from the fixed Today, so the expected numbers never depend on the clock. Figures takes a mode,
 * or null for all modes, while Daily looks at daily games alone. The export test builds its
 * records by hand instead, to cover fields the helper leaves unset.
 */
using Tallygrid.Engine.Storage.History;

namespace Tallygrid.Engine.Tests.Storage;

/// <summary>What the progress charts show, worked out on a fixed history.</summary>
public sealed class GameHistoryFiguresTests
{
    // Wednesday 23 December 2026; its week starts on Monday 21 December.
    private static readonly DateOnly Today = new(2026, 12, 23);

    /// <summary>
    /// Adds the games in the order given, with ids from 1. Only the mode Daily gets a daily date,
    /// the same day the game ended.
    /// </summary>
    private static GameHistory History(params (int DaysAgo, GameResult Result, double Seconds, string Mode)[] games)
    {
        var history = new GameHistory();
        var id = 1;
        foreach (var (daysAgo, result, seconds, mode) in games)
        {
            // Ending at noon keeps the start, at most a few minutes earlier here, on the same
            // calendar day.
            var ended = Today.AddDays(-daysAgo).ToDateTime(new TimeOnly(12, 0));
            history.Add(new GameRecord
            {
                Id = id++, Started = ended.AddSeconds(-seconds), Ended = ended, Mode = mode, Result = result, PlaySeconds = seconds,
                DailyDate = mode == "Daily" ? Today.AddDays(-daysAgo) : null,
            });
        }

        return history;
    }

    [Fact]
    public void Winning_times_have_a_running_median_a_best_point_and_recent_and_all_time_figures()
    {
        var history = History(
            (9, GameResult.Won, 100, "Casual"),
            (8, GameResult.Lost, 500, "Casual"),
            (7, GameResult.Won, 60, "Casual"),
            (6, GameResult.Won, 80, "Easy"),
            (5, GameResult.Won, 90, "Casual"),
            (4, GameResult.GivenUp, 40, "Casual"),
            (3, GameResult.Won, 200, "Casual"));

        var casual = history.Figures("Casual", Today);
        // Only wins of the chosen mode are points, oldest first: the lost game, the given-up game
        // and the Easy win drop out.
        Assert.Equal(new double[] { 100, 60, 90, 200 }, casual.LastWins.Select(g => g.PlaySeconds));
        // Each point is the median of the wins so far: 100; then 60 and 100 give 80; then 60, 90,
        // 100 give 90; then 60, 90, 100, 200 give 95.
        Assert.Equal(new double[] { 100, 80, 90, 95 }, casual.RunningMedian);
        // An index into LastWins, pointing at the 60 s win.
        Assert.Equal(1, casual.BestPoint);
        // The rate divides by all six Casual games, not just those won or lost, so a given-up game
        // lowers it.
        Assert.Equal((6, 4 / 6d, 95d, 60d), (casual.AllGames, casual.AllWinRate!.Value, casual.AllMedianWin!.Value, casual.BestWin!.Value));

        var all = history.Figures(null, Today);
        // With the Easy win included, the sorted times are 60, 80, 90, 100, 200, whose middle is
        // 90.
        Assert.Equal(90, all.AllMedianWin);
        Assert.Equal(5 / 7d, all.AllWinRate);
        Assert.Equal(7, all.RecentGames);

        var empty = history.Figures("Expert", Today);
        // A mode without games yields -1 and nulls, not a zero that could be taken for a real rate
        // or time.
        Assert.Equal((0, -1, (double?)null, (double?)null), (empty.LastWins.Count, empty.BestPoint, empty.AllWinRate, empty.RecentMedianWin));
    }

    [Fact]
    public void Only_the_last_fifty_wins_are_points_and_only_the_last_twenty_games_are_recent()
    {
        // Games run from 70 days ago to yesterday, with wins at even i and replays at odd i, so
        // there are 35 of each.
        var games = Enumerable.Range(0, 70).Select(i => (70 - i, i % 2 == 0 ? GameResult.Won : GameResult.Replayed, (double)(100 + i), "Casual")).ToArray();
        var figures = History(games).Figures("Casual", Today);
        Assert.Equal(35, figures.AllGames - 35);
        Assert.Equal(35, figures.LastWins.Count);
        Assert.Equal(20, figures.RecentGames);
        // Replays count as games here: 10 wins among the last 20.
        Assert.Equal(0.5, figures.RecentWinRate);

        // The last 20 games hold the wins 100 + 50, 52, ..., 68: median 159.
        Assert.Equal(159, figures.RecentMedianWin);
        var many = History(Enumerable.Range(0, 80).Select(i => (80 - i, GameResult.Won, (double)i, "Casual")).ToArray()).Figures("Casual", Today);
        Assert.Equal(50, many.LastWins.Count);
        // The times are 0 to 79, oldest first, so keeping the last fifty leaves 30 at the front.
        Assert.Equal(30, many.LastWins[0].PlaySeconds);
    }

    [Fact]
    public void Results_fall_into_twelve_weeks_from_monday_and_older_games_into_none()
    {
        var history = History(
            (80, GameResult.Won, 1, "Casual"),   // Sunday 4 October: before the first week
            (79, GameResult.Won, 1, "Casual"),   // Monday 5 October: the first week
            (78, GameResult.Lost, 1, "Casual"),  // Tuesday 6 October
            (8, GameResult.GivenUp, 1, "Casual"), // Tuesday 15 December: week 10
            (2, GameResult.Won, 1, "Casual"),     // Monday 21 December: this week
            (0, GameResult.Won, 1, "Casual"),
            (0, GameResult.Replayed, 1, "Casual"));

        var weeks = history.Figures("Casual", Today).Weeks;
        Assert.Equal(12, weeks.Count);
        // Eleven weeks, or 77 days, before Monday 21 December; the current week is the twelfth.
        Assert.Equal(new DateOnly(2026, 10, 5), weeks[0].Start);
        Assert.Equal(new DateOnly(2026, 12, 21), weeks[11].Start);
        Assert.Equal((1, 1, 0), (weeks[0].Won, weeks[0].Lost, weeks[0].GivenUp));
        Assert.Equal((0, 0, 1), (weeks[10].Won, weeks[10].Lost, weeks[10].GivenUp));
        // The replayed game is counted under Other, and so still adds to the total.
        Assert.Equal((2, 1, 3), (weeks[11].Won, weeks[11].Other, weeks[11].Total));
        // Seven games went in; the one from 80 days ago belongs to no week.
        Assert.Equal(6, weeks.Sum(w => w.Total));
    }

    [Fact]
    public void The_daily_year_marks_each_day_won_played_or_missed_and_the_streak_counts_won_days_back_from_today()
    {
        var history = History(
            (400, GameResult.Won, 1, "Daily"),
            (364, GameResult.Lost, 1, "Daily"),
            (364, GameResult.Won, 1, "Daily"),
            (5, GameResult.Won, 1, "Daily"),
            (3, GameResult.Won, 1, "Daily"),
            (2, GameResult.Lost, 1, "Daily"),
            (2, GameResult.Won, 1, "Daily"),
            (1, GameResult.Won, 1, "Daily"),
            (0, GameResult.Replayed, 1, "Daily"),
            (4, GameResult.Won, 1, "Casual"));

        var daily = history.Daily(Today);
        // The last entry is today, so a day n days ago has index 364 - n, and the game 400 days
        // ago falls outside.
        Assert.Equal(365, daily.States.Count);
        Assert.Equal(Today.AddDays(-364), daily.First);
        // That day has a loss and then a win, and one win is enough to mark it won.
        Assert.Equal(DayState.Won, daily.States[0]);
        Assert.Equal(DayState.Played, daily.States[364]);
        // Four days ago there was only a Casual win, which does not count for the daily year. The
        // gap also ends the streak before the win of five days ago.
        Assert.Equal(DayState.Missed, daily.States[360]);
        Assert.Equal(DayState.Missed, daily.States[364 - 4]);
        Assert.Equal(6, daily.States.Count(s => s != DayState.Missed));

        // Today is played but not won yet: the streak of yesterday, the day before and the one before.
        Assert.Equal(3, daily.CurrentStreak);
        // Neither today nor yesterday was won, so an older win on its own gives no streak.
        Assert.Equal(0, History((3, GameResult.Won, 1, "Daily")).Daily(Today).CurrentStreak);
    }

    [Fact]
    public void The_exported_history_reads_back_as_it_was()
    {
        var games = new[]
        {
            new GameRecord
            {
                // Start and end are 301 s apart but the play time is 301.25, so it has to be
                // stored itself and not derived from the two times.
                Id = 1, Started = new DateTime(2026, 12, 22, 9, 59, 1), Ended = new DateTime(2026, 12, 22, 10, 4, 2), Mode = "Casual",
                BoardCode = "T4-12AB-CD3X", Result = GameResult.Won, PlaySeconds = 301.25, Mistakes = 2, HintsUsed = 1, SecondChance = true,
            },
            new GameRecord
            {
                Id = 2, Started = new DateTime(2026, 12, 23, 0, 0, 0), Ended = new DateTime(2026, 12, 23, 0, 1, 0), Mode = "Daily",
                DailyDate = new DateOnly(2026, 12, 20), Result = GameResult.GivenUp, PlaySeconds = 0,
            },
            new GameRecord
            {
                Id = 3, Started = new DateTime(2027, 1, 1, 8, 0, 0), Ended = new DateTime(2027, 1, 1, 8, 0, 0), Mode = "odd, \"quoted\"\nmode",
                JourneyLevel = 12, Result = GameResult.Unfinished, PlaySeconds = 12.5,
            },
        };

        var writer = new StringWriter();
        GameRecordCsv.Write(writer, games);
        var text = writer.ToString();
        // Pins the exact format: CRLF line ends, empty fields for missing values, the result in
        // lower case and the second chance as 1.
        Assert.StartsWith(GameRecordCsv.Header + "\r\n1,2026-12-22T09:59:01,2026-12-22T10:04:02,Casual,,,T4-12AB-CD3X,won,301.25,2,1,1\r\n", text);

        // A malformed row is counted and passed over, without losing the games before it. The
        // third game's mode holds a comma, quotes and a line break, so a row may span several
        // lines of text.
        var back = GameRecordCsv.Read(new StringReader(text + "not,a,game\r\n"), out var skipped);
        Assert.Equal(games, back);
        Assert.Equal(1, skipped);
    }
}
