namespace Tallygrid.Engine.Audio;

/// <summary>
/// A sound held in memory: mono 16-bit PCM samples at a sample rate. Clips are immutable once made,
/// so one clip can be shared by every source, device and runtime.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _samples;

    /// <param name="name">The clip's name, as shown in diagnostics.</param>
    /// <param name="samples">Mono samples; the clip keeps this array, so the caller must not change it later.</param>
    /// <param name="sampleRate">Samples per second, above 0.</param>
    /// <param name="loop">Whether the clip is made to repeat seamlessly (music); see <see cref="Loop"/>.</param>
    public AudioClip(string name, short[] samples, int sampleRate, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    /// <summary>Makes a clip from samples in [-1, 1]; values outside are clamped.</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate, bool loop = false)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (float.IsNaN(s))
            {
                s = 0f;
            }

            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }

        return new AudioClip(name, pcm, sampleRate, loop);
    }

    public string Name { get; }

    /// <summary>The mono 16-bit samples.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    public int SampleCount => _samples.Length;

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>
    /// The clip is made to be repeated without a seam (its end flows into its start). Whether a play
    /// repeats is the source's choice (<see cref="AudioSource.Loop"/>); a device may use this flag
    /// to prepare the clip for repetition when it is loaded.
    /// </summary>
    public bool Loop { get; }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
