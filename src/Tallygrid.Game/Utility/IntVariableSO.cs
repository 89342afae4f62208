using Tallygrid.Engine;

namespace Tallygrid.Utility;

/// <summary>A shared integer that takes its default each time the asset is loaded; never stored.</summary>
public sealed class IntVariableSO : DataAsset, IVariable<int>, ITypeCondition<int>
{
    /// <summary>Editor note.</summary>
    public string description = "";

    /// <summary>Send every <see cref="_IN_Set_Value"/> to the game logger.</summary>
    public bool logger;

    /// <summary>The current value.</summary>
    public int intValue;

    public int valueDefault;

    public int VariableCustom
    {
        get => intValue;
        set => intValue = value;
    }

    public int ValueCondtion => intValue;

    public void _IN_Set_Value(int value)
    {
        intValue = value;
        if (logger)
        {
            GameLogger.Log("[IntVariableSO]" + Name, ["__", value]);
        }
    }

    public void _IN_ReturnDefault() => intValue = valueDefault;

    /// <summary>Adds <paramref name="amount"/> to the current value; no bounds apply.</summary>
    public void _IN_UpdateAmount(int amount) => intValue += amount;

    protected override void OnEnable() => intValue = valueDefault;
}
