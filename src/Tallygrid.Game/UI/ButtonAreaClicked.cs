using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>Relays a click (wired from a button or an area) to its own wired callback.</summary>
public sealed class ButtonAreaClicked : SceneComponent
{
    public readonly WiredCallback onClickEvent = new();

    public void OnClicked() => onClickEvent.Invoke();
}
