using Tallygrid.Engine.Storage.History;

namespace Tallygrid.Engine.Storage;

/// <summary>
/// A persistent key-value store of integers, floats and strings. A key holds one value of one
/// kind; reading it as another kind yields the default. A change is seen by every read at once;
/// when it reaches the disk depends on the store (see <see cref="SqlitePreferenceStore"/>), but
/// changes always reach it in the order they were made, and a batch reaches it whole or not at all.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores an integer under <paramref name="key"/>, replacing whatever the key held.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a float under <paramref name="key"/>, replacing whatever the key held.</summary>
    void SetFloat(string key, float value);

    /// <summary>Stores a string under <paramref name="key"/>, replacing whatever the key held.</summary>
    void SetString(string key, string value);

    /// <summary>True when <paramref name="key"/> holds a value of any kind.</summary>
    bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/> and its value; nothing happens when it is absent.</summary>
    void DeleteKey(string key);

    /// <summary>
    /// Stores several strings together: a reader, and a process killed at any moment, sees either
    /// all of them or none (values that must agree with each other, such as a record and its
    /// companion). Later entries of one key win. One batch (<see cref="BeginBatch"/>) of sets.
    /// </summary>
    void SetStrings(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        using var batch = BeginBatch();
        foreach (var (key, value) in entries)
        {
            SetString(key, value);
        }

        batch.Commit();
    }

    /// <summary>
    /// Starts a batch: every set and delete made through the store until the batch ends is held
    /// back and reaches the disk as one transaction when <see cref="IPreferenceBatch.Commit"/> is
    /// called, so that after a crash either all of them are stored or none. Reads see the batch's
    /// changes at once. Disposing a batch that was not committed drops its changes.
    /// <code>
    /// using var batch = store.BeginBatch();
    /// store.SetString(statisticsKey, text);
    /// store.DeleteKey(modeName);
    /// batch.Commit();
    /// </code>
    /// A batch begun while another is open joins it: only the outermost batch commits or drops.
    /// Batches belong to the thread that uses the store (the main thread).
    /// </summary>
    IPreferenceBatch BeginBatch();

    /// <summary>Whether changes are being saved; cheap enough to read every frame.</summary>
    PreferenceStoreState State { get; }

    /// <summary>The games played so far, oldest first (empty for a store that keeps no history).</summary>
    GameHistory History => GameHistory.Empty;

    /// <summary>
    /// Appends a finished game to the history, with the next id (the one given is ignored), as a
    /// change like any other: inside a batch it reaches the disk in the batch's transaction, with
    /// the statistics the same game changed; a batch dropped drops it. Returns the game as stored.
    /// </summary>
    GameRecord AppendGame(GameRecord game) => game;
}

/// <summary>A batch of changes that reaches the disk as one transaction (see <see cref="IPreferenceStore.BeginBatch"/>).</summary>
public interface IPreferenceBatch : IDisposable
{
    /// <summary>Hands the batch's changes to the store as one unit. A second call does nothing.</summary>
    void Commit();
}

/// <summary>How the changes made to a store fare.</summary>
public enum PreferenceStoreState
{
    /// <summary>Changes reach the disk.</summary>
    Saving = 0,

    /// <summary>No writable file this run (a read-only save folder, or no usable file): changes last until the program ends.</summary>
    NotSaved = 1,

    /// <summary>Writing keeps failing (a file held by another program, a write error); changes are kept and retried.</summary>
    Failing = 2,

    /// <summary>Writing fails for lack of room on the disk; changes are kept and written once there is room.</summary>
    DiskFull = 3,
}
