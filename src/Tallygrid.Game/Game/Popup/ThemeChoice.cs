using Tallygrid.Content;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.SaveAndLoadData;

namespace Tallygrid.Game.Popup;

/// <summary>
/// The settings popup's choice of look: one control per <see cref="ThemeKind"/>, the chosen one
/// filled. Choosing stores the persisted value at once; the renderer follows it from the next frame.
/// </summary>
public sealed class ThemeChoice : SceneComponent
{
    public IntSaveAndLoadSO? setting;

    /// <summary>The faces and labels of the choices, in <see cref="ThemeKind"/> order.</summary>
    public Image[] faces = [];
    public Text[] labels = [];

    public Color chosenFace = Color.White;
    public Color chosenLabel = Color.White;
    public Color idleFace = Color.White;
    public Color idleLabel = Color.White;

    /// <summary>The look chosen now (an unknown stored value reads as light).</summary>
    public ThemeKind Chosen => setting?.value == (int)ThemeKind.Dark ? ThemeKind.Dark : ThemeKind.Light;

    protected override void OnEnable() => Show();

    public void In_Choose(ThemeKind theme)
    {
        if (setting != null && setting.value != (int)theme)
        {
            setting.Save((int)theme);
        }

        Show();
    }

    /// <summary>The other look (the keyboard's toggle).</summary>
    public void In_Toggle() => In_Choose(Chosen == ThemeKind.Dark ? ThemeKind.Light : ThemeKind.Dark);

    private void Show()
    {
        var chosen = (int)Chosen;
        for (var i = 0; i < faces.Length; i++)
        {
            faces[i].Color = i == chosen ? chosenFace : idleFace;
        }

        for (var i = 0; i < labels.Length; i++)
        {
            labels[i].Color = i == chosen ? chosenLabel : idleLabel;
        }
    }
}
