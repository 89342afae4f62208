using System.Globalization;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Utility;

namespace Tallygrid.SaveAndLoadData;

/// <summary>
/// A persisted float. Like <see cref="IntSaveAndLoadSO"/>, and in addition
/// <see cref="VariableCustom"/> changes the value in memory only.
/// </summary>
public sealed class FloatSaveAndLoadSO : DataAsset, ISaveAndLoadSO<float>, ITypeCondition<float>, IVariable<float>
{
    public bool loggerSave;

    public bool loggerEnable;

    public string keyPrefab = "";

    public float value;

    public float valueDefault;

    /// <summary>The smallest stored value that is used as it is; NaN is never used.</summary>
    public float valueMin = float.NegativeInfinity;

    /// <summary>The largest stored value that is used as it is.</summary>
    public float valueMax = float.PositiveInfinity;

    public float Variable => value;

    public float ValueCondtion => value;

    /// <summary>Reads or sets the current value in memory, without storing it.</summary>
    public float VariableCustom
    {
        get => value;
        set => this.value = value;
    }

    public void Save(float value)
    {
        this.value = value;
        if (loggerSave)
        {
            Runtime.Log.Info("[Save Float] " + keyPrefab + " : " + value.ToString(CultureInfo.InvariantCulture));
        }

        Runtime.Store.SetFloat(keyPrefab, value);
    }

    /// <summary>The stored value, or the default when the key is absent or holds NaN or a value out of range.</summary>
    public void Load()
    {
        var stored = Runtime.Store.GetFloat(keyPrefab, valueDefault);
        if (!(stored >= valueMin && stored <= valueMax))
        {
            Runtime.Log.Warning($"The stored {keyPrefab} ({stored.ToString(CultureInfo.InvariantCulture)}) is outside " +
                                $"{valueMin.ToString(CultureInfo.InvariantCulture)}..{valueMax.ToString(CultureInfo.InvariantCulture)}; " +
                                $"{valueDefault.ToString(CultureInfo.InvariantCulture)} is used.");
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

    public void UpdateAmount(float amount) => Save(value + amount);

    protected override void OnEnable()
    {
        if (loggerEnable)
        {
            Runtime.Log.Info("OnEnable  : " + Name);
        }

        Load();
    }
}
