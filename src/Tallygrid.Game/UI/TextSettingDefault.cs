using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.UI;

/// <summary>
/// Gives a label the game's text defaults when the component is added: it ignores pointer hits,
/// sizes its text automatically and centres it both ways. The defaults are applied once, when the
/// component wakes (at once when added to an active object, else on its first activation);
/// settings made on the label afterwards are kept.
/// </summary>
public sealed class TextSettingDefault : SceneComponent
{
    /// <summary>Its own label; the one on this object when not set.</summary>
    public Text? text;

    protected override void Awake() => Reset();

    /// <summary>Applies the defaults to <see cref="text"/> now.</summary>
    public void Reset()
    {
        text ??= GetComponent<Text>();
        if (text == null)
        {
            return;
        }

        text.RaycastTarget = false;
        text.AutoSize = true;
        text.Alignment = TextAlignment.Center;
    }
}
