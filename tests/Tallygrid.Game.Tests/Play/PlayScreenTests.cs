/*
 * Plays whole boards in the headless game and checks the rules a player meets: winning, the
 * mistake limit, hints, line sweeps, replay, keyboard play and continuing a stored game. Each test
 * builds its own PlayFixture, which boots the game and, when given a mode, returns with a board
 * already laid out. The test then taps or presses keys, runs frames with Seconds, and reads cells,
 * popups and the store. Game time moves as frames are ticked, so delayed effects need that wait
 * before their check. Two fixtures share state just where a test hands both the same memory store.
 */
using Tallygrid.Ads.StandIn;
using Tallygrid.Content.Screens;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Storage;
using Tallygrid.Events;
using Tallygrid.Game.Cell;
using Tallygrid.Game.Tests.Screens;

namespace Tallygrid.Game.Tests.Play;

/// <summary>
/// Throughout, isCorrect marks a cell that has to be kept and isFill one that is already decided,
/// whether kept or erased. A plain tap keeps the cell, so tapping an incorrect cell is how the
/// tests make a mistake.
/// </summary>
public class PlayScreenTests
{
    /// <summary>
    /// The last correct cell is held back so that a single tap separates an unfinished game from a
    /// won one: before it the store has the mode's key and no win was raised, after it the key is
    /// gone.
    /// </summary>
    [Fact]
    public void Keeping_every_correct_cell_wins_reports_the_board_side_and_deletes_the_stored_game()
    {
        using var f = new PlayFixture("Casual");
        var wins = 0;
        var winRecord = new GameEventData();
        f.Scene.Assets.Channels.WinGame.Subscribe(winRecord);
        winRecord.action = _ => wins++;

        var correct = f.Cells.Where(c => c.GetCellData.isCorrect).ToList();
        f.Seconds(1.1f);
        foreach (var cell in correct.Take(correct.Count - 1))
        {
            f.Tap(cell);
        }

        Assert.True(f.Store.HasKey("Casual"), "an unfinished game is saved after every decision");
        Assert.Equal(0, wins);
        f.Tap(correct[^1]);

        Assert.Equal(1, wins);
        Assert.Contains(f.Analytics.Events, e => e.Name == "af_level_achieved" && e.Parameters["af_level"] == "4");
        Assert.False(f.Store.HasKey("Casual"));
        Assert.True(f.Scene.Play.Timer.IsPaused);
        // The win popup opens after a delay, not with the winning tap. The store is checked once
        // more after the wait, since a save made in those frames would bring the finished game
        // back.
        f.Seconds(1.2f);
        Assert.Equal(PopupBuilder.Win, f.TopPopup);
        Assert.False(f.Store.HasKey("Casual"), "a won game is never stored again");
        Assert.True(f.Cells.Where(c => !c.GetCellData.isCorrect).All(c => c.GetCellData.isFill), "the sweeps erased every incorrect cell");
    }

    /// <summary>
    /// Three mistakes are the limit: the third tap on an incorrect cell locks the cells and pauses
    /// the clock at once, and the offer follows within half a second.
    /// </summary>
    [Fact]
    public void At_the_mistake_limit_the_board_locks_until_a_watched_video_gives_one_mistake_back()
    {
        using var f = new PlayFixture("Casual");
        var wrong = f.Cells.Where(c => !c.GetCellData.isCorrect).ToList();
        f.Seconds(1.1f);
        f.Tap(wrong[0]);
        f.Tap(wrong[1]);
        f.Seconds(0.5f);
        Assert.True(f.Scene.Play.Timer.ElapsedTime > 0.1f, "the clock runs after the first decision");
        f.Tap(wrong[2]);

        Assert.Equal(3, f.Scene.Play.Header.CountMistake);
        Assert.All(f.Cells, c => Assert.False(c.Button.Interactable));
        Assert.True(f.Scene.Play.Timer.IsPaused);
        f.Seconds(0.5f);
        Assert.Equal(PopupBuilder.SecondChance, f.TopPopup);

        // Closing the video early earns nothing.
        f.Click(f.Scene.PlayPopups.WatchVideo.GameObject);
        Assert.True(f.Ads.IsShowingAd);
        // The close control is clicked straight after the video opens, before its 0.2 seconds have
        // run, so the count stays at 3 and the offer stays open.
        f.Click(f.Ads.ActivePanel!.Find(LocalAdService.CloseControlName)!);
        Assert.Equal(3, f.Scene.Play.Header.CountMistake);
        Assert.Equal(PopupBuilder.SecondChance, f.TopPopup);

        // Watched to the end: one mistake back, the offer closes and undecided cells react again.
        f.Click(f.Scene.PlayPopups.WatchVideo.GameObject);
        // Waiting 0.4 seconds outlasts the 0.2 second video the fixture sets, so this close counts
        // as watched.
        f.Seconds(0.4f);
        f.Click(f.Ads.ActivePanel!.Find(LocalAdService.CloseControlName)!);
        f.Seconds(0.5f);
        Assert.Equal(2, f.Scene.Play.Header.CountMistake);
        Assert.Null(f.TopPopup);
        Assert.False(f.Scene.Play.Timer.IsPaused);
        Assert.Contains(f.Analytics.Events, e => e.Name == "af_ad_view" && e.Parameters["af_ad_view"] == "RewardedVideo");

        foreach (var cell in f.Cells.Where(c => c.GetCellData.isCorrect && !c.GetCellData.isFill).ToList())
        {
            f.Tap(cell);
        }

        Assert.True(f.Scene.Play.Rules.IsWin);
    }

    /// <summary>
    /// The hint is paid for at the tap, but its cell is decided when the flight ends. The amount is
    /// therefore one lower at once while the undecided count is still unchanged, and the second tap
    /// during the flight is not charged.
    /// </summary>
    [Fact]
    public void A_hint_decides_a_correct_cell_after_its_flight_and_a_second_tap_meanwhile_costs_nothing()
    {
        using var f = new PlayFixture("Casual");
        var hints = f.Scene.Assets.Values.HintAmount;
        var before = hints.Variable;
        var undecided = f.Cells.Count(c => c.GetCellData.isCorrect && !c.GetCellData.isFill);

        f.Click(f.Scene.Play.HintButton.GameObject);
        f.Click(f.Scene.Play.HintButton.GameObject);
        Assert.Equal(before - 1, hints.Variable);
        Assert.Equal(undecided, f.Cells.Count(c => c.GetCellData.isCorrect && !c.GetCellData.isFill));

        f.Seconds(0.45f);
        Assert.Equal(undecided - 1, f.Cells.Count(c => c.GetCellData.isCorrect && !c.GetCellData.isFill));
        Assert.Equal((before - 1).ToString(), f.Scene.Play.HintCountText.Value);
        Assert.Equal(0, f.Scene.Play.Header.CountMistake);
    }

    [Fact]
    public void With_no_hint_left_the_control_shows_AD_and_a_watched_video_earns_one()
    {
        using var f = new PlayFixture("Casual");
        var hints = f.Scene.Assets.Values.HintAmount;
        hints.Save(0);
        f.Scene.Play.Rules.ShowHintAmount();
        Assert.Equal("AD", f.Scene.Play.HintCountText.Value);

        f.Click(f.Scene.Play.HintButton.GameObject);
        Assert.Equal(Game.Popup.ConfirmPopup.Id, f.TopPopup); // asked first
        f.Agree();
        f.Seconds(0.4f);
        f.Click(f.Ads.ActivePanel!.Find(LocalAdService.CloseControlName)!);
        Assert.Equal(1, hints.Variable);
        Assert.Equal("1", f.Scene.Play.HintCountText.Value);
    }

    /// <summary>
    /// The first grid index is a cell's col and the second its row. With col 2 and row 0, the line
    /// called row here is grid[2, j] with its label at _listColSumCell[2], and the one called col
    /// is grid[i, 0] with its label at _listRowSumCell[0].
    /// </summary>
    [Fact]
    public void A_completed_row_and_column_sweep_outwards_and_erase_their_incorrect_cells_without_a_mistake()
    {
        using var f = new PlayFixture("Normal");
        var grid = f.Grid;
        var n = grid.GetLength(0);

        // A correct cell whose row and column both hold other correct cells and some incorrect ones.
        var target = f.Cells.First(c =>
        {
            var d = c.GetCellData;
            if (!d.isCorrect)
            {
                return false;
            }

            var row = Enumerable.Range(0, n).Select(j => grid[d.col, j].GetCellData).ToList();
            var col = Enumerable.Range(0, n).Select(i => grid[i, d.row].GetCellData).ToList();
            // Both lines through the cell need an incorrect cell, or a sweep would have nothing to
            // erase. First throws when no cell on the board qualifies.
            return row.Any(x => !x.isCorrect) && col.Any(x => !x.isCorrect);
        });
        var t = target.GetCellData;
        f.Seconds(1.1f);
        // With the other correct cells of both lines kept, the target is the last one missing from
        // each, so one tap completes the two lines together.
        foreach (var other in f.Cells.Where(c => c != target && c.GetCellData.isCorrect && (c.GetCellData.col == t.col || c.GetCellData.row == t.row)).ToList())
        {
            f.Tap(other);
        }

        var rowWrong = Enumerable.Range(0, n).Select(j => grid[t.col, j]).Where(c => !c.GetCellData.isCorrect && !c.GetCellData.isFill).ToList();
        var colWrong = Enumerable.Range(0, n).Select(i => grid[i, t.row]).Where(c => !c.GetCellData.isCorrect && !c.GetCellData.isFill).ToList();
        Assert.NotEmpty(rowWrong);
        var rowLabel = f.Scene.Play.Board._listColSumCell[t.col];
        var colLabel = f.Scene.Play.Board._listRowSumCell[t.row];

        f.Tap(target);

        // The sweeps' timings are checked to the frame in FairPlayTests; here, what they leave.
        f.Seconds(1f);
        Assert.True(rowLabel.IsCompleted);
        Assert.True(colLabel.IsCompleted);
        Assert.All(rowWrong.Concat(colWrong), c => Assert.Equal(CellLookState.Erased, c.GetComponent<CellLook>()!.State));
        Assert.Equal(0, f.Scene.Play.Header.CountMistake);
    }

    [Fact]
    public void Replay_lays_out_the_same_digits_and_targets_with_every_cell_undecided()
    {
        using var f = new PlayFixture("Easy");
        var digits = f.Cells.Select(c => (c.GetCellData.number, c.GetCellData.isCorrect)).ToList();
        // Copied, so the later comparison holds the sums of the first board even if a replay
        // writes into the same array.
        var rowSum = f.Scene.Play.Board._board.sumNumberVariables.rowSum.ToArray();
        f.Seconds(1.1f);
        f.Tap(f.Cells.First(c => c.GetCellData.isCorrect));
        f.Tap(f.Cells.First(c => !c.GetCellData.isCorrect));

        // Taken before the click, so WaitForBoard waits for a board laid out after this one
        // instead of returning on the first.
        var laid = f.BoardsLaidOut;
        f.Click(f.Scene.Play.ReplayButton.GameObject);
        Assert.Equal(Game.Popup.ConfirmPopup.Id, f.TopPopup); // decisions would be wiped: asked first
        f.Agree();
        f.WaitForBoard(laid);

        Assert.Equal(digits, f.Cells.Select(c => (c.GetCellData.number, c.GetCellData.isCorrect)).ToList());
        Assert.Equal(rowSum, f.Scene.Play.Board._board.sumNumberVariables.rowSum);
        Assert.All(f.Cells, c => Assert.False(c.GetCellData.isFill));
        Assert.All(f.Cells, c => Assert.Equal(CellLookState.Fresh, c.GetComponent<CellLook>()!.State));
        Assert.Equal(0, f.Scene.Play.Header.CountMistake);
    }

    /// <summary>
    /// Both requests are made with no frame between them. The extra half second leaves room for a
    /// late layout of the first request to show up in the count, and the side of 4 tells that the
    /// board came from catalogue[0].
    /// </summary>
    [Fact]
    public void A_newer_request_during_a_generation_lays_out_only_the_newer_board()
    {
        using var f = new PlayFixture(mode: null);
        var catalogue = f.Scene.Assets.Catalogue.Container;
        f.Scene.StartMode(catalogue[4]);
        f.Scene.StartMode(catalogue[0]);
        f.WaitForBoard(0);
        f.Seconds(0.5f);
        Assert.Equal(1, f.BoardsLaidOut);
        Assert.Equal(4, f.Grid.GetLength(0));
    }

    [Fact]
    public void A_game_left_mid_way_continues_in_a_new_runtime_with_the_same_board_decisions_mistakes_and_time()
    {
        var store = new MemoryPreferenceStore();
        List<(int, bool, bool)> before;
        int mistakes;
        float time;
        // The first runtime is abandoned, never quit nor disposed, as a killed process would be.
        var first = new PlayFixture("Casual", store);
        {
            first.Seconds(1.1f);
            first.Tap(first.Cells.First(c => c.GetCellData.isCorrect));
            first.Seconds(2f);
            // The first kept cell may have completed a line whose sweep has erased cells by now,
            // so the filter skips cells already decided.
            first.Tap(first.Cells.First(c => !c.GetCellData.isCorrect && !c.GetCellData.isFill));
            first.Seconds(1f);
            first.Tap(first.Cells.Last(c => c.GetCellData.isCorrect && !c.GetCellData.isFill));
            mistakes = first.Scene.Play.Header.CountMistake;
            time = first.Scene.Assets.Resume.ResumeData.playedTime;

            // Let the sweeps of completed lines finish: they follow from the decisions, and a
            // continued board replays them.
            first.Seconds(1f);
            before = first.Cells.Select(c => (c.GetCellData.number, c.GetCellData.isCorrect, c.GetCellData.isFill)).ToList();
        }

        using var second = new PlayFixture(mode: null, store);
        second.Scene.Assets.Resume.LoadData("Casual");
        Assert.True(second.Scene.Assets.Resume.ResumeData.isResume);
        second.Scene.ShowPlay();
        second.Scene.Assets.Channels.DifficultItemClicked.Raise(second.Scene.Assets.Resume.ResumeData.difficultData);
        second.WaitForBoard(0);
        second.Seconds(1f);

        Assert.Equal(before, second.Cells.Select(c => (c.GetCellData.number, c.GetCellData.isCorrect, c.GetCellData.isFill)).ToList());
        Assert.Equal(1, mistakes);
        Assert.Equal(mistakes, second.Scene.Play.Header.CountMistake);
        // The record was written with the last decision; the clock ran on for at most a frame after it.
        Assert.InRange(second.Scene.Play.Timer.ElapsedTime, time - 0.05f, time);
        Assert.True(time > 2.5f);
        Assert.True(second.Cells.Where(c => c.GetCellData.isCorrect && c.GetCellData.isFill).All(c => c.GetComponent<CellLook>()!.State == CellLookState.Kept));
    }

    [Fact]
    public void A_game_stored_at_its_mistake_limit_opens_on_the_second_chance_offer()
    {
        var store = new MemoryPreferenceStore();
        using (var first = new PlayFixture("Casual", store))
        {
            var wrong = first.Cells.Where(c => !c.GetCellData.isCorrect).ToList();
            first.Seconds(1.1f);
            first.Tap(wrong[0]);
            first.Tap(wrong[1]);
            first.Tap(wrong[2]);
            first.Scene.SaveTrigger.Save();
        }

        var stored = store.GetString("Casual");
        Assert.NotEqual("", stored);

        // The home screen discards a game that ran out of mistakes; a mode that continues its
        // record without that check (as the daily puzzles do) opens on the second-chance offer.
        using var second = new PlayFixture(mode: null, store);
        Assert.False(store.HasKey("Casual"));
        // Booting to the home screen has removed the record, so the text saved earlier is put back
        // after the boot and before LoadData reads it.
        store.SetString("Casual", stored);
        second.Scene.Assets.Resume.LoadData("Casual");
        second.Scene.ShowPlay();
        second.Scene.Assets.Channels.DifficultItemClicked.Raise(second.Scene.Assets.Resume.ResumeData.difficultData);
        second.WaitForBoard(0);
        second.Seconds(0.6f);

        Assert.Equal(PopupBuilder.SecondChance, second.TopPopup);
        Assert.All(second.Cells, c => Assert.False(c.Button.Interactable));
        Assert.Equal(3, second.Scene.Play.Header.MistakeItems.Count);
    }

    [Fact]
    public void Keyboard_play_moves_a_cursor_and_decides_the_cell_under_it_with_the_selected_tool()
    {
        using var f = new PlayFixture("Casual");
        f.Seconds(1.1f);
        f.Input.PressKey(Key.Right);
        f.Input.PressKey(Key.Right);
        f.Input.PressKey(Key.Down);
        // Two Rights and one Down end at (1, 1), not two cells along: one Right does not add a
        // step.
        Assert.Equal((1, 1), f.Scene.Play.Keyboard.CursorCell);
        var cell = f.Grid[1, 1];
        // The tool is picked to suit the cell, N to keep a correct one and E to erase an incorrect
        // one, so either kind is decided without a mistake.
        f.Input.PressKey(cell.GetCellData.isCorrect ? Key.N : Key.E);
        f.Input.PressKey(Key.Enter);
        Assert.True(cell.GetCellData.isFill);
        Assert.Equal(0, f.Scene.Play.Header.CountMistake);
        Assert.Equal(cell.GetCellData.isCorrect ? CellLookState.Kept : CellLookState.Erased, cell.GetComponent<CellLook>()!.State);
    }
}
