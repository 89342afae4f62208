using Tallygrid.Engine.Audio;

namespace Tallygrid.Content.Sounds;

/// <summary>Oscillator shapes. Square is a rounded square (a driven sine) so it stays soft and alias-free.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Noise,
}

/// <summary>
/// An amplitude envelope: a linear rise over <see cref="Attack"/> seconds, an exponential fall
/// towards <see cref="Sustain"/> with time constant <see cref="Decay"/> while the note is held, then
/// a fall to exactly zero over <see cref="Release"/> seconds once it is let go.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: fast rise, exponential fade (time constant <paramref name="decay"/>), short tail.</summary>
    public static Envelope Pluck(float decay, float attack = 0.002f, float release = 0.03f) => new(attack, decay, 0f, release);

    /// <summary>A held sound: slow rise, full level while held, slow fall.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, 1f, 1f, release);
}

/// <summary>
/// A mono mixing buffer in floats, with the few operations the game's sounds are made of: tones
/// with pitch sweeps and envelopes, filtered noise, low- and high-pass filters, echoes, peak
/// normalisation and soft clipping. In a looping buffer everything that runs past the end comes back
/// in at the start and the filters run round the circle, so the loop has no seam.
/// Noise is deterministic (a seeded generator), so a sound is the same on every run.
/// </summary>
public sealed class SynthBuffer
{
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    public SynthBuffer(float seconds, int sampleRate, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        SampleRate = sampleRate;
        Loop = loop;
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public float[] Data { get; }

    public int SampleRate { get; }

    public bool Loop { get; }

    public float Seconds => (float)Data.Length / SampleRate;

    /// <summary>
    /// Adds one note starting at <paramref name="start"/> seconds, held for <paramref name="hold"/>
    /// seconds and then released. The pitch glides exponentially from <paramref name="frequency"/> to
    /// <paramref name="endFrequency"/> (if given) over <paramref name="glide"/> seconds.
    /// </summary>
    public void AddTone(
        float start,
        float hold,
        float frequency,
        Envelope envelope,
        float gain,
        Waveform wave = Waveform.Sine,
        float? endFrequency = null,
        float glide = 0f,
        uint seed = 1)
    {
        var sr = SampleRate;
        var note = new Note(envelope, Math.Max(1, (int)(hold * sr)), Math.Max(1, (int)(envelope.Release * sr)), sr);
        var target = endFrequency ?? frequency;
        var glideSamples = glide > 0f ? Math.Max(1, (int)(glide * sr)) : 0;
        var pitch = new Pitch(
            (glideSamples > 0 ? frequency : target) / sr,
            glideSamples,
            glideSamples > 0 ? MathF.Pow(target / frequency, 1f / glideSamples) : 1f);
        var first = (int)MathF.Round(start * sr);
        switch (wave)
        {
            case Waveform.Sine:
                Render<SineShape>(note, pitch, first, gain, seed);
                break;
            case Waveform.Triangle:
                Render<TriangleShape>(note, pitch, first, gain, seed);
                break;
            case Waveform.Square:
                Render<RoundSquareShape>(note, pitch, first, gain, seed);
                break;
            default:
                Render<NoiseShape>(note, pitch, first, gain, seed);
                break;
        }
    }

    /// <summary>The level of a note over time: rise, exponential fall towards sustain while held, release to zero.</summary>
    private readonly struct Note
    {
        private readonly int _attack;
        private readonly float _sustain;
        private readonly float _logDecay;
        private readonly float _releaseFrom;

        public Note(Envelope envelope, int holdSamples, int releaseSamples, int sampleRate)
        {
            Hold = holdSamples;
            Release = releaseSamples;
            _attack = Math.Max(1, (int)(envelope.Attack * sampleRate));
            _sustain = envelope.Sustain;
            _logDecay = envelope.Decay > 0f ? -1f / (envelope.Decay * sampleRate) : -1e9f; // no decay time: straight to the sustain level

            // A note let go before its rise is over falls from where it got to.
            _releaseFrom = Held(holdSamples);
        }

        public int Hold { get; }

        public int Release { get; }

        public int Length => Hold + Release;

        public float At(int n)
        {
            if (n < Hold)
            {
                return Held(n);
            }

            var k = 1f - (float)(n - Hold) / Release;
            return k <= 0f ? 0f : _releaseFrom * k * k;
        }

        private float Held(int n) =>
            n < _attack ? (float)n / _attack : _sustain + (1f - _sustain) * MathF.Exp(_logDecay * (n - _attack));
    }

    /// <summary>Phase step per sample, gliding by a fixed ratio for the first samples.</summary>
    private readonly record struct Pitch(float Increment, int GlideSamples, float GlideRatio);

    private interface IShape
    {
        static abstract float At(float phase, ref uint noise);
    }

    private readonly struct SineShape : IShape
    {
        public static float At(float phase, ref uint noise) => Sine(phase);
    }

    private readonly struct TriangleShape : IShape
    {
        public static float At(float phase, ref uint noise) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;
    }

    private readonly struct RoundSquareShape : IShape
    {
        public static float At(float phase, ref uint noise) => MathF.Tanh(4f * Sine(phase)) * 0.85f;
    }

    private readonly struct NoiseShape : IShape
    {
        public static float At(float phase, ref uint noise) => NextNoise(ref noise);
    }

    /// <summary>
    /// Renders a note straight into the buffer in one pass. The level is computed exactly at the
    /// edges of short blocks and drawn straight in between (an error far below hearing), and at a
    /// steady pitch each sample's phase is computed on its own rather than accumulated, so no sample
    /// waits on the one before it.
    /// </summary>
    private void Render<TShape>(Note note, Pitch pitch, int first, float gain, uint seed)
        where TShape : struct, IShape
    {
        const int block = 32;
        var data = Data;
        var length = data.Length;
        var total = note.Length;
        var n = 0;
        var index = first;
        if (Loop)
        {
            index = ((first % length) + length) % length;
        }
        else if (first < 0)
        {
            // Whatever lies before the buffer's start is not heard; skip it, keeping the pitch exact.
            n = -first;
            index = 0;
        }

        var noise = seed == 0 ? 1u : seed;
        var phase = 0f;
        var inc = pitch.Increment;
        var glideEnd = Math.Min(pitch.GlideSamples, total);
        for (var g = 0; g < Math.Min(n, glideEnd); g++)
        {
            phase += inc;
            phase -= MathF.Floor(phase);
            inc *= pitch.GlideRatio;
        }

        var steadyStart = (double)phase;
        var steadyFrom = Math.Max(n, glideEnd);
        if (n > glideEnd)
        {
            var p = steadyStart + (double)inc * (n - glideEnd);
            steadyStart = p - Math.Floor(p);
        }

        var step = (double)inc;
        var level = note.At(n) * gain;
        while (n < total)
        {
            var count = Math.Min(block, total - n);
            var end = note.At(n + count) * gain;
            var slope = (end - level) / count;
            for (var j = 0; j < count; j++, n++)
            {
                float ph;
                if (n < glideEnd)
                {
                    ph = phase;
                    phase += inc;
                    if (phase >= 1f)
                    {
                        phase -= 1f;
                    }

                    inc *= pitch.GlideRatio;
                    steadyStart = phase;
                    step = inc;
                }
                else
                {
                    var p = steadyStart + step * (n - steadyFrom);
                    ph = (float)(p - Math.Floor(p));
                }

                if (index >= length)
                {
                    if (!Loop)
                    {
                        return;
                    }

                    index = 0;
                }

                data[index++] += TShape.At(ph, ref noise) * (level + j * slope);
            }

            level = end;
        }
    }

    /// <summary>
    /// Adds noise shaped by <paramref name="envelope"/> through a two-pole low-pass whose cutoff
    /// sweeps from <paramref name="cutoffStart"/> to <paramref name="cutoffEnd"/> Hz over the sound.
    /// </summary>
    public void AddNoise(float start, float hold, Envelope envelope, float gain, float cutoffStart, float cutoffEnd, uint seed)
    {
        var scratch = new SynthBuffer(hold + envelope.Release, SampleRate);
        scratch.AddTone(0f, hold, 1f, envelope, 1f, Waveform.Noise, seed: seed);
        var data = scratch.Data;
        var lp1 = 0f;
        var lp2 = 0f;
        var a = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            if ((i & 31) == 0)
            {
                var t = (float)i / data.Length;
                a = OnePoleCoefficient(cutoffStart * MathF.Pow(cutoffEnd / cutoffStart, t));
            }

            lp1 += a * (data[i] - lp1);
            lp2 += a * (lp1 - lp2);
            data[i] = lp2;
        }

        Mix(scratch, start, gain);
    }

    /// <summary>Adds <paramref name="other"/> into this buffer from <paramref name="start"/> seconds on.</summary>
    public void Mix(SynthBuffer other, float start, float gain)
    {
        var first = (int)MathF.Round(start * SampleRate);
        var src = other.Data;
        var data = Data;
        var index = Loop ? ((first % data.Length) + data.Length) % data.Length : first;
        for (var i = 0; i < src.Length; i++, index++)
        {
            if (index >= data.Length)
            {
                if (!Loop)
                {
                    break;
                }

                index = 0;
            }

            if (index >= 0)
            {
                data[index] += src[i] * gain;
            }
        }
    }

    /// <summary>A one-pole low-pass at <paramref name="cutoff"/> Hz, applied <paramref name="poles"/> times.</summary>
    public void LowPass(float cutoff, int poles = 1)
    {
        var a = OnePoleCoefficient(cutoff);
        for (var p = 0; p < poles; p++)
        {
            var state = Loop ? Settle(a) : 0f;
            var data = Data;
            for (var i = 0; i < data.Length; i++)
            {
                state += a * (data[i] - state);
                data[i] = state;
            }
        }
    }

    /// <summary>A one-pole high-pass at <paramref name="cutoff"/> Hz; also removes any offset.</summary>
    public void HighPass(float cutoff)
    {
        var a = OnePoleCoefficient(cutoff);
        var state = Loop ? Settle(a) : 0f;
        var data = Data;
        for (var i = 0; i < data.Length; i++)
        {
            state += a * (data[i] - state);
            data[i] -= state;
        }
    }

    /// <summary>Adds echoes <paramref name="delay"/> seconds apart, each <paramref name="feedback"/> times the one before.</summary>
    public void Echo(float delay, float feedback, int repeats)
    {
        var d = (int)(delay * SampleRate);
        if (d <= 0 || repeats <= 0)
        {
            return;
        }

        var dry = (float[])Data.Clone();
        var data = Data;
        var gain = 1f;
        for (var r = 1; r <= repeats; r++)
        {
            gain *= feedback;
            var offset = d * r % data.Length;
            var from = Loop ? data.Length - offset : 0;
            for (var i = Loop ? 0 : offset; i < data.Length; i++, from++)
            {
                if (from == data.Length)
                {
                    from = 0;
                }

                data[i] += dry[from] * gain;
            }
        }
    }

    /// <summary>Scales the buffer so that its largest sample is <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        var max = 0f;
        foreach (var s in Data)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        var k = peak / max;
        var data = Data;
        for (var i = 0; i < data.Length; i++)
        {
            data[i] *= k;
        }
    }

    /// <summary>Leaves samples below <paramref name="knee"/> alone and bends louder ones smoothly under 1.</summary>
    public void SoftClip(float knee = 0.8f)
    {
        var data = Data;
        var room = 1f - knee;
        for (var i = 0; i < data.Length; i++)
        {
            var s = data[i];
            var a = MathF.Abs(s);
            if (a > knee)
            {
                data[i] = MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), s);
            }
        }
    }

    /// <summary>Fades the first and last few milliseconds of a one-shot to zero, so it starts and ends without a click.</summary>
    public void FadeEdges(float seconds = 0.003f)
    {
        var n = Math.Min(Data.Length / 2, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            Data[i] *= k;
            Data[^(i + 1)] *= k;
        }
    }

    public AudioClip ToClip(string name) => AudioClip.FromFloats(name, Data, SampleRate, Loop);

    /// <summary>The filter state a circular pass starts from: the state at the end of one pass round the loop.</summary>
    private float Settle(float a)
    {
        // The state forgets its start by a factor (1 - a) a sample, so the last 25 / a samples fix it.
        var span = Data.AsSpan();
        var count = (int)Math.Min(span.Length, Math.Ceiling(25.0 / a));
        var state = 0f;
        foreach (var s in span[^count..])
        {
            state += a * (s - state);
        }

        return state;
    }

    private float OnePoleCoefficient(float cutoff) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, SampleRate * 0.45f) / SampleRate);

    private static float Sine(float phase)
    {
        var x = phase * TableSize;
        var i = (int)x;
        var f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }

    private static float[] BuildSineTable()
    {
        var table = new float[TableSize + 2];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        }

        return table;
    }
}
