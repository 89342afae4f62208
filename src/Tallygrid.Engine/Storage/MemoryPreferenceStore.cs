namespace Tallygrid.Engine.Storage;

/// <summary>
/// A preference store held in memory, for tests and for running without a data folder.
/// Safe to use from several threads; <see cref="WriteCount"/> counts sets and deletes and
/// <see cref="Units"/> records every unit of changes (one set, one delete or one committed batch).
/// </summary>
public sealed class MemoryPreferenceStore : CachedPreferenceStore
{
    private const int MaxUnitsKept = 4096;

    private readonly List<IReadOnlyDictionary<string, PreferenceEntry>> _units = new();
    private PreferenceStoreState _state;

    /// <summary>Sets and deletes so far, including deletes of absent keys.</summary>
    public int WriteCount
    {
        get { lock (Gate) return ChangeCount; }
    }

    /// <summary>The keys of every finished unit of changes so far, in order.</summary>
    public IReadOnlyList<IReadOnlyCollection<string>> Units
    {
        get { lock (Gate) return _units.Select(u => (IReadOnlyCollection<string>)u.Keys.ToArray()).ToArray(); }
    }

    /// <summary>Reported as the store's state; tests set it to stand for a failing or read-only disk.</summary>
    public override PreferenceStoreState State => _state;

    public void SetState(PreferenceStoreState state) => _state = state;

    public override void Dispose()
    {
    }

    protected override void OnChanged(IReadOnlyDictionary<string, PreferenceEntry> unit)
    {
        // A long run without a data folder keeps only the most recent units.
        if (_units.Count == MaxUnitsKept)
        {
            _units.RemoveRange(0, MaxUnitsKept / 2);
        }

        _units.Add(unit);
    }

    protected override void ThrowIfClosed()
    {
    }
}
