/*
 * Fills a store with a small, known history and checks what the progress view makes of it:
 * figures, chart readouts, the list of games and the export. StoreWithGames builds the records,
 * and Open walks from the home screen through the statistics popup to the view. The expected
 * numbers all come from the five records of StoreWithGames(5), so a change there changes them too.
 * Input goes through presses, pointer moves and keys, with time advanced before the result is
 * read.
 */
using Tallygrid.Content.Screens;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Storage.History;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Game.Tests.Screens;
using Tallygrid.Grid;
using Tallygrid.ScrollerExtension;

namespace Tallygrid.Game.Tests.Statistics;

/// <summary>The progress view, opened from the statistics popup and driven through the hit testing and the keys.</summary>
public sealed class ProgressViewTests
{
    // The fixture's clock: 22 December 2026, 10:00.
    private static readonly DateTime Now = new(2026, 12, 22, 10, 0, 0);

    /// <summary>
    /// Shared by all the records, so the board played again from the list can be compared with this
    /// one value.
    /// </summary>
    private static readonly string Code = BoardCode.Of(4, 777).ToString();

    /// <summary>A history of Casual games, one a day back from yesterday: won in 100, 200, ... seconds, and a loss among them.</summary>
    private static MemoryPreferenceStore StoreWithGames(int count)
    {
        var store = new MemoryPreferenceStore();
        for (var i = 0; i < count; i++)
        {
            // The oldest game comes first. With count 5, i = 0 ended five days before Now and i =
            // 4 one day before.
            var ended = Now.AddDays(i - count);
            // For five games this gives Casual wins of 100, 400 and 500 s, a Casual loss of 200 s
            // at i = 1, and a daily win of 300 s at i = 2, three days before Now.
            store.AppendGame(new GameRecord
            {
                Started = ended.AddMinutes(-5), Ended = ended, Mode = i == 2 ? "Daily" : "Casual", BoardCode = Code,
                DailyDate = i == 2 ? DateOnly.FromDateTime(ended) : null,
                Result = i == 1 ? GameResult.Lost : GameResult.Won, PlaySeconds = 100 * (i + 1), Mistakes = i % 3,
            });
        }

        return store;
    }

    /// <summary>
    /// Needs the home screen with no popup open. Each press is followed by half a second so that
    /// the next control is there to be hit.
    /// </summary>
    private static ProgressPopup Open(PlayFixture f)
    {
        f.Seconds(0.2f);
        f.Press(f.Scene.Home.StatisticsButton.GameObject);
        f.Seconds(0.5f);
        f.Press(f.Scene.StatisticsPopup.Progress.GameObject);
        f.Seconds(0.5f);
        Assert.Equal(ProgressPopup.Id, f.TopPopup);
        return f.Scene.Progress.Popup;
    }

    [Fact]
    public void It_opens_on_the_mode_of_the_statistics_shown_and_names_its_figures_plainly()
    {
        using var f = new PlayFixture(mode: null, StoreWithGames(5));
        var view = Open(f);
        Assert.Equal("Casual", view.ShownMode);

        // Casual: wins in 100, 400 and 500 s (the loss and the daily game are not its own).
        var figures = view.Figures!;
        Assert.Equal(new double[] { 100, 400, 500 }, figures.LastWins.Select(w => w.PlaySeconds));
        // The middle of 100, 400 and 500 is 400 s, shown below as 06:40. The 75% is three wins out
        // of four Casual games.
        Assert.Equal(400, figures.AllMedianWin);
        var labels = new List<Engine.UI.Text>();
        view.GameObject.GetComponentsInChildren(labels);
        // Labels of hidden pages are also found among the children, so the inactive ones are
        // dropped before the texts are compared.
        var texts = labels.Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Value).ToList();
        Assert.Contains("Median winning time", texts);
        Assert.Contains("06:40", texts);
        Assert.Contains("75%", texts);

        // The arrows step through the modes and "All modes".
        f.Press(f.Scene.Progress.PreviousScope.GameObject);
        // A null mode stands for all modes. The daily win now counts, which makes four wins: 100,
        // 300, 400 and 500 s.
        Assert.Null(view.ShownMode);
        Assert.Equal(4, view.Figures!.LastWins.Count);
    }

    [Fact]
    public void The_pointer_over_a_point_or_a_bar_and_the_arrow_keys_tell_its_values()
    {
        using var f = new PlayFixture(mode: null, StoreWithGames(5));
        var view = Open(f);
        var parts = f.Scene.Progress;

        // Hits[1] is the second win in time order, 400 s. The Right key then moves on from the
        // pointer's choice to the third, 500 s or 08:20.
        EventSystem.For(f.Runtime).PushPointerMove(UiTestInput.ScreenCentre(parts.Times.Hits[1]));
        f.Seconds(0.1f);
        Assert.Equal(1, view.Selected);
        Assert.Contains("06:40", view.Readout);

        f.Input.PressKey(Key.Right);
        f.Seconds(0.05f);
        Assert.Equal(2, view.Selected);
        Assert.Contains("08:20", view.Readout);
        Assert.Contains("median", view.Readout);

        // The weeks: this week holds the last three days' games.
        f.Press(parts.PageButtons[ProgressPopup.WeeksPage].GameObject);
        // Index 11 is the current week. Now is a Tuesday, so that week began the day before, on
        // the 21st.
        EventSystem.For(f.Runtime).PushPointerMove(UiTestInput.ScreenCentre(parts.Weeks.Hits[11]));
        f.Seconds(0.1f);
        Assert.Equal(11, view.Selected);
        Assert.StartsWith("Week starting 21 Dec", view.Readout);

        // The year of days: Up and Down step a week.
        f.Press(parts.PageButtons[ProgressPopup.DailyPage].GameObject);
        // Left lands on 364, which is today, and Up goes back seven days to 357, the 15th.
        f.Input.PressKey(Key.Left);
        f.Input.PressKey(Key.Up);
        f.Seconds(0.05f);
        Assert.Equal(364 - 7, view.Selected);
        // The daily game was won three days before today, hence 364 - 3. No other day of the year
        // may differ from Missed.
        Assert.Equal(DayState.Won, view.DailyYear!.States[364 - 3]);
        Assert.Single(view.DailyYear.States, s => s != DayState.Missed);
        Assert.StartsWith("15 Dec 2026: Missed", view.Readout);
    }

    [Fact]
    public void A_game_chosen_in_the_list_shows_its_details_and_its_board_is_played_again_from_its_code()
    {
        using var f = new PlayFixture(mode: null, StoreWithGames(5));
        var view = Open(f);
        var parts = f.Scene.Progress;
        f.Press(parts.PageButtons[ProgressPopup.GamesPage].GameObject);
        f.Seconds(0.2f);

        // The list's views may include ones not in use, and their order need not be the order on
        // screen, so they are filtered and sorted by cell index.
        var rows = parts.List.ActiveViews.OfType<HistoryRowItem>().Where(r => r.IsInUse).OrderBy(r => r.cellIndex).ToList();
        Assert.Equal(4, rows.Count);
        // The newest game stands first: 500, 400, the lost 200, then 100. The daily game is left
        // out because the view is still on Casual.
        Assert.Equal(500, rows[0].Game!.PlaySeconds);
        f.Press(rows[1].GameObject);
        f.Seconds(0.1f);
        Assert.Equal(400, view.DetailGame!.PlaySeconds);

        var laid = f.BoardsLaidOut;
        f.Press(parts.PlayAgain.GameObject);
        f.WaitForBoard(laid);
        Assert.Null(f.TopPopup);
        Assert.Equal(Code, f.Scene.Play.Board.CurrentCode!.Value.ToString());
        // The game was a Casual one, so its board must be played in that mode as well as from its
        // code.
        Assert.Equal("Casual", f.Scene.Play.Board._difficultData.name);
    }

    [Fact]
    public void Export_writes_the_whole_history_into_the_data_folder_and_says_where()
    {
        var folder = Directory.CreateTempSubdirectory("tallygrid-export-");
        try
        {
            var store = StoreWithGames(5);
            using var f = new PlayFixture(mode: null, store);
            var view = Open(f);
            // Must be set before Export is pressed, so that the file lands in the temporary
            // folder.
            view._dataFolder = folder.FullName;
            f.Press(f.Scene.Progress.PageButtons[ProgressPopup.GamesPage].GameObject);
            f.Press(f.Scene.Progress.Export.GameObject);
            var path = Path.Combine(folder.FullName, ProgressPopup.ExportFileName);
            // The file is written on a worker; the view says so at the next frame after.
            Eventually.TryWaitFor(() =>
            {
                // Frames have to run inside the wait, since the message changes on a frame and not
                // on the worker. If time runs out, the assertion after it fails and shows the text
                // that was there.
                f.Seconds(0.02f);
                return f.Scene.Progress.ExportMessage.Value.Contains(path);
            }, TimeSpan.FromSeconds(10));

            Assert.Equal("History saved to " + path, f.Scene.Progress.ExportMessage.Value);
            using var reader = new StreamReader(path);
            // Reading the file back must give the same records in the same order, the loss and the
            // daily game included, with no line skipped.
            Assert.Equal(store.History.All(), GameRecordCsv.Read(reader, out var skipped));
            Assert.Equal(0, skipped);
        }
        finally
        {
            // The reader and the fixture are disposed when the try block ends, so the file is
            // closed before its folder is deleted.
            folder.Delete(recursive: true);
        }
    }
}
