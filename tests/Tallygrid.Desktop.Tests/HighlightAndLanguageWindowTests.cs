using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// By real X input (xdotool), read back from the X server: the pointer over a corner cell lights
/// that cell's own row and column targets, and a language chosen in the settings is seen on the
/// calendar (built and shown before, in the old language) the moment it is opened again.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class HighlightAndLanguageWindowTests : IDisposable
{
    private const int Seed = 7;

    // The calendar's month caption and selected day caption.
    private static readonly PixelRect Captions = new(20, 270, 300, 40);
    private static readonly PixelRect DayCaption = new(20, 720, 220, 36);

    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _folder = new("highlight");

    public HighlightAndLanguageWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder.Data);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>The highlight's warm tint, told from the targets' paper pills and their dark digits.</summary>
    private static bool Warm(Raylib_cs.Color c) => c.R > 200 && c.G < 205 && c.B < 170;

    private static int WarmPixels(Picture p, PixelRect r)
    {
        var count = 0;
        for (var y = r.Y; y < r.Y + r.Height; y++)
        {
            for (var x = r.X; x < r.X + r.Width; x++)
            {
                count += Warm(p.At(x, y)) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>Where the board's cells and its two strips of targets are in the running window.</summary>
    private sealed record Board(XDriven.Place[] Cells, XDriven.Place ColumnTargets, XDriven.Place RowTargets)
    {
        public static Board Of(string w) => new(
            Enumerable.Range(0, 36).Select(i => XDriven.WaitForControl(w, $"Cells/Cell[{i}]")).ToArray(),
            XDriven.Where(w, "ColumnTargets") ?? throw new InvalidOperationException("no column targets"),
            XDriven.Where(w, "RowTargets") ?? throw new InvalidOperationException("no row targets"));

        public XDriven.Place Cell(int row, int col) => Cells[row * 6 + col];

        // Each target's pill: above its column's cell in the column strip, beside its row's cell in the row strip.
        public PixelRect ColumnTarget(int j) => new(Cell(0, j).CenterX - 26, ColumnTargets.CenterY - 20, 52, 40);

        public PixelRect RowTarget(int i) => new(RowTargets.CenterX - 21, Cell(i, 0).CenterY - 20, 42, 40);
    }

    /// <summary>Why the targets of row <paramref name="row"/> and column <paramref name="col"/> are not exactly the lit ones (null: they are).</summary>
    private static string? NotLit(Picture p, Board board, int row, int col)
    {
        for (var k = 0; k < 6; k++)
        {
            var column = WarmPixels(p, board.ColumnTarget(k));
            var line = WarmPixels(p, board.RowTarget(k));
            if (!(k == col ? column > 300 : column < 20))
            {
                return $"column target {k}: {column} warm pixels (cell {row}, {col})";
            }

            if (!(k == row ? line > 300 : line < 20))
            {
                return $"row target {k}: {line} warm pixels (cell {row}, {col})";
            }
        }

        return null;
    }

    /// <summary>The language index in the running game's file, read as another program does (-1: not readable now).</summary>
    private long StoredLanguage() =>
        long.TryParse(XDriven.StoredValue(_folder.Data, Tallygrid.Content.GamePersistedValues.CurrentLanguageIndexKey), out var value) ? value : -1;

    [XFact(Needs.Import)]
    public void The_pointer_over_a_corner_cell_lights_its_own_targets_and_a_language_switch_shows_on_the_calendar_at_once()
    {
        XDriven.PastTheTutorialWithTodaysBonus(_folder.Data);
        using (var store = new SqlitePreferenceStore(_folder.Data, new RecordingLog()))
        {
            store.SetInt(Tallygrid.Content.GamePersistedValues.CurrentLanguageIndexKey, 2);
        }

        XDriven.Run(_folder.Path, _folder.Data, _output, w =>
        {
            XDriven.Xdo("windowfocus", "--sync", w);
            var board = Board.Of(w);
            foreach (var (row, col, name) in new[] { (0, 5, "top-right"), (5, 0, "bottom-left"), (0, 0, "top-left"), (5, 5, "bottom-right") })
            {
                var cell = board.Cell(row, col);
                XDriven.Xdo("mousemove", "--sync", "--window", w, cell.CenterX.ToString(), cell.CenterY.ToString());

                // The highlight follows the pointer within a few frames: the last picture taken is judged.
                Picture p = null!;
                Eventually.TryWaitFor(() => NotLit(p = Picture.Of(w), board, row, col) == null, TimeSpan.FromSeconds(10));
                p.SaveAsPng(_folder.Shot("hover-" + name));
                Assert.Null(NotLit(p, board, row, col));
            }

            // Esc, then a press on the home screen's Daily Challenge card: the calendar's picture,
            // once the calendar stands still.
            Picture Calendar(string shot)
            {
                XDriven.Xdo("key", "--window", w, "Escape");
                XDriven.ClickNamed(w, "HomeDailyButton");
                XDriven.WaitGone(w, "HomeDailyButton");
                XDriven.WaitSettled(w);
                var picture = Picture.Of(w);
                picture.SaveAsPng(_folder.Shot(shot));
                return picture;
            }

            // The calendar in German; home, the settings: French; the calendar again, at once.
            var german = Calendar("calendar-de");
            XDriven.Xdo("key", "--window", w, "Escape");
            XDriven.ClickNamed(w, "HomeSettingsButton");
            XDriven.ClickNamed(w, "settings/Languages/Language[1]"); // Français, second of the languages
            Eventually.WaitFor(() => StoredLanguage() == 1, TimeSpan.FromSeconds(30), "French was not stored");
            var french = Calendar("calendar-fr");
            Assert.True(german.Differs(french, Captions), "the month caption still reads as before");
            Assert.True(german.Differs(french, DayCaption), "the day caption still reads as before");
        }, settle: null, "--play", "Normal", "--seed", Seed.ToString(), "--today", DateTime.Now.ToString("yyyy-MM-dd"));
    }
}
