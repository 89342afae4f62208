using System.Globalization;
using Microsoft.Data.Sqlite;
using Tallygrid.Engine.Platform;

namespace Tallygrid.Engine.Storage;

/// <summary>
/// The preference store of the installed game: one SQLite file in the data folder, one row per
/// key holding its kind and value.
/// <para>
/// Durability: the file runs in WAL mode with synchronous FULL and every set or delete is its own
/// committed statement, so a value is on disk when the call returns and survives the process being
/// killed (and a power loss).
/// </para>
/// <para>
/// Sharing: a second copy of the game may hold the file. A write waits up to the busy timeout; if
/// the file is still busy (or the write fails for another reason) the change is kept in memory,
/// answered by later reads, written with the next change or on <see cref="Dispose"/>, and the
/// problem is logged once until writing works again. Nothing is thrown to the game.
/// </para>
/// <para>
/// Damage: a file that is not a database, fails <c>PRAGMA quick_check</c> or has a foreign
/// <c>prefs</c> table is moved aside, together with its -wal and -shm files, to a dated name
/// (<c>prefs.db.corrupt-20261222-235959</c>), logged once with both paths, and a fresh store is
/// started. Nothing is deleted. If no file can be used at all the store keeps its values in memory
/// for this run only (<see cref="IsPersistent"/> is false) and says so in the log.
/// </para>
/// Calls are serialised by a lock; the game uses the store from the main thread.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "prefs.db";

    /// <summary>How long a write waits for another program holding the file, when none is given.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(4);

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] CompanionSuffixes = ["", "-wal", "-shm", "-journal"];

    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly IClock _clock;
    private readonly TimeSpan _busyTimeout;

    // Changes not yet in the file (a delete is an entry with Deleted set). Empty unless writing failed.
    private readonly Dictionary<string, Entry> _pending = new(StringComparer.Ordinal);

    private SqliteConnection? _connection;
    private Commands? _commands;
    private bool _writeFailing;
    private bool _readFailing;
    private bool _disposed;

    /// <summary>
    /// Opens (or creates) <paramref name="fileName"/> in <paramref name="dataFolder"/>, creating the
    /// folder when it is missing. Never throws for a missing, busy, unreadable or damaged file.
    /// </summary>
    /// <param name="clock">Dates the name of a file moved aside; the system clock when null.</param>
    /// <param name="busyTimeout">How long a statement waits for another program; <see cref="DefaultBusyTimeout"/> when null.</param>
    public SqlitePreferenceStore(string dataFolder, ILog log, string fileName = DefaultFileName,
        IClock? clock = null, TimeSpan? busyTimeout = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(fileName);

        _log = log;
        _clock = clock ?? new SystemClock();
        _busyTimeout = busyTimeout is { } timeout && timeout > TimeSpan.Zero ? timeout : DefaultBusyTimeout;
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, fileName));
        Open();
    }

    /// <summary>The full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>False when no file could be used and values live in memory for this run only.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Where a damaged file was moved at open; null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Changes kept in memory because the file could not be written (yet).</summary>
    public int PendingChangeCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        var value = Read(key, PreferenceKind.Int, out var found);
        return found && value.Number is >= int.MinValue and <= int.MaxValue ? (int)value.Number : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        var value = Read(key, PreferenceKind.Float, out var found);
        return found && value.Number is >= int.MinValue and <= int.MaxValue
            ? BitConverter.Int32BitsToSingle((int)value.Number)
            : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        var value = Read(key, PreferenceKind.String, out var found);
        return found && value.Text is { } text ? text : defaultValue;
    }

    public void SetInt(string key, int value) => Write(key, new Entry(PreferenceKind.Int, value, null));

    // Floats are kept as their 32 bits: exact for every value, including -0, NaN and infinities,
    // which a REAL column would not keep.
    public void SetFloat(string key, float value) =>
        Write(key, new Entry(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value) =>
        Write(key, new Entry(PreferenceKind.String, 0, value ?? string.Empty));

    /// <summary>Writes the strings in one transaction (kept in memory together, like any change, while the file cannot be written).</summary>
    public void SetStrings(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            foreach (var (key, value) in entries)
            {
                ArgumentNullException.ThrowIfNull(key);
                _pending[key] = new Entry(PreferenceKind.String, 0, value ?? string.Empty);
            }

            if (_commands is not null && entries.Count > 0)
            {
                TryFlushPending();
            }
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_pending.TryGetValue(key, out var pending))
            {
                return !pending.Deleted;
            }

            if (_commands is null)
            {
                return false;
            }

            try
            {
                _commands.HasKey.Value = key;
                var exists = _commands.Has.ExecuteScalar() is long n && n != 0;
                ReadWorked();
                return exists;
            }
            catch (SqliteException e)
            {
                ReadFailed(e);
                return false;
            }
        }
    }

    public void DeleteKey(string key) => Write(key, Entry.Delete);

    /// <summary>Writes any kept changes one last time, then closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            if (_pending.Count > 0 && _commands is not null)
            {
                TryFlushPending();
            }

            if (_pending.Count > 0 && _connection is not null)
            {
                _log.Error($"Preference store {FilePath}: {_pending.Count} change(s) could not be written and are lost.");
            }

            _commands?.Dispose();
            _commands = null;
            _connection?.Dispose();
            _connection = null;
        }
    }

    private Entry Read(string key, PreferenceKind kind, out bool found)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_pending.TryGetValue(key, out var pending))
            {
                found = !pending.Deleted && pending.Kind == kind;
                return pending;
            }

            found = false;
            if (_commands is null)
            {
                return default;
            }

            try
            {
                _commands.SelectKey.Value = key;
                _commands.SelectKind.Value = Commands.KindValues[(int)kind];
                var result = _commands.Select.ExecuteScalar();
                ReadWorked();
                switch (result)
                {
                    case long number when kind != PreferenceKind.String:
                        found = true;
                        return new Entry(kind, number, null);
                    case string text when kind == PreferenceKind.String:
                        found = true;
                        return new Entry(kind, 0, text);
                    default:
                        // Absent, or a row of this kind whose value has the wrong type: not usable.
                        return default;
                }
            }
            catch (SqliteException e)
            {
                ReadFailed(e);
                return default;
            }
        }
    }

    private void Write(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_commands is null)
            {
                // No usable file this run: the pending map is the store.
                _pending[key] = entry;
                return;
            }

            if (_pending.Count == 0)
            {
                try
                {
                    Apply(key, entry);
                    return;
                }
                catch (SqliteException e)
                {
                    _pending[key] = entry;
                    WriteFailed(e);
                    return;
                }
            }

            _pending[key] = entry;
            TryFlushPending();
        }
    }

    /// <summary>Runs one statement for one change, in autocommit unless a transaction is open.</summary>
    private void Apply(string key, Entry entry)
    {
        var commands = _commands!;
        if (entry.Deleted)
        {
            commands.DeleteKey.Value = key;
            commands.Delete.ExecuteNonQuery();
            return;
        }

        commands.UpsertKey.Value = key;
        commands.UpsertKind.Value = Commands.KindValues[(int)entry.Kind];
        commands.UpsertValue.Value = entry.Kind == PreferenceKind.String ? entry.Text! : entry.Number;
        commands.Upsert.ExecuteNonQuery();
    }

    /// <summary>Writes every kept change in one transaction; keeps them all when it fails.</summary>
    private void TryFlushPending()
    {
        var count = _pending.Count;
        SqliteTransaction? transaction = null;
        try
        {
            transaction = _connection!.BeginTransaction(deferred: false);
            _commands!.Enlist(transaction);
            foreach (var (key, entry) in _pending)
            {
                Apply(key, entry);
            }

            transaction.Commit();
            _pending.Clear();
            if (_writeFailing)
            {
                _writeFailing = false;
                _log.Info($"Preference store {FilePath} can be written again; {count} kept change(s) saved.");
            }
        }
        catch (SqliteException e)
        {
            try
            {
                transaction?.Rollback();
            }
            catch (SqliteException)
            {
                // The transaction may never have begun; the kept changes stay either way.
            }

            WriteFailed(e);
        }
        finally
        {
            _commands?.Enlist(null);
            transaction?.Dispose();
        }
    }

    private void WriteFailed(SqliteException e)
    {
        if (_writeFailing)
        {
            return;
        }

        _writeFailing = true;
        if (IsBusy(e))
        {
            _log.Warning($"Preference store {FilePath} is in use by another program (is a second copy of the game running?). " +
                         "Changes are kept in memory and written once the file is free.");
        }
        else
        {
            _log.Error($"Preference store {FilePath} could not be written ({e.Message}). " +
                       "Changes are kept in memory and written with the next change.");
        }
    }

    private void ReadFailed(SqliteException e)
    {
        if (_readFailing)
        {
            return;
        }

        _readFailing = true;
        _log.Error(IsBusy(e)
            ? $"Preference store {FilePath} is in use by another program; a value could not be read and its default was used."
            : $"Preference store {FilePath} could not be read ({e.Message}); defaults are used for the values it holds.");
    }

    private void ReadWorked() => _readFailing = false;

    private static bool IsBusy(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked;

    private static bool IsDamaged(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Preference store folder {Path.GetDirectoryName(FilePath)} could not be created ({e.Message}); " +
                       "settings are kept for this run only.");
            return;
        }

        var outcome = TryOpen(out var reason);
        if (outcome == OpenOutcome.Damaged)
        {
            if (!TryMoveAside(out var movedTo, out var moveError))
            {
                _log.Error($"Preference store {FilePath} could not be read ({reason}) and could not be moved aside ({moveError}); " +
                           "settings are kept for this run only.");
                return;
            }

            MovedAsidePath = movedTo;
            var reopened = TryOpen(out var reopenReason);
            _log.Warning($"Preference store {FilePath} could not be read ({reason}). It was moved aside, together with any -wal and -shm files, " +
                         $"to {movedTo}; " + (reopened == OpenOutcome.Opened
                             ? "a fresh store was started."
                             : $"a fresh store could not be started either ({reopenReason}); settings are kept for this run only."));
            return;
        }

        if (outcome == OpenOutcome.Failed)
        {
            _log.Error($"Preference store {FilePath} could not be opened ({reason}); settings are kept for this run only.");
        }
    }

    private OpenOutcome TryOpen(out string reason)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // A pooled connection keeps the file open after Dispose, which would block moving it aside.
            Pooling = false,
            // The provider retries busy statements on its own until this many seconds have passed.
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(_busyTimeout.TotalSeconds)),
        };

        if (!HasDatabaseHeader(out reason))
        {
            return OpenOutcome.Damaged;
        }

        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {(long)_busyTimeout.TotalMilliseconds}");

            // Judge the file before changing anything in it, so that a file moved aside keeps its
            // bytes: until it has passed, closing must not checkpoint the -wal into it or delete it.
            SetCheckpointOnClose(connection, false);
            var check = QuickCheck(connection);
            if (check != "ok")
            {
                reason = $"integrity check: {check}";
                Close(connection);
                return OpenOutcome.Damaged;
            }

            if (!HasStoreTableOrNone(connection))
            {
                reason = "its prefs table is not a preference table";
                Close(connection);
                return OpenOutcome.Damaged;
            }

            SetCheckpointOnClose(connection, true);
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");

            _commands = new Commands(connection);
            _connection = connection;
            reason = string.Empty;
            return OpenOutcome.Opened;
        }
        catch (SqliteException e)
        {
            reason = $"error {e.SqliteErrorCode}: {e.Message}";
            _commands?.Dispose();
            _commands = null;
            Close(connection);
            return IsDamaged(e) ? OpenOutcome.Damaged : OpenOutcome.Failed;
        }
    }

    /// <summary>
    /// False when the file exists with content that does not begin as an SQLite database. Such a
    /// file is judged without SQLite touching it, or its -wal file.
    /// </summary>
    private bool HasDatabaseHeader(out string reason)
    {
        reason = string.Empty;
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0)
            {
                return true;
            }

            Span<byte> header = stackalloc byte[16];
            if (file.Length < 100 || file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length
                || !header.SequenceEqual("SQLite format 3\0"u8))
            {
                reason = "it is not an SQLite database";
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing: SQLite creates it. Unreadable: SQLite reports what it makes of it.
            return true;
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool checkpoint)
    {
        var rc = SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE,
            checkpoint ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    private static void Close(SqliteConnection connection)
    {
        SqliteConnection.ClearPool(connection);
        connection.Dispose();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
        }
    }

    private static string QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read() && lines.Count < 3)
        {
            lines.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        }

        return lines.Count == 0 ? "no answer" : string.Join("; ", lines);
    }

    /// <summary>True when the file has no prefs table yet, or one with the store's columns.</summary>
    private static bool HasStoreTableOrNone(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, pk FROM pragma_table_info('prefs')";
        using var reader = command.ExecuteReader();
        var columns = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read())
        {
            columns[reader.GetString(0)] = reader.GetInt64(1);
        }

        return columns.Count == 0
               || (columns.Count == 3 && columns.TryGetValue("key", out var keyPk) && keyPk == 1
                   && columns.ContainsKey("kind") && columns.ContainsKey("value"));
    }

    /// <summary>
    /// Renames the file with its -wal, -shm and -journal companions to one dated name, so that they
    /// stay a consistent set. If one of them cannot be moved, those already moved are put back.
    /// </summary>
    private bool TryMoveAside(out string movedTo, out string error)
    {
        var stamp = _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; CompanionSuffixes.Any(suffix => Path.Exists(target + suffix)); n++)
        {
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        var moved = new List<(string From, string To)>();
        try
        {
            foreach (var suffix in CompanionSuffixes)
            {
                var from = FilePath + suffix;
                if (!File.Exists(from))
                {
                    continue;
                }

                File.Move(from, target + suffix);
                moved.Add((from, target + suffix));
            }

            movedTo = target;
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            for (var i = moved.Count - 1; i >= 0; i--)
            {
                try
                {
                    File.Move(moved[i].To, moved[i].From);
                }
                catch (Exception back) when (back is IOException or UnauthorizedAccessException)
                {
                    // Leave it under the dated name: still kept, and still beside its companions.
                }
            }

            movedTo = string.Empty;
            error = e.Message;
            return false;
        }
    }

    private enum OpenOutcome
    {
        Opened,
        Damaged,
        Failed,
    }

    /// <summary>One key's value, or its deletion; <see cref="Number"/> holds an int or a float's bits.</summary>
    private readonly record struct Entry(PreferenceKind Kind, long Number, string? Text, bool Deleted = false)
    {
        public static Entry Delete => new(PreferenceKind.Int, 0, null, Deleted: true);
    }

    /// <summary>The prepared statements, made once per connection and reused for every call.</summary>
    private sealed class Commands : IDisposable
    {
        /// <summary>The kind numbers, boxed once.</summary>
        public static readonly object[] KindValues = [(long)PreferenceKind.Int, (long)PreferenceKind.Float, (long)PreferenceKind.String];

        public Commands(SqliteConnection connection)
        {
            Select = Create(connection, "SELECT value FROM prefs WHERE key = $key AND kind = $kind");
            SelectKey = Select.Parameters.Add("$key", SqliteType.Text);
            SelectKind = Select.Parameters.Add("$kind", SqliteType.Integer);

            Has = Create(connection, "SELECT EXISTS (SELECT 1 FROM prefs WHERE key = $key)");
            HasKey = Has.Parameters.Add("$key", SqliteType.Text);

            Upsert = Create(connection,
                "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            UpsertKey = Upsert.Parameters.Add("$key", SqliteType.Text);
            UpsertKind = Upsert.Parameters.Add("$kind", SqliteType.Integer);
            // No declared type: the value binds as INTEGER or TEXT according to what it holds.
            UpsertValue = Upsert.Parameters.AddWithValue("$value", 0L);

            Delete = Create(connection, "DELETE FROM prefs WHERE key = $key");
            DeleteKey = Delete.Parameters.Add("$key", SqliteType.Text);

            // Placeholders let the statements compile now; each call sets the real values.
            SelectKey.Value = HasKey.Value = UpsertKey.Value = DeleteKey.Value = string.Empty;
            SelectKind.Value = UpsertKind.Value = KindValues[0];
            foreach (var command in All)
            {
                command.Prepare();
            }
        }

        public SqliteCommand Select { get; }
        public SqliteParameter SelectKey { get; }
        public SqliteParameter SelectKind { get; }
        public SqliteCommand Has { get; }
        public SqliteParameter HasKey { get; }
        public SqliteCommand Upsert { get; }
        public SqliteParameter UpsertKey { get; }
        public SqliteParameter UpsertKind { get; }
        public SqliteParameter UpsertValue { get; }
        public SqliteCommand Delete { get; }
        public SqliteParameter DeleteKey { get; }

        private SqliteCommand[] All => [Select, Has, Upsert, Delete];

        public void Enlist(SqliteTransaction? transaction)
        {
            foreach (var command in All)
            {
                command.Transaction = transaction;
            }
        }

        public void Dispose()
        {
            foreach (var command in All)
            {
                command.Dispose();
            }
        }

        private static SqliteCommand Create(SqliteConnection connection, string sql)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            return command;
        }
    }
}
