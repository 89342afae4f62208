using Tallygrid.Engine.Audio;

namespace Tallygrid.Content.Sounds;

/// <summary>
/// The background music: a calm 24-second loop (8 bars of 4/4 at 80 beats a minute) of soft pads
/// on C, Am, F and G under a pentatonic pluck melody with echoes and a round bass. Every note and
/// echo that runs past the end of the loop is wrapped round to its start, so it repeats seamlessly.
/// </summary>
public static class MusicLoop
{
    public const int SampleRate = 16000;
    public const float BeatsPerMinute = 80f;
    public const int Bars = 8;

    public static float Beat => 60f / BeatsPerMinute;

    public static float Length => Bars * 4 * Beat;

    // Chords, two bars each: MIDI notes of the pad voicing; the first is the bass root.
    private static readonly int[][] Chords =
    [
        [48, 55, 62, 64], // C: C3 G3 D4 E4
        [45, 52, 55, 60], // Am7: A2 E3 G3 C4
        [41, 48, 52, 57], // Fmaj7: F2 C3 E3 A3
        [43, 50, 55, 57], // G6sus: G2 D3 G3 A3
    ];

    // The melody, one line per two bars, on an eighth-note grid ('.' is a rest, '-' holds on).
    // Notes from the C major pentatonic scale: C D E G A.
    private static readonly string[] Melody =
    [
        "E5 . G5 - A5 G5 . E5 | D5 . . E5 G5 - . . ",
        "C5 . E5 - G5 . A5 G5 | E5 - . . D5 . C5 . ",
        "A4 . C5 - D5 . E5 - | G5 . E5 D5 . . C5 . ",
        "D5 . E5 - G5 . A5 - | C6 - A5 . G5 - . . ",
    ];

    /// <summary>Renders the loop. Its three layers are independent and are rendered side by side on the thread pool.</summary>
    public static AudioClip Render(string name)
    {
        SynthBuffer pads = null!, bass = null!, plucks = null!;
        Parallel.Invoke(
            () => pads = RenderPads(),
            () => bass = RenderBass(),
            () => plucks = RenderPlucks());

        var mix = new SynthBuffer(Length, SampleRate, loop: true);
        mix.Mix(pads, 0f, 1f);
        mix.Mix(bass, 0f, 1f);
        mix.Mix(plucks, 0f, 0.9f);
        mix.Normalize(0.5f);
        mix.SoftClip();
        return mix.ToClip(name);
    }

    private static float ChordLength => 8 * Beat;

    /// <summary>Each chord held for two bars as a slow-swelling pair of slightly detuned voices per note.</summary>
    private static SynthBuffer RenderPads()
    {
        var pads = new SynthBuffer(Length, SampleRate, loop: true);
        for (var c = 0; c < Chords.Length; c++)
        {
            var start = c * ChordLength;
            var chord = Chords[c];
            for (var i = 1; i < chord.Length; i++)
            {
                var f = SoundRecipes.Note(chord[i]);
                var envelope = Envelope.Pad(1.4f, 2.2f);
                pads.AddTone(start, ChordLength - 0.4f, f * 0.997f, envelope, 0.16f, Waveform.Triangle);
                pads.AddTone(start, ChordLength - 0.4f, f * 1.003f, envelope, 0.16f);
            }
        }

        pads.LowPass(1100f);
        return pads;
    }

    /// <summary>A round sine bass: the chord's root on every bar, and its fifth softly on the "and" of three.</summary>
    private static SynthBuffer RenderBass()
    {
        var beat = Beat;
        var bar = 4 * beat;
        var bass = new SynthBuffer(Length, SampleRate, loop: true);
        for (var c = 0; c < Chords.Length; c++)
        {
            var root = SoundRecipes.Note(Chords[c][0]);
            for (var b = 0; b < 2; b++)
            {
                var start = c * ChordLength + b * bar;
                bass.AddTone(start, bar * 0.9f, root, Envelope.Pluck(1.1f, attack: 0.02f, release: 0.4f), 0.5f);
                bass.AddTone(start + 2.5f * beat, beat * 0.9f, root * 1.5f, Envelope.Pluck(0.5f, attack: 0.02f, release: 0.3f), 0.18f);
            }
        }

        bass.LowPass(500f);
        return bass;
    }

    /// <summary>The melody as soft triangle plucks with a faint octave, then a dotted-eighth echo.</summary>
    private static SynthBuffer RenderPlucks()
    {
        var eighth = Beat / 2f;
        var plucks = new SynthBuffer(Length, SampleRate, loop: true);
        for (var line = 0; line < Melody.Length; line++)
        {
            var steps = Melody[line].Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(s => s != "|").ToArray();
            for (var i = 0; i < steps.Length; i++)
            {
                if (steps[i] is "." or "-")
                {
                    continue;
                }

                var held = 1;
                while (i + held < steps.Length && steps[i + held] == "-")
                {
                    held++;
                }

                var f = SoundRecipes.Note(ParseNote(steps[i]));
                var start = line * ChordLength + i * eighth;
                var decay = 0.28f + 0.12f * held;
                plucks.AddTone(start, held * eighth + 0.2f, f, Envelope.Pluck(decay, attack: 0.004f, release: 0.25f), 0.35f, Waveform.Triangle);
                plucks.AddTone(start, held * eighth, f * 2f, Envelope.Pluck(decay * 0.4f, attack: 0.004f, release: 0.15f), 0.08f);
            }
        }

        plucks.LowPass(2600f);
        plucks.Echo(3 * eighth, 0.35f, 3);
        return plucks;
    }

    /// <summary>"C5", "A4", "C6": a natural note name and octave as a MIDI number (C4 is 60).</summary>
    internal static int ParseNote(string text)
    {
        var semitone = text[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"bad note '{text}'"),
        };
        return 12 * (text[1] - '0' + 1) + semitone;
    }
}
