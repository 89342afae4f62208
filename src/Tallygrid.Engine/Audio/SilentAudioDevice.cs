namespace Tallygrid.Engine.Audio;

/// <summary>
/// A device that plays nothing: used headless, in tests and when no sound card is present. Handles
/// and voices are handed out as usual, so sources keep their timing exactly as with sound.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, AudioClipHandle> _handles = new(ReferenceEqualityComparer.Instance);
    private int _nextVoice;

    public bool IsAudible => false;

    public AudioClipHandle Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_handles.TryGetValue(clip, out var handle))
        {
            handle = new AudioClipHandle(_handles.Count + 1);
            _handles.Add(clip, handle);
        }

        return handle;
    }

    public AudioVoice Play(AudioClipHandle clip, float volume, bool loop) =>
        clip.IsValid ? new AudioVoice(++_nextVoice) : AudioVoice.None;

    public void Stop(AudioVoice voice)
    {
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
    }

    public bool IsPlaying(AudioVoice voice) => false;
}
