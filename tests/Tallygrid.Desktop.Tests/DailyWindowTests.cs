using System.Diagnostics;
using Kro_Calendar;
using Tallygrid.Content;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Grid;
using Tallygrid.Utility;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The Daily Challenge in the real program and window, on 7 June 2024 (--today) with six days of
/// June already won: the seventh win reaches the first gift. The day's board comes from the date,
/// so the test knows which cells to keep. One of them sends real X input, which goes to whatever
/// window is under the pointer, so the class runs alone, never beside another test's window.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class DailyWindowTests : IDisposable
{
    private static readonly DateTime Today = new(2024, 6, 7);
    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _shots = new("daily") { KeepPrefix = "daily-" };
    private readonly string _folder;

    public DailyWindowTests(ITestOutputHelper output)
    {
        _output = output;
        _folder = _shots.Path;
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
    }

    public void Dispose() => _shots.Dispose();

    private IPreferenceStore OpenStore() => new SqlitePreferenceStore(Path.Combine(_folder, "data"), new RecordingLog());

    private void StoreSixDaysOfJune() => StoreDaysBefore(Today);

    /// <summary>Every day of <paramref name="day"/>'s month before it won, and the tutorial done.</summary>
    private void StoreDaysBefore(DateTime day)
    {
        using var store = OpenStore();
        var month = new DaysCompletedData { month = day.Month, year = day.Year, days = new bool[DateTime.DaysInMonth(day.Year, day.Month)] };
        for (var d = 0; d < day.Day - 1; d++)
        {
            month.days[d] = true;
        }

        store.SetString(DaysCompletedOnMonthSO.DAYS_COMPLETED, JsonArray.ToJson(new[] { month }));

        // A player who has been through the tutorial: the game opens on the home screen.
        store.SetInt(GamePersistedValues.TutorialCompletedKey, 1);
    }

    /// <summary>Keys that keep every correct cell of the day's board, from a hidden cursor.</summary>
    private static IEnumerable<string> KeepEveryCorrectCell(DateTime day)
    {
        var board = BoardGenerator.Generate(DailyBoards.CodeOf(day, CalendarAssetsSize))!;
        var lines = new List<string> { "key Down" };
        int row = 0, col = 0;
        foreach (var cell in board.grid.SelectMany(r => r).Where(c => c.isCorrect))
        {
            for (; row < cell.col; row++) lines.Add("key Down");
            for (; row > cell.col; row--) lines.Add("key Up");
            for (; col < cell.row; col++) lines.Add("key Right");
            for (; col > cell.row; col--) lines.Add("key Left");
            lines.Add("key Enter");
            lines.Add("wait 6");
        }

        return lines;
    }

    private const int CalendarAssetsSize = 6;

    /// <summary>
    /// 7 June 2024 after six days won reaches the first gift; 29 February 2024 after 28 reaches the
    /// last gift and the month's trophy.
    /// </summary>
    [WindowTheory]
    [InlineData("2024-06-07", 7, false)]
    [InlineData("2024-02-29", 29, true)]
    public void A_day_played_by_keyboard_wins_its_gift_and_the_trophy_room_turns_with_a_drag(string today, int gift, bool trophy)
    {
        _shots.KeepPrefix = "daily-" + today + "-";
        var day = DateTime.ParseExact(today, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        StoreDaysBefore(day);
        // A first start offers the daily bonus over the home screen: Enter collects it (one hint).
        var lines = new List<string> { "wait 60", "key Enter", "wait 120", "clickname HomeDailyButton", "wait 40", $"screenshot {Shot("calendar")}", "key Enter", "wait 90" };
        lines.AddRange(KeepEveryCorrectCell(day));
        lines.AddRange(new[]
        {
            "wait 150", $"screenshot {Shot("win-gift")}", "clickname BackToCalendar", "wait 90", $"screenshot {Shot("calendar-after")}",
            "key R", "wait 60", $"screenshot {Shot("room")}",
            // The room's pages lie around the middle of the window: a quick drag to the right shows the year before.
            "drag 120 520 420 520", "wait 60", $"screenshot {Shot("room-before")}", "quit",
        });
        var run = ProgramRunner.Run(_folder, _output, "--today", today, "--fixed-dt", "0.02", "--script", Script(lines));
        Assert.Equal(0, run.ExitCode);
        foreach (var name in new[] { "calendar", "win-gift", "calendar-after", "room", "room-before" })
        {
            Assert.True(new FileInfo(Shot(name)).Length > 10_000, $"{name}.png is missing or blank");
        }

        using var store = OpenStore();
        var days = JsonArray.FromJson<DaysCompletedData>(store.GetString(DaysCompletedOnMonthSO.DAYS_COMPLETED))!.Single();
        Assert.Equal(Enumerable.Range(1, days.days.Length).Select(d => d <= day.Day), days.days);
        Assert.Equal(trophy, days.IsMonthComplete);
        Assert.Equal(gift, days.DaysCompleted);
        Assert.Equal(3 + 1 + CalendarAssets.GiftHints, store.GetInt(GamePersistedValues.HintAmountKey, 3));
        Assert.False(store.HasKey(Kro_Calendar.CalendarScene.DayGameName(day)), "a won day keeps no unfinished game");
    }

    [XFact(Needs.Import)]
    public void The_mouse_opens_the_daily_screen_and_drags_the_trophy_room_in_the_real_window()
    {
        StoreSixDaysOfJune();
        XDriven.Run(_folder, Path.Combine(_folder, "data"), _output, window =>
        {
            // The daily bonus of a first start: Return collects it.
            XDriven.WaitForControl(window, "daily_bonus/DailyBonusCollect");
            XDriven.Xdo("key", "--window", window, "Return");
            XDriven.WaitGone(window, "daily_bonus/DailyBonusCollect");

            // The Daily Challenge card of the home screen, then the trophy-room button of the calendar.
            XDriven.PressNamed(window, "HomeDailyButton");
            XDriven.PressNamed(window, "CalendarScreen/TrophyRoomButton");
            var pages = XDriven.WaitForControl(window, "trophy_room/TrophyPages");
            XDriven.WaitSettled(window);

            // A quick drag to the right with the real pointer, a frame a step, across the pages: one year back.
            Run("import", $"-window root {Shot("xdotool-room-before")}");
            var (left, y) = (pages.X + pages.Width / 10, pages.CenterY.ToString());
            XDriven.Xdo("mousemove", "--window", window, left.ToString(), y);
            XDriven.WaitFrames(window, 2);
            XDriven.Xdo("mousedown", "1");
            for (var x = left + 40; x <= left + 300; x += 40)
            {
                XDriven.WaitFrames(window, 1);
                XDriven.Xdo("mousemove", "--window", window, x.ToString(), y);
            }

            XDriven.WaitFrames(window, 1);
            XDriven.Xdo("mouseup", "1");
            XDriven.WaitSettled(window);
            Run("import", $"-window root {Shot("xdotool-room")}");
        }, settle: null, "--today", "2024-06-07");

        // The room shows another page: the pictures before and after the drag differ over many pixels.
        using var compare = Process.Start(new ProcessStartInfo("compare",
            $"-metric AE \"{Shot("xdotool-room-before")}\" \"{Shot("xdotool-room")}\" null:") { RedirectStandardError = true, RedirectStandardOutput = true })!;
        var metric = compare.StandardError.ReadToEnd().Trim();
        compare.WaitForExit();
        _output.WriteLine("pixels changed by the drag: " + metric);
        Assert.True(double.TryParse(metric.Split(' ')[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var changed) && changed > 400,
            $"the drag changed {metric} pixels");
    }

    private static string Run(string tool, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }


    private string Shot(string name) => _shots.Shot(name);

    private string Script(IEnumerable<string> lines) => _shots.Script(lines);
}
