/*
 * Plays real game screens up to the point where a confirm popup may open, then answers it by click
 * or key and checks what became of the game. The same popup serves each question and the notice of
 * a moved save, told apart by its title, text and emblem. The tests let time pass between steps,
 * so that popups and boards have come up or gone before the next input.
 */
using Tallygrid.Engine.Input;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>The questions asked before acting: only when something would be lost, answered by click or key, Esc leaves all as it was.</summary>
public sealed class ConfirmTests
{
    [Fact]
    public void Replay_asks_only_once_a_decision_is_made_and_esc_keeps_the_decisions()
    {
        using var f = new PlayFixture("Casual");
        f.Seconds(1.1f);

        // Nothing decided: nothing to lose, the board starts over at once.
        var laid = f.BoardsLaidOut;
        f.Click(f.Scene.Play.ReplayButton.GameObject);
        Assert.Null(f.TopPopup);
        // The count was taken before the click, so this waits for a newly laid out board and is
        // not satisfied by the old one.
        f.WaitForBoard(laid);

        f.Seconds(1.1f);
        var cell = f.Cells.First(c => c.GetCellData.isCorrect);
        // Tapping a correct cell fills it, and that is the decision a replay would lose; isFill is
        // read again after Esc to show that it was kept.
        f.Tap(cell);
        f.Seconds(0.6f);
        f.Click(f.Scene.Play.ReplayButton.GameObject);
        Assert.Equal(ConfirmPopup.Id, f.TopPopup);
        Assert.Equal("Start this board over?", f.Scene.Confirm.title!.Value);
        Assert.Equal(Content.SpriteNames.Warning, f.Scene.Confirm.emblemIcon!.Sprite?.Name);
        f.Seconds(0.4f);
        f.Input.PressKey(Key.Escape);
        f.Seconds(0.4f);
        Assert.Null(f.TopPopup);
        Assert.True(cell.GetCellData.isFill);
    }

    [Fact]
    public void A_mode_tapped_over_an_unfinished_game_can_continue_that_game_instead()
    {
        using var f = new PlayFixture("Casual");
        f.Seconds(1.1f);
        var kept = f.Cells.First(c => c.GetCellData.isCorrect);
        f.Tap(kept);
        // The names cross over because Grid takes a cell's col as its first index and its row as
        // the second. The position is kept, not the cell, since the continued game lays out a
        // board again.
        var (row, col) = (kept.GetCellData.col, kept.GetCellData.row);
        f.Back();
        f.Seconds(0.3f);
        Assert.True(f.Scene.Home.ContinueControl.ActiveSelf);

        f.Press(f.ModeItem("Casual").GameObject);
        Assert.Equal(ConfirmPopup.Id, f.TopPopup);

        // It names the mode whose game a new start would discard.
        Assert.Equal("Casual game in progress", f.Scene.Confirm.title!.Value);
        Assert.Contains("Casual", f.Scene.Confirm.text!.Value);
        Assert.Equal(Content.SpriteNames.Question, f.Scene.Confirm.emblemIcon!.Sprite?.Name);
        f.Seconds(0.6f);
        var laid = f.BoardsLaidOut;
        // What the Other control does depends on the question: here it continues the unfinished
        // game, while for the hint question below it cancels.
        f.Press(f.Scene.Confirm.GameObject.Find("Other")!);
        f.WaitForBoard(laid);
        Assert.True(f.Grid[row, col].GetCellData.isFill, "the unfinished game goes on");
    }

    [Fact]
    public void With_no_hint_left_the_hint_asks_before_a_video_and_cancel_plays_none()
    {
        using var f = new PlayFixture("Casual");
        f.Scene.Assets.Values.HintAmount.Save(0);
        f.Seconds(1.1f);
        f.Click(f.Scene.Play.HintButton.GameObject);
        Assert.Equal(ConfirmPopup.Id, f.TopPopup);
        Assert.Equal(Content.SpriteNames.Video, f.Scene.Confirm.emblemIcon!.Sprite?.Name);
        // Checked while the question is open and again after the cancel, so a video started too
        // early is caught as well as one started by the wrong answer.
        Assert.False(f.Ads.IsShowingAd);
        f.Seconds(0.6f);
        f.Press(f.Scene.Confirm.GameObject.Find("Other")!);
        f.Seconds(0.4f);
        Assert.Null(f.TopPopup);
        Assert.False(f.Ads.IsShowingAd);
    }
}

/// <summary>
/// Uses a real database file on disk, because only a store that opens one can find it unreadable
/// and move it aside.
/// </summary>
public sealed class SaveMovedNoticeTests
{
    [Fact]
    public void An_unreadable_save_moved_aside_is_told_once_with_where_it_is_kept()
    {
        using var folder = new Framework.TempFolder();
        // The words must lie under the default file name before the store is created, since the
        // store looks for its file there. The using variables are disposed in reverse order, so
        // the store lets go of its file before the folder goes.
        File.WriteAllText(System.IO.Path.Combine(folder.Path, Engine.Storage.SqlitePreferenceStore.DefaultFileName), "this is not a database, just words");
        using var store = new Engine.Storage.SqlitePreferenceStore(folder.Path, new Engine.Platform.RecordingLog());
        Assert.NotNull(store.MovedAsidePath);

        using var f = new PlayFixture(mode: null, store);
        f.Seconds(1f);
        Assert.Equal(ConfirmPopup.Id, f.TopPopup);
        Assert.Contains(store.MovedAsidePath!, f.Scene.Confirm.text!.Value);
        Assert.False(f.Scene.Confirm.otherControl!.ActiveSelf, "a notice has one answer");
        Assert.Equal(Content.SpriteNames.Warning, f.Scene.Confirm.emblemIcon!.Sprite?.Name);
        f.Input.PressKey(Key.Enter);
        f.Seconds(0.5f);
        Assert.Null(f.TopPopup);
        // Another second of frames shows that the notice does not come back once it is answered.
        f.Seconds(1f);
        Assert.Null(f.TopPopup);
    }
}
