using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.SaveAndLoadData;
using Tallygrid.Utility;

namespace Tallygrid.UI;

/// <summary>Shows a persisted number (the hint count on the home screen) and follows its changes.</summary>
public sealed class IntValueLabel : SceneComponent
{
    public IntSaveAndLoadSO? value;
    public Text? label;
    private int _shown = int.MinValue;

    protected override void OnEnable() => _shown = int.MinValue;

    protected override void LateUpdate()
    {
        if (value == null || label == null || value.Variable == _shown)
        {
            return;
        }

        _shown = value.Variable;
        label.Value = StringBuilderUtility.Append(_shown);
    }
}
