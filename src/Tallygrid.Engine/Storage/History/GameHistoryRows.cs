using System.Globalization;
using Microsoft.Data.Sqlite;
using Tallygrid.Engine.Platform;

namespace Tallygrid.Engine.Storage.History;

/// <summary>
/// The history's table in the preference store's SQLite file: one row per game, an index on mode
/// and end time, and the table's schema version in a table of its own. The store hands every game
/// of a unit of changes here, inside that unit's transaction, so that a game and the statistics it
/// changed reach the file together or not at all.
/// <para>
/// A game travels through the store's units as a change of a key of its own (<see cref="KeyOf"/>),
/// whose text is the game's CSV line; no such key is ever written to the preference table.
/// </para>
/// <para>
/// At open: a file without the table (an older save folder) gets one; a table of another shape is
/// renamed aside (kept, never dropped) and a fresh one started; a row holding values the game never
/// writes is skipped, counted in the log once, and left in the file.
/// </para>
/// </summary>
public sealed class GameHistoryRows : IDisposable
{
    /// <summary>The version of the table's layout this build writes.</summary>
    public const int SchemaVersion = 1;

    public const string TableName = "game_history";

    private const string KeyPrefix = "\u0001game-history/";

    private static readonly string[] Columns =
        ["id", "started", "ended", "mode", "daily_date", "journey_level", "board_code", "result", "play_seconds", "mistakes", "hints_used", "second_chance"];

    private SqliteCommand? _insert;

    /// <summary>The unit key that carries game <paramref name="id"/>.</summary>
    public static string KeyOf(long id) => KeyPrefix + id.ToString(CultureInfo.InvariantCulture);

    public static bool IsRowKey(string key) => key.StartsWith(KeyPrefix, StringComparison.Ordinal);

    // A store that opened read-only (a disk without room) opens again for writing later: the games
    // were read the first time and are in memory with this run's new ones.
    private bool _read;

    private void ReadOnce(SqliteConnection connection, GameHistory history, ILog log)
    {
        if (_read)
        {
            return;
        }

        Read(connection, history, log);
        _read = true;
    }

    /// <summary>Makes sure the table is there (unless <paramref name="readOnly"/>) and reads every game into <paramref name="history"/>.</summary>
    public void Open(SqliteConnection connection, GameHistory history, ILog log, bool readOnly, IClock clock)
    {
        var shape = ShapeOf(connection);
        if (readOnly)
        {
            if (shape == Shape.Ours)
            {
                ReadOnce(connection, history, log);
            }

            return;
        }

        if (shape == Shape.Foreign)
        {
            var aside = $"{TableName}_unreadable_{clock.Now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture)}";
            Execute(connection, $"ALTER TABLE {TableName} RENAME TO \"{aside}\"");
            Execute(connection, "DROP INDEX IF EXISTS game_history_mode_ended");
            log.Warning($"The game history table of the save file had another layout; it was kept as {aside} and a new history was started.");
        }

        using (var transaction = connection.BeginTransaction())
        {
            Execute(connection,
                $"CREATE TABLE IF NOT EXISTS {TableName} (id INTEGER PRIMARY KEY, started TEXT NOT NULL, ended TEXT NOT NULL, " +
                "mode TEXT NOT NULL, daily_date TEXT, journey_level INTEGER, board_code TEXT NOT NULL, result TEXT NOT NULL, " +
                "play_seconds REAL NOT NULL, mistakes INTEGER NOT NULL, hints_used INTEGER NOT NULL, second_chance INTEGER NOT NULL)", transaction);
            Execute(connection, $"CREATE INDEX IF NOT EXISTS game_history_mode_ended ON {TableName} (mode, ended)", transaction);
            Execute(connection, "CREATE TABLE IF NOT EXISTS game_history_schema (version INTEGER NOT NULL)", transaction);
            Execute(connection,
                $"INSERT INTO game_history_schema (version) SELECT {SchemaVersion} WHERE NOT EXISTS (SELECT 1 FROM game_history_schema)", transaction);
            transaction.Commit();
        }

        ReadOnce(connection, history, log);
        _insert = connection.CreateCommand();
        _insert.CommandText =
            $"INSERT OR IGNORE INTO {TableName} ({string.Join(", ", Columns)}) VALUES ({string.Join(", ", Columns.Select(c => "$" + c))})";
        foreach (var column in Columns)
        {
            _insert.Parameters.AddWithValue("$" + column, DBNull.Value);
        }
    }

    /// <summary>
    /// Writes the game a unit's change carries, inside <paramref name="transaction"/>; false when
    /// the key is a preference's. A game written before (a unit retried) is not written twice.
    /// </summary>
    internal bool TryWrite(SqliteTransaction transaction, string key, PreferenceEntry entry)
    {
        if (!IsRowKey(key))
        {
            return false;
        }

        if (_insert == null || entry.Deleted || !GameRecordCsv.TryParse(entry.Text, out var game))
        {
            return true;
        }

        var p = _insert.Parameters;
        p["$id"].Value = game.Id;
        p["$started"].Value = GameRecordCsv.TimeText(game.Started);
        p["$ended"].Value = GameRecordCsv.TimeText(game.Ended);
        p["$mode"].Value = game.Mode;
        p["$daily_date"].Value = game.DailyDate is { } d ? GameRecordCsv.DateText(d) : DBNull.Value;
        p["$journey_level"].Value = game.JourneyLevel is { } l ? l : DBNull.Value;
        p["$board_code"].Value = game.BoardCode;
        p["$result"].Value = GameRecordCsv.ResultText(game.Result);
        p["$play_seconds"].Value = game.PlaySeconds;
        p["$mistakes"].Value = game.Mistakes;
        p["$hints_used"].Value = game.HintsUsed;
        p["$second_chance"].Value = game.SecondChance ? 1 : 0;
        _insert.Transaction = transaction;
        try
        {
            _insert.ExecuteNonQuery();
        }
        finally
        {
            _insert.Transaction = null;
        }

        return true;
    }

    public void Dispose()
    {
        _insert?.Dispose();
        _insert = null;
    }

    private enum Shape
    {
        None,
        Ours,
        Foreign,
    }

    private static Shape ShapeOf(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT name FROM pragma_table_info('{TableName}')";
        using var reader = command.ExecuteReader();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        return names.Count == 0 ? Shape.None : names.SetEquals(Columns) ? Shape.Ours : Shape.Foreign;
    }

    private static void Read(SqliteConnection connection, GameHistory history, ILog log)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {string.Join(", ", Columns)} FROM {TableName} ORDER BY id";
        using var reader = command.ExecuteReader();
        var skipped = 0;
        var values = new object[Columns.Length];

        // A few modes name every game: each name is held once, however long the history.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        var games = new List<GameRecord>();
        var unreadMaxId = 0L;
        while (reader.Read())
        {
            reader.GetValues(values);
            if (values[3] is string mode)
            {
                if (!names.TryGetValue(mode, out var held))
                {
                    names[mode] = held = mode;
                }

                values[3] = held;
            }

            if (TryRow(values, out var game))
            {
                games.Add(game);
                continue;
            }

            skipped++;
            if (values[0] is long id)
            {
                unreadMaxId = Math.Max(unreadMaxId, id);
            }
        }

        skipped += history.AddRange(games);
        history.ReserveIdsTo(unreadMaxId);
        if (skipped > 0)
        {
            log.Warning($"{skipped} game(s) of the stored history could not be read and are left out (they stay in the file).");
        }
    }

    /// <summary>One row, when every value is one the game writes.</summary>
    private static bool TryRow(object[] v, out GameRecord game)
    {
        game = new GameRecord();
        if (v[0] is not long id || id <= 0 || !GameRecordCsv.TryTime(v[1] as string, out var started) || !GameRecordCsv.TryTime(v[2] as string, out var ended)
            || v[3] is not string mode || v[6] is not string code || !GameRecordCsv.TryResult(v[7] as string, out var result)
            || !TryNumber(v[8], out var seconds) || seconds < 0 || !double.IsFinite(seconds)
            || v[9] is not long mistakes || mistakes is < 0 or > int.MaxValue
            || v[10] is not long hints || hints is < 0 or > int.MaxValue
            || v[11] is not (0L or 1L))
        {
            return false;
        }

        DateOnly? daily = null;
        if (v[4] is string dayText)
        {
            if (!DateOnly.TryParseExact(dayText, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                return false;
            }

            daily = day;
        }
        else if (v[4] is not DBNull)
        {
            return false;
        }

        int? level = null;
        if (v[5] is long lv and > 0 and <= int.MaxValue)
        {
            level = (int)lv;
        }
        else if (v[5] is not DBNull)
        {
            return false;
        }

        game = new GameRecord
        {
            Id = id, Started = started, Ended = ended, Mode = mode, DailyDate = daily, JourneyLevel = level, BoardCode = code,
            Result = result, PlaySeconds = seconds, Mistakes = (int)mistakes, HintsUsed = (int)hints, SecondChance = (long)v[11] == 1,
        };
        return true;
    }

    private static bool TryNumber(object value, out double number)
    {
        (var ok, number) = value switch
        {
            double d => (true, d),
            long l => (true, (double)l),
            _ => (false, 0d),
        };
        return ok;
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
