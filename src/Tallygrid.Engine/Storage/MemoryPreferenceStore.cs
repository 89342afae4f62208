namespace Tallygrid.Engine.Storage;

/// <summary>
/// A preference store held in memory, for tests and for running without a data folder.
/// Safe to use from several threads; <see cref="WriteCount"/> counts sets and deletes.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private int _writeCount;

    /// <summary>Sets and deletes so far, including deletes of absent keys.</summary>
    public int WriteCount => Volatile.Read(ref _writeCount);

    /// <summary>The keys held now, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get { lock (_values) return _values.Keys.ToArray(); }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var entry) ? entry.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var entry) ? entry.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var entry) ? entry.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string value) =>
        Set(key, new Entry(PreferenceKind.String, 0, 0f, value ?? string.Empty));

    /// <summary>Stores the strings under one lock, so no reader sees some of them without the others.</summary>
    public void SetStrings(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        lock (_values)
        {
            foreach (var (key, value) in entries)
            {
                SetString(key, value);
            }
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_values) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_values) _values.Remove(key);
        Interlocked.Increment(ref _writeCount);
    }

    public void Dispose()
    {
    }

    private bool TryGet(string key, PreferenceKind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_values)
        {
            return _values.TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_values) _values[key] = entry;
        Interlocked.Increment(ref _writeCount);
    }

    private readonly record struct Entry(PreferenceKind Kind, int Int, float Float, string? Text);
}
