/*
 * Runs the SQLite preference store and the save folder lock against real files, through batches,
 * busy or full disks, damaged files, obstructed paths, killed processes and parallel writers. A
 * set changes the values in memory and returns, while a separate writer carries it to the file, so
 * a test must flush, dispose or wait for a state before it judges the file. Results are then read
 * from a reopened store or over an independent connection. Problems are judged by the log too,
 * often by an exact number of entries, so an extra message from the store can fail a test.
 */
using Microsoft.Data.Sqlite;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Fixed time for the clock, so that names of files moved aside end in the known suffix
    /// .corrupt-20261222-235959.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 12, 22, 23, 59, 59);

    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    /// <summary>
    /// Each name selects a case in MakeDamagedFile; a name without one there throws
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "garbage",
        "text",
        "garbage with wal",
        "damaged pages",
        "damaged pages with wal",
        "foreign prefs table",
    };

    [Fact]
    public void A_missing_folder_is_created_and_the_file_holds_the_values()
    {
        // Three levels are missing, so creating only the last folder would not be enough.
        var folder = Path.Combine(_folder.Path, "not", "yet", "there");
        using (var store = new SqlitePreferenceStore(folder, _log))
        {
            Assert.True(store.IsPersistent);
            store.SetString("Easy", "resume");
            Assert.Equal(Path.Combine(folder, "prefs.db"), store.FilePath);
        }

        Assert.True(File.Exists(Path.Combine(folder, "prefs.db")));
        using var reopened = new SqlitePreferenceStore(folder, _log);
        Assert.Equal("resume", reopened.GetString("Easy"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_long_text_survives_a_reopen()
    {
        // The pieces add up to 538,890 characters: six fixed ones for each of the 50,000 numbers
        // plus 238,890 digits. The value thus spans many database pages.
        var text = string.Concat(Enumerable.Range(0, 50_000).Select(i => $"{{\"n\":{i}}}"));
        using (var store = new SqlitePreferenceStore(_folder.Path, _log))
        {
            store.SetString("days_completed", text);
        }

        using var reopened = new SqlitePreferenceStore(_folder.Path, _log);
        Assert.Equal(text, reopened.GetString("days_completed"));
    }

    [Fact]
    public void A_batch_reaches_the_file_whole_when_committed_and_not_at_all_when_dropped()
    {
        // Disposing this store puts the starting values in the file before the batches under test
        // begin.
        using (var before = new SqlitePreferenceStore(_folder.Path, _log))
        {
            before.SetString("Easy", "old game");
            before.SetString("stats", "old stats");
        }

        using var store = new SqlitePreferenceStore(_folder.Path, _log);
        using (var batch = store.BeginBatch())
        {
            store.SetString("stats", "one more win");
            // A nested batch joins the outer one: its Commit alone must not send the deletion to
            // the file.
            using (var inner = store.BeginBatch())
            {
                store.DeleteKey("Easy");
                inner.Commit();
            }

            // Read at once, but not handed to the writer before the outer commit.
            Assert.False(store.HasKey("Easy"));
            Assert.Equal("one more win", store.GetString("stats"));
            // Flush succeeds although the batch is open, because its changes are not yet waiting
            // for the writer. The file must therefore still show both old values.
            Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
            Assert.Equal(("old game", "old stats"), ReadFile("Easy", "stats"));
            batch.Commit();
        }

        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        // Both changes arrive together: null means that the key's row is gone.
        Assert.Equal((null, "one more win"), ReadFile("Easy", "stats"));

        using (store.BeginBatch())
        {
            store.SetString("stats", "dropped");
            store.SetInt("hints", 9);
        }

        // Dropping the batch restores memory as well: "stats" returns to its last committed value,
        // and "hints", which did not exist before, is absent again.
        Assert.Equal("one more win", store.GetString("stats"));
        Assert.False(store.HasKey("hints"));
        // The flush comes before the last look at the file, so a dropped change that had wrongly
        // been queued would have arrived by then.
        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal((null, "one more win"), ReadFile("Easy", "stats"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void While_another_program_holds_the_file_a_set_returns_at_once_and_the_changes_are_written_in_order_when_it_is_free()
    {
        using (var before = new SqlitePreferenceStore(_folder.Path, _log))
        {
            before.SetString("Easy", "old game");
        }

        // The short busy timeout lets the writer give up on the locked file quickly, so the
        // failing state can be seen without a long wait.
        using var store = new SqlitePreferenceStore(_folder.Path, _log, busyTimeout: TimeSpan.FromMilliseconds(50));
        using (var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            other.Open();
            // A non-deferred transaction takes the write lock at once. A deferred one would hold
            // nothing until its first write, and the store could still save.
            using var hold = other.BeginTransaction(deferred: false);

            // The set runs on the thread that holds the lock: waiting for it would never end in time.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            store.SetInt("hints", 5);
            store.DeleteKey("Easy");
            store.SetInt("hints", 6);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"the sets took {watch.Elapsed}");
            Assert.Equal(6, store.GetInt("hints"));
            Assert.False(store.HasKey("Easy"));

            // The state changes on the writer's side, some time after the sets have returned, so
            // it has to be waited for.
            WaitFor(() => store.State == PreferenceStoreState.Failing);
            // Three calls leave two pending changes, because they are kept per key: "hints" 6
            // replaces "hints" 5, and the deletion of "Easy" is the other.
            Assert.Equal(2, store.PendingChangeCount);
            var busy = Assert.Single(_log.Entries);
            Assert.Equal(LogLevel.Warning, busy.Level);
            Assert.Contains("in use by another program", busy.Message);

            // Releasing the lock is all that is needed; the store must recover without a new set.
            hold.Rollback();
        }

        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(PreferenceStoreState.Saving, store.State);
        Assert.Equal(0, store.PendingChangeCount);
        // One entry for the failure and one for the recovery: repeated attempts in between must
        // not add more.
        Assert.Equal(2, _log.Entries.Count);
        Assert.Contains("can be written again", _log.Entries[1].Message);

        using var reopened = new SqlitePreferenceStore(_folder.Path, new RecordingLog());
        Assert.Equal(6, reopened.GetInt("hints"));
        Assert.False(reopened.HasKey("Easy"));
    }

    [Fact]
    public void On_a_full_disk_the_store_reports_it_keeps_trying_and_logs_what_is_lost_at_close()
    {
        // The writer reads this flag through the hook while the test changes it, hence the
        // volatile access on both sides.
        var full = true;
        var hooks = new SqliteStoreHooks { FailWrite = () => Volatile.Read(ref full), ExitWait = TimeSpan.FromMilliseconds(300) };
        // Not in a using statement, because closing is itself a step under test and the log is
        // checked after it.
        var store = new SqlitePreferenceStore(_folder.Path, _log, hooks: hooks);
        store.SetInt("hints", 1);
        WaitFor(() => store.State == PreferenceStoreState.DiskFull);
        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("disk is full", error.Message);

        // Freed space: the kept change goes in with the next attempt.
        Volatile.Write(ref full, false);
        store.SetInt("sound", 0);
        // The flush must write both the change kept from the full disk and the new one, since
        // "hints" is expected to be 1 after the reopen.
        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(PreferenceStoreState.Saving, store.State);

        Volatile.Write(ref full, true);
        // This change meets a disk that stays full until the store closes, so it is the one change
        // reported as lost.
        store.SetInt("hints", 2);
        store.Dispose();
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("1 change(s) could not be written and are lost"));

        using var reopened = new SqlitePreferenceStore(_folder.Path, new RecordingLog());
        Assert.Equal(1, reopened.GetInt("hints"));
        // The default of 7 tells a stored 0 from a missing key.
        Assert.Equal(0, reopened.GetInt("sound", 7));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("directory")]
    public async Task A_prefs_path_that_is_not_a_regular_file_is_moved_aside_without_waiting_on_it(string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = _folder.File("prefs.db");
        await MakeInTheWay(path, kind);
        // A file inside the directory shows later that it was moved with its contents, not deleted
        // or emptied.
        if (kind == "directory")
        {
            File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        }

        // Opening a FIFO for reading would wait for a writer for ever.
        var open = Task.Run(() => new SqlitePreferenceStore(_folder.Path, _log, clock: new ManualClock(Moment)));
        // If the constructor blocks, the wait ends with a TimeoutException after 30 seconds
        // instead of hanging the test run.
        using (var store = await open.WaitAsync(TimeSpan.FromSeconds(30)))
        {
            Assert.Equal(path + ".corrupt-20261222-235959", store.MovedAsidePath);
            Assert.Equal(PreferenceStoreState.Saving, store.State);
            store.SetInt("hints", 4);
        }

        var entry = Assert.Single(_log.Entries);
        Assert.Contains(kind == "fifo" ? "not a regular file" : "a directory", entry.Message);
        Assert.Contains(path + ".corrupt-20261222-235959", entry.Message);
        if (kind == "directory")
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(path + ".corrupt-20261222-235959", "inside.txt")));
        }

        // The reopened store reads a regular file that the first one made in place of the
        // obstacle.
        using var reopened = new SqlitePreferenceStore(_folder.Path, _log);
        Assert.Equal(4, reopened.GetInt("hints"));
    }

    [Theory]
    [InlineData("-wal", "fifo")]
    [InlineData("-shm", "fifo")]
    [InlineData("-journal", "directory")]
    public async Task A_companion_that_is_not_a_regular_file_is_moved_aside_and_the_saves_go_on(string suffix, string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Seeds a healthy database under a separate log, so that the entries counted below come
        // only from the opening with the obstructed companion.
        using (var before = new SqlitePreferenceStore(_folder.Path, new RecordingLog()))
        {
            before.SetInt("hints", 4);
        }

        var path = _folder.File("prefs.db" + suffix);
        await MakeInTheWay(path, kind);

        var open = Task.Run(() => new SqlitePreferenceStore(_folder.Path, _log, clock: new ManualClock(Moment)));
        using (var store = await open.WaitAsync(TimeSpan.FromSeconds(30)))
        {
            Assert.Equal(4, store.GetInt("hints"));
            // MovedAsidePath speaks of the database itself. Here only a companion was moved, so it
            // stays null and the saved value 4 is still read.
            Assert.Null(store.MovedAsidePath);
            store.SetInt("hints", 5);
            // On failure the collected log messages become the assertion text, which shows why the
            // writer could not save.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)), string.Join(" | ", _log.Messages));
            Assert.Equal(PreferenceStoreState.Saving, store.State);
        }

        var entry = Assert.Single(_log.Entries);
        Assert.Contains(path + ".corrupt-20261222-235959", entry.Message);
        // Path.Exists accepts a FIFO and a directory alike, where File.Exists would deny the
        // directory.
        Assert.True(Path.Exists(path + ".corrupt-20261222-235959"));
        using var reopened = new SqlitePreferenceStore(_folder.Path, new RecordingLog());
        Assert.Equal(5, reopened.GetInt("hints"));
    }

    [Theory]
    [InlineData("directory")]
    [InlineData("fifo")]
    public async Task A_lock_path_that_is_not_a_regular_file_is_moved_aside_and_still_keeps_a_second_copy_out(string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = _folder.File(SaveFolderLock.FileName);
        await MakeInTheWay(path, kind);

        // The out value is returned in a tuple with the result, so both can be awaited under one
        // time limit.
        var taking = Task.Run(() => (SaveFolderLock.TryAcquire(_folder.Path, out var taken), taken));
        var (took, first) = await taking.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(took);
        // No clock is passed to the lock, so only the fixed part of the name can be checked.
        Assert.StartsWith(path + ".corrupt-", first!.MovedAsidePath);
        Assert.True(Path.Exists(first.MovedAsidePath));
        // The replacement must be a working lock: while the first holder has it, a second attempt
        // fails even within the same process.
        Assert.False(SaveFolderLock.TryAcquire(_folder.Path, out _));
        first.Dispose();
        Assert.True(SaveFolderLock.TryAcquire(_folder.Path, out var again));
        // The next holder finds a regular file and has nothing to move.
        Assert.Null(again!.MovedAsidePath);
        again.Dispose();
    }

    [Fact]
    public void A_read_only_folder_is_read_and_its_changes_last_for_the_run_only()
    {
        using (var before = new SqlitePreferenceStore(_folder.Path, _log))
        {
            before.SetString("Easy", "old game");
            before.SetInt("hints", 7);
        }

        using var readOnly = ReadOnlyFolder.Make(_folder.Path);
        // Where no read-only folder can be made, the test ends here without checking anything.
        if (readOnly is null)
        {
            return;
        }

        using (var store = new SqlitePreferenceStore(readOnly.Path, _log))
        {
            Assert.True(store.IsReadOnly);
            Assert.False(store.IsPersistent);
            Assert.Equal(PreferenceStoreState.NotSaved, store.State);
            Assert.Equal("old game", store.GetString("Easy"));
            store.SetInt("hints", 8);
            // The change is visible in memory for this run, while the reopen at the end must still
            // find 7 in the file.
            Assert.Equal(8, store.GetInt("hints"));
        }

        var entry = Assert.Single(_log.Entries);
        Assert.Contains("can be read but not written", entry.Message);
        using var reopened = new SqlitePreferenceStore(_folder.Path, new RecordingLog());
        Assert.Equal(7, reopened.GetInt("hints"));
    }

    [Fact]
    public void A_second_copy_cannot_take_a_save_folder_until_the_first_has_let_it_go()
    {
        Assert.True(SaveFolderLock.TryAcquire(_folder.Path, out var first));
        Assert.False(SaveFolderLock.TryAcquire(_folder.Path, out var second));
        // A refused attempt hands out no lock object, so there is nothing to dispose.
        Assert.Null(second);
        first!.Dispose();
        Assert.True(SaveFolderLock.TryAcquire(_folder.Path, out var again));
        again!.Dispose();
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_its_companions_logged_once_and_a_fresh_store_works(string damage)
    {
        var path = _folder.File("prefs.db");
        MakeDamagedFile(path, damage);
        // The bytes are taken before any store opens the file, so the copy moved aside can be
        // compared byte for byte as evidence that nothing altered it.
        var original = File.ReadAllBytes(path);
        // Only some kinds of damage come with a -wal file; null skips its comparison further down.
        var originalWal = File.Exists(path + "-wal") ? File.ReadAllBytes(path + "-wal") : null;
        var aside = path + ".corrupt-20261222-235959";

        using (var store = new SqlitePreferenceStore(_folder.Path, _log, clock: new ManualClock(Moment)))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(aside, store.MovedAsidePath);
            store.SetInt("hints", 4);
            Assert.Equal(4, store.GetInt("hints"));
        }

        Assert.Equal(original, File.ReadAllBytes(aside));
        if (originalWal is not null)
        {
            Assert.Equal(originalWal, File.ReadAllBytes(aside + "-wal"));
        }

        var entry = Assert.Single(_log.Entries);
        Assert.Contains(path, entry.Message);
        Assert.Contains(aside, entry.Message);

        // The file left by the first run must count as healthy: it is not moved again, even with
        // the same clock, and the log keeps its single entry.
        using (var reopened = new SqlitePreferenceStore(_folder.Path, _log, clock: new ManualClock(Moment)))
        {
            Assert.Null(reopened.MovedAsidePath);
            Assert.Equal(4, reopened.GetInt("hints"));
        }

        Assert.Single(_log.Entries);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first()
    {
        var path = _folder.File("prefs.db");
        var clock = new ManualClock(Moment);
        File.WriteAllText(path, "first damaged file");
        // Opening and closing is enough to move the first file aside. The fresh database left in
        // its place is then overwritten with the second damaged text.
        new SqlitePreferenceStore(_folder.Path, _log, clock: clock).Dispose();
        File.WriteAllText(path, "second damaged file");
        using var store = new SqlitePreferenceStore(_folder.Path, _log, clock: clock);

        Assert.Equal("first damaged file", File.ReadAllText(path + ".corrupt-20261222-235959"));
        // The clock has not moved, so the plain suffix is taken and the second file gets "-2"
        // after it.
        Assert.Equal(path + ".corrupt-20261222-235959-2", store.MovedAsidePath);
        Assert.Equal("second damaged file", File.ReadAllText(store.MovedAsidePath!));
    }

    [Fact]
    public void An_empty_file_is_an_empty_store_not_a_damaged_one()
    {
        // SQLite treats a file of zero bytes as a new, empty database.
        File.WriteAllBytes(_folder.File("prefs.db"), []);
        using var store = new SqlitePreferenceStore(_folder.Path, _log);

        Assert.Null(store.MovedAsidePath);
        // 0.5 has an exact binary form, so it can be compared without a tolerance.
        store.SetFloat("volume", 0.5f);
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Changes_kept_while_busy_are_written_on_dispose()
    {
        var other = new SqliteConnection($"Data Source={_folder.File("prefs.db")};Pooling=False");
        using (var store = new SqlitePreferenceStore(_folder.Path, _log, busyTimeout: TimeSpan.FromMilliseconds(50)))
        {
            other.Open();
            var hold = other.BeginTransaction(deferred: false);
            store.SetInt("hints", 8);
            // The write lock is held, so the change cannot have reached the file and must still be
            // counted as pending.
            Assert.Equal(1, store.PendingChangeCount);
            // The lock goes before the store is disposed, and no Flush is called: writing the kept
            // change is left to Dispose alone.
            hold.Rollback();
            other.Dispose();
        }

        using var reopened = new SqlitePreferenceStore(_folder.Path, _log);
        Assert.Equal(8, reopened.GetInt("hints"));
    }

    /// <summary>
    /// The counts stop the child at different points of its four-step round. One line ends at "int
    /// 0", 40 lines end at "game 9" with ten full rounds, and 301 lines end at "int 75", just into
    /// a new round.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(301)]
    public async Task Every_set_that_returned_survives_the_process_being_killed(int acknowledgements)
    {
        string last;
        using (var probe = StoreProbe.StartWriting(_folder.Path, "p", count: -1, games: true))
        {
            await probe.ExpectLineAsync("ready");
            last = "";
            for (var i = 0; i < acknowledgements; i++)
            {
                last = await probe.ReadLineAsync();
            }

            probe.Kill();
        }

        // The last acknowledged set tells how far the child had got: "int n", "float n", "text n" or "game n".
        var parts = last.Split(' ');
        var n = int.Parse(parts[1]);
        // Position in the round, from 1 to 4: "text 5" gives 3, so round 5 has its int, float and
        // text acknowledged but not yet its game.
        var setsInLastRound = Array.IndexOf(new[] { "int", "float", "text", "game" }, parts[0]) + 1;

        using var store = new SqlitePreferenceStore(_folder.Path, _log);

        // Every acknowledged game is there (the child may have written more before it died), and the
        // history never runs ahead of or behind the counter written in the same batch.
        var games = store.History.All();
        // Rounds count from 0, so "game 9" means ten games, while "int 75" means that only the
        // games of rounds 0 to 74 were acknowledged.
        var acknowledgedGames = setsInLastRound == 4 ? n + 1 : n;
        Assert.Equal(store.GetInt("p.games", 0), games.Count);
        Assert.True(games.Count >= acknowledgedGames, $"{games.Count} game(s) stored, {acknowledgedGames} acknowledged");
        // The level of each stored game is its running number from 1, so a lost, repeated or
        // misplaced game breaks the sequence.
        Assert.Equal(Enumerable.Range(1, games.Count), games.Select(g => g.JourneyLevel!.Value));
        for (var i = 0; i <= n; i++)
        {
            // Earlier rounds must be complete; the last is checked only as far as it was
            // acknowledged.
            var round = i < n ? 4 : setsInLastRound;
            // The default of -1 is needed because round 0 stores a real 0, which a missing key
            // must not imitate.
            Assert.Equal(i, store.GetInt($"p.int.{i}", -1));
            if (round >= 2)
            {
                Assert.Equal(i + 0.25f, store.GetFloat($"p.float.{i}", -1f));
            }

            if (round >= 3)
            {
                Assert.Equal($"value {i}", store.GetString($"p.text.{i}"));
            }
        }

        Assert.Null(store.MovedAsidePath);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public async Task Two_processes_writing_at_once_lose_nothing()
    {
        const int rounds = 300;
        // Both children wait for the go signal after reporting ready, so that starting up slowly
        // does not make them run one after the other. Their prefixes keep the keys apart: a
        // missing value is then a lost write, not one that the other process replaced.
        using var a = StoreProbe.StartWriting(_folder.Path, "a", rounds, waitForGo: true);
        using var b = StoreProbe.StartWriting(_folder.Path, "b", rounds, waitForGo: true);
        await a.ExpectLineAsync("ready");
        await b.ExpectLineAsync("ready");
        a.Go();
        b.Go();

        var exitA = await a.WaitForExitAsync();
        var exitB = await b.WaitForExitAsync();
        // The child's own output serves as the message, since its exit code alone would not
        // explain a failure.
        Assert.True(exitA.ExitCode == 0, exitA.Log);
        Assert.True(exitB.ExitCode == 0, exitB.Log);

        using var store = new SqlitePreferenceStore(_folder.Path, _log);
        foreach (var prefix in new[] { "a", "b" })
        {
            for (var i = 0; i < rounds; i++)
            {
                Assert.Equal(i, store.GetInt($"{prefix}.int.{i}", -1));
                Assert.Equal(i + 0.25f, store.GetFloat($"{prefix}.float.{i}", -1f));
                Assert.Equal($"value {i}", store.GetString($"{prefix}.text.{i}"));
            }
        }
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>Puts a FIFO ("fifo") or a directory ("directory") where a file of the store is expected.</summary>
    private static async Task MakeInTheWay(string path, string kind)
    {
        if (kind == "fifo")
        {
            // The FIFO is made by the system's mkfifo command, which is why the tests that call
            // this return early outside Linux.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            await mkfifo.WaitForExitAsync();
        }
        else
        {
            Directory.CreateDirectory(path);
        }
    }

    private static void WaitFor(Func<bool> condition) => Eventually.WaitFor(condition, TimeSpan.FromSeconds(30), "the condition never held");

    /// <summary>The values of two keys as another program reads them from the file (null when absent).</summary>
    private (string?, string?) ReadFile(string first, string second)
    {
        // A separate read-only connection sees only what has been committed to the file, not the
        // values the store holds in memory.
        using var connection = new SqliteConnection($"Data Source={_folder.File("prefs.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        string? Read(string key)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM prefs WHERE key = $key";
            command.Parameters.AddWithValue("$key", key);
            // A missing row gives null, but so does a value that is not text, so this suits only
            // keys set with SetString.
            return command.ExecuteScalar() as string;
        }

        return (Read(first), Read(second));
    }

    private void MakeDamagedFile(string path, string damage)
    {
        // The fixed seed gives the same damage in each run, so a failure can be repeated.
        var random = new Random(20261222);
        // Successive calls go on drawing from the same generator, so a -wal file gets other bytes
        // than its database.
        byte[] Garbage(int length)
        {
            var bytes = new byte[length];
            random.NextBytes(bytes);
            return bytes;
        }

        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(path, Garbage(10_000));
                break;
            case "text":
                File.WriteAllText(path, string.Concat(Enumerable.Repeat("{\"private_ad\":[]}\n", 300)));
                break;
            case "garbage with wal":
                File.WriteAllBytes(path, Garbage(8192));
                File.WriteAllBytes(path + "-wal", Garbage(4096));
                break;
            case "damaged pages":
            case "damaged pages with wal":
                // Build a real store elsewhere; for the -wal case copy its files while it is open,
                // so that the copy has a -wal holding the latest change.
                using (var source = new TempFolder())
                {
                    var sourcePath = source.File("prefs.db");
                    using (var store = new SqlitePreferenceStore(source.Path, new RecordingLog()))
                    {
                        // 400 values of 60 characters come to 24,000 bytes, well above the three
                        // pages of 4,096 bytes required further down.
                        for (var i = 0; i < 400; i++)
                        {
                            store.SetString($"key {i}", new string((char)('a' + i % 26), 60));
                        }
                    }

                    // The first store has closed, so the main file holds the 400 values; this
                    // second one is opened only to have a recent change while the files are
                    // copied.
                    using (var store = new SqlitePreferenceStore(source.Path, new RecordingLog()))
                    {
                        store.SetInt("latest", 1);
                        File.Copy(sourcePath, path);
                        if (damage.EndsWith("wal", StringComparison.Ordinal))
                        {
                            File.Copy(sourcePath + "-wal", path + "-wal");
                        }
                    }
                }

                // Keep the header page, overwrite every page of the table.
                var bytes = File.ReadAllBytes(path);
                // Guards the setup: a file that was too small would leave hardly any table pages
                // to damage.
                Assert.True(bytes.Length > 3 * 4096);
                // The first 4,096 bytes stay, so the file still begins like a real database and
                // the damage lies only in the pages after them. Of 40,960 bytes, for instance,
                // 36,864 would be overwritten.
                Garbage(bytes.Length - 4096).CopyTo(bytes, 4096);
                File.WriteAllBytes(path, bytes);
                break;
            case "foreign prefs table":
                // This file is sound SQLite, but its "prefs" table lacks the store's columns. It
                // must be moved aside like the broken ones, so a check of the file's integrity
                // alone would not be enough.
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE prefs (name TEXT, score REAL); INSERT INTO prefs VALUES ('x', 1.5);";
                    command.ExecuteNonQuery();
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }
}
