using Microsoft.Data.Sqlite;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private static readonly DateTime Moment = new(2026, 12, 22, 23, 59, 59);

    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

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
        var text = string.Concat(Enumerable.Range(0, 50_000).Select(i => $"{{\"n\":{i}}}"));
        using (var store = new SqlitePreferenceStore(_folder.Path, _log))
        {
            store.SetString("days_completed", text);
        }

        using var reopened = new SqlitePreferenceStore(_folder.Path, _log);
        Assert.Equal(text, reopened.GetString("days_completed"));
    }

    [Fact]
    public void Two_stores_on_one_file_see_each_others_writes()
    {
        using var first = new SqlitePreferenceStore(_folder.Path, _log);
        using var second = new SqlitePreferenceStore(_folder.Path, _log);

        first.SetInt("hints", 3);
        Assert.Equal(3, second.GetInt("hints"));
        second.DeleteKey("hints");
        Assert.False(first.HasKey("hints"));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_its_companions_logged_once_and_a_fresh_store_works(string damage)
    {
        var path = _folder.File("prefs.db");
        MakeDamagedFile(path, damage);
        var original = File.ReadAllBytes(path);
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
        new SqlitePreferenceStore(_folder.Path, _log, clock: clock).Dispose();
        File.WriteAllText(path, "second damaged file");
        using var store = new SqlitePreferenceStore(_folder.Path, _log, clock: clock);

        Assert.Equal("first damaged file", File.ReadAllText(path + ".corrupt-20261222-235959"));
        Assert.Equal(path + ".corrupt-20261222-235959-2", store.MovedAsidePath);
        Assert.Equal("second damaged file", File.ReadAllText(store.MovedAsidePath!));
    }

    [Fact]
    public void An_empty_file_is_an_empty_store_not_a_damaged_one()
    {
        File.WriteAllBytes(_folder.File("prefs.db"), []);
        using var store = new SqlitePreferenceStore(_folder.Path, _log);

        Assert.Null(store.MovedAsidePath);
        store.SetFloat("volume", 0.5f);
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void While_another_program_holds_the_file_changes_are_kept_logged_once_and_written_when_it_is_free()
    {
        using (var before = new SqlitePreferenceStore(_folder.Path, _log))
        {
            before.SetString("Easy", "old game");
        }

        using var store = new SqlitePreferenceStore(_folder.Path, _log, busyTimeout: TimeSpan.FromMilliseconds(50));
        using (var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            other.Open();
            using var hold = other.BeginTransaction(deferred: false);

            store.SetInt("hints", 5);
            store.DeleteKey("Easy");
            Assert.Equal(2, store.PendingChangeCount);
            Assert.Equal(5, store.GetInt("hints"));
            Assert.False(store.HasKey("Easy"));
            var busy = Assert.Single(_log.Entries);
            Assert.Equal(LogLevel.Warning, busy.Level);
            Assert.Contains("in use by another program", busy.Message);

            hold.Rollback();
        }

        store.SetInt("sound", 1);
        Assert.Equal(0, store.PendingChangeCount);
        Assert.Equal(2, _log.Entries.Count);

        using var reopened = new SqlitePreferenceStore(_folder.Path, new RecordingLog());
        Assert.Equal(5, reopened.GetInt("hints"));
        Assert.Equal(1, reopened.GetInt("sound"));
        Assert.False(reopened.HasKey("Easy"));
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
            Assert.Equal(1, store.PendingChangeCount);
            hold.Rollback();
            other.Dispose();
        }

        using var reopened = new SqlitePreferenceStore(_folder.Path, _log);
        Assert.Equal(8, reopened.GetInt("hints"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(301)]
    public async Task Every_set_that_returned_survives_the_process_being_killed(int acknowledgements)
    {
        string last;
        using (var probe = StoreProbe.StartWriting(_folder.Path, "p", count: -1))
        {
            await probe.ExpectLineAsync("ready");
            last = "";
            for (var i = 0; i < acknowledgements; i++)
            {
                last = await probe.ReadLineAsync();
            }

            probe.Kill();
        }

        // The last acknowledged set tells how far the child had got: "int n", "float n" or "text n".
        var parts = last.Split(' ');
        var n = int.Parse(parts[1]);
        var setsInLastRound = Array.IndexOf(new[] { "int", "float", "text" }, parts[0]) + 1;

        using var store = new SqlitePreferenceStore(_folder.Path, _log);
        for (var i = 0; i <= n; i++)
        {
            var round = i < n ? 3 : setsInLastRound;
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
        using var a = StoreProbe.StartWriting(_folder.Path, "a", rounds, waitForGo: true);
        using var b = StoreProbe.StartWriting(_folder.Path, "b", rounds, waitForGo: true);
        await a.ExpectLineAsync("ready");
        await b.ExpectLineAsync("ready");
        a.Go();
        b.Go();

        var exitA = await a.WaitForExitAsync();
        var exitB = await b.WaitForExitAsync();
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

    private void MakeDamagedFile(string path, string damage)
    {
        var random = new Random(20261222);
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
                        for (var i = 0; i < 400; i++)
                        {
                            store.SetString($"key {i}", new string((char)('a' + i % 26), 60));
                        }
                    }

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
                Assert.True(bytes.Length > 3 * 4096);
                Garbage(bytes.Length - 4096).CopyTo(bytes, 4096);
                File.WriteAllBytes(path, bytes);
                break;
            case "foreign prefs table":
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
