using Tallygrid.Engine;

namespace Tallygrid.Utility;

/// <summary>A shared flag that takes its default each time the asset is loaded; never stored.</summary>
public sealed class BoolVariableSO : DataAsset, IVariable<bool>, ITypeCondition<bool>
{
    /// <summary>Editor note.</summary>
    public string description = "";

    /// <summary>The current value.</summary>
    public bool boolValue;

    public bool valueDefault;

    public bool VariableCustom
    {
        get => boolValue;
        set => boolValue = value;
    }

    public bool ValueCondtion => boolValue;

    public void In_SetValue(bool value) => boolValue = value;

    public void In_ReturnDefault() => boolValue = valueDefault;

    protected override void OnEnable() => boolValue = valueDefault;
}
