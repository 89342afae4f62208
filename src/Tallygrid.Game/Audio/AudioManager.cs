using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Audio;
using Tallygrid.Events;
using Tallygrid.SaveAndLoadData;
using Tallygrid.Utility;

namespace Kro_Audio;

/// <summary>
/// Plays every sound effect of the game by id, for the whole run. Effects go through a pool of
/// sources that are reused once their clip has ended, so overlapping effects never cut each other
/// and, once the pool has grown to the largest overlap, playing creates nothing. The music plays on
/// its own source, <see cref="bgm"/>. The sound and music settings mute the two; the manager reads
/// them at its first start and again whenever <c>SoundChanged</c> or <c>MusicChanged</c> is raised.
/// </summary>
public sealed class AudioManager : SingletonComponent<AudioManager>
{
    /// <summary>Name of every pooled effect source's object.</summary>
    public const string PooledSourceName = "audio_source";

    private static readonly Color Cyan = new(0f, 1f, 1f, 1f);

    /// <summary>Log every clip that is played.</summary>
    public bool loggerPlaySound;

    /// <summary>The music source; it plays as its own settings say, the manager only mutes and unmutes it.</summary>
    public AudioSource? bgm;

    /// <summary>The sound setting: 1 on, 0 off.</summary>
    internal IntSaveAndLoadSO? _soundOnSave;

    internal GameEventSO? _onSoundChangedEvent;

    /// <summary>The music setting: 1 on, 0 off.</summary>
    internal IntSaveAndLoadSO? _musicOnSave;

    internal GameEventSO? _onMusicChangedEvent;

    /// <summary>The effect sources; grows to the largest number of effects that ever overlapped and never shrinks.</summary>
    public List<AudioSource> listAudioSourcePool = new();

    /// <summary>Every clip the game can play. For an id listed twice the first record is used.</summary>
    public AudioClipData[] arrAudioClipData = [];

    internal GameEventData _soundChangedEvent = new();

    internal GameEventData _musicChangedEvent = new();

    /// <summary>Effect sources created at the first start.</summary>
    public int amountPoolStart = 5;

    /// <summary>Lookup table from id to record, built from <see cref="arrAudioClipData"/> at the first start.</summary>
    public Dictionary<string, AudioClipData> dicAudioClipData = new(StringComparer.Ordinal);

    // A setting that was not given counts as on, so a half-configured manager still plays.
    private int SoundSetting => _soundOnSave?.value ?? 1;

    private int MusicSetting => _musicOnSave?.value ?? 1;

    /// <summary>Plays the clip <paramref name="clipId"/> once on a free effect source; an unknown id is logged and plays nothing.</summary>
    public void Play(string clipId)
    {
        var data = SearchAudioClipData(clipId);
        if (data == null)
        {
            GameLogger.LogColor(clipId ?? "", ColorLogger.Rede63900, "Not Found");
            return;
        }

        var source = RegisterAudioSource();
        if (loggerPlaySound)
        {
            GameLogger.LogColor("Sound Play : ", Cyan, clipId);
        }

        source.PlayOneShot(data.audioClip);
    }

    /// <summary>Mutes (or unmutes) every pooled effect source, including what they play now.</summary>
    public void SoundMute(bool isMute)
    {
        foreach (var source in listAudioSourcePool)
        {
            if (source != null)
            {
                source.Mute = isMute;
            }
        }
    }

    /// <summary>Mutes (or unmutes) the music source.</summary>
    public void MusicMute(bool isMute)
    {
        if (bgm != null)
        {
            bgm.Mute = isMute;
        }
    }

    /// <summary>Stops every pooled effect source at once; the music is not touched.</summary>
    public void Stop()
    {
        foreach (var source in listAudioSourcePool)
        {
            source?.Stop();
        }
    }

    /// <summary>The record for <paramref name="clipId"/>, or null.</summary>
    public AudioClipData? SearchAudioClipData(string clipId) =>
        clipId != null && dicAudioClipData.TryGetValue(clipId, out var data) ? data : null;

    /// <summary>Creates one effect source: a child object named "audio_source" at the world origin, unit scale, not playing on creation.</summary>
    public AudioSource NewAudioSource()
    {
        var obj = Runtime.CreateObject(PooledSourceName, GameObject);
        obj.Transform.LocalScale = Vector2.One;
        obj.Transform.WorldPosition = Vector2.Zero;
        return obj.AddComponent<AudioSource>(static s => s.PlayOnAwake = false);
    }

    /// <summary>
    /// The first pooled source that is not playing; when every one is busy, a new source (muted when
    /// sound is off) joins the pool and is returned.
    /// </summary>
    public AudioSource RegisterAudioSource()
    {
        foreach (var source in listAudioSourcePool)
        {
            if (source != null && !source.IsPlaying)
            {
                return source;
            }
        }

        var created = NewAudioSource();
        if (SoundSetting == 0)
        {
            created.Mute = true;
        }

        listAudioSourcePool.Add(created);
        return created;
    }

    /// <summary>Handler of <c>SoundChanged</c>: effects are muted unless the sound setting is 1. The payload is ignored.</summary>
    public void SoundChangedListener(object data)
    {
        var setting = SoundSetting;
        var mute = setting != 1;
        GameLogger.Log("Mute Sound ", mute, "__", setting);
        SoundMute(mute);
    }

    /// <summary>Handler of <c>MusicChanged</c>: the music is muted unless the music setting is 1. The payload is ignored.</summary>
    public void MusicChangedListener(object data) => MusicMute(MusicSetting != 1);

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad = true;

        listAudioSourcePool.Clear();
        var soundOff = SoundSetting == 0;
        for (var i = 0; i < amountPoolStart; i++)
        {
            var source = NewAudioSource();
            if (soundOff)
            {
                source.Mute = true;
            }

            listAudioSourcePool.Add(source);
        }

        dicAudioClipData.Clear();
        foreach (var data in arrAudioClipData)
        {
            if (data == null)
            {
                continue;
            }

            var id = data.clipId ?? "";
            if (!dicAudioClipData.TryAdd(id, data))
            {
                GameLogger.LogColor("Dupplicate Clip ", ColorLogger.Rede67300, id);
            }
        }

        if (MusicSetting == 0)
        {
            MusicMute(true);
        }

        if (_onMusicChangedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onMusicChangedEvent, _musicChangedEvent, MusicChangedListener);
        }

        if (_onSoundChangedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onSoundChangedEvent, _soundChangedEvent, SoundChangedListener);
        }
    }

    protected override void OnDestroy()
    {
        _onMusicChangedEvent?.Unsubscribe(_musicChangedEvent);
        _onSoundChangedEvent?.Unsubscribe(_soundChangedEvent);
    }
}
