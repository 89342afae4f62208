using Tallygrid.Content;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Engine.Json;
using Tallygrid.Engine.Storage;
using Tallygrid.Events;
using Tallygrid.Game.Cell;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Game.Tests.Grid;
using Tallygrid.Game.Tests.Screens;
using Tallygrid.Grid;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Play;

/// <summary>
/// Paths on which the game must never cost the player a heart, time or progress that play did not:
/// the clock at the end of a game, continued boards, the second chance, hints, Replay.
/// </summary>
public sealed class FairPlayTests
{
    /// <summary>The home screen over an idle play screen, with the saves of <paramref name="store"/>.</summary>
    private static PlayFixture Home(IPreferenceStore store)
    {
        var f = new PlayFixture(mode: null, store);
        f.Seconds(0.1f);
        Assert.True(f.Scene.HomeShown);
        return f;
    }

    /// <summary>Continues the game offered on the home screen and waits until its cells are restored.</summary>
    private static void Continue(PlayFixture f)
    {
        Assert.True(f.Scene.Home.ContinueControl.ActiveSelf, "an unfinished game is offered");
        var laid = f.BoardsLaidOut;
        f.Press(f.Scene.Home.ContinueButton.GameObject);
        f.WaitForBoard(laid);
    }

    /// <summary>Stores an unfinished Casual game (3 mistakes allowed) as the game itself writes it, without cell decisions.</summary>
    private static void StoreCasual(IPreferenceStore store, SumNumberVariables board, int mistakes, float time)
    {
        var record = new ResumeData
        {
            countMistake = mistakes,
            playedTime = time,
            difficultData = new DifficultData { name = "Casual", totalMistake = 3, size = 4 },
            sumNumberVariables = board,
        };
        record.gridJson = JsonArray.ToJson(board.grid.Select(row => JsonArray.ToJson(row.ToArray())).ToArray());
        store.SetString("Casual", JsonText.ToJson(record));
    }

    /// <summary>4 x 4 (negative digits are the correct cells); every column but the last holds two correct cells.</summary>
    private static SumNumberVariables Casual() => BoardFixtures.FromPattern(
        [-3, 5, -2, 7],
        [4, -6, 1, -8],
        [-9, 2, 3, 4],
        [5, -6, -7, 1]);

    private static int Count(GameEventSO channel, Action act)
    {
        var count = 0;
        var record = new GameEventData { action = _ => count++ };
        channel.Subscribe(record);
        act();
        channel.Unsubscribe(record);
        return count;
    }

    [Theory]
    [InlineData("the limit mistake")]
    [InlineData("the winning decision")]
    public void The_clock_does_not_resume_when_the_first_timed_decision_ends_the_game(string decision)
    {
        var store = new MemoryPreferenceStore();
        var board = Casual();
        var limit = decision == "the limit mistake";
        if (!limit)
        {
            // Every correct cell but the last is decided already.
            foreach (var cell in board.grid.SelectMany(r => r).Where(c => c.isCorrect).SkipLast(1))
            {
                cell.isFill = true;
            }
        }

        StoreCasual(store, board, mistakes: limit ? 2 : 0, time: 40f);
        using var f = Home(store);
        Continue(f);
        var timer = f.Scene.Play.Timer;
        Assert.Equal(40f, timer.ElapsedTime, 0.001f);
        f.Seconds(1.1f);

        var last = limit
            ? f.Cells.First(c => !c.GetCellData.isCorrect && !c.GetCellData.isFill)
            : f.Cells.Single(c => c.GetCellData.isCorrect && !c.GetCellData.isFill);
        f.Tap(last);
        f.Seconds(3f);

        Assert.Equal(limit ? PopupBuilder.SecondChance : PopupBuilder.Win, f.TopPopup);
        Assert.True(timer.IsPaused);
        Assert.Equal(40f, timer.ElapsedTime, 0.05f);
    }

    [Fact]
    public void A_continued_board_shows_and_behaves_exactly_as_it_did_before_the_restart()
    {
        var store = new MemoryPreferenceStore();
        StoreCasual(store, Casual(), mistakes: 0, time: 0f);
        var first = Home(store);
        Continue(first);
        var play = first.Scene.Play;

        // One decision of every kind, none completing a line: an incorrect cell kept (a mistake),
        // an incorrect cell erased, a correct cell erased (a mistake), a correct cell kept.
        first.Tap(first.Grid[0, 1]);
        first.Press(play.EraserButton.GameObject);
        first.Tap(first.Grid[1, 0]);
        first.Tap(first.Grid[0, 0]);
        first.Press(play.NoteButton.GameObject);
        first.Tap(first.Grid[1, 1]);
        first.Seconds(1f);
        Assert.Equal(2, play.Header.CountMistake);
        var before = first.Cells.Select(c => (c.Mark, c.GetComponent<CellLook>()!.State, c.Button.IsInteractable())).ToList();
        Assert.Contains(before, c => c.Mark == CellMark.Erased);
        Assert.Contains(before, c => c.Mark == CellMark.KeptByMistake);
        Assert.Contains(before, c => c.Mark == CellMark.ErasedByMistake);
        Assert.Contains(before, c => c.Mark == CellMark.Kept);
        first.Back();

        // A new run (the first one is abandoned, as a killed process would be).
        using var second = Home(store);
        Continue(second);
        second.Seconds(1f);
        var after = second.Cells.Select(c => (c.Mark, c.GetComponent<CellLook>()!.State, c.Button.IsInteractable())).ToList();
        Assert.Equal(before, after);
        Assert.Equal(2, second.Scene.Play.Header.CountMistake);

        // A decided cell cannot be tapped again, whichever tool is selected: one wrong cell costs one heart.
        foreach (var tool in new[] { second.Scene.Play.NoteButton, second.Scene.Play.EraserButton })
        {
            second.Press(tool.GameObject);
            foreach (var cell in second.Cells.Where(c => c.GetCellData.isFill).ToList())
            {
                second.Tap(cell);
            }
        }

        Assert.Equal(2, second.Scene.Play.Header.CountMistake);
        Assert.Equal(after, second.Cells.Select(c => (c.Mark, c.GetComponent<CellLook>()!.State, c.Button.IsInteractable())).ToList());
        first.Dispose();
    }

    [Fact]
    public void The_second_chance_is_saved_as_soon_as_it_is_granted()
    {
        var store = new MemoryPreferenceStore();
        var f = new PlayFixture("Casual", store);
        f.Seconds(1.1f);
        foreach (var cell in f.Cells.Where(c => !c.GetCellData.isCorrect).Take(3).ToList())
        {
            f.Tap(cell);
        }

        f.Seconds(0.5f);
        Assert.Equal(PopupBuilder.SecondChance, f.TopPopup);
        Assert.True(JsonText.TryFromJson<ResumeData>(store.GetString("Casual"), out var atLimit));
        Assert.Equal(3, atLimit.countMistake);

        f.Click(f.Scene.PlayPopups.WatchVideo.GameObject);
        f.Seconds(0.4f);
        f.Click(f.Ads.ActivePanel!.Find(Tallygrid.Ads.StandIn.LocalAdService.CloseControlName)!);
        Assert.Equal(2, f.Scene.Play.Header.CountMistake);

        // Killed now, before any other decision: the game is still there to continue, with its heart back.
        Assert.True(JsonText.TryFromJson<ResumeData>(store.GetString("Casual"), out var granted));
        Assert.Equal(2, granted.countMistake);
        using var next = Home(store);
        Assert.True(next.Scene.Home.ContinueControl.ActiveSelf);
        f.Dispose();
    }

    [Fact]
    public void A_game_continued_at_its_limit_takes_no_decision_before_the_offer_is_answered()
    {
        // Stored at the limit: left (or killed) in the moment before the offer opened. It is
        // continued as a day's game is: its record read, then the board asked for.
        var store = new MemoryPreferenceStore();
        using var f = Home(store);
        StoreCasual(store, Casual(), mistakes: 3, time: 20f);
        var laid = f.BoardsLaidOut;
        f.Scene.Assets.Resume.LoadData("Casual");
        f.Scene.ShowPlay();
        f.Scene.Assets.Channels.DifficultItemClicked.Raise(f.Scene.Assets.Resume.ResumeData.difficultData);
        for (var frame = 0; frame < 10 && f.BoardsLaidOut <= laid; frame++)
        {
            f.Runtime.Tick(PlayFixture.Frame);
        }

        // A wrong cell kept on the very next frames after the board appears is not decided.
        f.Runtime.Tick(PlayFixture.Frame);
        var wrong = f.Cells.First(c => !c.GetCellData.isCorrect && !c.GetCellData.isFill);
        f.Input.Click(wrong.GameObject);
        Assert.False(wrong.GetCellData.isFill, "the board took a decision at the limit");
        Assert.Equal(3, f.Scene.Play.Header.CountMistake);

        f.Seconds(0.6f);
        Assert.Equal(PopupBuilder.SecondChance, f.TopPopup);
        Assert.True(JsonText.TryFromJson<ResumeData>(store.GetString("Casual"), out var after));
        Assert.Equal(3, after.countMistake);

        // The record is still one the game can continue.
        f.Scene.Assets.Resume.LoadData("Casual");
        Assert.True(f.Scene.Assets.Resume.ResumeData.isResume);
        Assert.DoesNotContain(f.Log.Messages, m => m.Contains("cannot be continued"));
    }

    [Theory]
    [InlineData("Replay")]
    [InlineData("a new board")]
    public void A_hint_cancelled_in_flight_is_given_back(string by)
    {
        using var f = new PlayFixture("Casual");
        var hints = f.Scene.Assets.Values.HintAmount;
        hints.Save(3);
        f.Press(f.Scene.Play.HintButton.GameObject);
        Assert.Equal(2, hints.Variable);

        var laid = f.BoardsLaidOut;
        if (by == "Replay")
        {
            f.Click(f.Scene.Play.ReplayButton.GameObject);
        }
        else
        {
            f.Scene.NewGameOfCurrentMode();
        }

        f.WaitForBoard(laid);
        f.Seconds(0.6f);
        Assert.Equal(3, hints.Variable);
        Assert.Equal("3", f.Scene.Play.HintCountText.Value);
        Assert.All(f.Cells, c => Assert.False(c.GetCellData.isFill));

        // A hint that lands is spent for good, and the control takes taps again at once.
        f.Press(f.Scene.Play.HintButton.GameObject);
        f.Seconds(0.6f);
        Assert.Equal(2, hints.Variable);
        Assert.Single(f.Cells, c => c.GetCellData.isCorrect && c.GetCellData.isFill);
    }

    [Fact]
    public void Replay_lays_out_the_board_held_whatever_size_the_mode_gives()
    {
        var store = new MemoryPreferenceStore();
        var board = BoardFixtures.FromPattern(
            [-1, 2, 3, 4, 5, -6],
            [2, -3, 4, 5, 6, 7],
            [3, 4, -5, 6, 7, 8],
            [4, 5, 6, -7, 8, 9],
            [5, 6, 7, 8, -9, 1],
            [6, 7, 8, 9, 1, -2]);
        StoreCasual(store, board, mistakes: 1, time: 12f);
        using var f = Home(store);
        Continue(f);
        Assert.Equal(6, f.Grid.GetLength(0));
        f.Seconds(1.1f);
        f.Tap(f.Cells.First(c => c.GetCellData.isCorrect));

        var laid = f.BoardsLaidOut;
        f.Click(f.Scene.Play.ReplayButton.GameObject);
        f.Agree();
        f.WaitForBoard(laid);

        var shown = f.Scene.Play.Board;
        Assert.Equal(6, f.Grid.GetLength(0));
        Assert.Equal((6, 6), (shown._listRowSumCell.Count, shown._listColSumCell.Count));
        Assert.Equal(board.grid.SelectMany(r => r).Select(c => c.number), f.Cells.Select(c => c.GetCellData.number));
        Assert.All(f.Cells, c => Assert.False(c.GetCellData.isFill));
        Assert.False(shown._difficultData.isReplay);
        Assert.Equal(0, f.Scene.Play.Header.CountMistake);
    }

    [Fact]
    public void Replay_with_no_board_held_does_nothing_and_the_pending_board_still_comes()
    {
        using var f = new PlayFixture(mode: null);
        var channels = f.Scene.Assets.Channels;
        var generator = f.Scene.Play.Board;

        // Before any board.
        Assert.Equal(0, Count(channels.ReplayGame, generator.OnReplay));

        // While the first board is being generated.
        var casual = f.Scene.Assets.Catalogue.Container[0];
        f.Scene.StartMode(casual);
        f.Runtime.Tick(PlayFixture.Frame); // the generation starts at this frame's end; its board comes in a later frame
        var replays = Count(channels.ReplayGame, generator.OnReplay);
        f.WaitForBoard(0);

        Assert.Equal(0, replays);
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == Engine.Platform.LogLevel.Error);
        Assert.Equal(4, f.Grid.GetLength(0));
        Assert.False(casual.isReplay);

        // The mode plays normally from then on: a replay restarts its board, a new game brings another.
        var laid = f.BoardsLaidOut;
        Assert.Equal(1, Count(channels.ReplayGame, generator.OnReplay));
        f.WaitForBoard(laid);
        Assert.False(casual.isReplay);
        laid = f.BoardsLaidOut;
        f.Scene.NewGameOfCurrentMode();
        f.WaitForBoard(laid);
        Assert.Equal(4, f.Grid.GetLength(0));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_stored_board_that_is_not_a_full_square_starts_a_clean_new_game(int mistakes)
    {
        var store = new MemoryPreferenceStore();
        var board = Casual();
        board.grid.RemoveAt(3);
        using var f = new PlayFixture(mode: null, store);
        f.Seconds(0.1f);
        StoreCasual(store, board, mistakes, time: 95.5f);

        // Loaded and started as the daily challenge does, without the home screen's check of the count.
        // The load itself finds the board unsound and marks the record not resumable.
        var resume = f.Scene.Assets.Resume;
        resume.LoadData("Casual");
        Assert.False(resume.ResumeData.isResume);
        f.Scene.ShowPlay();
        f.Scene.Assets.Channels.DifficultItemClicked.Raise(resume.ResumeData.difficultData);
        f.WaitForBoard(0);
        f.Seconds(1f);

        Assert.Equal(4, f.Grid.GetLength(0));
        Assert.All(f.Cells, c => Assert.False(c.GetCellData.isFill));
        Assert.Equal(0, f.Scene.Play.Header.CountMistake);
        Assert.Equal(0f, f.Scene.Play.Timer.ElapsedTime);
        Assert.All(f.Scene.Play.Header.MistakeItems, i => Assert.Equal(Theme.HeartFull, i.Color));
        Assert.Null(f.TopPopup);
        Assert.False(resume.ResumeData.isResume);
        Assert.Equal(0, resume.ResumeData.countMistake);
    }

    [Fact]
    public void After_a_win_Replay_is_dead_until_the_next_board()
    {
        using var f = new PlayFixture("Casual");
        var channels = f.Scene.Assets.Channels;
        f.Seconds(1.1f);
        f.WinKeepingEveryCorrectCell();
        var statistics = f.Scene.Statistics.Search(0);

        // Before the win popup opens, and under it.
        var replays = Count(channels.ReplayGame, () => f.Click(f.Scene.Play.ReplayButton.GameObject));
        f.Seconds(1.2f);
        Assert.Equal(PopupBuilder.Win, f.TopPopup);
        replays += Count(channels.ReplayGame, () => f.Click(f.Scene.Play.ReplayButton.GameObject));
        Assert.Equal(0, replays);
        Assert.Equal((0, 1), (statistics.gamesLose, statistics.currentWinStreak));

        var laid = f.BoardsLaidOut;
        f.Press(f.Scene.PlayPopups.PlayAgain.GameObject);
        f.WaitForBoard(laid);
        Assert.True(f.Scene.Play.ReplayButton.IsInteractable());
    }

    /// <summary>
    /// Row 0 of a 6 x 6 board holds correct cells at columns 0, 2 and 5; row 1 is all correct, so no
    /// column completes. The row is completed by its cell at <paramref name="start"/>, after the
    /// other two. With d = 0.05 s and D = 0.3 s a cell k places from the start is reached k x d after
    /// the tap (the start cell twice at 0), and the row's label completes at (start + 1) x d + D.
    /// </summary>
    [Theory]
    [InlineData(2, 0.45f)] // the worked example: cells 2..5 at 0, .05, .10, .15 and 2..0 at 0, .05, .10
    [InlineData(0, 0.35f)] // completed by its first cell: the label at d + D
    public void The_completion_sweep_reaches_each_cell_and_completes_the_label_on_time(int start, float labelAt)
    {
        var store = new MemoryPreferenceStore();
        var board = BoardFixtures.FromPattern(
            [-1, 2, -3, 4, 5, -6],
            [-2, -3, -4, -5, -6, -7],
            [3, 4, 5, 6, 7, 8],
            [4, 5, 6, 7, 8, 9],
            [5, 6, 7, 8, 9, 1],
            [6, 7, 8, 9, 1, 2]);
        StoreCasual(store, board, mistakes: 0, time: 0f);
        using var f = Home(store);
        Continue(f);
        foreach (var j in new[] { 0, 2, 5 }.Where(j => j != start))
        {
            f.Tap(f.Grid[0, j]);
        }

        f.Seconds(1f);
        var runtime = f.Runtime;
        var reached = new List<(int Col, double At)>();
        for (var j = 0; j < 6; j++)
        {
            var col = j;
            f.Grid[0, j]._onCellCompletedAnimationEvent.AddListener(() => reached.Add((col, runtime.Time.Time)));
        }

        var label = f.Scene.Play.Board._listColSumCell[0];
        double? completedAt = null;
        label._onCompletedEvent.AddListener(() => completedAt ??= runtime.Time.Time);

        f.Tap(f.Grid[0, start]);
        Assert.NotEmpty(reached);
        var tapped = reached[0].At;
        const float step = 0.002f;
        for (var t = 0f; t < 0.6f; t += step)
        {
            runtime.Tick(step);
        }

        // Each sweep reaches a cell k places away at k x d (to the frame), the start cell once per sweep.
        var expected = Enumerable.Range(0, 6).SelectMany(j => j == start ? [j, j] : new[] { j })
            .Select(j => (Col: j, At: Math.Abs(j - start) * 0.05)).OrderBy(e => e.Col).ThenBy(e => e.At).ToList();
        var actual = reached.Select(r => (r.Col, At: r.At - tapped)).OrderBy(e => e.Col).ThenBy(e => e.At).ToList();
        Assert.Equal(expected.Select(e => e.Col), actual.Select(e => e.Col));
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.InRange(actual[i].At, expected[i].At - 1e-4, expected[i].At + step + 1e-4);
        }

        Assert.NotNull(completedAt);
        Assert.InRange(completedAt.Value - tapped, labelAt - 1e-4, labelAt + 2 * step + 1e-4);
        Assert.True(label.IsCompleted);
    }

    [Theory]
    [InlineData("Continue")]
    [InlineData("a mode card")]
    [InlineData("Play again")]
    [InlineData("Give up")]
    public void A_double_click_on_a_control_that_brings_a_board_decides_nothing_on_that_board(string control)
    {
        var store = new MemoryPreferenceStore();
        if (control == "Continue")
        {
            StoreCasual(store, Casual(), mistakes: 0, time: 5f);
        }

        using var f = control is "Continue" or "a mode card" ? Home(store) : new PlayFixture("Casual", store);
        SceneObject target;
        switch (control)
        {
            case "Continue":
                target = f.Scene.Home.ContinueButton.GameObject;
                break;
            case "a mode card":
                target = f.ModeItem("Casual").GameObject;
                break;
            case "Play again":
                f.Seconds(1.1f);
                f.WinKeepingEveryCorrectCell();
                f.Seconds(1.5f);
                target = f.Scene.PlayPopups.PlayAgain.GameObject;
                break;
            default:
                // Mistakes up to the limit: a wrong cell that a completed line has erased already takes no tap.
                f.Seconds(1.1f);
                var limit = f.Scene.Play.Board._difficultData.totalMistake;
                foreach (var cell in f.Cells.Where(c => !c.GetCellData.isCorrect).ToList())
                {
                    if (f.Scene.Play.Header.CountMistake >= limit)
                    {
                        break;
                    }

                    if (!cell.GetCellData.isFill)
                    {
                        f.Tap(cell);
                    }
                }

                Assert.Equal(limit, f.Scene.Play.Header.CountMistake);
                f.Seconds(0.6f);
                target = f.Scene.PlayPopups.GiveUp.GameObject;
                break;
        }

        var at = Engine.Input.UiTestInput.ScreenCentre(target);
        var laid = f.BoardsLaidOut;
        f.Input.Tap(at);
        f.Seconds(0.12f); // a double-click's pause: the new board is in place by then
        f.Input.Tap(at);
        f.WaitForBoard(laid);
        f.Seconds(1f);

        // A cell of the new board lies under the pointer: the second click would have decided it.
        var under = f.Input.Events.RaycastObject(at);
        Assert.Contains(f.Cells, c => under != null && (under == c.GameObject || under.IsDescendantOf(c.GameObject)));
        Assert.All(f.Cells, c => Assert.False(c.GetCellData.isFill));
        Assert.Equal(0, f.Scene.Play.Header.CountMistake);
        Assert.Null(f.TopPopup);

        // The board takes a click of its own.
        var cellThere = f.Cells.Single(c => under == c.GameObject || under!.IsDescendantOf(c.GameObject));
        f.Input.Tap(at);
        Assert.True(cellThere.GetCellData.isFill);
    }

    [Fact]
    public void Keys_pressed_while_the_hint_video_plays_change_nothing_on_the_board()
    {
        using var f = new PlayFixture("Casual");
        f.Scene.Assets.Values.HintAmount.Save(0);
        f.Seconds(1.1f);
        f.Input.PressKey(Engine.Input.Key.H);
        f.Seconds(0.4f);
        f.Input.PressKey(Engine.Input.Key.Enter); // the question's first answer has the focus: watch
        Assert.True(f.Ads.IsShowingAd, "with no hint left, H then Enter plays a video for one");

        foreach (var key in new[] { "Down", "Right", "E", "Enter", "Tab", "Space", "N", "Enter", "H" })
        {
            f.Input.PressKey(Enum.Parse<Engine.Input.Key>(key));
        }

        Assert.False(f.Scene.Play.Tools.EraserSelected);
        Assert.All(f.Cells, c => Assert.False(c.GetCellData.isFill));
        Assert.Equal(0, f.Scene.Play.Header.CountMistake);
        Assert.Equal(0, f.Scene.Assets.Values.HintAmount.Variable);
    }

    [Fact]
    public void A_won_board_takes_no_more_decisions()
    {
        // Row 3 and column 3 hold no correct cell: no sweep ever reaches cell (3, 3).
        var store = new MemoryPreferenceStore();
        var board = BoardFixtures.FromPattern(
            [-3, 5, 2, 7],
            [4, -6, 1, 8],
            [9, 2, -3, 4],
            [5, 6, 7, 1]);
        board.grid[0][0].isFill = true;
        board.grid[1][1].isFill = true;
        StoreCasual(store, board, mistakes: 2, time: 30f);
        using var f = Home(store);
        Continue(f);
        f.Seconds(1.1f);
        f.Tap(f.Grid[2, 2]);
        Assert.True(f.Scene.Play.Rules.IsWin);

        f.Tap(f.Grid[3, 3]);
        f.Input.PressKey(Engine.Input.Key.Down);
        f.Input.PressKey(Engine.Input.Key.Enter);
        f.Seconds(1.5f);
        Assert.False(f.Grid[3, 3].GetCellData.isFill);
        Assert.Equal(2, f.Scene.Play.Header.CountMistake);
        Assert.Equal(PopupBuilder.Win, f.TopPopup);
    }
}
