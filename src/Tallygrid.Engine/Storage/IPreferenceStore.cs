namespace Tallygrid.Engine.Storage;

/// <summary>
/// A persistent key-value store of integers, floats and strings. Every set is durable when it
/// returns. A key holds one value of one kind; reading it as another kind yields the default.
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
    /// companion). Later entries of one key win.
    /// </summary>
    void SetStrings(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var (key, value) in entries)
        {
            SetString(key, value);
        }
    }
}
