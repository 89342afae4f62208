using Tallygrid.Engine.Storage.History;

namespace Tallygrid.Engine.Storage;

/// <summary>
/// The part every store shares: all values held in memory (so a read never touches the disk),
/// and batches (see <see cref="IPreferenceStore.BeginBatch"/>). A subclass hears each finished
/// unit of changes (one set or delete, or one committed batch) in order through <see cref="OnChanged"/>.
/// Safe to use from several threads; a batch belongs to the whole store, not to one thread.
/// </summary>
public abstract class CachedPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceEntry> _values = new(StringComparer.Ordinal);
    private Dictionary<string, PreferenceEntry>? _batch;
    private int _batchDepth;

    /// <summary>Guards the values and the batch; subclasses may take it for their own state.</summary>
    protected object Gate { get; } = new();

    public abstract PreferenceStoreState State { get; }

    /// <inheritdoc />
    public GameHistory History { get; } = new();

    /// <inheritdoc />
    public GameRecord AppendGame(GameRecord game)
    {
        ArgumentNullException.ThrowIfNull(game);
        lock (Gate)
        {
            // Ids go on from the newest game held or still waiting in the open batch.
            var id = Math.Max(History.NextId, _pendingGameId + 1);
            _pendingGameId = id;
            var stored = game with { Id = id };
            Change(GameHistoryRows.KeyOf(id), PreferenceEntry.Of(GameRecordCsv.Format(stored)));
            return stored;
        }
    }

    private long _pendingGameId;

    /// <summary>The keys held now (a batch's changes included), in no particular order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (Gate)
            {
                var keys = new HashSet<string>(_values.Keys, StringComparer.Ordinal);
                if (_batch != null)
                {
                    foreach (var (key, entry) in _batch)
                    {
                        if (entry.Deleted)
                        {
                            keys.Remove(key);
                        }
                        else
                        {
                            keys.Add(key);
                        }
                    }
                }

                return keys.ToArray();
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var entry) && entry.Number is >= int.MinValue and <= int.MaxValue
            ? (int)entry.Number
            : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var entry) && entry.Number is >= int.MinValue and <= int.MaxValue
            ? BitConverter.Int32BitsToSingle((int)entry.Number)
            : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var entry) && entry.Text is { } text ? text : defaultValue;

    public void SetInt(string key, int value) => Change(key, PreferenceEntry.Of(PreferenceKind.Int, value));

    // Floats are kept as their 32 bits: exact for every value, including -0, NaN and infinities.
    public void SetFloat(string key, float value) =>
        Change(key, PreferenceEntry.Of(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value)));

    public void SetString(string key, string value) => Change(key, PreferenceEntry.Of(value ?? string.Empty));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            ThrowIfClosed();
            if (_batch != null && _batch.TryGetValue(key, out var batched))
            {
                return !batched.Deleted;
            }

            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key) => Change(key, PreferenceEntry.Delete);

    public IPreferenceBatch BeginBatch()
    {
        lock (Gate)
        {
            ThrowIfClosed();
            _batchDepth++;
            _batch ??= new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
            return new Batch(this, outermost: _batchDepth == 1);
        }
    }

    public abstract void Dispose();

    /// <summary>Fills the values read at open; only before the store is in use.</summary>
    protected void Load(IEnumerable<KeyValuePair<string, PreferenceEntry>> stored)
    {
        lock (Gate)
        {
            foreach (var (key, entry) in stored)
            {
                _values[key] = entry;
            }
        }
    }

    /// <summary>One finished unit of changes, in order, called under <see cref="Gate"/>; a delete is an entry with Deleted set.</summary>
    protected abstract void OnChanged(IReadOnlyDictionary<string, PreferenceEntry> unit);

    /// <summary>Throws once the store has been closed.</summary>
    protected abstract void ThrowIfClosed();

    /// <summary>Sets and deletes so far (a batch's included), deletes of absent keys too.</summary>
    protected int ChangeCount { get; private set; }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            ThrowIfClosed();
            if (_batch != null && _batch.TryGetValue(key, out entry))
            {
                return !entry.Deleted && entry.Kind == kind;
            }

            return _values.TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    private void Change(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            ThrowIfClosed();
            ChangeCount++;
            if (_batch != null)
            {
                _batch[key] = entry;
                return;
            }

            Apply(key, entry);
            OnChanged(new Dictionary<string, PreferenceEntry>(1, StringComparer.Ordinal) { [key] = entry });
        }
    }

    private void Apply(string key, PreferenceEntry entry)
    {
        // A game of the history travels as a change of its own key, but is held by the history.
        if (GameHistoryRows.IsRowKey(key))
        {
            if (!entry.Deleted && GameRecordCsv.TryParse(entry.Text, out var game))
            {
                History.Add(game);
            }

            return;
        }

        if (entry.Deleted)
        {
            _values.Remove(key);
        }
        else
        {
            _values[key] = entry;
        }
    }

    private void EndBatch(bool outermost, bool commit)
    {
        lock (Gate)
        {
            _batchDepth--;
            if (!outermost || _batch == null)
            {
                return;
            }

            var unit = _batch;
            _batch = null;
            _batchDepth = 0;
            if (!commit || unit.Count == 0)
            {
                return;
            }

            foreach (var (key, entry) in unit)
            {
                Apply(key, entry);
            }

            OnChanged(unit);
        }
    }

    private sealed class Batch(CachedPreferenceStore store, bool outermost) : IPreferenceBatch
    {
        private bool _ended;

        public void Commit()
        {
            if (_ended)
            {
                return;
            }

            _ended = true;
            store.EndBatch(outermost, commit: true);
        }

        public void Dispose()
        {
            if (_ended)
            {
                return;
            }

            _ended = true;
            store.EndBatch(outermost, commit: false);
        }
    }
}

/// <summary>
/// One key's value, or its deletion. <see cref="Number"/> holds an int or a float's bits;
/// a value read from a file that fits no kind is kept with <see cref="Kind"/> <see cref="PreferenceKind.Unusable"/>:
/// present for <see cref="IPreferenceStore.HasKey"/>, never answered by a get.
/// </summary>
public readonly record struct PreferenceEntry
{
    internal PreferenceEntry(PreferenceKind kind, long number, string? text, bool deleted)
    {
        Kind = kind;
        Number = number;
        Text = text;
        Deleted = deleted;
    }

    internal PreferenceKind Kind { get; }

    internal long Number { get; }

    internal string? Text { get; }

    internal bool Deleted { get; }

    internal static PreferenceEntry Delete => new(PreferenceKind.Int, 0, null, deleted: true);

    internal static PreferenceEntry Of(PreferenceKind kind, long number) => new(kind, number, null, false);

    internal static PreferenceEntry Of(string text) => new(PreferenceKind.String, 0, text, false);
}
