using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage.History;

namespace Tallygrid.Engine.Storage;

/// <summary>
/// The preference store of the installed game: one SQLite file in the data folder, one row per
/// key holding its kind and value.
/// <para>
/// Reads: the whole file is read at open; every get is answered from memory and never waits on
/// the disk. One program owns the file while it runs (the desktop host takes a
/// <see cref="SaveFolderLock"/> first); a value written by another program after open is not seen.
/// </para>
/// <para>
/// Writes: every set or delete, and every committed batch, is one unit handed to a background
/// writer thread, which writes the units in order, each whole in one transaction (WAL journal,
/// synchronous FULL: committed means on disk, even after a power loss). Units waiting while an
/// earlier write is retried may share its transaction; a unit is never split. The caller never
/// waits: a busy or failing file only delays the writer, which retries (the problem is logged once
/// until writing works again, and after a few failed attempts in a row <see cref="State"/> turns
/// <see cref="PreferenceStoreState.Failing"/>). <see cref="Dispose"/> waits, up to
/// <see cref="SqliteStoreHooks.ExitWait"/>, for every unit to be written; what still cannot be
/// written is logged as lost.
/// </para>
/// <para>
/// Damage: a file that is not a database, fails <c>PRAGMA quick_check</c>, has a foreign
/// <c>prefs</c> table or is not a regular file (a directory, a FIFO) is moved aside, together with
/// its -wal and -shm files, to a dated name (<c>prefs.db.corrupt-20261222-235959</c>), logged once
/// with both paths, and a fresh store is started. Nothing is deleted, and nothing waits on a FIFO.
/// A file that can be read but not written (a read-only save folder) is read, and changes are kept
/// for this run only (<see cref="PreferenceStoreState.NotSaved"/>). If no file can be used at all
/// the store keeps its values in memory for this run only and says so in the log.
/// </para>
/// </summary>
public sealed class SqlitePreferenceStore : CachedPreferenceStore
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "prefs.db";

    /// <summary>How long one write attempt waits for another program holding the file, when none is given.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(1);

    /// <summary>Failed write attempts in a row after which the store reports <see cref="PreferenceStoreState.Failing"/>.</summary>
    public const int FailingAfterAttempts = 3;

    /// <summary>How long closing still tries when the writes were failing already (a full disk): it then gives up and says what is lost.</summary>
    public static readonly TimeSpan GiveUpWait = TimeSpan.FromSeconds(1);

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteIoErr = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteNotADatabase = 26;

    private static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(1);
    private static readonly string[] CompanionSuffixes = ["", "-wal", "-shm", "-journal"];

    private readonly ILog _log;
    private readonly IClock _clock;
    private readonly TimeSpan _busyTimeout;
    private readonly SqliteStoreHooks _hooks;

    // The writer's state, guarded by _writerGate (never taken while waiting for Gate).
    private readonly object _writerGate = new();
    private readonly List<IReadOnlyDictionary<string, PreferenceEntry>> _queue = new();
    private Dictionary<string, PreferenceEntry>? _inFlight;
    private bool _closing;
    private DateTime _exitDeadline;
    private int _commits;
    private int _failedAttempts;
    private Thread? _writer;
    private volatile PreferenceStoreState _state = PreferenceStoreState.Saving;

    private SqliteConnection? _connection;
    private Commands? _commands;

    // The history's table in the same file, written in the same transactions.
    private readonly GameHistoryRows _historyRows = new();
    private bool _disposed;

    // Set when the file could not be opened for writing for lack of room: the writer opens it
    // once there is room, and the values read at open are not read again then.
    private bool _openPending;
    private bool _valuesLoaded;
    private bool _lastOpenOutOfRoom;

    /// <summary>
    /// Opens (or creates) <paramref name="fileName"/> in <paramref name="dataFolder"/>, creating the
    /// folder when it is missing, and reads every value. Never throws for a missing, busy,
    /// unreadable, read-only or damaged file.
    /// </summary>
    /// <param name="clock">Dates the name of a file moved aside; the system clock when null.</param>
    /// <param name="busyTimeout">How long one write attempt waits for another program; <see cref="DefaultBusyTimeout"/> when null.</param>
    /// <param name="hooks">Test switches and the exit wait; the defaults when null.</param>
    public SqlitePreferenceStore(string dataFolder, ILog log, string fileName = DefaultFileName,
        IClock? clock = null, TimeSpan? busyTimeout = null, SqliteStoreHooks? hooks = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(fileName);

        _log = log;
        _clock = clock ?? new SystemClock();
        _busyTimeout = busyTimeout is { } timeout && timeout > TimeSpan.Zero ? timeout : DefaultBusyTimeout;
        _hooks = hooks ?? new SqliteStoreHooks();
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, fileName));
        Open();
        if ((_connection is not null && !IsReadOnly) || _openPending)
        {
            if (_openPending)
            {
                _state = PreferenceStoreState.DiskFull;
            }

            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preference store writer" };
            _writer.Start();
        }
        else
        {
            _state = PreferenceStoreState.NotSaved;
        }
    }

    /// <summary>The full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>False when changes last for this run only (no usable file, or one that can only be read).</summary>
    public bool IsPersistent => _writer is not null;

    /// <summary>True when the file could be read but not written (a read-only save folder).</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Where a damaged file was moved at open; null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    public override PreferenceStoreState State => _state;

    /// <summary>Changes handed to the writer and not yet in the file (each key counted once).</summary>
    public int PendingChangeCount => PendingKeys().Count;

    private List<string> PendingKeys()
    {
        lock (_writerGate)
        {
            var keys = new SortedSet<string>(StringComparer.Ordinal);
            if (_inFlight != null)
            {
                keys.UnionWith(_inFlight.Keys);
            }

            foreach (var unit in _queue)
            {
                keys.UnionWith(unit.Keys);
            }

            return keys.ToList();
        }
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>Transactions the writer has committed so far.</summary>
    public int CommitCount
    {
        get { lock (_writerGate) return _commits; }
    }

    /// <summary>
    /// Waits until every change made so far is in the file; false when <paramref name="timeout"/>
    /// passed first (the writer goes on trying). True at once when nothing is saved this run.
    /// For tools and tests: the game itself never waits for the disk.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        if (_writer is null)
        {
            return true;
        }

        var deadline = DateTime.UtcNow + timeout;
        lock (_writerGate)
        {
            while (_queue.Count > 0 || _inFlight != null)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(_writerGate, left);
            }

            return true;
        }
    }

    /// <summary>Waits (up to the exit wait) for every change to be written, then closes the file.</summary>
    public override void Dispose()
    {
        lock (Gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
        }

        if (_writer is { } writer)
        {
            TimeSpan wait;
            lock (_writerGate)
            {
                // Writes that were failing already (a full disk, a file held elsewhere) get one
                // short last chance: closing must not keep the folder locked for long.
                wait = _failedAttempts > 0 || _openPending ? Min(_hooks.ExitWait, GiveUpWait) : _hooks.ExitWait;
                _closing = true;
                _exitDeadline = DateTime.UtcNow + wait;
                Monitor.PulseAll(_writerGate);
            }

            if (!writer.Join(wait + _busyTimeout + TimeSpan.FromSeconds(1)))
            {
                _log.Error($"Preference store {FilePath}: the writer did not finish in time.");
            }

            var lost = PendingKeys();
            if (lost.Count > 0)
            {
                const int named = 12;
                var names = string.Join(", ", lost.Take(named)) + (lost.Count > named ? $" and {lost.Count - named} more" : "");
                _log.Error($"Preference store {FilePath}: {lost.Count} change(s) could not be written and are lost ({names}).");
            }

            return;
        }

        CloseConnection();
    }

    protected override void ThrowIfClosed() => ObjectDisposedException.ThrowIf(_disposed, this);

    protected override void OnChanged(IReadOnlyDictionary<string, PreferenceEntry> unit)
    {
        if (_writer is null)
        {
            return;
        }

        lock (_writerGate)
        {
            _queue.Add(unit);
            Monitor.PulseAll(_writerGate);
        }
    }

    private void WriterLoop()
    {
        var wasFailing = false;
        while (true)
        {
            Dictionary<string, PreferenceEntry> work;
            lock (_writerGate)
            {
                while (_queue.Count == 0 && _inFlight == null && !_closing)
                {
                    Monitor.Wait(_writerGate);
                }

                if ((_queue.Count == 0 && _inFlight == null) || (_closing && DateTime.UtcNow > _exitDeadline))
                {
                    break;
                }

                // Later units overwrite earlier ones key by key: the merged set is a run of whole
                // units in order, so one transaction of it keeps every unit whole.
                work = _inFlight ?? new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
                foreach (var unit in _queue)
                {
                    foreach (var (key, entry) in unit)
                    {
                        work[key] = entry;
                    }
                }

                _queue.Clear();
                _inFlight = work;
            }

            var error = TryWrite(work);

            // The log comes first: whoever wakes on the state or a flush below then finds the
            // change of state already told (and the report of a failure is not held back by the
            // retry delay).
            if (error is null)
            {
                if (wasFailing)
                {
                    wasFailing = false;
                    _log.Info($"Preference store {FilePath} can be written again; {work.Count} kept change(s) saved.");
                }
            }
            else if (!wasFailing)
            {
                wasFailing = true;
                ReportWriteFailure(error);
            }

            int commits;
            lock (_writerGate)
            {
                if (error is null)
                {
                    _inFlight = null;
                    _failedAttempts = 0;
                    _state = PreferenceStoreState.Saving;
                    commits = ++_commits;
                    Monitor.PulseAll(_writerGate);
                }
                else
                {
                    commits = 0;
                    _failedAttempts++;
                    if (IsOutOfRoom(error))
                    {
                        _state = PreferenceStoreState.DiskFull;
                    }
                    else if (_failedAttempts >= FailingAfterAttempts)
                    {
                        _state = PreferenceStoreState.Failing;
                    }

                    var delay = TimeSpan.FromMilliseconds(Math.Min(MaxRetryDelay.TotalMilliseconds, 50 * Math.Pow(2, _failedAttempts - 1)));
                    if (_closing)
                    {
                        delay = TimeSpan.FromMilliseconds(Math.Min(delay.TotalMilliseconds, 100));
                    }

                    // A new change or the close wakes the writer early: it then tries again at once.
                    Monitor.Wait(_writerGate, delay);
                }
            }

            if (error is null)
            {
                _hooks.AfterCommit?.Invoke(commits);
            }
        }

        CloseConnection();
    }

    /// <summary>
    /// Writes one merged set of changes in one transaction; the error when it failed (nothing of it
    /// written). A file not yet open for writing is opened first. A write that fails for lack of
    /// room is tried once more at once after the write-ahead log has been copied into the file and
    /// cut back to nothing, which gives back the room the log held.
    /// </summary>
    private SqliteException? TryWrite(Dictionary<string, PreferenceEntry> work)
    {
        if (_connection is null)
        {
            if (TryOpen(readOnly: false, out var reason) != OpenOutcome.Opened)
            {
                return new SqliteException($"the file cannot be opened for writing ({reason})",
                    _lastOpenOutOfRoom ? SqliteFull : SqliteIoErr);
            }

            _openPending = false;
            _log.Info($"Preference store {FilePath} is open for writing.");
        }

        var error = TryWriteOnce(work);
        if (error is not null && IsOutOfRoom(error) && TruncateLog())
        {
            error = TryWriteOnce(work);
        }

        return error;
    }

    /// <summary>Copies the write-ahead log into the file and cuts it to nothing; false when that failed too.</summary>
    private bool TruncateLog()
    {
        try
        {
            if (_hooks.FailCheckpoint?.Invoke() == true)
            {
                return false;
            }

            using var command = _connection!.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            using var reader = command.ExecuteReader();
            return reader.Read() && reader.GetInt64(0) == 0;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private SqliteException? TryWriteOnce(Dictionary<string, PreferenceEntry> work)
    {
        SqliteTransaction? transaction = null;
        var commands = _commands!;
        try
        {
            if (_hooks.FailWrite?.Invoke() == true)
            {
                throw new SqliteException("database or disk is full (simulated)", SqliteFull);
            }

            transaction = _connection!.BeginTransaction(deferred: false);
            commands.Enlist(transaction);
            foreach (var (key, entry) in work)
            {
                if (!_historyRows.TryWrite(transaction, key, entry))
                {
                    Apply(commands, key, entry);
                }
            }

            transaction.Commit();
            return null;
        }
        catch (SqliteException e)
        {
            try
            {
                transaction?.Rollback();
            }
            catch (SqliteException)
            {
                // The transaction may never have begun; nothing of it is in the file either way.
            }

            return IsOutOfRoom(e, _connection) && (e.SqliteErrorCode & 0xFF) != SqliteFull
                ? new SqliteException($"{e.Message} (no room left on the disk)", SqliteFull)
                : e;
        }
        finally
        {
            commands.Enlist(null);
            transaction?.Dispose();
        }
    }

    private static void Apply(Commands commands, string key, PreferenceEntry entry)
    {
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

    private void ReportWriteFailure(SqliteException e)
    {
        if (IsBusy(e))
        {
            _log.Warning($"Preference store {FilePath} is in use by another program (is a second copy of the game running?). " +
                         "Changes are kept in memory and written once the file is free.");
        }
        else if (IsOutOfRoom(e))
        {
            _log.Error($"Preference store {FilePath} could not be written: the disk is full ({e.Message}). " +
                       "Changes are kept in memory and written once there is room.");
        }
        else
        {
            _log.Error($"Preference store {FilePath} could not be written ({e.Message}). " +
                       "Changes are kept in memory and the writing is tried again.");
        }
    }

    private void CloseConnection()
    {
        _historyRows.Dispose();
        _commands?.Dispose();
        _commands = null;
        _connection?.Dispose();
        _connection = null;
    }

    private static bool IsBusy(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked;

    private static bool IsOutOfRoom(SqliteException e) => (e.SqliteErrorCode & 0xFF) == SqliteFull;

    /// <summary>
    /// Whether an error came from a disk without room: SQLite's own "full", or an I/O error whose
    /// system error was ENOSPC (SQLite reports a failed write of its log or file that way).
    /// </summary>
    private bool IsOutOfRoom(SqliteException e, SqliteConnection? connection)
    {
        var code = e.SqliteErrorCode & 0xFF;
        if (code == SqliteFull)
        {
            return true;
        }

        if (code != SqliteIoErr)
        {
            return false;
        }

        if (connection?.Handle is { IsInvalid: false } handle && Native.TrySystemErrno(handle.DangerousGetHandle(), out var errno))
        {
            return errno == Native.ENOSPC;
        }

        return FolderSpace.FreeBytes(Path.GetDirectoryName(FilePath)!) is < 64 * 1024;
    }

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

        if (!MoveAsideUnlessRegular())
        {
            return;
        }

        var outcome = TryOpen(readOnly: false, out var reason);
        if (outcome == OpenOutcome.Damaged)
        {
            if (!TryMoveAside(out var movedTo, out var moveError))
            {
                _log.Error($"Preference store {FilePath} could not be read ({reason}) and could not be moved aside ({moveError}); " +
                           "settings are kept for this run only.");
                return;
            }

            MovedAsidePath = movedTo;
            var reopened = TryOpen(readOnly: false, out var reopenReason);
            _log.Warning($"Preference store {FilePath} could not be read ({reason}). It was moved aside, together with any -wal and -shm files, " +
                         $"to {movedTo}; " + (reopened == OpenOutcome.Opened
                             ? "a fresh store was started."
                             : $"a fresh store could not be started either ({reopenReason}); settings are kept for this run only."));
            return;
        }

        if (outcome == OpenOutcome.Failed && _lastOpenOutOfRoom)
        {
            // No room to open for writing (the -wal and -shm files cannot be made): the saves are
            // read as they are, and the writer opens the file once there is room.
            var read = !File.Exists(FilePath) || TryOpen(readOnly: true, out _) == OpenOutcome.Opened;
            _openPending = true;
            _lastOpenOutOfRoom = true;
            _log.Error($"Preference store {FilePath} cannot be opened for writing: the disk is full ({reason}). " +
                       (read ? "The saved values are used; " : "The saved values could not be read either; ") +
                       "changes are kept in memory and written once there is room.");
            return;
        }

        if (outcome == OpenOutcome.Failed)
        {
            // A read-only folder (or file): the saves can still be read and played.
            if (File.Exists(FilePath) && TryOpen(readOnly: true, out var readOnlyReason) == OpenOutcome.Opened)
            {
                IsReadOnly = true;
                _log.Warning($"Preference store {FilePath} can be read but not written ({reason}); " +
                             "the saved values are used, and changes are kept for this run only.");
                return;
            }

            _log.Error($"Preference store {FilePath} could not be opened ({reason}); settings are kept for this run only.");
        }
    }

    /// <summary>
    /// A directory, FIFO or socket where the file should be is moved aside like a damaged file,
    /// without opening it (opening a FIFO for reading waits for a writer for ever). False when it
    /// is in the way and cannot be moved: the store then runs in memory.
    /// </summary>
    private bool MoveAsideUnlessRegular()
    {
        var kind = FileKinds.Of(FilePath);
        if (kind is FileKinds.Kind.Missing or FileKinds.Kind.Regular)
        {
            return MoveAsideCompanionsUnlessRegular();
        }

        var what = FileKinds.Describe(kind);
        if (!TryMoveAside(out var movedTo, out var moveError))
        {
            _log.Error($"Preference store {FilePath} is {what} and could not be moved aside ({moveError}); settings are kept for this run only.");
            return false;
        }

        MovedAsidePath = movedTo;
        _log.Warning($"Preference store {FilePath} is {what}. It was moved aside to {movedTo}; a fresh store was started.");
        return true;
    }

    /// <summary>
    /// A -wal, -shm or -journal companion that is not a regular file (a FIFO, a directory) would
    /// make every write fail, or wait for ever. It holds nothing of the saves, so it alone is moved
    /// aside to a dated name and the file is opened as it is. False when one cannot be moved: the
    /// store then runs in memory.
    /// </summary>
    private bool MoveAsideCompanionsUnlessRegular()
    {
        foreach (var suffix in CompanionSuffixes.Skip(1))
        {
            var path = FilePath + suffix;
            var kind = FileKinds.Of(path);
            if (kind is FileKinds.Kind.Missing or FileKinds.Kind.Regular)
            {
                continue;
            }

            var what = FileKinds.Describe(kind);
            string target;
            try
            {
                target = FileKinds.MoveAside(path, kind, _clock.Now);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Preference store companion {path} is {what} and could not be moved aside ({e.Message}); settings are kept for this run only.");
                return false;
            }

            _log.Warning($"Preference store companion {path} is {what}. It was moved aside to {target}; the saves are opened without it.");
        }

        return true;
    }

    private OpenOutcome TryOpen(bool readOnly, out string reason)
    {
        if (!HasDatabaseHeader(out reason))
        {
            return OpenOutcome.Damaged;
        }

        var outcome = TryOpenWith(readOnly, immutable: false, out reason);
        if (readOnly && outcome == OpenOutcome.Failed)
        {
            // A WAL file in a folder where its -shm cannot be made opens only as immutable: read
            // once, without locks, which is all this run does with it.
            outcome = TryOpenWith(readOnly, immutable: true, out reason);
        }

        return outcome;
    }

    private OpenOutcome TryOpenWith(bool readOnly, bool immutable, out string reason)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? new Uri(FilePath).AbsoluteUri + "?immutable=1" : FilePath,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // A pooled connection keeps the file open after Dispose, which would block moving it aside.
            Pooling = false,
            // The provider retries busy statements on its own until this many seconds have passed.
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(_busyTimeout.TotalSeconds)),
        };

        var connection = new SqliteConnection(builder.ToString());
        _lastOpenOutOfRoom = false;
        var simulatedFull = false;
        try
        {
            if (!readOnly && _hooks.FailOpen?.Invoke() == true)
            {
                simulatedFull = true;
                throw new SqliteException("disk I/O error (simulated: no room)", SqliteIoErr);
            }

            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {(long)_busyTimeout.TotalMilliseconds}");
            if (!readOnly && SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                reason = "the file is read-only";
                Close(connection);
                return OpenOutcome.Failed;
            }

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

            if (!HasStoreTableOrNone(connection, out var hasTable))
            {
                reason = "its prefs table is not a preference table";
                Close(connection);
                return OpenOutcome.Damaged;
            }

            if (readOnly)
            {
                if (hasTable)
                {
                    LoadOnce(connection);
                }

                _historyRows.Open(connection, History, _log, readOnly: true, _clock);

                Close(connection);
                reason = string.Empty;
                return OpenOutcome.Opened;
            }

            SetCheckpointOnClose(connection, true);
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            // The log is copied into the file every 16 pages (64 KB) and cut back to that size when
            // it starts over, so it never holds more room than that: a checkpoint needs room in the
            // file itself, which a log that had grown over a nearly full disk would have taken.
            Execute(connection, "PRAGMA wal_autocheckpoint = 16");
            Execute(connection, "PRAGMA journal_size_limit = 65536");
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            LoadOnce(connection);
            _historyRows.Open(connection, History, _log, readOnly: false, _clock);

            _commands = new Commands(connection);
            _connection = connection;
            reason = string.Empty;
            return OpenOutcome.Opened;
        }
        catch (SqliteException e)
        {
            reason = $"error {e.SqliteErrorCode}: {e.Message}";
            _lastOpenOutOfRoom = simulatedFull || IsOutOfRoom(e, connection);
            _commands?.Dispose();
            _commands = null;
            Close(connection);
            return IsDamaged(e) ? OpenOutcome.Damaged : OpenOutcome.Failed;
        }
    }

    /// <summary>Fills the values from the file the first time one is opened; a file opened again later (once there is room) is not read again over this run's changes.</summary>
    private void LoadOnce(SqliteConnection connection)
    {
        if (_valuesLoaded)
        {
            return;
        }

        Load(ReadAll(connection));
        _valuesLoaded = true;
    }

    /// <summary>Every row of the table; a row whose value fits no kind is kept as present but unusable.</summary>
    private static List<KeyValuePair<string, PreferenceEntry>> ReadAll(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = command.ExecuteReader();
        var rows = new List<KeyValuePair<string, PreferenceEntry>>();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                continue;
            }

            var key = reader.GetString(0);
            var kind = reader.IsDBNull(1) ? -1L : reader.GetFieldValue<object>(1) is long k ? k : -1L;
            var value = reader.IsDBNull(2) ? null : reader.GetValue(2);
            var entry = (kind, value) switch
            {
                ((long)PreferenceKind.Int or (long)PreferenceKind.Float, long number) => PreferenceEntry.Of((PreferenceKind)kind, number),
                ((long)PreferenceKind.String, string text) => PreferenceEntry.Of(text),
                _ => PreferenceEntry.Of(PreferenceKind.Unusable, 0),
            };
            rows.Add(new KeyValuePair<string, PreferenceEntry>(key, entry));
        }

        return rows;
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
    private static bool HasStoreTableOrNone(SqliteConnection connection, out bool hasTable)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, pk FROM pragma_table_info('prefs')";
        using var reader = command.ExecuteReader();
        var columns = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read())
        {
            columns[reader.GetString(0)] = reader.GetInt64(1);
        }

        hasTable = columns.Count > 0;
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
                if (Directory.Exists(from))
                {
                    Directory.Move(from, target + suffix);
                }
                else if (File.Exists(from))
                {
                    File.Move(from, target + suffix);
                }
                else
                {
                    continue;
                }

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
                    if (Directory.Exists(moved[i].To))
                    {
                        Directory.Move(moved[i].To, moved[i].From);
                    }
                    else
                    {
                        File.Move(moved[i].To, moved[i].From);
                    }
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

    private static class Native
    {
        public const int ENOSPC = 28;

        [DllImport("e_sqlite3", EntryPoint = "sqlite3_system_errno")]
        private static extern int sqlite3_system_errno(IntPtr db);

        /// <summary>The system error of the connection's last failed call; false when the library cannot tell.</summary>
        public static bool TrySystemErrno(IntPtr db, out int errno)
        {
            try
            {
                errno = sqlite3_system_errno(db);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                errno = 0;
                return false;
            }
        }
    }

    /// <summary>The prepared statements, made once per connection and reused for every call.</summary>
    private sealed class Commands : IDisposable
    {
        /// <summary>The kind numbers, boxed once.</summary>
        public static readonly object[] KindValues = [(long)PreferenceKind.Int, (long)PreferenceKind.Float, (long)PreferenceKind.String];

        public Commands(SqliteConnection connection)
        {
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
            UpsertKey.Value = DeleteKey.Value = string.Empty;
            UpsertKind.Value = KindValues[0];
            foreach (var command in All)
            {
                command.Prepare();
            }
        }

        public SqliteCommand Upsert { get; }
        public SqliteParameter UpsertKey { get; }
        public SqliteParameter UpsertKind { get; }
        public SqliteParameter UpsertValue { get; }
        public SqliteCommand Delete { get; }
        public SqliteParameter DeleteKey { get; }

        private SqliteCommand[] All => [Upsert, Delete];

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

/// <summary>Test switches of the SQLite store, and how long closing waits for the writer.</summary>
public sealed class SqliteStoreHooks
{
    /// <summary>Called on the writer thread after each committed transaction, with the number of commits so far.</summary>
    public Action<int>? AfterCommit { get; init; }

    /// <summary>Asked before each write attempt; true makes it fail as a full disk does.</summary>
    public Func<bool>? FailWrite { get; init; }

    /// <summary>Asked before each opening for writing; true makes it fail as a disk without room for the log does.</summary>
    public Func<bool>? FailOpen { get; init; }

    /// <summary>Asked before the log is cut back after a failed write; true makes that fail too.</summary>
    public Func<bool>? FailCheckpoint { get; init; }

    /// <summary>How long closing the store waits for changes still being written (a busy or full disk).</summary>
    public TimeSpan ExitWait { get; init; } = TimeSpan.FromSeconds(10);
}
