using Kro_Calendar;
using System.Diagnostics;
using System.Globalization;
using Tallygrid.Content;
using Tallygrid.Engine.Json;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.DailyBonus;
using Tallygrid.Grid;
using Tallygrid.Utility;

namespace Tallygrid.Benchmarks;

/// <summary>
/// A repeatable picture of every screen and popup, in the light and the dark theme: the built game
/// is started once per stop of the tour with a save folder made for it, driven by a script (object
/// names, keys, a fixed frame time, a fixed date and board seed), and each picture is saved as
/// <c>OUTDIR/THEME-NAME.png</c>. Two tours of the same build give the same pixels, so a tour of
/// one commit compared with a tour of another shows what a change did to the look.
/// <code>
/// xvfb-run -a -s "-screen 0 1920x2048x24" dotnet run -c Release --project bench/Tallygrid.Benchmarks -- tool screens OUTDIR [WxH] [nobuild] [compare=DIR]
/// </code>
/// WxH is the window of every stop but the wide ones (home and play at 1280x720); 540x960 by default.
/// <c>TALLYGRID_SCREENS_GAME=PATH</c> tours the game program at PATH instead of this tree's build.
/// <c>compare=DIR</c> compares every picture with the one of the same name in DIR (ImageMagick's
/// <c>compare -metric AE</c>) and prints the count of differing pixels of each.
/// </summary>
internal static class ScreensTour
{
    /// <summary>The date the tour's game runs on: the calendar, the daily bonus and the day's board follow it.</summary>
    private static readonly DateTime Today = new(2024, 6, 7);

    private const string TodayText = "2024-06-07";
    private const int Seed = 7;

    /// <summary>The side of the calendar's daily boards.</summary>
    private const int DailyBoardSize = 6;

    /// <summary>One start of the game: its save folder's state, its arguments and the script that takes its pictures.</summary>
    private sealed record Stop(string Name, Action<IPreferenceStore> Prepare, string[] Args, Func<Func<string, string>, IEnumerable<string>> Script, string? Size = null);

    public static void Run(string[] args)
    {
        if (args.Length < 1 || args[0].StartsWith("compare=", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("screens: usage: tool screens OUTDIR [WxH] [nobuild] [compare=DIR]");
            return;
        }

        var outDir = Path.GetFullPath(args[0]);
        var size = args.Skip(1).FirstOrDefault(a => a.Contains('x', StringComparison.Ordinal) && char.IsDigit(a[0])) ?? "540x960";
        var compareWith = args.FirstOrDefault(a => a.StartsWith("compare=", StringComparison.Ordinal))?["compare=".Length..];
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("screens: needs a display; run it under xvfb-run");
            return;
        }

        var game = Environment.GetEnvironmentVariable("TALLYGRID_SCREENS_GAME");
        if (string.IsNullOrEmpty(game))
        {
            var root = RepositoryBuild.FindRoot();
            if (root == null)
            {
                Console.Error.WriteLine("screens: cannot find Tallygrid.slnx above " + AppContext.BaseDirectory);
                return;
            }

            var project = Path.Combine(root, "src", "Tallygrid.Desktop");
            if (!args.Contains("nobuild") && !RepositoryBuild.Release(project, "screens"))
            {
                return;
            }

            game = Path.Combine(project, "bin", "Release", "net10.0", "Tallygrid");
        }

        Directory.CreateDirectory(outDir);
        var work = Path.Combine(Path.GetTempPath(), $"tallygrid-screens-{Environment.ProcessId}");
        var failed = 0;
        try
        {
            foreach (var theme in new[] { ThemeKind.Light, ThemeKind.Dark })
            {
                var tag = theme.ToString().ToLowerInvariant();
                foreach (var stop in Stops())
                {
                    var data = Path.Combine(work, $"{tag}-{stop.Name}");
                    Directory.CreateDirectory(data);
                    using (var store = new SqlitePreferenceStore(data, new RecordingLog()))
                    {
                        store.SetInt(GamePersistedValues.ThemeKey, (int)theme);
                        stop.Prepare(store);
                    }

                    var script = Path.Combine(work, $"{tag}-{stop.Name}.script");
                    var lines = stop.Script(name => Path.Combine(outDir, $"{tag}-{name}.png")).Append("quit");
                    File.WriteAllLines(script, lines);
                    string[] common = ["--data-dir", data, "--size", stop.Size ?? size, "--fixed-dt", "0.02", "--today", TodayText, "--script", script];
                    if (!RunGame(game, [.. common, .. stop.Args], out var output))
                    {
                        failed++;
                        Console.Error.WriteLine($"screens: {tag} {stop.Name} failed:\n{output}");
                    }
                    else
                    {
                        Console.WriteLine($"  {tag} {stop.Name}");
                    }
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        var shots = Directory.GetFiles(outDir, "*.png").Order(StringComparer.Ordinal).ToArray();
        Console.WriteLine($"screens: {shots.Length} pictures in {outDir}" + (failed > 0 ? $", {failed} stops failed" : ""));
        if (compareWith != null)
        {
            Compare(shots, Path.GetFullPath(compareWith));
        }
    }

    /// <summary>Every stop of the tour: the screens and popups in turn, each reached as a player would.</summary>
    private static IEnumerable<Stop> Stops()
    {
        // The home screen and what opens from it, one after the other; Esc closes each popup.
        yield return new Stop("home", PastTheTutorial, [], shot =>
        [
            "wait 60", $"screenshot {shot("home")}",
            "clickname HomeSettingsButton", "wait 40", $"screenshot {shot("settings")}", "key Escape", "wait 40",
            "clickname HomeStatisticsButton", "wait 40", $"screenshot {shot("statistics")}",
            "clickname OpenProgress", "wait 60", $"screenshot {shot("progress")}", "key Escape", "wait 40", "key Escape", "wait 40",
            "clickname PlayCodeButton", "wait 40", $"screenshot {shot("play-code")}", "key Escape", "wait 40",
            "clickname HomeExploreMapButton", "wait 60", $"screenshot {shot("journey")}", "key Escape", "wait 40",
            "clickname HomeDailyButton", "wait 60", $"screenshot {shot("calendar")}",
            "clickname TrophyRoomButton", "wait 60", $"screenshot {shot("trophy-room")}",
        ]);
        yield return new Stop("home-wide", PastTheTutorial, [], shot => ["wait 60", $"screenshot {shot("home-1280x720")}"], Size: "1280x720");

        // A start on a day whose bonus is not collected yet opens its popup over the home screen.
        yield return new Stop("daily-bonus", store => store.SetInt(GamePersistedValues.TutorialCompletedKey, 1), [],
            shot => ["wait 90", $"screenshot {shot("daily-bonus")}"]);

        // A first start plays the tutorial.
        yield return new Stop("tutorial", _ => { }, [], shot => ["wait 90", $"screenshot {shot("tutorial")}"]);

        // A game under way: two cells decided, then Replay asks first.
        yield return new Stop("play", PastTheTutorial, ["--play", "Normal", "--seed", Seed.ToString(CultureInfo.InvariantCulture)], shot =>
        [
            "wait 80", "key Down", "key Enter", "wait 10", "key Right", "key Enter", "wait 40", $"screenshot {shot("play")}",
            "clickname BottomBar", "wait 40", $"screenshot {shot("confirm")}",
        ]);

        // The same game in a wide window: the board on the left, the bars and tools on the right.
        yield return new Stop("play-wide", PastTheTutorial, ["--play", "Normal", "--seed", Seed.ToString(CultureInfo.InvariantCulture)], shot =>
        [
            "wait 80", "key Down", "key Enter", "wait 10", "key Right", "key Enter", "wait 40", $"screenshot {shot("play-1280x720")}",
        ], Size: "1280x720");

        // A Casual board kept cell by cell: the win popup.
        var casual = BoardGenerator.Generate(4, fair: true, BoardGenerator.SeedOf(Seed, 0), default)!;
        yield return new Stop("win", PastTheTutorial, ["--play", "Casual", "--seed", Seed.ToString(CultureInfo.InvariantCulture)],
            shot => ["wait 80", .. BoardKeys.KeepCells(casual, int.MaxValue), "wait 150", $"screenshot {shot("win")}"]);

        // The same board's correct cells erased up to the mode's mistake limit: the second-chance offer.
        yield return new Stop("second-chance", PastTheTutorial, ["--play", "Casual", "--seed", Seed.ToString(CultureInfo.InvariantCulture)],
            shot => ["wait 80", "key E", .. BoardKeys.KeepCells(casual, GameCatalogue.Create().Container[0].totalMistake), "wait 80", $"screenshot {shot("second-chance")}"]);

        // The day's board kept from the calendar: the daily win popup.
        var daily = BoardGenerator.Generate(DailyBoards.CodeOf(Today, DailyBoardSize))!;
        yield return new Stop("daily-win", PastTheTutorial, [], shot =>
        [
            "wait 60", "clickname HomeDailyButton", "wait 40", "key Enter", "wait 90", .. BoardKeys.KeepCells(daily, int.MaxValue), "wait 150",
            $"screenshot {shot("daily-win")}",
        ]);
    }

    /// <summary>A player past the tutorial who has collected the tour day's bonus: the game opens on its home screen with nothing over it.</summary>
    /// <remarks>
    /// The game's clock is the tour's day at the machine's time of day, and a collected bonus gives
    /// way to the next 18 hours after it was collected: so the bonus is collected at this moment of
    /// the tour's day, not at its midnight (which made every tour run after 18:00 open on the next
    /// day's bonus).
    /// </remarks>
    private static void PastTheTutorial(IPreferenceStore store)
    {
        store.SetInt(GamePersistedValues.TutorialCompletedKey, 1);
        var collected = DailyClaimData.Create(0, Today + DateTime.Now.TimeOfDay);
        collected.isClaim = true;
        store.SetString(DailyBonusManager.ClaimKey, JsonText.ToJson(collected));
    }

    private static bool RunGame(string game, string[] args, out string output)
    {
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {game}");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            output = "timed out after 2 minutes";
            return false;
        }

        process.WaitForExit();
        output = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
        return process.ExitCode == 0;
    }

    /// <summary>Prints, for every picture, the count of pixels that differ from its namesake in <paramref name="other"/>.</summary>
    private static void Compare(string[] shots, string other)
    {
        var differing = 0;
        foreach (var shot in shots)
        {
            var name = Path.GetFileName(shot);
            var before = Path.Combine(other, name);
            if (!File.Exists(before))
            {
                Console.WriteLine($"  {name}: not in {other}");
                differing++;
                continue;
            }

            var info = new ProcessStartInfo("compare") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-metric", "AE", before, shot, "null:" })
            {
                info.ArgumentList.Add(a);
            }

            using var compare = Process.Start(info) ?? throw new InvalidOperationException("cannot start ImageMagick's compare");
            var metric = compare.StandardError.ReadToEnd().Trim();
            compare.WaitForExit();
            var same = metric == "0";
            differing += same ? 0 : 1;
            Console.WriteLine($"  {name}: {metric} pixels differ");
        }

        foreach (var missing in Directory.GetFiles(other, "*.png").Select(Path.GetFileName).Except(shots.Select(Path.GetFileName)))
        {
            Console.WriteLine($"  {missing}: missing from this tour");
            differing++;
        }

        Console.WriteLine($"screens: {shots.Length - differing} of {shots.Length} pictures identical to {other}");
    }
}
