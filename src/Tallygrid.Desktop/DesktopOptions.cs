using System.Globalization;

namespace Tallygrid.Desktop;

/// <summary>The desktop program's command line.</summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>Frames to render before a screenshot (or an automatic exit); 0 runs until the window closes.</summary>
    public int Frames { get; private set; }

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>Whether --size was given: the window then opens at that size, not at the one remembered from the last run.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>Makes the run's boards reproducible (the n-th new board comes from this seed).</summary>
    public int? BoardSeed { get; private set; }

    /// <summary>A board code to start straight into, as typed (read by the host, which knows the player's language).</summary>
    public string? CodeText { get; private set; }

    /// <summary>Runs the game's clock as if today were this date (the time of day stays the real one), for automated runs.</summary>
    public DateTime? Today { get; private set; }

    /// <summary>Mode to start straight into, by catalogue name.</summary>
    public string? PlayMode { get; private set; }

    /// <summary>A file of scripted input lines (see <see cref="Input.InputScript"/>), for automated runs.</summary>
    public string? ScriptPath { get; private set; }

    /// <summary>Fixed frame time in seconds for reproducible automated runs; 0 uses the real clock.</summary>
    public float FixedFrameTime { get; private set; }

    /// <summary>Show the sample screen of every kind of UI element instead of the game.</summary>
    public bool Sample { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Write the history of games as CSV to this file and exit, without a window.</summary>
    public string? ExportHistoryPath { get; private set; }

    public const string Usage =
        """
        Tallygrid, a number puzzle.

        Options:
          --data-dir DIR       keep saves in DIR (default: the user's local data folder/tallygrid)
          --size WxH           window size at 100% display scale (default 540x960; 360x640 at
                               least, and never larger than the screen)
          --play MODE          start straight into a new game of MODE (e.g. Casual)
          --seed N             make the boards of this run reproducible
          --code CODE          start straight into the board of a board code (e.g. T6-17NM-FH1E)
          --screenshot FILE    render, save a PNG to FILE and exit (with --frames N)
          --frames N           frames to render before the screenshot or exit
          --script FILE        replay scripted input from FILE (one command per line)
          --fixed-dt SECONDS   advance the game by a fixed time per frame
          --today YYYY-MM-DD   run the calendar as if today were this date
          --export-history FILE  write every game played as CSV to FILE and exit
          --sample             show the sample screen of every kind of UI element
          --help               show this text
        """;

    /// <summary>Parses the arguments; returns null and sets <paramref name="error"/> on a bad command line.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // An option's value never starts with "--": "--data-dir --sample" lacks its folder.
            string? Next()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }

                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    o.ShowHelp = true;
                    break;
                case "--sample":
                    o.Sample = true;
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }

                    if (o.Frames == 0)
                    {
                        o.Frames = 30;
                    }

                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = "--frames needs a positive number";
                        return null;
                    }

                    o.Frames = frames;
                    break;
                case "--size":
                    var size = Next()?.Split('x', 'X');
                    if (size is not { Length: 2 } ||
                        !int.TryParse(size[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(size[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h))
                    {
                        error = "--size needs WIDTHxHEIGHT, e.g. 540x960";
                        return null;
                    }

                    if (w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight || w > WindowPlacement.MaxSide || h > WindowPlacement.MaxSide)
                    {
                        error = $"--size {w}x{h} is out of range: the window is {WindowPlacement.MinWidth}x{WindowPlacement.MinHeight} " +
                            $"at least and {WindowPlacement.MaxSide}x{WindowPlacement.MaxSide} at most (and never larger than the screen)";
                        return null;
                    }

                    o.Width = w;
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }

                    o.BoardSeed = seed;
                    break;
                case "--export-history":
                    o.ExportHistoryPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ExportHistoryPath))
                    {
                        error = "--export-history needs a file name";
                        return null;
                    }

                    break;
                case "--code":
                    o.CodeText = Next();
                    if (o.CodeText == null)
                    {
                        error = "--code needs a board code";
                        return null;
                    }

                    break;
                case "--play":
                    o.PlayMode = Next();
                    if (string.IsNullOrWhiteSpace(o.PlayMode))
                    {
                        error = "--play needs a mode name";
                        return null;
                    }

                    break;
                case "--script":
                    o.ScriptPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScriptPath))
                    {
                        error = "--script needs a file name";
                        return null;
                    }

                    break;
                case "--today":
                    if (!DateTime.TryParseExact(Next(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var today))
                    {
                        error = "--today needs a date as YYYY-MM-DD";
                        return null;
                    }

                    o.Today = today;
                    break;
                case "--fixed-dt":
                    // Written so that NaN, which compares false with everything, is refused too.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt > 0 && dt <= 1))
                    {
                        error = "--fixed-dt needs seconds between 0 and 1";
                        return null;
                    }

                    o.FixedFrameTime = dt;
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }

        return o;
    }

    /// <summary>
    /// The data folder: the option, else the platform's usual place for an application's own data:
    /// ~/.local/share/tallygrid (or $XDG_DATA_HOME/tallygrid) on Linux, %LOCALAPPDATA%\Tallygrid on
    /// Windows, ~/Library/Application Support/Tallygrid on macOS.
    /// </summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir))
        {
            return Path.GetFullPath(DataDir);
        }

        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(baseDir, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? "Tallygrid" : "tallygrid");
    }
}
