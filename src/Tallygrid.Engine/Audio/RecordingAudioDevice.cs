namespace Tallygrid.Engine.Audio;

/// <summary>
/// A silent device that remembers every play, with its current volume and whether it was stopped,
/// so that tests can tell what would have been heard. A recorded voice counts as sounding until it
/// is stopped; the device has no clock of its own.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioClip> _clips = new();
    private readonly Dictionary<AudioClip, AudioClipHandle> _handles = new(ReferenceEqualityComparer.Instance);
    private readonly List<PlayRecord> _plays = new();
    private int _nextVoice;

    /// <summary>One play as the device saw it.</summary>
    public sealed class PlayRecord
    {
        internal PlayRecord(AudioVoice voice, AudioClip clip, float volume, bool loop)
        {
            Voice = voice;
            Clip = clip;
            Volume = volume;
            Loop = loop;
        }

        public AudioVoice Voice { get; }

        public AudioClip Clip { get; }

        public bool Loop { get; }

        /// <summary>The volume now (the last one set).</summary>
        public float Volume { get; internal set; }

        public bool Stopped { get; internal set; }

        /// <summary>Not stopped and not at volume 0.</summary>
        public bool Audible => !Stopped && Volume > 0f;

        public override string ToString() => $"{Clip.Name} #{Voice.Id} vol {Volume}{(Loop ? " loop" : "")}{(Stopped ? " stopped" : "")}";
    }

    public bool IsAudible => false;

    /// <summary>Every clip loaded, in order of first load.</summary>
    public IReadOnlyList<AudioClip> Loaded => _clips;

    /// <summary>Every play, oldest first.</summary>
    public IReadOnlyList<PlayRecord> Plays => _plays;

    /// <summary>The plays of the clip named <paramref name="clipName"/>, oldest first.</summary>
    public IEnumerable<PlayRecord> PlaysOf(string clipName) => _plays.Where(p => p.Clip.Name == clipName);

    public void Clear() => _plays.Clear();

    public AudioClipHandle Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_handles.TryGetValue(clip, out var handle))
        {
            _clips.Add(clip);
            handle = new AudioClipHandle(_clips.Count);
            _handles.Add(clip, handle);
        }

        return handle;
    }

    public AudioVoice Play(AudioClipHandle clip, float volume, bool loop)
    {
        if (clip.Id < 1 || clip.Id > _clips.Count)
        {
            return AudioVoice.None;
        }

        var voice = new AudioVoice(++_nextVoice);
        _plays.Add(new PlayRecord(voice, _clips[clip.Id - 1], volume, loop));
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        if (Find(voice) is { } play)
        {
            play.Stopped = true;
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (Find(voice) is { Stopped: false } play)
        {
            play.Volume = volume;
        }
    }

    public bool IsPlaying(AudioVoice voice) => Find(voice) is { Stopped: false };

    private PlayRecord? Find(AudioVoice voice)
    {
        // Voice ids are play numbers; a cleared record list forgets older voices.
        var first = _plays.Count == 0 ? 0 : _plays[0].Voice.Id;
        var index = voice.Id - first;
        return voice.IsValid && index >= 0 && index < _plays.Count ? _plays[index] : null;
    }
}
