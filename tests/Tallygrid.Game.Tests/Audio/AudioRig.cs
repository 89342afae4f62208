using Kro_Audio;
using Tallygrid.Utility;
using Tallygrid.Content;
using Tallygrid.Content.Sounds;
using Tallygrid.Engine;
using Tallygrid.Engine.Audio;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Game.Tests.Audio;

/// <summary>
/// A runtime booted the way the game boots its sound: settings and channels loaded, the manager's
/// template registered, the start-up hook run, and the first frame ticked so the manager has started.
/// A recording device stands in for the speakers.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public AudioRig(int sound = 1, int music = 1, Action<AudioManager>? beforeStart = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(GamePersistedValues.SoundOnKey, sound);
        store.SetInt(GamePersistedValues.MusicOnKey, music);
        Log = new RecordingLog();
        Runtime = new Runtime(store, log: Log);

        // Unknown and duplicate clips are told in the diagnostics, which the tests read in every build.
        GameLogger.SetEnabled(Runtime, true);
        Runtime.SetService<IAudioDevice>(Device);
        Channels = new GameChannels(Runtime);
        Values = new GamePersistedValues(Runtime);
        AudioManagerTemplate.Register(Runtime, SoundLibrary.Shared, Values, Channels);

        var root = AudioManagerInitializeOnLoad.CreateAudioManager(Runtime)!;
        Manager = root.GetComponent<AudioManager>()!;
        beforeStart?.Invoke(Manager);
        Runtime.Tick(0f);
    }

    public Runtime Runtime { get; }

    public RecordingLog Log { get; }

    public RecordingAudioDevice Device { get; } = new();

    public GameChannels Channels { get; }

    public GamePersistedValues Values { get; }

    public AudioManager Manager { get; }

    public AudioSource Music => Manager.bgm!;

    public List<AudioSource> Pool => Manager.listAudioSourcePool;

    /// <summary>The pooled sources that are playing, by their place in the pool.</summary>
    public IEnumerable<int> Busy => Pool.Select((s, i) => (s, i)).Where(p => p.s.IsPlaying).Select(p => p.i);

    public RecordingAudioDevice.PlayRecord MusicPlay => Device.PlaysOf(SoundLibrary.Music).Single();

    public IEnumerable<RecordingAudioDevice.PlayRecord> EffectPlays => Device.Plays.Where(p => p.Clip.Name != SoundLibrary.Music);

    public void SetSound(int value)
    {
        Values.SoundOn.Save(value);
        Channels.SoundChanged.Raise(null);
    }

    public void SetMusic(int value)
    {
        Values.MusicOn.Save(value);
        Channels.MusicChanged.Raise(null);
    }

    /// <summary>Ticks frames of 0.05 s until <paramref name="seconds"/> have passed.</summary>
    public void Advance(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / 0.05f); i++)
        {
            Runtime.Tick(0.05f);
        }
    }

    public void Dispose() => Runtime.Dispose();
}
