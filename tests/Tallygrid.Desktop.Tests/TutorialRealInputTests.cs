using Tallygrid.Content;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.ResumeGame;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The tutorial in the real window, with real X input (xdotool): opening it over an unfinished game
/// and leaving it keeps that game, and a newcomer who taps only where its hand points wins its board
/// without a mistake. Screenshots are read back from the X server at each stage.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class TutorialRealInputTests : IDisposable
{
    // The controls pressed, by name: the home screen's "?", the play screen's tools, the tutorial's pointing hand.
    private const string HowToPlay = "HomeHowToPlayButton", Note = "NoteButton", Eraser = "EraserButton", Hand = "TutorialHand";

    /// <summary>The name of the board's cell in row <paramref name="row"/>, column <paramref name="col"/> (5 x 5).</summary>
    private static string Cell(int row, int col) => $"Cells/Cell[{row * 5 + col}]";

    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _shots = new("tutorial-xinput") { KeepPrefix = "tutorial-xinput-" };

    public TutorialRealInputTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_shots.Data);
    }

    public void Dispose() => _shots.Dispose();

    private static string Xdo(params string[] args) => XDriven.Xdo(args);

    private void Shoot(string window, string name) => Picture.Of(window).SaveAsPng(_shots.Shot(name));

    /// <summary>
    /// A tap on the control <paramref name="name"/> names, then the wait for the tutorial to take
    /// it: its hand moves on to the next place (or is gone), or, where it stays, a few frames.
    /// </summary>
    private static void Tap(string window, string name)
    {
        var before = XDriven.Where(window, Hand);
        XDriven.ClickNamed(window, name);
        Eventually.TryWaitFor(() => XDriven.Where(window, Hand) is not { } now || now.X != before?.X || now.Y != before?.Y, TimeSpan.FromSeconds(2));
        XDriven.WaitFrames(window, 3);
    }

    private string? StoredValue(string key) => XDriven.StoredValue(_shots.Data, key);

    private static int Decisions(string? companion) => XDriven.DecisionRows(companion).Sum(r => r.Count(c => c != '.'));

    private static void WaitUntil(Func<bool> done, string what) => Eventually.WaitFor(done, TimeSpan.FromSeconds(60), what);

    [XFact(Needs.Import)]
    public void Continue_then_the_question_mark_then_Esc_keeps_the_unfinished_game()
    {
        XDriven.PastTheTutorialWithTodaysBonus(_shots.Data);
        var companion = ResumeDataSO.CompanionKey("Casual");
        string? kept = null;
        XDriven.Run(_shots.Path, _shots.Data, _output, w =>
        {
            Xdo("windowfocus", "--sync", w);

            // One cell kept, then Esc: home shows Continue.
            XDriven.ClickNamed(w, "Cells/Cell[0]");
            WaitUntil(() => Decisions(StoredValue(companion)) == 1, "the kept cell was never stored");
            kept = StoredValue(companion);
            Xdo("key", "Escape");
            XDriven.WaitForControl(w, HowToPlay);
            XDriven.WaitSettled(w);
            Shoot(w, "home-before");

            // "?" (How to play), the tutorial once it stands, then Esc.
            XDriven.ClickNamed(w, HowToPlay);
            XDriven.WaitGone(w, HowToPlay);
            XDriven.WaitSettled(w);
            Shoot(w, "tutorial");
            Xdo("key", "Escape");
            XDriven.WaitForControl(w, HowToPlay);
            XDriven.WaitSettled(w);
            Shoot(w, "home-after");
        }, null, "--play", "Casual", "--seed", "20261222");

        Assert.NotNull(kept);
        using (var store = new SqlitePreferenceStore(_shots.Data, new RecordingLog()))
        {
            Assert.True(store.HasKey("Casual"), "the unfinished Casual game is gone");
            Assert.Equal(kept, store.GetString(companion));
            Assert.False(store.HasKey(TutorialBoard.ModeName));
        }

        // The home screen looks as it did before "?": the Continue control is still there.
        var before = Picture.Load(_shots.Shot("home-before"));
        var after = Picture.Load(_shots.Shot("home-after"));
        Assert.True(before.DifferingShare(after, new PixelRect(20, 100, 500, 420)) < 0.01, "the home screen changed under \"?\"");
        Assert.True(Picture.Load(_shots.Shot("tutorial")).DifferingShare(before, new PixelRect(20, 100, 500, 420)) > 0.1, "\"?\" opened no tutorial");
    }

    [XFact(Needs.Import)]
    public void A_newcomer_tapping_only_where_the_hand_points_wins_the_tutorial_with_no_mistake()
    {
        // The board (kept cells in brackets); a fresh data folder starts in the tutorial:
        //   [4]  7   3   5  [6]
        //    6  [8]  2   2   8
        //   [8] [8]  8   5   2
        //    3   2   6  [5] [8]
        //   [3]  9  [1] [4]  9
        // The hand's order: the note tool, the top row's two, column 0's two below it, the eraser,
        // the cells to erase row by row, the note tool again (the eraser is selected), the rest.
        void Cells(string w, params (int Row, int Col)[] cells)
        {
            foreach (var (row, col) in cells)
            {
                Tap(w, Cell(row, col));
            }
        }

        XDriven.Run(_shots.Path, _shots.Data, _output, w =>
        {
            Xdo("windowfocus", "--sync", w);
            Shoot(w, "step1");
            Tap(w, Note);
            Cells(w, (0, 0), (0, 4));
            Cells(w, (2, 0), (4, 0));
            Shoot(w, "step4");
            Tap(w, Eraser);
            Cells(w, (1, 2), (1, 3), (1, 4), (2, 2), (2, 3), (2, 4), (3, 1), (3, 2), (4, 1), (4, 4));
            Shoot(w, "step6-tool");

            // Where does the hand point now, at the tools or at the board? On the note tool: it is taken first.
            var hand = XDriven.WaitForControl(w, Hand, reached: false);
            var note = XDriven.WaitForControl(w, Note);
            var cells = XDriven.WaitForControl(w, "Cells");
            var onTools = Math.Abs(hand.CenterY - note.CenterY) < Math.Abs(hand.CenterY - cells.CenterY);
            _output.WriteLine($"the hand points at ({hand.CenterX}, {hand.CenterY}): {(onTools ? "the tools" : "the board")}");
            if (onTools)
            {
                Tap(w, Note);
            }

            Shoot(w, "step6-cells");
            Cells(w, (1, 1), (2, 1), (3, 3), (3, 4), (4, 2));
            XDriven.ClickNamed(w, Cell(4, 3));
            WaitUntil(() => StoredValue(GamePersistedValues.TutorialCompletedKey) == "1", "the tutorial was never won");
            XDriven.WaitFrames(w, 3);
            Shoot(w, "won");
        }, null);

        // No cell of the won board shows a mistake's mark (its red badge).
        var won = Picture.Load(_shots.Shot("won"));
        var marks = 0;
        for (var y = 260; y < 670; y++)
        {
            for (var x = 100; x < 510; x++)
            {
                var c = won.At(x, y);
                if (Math.Abs(c.R - 176) < 12 && Math.Abs(c.G - 58) < 12 && Math.Abs(c.B - 36) < 12)
                {
                    marks++;
                }
            }
        }

        Assert.True(marks < 20, $"{marks} pixels of mistake marks on the won board");
        using var store = new SqlitePreferenceStore(_shots.Data, new RecordingLog());
        Assert.Equal(1, store.GetInt(GamePersistedValues.TutorialCompletedKey, 0));
        Assert.False(store.HasKey(TutorialBoard.ModeName));
    }
}
