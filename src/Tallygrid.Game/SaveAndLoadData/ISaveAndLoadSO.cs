namespace Tallygrid.SaveAndLoadData;

/// <summary>One value mirrored in the preference store under its asset's key.</summary>
public interface ISaveAndLoadSO<T>
{
    /// <summary>The current value, without reading the store.</summary>
    T Variable { get; }

    /// <summary>Sets the current value and stores it at once.</summary>
    void Save(T value);

    /// <summary>Reads the stored value, or the default when the key is absent.</summary>
    void Load();

    /// <summary>Deletes the key, then saves the default: the key exists afterwards.</summary>
    void ReturnDefault();
}
