/*
 * Checks the game history that the SQLite store keeps in a table beside its preference values, and
 * that the memory store keeps without a file. The SQLite tests write through a store, dispose it,
 * inspect or alter the same file over a raw connection, then reopen a store and compare. Each test
 * gets its own temporary folder and log, because xUnit builds a new instance per test. The log is
 * part of the result: it stays empty when the file is healthy or merely old, and names what was
 * set aside or left out otherwise.
 */
using Microsoft.Data.Sqlite;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Storage.History;

namespace Tallygrid.Engine.Tests.Storage;

/// <summary>The history's table in the save file: kept with the values, read back whole, never trusted blindly.</summary>
public sealed class GameHistoryStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    private string Db => _folder.File(SqlitePreferenceStore.DefaultFileName);

    /// <summary>
    /// The minute makes the records distinct: Game(2) starts at 10:02:00, ends at 10:02:30 and has
    /// 32 play seconds. It must stay within 0 to 59 or the DateTime constructor throws. The daily
    /// date is set only for "Daily" and the level only for "Explore", so the modes cover both null
    /// and filled columns.
    /// </summary>
    private static GameRecord Game(int minute, GameResult result = GameResult.Won, string mode = "Casual") => new()
    {
        Started = new DateTime(2026, 12, 22, 10, minute, 0),
        Ended = new DateTime(2026, 12, 22, 10, minute, 30),
        Mode = mode, BoardCode = "T4-12AB-CD3X", Result = result, PlaySeconds = 30 + minute, Mistakes = 1, HintsUsed = 2,
        SecondChance = result == GameResult.Won, DailyDate = mode == "Daily" ? new DateOnly(2026, 12, 21) : null,
        JourneyLevel = mode == "Explore" ? 7 : null,
    };

    /// <summary>
    /// Without pooling, disposing really closes the file, so a store can open it next and the
    /// folder can be deleted. The default open mode creates a missing file, which the tests that
    /// prepare a file before any store exists depend on.
    /// </summary>
    private SqliteConnection Raw()
    {
        var connection = new SqliteConnection($"Data Source={Db};Pooling=False");
        connection.Open();
        return connection;
    }

    /// <summary>
    /// SQLite hands integers back as long, so expected counts must be written as 3L; an int would
    /// not compare equal as an object.
    /// </summary>
    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void Games_reach_their_own_table_with_the_batch_they_were_appended_in_and_come_back_whole()
    {
        var games = new[] { Game(1), Game(2, GameResult.Replayed, "Daily"), Game(3, GameResult.GivenUp, "Explore") };
        using (var store = new SqlitePreferenceStore(_folder.Path, _log))
        {
            foreach (var game in games)
            {
                // Each game shares a batch with its counter, so three commits leave three rows and
                // "stats" at 3.
                using var batch = store.BeginBatch();
                store.AppendGame(game);
                store.SetInt("stats", store.GetInt("stats") + 1);
                batch.Commit();
            }

            // Leaving the batch without Commit must undo both the game and the counter, so neither
            // a fourth row nor 99 may show up below.
            using (store.BeginBatch())
            {
                store.AppendGame(Game(4));
                store.SetInt("stats", 99);
            }

            Assert.Equal(3, store.History.Count);
        }

        using (var c = Raw())
        {
            Assert.Equal(3L, Scalar(c, "SELECT COUNT(*) FROM game_history"));
            Assert.Equal((long)GameHistoryRows.SchemaVersion, Scalar(c, "SELECT version FROM game_history_schema"));
            Assert.Equal("game_history_mode_ended", Scalar(c, "SELECT name FROM sqlite_master WHERE type = 'index' AND tbl_name = 'game_history'"));
            Assert.Equal("2026-12-21", Scalar(c, "SELECT daily_date FROM game_history WHERE mode = 'Daily'"));
            // Games must stay out of the preference table, even under a prefixed key.
            Assert.Equal(0L, Scalar(c, "SELECT COUNT(*) FROM prefs WHERE key LIKE '%game-history/%'"));
        }

        using var reopened = new SqlitePreferenceStore(_folder.Path, _log);
        Assert.Equal(3, reopened.GetInt("stats"));
        // Ids follow the order of appending from 1, so the expected copies get 1, 2 and 3 before
        // the records are compared by value.
        Assert.Equal(games.Select((g, i) => g with { Id = i + 1 }), reopened.History.All());
        // After reopening, numbering goes on from the rows in the file: the dropped fourth game
        // left none, so 4 is free.
        Assert.Equal(4, reopened.AppendGame(Game(5)).Id);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void An_old_save_file_without_the_table_keeps_its_values_and_starts_a_history()
    {
        using (var c = Raw())
        {
            Exec(c, "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            Exec(c, "INSERT INTO prefs VALUES ('Hint_Amount', 0, 7)");
        }

        using (var store = new SqlitePreferenceStore(_folder.Path, _log))
        {
            Assert.Equal(7, store.GetInt("Hint_Amount"));
            Assert.Empty(store.History.All());
            store.AppendGame(Game(1));
        }

        using var reopened = new SqlitePreferenceStore(_folder.Path, _log);
        Assert.Single(reopened.History.All());
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_history_table_of_another_layout_is_kept_aside_and_a_new_one_started()
    {
        using (var c = Raw())
        {
            Exec(c, "CREATE TABLE game_history (what TEXT)");
            Exec(c, "INSERT INTO game_history VALUES ('somebody else''s')");
        }

        // The fixed clock makes the name of the set-aside table predictable: 23:59:59 on 22
        // December 2026 gives the suffix 20261222_235959.
        using (var store = new SqlitePreferenceStore(_folder.Path, _log, clock: new ManualClock(new DateTime(2026, 12, 22, 23, 59, 59))))
        {
            store.AppendGame(Game(1));
        }

        using (var c = Raw())
        {
            Assert.Equal("somebody else's", Scalar(c, "SELECT what FROM game_history_unreadable_20261222_235959"));
        }

        using var reopened = new SqlitePreferenceStore(_folder.Path, _log);
        Assert.Single(reopened.History.All());
        Assert.Single(_log.Entries, e => e.Message.Contains("game_history_unreadable_20261222_235959"));
    }

    /// <summary>
    /// Values go in by position, so each row must list all twelve columns in table order. Some have
    /// the right shape but an impossible value, such as 30 February; others have the wrong type,
    /// such as a blob for the mode. All use id 5, which leaves a gap after the one good game.
    /// </summary>
    public static TheoryData<string> GarbageRows => new()
    {
        "(5, 'yesterday', '2026-12-22T10:00:00', 'Casual', NULL, NULL, '', 'won', 1, 0, 0, 0)",
        "(5, '2026-02-30T10:00:00', '2026-12-22T10:00:00', 'Casual', NULL, NULL, '', 'won', 1, 0, 0, 0)",
        "(5, '2026-12-22 10:00:00', '2026-12-22T24:00:00', 'Casual', NULL, NULL, '', 'won', 1, 0, 0, 0)",
        "(5, '2026-12-22T10:00:00', '2026-12-22T10:00:00', 'Casual', NULL, NULL, '', 'exploded', 1, 0, 0, 0)",
        "(5, '2026-12-22T10:00:00', '2026-12-22T10:00:00', 'Casual', NULL, NULL, '', 'won', -1, 0, 0, 0)",
        "(5, '2026-12-22T10:00:00', '2026-12-22T10:00:00', 'Casual', NULL, NULL, '', 'won', 'fast', 0, 0, 0)",
        "(5, '2026-12-22T10:00:00', '2026-12-22T10:00:00', 'Casual', '21/12/2026', NULL, '', 'won', 1, 0, 0, 0)",
        "(5, '2026-12-22T10:00:00', '2026-12-22T10:00:00', 'Casual', NULL, -3, '', 'won', 1, 0, 0, 0)",
        "(5, '2026-12-22T10:00:00', '2026-12-22T10:00:00', 'Casual', NULL, NULL, '', 'won', 1, -2, 0, 0)",
        "(5, '2026-12-22T10:00:00', '2026-12-22T10:00:00', 'Casual', NULL, NULL, '', 'won', 1, 0, 0, 7)",
        "(5, '2026-12-22T10:00:00', '2026-12-22T10:00:00', x'00ff', NULL, NULL, '', 'won', 1, 0, 0, 0)",
    };

    [Theory]
    [MemberData(nameof(GarbageRows))]
    public void A_row_with_a_value_the_game_never_writes_is_left_out_and_the_rest_is_read(string row)
    {
        using (var store = new SqlitePreferenceStore(_folder.Path, _log))
        {
            store.AppendGame(Game(1));
        }

        using (var c = Raw())
        {
            Exec(c, "INSERT INTO game_history VALUES " + row);
        }

        using var reopened = new SqlitePreferenceStore(_folder.Path, _log);
        Assert.Equal(1, Assert.Single(reopened.History.All()).Id);
        // The unreadable row is counted in a single warning rather than making the whole table
        // unreadable.
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("1 game(s)"));

        // The next game does not take the id of the row left out: that row stays in the file.
        Assert.Equal(6, reopened.AppendGame(Game(2)).Id);
    }

    [Fact]
    public void The_memory_store_keeps_the_history_and_a_game_in_its_batchs_unit()
    {
        var store = new MemoryPreferenceStore();
        using (var batch = store.BeginBatch())
        {
            store.AppendGame(Game(1));
            store.SetString("_keyPrefabStatistics", "{}");
            batch.Commit();
        }

        using (store.BeginBatch())
        {
            store.AppendGame(Game(2));
        }

        // Only the committed batch forms a unit; the dropped one adds none.
        var unit = Assert.Single(store.Units);
        Assert.Contains("_keyPrefabStatistics", unit);
        Assert.Contains(unit, GameHistoryRows.IsRowKey);
        Assert.Equal(1, Assert.Single(store.History.All()).Id);
        // The row key travels in the unit but must not appear among the preference keys.
        Assert.DoesNotContain(store.Keys, GameHistoryRows.IsRowKey);
        // In a running store the dropped game has used up id 2, so the next one gets 3.
        Assert.Equal(3, store.AppendGame(Game(3)).Id);
    }

    public void Dispose() => _folder.Dispose();
}
