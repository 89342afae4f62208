using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tallygrid.Engine;
using Tallygrid.Engine.Audio;
using Tallygrid.Engine.Platform;

namespace Tallygrid.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. A clip becomes one raylib Sound (the samples copied from a
/// Wave); overlapping plays of a clip use sound aliases that share those samples, created on demand
/// up to <see cref="MaxChannelsPerClip"/> (beyond that the oldest play of the clip is cut).
/// Looping plays use a music stream over the clip's samples written as WAV in native memory,
/// which repeats without a gap; the device feeds the streams once per frame as a frame system.
/// Calls come from one thread at a time: the worker that builds the game before the first frame,
/// then the main thread.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IFrameSystem, IDisposable
{
    /// <summary>The most plays of one clip that sound together.</summary>
    public const int MaxChannelsPerClip = 16;

    private readonly List<ClipEntry> _clips = new();
    private readonly Dictionary<AudioClip, AudioClipHandle> _handles = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (ClipEntry Clip, Channel Channel)> _voices = new();
    private readonly List<Channel> _streaming = new();
    private readonly ILog _log;
    private Runtime? _runtime;
    private int _nextVoice;
    private long _playCount;
    private bool _disposed;

    private RaylibAudioDevice(ILog log) => _log = log;

    /// <summary>
    /// Opens raylib's sound device; null (said once in the log) when the machine has no usable one.
    /// Any thread, and no runtime needed yet: raylib guards its sound functions with a lock of its
    /// own. raylib's own lines are silenced while the device opens and then left at
    /// <paramref name="traceLevelAfter"/>. Hand the result to <see cref="Install"/>.
    /// </summary>
    public static RaylibAudioDevice? Open(ILog log, TraceLogLevel traceLevelAfter = TraceLogLevel.Warning)
    {
        ArgumentNullException.ThrowIfNull(log);
        // raylib reports a missing device on standard output and the system's sound library fills
        // standard error while it searches; the log line below says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        QuietNativeErrors.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(traceLevelAfter);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("no sound device: running silent");
            return null;
        }

        return new RaylibAudioDevice(log);
    }

    /// <summary>
    /// Sets the runtime's <see cref="IAudioDevice"/> service: the opened <paramref name="device"/>,
    /// or a <see cref="SilentAudioDevice"/> when there is none. Dispose the device (after the
    /// runtime has quit) to close it.
    /// </summary>
    public static void Install(Runtime runtime, RaylibAudioDevice? device)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (device == null)
        {
            runtime.SetService<IAudioDevice>(new SilentAudioDevice());
            return;
        }

        device._runtime = runtime;
        runtime.SetService<IAudioDevice>(device);
        runtime.AddSystem(FramePhase.Tweens, device);
    }

    public bool IsAudible => !_disposed;

    public AudioClipHandle Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed)
        {
            return default;
        }

        if (_handles.TryGetValue(clip, out var handle))
        {
            return handle;
        }

        var entry = new ClipEntry(clip);
        if (clip.SampleCount > 0)
        {
            fixed (short* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleCount, // frames of the one channel
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = samples,
                };

                // Copies the samples into the sound's own buffer.
                entry.Sound = Raylib.LoadSoundFromWave(wave);
            }
        }

        if (!Raylib.IsSoundValid(entry.Sound))
        {
            _log.Warning($"sound '{clip.Name}' could not be loaded; it stays silent");
        }
        else
        {
            entry.Channels.Add(new Channel(entry.Sound, alias: false));
        }

        _clips.Add(entry);
        handle = new AudioClipHandle(_clips.Count);
        _handles.Add(clip, handle);
        if (clip.Loop)
        {
            // Prepare the stream now so that the music starts without a hitch.
            if (CreateStreamChannel(entry) is { } stream)
            {
                entry.Channels.Add(stream);
            }
        }

        return handle;
    }

    public AudioVoice Play(AudioClipHandle clip, float volume, bool loop)
    {
        if (_disposed || clip.Id < 1 || clip.Id > _clips.Count)
        {
            return AudioVoice.None;
        }

        var entry = _clips[clip.Id - 1];
        var channel = loop ? TakeStreamChannel(entry) : TakeSoundChannel(entry);
        if (channel == null)
        {
            return AudioVoice.None;
        }

        if (channel.Voice != 0)
        {
            _voices.Remove(channel.Voice);
        }

        channel.Voice = ++_nextVoice;
        channel.Started = ++_playCount;
        channel.Playing = true;
        _voices[channel.Voice] = (entry, channel);
        SetChannelVolume(channel, volume);
        if (channel.IsStream)
        {
            Raylib.PlayMusicStream(channel.Music);
            if (!_streaming.Contains(channel))
            {
                _streaming.Add(channel);
            }
        }
        else
        {
            Raylib.PlaySound(channel.Sound);
        }

        return new AudioVoice(channel.Voice);
    }

    public void Stop(AudioVoice voice)
    {
        if (Find(voice) is not { } channel)
        {
            return;
        }

        if (channel.IsStream)
        {
            Raylib.StopMusicStream(channel.Music);
            _streaming.Remove(channel);
        }
        else
        {
            Raylib.StopSound(channel.Sound);
        }

        channel.Playing = false;
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (Find(voice) is { } channel)
        {
            SetChannelVolume(channel, volume);
        }
    }

    public bool IsPlaying(AudioVoice voice) => Find(voice) is { } channel && ChannelSounding(channel);

    /// <summary>Feeds the music streams; run by the runtime once per frame.</summary>
    public void Tick(Runtime runtime)
    {
        for (var i = 0; i < _streaming.Count; i++)
        {
            Raylib.UpdateMusicStream(_streaming[i].Music);
        }
    }

    /// <summary>Releases every sound and closes the sound device; later calls are ignored.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _runtime?.RemoveSystem(this);
        if (_runtime?.GetService<IAudioDevice>() == this)
        {
            _runtime.SetService<IAudioDevice>(new SilentAudioDevice());
        }

        foreach (var entry in _clips)
        {
            // Aliases first: they share the samples owned by the sound.
            foreach (var channel in entry.Channels)
            {
                if (channel.IsStream)
                {
                    Raylib.StopMusicStream(channel.Music);
                    Raylib.UnloadMusicStream(channel.Music);
                }
                else if (channel.IsAlias)
                {
                    Raylib.UnloadSoundAlias(channel.Sound);
                }
            }

            if (Raylib.IsSoundValid(entry.Sound))
            {
                Raylib.UnloadSound(entry.Sound);
            }

            if (entry.WavBytes != null)
            {
                NativeMemory.Free(entry.WavBytes);
                entry.WavBytes = null;
            }
        }

        _clips.Clear();
        _voices.Clear();
        _streaming.Clear();
        Raylib.CloseAudioDevice();
    }

    private Channel? Find(AudioVoice voice) =>
        !_disposed && voice.IsValid && _voices.TryGetValue(voice.Id, out var found) && found.Channel.Voice == voice.Id
            ? found.Channel
            : null;

    private static bool ChannelSounding(Channel channel) =>
        channel.Playing && (channel.IsStream ? Raylib.IsMusicStreamPlaying(channel.Music) : Raylib.IsSoundPlaying(channel.Sound));

    private static void SetChannelVolume(Channel channel, float volume)
    {
        var v = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (channel.IsStream)
        {
            Raylib.SetMusicVolume(channel.Music, v);
        }
        else
        {
            Raylib.SetSoundVolume(channel.Sound, v);
        }
    }

    private static Channel? TakeSoundChannel(ClipEntry entry)
    {
        if (!Raylib.IsSoundValid(entry.Sound))
        {
            return null;
        }

        Channel? oldest = null;
        var sounds = 0;
        foreach (var channel in entry.Channels)
        {
            if (channel.IsStream)
            {
                continue;
            }

            sounds++;
            if (!Raylib.IsSoundPlaying(channel.Sound))
            {
                return channel;
            }

            if (oldest == null || channel.Started < oldest.Started)
            {
                oldest = channel;
            }
        }

        if (sounds < MaxChannelsPerClip)
        {
            var alias = Raylib.LoadSoundAlias(entry.Sound);
            if (Raylib.IsSoundValid(alias))
            {
                var channel = new Channel(alias, alias: true);
                entry.Channels.Add(channel);
                return channel;
            }
        }

        // Every channel is busy: cut the oldest play of this clip.
        Raylib.StopSound(oldest!.Sound);
        return oldest;
    }

    private Channel? TakeStreamChannel(ClipEntry entry)
    {
        foreach (var channel in entry.Channels)
        {
            if (channel.IsStream && !channel.Playing)
            {
                return channel;
            }
        }

        var created = CreateStreamChannel(entry);
        if (created == null)
        {
            // No stream: the clip plays once, not looped, rather than not at all.
            return TakeSoundChannel(entry);
        }

        entry.Channels.Add(created);
        return created;
    }

    private Channel? CreateStreamChannel(ClipEntry entry)
    {
        if (entry.Clip.SampleCount == 0)
        {
            return null;
        }

        if (entry.WavBytes == null)
        {
            // The stream decodes from this memory for as long as it lives, so it is native and
            // freed only when the device closes.
            var size = 44 + entry.Clip.SampleCount * 2;
            entry.WavBytes = (byte*)NativeMemory.Alloc((nuint)size);
            entry.WavSize = size;
            WriteWav(entry.Clip, new Span<byte>(entry.WavBytes, size));
        }

        Music music;
        fixed (byte* type = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, entry.WavBytes, entry.WavSize);
        }

        if (!Raylib.IsMusicValid(music))
        {
            _log.Warning($"music '{entry.Clip.Name}' could not be streamed; it plays once instead of looping");
            return null;
        }

        music.Looping = true;
        return new Channel(music);
    }

    /// <summary>Writes a mono 16-bit PCM RIFF file.</summary>
    internal static void WriteWav(AudioClip clip, Span<byte> into)
    {
        var dataSize = clip.SampleCount * 2;
        "RIFF"u8.CopyTo(into);
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + dataSize);
        "WAVEfmt "u8.CopyTo(into[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], dataSize);
        var samples = clip.Samples;
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(into[(44 + i * 2)..], samples[i]);
        }
    }

    private sealed class ClipEntry(AudioClip clip)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound;

        public byte* WavBytes;

        public int WavSize;

        public List<Channel> Channels { get; } = new();
    }

    /// <summary>One thing that can sound at a time: the clip's sound, an alias of it, or a stream.</summary>
    private sealed class Channel
    {
        public Channel(Sound sound, bool alias)
        {
            Sound = sound;
            IsAlias = alias;
        }

        public Channel(Music music)
        {
            Music = music;
            IsStream = true;
        }

        public Sound Sound { get; }

        public Music Music { get; }

        public bool IsAlias { get; }

        public bool IsStream { get; }

        /// <summary>The voice now using this channel (0: none).</summary>
        public int Voice { get; set; }

        /// <summary>Play order of the current voice, to find the oldest.</summary>
        public long Started { get; set; }

        /// <summary>Started and not stopped by a caller (a sound may also have ended by itself).</summary>
        public bool Playing { get; set; }
    }
}
