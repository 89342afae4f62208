using Tallygrid.Engine;
using Tallygrid.Engine.Input;

namespace Kro_Audio;

/// <summary>Plays a click through the audio manager on every press of the pointer over its object.</summary>
public sealed class SoundButton : SceneComponent, IPointerDownHandler
{
    /// <summary>The id of the clip played on press.</summary>
    public string nameSoundClicked = "btn_click";

    public void OnPointerDown(PointerEventData eventData) => AudioManager.Instance?.Play(nameSoundClicked);
}
