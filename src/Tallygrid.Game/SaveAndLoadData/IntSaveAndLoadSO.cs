using Tallygrid.Engine.Platform;
using Tallygrid.Engine;
using Tallygrid.Utility;

namespace Tallygrid.SaveAndLoadData;

/// <summary>
/// A persisted integer (hint count, a switch, a chosen index). Every change is written to the
/// preference store at once; the store is read only when the asset is loaded and on <see cref="Load"/>,
/// so a change made to the store behind the asset's back is not seen before then. A stored value
/// outside <see cref="valueMin"/>..<see cref="valueMax"/> is not used: the default is read instead
/// (stored values come from outside the game). Saving applies no bounds.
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

    /// <summary>The smallest stored value that is used as it is.</summary>
    public int valueMin = int.MinValue;

    /// <summary>The largest stored value that is used as it is.</summary>
    public int valueMax = int.MaxValue;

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

    /// <summary>The stored value, or the default when the key is absent or holds a value out of range.</summary>
    public void Load()
    {
        var stored = Runtime.Store.GetInt(keyPrefab, valueDefault);
        if (stored < valueMin || stored > valueMax)
        {
            Runtime.Log.Warning($"The stored {keyPrefab} ({stored.ToString(System.Globalization.CultureInfo.InvariantCulture)}) is outside " +
                                $"{valueMin.ToString(System.Globalization.CultureInfo.InvariantCulture)}..{valueMax.ToString(System.Globalization.CultureInfo.InvariantCulture)}; " +
                                $"{valueDefault.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used.");
            stored = valueDefault;
        }

        value = stored;
    }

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
