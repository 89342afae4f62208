/*
 * Checks how DesktopOptions.Parse reads a command line: a valid one gives the settings and a null
 * error, a bad one gives null and an error that names the option at fault. The tables write each
 * command line as one string, which Split cuts at spaces, so an argument containing a space cannot
 * be put in them. The remaining tests cover the help text, the calendar date and the folder for
 * saved data.
 */
namespace Tallygrid.Desktop.Tests;

public class DesktopOptionsTests
{
    /// <summary>
    /// Frames stay 0 unless asked for, but a screenshot raises them to 30. The two rows with
    /// --frames 5 on either side of --screenshot show that a given count wins in both orders. The
    /// size may be written with a small or a capital x, and 360x640 is the smallest accepted.
    /// </summary>
    public static TheoryData<string, string> Accepted => new()
    {
        // command line -> the settings it makes, as "width height frames screenshot script sample fixed-dt play"
        { "", "540 960 0 - - False 0 -" },
        { "--size 1080x1920", "1080 1920 0 - - False 0 -" },
        { "--size 800X1200", "800 1200 0 - - False 0 -" },
        { "--size 360x640", "360 640 0 - - False 0 -" },
        { "--screenshot a.png", "540 960 30 a.png - False 0 -" },
        { "--screenshot a.png --frames 5", "540 960 5 a.png - False 0 -" },
        { "--frames 5 --screenshot a.png", "540 960 5 a.png - False 0 -" },
        { "--sample --script s.txt", "540 960 0 - s.txt True 0 -" },
        { "--fixed-dt 0.02 --play Casual", "540 960 0 - - False 0.02 Casual" },
        { "--frames 1", "540 960 1 - - False 0 -" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Valid_command_lines_set_what_they_name(string commandLine, string expected)
    {
        var o = DesktopOptions.Parse(Split(commandLine), out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        // One string holds all eight settings, so a row also catches an option that disturbs a
        // setting it does not name. The invariant culture keeps 0.02 written with a point on
        // machines that use a comma.
        var actual = string.Join(' ', o.Width, o.Height, o.Frames, o.ScreenshotPath ?? "-", o.ScriptPath ?? "-", o.Sample,
            o.FixedFrameTime.ToString(System.Globalization.CultureInfo.InvariantCulture), o.PlayMode ?? "-");
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("250x250")]
    [InlineData("150x150")]
    [InlineData("359x640")]
    [InlineData("360x639")]
    [InlineData("9000x960")]
    [InlineData("540x8001")]
    public void A_size_out_of_range_is_refused_with_the_range_named(string size)
    {
        var o = DesktopOptions.Parse(["--size", size], out var error);

        Assert.Null(o);
        // The whole message is compared, so a change to either limit or to the wording must be
        // made here too. 359x640, 360x639 and 540x8001 each miss a limit by one.
        Assert.Equal($"--size {size} is out of range: the window is 360x640 at least and 8000x8000 at most (and never larger than the screen)", error);
    }

    /// <summary>
    /// The rows cover missing values, unreadable ones and ones out of range. In "--data-dir
    /// --sample" the next option must not be swallowed as the value. NaN has its own row because
    /// each &lt; or &gt; comparison with it is false, so a check that only rejects too small or too
    /// large would let it pass.
    /// </summary>
    [Theory]
    [InlineData("--size", "--size")]
    [InlineData("--size 540", "--size")]
    [InlineData("--size 100x100", "--size")]
    [InlineData("--size 9000x960", "--size")]
    [InlineData("--size axb", "--size")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames many", "--frames")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--script", "--script")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--play", "--play")]
    [InlineData("--fixed-dt 0", "--fixed-dt")]
    [InlineData("--fixed-dt 2", "--fixed-dt")]
    [InlineData("--today", "--today")]
    [InlineData("--today 2024-13-01", "--today")]
    [InlineData("--today 07/06/2024", "--today")]
    [InlineData("--fixed-dt NaN", "--fixed-dt")]
    [InlineData("--fixed-dt -Infinity", "--fixed-dt")]
    [InlineData("--data-dir --sample", "--data-dir")]
    [InlineData("--play --seed 4", "--play")]
    [InlineData("--screenshot --frames 3", "--screenshot")]
    [InlineData("--export-history", "--export-history")]
    [InlineData("--export-history --sample", "--export-history")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--sample extra", "unknown option 'extra'")]
    public void Bad_command_lines_are_refused_with_the_option_named(string commandLine, string expectedInError)
    {
        var o = DesktopOptions.Parse(Split(commandLine), out var error);

        Assert.Null(o);
        Assert.NotNull(error);
        // Only a part of the message is looked for, which leaves the rest of its wording free to
        // change.
        Assert.Contains(expectedInError, error);
    }

    [Fact]
    public void Help_is_recognised_and_the_usage_lists_every_option()
    {
        var o = DesktopOptions.Parse(["--help"], out _);

        Assert.True(o!.ShowHelp);
        // The names are written out by hand, so a new option is checked against the usage text
        // only once it is added here.
        foreach (var option in new[] { "--data-dir", "--size", "--play", "--screenshot", "--frames", "--script", "--fixed-dt", "--today", "--sample" })
        {
            Assert.Contains(option, DesktopOptions.Usage);
        }
    }

    [Fact]
    public void Today_sets_the_calendar_date()
    {
        Assert.Equal(new DateTime(2024, 2, 29), DesktopOptions.Parse(["--today", "2024-02-29"], out _)!.Today);
        // Without the option the date stays null instead of being filled in with the current day.
        Assert.Null(DesktopOptions.Parse([], out _)!.Today);
    }

    [Fact]
    public void The_data_folder_is_the_option_made_absolute_else_a_tallygrid_folder()
    {
        var given = DesktopOptions.Parse(["--data-dir", "saves"], out _)!;
        // A relative folder is resolved against the current directory, so both sides of this
        // comparison depend on it alike.
        Assert.Equal(Path.GetFullPath("saves"), given.ResolveDataDir());

        var fallback = DesktopOptions.Parse([], out _)!;
        // The parent folder differs between machines, so only the last name and the path being
        // rooted are checked.
        Assert.Equal("tallygrid", Path.GetFileName(fallback.ResolveDataDir()));
        Assert.True(Path.IsPathRooted(fallback.ResolveDataDir()));
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all; otherwise the first accepted row
    /// would pass one empty argument.
    /// </summary>
    private static string[] Split(string commandLine) =>
        commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
