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

    // Places in the 540 x 960 window, 6 x 6 board: cell centres, the column targets' strip above the
    // board and the row targets' strip at its left (pixels of each target's pill).
    private static readonly int[] CellX = [133, 199, 265, 331, 397, 463];
    private static readonly int[] CellY = [295, 361, 427, 493, 559, 625];
    private const int ColumnTargetsY = 214, RowTargetsX = 50;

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

    private static PixelRect ColumnTarget(int j) => new(CellX[j] - 26, ColumnTargetsY, 52, 40);

    private static PixelRect RowTarget(int i) => new(RowTargetsX, CellY[i] - 20, 42, 40);

    /// <summary>Exactly the targets of row <paramref name="row"/> and column <paramref name="col"/> are lit.</summary>
    private static void AssertLit(Picture p, int row, int col)
    {
        for (var k = 0; k < 6; k++)
        {
            var column = WarmPixels(p, ColumnTarget(k));
            var line = WarmPixels(p, RowTarget(k));
            Assert.True(k == col ? column > 300 : column < 20, $"column target {k}: {column} warm pixels (cell {row}, {col})");
            Assert.True(k == row ? line > 300 : line < 20, $"row target {k}: {line} warm pixels (cell {row}, {col})");
        }
    }

    /// <summary>The language index in the running game's file, read as another program does (-1: not readable now).</summary>
    private long StoredLanguage()
    {
        try
        {
            var path = Path.Combine(_folder.Data, SqlitePreferenceStore.DefaultFileName);
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM prefs WHERE key = $key";
            command.Parameters.AddWithValue("$key", Tallygrid.Content.GamePersistedValues.CurrentLanguageIndexKey);
            return command.ExecuteScalar() is long value ? value : -1;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return -1;
        }
    }

    private static void Click(string w, int x, int y) => XDriven.Xdo("mousemove", "--sync", "--window", w, x.ToString(), y.ToString(), "click", "1");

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
            foreach (var (row, col, name) in new[] { (0, 5, "top-right"), (5, 0, "bottom-left"), (0, 0, "top-left"), (5, 5, "bottom-right") })
            {
                XDriven.Xdo("mousemove", "--sync", "--window", w, CellX[col].ToString(), CellY[row].ToString());
                Thread.Sleep(500);
                var p = Picture.Of(w);
                p.SaveAsPng(_folder.Shot("hover-" + name));
                AssertLit(p, row, col);
            }

            // Esc, then a click on the home screen's Daily Challenge card: the calendar's picture.
            Picture Calendar(string shot, int settle)
            {
                XDriven.Xdo("key", "--window", w, "Escape");
                Thread.Sleep(800);
                Click(w, 160, 412);
                Thread.Sleep(settle);
                var picture = Picture.Of(w);
                picture.SaveAsPng(_folder.Shot(shot));
                return picture;
            }

            // The calendar in German; home, the settings: French; the calendar again, at once.
            var german = Calendar("calendar-de", 1200);
            XDriven.Xdo("key", "--window", w, "Escape");
            Thread.Sleep(800);
            Click(w, 52, 54);
            Thread.Sleep(1000);
            Click(w, 270, 647); // Français
            Thread.Sleep(500);
            var french = Calendar("calendar-fr", 300);
            Assert.True(german.Differs(french, Captions), "the month caption still reads as before");
            Assert.True(german.Differs(french, DayCaption), "the day caption still reads as before");
        }, () =>
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (DateTime.UtcNow < deadline)
            {
                if (StoredLanguage() == 1)
                {
                    return;
                }

                Thread.Sleep(100);
            }

            Assert.Fail("French was not stored");
        }, "--play", "Normal", "--seed", Seed.ToString(), "--today", DateTime.Now.ToString("yyyy-MM-dd"));
    }
}
