/*
 * Plays real games through PlayFixture and then reads what the store holds: finished games in
 * store.History, and the game still open under GameHistoryRecorder.OpenKey. Each test builds a
 * MemoryPreferenceStore, hands it to the fixture, ends a game in one particular way and checks the
 * rows written. A note of store.Units.Count taken beforehand lets a test look only at the write
 * groups that came later. The waits between steps matter, because popups, boards and the play
 * clock move only as the fixture advances time.
 */
using Tallygrid.Content.Screens;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Storage.History;
using Tallygrid.Game.Statistics;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Game.Tests.Screens;

namespace Tallygrid.Game.Tests.Statistics;

/// <summary>Every game reaches the history once, when it ends, with the statistics it changed.</summary>
public sealed class GameHistoryTests
{
    /// <summary>
    /// Taps up to count cells that are neither correct nor already filled, then lets 0.6 s pass so
    /// that a popup they cause can open. With count 0 it taps nothing and just waits.
    /// </summary>
    private static void MakeMistakes(PlayFixture f, int count)
    {
        // ToList fixes the choice before the first tap. A lazy query would read isFill again while
        // the taps are changing it.
        foreach (var cell in f.Cells.Where(c => !c.GetCellData.isCorrect && !c.GetCellData.isFill).Take(count).ToList())
        {
            f.Tap(cell);
        }

        f.Seconds(0.6f);
    }

    /// <summary>
    /// A null mode leaves the fixture on the home screen instead of in a game, so a kept game in
    /// the store is neither continued nor replaced yet.
    /// </summary>
    private static PlayFixture Home(IPreferenceStore store)
    {
        var f = new PlayFixture(mode: null, store);
        f.Seconds(0.2f);
        Assert.True(f.Scene.HomeShown);
        return f;
    }

    [Fact]
    public void A_win_is_one_game_written_with_its_statistics_and_the_deletion_of_its_record()
    {
        var store = new MemoryPreferenceStore();
        using var f = new PlayFixture("Casual", store);
        f.Seconds(1.1f);
        var code = f.Scene.Play.Board.CurrentCode!.Value.ToString();
        // Starting the game may already have written to the store, so the groups up to here are
        // skipped when the win's own group is looked for.
        var before = store.Units.Count;
        f.WinKeepingEveryCorrectCell(pause: 3f, mistakes: 1);
        f.Seconds(0.5f);

        var game = Assert.Single(store.History.All());
        // The one mistake asked of the helper must come back in the row, and the code is the one
        // read before the win.
        Assert.Equal((GameResult.Won, "Casual", code, 1), (game.Result, game.Mode, game.BoardCode, game.Mistakes));
        // The 3 s pause makes up most of the play time. The range leaves room for the frames spent
        // tapping.
        Assert.InRange(game.PlaySeconds, 2.5, 4);
        // Exactly one later group may hold a history row, and that same group must name the
        // statistics and the saved game. Split over two groups, a process that died in between
        // could leave a row without its statistics.
        var unit = Assert.Single(store.Units.Skip(before), u => u.Any(GameHistoryRows.IsRowKey));
        Assert.Contains("_keyPrefabStatistics", unit);
        Assert.Contains("Casual", unit);
        Assert.False(store.HasKey(GameHistoryRecorder.OpenKey("Casual")));

        // Playing on after the win adds nothing until the next game ends.
        f.HomeThroughWinPopup();
        f.Seconds(2f);
        Assert.Single(store.History.All());
    }

    /// <summary>
    /// Replay keeps the board but ends the game, so two rows with one code are expected: Replayed
    /// with its one mistake, then Won.
    /// </summary>
    [Fact]
    public void A_replay_ends_the_game_once_and_the_board_played_again_is_a_new_game()
    {
        var store = new MemoryPreferenceStore();
        using var f = new PlayFixture("Casual", store);
        f.Seconds(1.1f);
        MakeMistakes(f, 1);
        var code = f.Scene.Play.Board.CurrentCode!.Value.ToString();
        var before = store.Units.Count;
        var laid = f.BoardsLaidOut;
        f.Click(f.Scene.Play.ReplayButton.GameObject);
        // The replay control asks first, and the new board is laid out after the answer. The count
        // in laid was taken before the click so that the wait can tell the new board from the old.
        f.Agree();
        f.WaitForBoard(laid);

        var replayed = Assert.Single(store.History.All());
        Assert.Equal((GameResult.Replayed, code, 1), (replayed.Result, replayed.BoardCode, replayed.Mistakes));
        // The row and the statistics must share a group here too, as they do for a win.
        Assert.Contains(store.Units.Skip(before), u => u.Any(GameHistoryRows.IsRowKey) && u.Contains("_keyPrefabStatistics"));

        f.Seconds(1.1f);
        f.WinKeepingEveryCorrectCell();
        f.Seconds(0.5f);
        Assert.Equal(new[] { GameResult.Replayed, GameResult.Won }, store.History.All().Select(g => g.Result));
        Assert.All(store.History.All(), g => Assert.Equal(code, g.BoardCode));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_limit_a_give_up_or_a_second_chance_gives_one_game(bool secondChance)
    {
        var store = new MemoryPreferenceStore();
        using var f = new PlayFixture("Casual", store);
        f.Seconds(1.1f);
        // Three mistakes reach the limit and bring up the second chance popup. Nothing more is
        // tapped on the board until that popup is answered.
        MakeMistakes(f, 3);
        Assert.Equal(PopupBuilder.SecondChance, f.TopPopup);
        if (secondChance)
        {
            f.Click(f.Scene.PlayPopups.WatchVideo.GameObject);
            f.Seconds(0.4f);
            // The game resumes after the video's panel is closed, so its close control has to be
            // clicked before any cell.
            f.Click(f.Ads.ActivePanel!.Find(Tallygrid.Ads.StandIn.LocalAdService.CloseControlName)!);
            f.Seconds(0.5f);
            foreach (var cell in f.Cells.Where(c => c.GetCellData.isCorrect).ToList())
            {
                // The list was made before the loop, but isFill is read at each cell's turn, so a
                // cell filled by then is not tapped again.
                if (!cell.GetCellData.isFill)
                {
                    f.Tap(cell);
                }
            }

            f.Seconds(0.5f);
            var won = Assert.Single(store.History.All());
            // One row, marked with SecondChance, shows that reaching the limit did not write a
            // lost game of its own.
            Assert.Equal((GameResult.Won, true), (won.Result, won.SecondChance));
            return;
        }

        var laid = f.BoardsLaidOut;
        f.Press(f.Scene.PlayPopups.GiveUp.GameObject);
        f.WaitForBoard(laid);
        f.Seconds(1f);
        var given = Assert.Single(store.History.All());
        // Giving up keeps the three mistakes in the row and leaves SecondChance false, because no
        // video was watched.
        Assert.Equal((GameResult.GivenUp, 3, false), (given.Result, given.Mistakes, given.SecondChance));
        Assert.False(store.HasKey("Casual"), "a game given up is not offered to continue");
    }

    /// <summary>
    /// The mistakes decide how a replaced game is recorded: with 1 it was still open and becomes
    /// Unfinished, with 3 it had reached the limit and becomes Lost. With 0 it is continued and
    /// won.
    /// </summary>
    [Theory]
    [InlineData(0, "continued and won", GameResult.Won)]
    [InlineData(1, "replaced by a new game", GameResult.Unfinished)]
    [InlineData(3, "replaced by a new game", GameResult.Lost)]
    public void A_game_killed_mid_way_is_written_once_when_it_really_ends(int mistakes, string then, GameResult expected)
    {
        var store = new MemoryPreferenceStore();
        var first = new PlayFixture("Casual", store);
        first.Seconds(1.1f);
        first.Press(first.Scene.Play.HintButton.GameObject);
        first.Seconds(0.6f);
        MakeMistakes(first, mistakes);
        var started = first.Scene.History.Current!.Started;
        var code = first.Scene.Play.Board.CurrentCode!.Value.ToString();

        // The save trigger runs on pause; then the process dies without any further write.
        first.Scene.SaveTrigger.onSaveEvent.Invoke();
        // Copying the keys now freezes the state at the moment of the kill. Whatever Dispose
        // writes afterwards goes to the first store and cannot reach this one.
        var kept = new MemoryPreferenceStore();
        foreach (var key in store.Keys)
        {
            kept.SetString(key, store.GetString(key, ""));
        }

        first.Dispose();
        Assert.Empty(kept.History.All());

        using var f = Home(kept);
        // Two hours pass before the game is taken up, so the Started check below would notice a
        // start time taken anew.
        f.Clock.Advance(TimeSpan.FromHours(2));
        if (then == "continued and won")
        {
            var laid = f.BoardsLaidOut;
            f.Press(f.Scene.Home.ContinueButton.GameObject);
            f.WaitForBoard(laid);
            f.Seconds(1.1f);
            f.WinKeepingEveryCorrectCell(mistakes: 0);
        }
        else
        {
            // Starting another game in the same mode is what ends the kept one. The new game has
            // not ended, so one row is still expected.
            f.StartFromList("Casual");
        }

        f.Seconds(0.5f);
        var game = Assert.Single(kept.History.All());
        // The hint was used before the kill, so HintsUsed of 1 shows that the counts survived the
        // restart.
        Assert.Equal((expected, started, code, 1), (game.Result, game.Started, game.BoardCode, game.HintsUsed));
        Assert.Equal(mistakes, game.Mistakes);
    }

    /// <summary>
    /// Besides plain nonsense, the samples have the shape of a record but hold a mode other than
    /// the key's, a negative number, or NaN. None may stop the new game from being recorded.
    /// </summary>
    [Theory]
    [InlineData("not a game at all")]
    [InlineData("1,2026-12-22T09:00:00,2026-12-22T09:01:00,Easy,,,T4-0000-0000,won,10,0,0,0")]
    [InlineData("1,2026-12-22T09:00:00,2026-12-22T09:01:00,Casual,,,T4-0000-0000,won,10,-4,0,0")]
    [InlineData("1,2026-12-22T09:00:00,2026-12-22T09:01:00,Casual,,,,won,NaN,0,0,0")]
    public void A_kept_game_that_cannot_be_read_counts_as_none(string garbage)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(GameHistoryRecorder.OpenKey("Casual"), garbage);
        using var f = new PlayFixture("Casual", store);
        f.Seconds(1.1f);
        f.WinKeepingEveryCorrectCell();
        f.Seconds(0.5f);

        var game = Assert.Single(store.History.All());
        Assert.Equal((GameResult.Won, "Casual", f.Clock.Now.Date), (game.Result, game.Mode, game.Started.Date));
        // The unreadable text must not outlive the game, or it would be met again at the next
        // start.
        Assert.False(store.HasKey(GameHistoryRecorder.OpenKey("Casual")));
    }

    [Fact]
    public void Tutorial_games_are_not_written()
    {
        var store = new MemoryPreferenceStore();
        using var f = new PlayFixture(mode: null, store);
        f.Seconds(0.2f);
        f.Scene.Tutorial.Controller.OnPlayTutorial();
        f.Seconds(2f);
        // Leaves the tutorial for home, a step that could otherwise count as ending a game.
        f.Scene.GoHome();
        f.Seconds(0.5f);
        Assert.Empty(store.History.All());
    }
}
