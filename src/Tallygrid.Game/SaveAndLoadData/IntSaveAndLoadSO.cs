using Tallygrid.Engine.Platform;
using Tallygrid.Engine;
using Tallygrid.Utility;

namespace Tallygrid.SaveAndLoadData;

/// <summary>
/// A persisted integer (hint count, a switch, a chosen index). Every change is written to the
/// preference store at once; the store is read only when the asset is loaded and on <see cref="Load"/>,
/// so a change made to the store behind the asset's back is not seen before then. No bounds apply.
/// </summary>
public sealed class IntSaveAndLoadSO : DataAsset, ISaveAndLoadSO<int>, ITypeCondition<int>
{
    /// <summary>Trace every save to the platform log.</summary>
    public bool loggerSave;

    /// <summary>Trace every activation to the platform log.</summary>
    public bool loggerEnable;

    /// <summary>The preference-store key, used as it is.</summary>
    public string keyPrefab = "";

    /// <summary>The current value.</summary>
    public int value;

    /// <summary>The value used when the key is absent.</summary>
    public int valueDefault;

    public int Variable => value;

    public int ValueCondtion => value;

    public void Save(int value)
    {
        this.value = value;
        if (loggerSave)
        {
            Runtime.Log.Info("[Save Int] " + keyPrefab + " : " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Runtime.Store.SetInt(keyPrefab, value);
    }

    public void Load() => value = Runtime.Store.GetInt(keyPrefab, valueDefault);

    public void ReturnDefault()
    {
        if (Runtime.Store.HasKey(keyPrefab))
        {
            Runtime.Store.DeleteKey(keyPrefab);
        }

        Save(valueDefault);
    }

    public void UpdateAmount(int amount) => Save(value + amount);

    /// <summary>Stores the current value; the argument is ignored (a channel action or wired callback).</summary>
    public void SaveDataListener(object? data) => Save(value);

    protected override void OnEnable()
    {
        if (loggerEnable)
        {
            Runtime.Log.Info("OnEnable  : " + Name);
        }

        Load();
    }
}
