using Tallygrid.Engine.Audio;

namespace Kro_Audio;

/// <summary>One playable sound: the id it is played by, and the clip.</summary>
[Serializable]
public sealed class AudioClipData
{
    public string clipId = "";

    public AudioClip? audioClip;
}
