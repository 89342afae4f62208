namespace Tallygrid.Engine;

/// <summary>
/// A shared configuration or state object that lives for the whole run. The runtime calls
/// <see cref="OnEnable"/> when it loads the asset and <see cref="OnDisable"/> when it removes it.
/// </summary>
public abstract class DataAsset
{
    private Runtime? _runtime;

    /// <summary>The asset's name, as shown in diagnostics.</summary>
    public string Name { get; set; } = "";

    public Runtime Runtime => _runtime ?? throw new InvalidOperationException($"asset '{Name}' is not loaded");

    public bool IsLoaded => _runtime != null;

    internal void Load(Runtime runtime)
    {
        _runtime = runtime;
        OnEnable();
    }

    internal void Unload()
    {
        if (_runtime == null)
        {
            return;
        }

        OnDisable();
        _runtime = null;
    }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    public override string ToString() => Name;
}
