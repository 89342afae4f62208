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
    // Places in the 540 x 960 window: the home screen's "?" control, and the play screen's tools.
    private const string HowToPlayX = "183", HowToPlayY = "54";
    private const string NoteX = "113", EraserX = "270", ToolsY = "743";

    // The areas of the tools row and of the board (targets and cells).
    private static readonly PixelRect ToolsArea = new(40, 690, 460, 130);
    private static readonly PixelRect BoardArea = new(40, 200, 460, 470);

    // Centres of the 5 x 5 tutorial board's cells: columns, then rows.
    private static readonly int[] Xs = [146, 226, 305, 384, 463];
    private static readonly int[] Ys = [308, 387, 466, 546, 625];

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

    private static void Click(string window, string x, string y)
    {
        Xdo("mousemove", "--sync", "--window", window, x, y, "click", "1");
        Thread.Sleep(350);
    }

    private string? StoredValue(string key) => XDriven.StoredValue(_shots.Data, key);

    private static int Decisions(string? companion) => XDriven.DecisionRows(companion).Sum(r => r.Count(c => c != '.'));

    private static void WaitUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            Thread.Sleep(50);
        }
    }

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
            Click(w, "166", "328");
            WaitUntil(() => Decisions(StoredValue(companion)) == 1, "the kept cell was never stored");
            kept = StoredValue(companion);
            Xdo("key", "Escape");
            Thread.Sleep(1200);
            Shoot(w, "home-before");

            // "?" (How to play), a moment in the tutorial, then Esc.
            Click(w, HowToPlayX, HowToPlayY);
            Thread.Sleep(1200);
            Shoot(w, "tutorial");
            Xdo("key", "Escape");
            Thread.Sleep(1200);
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
                Click(w, Xs[col].ToString(), Ys[row].ToString());
            }
        }

        XDriven.Run(_shots.Path, _shots.Data, _output, w =>
        {
            Xdo("windowfocus", "--sync", w);
            Thread.Sleep(500);
            Shoot(w, "step1");
            Click(w, NoteX, ToolsY);
            Thread.Sleep(400);
            Cells(w, (0, 0), (0, 4));
            Thread.Sleep(400);
            Cells(w, (2, 0), (4, 0));
            Thread.Sleep(800);
            Shoot(w, "step4");
            Click(w, EraserX, ToolsY);
            Thread.Sleep(400);
            Cells(w, (1, 2), (1, 3), (1, 4), (2, 2), (2, 3), (2, 4), (3, 1), (3, 2), (4, 1), (4, 4));
            Thread.Sleep(800);
            Shoot(w, "step6-tool");

            // Where is the hand now, on the tools or on the board? Only it moves from one moment to the next.
            Thread.Sleep(300);
            var later = Picture.Of(w);
            var earlier = Picture.Load(_shots.Shot("step6-tool"));
            var onTools = earlier.DifferingShare(later, ToolsArea);
            var onBoard = earlier.DifferingShare(later, BoardArea);
            _output.WriteLine($"the hand moves {onTools:P1} of the tools and {onBoard:P1} of the board");
            if (onTools > onBoard)
            {
                Click(w, NoteX, ToolsY);
                Thread.Sleep(600);
            }

            Shoot(w, "step6-cells");
            Cells(w, (1, 1), (2, 1), (3, 3), (3, 4), (4, 2));
            Click(w, Xs[3].ToString(), Ys[4].ToString());
            Thread.Sleep(300);
            Shoot(w, "won");
            WaitUntil(() => StoredValue(GamePersistedValues.TutorialCompletedKey) == "1", "the tutorial was never won");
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
