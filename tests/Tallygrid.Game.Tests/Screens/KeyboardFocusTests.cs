/*
 * Plays the composed game through a PlayFixture, pushing key and pointer events and then checking
 * where the focus, popups, board cursor, line lights and saved values ended up. Each test builds
 * its own fixture and disposes it at the end, so no state passes between tests. Input and game
 * time are separate steps: a test sends an event, lets time run with Seconds or Tick where the
 * screen needs it, and only then asserts. TabTo is the common way to a control,
 * AssertLightsItsOwnLines checks the board lights for pointer and cursor alike, and the extension
 * class at the end finds the buttons under a component.
 */
using System.Numerics;
using Tallygrid.Ads.StandIn;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>The keyboard focus over the composed game: every screen and popup reached, moved through and used by keys only.</summary>
public sealed class KeyboardFocusTests
{
    private static Button? Focused(PlayFixture f) => f.Scene.Focus.Focused;

    /// <summary>Tabs until <paramref name="target"/> has the focus (at most once round the scope).</summary>
    private static void TabTo(PlayFixture f, Button target)
    {
        // The focus is tested before each press, so a target that already has it costs no Tab. The
        // cap of 40 keeps an unreachable target from looping forever; a target must therefore lie
        // within 40 Tab stops of the start.
        for (var i = 0; i < 40 && Focused(f) != target; i++)
        {
            f.Input.PressKey(Key.Tab);
        }

        // Turns a loop that ran out of presses into a failure here, rather than letting the
        // caller's next key go to the wrong control.
        Assert.Same(target, Focused(f));
    }

    [Fact]
    public void On_the_home_screen_arrows_move_spatially_and_enter_starts_the_focused_mode()
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.6f);
        Assert.True(f.Scene.HomeShown);
        // Nothing is focused until a key asks for it, so the focus seen later comes from this
        // test's own steps.
        Assert.Null(Focused(f));

        var all = f.Scene.Focus.Candidates().ToList();
        Assert.Contains(f.Scene.Home.SettingsButton, all);
        Assert.Contains(f.Scene.Home.StatisticsButton, all);
        // The second OfType drops the nulls of rows that have no Button, which leaves a list of
        // non-null buttons.
        var items = f.Scene.Home.List.ActiveViews.OfType<DifficultItem>().Select(i => i.GetComponent<Button>()).OfType<Button>().ToList();
        Assert.NotEmpty(items);

        // Down from the first playable mode goes to a control below it, up comes back.
        var top = items.OrderBy(b => b.Transform.WorldRect.Y).First(b => b.IsInteractable());
        // Focus is set directly, not by Tab, so the arrow steps start from a known control
        // wherever it stands in the Tab order.
        Assert.True(f.Scene.Focus.Focus(top));
        f.Input.PressKey(Key.Down);
        // World Y grows downwards here, so the control below has the larger centre. The comparison
        // is strict: a neighbour on the same row would fail.
        Assert.True(Focused(f)!.Transform.WorldRect.Center.Y > top.Transform.WorldRect.Center.Y);
        f.Input.PressKey(Key.Up);
        Assert.Same(top, Focused(f));

        // The ring stands around the focused control.
        f.Seconds(0.05f);
        var ring = f.Runtime.FindObjectOfType<FocusRing>()!;
        Assert.Same(top, ring.Around);

        // Enter on the mode starts it.
        var laid = f.BoardsLaidOut;
        // The board count is read before this press, so that WaitForBoard has the number from
        // before the new board was laid.
        f.Input.PressKey(Key.Enter);
        f.WaitForBoard(laid);
        Assert.Same(f.Scene.Play.Screen, f.Scene.Screens.Top);

        // A press of the pointer hands over to the mouse: the ring goes.
        f.Input.PressKey(Key.Tab);
        Assert.NotNull(Focused(f));
        f.Input.Tap(new Vector2(5f, 900f));
        Assert.Null(Focused(f));
    }

    [Fact]
    public void On_the_play_screen_arrows_drive_the_board_cursor_tab_the_controls_enter_goes_to_whichever_shows_and_esc_goes_home_saving()
    {
        using var f = new PlayFixture("Casual");
        f.Seconds(1.1f);
        var play = f.Scene.Play;

        // Tab never lands on a cell.
        var candidates = f.Scene.Focus.Candidates();
        // Cells do carry a Button, which the press test below reads, so leaving them out of the
        // Tab scope is a real rule and not a side effect of their type.
        Assert.DoesNotContain(candidates, b => b.GetComponent<Game.Cell.CellObj>() != null);
        Assert.Contains(play.EraserButton, candidates);

        // Arrows: the cursor moves, the focus stays off.
        f.Input.PressKey(Key.Right);
        f.Input.PressKey(Key.Right);
        Assert.Equal((0, 1), play.Keyboard.CursorCell);
        Assert.Null(Focused(f));

        // Tab to the eraser, Enter picks it (the board is untouched).
        TabTo(f, play.EraserButton);
        f.Input.PressKey(Key.Enter);
        Assert.True(play.Tools.EraserSelected);
        // No cell may be filled: Enter had both a focused button and a board cursor to choose
        // from, and must go to the button alone.
        Assert.All(f.Cells, c => Assert.False(c.GetCellData.isFill));

        // An arrow takes the keys back to the board: the focus goes, the cursor moves, Enter decides.
        f.Input.PressKey(Key.Down);
        Assert.Null(Focused(f));
        Assert.Equal((1, 1), play.Keyboard.CursorCell);
        f.Input.PressKey(Key.Enter);
        Assert.True(f.Grid[1, 1].GetCellData.isFill);

        // T switches the tool from the keyboard.
        f.Input.PressKey(Key.T);
        // The eraser was picked by Enter above, so the switch shows as a change from true to
        // false.
        Assert.False(play.Tools.EraserSelected);

        // Esc: home, the game saved for continuing.
        f.Input.PressKey(Key.Escape);
        f.Seconds(0.1f);
        Assert.True(f.Scene.HomeShown);
        // The saved game is looked up under the mode name the fixture was started with.
        Assert.True(f.Store.HasKey("Casual"));
    }

    [Fact]
    public void Settings_popup_takes_the_focus_from_the_control_that_opened_it_and_gives_it_back_when_esc_closes_it()
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.6f);
        TabTo(f, f.Scene.Home.SettingsButton);
        f.Input.PressKey(Key.Enter);
        f.Seconds(0.6f);
        Assert.Equal(PopupBuilder.Settings, f.TopPopup);

        // The focus moved into the popup (the keyboard is in use) and only reaches its controls.
        var inside = f.Scene.Settings.Parts.Popup.GameObject;
        // No Tab has been pressed since the popup opened, so this focus was set by the opening
        // itself.
        Assert.NotNull(Focused(f));
        Assert.All(f.Scene.Focus.Candidates(), b => Assert.True(b.GameObject.IsDescendantOf(inside)));
        TabTo(f, f.Scene.Settings.Close);

        var sound = f.Scene.Settings.Sound;
        // The walk yields a parent before its children, so First is the topmost button under the
        // sound row.
        var soundButton = sound.GetComponentsInChildrenButtons().First();
        TabTo(f, soundButton);
        // The default of 1 stands in while the key has not been saved. If it is missing and Space
        // stores 0, the check below compares 1 with 0 and still sees the toggle.
        var before = f.Store.GetInt(Content.GamePersistedValues.SoundOnKey, 1);
        f.Input.PressKey(Key.Space);
        Assert.NotEqual(before, f.Store.GetInt(Content.GamePersistedValues.SoundOnKey, 1));

        f.Input.PressKey(Key.Escape);
        f.Seconds(0.6f);
        Assert.Null(f.TopPopup);
        Assert.Same(f.Scene.Home.SettingsButton, Focused(f));
    }

    [Fact]
    public void Statistics_popup_steps_tabs_by_arrows_while_tab_moves_the_focus_and_enter_on_close_closes_it()
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.6f);
        TabTo(f, f.Scene.Home.StatisticsButton);
        f.Input.PressKey(Key.Enter);
        f.Seconds(0.6f);
        Assert.Equal(StatisticsPopupBuilder.Id, f.TopPopup);
        var popup = f.Scene.StatisticsPopup.Popup;
        Assert.Equal(0, popup.ShownSlot);

        // The popup itself takes this arrow: the shown slot goes from 0 to 1. The later check that
        // it is still 1 proves that Tab moves only the focus.
        f.Input.PressKey(Key.Right);
        f.Seconds(0.1f);
        Assert.Equal(1, popup.ShownSlot);

        // Single throws unless exactly one reachable control is named "Close", so a second one in
        // the scope would fail here rather than be picked by chance.
        var close = f.Scene.Focus.Candidates().Single(b => b.GameObject.Name == "Close");
        TabTo(f, close);
        Assert.Equal(1, popup.ShownSlot);
        f.Input.PressKey(Key.Enter);
        f.Seconds(0.6f);
        Assert.Null(f.TopPopup);
    }

    [Fact]
    public void The_daily_bonus_is_collected_by_enter_and_closed_by_esc()
    {
        using var f = new PlayFixture(mode: null, dailyBonusDue: true);
        f.Seconds(1.2f);
        Assert.Equal(DailyBonusPopupBuilder.Id, f.TopPopup);
        // Read once the popup is up but before Enter, so the later comparison measures the
        // collection alone. It asks only for an increase and does not depend on the size of the
        // bonus.
        var hints = f.Scene.Assets.Values.HintAmount.Variable;
        f.Input.PressKey(Key.Enter);
        f.Seconds(0.3f);
        Assert.True(f.Scene.Assets.Values.HintAmount.Variable > hints);
        f.Input.PressKey(Key.Escape);
        f.Seconds(0.6f);
        Assert.Null(f.TopPopup);
    }

    [Fact]
    public void Win_popup_and_second_chance_offer_are_played_by_keys()
    {
        using var f = new PlayFixture("Casual");
        f.Seconds(1.1f);

        // Three mistakes: the offer opens; Tab reaches both its actions; Enter on give-up starts a new board.
        var wrong = f.Cells.Where(c => !c.GetCellData.isCorrect).Take(3).ToList();
        foreach (var cell in wrong)
        {
            f.Tap(cell);
        }

        f.Seconds(1f);
        Assert.Equal(PopupBuilder.SecondChance, f.TopPopup);
        f.Input.PressKey(Key.Tab);
        var offer = f.Scene.Focus.Candidates();
        Assert.Contains(f.Scene.PlayPopups.WatchVideo, offer);
        Assert.Contains(f.Scene.PlayPopups.GiveUp, offer);
        TabTo(f, f.Scene.PlayPopups.GiveUp);
        var laid = f.BoardsLaidOut;
        f.Input.PressKey(Key.Enter);
        f.WaitForBoard(laid);
        // The new board needs the same settling time as a fresh fixture before the win is played
        // on it.
        f.Seconds(1.1f);
        Assert.Null(f.TopPopup);

        // A win: the popup's actions take the focus, Enter on Home goes home.
        f.WinKeepingEveryCorrectCell();
        f.Seconds(1.2f);
        Assert.Equal(PopupBuilder.Win, f.TopPopup);
        f.Input.PressKey(Key.Tab);
        Assert.Contains(f.Scene.PlayPopups.PlayAgain, f.Scene.Focus.Candidates());
        TabTo(f, f.Scene.PlayPopups.WinHome);
        f.Input.PressKey(Key.Enter);
        f.Seconds(0.6f);
        Assert.Null(f.TopPopup);
        Assert.True(f.Scene.HomeShown);
    }

    [Fact]
    public void An_ad_closes_by_esc_and_by_enter_only_once_its_close_control_can_be_used()
    {
        using var f = new PlayFixture("Casual");
        // With a 0.5 s countdown, the keys at about 0.1 s come too early and must leave the ad
        // open; after 0.6 s more the countdown is over and Enter closes it.
        f.Ads.InterstitialCountdownSeconds = 0.5f;
        f.Ads.ShowInterstitial(() => { });
        f.Seconds(0.1f);
        Assert.True(f.Ads.IsShowingAd);
        f.Input.PressKey(Key.Enter);
        f.Input.PressKey(Key.Escape);
        Assert.True(f.Ads.IsShowingAd);
        f.Seconds(0.6f);
        f.Input.PressKey(Key.Enter);
        Assert.False(f.Ads.IsShowingAd);

        var results = new List<bool>();
        f.Ads.ShowRewardedVideo(results.Add);
        f.Seconds(0.4f);
        f.Input.PressKey(Key.Enter);
        // Comparing the whole list checks both the value and the count: the callback ran exactly
        // once, with true.
        Assert.Equal(new[] { true }, results);
    }

    /// <summary>
    /// Both cases right-click a correct cell. (false, false): the note is selected, so the eraser
    /// acts and makes 1 mistake. (true, true): the eraser is selected, so the note acts and makes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_right_click_on_a_cell_decides_it_with_the_other_tool_and_keeps_the_selected_one(bool eraserSelected, bool kept)
    {
        using var f = new PlayFixture("Casual");
        f.Seconds(1.1f);
        var tools = f.Scene.Play.Tools;
        if (eraserSelected)
        {
            tools.In_SelectEraser();
        }

        // A correct cell: kept by the note (right-click with the eraser selected), a mistake by the eraser.
        var cell = f.Cells.First(c => c.GetCellData.isCorrect);
        var at = UiTestInput.ScreenCentre(cell.GameObject);
        f.Input.Events.PushPointerMove(at);
        f.Input.Events.PushPointerDown(at, PointerButton.Right);
        // A frame runs between press and release, so the game handles them as two steps and not as
        // one batch.
        f.Runtime.Tick(PlayFixture.Frame);
        f.Input.Events.PushPointerUp(at, PointerButton.Right);
        f.Runtime.Tick(PlayFixture.Frame);

        // The cell is filled in both cases, since a mistake decides it too; only the mistake count
        // tells the two tools apart.
        Assert.True(cell.GetCellData.isFill);
        Assert.Equal(eraserSelected, tools.EraserSelected);
        Assert.Equal(kept ? 0 : 1, f.Scene.Play.Header.CountMistake);
    }

    [Theory]
    [InlineData(PointerButton.Left)]
    [InlineData(PointerButton.Right)]
    public void Either_button_presses_a_cell_at_the_press_and_decides_it_at_the_release(PointerButton button)
    {
        using var f = new PlayFixture("Casual");
        f.Seconds(1.1f);
        var cell = f.Cells.First(c => c.GetCellData.isCorrect);
        var tile = cell.GetComponent<Button>()!;
        var at = UiTestInput.ScreenCentre(cell.GameObject);
        f.Input.Events.PushPointerMove(at);
        f.Input.Events.PushPointerDown(at, button);
        f.Runtime.Tick(PlayFixture.Frame);

        // Held: the cell shows the press, whichever button; nothing is decided yet.
        Assert.True(tile.IsPressed);
        // This check has to come before the release is pushed, as the same flag must be true one
        // frame later.
        Assert.False(cell.GetCellData.isFill);

        f.Input.Events.PushPointerUp(at, button);
        f.Runtime.Tick(PlayFixture.Frame);
        Assert.False(tile.IsPressed);
        Assert.True(cell.GetCellData.isFill);
    }

    /// <summary>The targets lit now: the one row target (by its screen row) and the one column target (by its screen column).</summary>
    private static (Game.Cell.CellSumObj Row, Game.Cell.CellSumObj Col) LitTargets(PlayFixture f)
    {
        // A target counts as lit when its pill has any tint but white, so an unlit pill must stay
        // pure white for this to work.
        static bool Lit(Game.Cell.CellSumObj t) => t.GetComponent<Game.Cell.SumLook>()!.pill!.Tint != Color.White;
        var board = f.Scene.Play.Board;
        // The list names read crosswise: _listColSumCell is indexed by row and supplies the row
        // target, _listRowSumCell is indexed by column. Assert.Single also fails when no target or
        // more than one is lit.
        return (Assert.Single(board._listColSumCell, Lit), Assert.Single(board._listRowSumCell, Lit));
    }

    /// <summary>The row target stands level with the cell, the column target straight above or below it.</summary>
    private static void AssertLightsItsOwnLines(PlayFixture f, int row, int col)
    {
        var cell = UiTestInput.ScreenCentre(f.Grid[row, col].GameObject);
        var (rowTarget, colTarget) = LitTargets(f);
        var board = f.Scene.Play.Board;
        // The index shows that the right entry is lit, and the positions below show that it is
        // drawn in line with the cell, within 2 units. Either could be wrong while the other
        // holds.
        Assert.Equal(row, board._listColSumCell.IndexOf(rowTarget));
        Assert.Equal(col, board._listRowSumCell.IndexOf(colTarget));
        Assert.InRange(UiTestInput.ScreenCentre(rowTarget.GameObject).Y - cell.Y, -2f, 2f);
        Assert.InRange(UiTestInput.ScreenCentre(colTarget.GameObject).X - cell.X, -2f, 2f);
    }

    /// <summary>
    /// The four corners and one inner cell. Unequal pairs such as (0, 5) and (1, 4) would expose
    /// swapped rows and columns, which (0, 0) and (5, 5) cannot.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(5, 5)]
    [InlineData(1, 4)]
    public void The_pointer_over_a_cell_lights_that_cells_own_row_target_and_column_target(int row, int col)
    {
        using var f = new PlayFixture("Normal");
        f.Seconds(0.2f);
        // Index 5 in the cases above is the last row or column only on a board of 6.
        Assert.Equal(6, f.Grid.GetLength(0));
        f.Input.Events.PushPointerMove(UiTestInput.ScreenCentre(f.Grid[row, col].GameObject));
        f.Seconds(0.05f);
        Assert.Equal((row, col), f.Scene.Play.Root.GetComponent<Game.Play.BoardLineHighlight>()!.Highlighted);
        AssertLightsItsOwnLines(f, row, col);
    }

    [Fact]
    public void The_keyboard_cursor_lights_its_cells_own_targets_and_a_control_shows_its_hover_and_press()
    {
        using var f = new PlayFixture("Normal");
        f.Seconds(0.2f);

        // Row 1, column 2 (0-based), reached by the arrows.
        f.Input.PressKey(Key.Right);
        f.Input.PressKey(Key.Right);
        f.Input.PressKey(Key.Right);
        // The presses go (0, 0), (0, 1), (0, 2), then down to (1, 2).
        f.Input.PressKey(Key.Down);
        f.Seconds(0.05f);
        Assert.Equal((1, 2), f.Scene.Play.Keyboard.CursorCell);
        AssertLightsItsOwnLines(f, 1, 2);
        var highlight = f.Scene.Play.Root.GetComponent<Game.Play.BoardLineHighlight>()!;

        // Hovered, a control shows its hover tint; pressed, its warmer press tint.
        var note = f.Scene.Play.NoteButton;
        f.Input.Events.PushPointerMove(UiTestInput.ScreenCentre(note.GameObject));
        f.Seconds(0.05f);
        Assert.Equal(ButtonState.Hovered, note.State);
        // The pointer now rests on a control and not on a cell, so the lights stay with the
        // keyboard cursor.
        Assert.Equal((1, 2), highlight.Highlighted);
        f.Input.Events.PushPointerDown(UiTestInput.ScreenCentre(note.GameObject));
        f.Runtime.Tick(PlayFixture.Frame);
        // Read while the button is still held, because the pressed state lasts only between the
        // press and the release.
        Assert.Equal(ButtonState.Pressed, note.State);
        f.Input.Events.PushPointerUp(UiTestInput.ScreenCentre(note.GameObject));
        f.Runtime.Tick(PlayFixture.Frame);
    }
}

internal static class FocusTestExtensions
{
    public static IEnumerable<Button> GetComponentsInChildrenButtons(this SceneComponent c) => Walk(c.GameObject);

    /// <summary>
    /// Depth first: the object's own button, then those of its children in order. Results are
    /// yielded lazily, so a caller that takes only the first stops the walk there. Inactive objects
    /// are not filtered out.
    /// </summary>
    private static IEnumerable<Button> Walk(SceneObject o)
    {
        if (o.GetComponent<Button>() is { } b)
        {
            yield return b;
        }

        foreach (var child in o.Children)
        {
            foreach (var inner in Walk(child))
            {
                yield return inner;
            }
        }
    }
}
