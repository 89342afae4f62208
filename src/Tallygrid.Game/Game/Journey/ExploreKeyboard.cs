using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Scenes;

namespace Tallygrid.Game.Journey;

/// <summary>
/// The journey's keys while it is shown: Up and Down scroll the path, PageUp and PageDown a
/// screen of it, H centres the current level again, Enter or Space starts the current level (as a
/// tap on its node). Esc is the screen's back, run by the scene's back key.
/// Nothing happens unless the journey owns input (no popup or ad over it).
/// </summary>
public sealed class ExploreKeyboard : KeyListener
{
    public ExploreScene? scene;
    public RecyclingList? list;

    /// <summary>Scroll distance of one arrow press, in list units.</summary>
    public float step = 480f;

    protected override void OnKey(Key key)
    {
        if (!ScreenStack.OwnsInput(this) || scene == null)
        {
            return;
        }

        switch (key)
        {
            // The list runs top-down, so climbing the path scrolls towards its start.
            case Key.Up when list != null: list.ScrollPosition -= step; break;
            case Key.Down when list != null: list.ScrollPosition += step; break;
            case Key.PageUp when list != null: list.ScrollPosition -= Page; break;
            case Key.PageDown when list != null: list.ScrollPosition += Page; break;
            case Key.H: scene.JumpToDataIndex(); break;
            case Key.Enter or Key.Space: PlayCurrent(); break;
        }
    }

    /// <summary>A screen of the path, less a little so that a node at the edge stays in sight.</summary>
    private float Page => MathF.Max(step, list!.ViewportLength - step / 4f);

    /// <summary>Taps the current level's node; when it is scrolled away, centres it first and taps it once laid out.</summary>
    private void PlayCurrent()
    {
        if (scene!.IsJourneyComplete)
        {
            return;
        }

        var level = scene.LastLevelIndex + 1;
        var node = scene.VisibleNode(level);
        if (node != null)
        {
            node.OnPlayExplore();
            return;
        }

        scene.JumpToDataIndex();
        Invoke(0.1f, () => scene.VisibleNode(level)?.OnPlayExplore());
    }
}
