/*
 * Plays the real program in a process of its own by script, puts a fault in the way of its store,
 * and judges the exit code, the error output and what the store then holds. A test builds script
 * lines, with KeyboardPlay.Keep for the cells to keep, and hands them to ProgramRunner, either run
 * to the end or started and left running. For a running program, screenshots are the signals:
 * WaitForFile returns once the script has taken one, so a lock, a signal or a second copy comes at
 * a known point of play. ReadSaves then opens the database file directly, apart from the program's
 * own code.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tallygrid.Engine.Json;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Tests.Storage;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Game.Statistics;
using Tallygrid.Grid;
using Tallygrid.Utility;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The saves of the real program under faults: killed at every commit of the store, stopped by
/// signals, a held write lock, a full disk, a second copy, a read-only folder and a save file that
/// is not a file. The store is read back with SQLite as an independent client.
/// </summary>
public sealed class SaveTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with a
    /// folder of its own and no saves.
    /// </summary>
    private readonly ShotFolder _shots = new("saves");
    private readonly string _folder;

    public SaveTests(ITestOutputHelper output)
    {
        _output = output;
        _folder = _shots.Path;
    }

    private string Data => Path.Combine(_folder, "data");

    private string PrefsDb => Path.Combine(Data, SqlitePreferenceStore.DefaultFileName);

    public void Dispose() => _shots.Dispose();

    [WindowFact]
    public void Killed_at_every_commit_while_a_stored_game_is_continued_and_won_the_store_keeps_the_game_or_the_win_never_neither_or_both()
    {
        // A Casual game one kept cell short of its win, left on the home screen.
        var board = KeyboardPlay.FirstBoard();
        // Row by row, so correct[^1] is the last correct cell in reading order: the one left open
        // here and kept later for the win.
        var correct = board.grid.SelectMany(r => r).Where(c => c.isCorrect).ToList();
        var prepare = new List<string> { "wait 90" };
        prepare.AddRange(KeyboardPlay.Keep(correct.Take(correct.Count - 1)));
        prepare.AddRange(["wait 20", "clickname BackButton", "wait 20", "quit"]);
        // The seed has to be the one behind KeyboardPlay.FirstBoard, or the cells in the script
        // would not be the correct ones of the board played.
        Assert.Equal(0, ProgramRunner.Run(_folder, _output, "--play", "Casual", "--seed", KeyboardPlay.Seed.ToString(), "--fixed-dt", "0.02",
            "--script", Script(prepare)).ExitCode);
        // The state each later run is held against: a stored game, no win counted and an empty
        // history.
        var before = ReadSaves();
        Assert.NotNull(before.Game);
        Assert.Equal(0, before.Won);
        Assert.Equal(0, before.HistoryGames);
        // Beside the data folder and not in it, so that deleting the data folder before each run
        // leaves this copy alone.
        var pristine = Path.Combine(_folder, "pristine");
        CopyFolder(Data, pristine);

        // Continue it, keep the last cell (the win), go home and quit: killed right after the
        // k-th commit of the store, for k = 1, 2, ... until a run gets through every commit.
        // The daily bonus offered on the home screen is put off with Esc.
        var play = new List<string> { "wait 30", "key Escape", "wait 20", "clickname Continue", "wait 40" };
        play.AddRange(KeyboardPlay.Keep([correct[^1]]));
        play.AddRange(["wait 90", "clickname Home", "wait 40", "key Escape", "wait 20", "quit"]);
        var script = Script(play);
        var finished = false;
        // With k = 1 the run ends after its first commit, with k = 2 after its second. A k above
        // the number of commits never fires, the run exits with 0 and the loop ends. The limit of
        // 40 keeps a run that never finishes from looping for good.
        for (var k = 1; k <= 40 && !finished; k++)
        {
            // Each run starts from the same saves, not from what the killed one left. The folder
            // must go first, since CopyFolder does not overwrite.
            Directory.Delete(Data, recursive: true);
            CopyFolder(pristine, Data);
            var run = ProgramRunner.Run(_folder, _output, new Dictionary<string, string> { [StoreTestSwitches.KillAfterCommit] = k.ToString() },
                "--fixed-dt", "0.02", "--script", script);
            finished = run.ExitCode == 0;
            // 137 is 128 + 9, the exit status of a process ended by SIGKILL. Another code means
            // that the program failed by itself and not by the switch.
            Assert.True(finished || run.ExitCode == 137, $"kill after commit {k}: exit {run.ExitCode}");

            var after = ReadSaves();
            Assert.Equal("ok", after.Integrity);

            // The history holds the won game exactly when the statistics count it, and nothing else.
            Assert.True(after.HistoryWins == after.Won && after.HistoryGames == after.HistoryWins,
                $"kill after commit {k}: {after.Won} win(s) counted, {after.HistoryWins} won game(s) of {after.HistoryGames} in the history");
            if (after.Won == 0)
            {
                // Not won yet: the game is there, the one stored before or the same one stored again.
                Assert.True(after.Game != null, $"kill after commit {k}: the unfinished game is gone and no win was counted");
                // The last cell is kept only in the move that wins, so a store without the win
                // must show the very cells it had before.
                Assert.Equal(Cells(before.Game!), Cells(after.Game!));
            }
            else
            {
                // The count began at 0, so anything above 1 would be the same win counted twice.
                Assert.True(after.Won == 1, $"kill after commit {k}: {after.Won} wins counted");
                Assert.True(after.Game == null, $"kill after commit {k}: the won game is still offered");
            }

            if (finished)
            {
                _output.WriteLine($"the run got through all of its commits with the switch at {k}");
                // Without this, a script that never reached the win would pass through the branch
                // for games not won yet.
                Assert.Equal(1, after.Won);
            }
        }

        Assert.True(finished, "every run was killed");
    }

    /// <summary>
    /// The test reads its steps from these texts: "held" brings in the lock, and a signal's name is
    /// cut out of the first word after "SIG".
    /// </summary>
    public static TheoryData<string> Stops => new() { "script quit", "SIGTERM", "SIGINT", "SIGHUP", "SIGTERM with the file held" };

    [WindowTheory(Needs.Linux)]
    [MemberData(nameof(Stops))]
    public void At_every_stop_the_store_writes_what_it_holds_and_closes_cleanly(string stop)
    {
        // Two cells leave the game unfinished, so it is still stored as a game to continue; the
        // last assertion counts these same two.
        var correct = KeyboardPlay.FirstBoard().grid.SelectMany(r => r).Where(c => c.isCorrect).Take(2).ToList();
        var marker = Path.Combine(_folder, "decided.png");
        var lines = new List<string> { "wait 90", $"screenshot {Path.Combine(_folder, "started.png")}", "wait 60" };
        lines.AddRange(KeyboardPlay.Keep(correct));
        // For a signal the script goes on waiting, so that only the signal can end the program.
        lines.AddRange(["wait 10", $"screenshot {marker}", stop == "script quit" ? "quit" : "wait 100000"]);

        using var running = ProgramRunner.Start(_folder, null, "--play", "Casual", "--seed", KeyboardPlay.Seed.ToString(), "--fixed-dt", "0.02",
            "--script", Script(lines));
        SqliteConnection? holder = null;
        SqliteTransaction? hold = null;
        if (stop.Contains("held"))
        {
            // Another program takes the write lock before the decisions and keeps it past the stop.
            WaitForFile(Path.Combine(_folder, "started.png"), running.Process);
            // Without pooling, Dispose really closes the file. A pooled connection would stay open
            // in the test and could keep the -wal and -shm files alive.
            holder = new SqliteConnection($"Data Source={PrefsDb};Pooling=False");
            holder.Open();
            // Not deferred, so the write lock is taken here; a deferred transaction would take it
            // only at its first write.
            hold = holder.BeginTransaction(deferred: false);
        }

        if (stop != "script quit")
        {
            WaitForFile(marker, running.Process);
            // "SIGTERM with the file held" becomes "TERM with the file held" after the first three
            // letters, and its first word, "TERM", is what kill gets.
            Signal(running.Process.Id, stop[3..].Split(' ')[0]);
        }

        if (hold != null)
        {
            Pause.For(TimeSpan.FromMilliseconds(1500), "a span in which the program must not give up on the held file");
            Assert.False(running.Process.HasExited, "the program gave up on the held file at once");
            // Rolling back frees the lock and changes nothing, so the program can now write what
            // it held and end.
            hold.Rollback();
            holder!.Dispose();
        }

        var result = running.WaitForExit(_output);
        Assert.Equal(0, result.ExitCode);
        Assert.DoesNotContain("lost", result.Error);
        // SQLite removes both side files when the last connection closes cleanly. They are looked
        // for before ReadSaves, whose own connection could create them again.
        Assert.False(File.Exists(PrefsDb + "-wal"), "the store was not closed (its -wal file is left)");
        Assert.False(File.Exists(PrefsDb + "-shm"), "the store was not closed (its -shm file is left)");

        // The start-up compilation profile is written before the process ends, whole (one written
        // while the runtime went away would be cut short, and the next start would ignore it).
        var profile = new FileInfo(Path.Combine(Data, DesktopHost.CacheFolder, DesktopHost.StartupProfileFile));
        Assert.True(profile.Exists && profile.Length > 1024, $"no start-up profile was written ({(profile.Exists ? profile.Length : 0)} bytes)");
        var saves = ReadSaves();
        Assert.NotNull(saves.Game);
        Assert.Equal(2, saves.Game!.sumNumberVariables.grid.SelectMany(r => r).Count(c => c.isFill && c.isCorrect));
    }

    [WindowFact]
    public void A_second_copy_on_the_same_save_folder_says_so_and_exits_without_touching_it()
    {
        var marker = Path.Combine(_folder, "home.png");
        using var first = ProgramRunner.Start(_folder, null, "--fixed-dt", "0.02", "--script",
            Script(["wait 30", $"screenshot {marker}", "wait 100000"]));
        WaitForFile(marker, first.Process);
        // Taken once the first copy rests on its home screen, so that a later difference would
        // come from the second copy.
        var files = Snapshot(Data);

        var second = ProgramRunner.Run(_folder, _output, "--frames", "5");

        // 7 is the exit code for a save folder in use, which tells this refusal from a crash.
        Assert.Equal(7, second.ExitCode);
        Assert.Contains("already running with the save folder", second.Error);
        Assert.Contains(Data, second.Error);
        Assert.Equal(files, Snapshot(Data));
        Assert.False(first.Process.HasExited);
        Signal(first.Process.Id, "TERM");
        Assert.Equal(0, first.WaitForExit(_output).ExitCode);

        // Once the first copy is gone the folder is free again.
        Assert.Equal(0, ProgramRunner.Run(_folder, _output, "--frames", "5").ExitCode);
    }

    [WindowFact]
    public void On_a_disk_that_stays_full_the_player_is_told_once_closing_gives_up_at_once_and_a_restart_is_not_refused()
    {
        var correct = KeyboardPlay.FirstBoard().grid.SelectMany(r => r).Where(c => c.isCorrect).Take(3).ToList();
        var lines = new List<string> { "wait 90" };
        lines.AddRange(KeyboardPlay.Keep(correct));
        // The notice must be on screen (a click on it closes it) and not come back.
        var shot = Path.Combine(_folder, "disk-full.png");
        lines.AddRange(["wait 30", $"screenshot {shot}", "clickname SaveNotice", "wait 60", $"screenshot {Path.Combine(_folder, "closing.png")}", "quit"]);
        using var running = ProgramRunner.Start(_folder, new Dictionary<string, string> { [StoreTestSwitches.DiskFull] = "1" },
            "--play", "Casual", "--seed", KeyboardPlay.Seed.ToString(), "--fixed-dt", "0.02", "--script", Script(lines));
        var run = running.WaitForExit(_output);

        Assert.Equal(0, run.ExitCode);
        // Fails on two such lines as well as on none: several changes meet the full disk, but it
        // is reported once.
        Assert.Single(run.Error.Split('\n'), l => l.Contains("could not be written: the disk is full"));
        Assert.Contains("change(s) could not be written and are lost (", run.Error);
        // The line about lost changes has to name the record of the game in play, stored under the
        // key "Casual".
        Assert.Contains("Casual", run.Error.Split('\n').Single(l => l.Contains("are lost")));
        Assert.True(new FileInfo(shot).Length > 10_000);

        // The window's last frame to the end of the process: the writes that cannot succeed are
        // given up within about a second, not waited on for the full exit wait.
        var closing = running.Process.ExitTime - File.GetLastWriteTime(Path.Combine(_folder, "closing.png"));
        _output.WriteLine($"ended {closing.TotalMilliseconds:F0} ms after the last frame");
        Assert.InRange(closing, TimeSpan.Zero, TimeSpan.FromSeconds(2));
        // Started without the disk-full switch, so only something left behind by the first run
        // could refuse it.
        Assert.Equal(0, ProgramRunner.Run(_folder, _output, "--frames", "5").ExitCode);
    }

    [WindowFact(Needs.SmallDisk)]
    public void On_a_nearly_full_disk_the_win_is_kept_once_room_is_made_and_no_cache_takes_the_room()
    {
        using var disk = SmallDisk.TryMount(200, _output);
        Assert.NotNull(disk);

        // Made before the disk is filled, while there is surely room for the folder.
        Directory.CreateDirectory(Path.Combine(disk.Path, "data"));
        disk.FillLeaving(24);
        var prefs = Path.Combine(disk.Path, "data", SqlitePreferenceStore.DefaultFileName);
        // The screenshots go to the test's own folder and not to the small disk, where they would
        // take up the little room left.
        var notice = Path.Combine(_folder, "nearly-full-notice.png");
        var won = Path.Combine(_folder, "nearly-full-won.png");
        var lines = new List<string> { "wait 60", $"screenshot {notice}", "clickname SaveNotice", "wait 30" };
        // All correct cells are kept, which wins the game while the disk is still nearly full.
        lines.AddRange(KeyboardPlay.Keep(KeyboardPlay.FirstBoard().grid.SelectMany(r => r).Where(c => c.isCorrect)));
        lines.AddRange(["wait 90", $"screenshot {won}", "wait 100000"]);
        using var running = ProgramRunner.Start(disk.Path, null,
            "--play", "Casual", "--seed", KeyboardPlay.Seed.ToString(), "--fixed-dt", "0.02", "--script", Script(lines));
        WaitForFile(won, running.Process);

        // Room is made while the game runs: the win kept in memory is written.
        disk.Free();
        // The program must still be running here: the win has to reach the file by a later write
        // during play, not by the one at closing.
        Eventually.WaitFor(() => WonIn(prefs) != 0, TimeSpan.FromSeconds(20), "the win was not written once there was room");

        Signal(running.Process.Id, "TERM");
        var run = running.WaitForExit(_output);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("the disk is full", run.Error);
        Assert.Contains("no start-up cache this run", run.Error);
        Assert.DoesNotContain("are lost", run.Error);
        // The cache and the analytics file are what the program must do without, so that the room
        // left goes to the saves.
        Assert.False(Directory.Exists(Path.Combine(disk.Path, "data", DesktopHost.CacheFolder)));
        Assert.False(File.Exists(Path.Combine(disk.Path, "data", Tallygrid.Ads.StandIn.JsonLinesAnalytics.FileName)));
        var saves = ReadSaves(prefs);
        Assert.Equal((1, "ok"), (saves.Won, saves.Integrity));
        Assert.Null(saves.Game);
        Assert.True(new FileInfo(notice).Length > 10_000);
    }

    [WindowFact]
    public void In_a_read_only_save_folder_the_stored_game_is_offered_played_and_the_player_told_it_will_not_be_saved()
    {
        var correct = KeyboardPlay.FirstBoard().grid.SelectMany(r => r).Where(c => c.isCorrect).Take(2).ToList();
        var prepare = new List<string> { "wait 90" };
        prepare.AddRange(KeyboardPlay.Keep(correct));
        prepare.AddRange(["wait 20", "clickname BackButton", "wait 20", "quit"]);
        Assert.Equal(0, ProgramRunner.Run(_folder, _output, "--play", "Casual", "--seed", KeyboardPlay.Seed.ToString(), "--fixed-dt", "0.02",
            "--script", Script(prepare)).ExitCode);
        // Taken before the folder is made read-only and compared at the end by size and write
        // time.
        var files = Snapshot(Data);

        using var readOnly = ReadOnlyFolder.Make(Data);
        if (readOnly is null)
        {
            _output.WriteLine("no read-only folder can be made here");
            return;
        }

        var play = new List<string> { "wait 40", "key Escape", "wait 20", $"screenshot {Path.Combine(_folder, "read-only-home.png")}",
            "clickname SaveNotice", "clickname Continue", "wait 40" };
        play.AddRange(KeyboardPlay.Keep([correct[^1]]));
        play.AddRange(["wait 20", $"screenshot {Path.Combine(_folder, "read-only-play.png")}", "quit"]);
        // The data folder is given by itself, so the script and screenshots can still be written
        // under the test's folder.
        var run = ProgramRunner.Run(_folder, _output, "--data-dir", readOnly.Path, "--script", Script(play), "--fixed-dt", "0.02");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("can be read but not written", run.Error);
        Assert.Equal(files, Snapshot(Data));
    }

    [WindowFact(Needs.Linux)]
    public void A_save_file_that_is_a_fifo_is_moved_aside_and_never_waited_on()
    {
        Directory.CreateDirectory(Data);
        // Opening a fifo to read blocks until something opens it to write. Nothing does here, so a
        // program that opened it as a save file would hang and not reach its ten frames.
        using (var mkfifo = Process.Start("mkfifo", PrefsDb))
        {
            mkfifo.WaitForExit();
        }

        var run = ProgramRunner.Run(_folder, _output, "--frames", "10");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("not a regular file", run.Error);
        Assert.Contains(".corrupt-", run.Error);
        Assert.Single(Directory.GetFileSystemEntries(Data, "prefs.db.corrupt-*"));
        // A sound store now stands under the usual name, in place of the fifo.
        Assert.Equal("ok", ReadSaves().Integrity);
    }

    /// <summary>What the store holds of the test's game: the Casual record, Casual's wins and the file's integrity.</summary>
    private (ResumeData? Game, int Won, string Integrity, long HistoryWins, long HistoryGames) ReadSaves(string? file = null)
    {
        // Read-only, so a missing file is an error and not a new empty database; unpooled, so no
        // handle outlives the call when the folder is deleted or the program started again.
        using var connection = new SqliteConnection($"Data Source={file ?? PrefsDb};Mode=ReadOnly;Pooling=False");
        connection.Open();
        // Gives null when the key has no row, which is how a game that is no longer stored shows.
        string? Text(string key)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM prefs WHERE key = $key";
            command.Parameters.AddWithValue("$key", key);
            return command.ExecuteScalar() as string;
        }

        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        // SQLite answers with the single row "ok" for a sound file; otherwise this is the first
        // problem it lists.
        var integrity = (string)check.ExecuteScalar()!;

        ResumeData? game = null;
        if (Text("Casual") is { } record)
        {
            Assert.True(JsonText.TryFromJson<ResumeData>(record, out game), record);
            /// <summary>
            /// The grid is stored as JSON within JSON: gridJson is an array of strings, each itself
            /// an array of one row's cells. It is unpacked here because the tests read the cells
            /// from the grid.
            /// </summary>
            game.sumNumberVariables.grid = JsonArray.FromJson<string>(game.gridJson)!
                .Select(row => JsonArray.FromJson<CellData>(row)!.ToList()).ToList();
        }

        long Count(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return (long)command.ExecuteScalar()!;
        }

        // A player without statistics yet gives an empty array, which counts as 0 wins.
        var statistics = JsonArray.FromJson<StatisticsData>(Text("_keyPrefabStatistics")) ?? [];
        return (game, statistics.Length > 0 ? statistics[0].gamesWon : 0, integrity,
            Count("SELECT COUNT(*) FROM game_history WHERE result = 'won'"), Count("SELECT COUNT(*) FROM game_history"));
    }

    /// <summary>The wins stored in <paramref name="file"/> now; 0 while it holds no table yet.</summary>
    private int WonIn(string file)
    {
        // A store still without its tables makes the query throw. That counts as no win yet, so
        // the caller goes on polling.
        try
        {
            return ReadSaves(file).Won;
        }
        catch (SqliteException)
        {
            return 0;
        }
    }

    /// <summary>
    /// One text for the whole board, so that a failed comparison shows the cells: a correct, filled
    /// 7 is "7cf" and an untouched wrong 3 is "3".
    /// </summary>
    private static string Cells(ResumeData game) =>
        string.Join(";", game.sumNumberVariables.grid.SelectMany(r => r).Select(c => $"{c.number}{(c.isCorrect ? "c" : "")}{(c.isFill ? "f" : "")}"));

    /// <summary>
    /// Only the files directly in the folder, by name. The tuples compare by value, so two
    /// snapshots are equal when names, sizes and write times all are.
    /// </summary>
    private static Dictionary<string, (long, DateTime)> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f)));

    /// <summary>
    /// Copies the files of the top level only and throws when one is already there, so the target
    /// must be new or empty.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }

    private static void WaitForFile(string path, Process process)
    {
        // A screenshot is whole once its last chunk (IEND and its check) is in the file.
        byte[] end = [0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];
        Eventually.WaitFor(() =>
        {
            // Ends the wait early when the program is gone. The exit is asked first: a file
            // written just before it is then still found by the second question.
            Assert.False(process.HasExited && !File.Exists(path), $"the program ended before it wrote {path}");
            try
            {
                return File.Exists(path) && (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || File.ReadAllBytes(path).AsSpan().EndsWith(end));
            }
            catch (IOException)
            {
                // The program may still have the file open for writing; the next poll tries again.
                return false;
            }
        }, ProgramRunner.Timeout, $"{path} never appeared whole");
    }

    private static void Signal(int pid, string signal)
    {
        // Process.Kill would send SIGKILL, which a program cannot handle, so the kill command
        // sends the signal by name.
        using var kill = Process.Start("kill", $"-{signal} {pid}");
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    private string Script(IEnumerable<string> lines) => _shots.Script(lines);
}
