namespace Tallygrid.Engine.Audio;

/// <summary>A clip made ready on a device. The default value stands for no clip.</summary>
public readonly record struct AudioClipHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>One play of a clip on a device. The default value stands for no voice.</summary>
public readonly record struct AudioVoice(int Id)
{
    public static AudioVoice None => default;

    public bool IsValid => Id != 0;
}

/// <summary>
/// The sound output. Everything is called on the main thread. A device never throws at its callers:
/// a bad handle or a voice that has ended (or whose channel was taken for a newer play) is ignored.
/// <para>
/// Timing is not the device's business: sources decide whether they are playing from the clip's
/// length on the runtime's clock, so a game behaves the same with and without a sound card.
/// </para>
/// </summary>
public interface IAudioDevice
{
    /// <summary>True when sound really reaches a speaker; false for the silent and recording devices.</summary>
    bool IsAudible { get; }

    /// <summary>Makes <paramref name="clip"/> ready to play. Loading the same clip again returns the same handle.</summary>
    AudioClipHandle Load(AudioClip clip);

    /// <summary>
    /// Starts <paramref name="clip"/> at <paramref name="volume"/> (0 to 1) on a new voice, from its start;
    /// once, or repeated without a seam until stopped when <paramref name="loop"/> is set. Plays of one
    /// clip may overlap. Returns <see cref="AudioVoice.None"/> when nothing could be started.
    /// </summary>
    AudioVoice Play(AudioClipHandle clip, float volume, bool loop);

    /// <summary>Stops a voice at once.</summary>
    void Stop(AudioVoice voice);

    /// <summary>
    /// Changes a voice's volume (0 to 1) while it plays. Muting is volume 0: the voice runs on
    /// silently, so unmuting brings it back where it would have been.
    /// </summary>
    void SetVolume(AudioVoice voice, float volume);

    /// <summary>Whether the device is still sounding the voice, as far as it knows (the silent device never is).</summary>
    bool IsPlaying(AudioVoice voice);
}
