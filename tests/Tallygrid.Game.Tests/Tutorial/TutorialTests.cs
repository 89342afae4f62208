/*
 * Plays the tutorial end to end through a PlayFixture, pressing real controls and cells and
 * reading back the step, the open cells, the hand, the statistics and the preference store. Most
 * tests go through Start, which opens the tutorial from the home screen and returns once its board
 * is laid out, then DoNoteStep, then TapStepCells for the steps that are done by tapping cells.
 * Game time is moved on by hand with Seconds, so many checks sit just before or just after a
 * delay. Tests about a later start build a second fixture over the same store, which carries over
 * what the first one saved.
 */
using System.Numerics;
using Tallygrid.Content;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Cell;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Game.Tests.Screens;
using Tallygrid.Game.Tutorial;
using Tallygrid.Grid;

namespace Tallygrid.Game.Tests.Tutorial;

/// <summary>The tutorial played through the real screens: home, play screen, tools, cells, hand, win and leaving.</summary>
public class TutorialTests
{
    /// <summary>
    /// A small board whose every incorrect cell lies in the top row or in column 0: once the column
    /// step has taught column 0, the completed lines have erased everything there was to erase.
    /// </summary>
    private static readonly string[] NothingToErase =
    [
        "[1] [2]  5 ",
        " 7  [3] [4]",
        "[6] [8] [9]",
    ];

    /// <summary>
    /// Opens the tutorial from the home screen, optionally on another board or over a store the
    /// test keeps. The two asserts at the end give each caller the same starting point: home gone
    /// and the tutorial flag set. The caller owns the returned fixture and has to dispose it.
    /// </summary>
    private static PlayFixture Start(string[]? board = null, IPreferenceStore? store = null)
    {
        var f = new PlayFixture(mode: null, store);
        f.Seconds(0.1f);
        if (board != null)
        {
            // The level has to be swapped before the press below, because that press is what lays
            // the board out.
            f.Tutorial._levelJson = TutorialBoard.LevelJson(board, TutorialBoard.Mode());
        }

        // Taken before the press, so that WaitForBoard has an earlier count to compare with and
        // does not settle for a board already there.
        var laid = f.BoardsLaidOut;
        f.Press(f.Scene.Home.HowToPlayButton.GameObject);
        f.WaitForBoard(laid);
        Assert.False(f.Scene.HomeShown);
        Assert.True(f.Scene.Assets.IsTutorial.VariableCustom);
        return f;
    }

    /// <summary>Step 1, once its trigger is armed (0.24 s after the board arrived).</summary>
    private static void DoNoteStep(PlayFixture f)
    {
        // Start returns about 0.1 s after the board, so 0.2 s more makes about 0.3 s, past the
        // 0.24 s at which the tap begins to count.
        f.Seconds(0.2f);
        f.Press(f.Scene.Play.NoteButton.GameObject);
        Assert.Equal(TutorialController.StepTopRow, f.Tutorial.Step);
    }

    /// <summary>Taps the step's cells, one after the other, until the step changes.</summary>
    private static void TapStepCells(PlayFixture f)
    {
        // The step is remembered so the loop stops as soon as it changes and does not run on into
        // the next step's cells. The tool that suits the cells must already be selected: a tap
        // that decides nothing leaves the cell first in the list, and the loop would not end.
        var step = f.Tutorial.Step;
        // The count check ends the last step, where the cells run out without a further step to
        // change to.
        while (f.Tutorial.Step == step && f.Tutorial.StepCells.Count > 0)
        {
            // StepCells is read afresh on each pass, since a decided cell leaves the list and the
            // next one takes index 0.
            f.Tap(f.Tutorial.StepCells[0]);
            f.Seconds(0.05f);
        }
    }

    /// <summary>
    /// This is the hand's logical spot, which jumps from target to target. The drawing glides after
    /// it and is read separately through ArtOffset.
    /// </summary>
    private static Vector2 HandAt(PlayFixture f) => f.Tutorial._handTutorial!.WorldPosition;

    private static void AssertHandOn(PlayFixture f, CellObj cell)
    {
        Assert.True(f.Tutorial.HandShown, "the hand is shown");
        // The positions are floats, so being within half a unit counts as being on the cell.
        Assert.True(Vector2.Distance(HandAt(f), cell.Transform.WorldPosition) < 0.5f,
            $"the hand is at {HandAt(f)}, the cell at {cell.Transform.WorldPosition}");
    }

    /// <summary>
    /// True when no trace of the tutorial's locking is left: no cell locked, no cell highlight
    /// active and no row or column target in the locked look. A cell without a highlight object
    /// passes, because null is not equal to true.
    /// </summary>
    private static bool NothingLocked(PlayFixture f) =>
        f.Cells.All(c => !c.IsLocked && c._cellHighlight?.ActiveSelf != true) &&
        f.Scene.Play.Board._listRowSumCell.Concat(f.Scene.Play.Board._listColSumCell).All(s => s.GetComponent<SumLook>()!.State != "locked");

    /// <summary>
    /// Covers both sides of the trigger's delay: a tap at about 0.1 s has to be ignored, and the
    /// one made by DoNoteStep has to count.
    /// </summary>
    [Fact]
    public void The_board_is_locked_and_a_note_tap_before_the_trigger_is_armed_does_not_complete_step_1()
    {
        using var f = Start();
        var t = f.Tutorial;

        // 0.1 s after the board: every cell closed, every target dimmed, the hand on the note tool.
        Assert.All(f.Cells, c => Assert.True(c.IsLocked && !c.Button.Interactable));
        Assert.All(f.Scene.Play.Board._listRowSumCell.Concat(f.Scene.Play.Board._listColSumCell),
            s => Assert.Equal("locked", s.GetComponent<SumLook>()!.State));
        Assert.True(Vector2.Distance(HandAt(f), t._noteTutorialPoint!.WorldPosition) < 0.5f);

        f.Press(f.Scene.Play.NoteButton.GameObject);
        Assert.Equal(TutorialController.StepNote, t.Step);
        Assert.False(f.Scene.Tutorial.StepDone.ActiveSelf);
        // Brings the clock to about 0.15 s, still short of 0.24 s, so a tap that was merely queued
        // and acted on a little later would show up in the step check below.
        f.Seconds(0.05f);
        Assert.Equal(f.Scene.Assets.Texts.SearchWord.Search(TextKeys.TitleTutorial1), f.Scene.Tutorial.Title.Value);
        Assert.Equal(f.Scene.Assets.Texts.SearchWord.Search(TextKeys.InfoTutorial1), f.Scene.Tutorial.Info.Value);
        Assert.Equal(TutorialController.StepNote, t.Step);

        DoNoteStep(f);
        Assert.True(f.Scene.Tutorial.StepDone.ActiveSelf);
        Assert.Equal(f.Scene.Assets.Texts.SearchWord.Search(TextKeys.TitleTutorial2), f.Scene.Tutorial.Title.Value);
        // The grid is indexed row first, so this walks the five columns of row 0 from left to
        // right. The comparison below is ordered, so StepCells must list the cells in that order
        // too.
        var topRow = Enumerable.Range(0, 5).Select(j => f.Grid[0, j]).Where(c => c.GetCellData.isCorrect).ToList();
        Assert.Equal(topRow, t.StepCells);
        // One equality checks both directions: a cell of the step must be open, and any other cell
        // must be locked.
        Assert.All(f.Cells, c => Assert.Equal(!topRow.Contains(c), c.IsLocked));

        // A second tap on the note tool changes nothing.
        f.Press(f.Scene.Play.NoteButton.GameObject);
        Assert.Equal(TutorialController.StepTopRow, t.Step);
        Assert.Equal(topRow, t.StepCells);
    }

    /// <summary>
    /// Counted from the start of the step, the hand appears at 0.1 s and should switch at about
    /// 2.1, 4.1 and 6.1 s. The checks fall at about 0.05 (hidden), 0.15 (a), 2.05 (still a), 2.2
    /// (b), 4.2 (a) and just after 6.15 s (b).
    /// </summary>
    [Fact]
    public void The_hand_alternates_between_the_two_top_row_cells_every_2_s_and_jumps_on_a_tap()
    {
        using var f = Start();
        DoNoteStep(f);
        var (a, b) = (f.Tutorial.StepCells[0], f.Tutorial.StepCells[1]);
        Assert.Equal(2, f.Tutorial.StepCells.Count);

        // Hidden at first, shown 0.1 s after the step began.
        Assert.False(f.Tutorial.HandShown);
        f.Seconds(0.05f);
        Assert.False(f.Tutorial.HandShown);
        f.Seconds(0.1f);
        AssertHandOn(f, a);
        f.Seconds(1.9f);
        AssertHandOn(f, a);
        f.Seconds(0.15f);
        AssertHandOn(f, b);
        f.Seconds(2f);
        AssertHandOn(f, a);

        // The drawing glides from cell to cell while the hand's spot jumps.
        f.Seconds(1.95f);
        // Two more frames land shortly after the switch, late enough for the spot to have jumped
        // and early enough for the drawing to be caught on its way.
        f.Seconds(PlayFixture.Frame * 2);
        AssertHandOn(f, b);
        Assert.True(f.Scene.Tutorial.Hand.ArtOffset.Length() > 20f, "the drawing is still on its way");

        // A tap on the cell the hand shows: the hand is on the other one at the next frame.
        f.Tap(b);
        f.Seconds(PlayFixture.Frame);
        AssertHandOn(f, a);
        // The decided cell has left the step, and with one cell remaining the step itself has not
        // changed.
        Assert.Equal([a], f.Tutorial.StepCells);
    }

    /// <summary>
    /// Taps the eraser while each of the first four steps is current. Whichever step it interrupts,
    /// the tutorial must go straight to erasing and still be winnable from there.
    /// </summary>
    [Theory]
    [InlineData(TutorialController.StepNote)]
    [InlineData(TutorialController.StepTopRow)]
    [InlineData(TutorialController.StepColumn)]
    [InlineData(TutorialController.StepEraser)]
    public void An_eraser_tap_completes_step_4_at_that_moment_and_the_tutorial_still_reaches_its_win(int tapAtStep)
    {
        using var f = Start();
        var t = f.Tutorial;
        if (tapAtStep == TutorialController.StepNote)
        {
            // DoNoteStep would already move on to the top row, so for the note step only its wait
            // is repeated and the note tool is left untouched.
            f.Seconds(0.2f);
        }
        else
        {
            DoNoteStep(f);
        }

        // Relies on the step constants rising in playing order, and on the steps passed here being
        // ones that cell taps complete.
        while (t.Step < tapAtStep)
        {
            TapStepCells(f);
        }

        Assert.Equal(tapAtStep, t.Step);
        f.Seconds(0.8f);
        f.Press(f.Scene.Play.EraserButton.GameObject);

        // The erasing step: exactly the incorrect undecided cells are open, the targets are back.
        Assert.Equal(TutorialController.StepErase, t.Step);
        // Worked out after the press, because the number varies with the step interrupted: lines
        // completed earlier have already erased some incorrect cells, and those count as filled.
        var wrong = f.Cells.Where(c => !c.GetCellData.isCorrect && !c.GetCellData.isFill).ToList();
        // Without this, two empty lists would compare equal and the check below would prove
        // nothing.
        Assert.NotEmpty(wrong);
        Assert.Equal(wrong, t.StepCells);
        // Decided cells are left out, since the step's rule about open and locked concerns only
        // cells still to be played.
        Assert.All(f.Cells.Where(c => !c.GetCellData.isFill), c => Assert.Equal(!wrong.Contains(c), c.IsLocked));
        Assert.Equal(f.Scene.Assets.Texts.SearchWord.Search(TextKeys.TitleTutorial5), f.Scene.Tutorial.Title.Value);
        Assert.All(f.Scene.Play.Board._listRowSumCell, s => Assert.NotEqual("locked", s.GetComponent<SumLook>()!.State));

        // Neither tool can send it back to an earlier step.
        f.Press(f.Scene.Play.NoteButton.GameObject);
        // Pressed second so that the eraser is the tool in hand for the taps below. With the note
        // tool, tapping an incorrect cell would be a mistake, and the count is required to stay at
        // 0.
        f.Press(f.Scene.Play.EraserButton.GameObject);
        Assert.Equal(TutorialController.StepErase, t.Step);

        TapStepCells(f);
        Assert.Equal(TutorialController.StepFree, t.Step);
        Assert.True(t.IsFinished);
        Assert.Equal(0, f.Scene.Play.Header.CountMistake);

        // What remains are correct cells, which need the note tool, while the eraser is still
        // selected from the previous step.
        f.Press(f.Scene.Play.NoteButton.GameObject);
        // Goes by the whole board and not by StepCells, so it finishes the game whatever the step
        // offers. The pattern stops matching when FirstOrDefault returns null, that is, when no
        // correct cell is undecided.
        while (f.Cells.FirstOrDefault(c => c.GetCellData.isCorrect && !c.GetCellData.isFill) is { } cell)
        {
            f.Tap(cell);
        }

        Assert.True(f.Scene.Play.Rules.IsWin);
        Assert.False(f.Scene.Assets.IsTutorial.VariableCustom);
    }

    [Fact]
    public void A_step_5_with_nothing_to_erase_goes_to_the_finish_and_the_hand_then_follows_the_undecided_cells()
    {
        using var f = Start(NothingToErase);
        var t = f.Tutorial;
        // On this board the correct top row cells are 1 and 2; tapping them completes the row and
        // erases 5. Column 0 then needs only 6, which erases 7. That leaves 3, 4, 8 and 9, all
        // correct, so the eraser has nothing to work on.
        DoNoteStep(f);
        f.Seconds(0.2f);
        TapStepCells(f);
        Assert.Equal(TutorialController.StepColumn, t.Step);
        // Pins the taught line to index 0, the column the board was built around. With another
        // column, 7 could still be waiting when the eraser step begins.
        Assert.Equal(0, t._rowIndexTutorial);
        TapStepCells(f);
        Assert.Equal(TutorialController.StepEraser, t.Step);

        // The hand stays on the eraser while nothing else is to be tapped.
        f.Seconds(3f);
        Assert.True(Vector2.Distance(HandAt(f), t._eraserTutorialPoint!.WorldPosition) < 0.5f);
        Assert.True(t.HandShown);
        Assert.DoesNotContain(f.Cells, c => !c.GetCellData.isCorrect && !c.GetCellData.isFill);

        // Step 5 would open the incorrect cells, but there are none, so this single press must
        // pass over it and land in the free step.
        f.Press(f.Scene.Play.EraserButton.GameObject);
        Assert.Equal(TutorialController.StepFree, t.Step);
        Assert.True(t.IsFinished);
        Assert.Equal(f.Scene.Assets.Texts.SearchWord.Search(TextKeys.TitleTutorial6), f.Scene.Tutorial.Title.Value);
        var undecided = f.Cells.Where(c => !c.GetCellData.isFill).ToList();
        Assert.Equal(undecided, t.StepCells);
        Assert.All(undecided, c => Assert.False(c.IsLocked));

        // The eraser is selected: the hand asks for the note tool first, then moves to a cell at
        // the next frame, and after each decided cell to another undecided one.
        f.Seconds(PlayFixture.Frame * 2);
        Assert.True(Vector2.Distance(HandAt(f), t._noteTutorialPoint!.WorldPosition) < 0.5f);
        // ToolPrompt is nullable: false goes with the hand asking for the note tool, and null
        // means that no change of tool is asked for.
        Assert.Equal(false, t.ToolPrompt);
        f.Press(f.Scene.Play.NoteButton.GameObject);
        f.Seconds(PlayFixture.Frame * 2);
        // Runs three times for the four cells left. The last cell is kept for after the loop, as
        // there is then no other cell for the hand to move to.
        while (undecided.Count > 1)
        {
            // Single fails both when the hand is on no undecided cell and when it is near more
            // than one, so the hand's target is never ambiguous.
            var shown = undecided.Single(c => Vector2.Distance(HandAt(f), c.Transform.WorldPosition) < 0.5f);
            Assert.True(t.HandShown);
            f.Tap(shown);
            undecided.Remove(shown);
            f.Seconds(PlayFixture.Frame * 2);
            Assert.Contains(undecided, c => Vector2.Distance(HandAt(f), c.Transform.WorldPosition) < 0.5f);
            Assert.All(undecided, c => Assert.False(c.GetCellData.isFill));
        }

        f.Tap(undecided[0]);
        f.Seconds(0.5f);
        Assert.False(t.HandShown);
        Assert.Empty(t.StepCells);
    }

    [Fact]
    public void A_whole_tutorial_played_to_its_win_sends_its_completion_once_changes_no_statistics_and_goes_home()
    {
        var store = new MemoryPreferenceStore();
        using var f = Start(store: store);
        var t = f.Tutorial;
        // Kept for comparison after the win, to show that playing the tutorial leaves the stored
        // statistics exactly as they were.
        var storedBefore = store.GetString("_keyPrefabStatistics", "");
        DoNoteStep(f);
        var seen = new List<int> { t.Step };
        while (!t.IsFinished)
        {
            // The eraser step is completed by the tool and not by a cell, so TapStepCells could
            // not get past it.
            if (t.Step == TutorialController.StepEraser)
            {
                f.Seconds(0.8f);
                f.Press(f.Scene.Play.EraserButton.GameObject);
            }
            else
            {
                Assert.NotEmpty(t.StepCells);
                TapStepCells(f);
            }

            seen.Add(t.Step);
        }

        // Every guided step had something to do: none was skipped.
        Assert.Equal([1, 2, 3, 4, 5], seen);
        Assert.NotEmpty(t.StepCells);
        f.Press(f.Scene.Play.NoteButton.GameObject);
        TapStepCells(f);

        Assert.True(f.Scene.Play.Rules.IsWin);
        Assert.Equal(0, f.Scene.Play.Header.CountMistake);
        Assert.False(f.Scene.Assets.IsTutorial.VariableCustom);
        // Listeners are matched by the tutorial's name. One left on the channel would keep
        // reacting to cell clicks in later games.
        Assert.DoesNotContain(f.Scene.Assets.Channels.CellObjClicked.listGameEvent, e => e.listener == t.Name);
        Assert.Equal(f.Scene.Assets.Texts.SearchWord.Search(TextKeys.WellDone), f.Scene.Tutorial.Title.Value);

        // The board stays a moment, with no win popup, then the home screen comes back.
        f.Seconds(1.5f);
        Assert.Null(f.TopPopup);
        Assert.False(f.Scene.HomeShown);
        f.Seconds(1f);
        Assert.True(f.Scene.HomeShown);
        Assert.Null(f.TopPopup);
        Assert.False(f.Scene.Tutorial.Holder.ActiveSelf);

        var completions = f.Analytics.Events.Where(e => e.Name == "af_tutorial_completion").ToList();
        // Single fails on none as well as on two, which is how sending the event exactly once is
        // checked.
        var completion = Assert.Single(completions);
        Assert.Equal(new Dictionary<string, string> { ["af_tutorial_completion"] = "tutorial_completion" }, completion.Parameters);

        // No statistics, nothing to continue, the tutorial remembered as done.
        Assert.Equal(storedBefore, store.GetString("_keyPrefabStatistics", ""));
        Assert.All(f.Scene.Statistics.Records, r => Assert.Equal((0, 0, 0, 0f), (r.gamesStarted, r.gamesWon, r.gamesLose, r.playedTime)));
        Assert.False(store.HasKey(TutorialBoard.ModeName));
        Assert.False(f.Scene.Home.ContinueControl.ActiveSelf);
        // The fallback is 0, so reading 1 proves that the entry was really written.
        Assert.Equal(1, store.GetInt(GamePersistedValues.TutorialCompletedKey, 0));

        // A game of a mode afterwards counts as usual and shows no trace of the tutorial.
        f.StartFromList("Casual");
        Assert.True(NothingLocked(f));
        // Index 0 is the record in which a Casual game is counted. It stood at 0 above, so 1 is
        // this game alone.
        Assert.Equal(1, f.Scene.Statistics.Search(0).gamesStarted);
        Assert.True(f.Scene.Play.ReplayButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The ways a run can end, from an orderly exit to none at all. It is public because a public
    /// test method takes it as a parameter.
    /// </summary>
    public enum Leaving { BackControl, WindowClosed, ProcessKilled }

    [Theory]
    [InlineData(Leaving.BackControl)]
    [InlineData(Leaving.WindowClosed)]
    [InlineData(Leaving.ProcessKilled)]
    public void A_tutorial_left_midway_leaves_nothing_behind_at_the_next_start(Leaving how)
    {
        var store = new MemoryPreferenceStore();
        // Not a using declaration, because the fixture must be disposed before the next one opens
        // the same store.
        var f = Start(store: store);
        DoNoteStep(f);
        f.Tap(f.Tutorial.StepCells[0]);
        f.Seconds(0.2f);
        switch (how)
        {
            case Leaving.BackControl:
                f.Back();
                Assert.False(f.Scene.Assets.IsTutorial.VariableCustom);
                Assert.True(NothingLocked(f));
                Assert.False(store.HasKey(TutorialBoard.ModeName));
                Assert.False(f.Scene.Home.ContinueControl.ActiveSelf);
                // Waits longer than the tutorial's own return home takes, so anything it left
                // scheduled would have run by the time home is checked again.
                f.Seconds(3f);
                Assert.True(f.Scene.HomeShown);
                break;
            case Leaving.WindowClosed:
                f.Runtime.Quit();
                Assert.False(f.Scene.Assets.IsTutorial.VariableCustom);
                Assert.False(store.HasKey(TutorialBoard.ModeName));
                break;
            // Nothing is asked of the running game here. The fixture is simply disposed without
            // Back or Quit, and the checks after the next start carry the whole case.
            case Leaving.ProcessKilled:
                break;
        }

        f.Dispose();

        // The next start: home screen, nothing to continue, no tutorial state; a mode plays normally.
        using var next = new PlayFixture(mode: null, store);
        next.Seconds(0.3f);
        Assert.True(next.Scene.HomeShown);
        Assert.False(next.Scene.Assets.IsTutorial.VariableCustom);
        Assert.False(store.HasKey(TutorialBoard.ModeName));
        Assert.False(next.Scene.Home.ContinueControl.ActiveSelf);
        // Leaving is not finishing, so the completion entry must be missing or 0. Skipping, by
        // contrast, sets it to 1.
        Assert.Equal(0, store.GetInt(GamePersistedValues.TutorialCompletedKey, 0));
        next.StartFromList("Casual");
        Assert.True(NothingLocked(next));
        Assert.All(next.Cells, c => Assert.True(c.Button.Interactable));
        Assert.Equal(1, next.Scene.Statistics.Search(0).gamesStarted);
    }

    [Fact]
    public void A_tutorial_left_at_once_counts_no_game()
    {
        // Start is not used because it waits for the board to be laid out. Here the player goes
        // back two frames after the press, while the tutorial is still opening.
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.1f);
        f.Press(f.Scene.Home.HowToPlayButton.GameObject);
        f.Seconds(PlayFixture.Frame * 2);
        f.Back();
        f.Seconds(0.5f);
        Assert.All(f.Scene.Statistics.Records, r => Assert.Equal(0, r.gamesStarted));
        // Stronger than zero counts: the statistics must not have been written at all.
        Assert.False(f.Store.HasKey("_keyPrefabStatistics"));
    }

    /// <summary>
    /// What an earlier run may have left in the store. Nothing has no case in the switch below and
    /// means an empty store.
    /// </summary>
    public enum Earlier { Nothing, TutorialLeftMidway, TutorialWon, GameStarted, GameStored }

    [Theory]
    [InlineData(Earlier.Nothing, true)]
    [InlineData(Earlier.TutorialLeftMidway, true)]
    [InlineData(Earlier.TutorialWon, false)]
    [InlineData(Earlier.GameStarted, false)]
    [InlineData(Earlier.GameStored, false)]
    public void Only_a_first_start_opens_the_tutorial_before_anything_else(Earlier earlier, bool opens)
    {
        var store = new MemoryPreferenceStore();
        switch (earlier)
        {
            case Earlier.TutorialLeftMidway:
                // Imitates a run that ended without tidying up: the tutorial's level is still
                // stored under its mode name. It must not pass for a game the player has begun.
                store.SetString(TutorialBoard.ModeName, TutorialBoard.LevelJson());
                break;
            case Earlier.TutorialWon:
                store.SetInt(GamePersistedValues.TutorialCompletedKey, 1);
                break;
            case Earlier.GameStarted:
                // One started game is enough to mark a player who is not new, even with no game
                // stored and no tutorial completed.
                store.SetString("_keyPrefabStatistics", "{\"private_ad\":[{\"statisticsName\":\"0\",\"gamesStarted\":1}]}");
                break;
            case Earlier.GameStored:
                // The block disposes the run before the statistics are deleted. What remains is
                // the stored game without its statistics, so that trace has to suffice on its own.
                using (var run = new PlayFixture("Easy", store))
                {
                    run.Tap(run.Cells.First(c => c.GetCellData.isCorrect));
                }

                store.DeleteKey("_keyPrefabStatistics");
                break;
        }

        using var f = new PlayFixture(mode: null, store, firstStartTutorial: true);
        f.Seconds(0.2f);
        Assert.Equal(opens, f.Scene.Assets.IsTutorial.VariableCustom);
        // Exactly one of the two may hold: either the tutorial is open or the home screen is
        // shown.
        Assert.Equal(!opens, f.Scene.HomeShown);
        if (opens)
        {
            Assert.Equal(TutorialBoard.ModeName, f.Scene.Play.Board._difficultData.name);
            Assert.Equal(TutorialBoard.Rows.Length, f.Grid.GetLength(0));
            Assert.All(f.Cells, c => Assert.True(c.IsLocked));
        }
    }

    [Fact]
    public void Mistakes_and_hints_in_the_tutorial_open_no_offer_lock_nothing_and_spend_none_of_the_players_hints()
    {
        // No hints of the player's own: outside the tutorial a hint would offer a video.
        var store = new MemoryPreferenceStore();
        store.SetInt(GamePersistedValues.HintAmountKey, 0);
        using var f = Start(store: store);
        var t = f.Tutorial;
        DoNoteStep(f);
        // The first call clears the top row and the second the column, which leaves the eraser
        // step to be completed by its tool.
        TapStepCells(f);
        TapStepCells(f);
        f.Seconds(0.8f);
        f.Press(f.Scene.Play.EraserButton.GameObject);
        Assert.Equal(TutorialController.StepErase, t.Step);

        // Against the hand: the note tool picked again and the cells to erase kept, past the limit.
        f.Press(f.Scene.Play.NoteButton.GameObject);
        // The bound is inclusive, so this makes one tap more than the mistake limit, each with the
        // wrong tool for an incorrect cell.
        for (var i = 0; i <= TutorialBoard.MistakeLimit; i++)
        {
            f.Tap(t.StepCells[0]);
            f.Seconds(0.1f);
        }

        f.Seconds(0.8f);
        Assert.Null(f.TopPopup);
        Assert.False(f.Ads.IsShowingAd);
        // The taps go to the first cell of the step, which stays there because it is not erased.
        // They add up to a single mistake, so one heart is gone and MistakeLimit - 1 are still
        // full.
        Assert.Equal(1, f.Scene.Play.Header.CountMistake);
        Assert.Equal(TutorialBoard.MistakeLimit - 1, f.Scene.Play.Header.MistakeItems.Count(h => h.Color == Theme.HeartFull));
        Assert.NotEmpty(t.StepCells);
        Assert.All(t.StepCells, c => Assert.True(c.Button.Interactable));

        // The tutorial's own hints: shown on the badge, spent there, and at none left no video.
        Assert.Equal("3", f.Scene.Play.HintCountText.Value);
        // Cells decided by tapping also count as correct and filled, so they are counted first and
        // subtracted below to leave only those the hints decided.
        var kept = f.Cells.Count(c => c.GetCellData.isCorrect && c.GetCellData.isFill);
        // One press more than there are hints. The last one finds none left and must neither
        // decide a cell nor open a popup or an ad.
        for (var i = 0; i < TutorialBoard.Hints + 1; i++)
        {
            f.Press(f.Scene.Play.HintButton.GameObject);
            f.Seconds(0.6f);
            Assert.Null(f.TopPopup);
            Assert.False(f.Ads.IsShowingAd);
        }

        Assert.Equal("0", f.Scene.Play.HintCountText.Value);
        Assert.Equal(TutorialBoard.Hints, f.Cells.Count(c => c.GetCellData.isCorrect && c.GetCellData.isFill) - kept);
        Assert.Equal(0, f.Scene.Assets.Values.HintAmount.Variable);
        // The fallback is -1, so a missing entry fails too: the player's 0 must still be stored,
        // not merely assumed.
        Assert.Equal(0, store.GetInt(GamePersistedValues.HintAmountKey, -1));

        // Back in a mode, the badge is the player's again.
        f.Back();
        f.StartFromList("Casual");
        // With the player's own amount at 0, the badge offers a video again instead of showing a
        // number.
        Assert.Equal("AD", f.Scene.Play.HintCountText.Value);
    }

    [Fact]
    public void A_hint_on_a_closed_cell_decides_it_in_the_open_and_the_steps_go_on()
    {
        using var f = Start();
        DoNoteStep(f);
        // Copied, because the hint may take a cell out of StepCells before the comparison below.
        var topRow = f.Tutorial.StepCells.ToList();
        f.Press(f.Scene.Play.HintButton.GameObject);
        f.Seconds(0.6f);
        // No cell has been tapped yet, so the one correct filled cell can only be the hint's.
        var hinted = Assert.Single(f.Cells, c => c.GetCellData.isFill && c.GetCellData.isCorrect);
        Assert.False(hinted.IsLocked);
        // Holds wherever the hint fell: a hinted top row cell drops out of the step, and with a
        // hinted cell elsewhere the filter removes nothing.
        Assert.Equal(topRow.Where(c => c != hinted), f.Tutorial.StepCells);
        while (f.Tutorial.Step < TutorialController.StepEraser)
        {
            TapStepCells(f);
        }

        Assert.Equal(TutorialController.StepEraser, f.Tutorial.Step);
    }

    [Fact]
    public void A_first_start_plays_the_tutorial_before_the_daily_bonus_which_opens_once_home()
    {
        using var f = new PlayFixture(mode: null, dailyBonusDue: true, firstStartTutorial: true);
        f.Seconds(0.2f);
        Assert.True(f.Tutorial.IsRunning);
        DoNoteStep(f);
        while (!f.Tutorial.IsFinished)
        {
            if (f.Tutorial.Step == TutorialController.StepEraser)
            {
                f.Seconds(0.8f);
                f.Press(f.Scene.Play.EraserButton.GameObject);
            }
            else
            {
                TapStepCells(f);
            }

            // Checked after each step, so a bonus popup that broke in halfway would be caught at
            // that step and not only at the end.
            Assert.Null(f.TopPopup);
        }

        f.Press(f.Scene.Play.NoteButton.GameObject);
        TapStepCells(f);
        Assert.Null(f.TopPopup);
        // Covers the moment the finished board stays on screen, up to 2.5 s, after which home
        // appears and the daily bonus may open.
        f.Seconds(3f);
        Assert.True(f.Scene.HomeShown);
        Assert.Equal(DailyBonusPopupBuilder.Id, f.TopPopup);
    }

    [Fact]
    public void Keyboard_play_reaches_only_the_open_cells_and_N_and_E_complete_the_tool_steps()
    {
        using var f = Start();
        var t = f.Tutorial;
        var keys = f.Scene.Play.Keyboard;
        var cursor = f.Scene.Play.Keyboard.cursor!;
        f.Seconds(0.2f);

        // Nothing is open yet: the cursor does not show.
        f.Input.PressKey(Key.Right);
        f.Input.PressKey(Key.Enter);
        Assert.False(cursor.ActiveSelf);

        f.Input.PressKey(Key.N);
        Assert.Equal(TutorialController.StepTopRow, t.Step);

        // The top row's two open cells are (0,0) and (0,4): the cursor jumps between them.
        var open = t.StepCells.Select(c => (c.GetCellData.col, c.GetCellData.row)).ToList();
        Assert.Equal([(0, 0), (0, 4)], open);
        f.Input.PressKey(Key.Down);
        Assert.Equal((0, 0), keys.CursorCell);
        // The first Down only brought the cursor up on (0, 0). The second finds no open cell below
        // and has to leave it there.
        f.Input.PressKey(Key.Down);
        Assert.Equal((0, 0), keys.CursorCell);
        f.Input.PressKey(Key.Right);
        Assert.Equal((0, 4), keys.CursorCell);
        f.Input.PressKey(Key.Enter);
        f.Input.PressKey(Key.Left);
        Assert.Equal((0, 0), keys.CursorCell);
        f.Input.PressKey(Key.Enter);
        Assert.Equal(TutorialController.StepColumn, t.Step);

        // The column: only its open cells and the decided top row are reachable.
        f.Seconds(0.6f);
        // Copied, because each Enter below decides a cell and shortens StepCells during the loop.
        var column = t.StepCells.ToList();
        foreach (var cell in column)
        {
            // Down alone is enough as long as the step lists its cells from top to bottom. The
            // assert that the cursor moved also keeps this loop from running forever when it is
            // stuck.
            while (keys.CursorCell != (cell.GetCellData.col, cell.GetCellData.row))
            {
                var before = keys.CursorCell;
                f.Input.PressKey(Key.Down);
                Assert.NotEqual(before, keys.CursorCell);
                Assert.False(f.Grid[keys.CursorCell.Row, keys.CursorCell.Col].IsLocked);
            }

            f.Input.PressKey(Key.Enter);
        }

        Assert.Equal(TutorialController.StepEraser, t.Step);
        f.Seconds(0.8f);
        f.Input.PressKey(Key.E);
        Assert.Equal(TutorialController.StepErase, t.Step);
        Assert.True(f.Scene.Play.Tools.EraserSelected);
    }

    [Fact]
    public void The_tutorial_opened_over_an_unfinished_game_keeps_that_game_its_statistics_and_its_hints()
    {
        var store = new MemoryPreferenceStore();
        using var f = new PlayFixture("Casual", store);
        f.Seconds(1.1f);
        // One decided cell makes this a game worth continuing, and gives the board a state that
        // can be told apart from a fresh one.
        f.Tap(f.Cells.First(c => c.GetCellData.isCorrect));
        f.Seconds(0.3f);
        f.Input.PressKey(Key.Escape);
        f.Seconds(0.2f);
        Assert.True(f.Scene.HomeShown);
        Assert.True(f.Scene.Home.ContinueControl.ActiveSelf);
        // The snapshots are taken after the game was left, so anything saved on the way out is
        // already in them and later differences come from the tutorial.
        var board = f.BoardState();
        var stored = (store.GetString("Casual", ""), store.GetString("Casual#cells", ""), store.GetString("_keyPrefabStatistics", ""));
        var hints = f.Scene.Assets.Values.HintAmount.Variable;
        // Makes sure a game was stored, as the comparison after the tutorial would otherwise hold
        // with nothing kept.
        Assert.NotEqual("", stored.Item1);

        // "?", a step of the tutorial with a hint on the way, then Esc.
        var laid = f.BoardsLaidOut;
        f.Press(f.Scene.Home.HowToPlayButton.GameObject);
        f.WaitForBoard(laid);
        DoNoteStep(f);
        f.Tap(f.Tutorial.StepCells[0]);
        // Spends one of the tutorial's hints, so that a leak into the player's own amount would
        // show in the two hint checks below.
        f.Press(f.Scene.Play.HintButton.GameObject);
        f.Seconds(0.6f);
        f.Input.PressKey(Key.Escape);
        f.Seconds(0.3f);

        Assert.True(f.Scene.HomeShown);
        Assert.True(f.Scene.Home.ContinueControl.ActiveSelf);
        Assert.Equal(stored, (store.GetString("Casual", ""), store.GetString("Casual#cells", ""), store.GetString("_keyPrefabStatistics", "")));
        Assert.Equal(hints, f.Scene.Assets.Values.HintAmount.Variable);
        // If the amount was never written, the fallback of 3 is read, so the value in use has to
        // be 3 in that case.
        Assert.Equal(hints, store.GetInt(GamePersistedValues.HintAmountKey, 3));
        Assert.False(store.HasKey(TutorialBoard.ModeName));

        // Continue brings back the very game that was left.
        laid = f.BoardsLaidOut;
        f.Press(f.Scene.Home.ContinueButton.GameObject);
        f.WaitForBoard(laid);
        Assert.Equal("Casual", f.Scene.Play.Board._difficultData.name);
        Assert.Equal(board, f.BoardState());
        Assert.True(NothingLocked(f));
    }

    /// <summary>
    /// Plays as a newcomer who only ever taps what the hand points at (a tool or a cell), until the
    /// board is won or <paramref name="taps"/> taps were made. Returns the taps made on each tool.
    /// </summary>
    private static (int Note, int Eraser) FollowTheHand(PlayFixture f, int taps = 80)
    {
        var t = f.Tutorial;
        var play = f.Scene.Play;
        var (note, eraser) = (0, 0);
        // Running out of taps ends the loop without a failure, so the caller has to check for the
        // win itself.
        for (var i = 0; i < taps && !play.Rules.IsWin; i++)
        {
            // The hand shows again within a moment of each step's change.
            for (var wait = 0; wait < 40 && !t.HandShown; wait++)
            {
                // At most 40 waits of 0.05 s, so the hand has 2 s to appear before the assert
                // below fails and names the step.
                f.Seconds(0.05f);
            }

            Assert.True(t.HandShown, $"the hand is shown at step {t.Step}");
            // Read once before acting, because the press or tap may move the hand on to its next
            // target.
            var at = HandAt(f);
            if (Vector2.Distance(at, t._noteTutorialPoint!.WorldPosition) < 0.5f)
            {
                f.Press(play.NoteButton.GameObject);
                note++;
            }
            else if (Vector2.Distance(at, t._eraserTutorialPoint!.WorldPosition) < 0.5f)
            {
                f.Press(play.EraserButton.GameObject);
                eraser++;
            }
            else
            {
                // A hand that is on neither tool must be on exactly one cell; pointing at nothing
                // fails here.
                f.Tap(Assert.Single(f.Cells, c => Vector2.Distance(at, c.Transform.WorldPosition) < 0.5f));
            }

            // Checked after each tap, so a failure points to the very tap where following the hand
            // went wrong.
            Assert.Equal(0, play.Header.CountMistake);
            Assert.Null(f.TopPopup);
            f.Seconds(0.3f);
        }

        return (note, eraser);
    }

    [Fact]
    public void A_tutorial_followed_by_its_hand_is_won_with_no_mistake_and_the_hand_asks_for_the_tool_the_cells_need()
    {
        using var f = Start();

        // The note tool takes its tap once the opening has settled (0.24 s after the board).
        f.Seconds(0.2f);
        var tools = FollowTheHand(f);
        Assert.True(f.Scene.Play.Rules.IsWin);
        Assert.Equal(0, f.Scene.Play.Header.CountMistake);

        // The note tool at the start and again before the last cells, the eraser once.
        Assert.Equal((2, 1), tools);
        f.Seconds(3f);
        Assert.True(f.Scene.HomeShown);
        Assert.Equal(1, f.Store.GetInt(GamePersistedValues.TutorialCompletedKey, 0));
    }

    [Fact]
    public void A_tool_changed_against_the_step_sends_the_hand_and_the_info_to_the_right_tool_and_back()
    {
        using var f = Start();
        var t = f.Tutorial;
        var texts = f.Scene.Assets.Texts.SearchWord;
        DoNoteStep(f);
        f.Seconds(0.2f);
        Assert.Null(t.ToolPrompt);
        // Kept to show at the end that changing tools back and forth decided nothing on the board.
        var cell = t.StepCells[0];

        // T turns to the eraser without touching the eraser control: the top row's cells need the note tool.
        f.Input.PressKey(Key.T);
        f.Seconds(PlayFixture.Frame * 2);
        Assert.Equal(false, t.ToolPrompt);
        Assert.True(Vector2.Distance(HandAt(f), t._noteTutorialPoint!.WorldPosition) < 0.5f);
        Assert.Equal(texts.Search(TextKeys.TutorialPickNote), f.Scene.Tutorial.Info.Value);
        Assert.Equal(texts.Search(TextKeys.TitleTutorial2), f.Scene.Tutorial.Title.Value);

        // The timer's ticks keep it there until the note tool is back.
        f.Seconds(2.5f);
        Assert.True(Vector2.Distance(HandAt(f), t._noteTutorialPoint!.WorldPosition) < 0.5f);
        f.Input.PressKey(Key.N);
        f.Seconds(PlayFixture.Frame * 2);
        Assert.Null(t.ToolPrompt);
        Assert.Equal(texts.Search(TextKeys.InfoTutorial2), f.Scene.Tutorial.Info.Value);
        Assert.Contains(t.StepCells, c => Vector2.Distance(HandAt(f), c.Transform.WorldPosition) < 0.5f);
        Assert.Equal(TutorialController.StepTopRow, t.Step);
        Assert.Equal(0, f.Scene.Play.Header.CountMistake);
        Assert.False(cell.GetCellData.isFill);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skip_asks_first_and_a_skipped_tutorial_is_done_so_a_later_start_opens_home_and_question_mark_replays_it(bool firstStart)
    {
        var store = new MemoryPreferenceStore();
        // Both ways into the tutorial are covered: opened by itself on a first start, or from the
        // home screen's control.
        var f = firstStart ? new PlayFixture(mode: null, store, firstStartTutorial: true) : Start(store: store);
        f.Seconds(0.3f);
        Assert.True(f.Tutorial.IsRunning);
        var skip = f.Scene.Play.SkipTutorialButton.GameObject;
        Assert.True(skip.ActiveInHierarchy);
        Assert.False(f.Scene.Play.ReplayButton.GameObject.ActiveSelf);

        // Asked: "Keep learning" stays in the tutorial, where it was.
        DoNoteStep(f);
        f.Press(skip);
        f.Seconds(0.6f);
        Assert.Equal(ConfirmPopup.Id, f.TopPopup);
        var texts = f.Scene.Assets.Texts.SearchWord;
        Assert.Equal(texts.Search(TextKeys.TutorialSkipTitle), f.Scene.Confirm.title!.Value);
        Assert.Equal(texts.Search(TextKeys.TutorialSkipYes), f.Scene.Confirm.proceedLabel!.Value);
        f.Press(f.Scene.Confirm.GameObject.Find("Other")!);
        f.Seconds(0.5f);
        Assert.Null(f.TopPopup);
        Assert.True(f.Tutorial.IsRunning);
        Assert.Equal(TutorialController.StepTopRow, f.Tutorial.Step);

        // Skipped from the keyboard: Tab reaches the control, Enter asks, Enter gives the first
        // answer. Home, remembered as done (not as won: no completion sent), nothing left behind.
        for (var i = 0; i < 12 && f.Scene.Focus.Focused != f.Scene.Play.SkipTutorialButton; i++)
        {
            f.Input.PressKey(Key.Tab);
        }

        Assert.Same(f.Scene.Play.SkipTutorialButton, f.Scene.Focus.Focused);
        f.Input.PressKey(Key.Enter);
        f.Seconds(0.6f);
        Assert.Equal(ConfirmPopup.Id, f.TopPopup);
        f.Input.PressKey(Key.Enter);
        f.Seconds(0.3f);
        Assert.True(f.Scene.HomeShown);
        Assert.False(f.Tutorial.IsRunning);
        Assert.False(skip.ActiveSelf);
        Assert.Equal(1, store.GetInt(GamePersistedValues.TutorialCompletedKey, 0));
        Assert.False(store.HasKey(TutorialBoard.ModeName));
        Assert.DoesNotContain(f.Analytics.Events, e => e.Name == "af_tutorial_completion");
        f.Dispose();

        // Asks for the first start tutorial again over the same store, so only the remembered
        // completion can keep it from opening.
        using var next = new PlayFixture(mode: null, store, firstStartTutorial: true);
        next.Seconds(0.3f);
        Assert.True(next.Scene.HomeShown);
        Assert.False(next.Tutorial.IsRunning);
        var laid = next.BoardsLaidOut;
        next.Press(next.Scene.Home.HowToPlayButton.GameObject);
        next.WaitForBoard(laid);
        Assert.True(next.Tutorial.IsRunning);
        Assert.True(next.Scene.Play.SkipTutorialButton.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Runs through portrait, square and landscape windows, from small to large, as the layout has
    /// to find room for the tip in each.
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1440, 2560)]
    [InlineData(900, 900)]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(1000, 800)]
    public void The_tip_hides_no_target_cell_or_control_in_any_window(int width, int height)
    {
        // Start is not used because it opens the tutorial at once, and the window must have its
        // size before the board is laid out.
        using var f = new PlayFixture(mode: null);
        f.Runtime.Screen.SetSize(width, height);
        f.Seconds(0.1f);
        var laid = f.BoardsLaidOut;
        f.Press(f.Scene.Home.HowToPlayButton.GameObject);
        f.WaitForBoard(laid);
        f.Seconds(0.3f);
        var play = f.Scene.Play;
        var card = f.Scene.Tutorial.Card.Transform.WorldRect;
        // Names each part together with its transform, so that a failure can say what the tip
        // covers.
        var parts = f.Cells.Select(c => ("a cell", c.Transform))
            .Concat(play.Board._listRowSumCell.Concat(play.Board._listColSumCell).Select(s => ("a target", s.Transform)))
            .Concat(new[] { play.NoteButton, play.EraserButton, play.HintButton, play.BackButton, play.SettingsButton, play.SkipTutorialButton }
                .Select(b => (b.GameObject.Name, b.Transform)));
        foreach (var (name, part) in parts)
        {
            var rect = part.WorldRect;
            Assert.False(card.Overlaps(rect), $"the tip {card} covers {name} at {rect}");
        }

        // Inside the window.
        Assert.True(card.X >= 0 && card.Y >= 0 && card.XMax <= width && card.YMax <= height, $"the tip {card} leaves the window");
    }
}
