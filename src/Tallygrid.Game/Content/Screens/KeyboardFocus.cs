using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Scenes;

namespace Tallygrid.Content.Screens;

/// <summary>
/// The keyboard focus of the scene: it moves among the controls of the object that owns input
/// (the topmost ad, else the topmost popup, else the top screen), and its ring is drawn in the
/// accent on a canvas of its own above the ads, so it shows wherever the focus can be, cut to the
/// area its control is drawn in (a list's viewport). The pointer's hover look comes with it.
/// </summary>
public static class KeyboardFocus
{
    /// <summary>Above the game's canvas and both ad canvases.</summary>
    public const int RingSortOrder = 5000;

    public static FocusNavigator Build(Runtime rt, ScreenStack screens)
    {
        PointerHover.For(rt);
        var focus = FocusNavigator.For(rt);
        focus.ScopeProvider = () => screens.InputOwner;

        var layer = rt.CreateObject("FocusCanvas");
        layer.AddComponent<Canvas>(c => c.SortOrder = RingSortOrder);
        layer.AddComponent<CanvasScaler>();
        var clip = Ui.Node(rt, "FocusClip", layer);
        clip.AddComponent<RectMask>();
        var ring = Ui.Node(rt, "FocusRing", clip);
        ring.AddComponent<FocusRing>(r =>
        {
            r.Clip = clip.Transform;
            r.Color = Theme.Warm;
            r.Width = 8f;
            r.Gap = 10f;
        });
        return focus;
    }
}
