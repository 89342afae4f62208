using Tallygrid.Engine;

namespace Kro_Audio;

/// <summary>Plays one named clip through the audio manager, for wired callbacks.</summary>
public sealed class PlayAudio : SceneComponent
{
    /// <summary>The id of the clip to play.</summary>
    internal string _nameAudio = "";

    public void _In_Play_Sound() => AudioManager.Instance?.Play(_nameAudio);

    /// <summary>The same one-shot play through an effect source as <see cref="_In_Play_Sound"/>.</summary>
    public void _In_Play_BGM() => AudioManager.Instance?.Play(_nameAudio);
}
