using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.UI;

/// <summary>
/// Shows that a strip scrolls: <see cref="atStart"/> while there is more before what shows, and
/// <see cref="atEnd"/> while there is more after it (a row of tabs wider than its card).
/// Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class ScrollCue : SceneComponent
{
    public ScrollRect? scroll;
    public SceneObject? atStart;
    public SceneObject? atEnd;

    /// <summary>Less than this (in the strip's units) left to scroll counts as none: a list at rest may stand a hair off its end.</summary>
    private const float Slack = 10f;

    protected override void LateUpdate()
    {
        if (scroll == null)
        {
            return;
        }

        var offset = scroll.ScrollOffset;
        var max = scroll.MaxScrollOffset;
        var along = scroll.Horizontal ? (offset.X, max.X) : (offset.Y, max.Y);
        Show(atStart, along.Item1 > Slack);
        Show(atEnd, along.Item1 < along.Item2 - Slack);
    }

    private static void Show(SceneObject? cue, bool shown)
    {
        if (cue != null && cue.ActiveSelf != shown)
        {
            cue.SetActive(shown);
        }
    }
}
