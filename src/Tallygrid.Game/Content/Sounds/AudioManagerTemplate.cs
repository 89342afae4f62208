using Kro_Audio;
using Tallygrid.Engine;
using Tallygrid.Engine.Audio;

namespace Tallygrid.Content.Sounds;

/// <summary>
/// The audio manager's template object: the manager with every effect of the sound library, the two
/// settings and their channels, and a music child that loops the music quietly from creation on.
/// Registered as the resource the start-up hook (<see cref="AudioManagerInitializeOnLoad"/>) loads.
/// </summary>
public static class AudioManagerTemplate
{
    /// <summary>Loudness of the music source; the effects play at full source volume.</summary>
    public const float MusicVolume = 0.45f;

    /// <summary>Registers the template under <see cref="AudioManagerInitializeOnLoad.ResourcePath"/> and returns it.</summary>
    public static SceneTemplate Register(Runtime runtime, SoundLibrary sounds, GamePersistedValues values, GameChannels channels)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var template = Create(sounds, values, channels);
        runtime.RegisterResource(AudioManagerInitializeOnLoad.ResourcePath, template);
        return template;
    }

    public static SceneTemplate Create(SoundLibrary sounds, GamePersistedValues values, GameChannels channels)
    {
        ArgumentNullException.ThrowIfNull(sounds);
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(channels);
        return new SceneTemplate(AudioManagerInitializeOnLoad.ResourcePath, runtime => Build(runtime, sounds, values, channels));
    }

    private static SceneObject Build(Runtime runtime, SoundLibrary sounds, GamePersistedValues values, GameChannels channels)
    {
        // Built switched off and switched on at the end, so the manager wakes before its music child.
        var root = runtime.CreateObject(AudioManagerInitializeOnLoad.ResourcePath, active: false);
        var manager = root.AddComponent<AudioManager>(m =>
        {
            m._soundOnSave = values.SoundOn;
            m._onSoundChangedEvent = channels.SoundChanged;
            m._musicOnSave = values.MusicOn;
            m._onMusicChangedEvent = channels.MusicChanged;
            m.amountPoolStart = 5;
            m.arrAudioClipData = sounds.Clips
                .Where(c => c.Name != SoundLibrary.Music)
                .Select(c => new AudioClipData { clipId = c.Name, audioClip = c })
                .ToArray();
        });

        var music = runtime.CreateObject("bgm", root);
        manager.bgm = music.AddComponent<AudioSource>(s =>
        {
            s.Clip = sounds.Get(SoundLibrary.Music);
            s.Loop = true;
            s.Volume = MusicVolume;
            s.PlayOnAwake = true;
        });

        root.SetActive(true);
        return root;
    }
}
