using Tallygrid.Engine.Platform;

namespace Tallygrid.Engine.Audio;

/// <summary>
/// A sound source on a scene object. <see cref="Play"/> plays <see cref="Clip"/> on the source's own
/// voice (restarting it); <see cref="PlayOneShot"/> adds a play that overlaps whatever already sounds.
/// <para>
/// <see cref="IsPlaying"/> follows the clips' lengths on the runtime's unscaled clock, not the device:
/// a play started in a frame whose unscaled time is t, of a clip of length L, is playing in every
/// frame whose unscaled time is below t + L. A looping play lasts until <see cref="Stop"/>. So the
/// same frames see the same answers with any device, headless or not.
/// </para>
/// <see cref="Mute"/> and <see cref="Volume"/> apply at once to every play of the source, running
/// or later. The source plays only while it is active; deactivation stops it. The device is the
/// runtime's <see cref="IAudioDevice"/> service (see <see cref="AudioDevices.Of"/>).
/// </summary>
public sealed class AudioSource : SceneComponent
{
    private readonly List<Playback> _oneShots = new();
    private Playback _main;
    private IAudioDevice? _device;
    private bool _mute;
    private float _volume = 1f;

    private struct Playback
    {
        public AudioVoice Voice;
        public double End;
        public float Scale;

        public readonly bool IsRunningAt(double now) => Voice.IsValid && now < End;
    }

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped. Takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes active. Off by default.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Silences every play of this source, those running now included, while set.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute != value)
            {
                _mute = value;
                ApplyVolume();
            }
        }
    }

    /// <summary>Loudness from 0 to 1 (clamped), for every play of this source, those running now included.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_volume != clamped)
            {
                _volume = clamped;
                ApplyVolume();
            }
        }
    }

    /// <summary>Whether any play of this source (its own clip or a one-shot) is still running on the runtime's clock.</summary>
    public bool IsPlaying
    {
        get
        {
            var now = Now;
            if (_main.IsRunningAt(now))
            {
                return true;
            }

            for (var i = 0; i < _oneShots.Count; i++)
            {
                if (_oneShots[i].IsRunningAt(now))
                {
                    return true;
                }
            }

            return false;
        }
    }

    private double Now => Runtime.Time.UnscaledTime;

    private float EffectiveVolume => _mute ? 0f : _volume;

    private IAudioDevice Device => _device ??= AudioDevices.Of(Runtime);

    /// <summary>Plays <see cref="Clip"/> from its start, replacing this source's previous <see cref="Play"/>; one-shots go on.</summary>
    public void Play()
    {
        if (Clip == null || !CanPlay())
        {
            return;
        }

        StopVoice(ref _main);
        _main = Start(Clip, 1f, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once, over whatever this source already plays, at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay())
        {
            return;
        }

        Prune();
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        var play = Start(clip, scale, loop: false);
        if (play.Voice.IsValid)
        {
            _oneShots.Add(play);
        }
    }

    /// <summary>Stops every play of this source at once: its own clip and all one-shots.</summary>
    public void Stop()
    {
        StopVoice(ref _main);
        for (var i = 0; i < _oneShots.Count; i++)
        {
            var play = _oneShots[i];
            StopVoice(ref play);
        }

        _oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        Runtime.Log.Warning($"'{Name}': an inactive audio source cannot play");
        return false;
    }

    private Playback Start(AudioClip clip, float scale, bool loop)
    {
        var device = Device;
        var voice = device.Play(device.Load(clip), EffectiveVolume * scale, loop);
        return new Playback
        {
            Voice = voice,
            End = loop ? double.PositiveInfinity : Now + clip.Length,
            Scale = scale,
        };
    }

    private void StopVoice(ref Playback play)
    {
        if (play.Voice.IsValid && play.IsRunningAt(Now))
        {
            Device.Stop(play.Voice);
        }

        play = default;
    }

    private void ApplyVolume()
    {
        if (GameObject == null)
        {
            return;
        }

        var now = Now;
        var volume = EffectiveVolume;
        if (_main.IsRunningAt(now))
        {
            Device.SetVolume(_main.Voice, volume * _main.Scale);
        }

        for (var i = 0; i < _oneShots.Count; i++)
        {
            if (_oneShots[i].IsRunningAt(now))
            {
                Device.SetVolume(_oneShots[i].Voice, volume * _oneShots[i].Scale);
            }
        }
    }

    /// <summary>Forgets one-shots that have ended, so the list stays as small as the overlap.</summary>
    private void Prune()
    {
        var now = Now;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!_oneShots[i].IsRunningAt(now))
            {
                _oneShots[i] = _oneShots[^1];
                _oneShots.RemoveAt(_oneShots.Count - 1);
            }
        }
    }
}
