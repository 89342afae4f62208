using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Utility;

namespace Tallygrid.Game.Cell;

/// <summary>
/// A right-click on a cell decides it with the other tool (the eraser while the note is selected,
/// the note while the eraser is), leaving the selected tool as it was: the tool variable is turned
/// for the one decision and turned back, so nothing that shows the selected tool changes. Only a
/// cell that a left-click could decide now reacts. Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class CellRightClick : SceneComponent, IPointerClickHandler
{
    public Engine.UI.Button? button;

    public BoolVariableSO? enabledEraser;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Right)
        {
            DecideWithOtherTool();
        }
    }

    /// <summary>Decides the cell with the tool not selected; returns whether the cell took the decision.</summary>
    public bool DecideWithOtherTool()
    {
        if (button == null || enabledEraser == null || !button.IsInteractable())
        {
            return false;
        }

        var selected = enabledEraser.VariableCustom;
        enabledEraser.VariableCustom = !selected;
        try
        {
            button.OnClick.Invoke();
        }
        finally
        {
            enabledEraser.VariableCustom = selected;
        }

        return true;
    }
}
