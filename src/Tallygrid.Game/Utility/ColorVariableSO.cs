using Tallygrid.Engine;

namespace Tallygrid.Utility;

/// <summary>A shared colour. Unlike the other variables it keeps its colour when the asset is loaded.</summary>
public sealed class ColorVariableSO : DataAsset, IVariable<Color>
{
    internal Color _color = Color.White;

    public Color VariableCustom
    {
        get => _color;
        set => _color = value;
    }
}
