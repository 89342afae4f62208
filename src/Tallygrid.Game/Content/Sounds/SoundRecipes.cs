using Tallygrid.Engine.Audio;

namespace Tallygrid.Content.Sounds;

/// <summary>
/// The sound effects. All are soft by design: rounded attacks, filtered tops, peaks well under full
/// scale, so that a player who taps quickly for minutes is never tired by them.
/// </summary>
public static class SoundRecipes
{
    public const int SampleRate = 44100;

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A short soft tick: a high sine that drops quickly, with a breath of noise.</summary>
    public static AudioClip ButtonClick(string name)
    {
        var b = new SynthBuffer(0.06f, SampleRate);
        b.AddTone(0f, 0.045f, 2100f, Envelope.Pluck(0.011f, attack: 0.0008f, release: 0.01f), 0.8f, endFrequency: 1300f, glide: 0.02f);
        b.AddNoise(0f, 0.01f, Envelope.Pluck(0.004f, attack: 0.0005f, release: 0.005f), 0.25f, 4000f, 1500f, seed: 11);
        b.LowPass(7000f);
        return Finish(b, name, 0.45f);
    }

    /// <summary>A warm pop: a pluck that lands on C5 from a little above, with a soft octave.</summary>
    public static AudioClip CellPlaced(string name)
    {
        var b = new SynthBuffer(0.22f, SampleRate);
        var c5 = Note(72);
        b.AddTone(0f, 0.19f, c5 * 1.5f, Envelope.Pluck(0.065f, attack: 0.0015f), 0.8f, Waveform.Triangle, c5, glide: 0.025f);
        b.AddTone(0f, 0.12f, c5 * 2f, Envelope.Pluck(0.03f, attack: 0.0015f), 0.25f, endFrequency: c5 * 2f);
        b.AddTone(0f, 0.08f, 180f, Envelope.Pluck(0.025f, attack: 0.001f), 0.35f, endFrequency: 110f, glide: 0.04f);
        b.LowPass(3200f, poles: 2);
        return Finish(b, name, 0.6f);
    }

    /// <summary>A soft airy swish: noise whose brightness rises and falls.</summary>
    public static AudioClip CellErased(string name)
    {
        var b = new SynthBuffer(0.28f, SampleRate);
        b.AddNoise(0f, 0.1f, new Envelope(0.07f, 0.08f, 0.4f, 0.17f), 1f, 900f, 5000f, seed: 23);
        b.AddNoise(0.03f, 0.06f, new Envelope(0.05f, 0.05f, 0.3f, 0.14f), 0.5f, 3000f, 1200f, seed: 29);
        b.HighPass(350f);
        return Finish(b, name, 0.42f);
    }

    /// <summary>A low gentle thud with a soft beat: two close triangles falling a fourth, over a sine bump.</summary>
    public static AudioClip CellIncorrect(string name)
    {
        var b = new SynthBuffer(0.32f, SampleRate);
        var g3 = Note(55);
        var d3 = Note(50);
        b.AddTone(0f, 0.27f, g3, Envelope.Pluck(0.11f, attack: 0.004f, release: 0.05f), 0.6f, Waveform.Triangle, d3, glide: 0.12f);
        b.AddTone(0f, 0.27f, g3 * 1.018f, Envelope.Pluck(0.11f, attack: 0.004f, release: 0.05f), 0.5f, Waveform.Triangle, d3 * 1.018f, glide: 0.12f);
        b.AddTone(0f, 0.12f, 120f, Envelope.Pluck(0.05f, attack: 0.002f), 0.7f, endFrequency: 70f, glide: 0.08f);
        b.LowPass(1100f, poles: 2);
        return Finish(b, name, 0.55f);
    }

    /// <summary>A bright rising arpeggio of bells (C E G C E) over a soft chord, about 1.2 s.</summary>
    public static AudioClip Win(string name)
    {
        var b = new SynthBuffer(1.2f, SampleRate);
        int[] notes = [72, 76, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var start = i * 0.11f;
            var decay = last ? 0.32f : 0.2f;
            Bell(b, start, 1.2f - start - 0.12f, Note(notes[i]), decay, last ? 0.9f : 0.7f);
        }

        foreach (var n in (int[])[60, 64, 67])
        {
            b.AddTone(0.05f, 0.7f, Note(n), new Envelope(0.08f, 0.4f, 0.2f, 0.4f), 0.12f, Waveform.Triangle);
        }

        b.LowPass(8000f);
        return Finish(b, name, 0.62f);
    }

    /// <summary>A soft whoosh that opens into a small bell on G5.</summary>
    public static AudioClip Popup(string name)
    {
        var b = new SynthBuffer(0.42f, SampleRate);
        b.AddNoise(0f, 0.12f, new Envelope(0.1f, 0.1f, 0.5f, 0.16f), 0.7f, 500f, 3200f, seed: 37);
        var g5 = Note(79);
        b.AddTone(0.09f, 0.2f, g5 * 0.94f, Envelope.Pluck(0.12f, attack: 0.004f, release: 0.1f), 0.55f, endFrequency: g5, glide: 0.04f);
        b.AddTone(0.09f, 0.15f, g5 * 2f, Envelope.Pluck(0.06f, attack: 0.004f, release: 0.08f), 0.15f);
        b.HighPass(150f);
        return Finish(b, name, 0.45f);
    }

    /// <summary>A light chime: G5, C6, E6 in quick succession.</summary>
    public static AudioClip LineComplete(string name)
    {
        var b = new SynthBuffer(0.65f, SampleRate);
        int[] notes = [79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.055f;
            Bell(b, start, 0.65f - start - 0.1f, Note(notes[i]), 0.16f, 0.6f + 0.15f * i);
        }

        b.LowPass(9000f);
        return Finish(b, name, 0.5f);
    }

    /// <summary>A sparkle: quick high blips on the pentatonic scale, with a faint shimmer.</summary>
    public static AudioClip Hint(string name)
    {
        var b = new SynthBuffer(0.8f, SampleRate);
        int[] notes = [96, 100, 98, 103, 100, 105, 103, 108, 105];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.05f;
            var gain = 0.6f * (1f - i * 0.06f);
            b.AddTone(start, 0.8f - start - 0.05f, Note(notes[i]), Envelope.Pluck(0.07f, attack: 0.002f, release: 0.05f), gain);
        }

        b.AddNoise(0f, 0.3f, new Envelope(0.15f, 0.2f, 0.3f, 0.3f), 0.08f, 9000f, 6000f, seed: 41);
        b.HighPass(600f);
        b.LowPass(11000f);
        return Finish(b, name, 0.4f);
    }

    /// <summary>A bell: a sine with two quieter partials that fade faster.</summary>
    internal static void Bell(SynthBuffer b, float start, float hold, float frequency, float decay, float gain)
    {
        b.AddTone(start, hold, frequency, Envelope.Pluck(decay, attack: 0.002f, release: 0.08f), gain);
        b.AddTone(start, hold, frequency * 2f, Envelope.Pluck(decay * 0.5f, attack: 0.002f, release: 0.05f), gain * 0.25f);
        b.AddTone(start, hold, frequency * 3.01f, Envelope.Pluck(decay * 0.3f, attack: 0.002f, release: 0.04f), gain * 0.1f);
    }

    private static AudioClip Finish(SynthBuffer b, string name, float peak)
    {
        b.Normalize(peak);
        b.SoftClip();
        b.FadeEdges();
        return b.ToClip(name);
    }
}
