using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Utility;

namespace Tallygrid.Game.Play;

/// <summary>
/// The note and eraser tool buttons: selecting one writes the shared eraser flag the cells read,
/// and marks the selected button (filled accent face, light icon and label).
/// </summary>
public sealed class ToolSelector : SceneComponent
{
    public BoolVariableSO? enabledEraser;
    public Image? noteFace;
    public Image? noteIcon;
    public Text? noteLabel;
    public Image? eraserFace;
    public Image? eraserIcon;
    public Text? eraserLabel;
    public Engine.Color selectedFace = Engine.Color.White;
    public Engine.Color selectedContent = Engine.Color.White;
    public Engine.Color idleFace = Engine.Color.White;
    public Engine.Color idleContent = Engine.Color.Black;

    public bool EraserSelected => enabledEraser?.VariableCustom ?? false;

    protected override void OnEnable() => Refresh();

    public void In_SelectNote() => Select(false);

    public void In_SelectEraser() => Select(true);

    /// <summary>Switches to the other tool.</summary>
    public void In_Toggle() => Select(!EraserSelected);

    private void Select(bool eraser)
    {
        enabledEraser?.In_SetValue(eraser);
        Refresh();
    }

    public void Refresh()
    {
        var eraser = EraserSelected;
        Paint(noteFace, noteIcon, noteLabel, !eraser);
        Paint(eraserFace, eraserIcon, eraserLabel, eraser);
    }

    private void Paint(Image? face, Image? icon, Text? label, bool selected)
    {
        if (face != null)
        {
            face.Color = selected ? selectedFace : idleFace;
        }

        if (icon != null)
        {
            icon.Color = selected ? selectedContent : idleContent;
        }

        if (label != null)
        {
            label.Color = selected ? selectedFace : idleContent;
            label.Bold = selected;
        }
    }
}
