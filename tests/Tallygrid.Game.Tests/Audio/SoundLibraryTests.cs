/*
 * Measures the sounds that the library synthesizes, since nobody listens to them in a test run:
 * length, loudness, silent ends and the seam of the music loop are computed from the samples. The
 * clip tests read the shared library, and one builds a second library to show that synthesis is
 * repeatable. The last two tests go a level lower and fill a SynthBuffer directly, with a small
 * rate of 1000 samples a second so that positions are easy to work out.
 */
using Tallygrid.Content.Sounds;
using Tallygrid.Engine.Audio;

namespace Tallygrid.Game.Tests.Audio;

public class SoundLibraryTests
{
    private static SoundLibrary Library => SoundLibrary.Shared;

    /// <summary>
    /// Feeds the theory below, one run for each row. A sound added to the library is measured there
    /// only once it has a row here.
    /// </summary>
    public static TheoryData<string, float, float> Lengths => new()
    {
        // id, shortest and longest acceptable length in seconds
        { SoundLibrary.ButtonClick, 0.03f, 0.1f },
        { SoundLibrary.CellPlaced, 0.1f, 0.35f },
        { SoundLibrary.CellErased, 0.15f, 0.4f },
        { SoundLibrary.CellIncorrect, 0.15f, 0.45f },
        { SoundLibrary.Win, 1.1f, 1.3f },
        { SoundLibrary.Popup, 0.2f, 0.6f },
        { SoundLibrary.LineComplete, 0.3f, 0.9f },
        { SoundLibrary.Hint, 0.4f, 1f },
        { SoundLibrary.Music, 16f, 30f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_sound_is_audible_unclipped_and_as_long_as_designed(string id, float shortest, float longest)
    {
        var clip = Library.Get(id)!;
        Assert.Equal(id, clip.Name);
        Assert.InRange(clip.Length, shortest, longest);

        var samples = clip.Samples;
        var peak = 0;
        var sumSquares = 0.0;
        foreach (var s in samples)
        {
            // The sample is widened to int before Math.Abs, because the absolute value of the
            // lowest 16-bit number does not fit in 16 bits and would throw.
            peak = Math.Max(peak, Math.Abs((int)s));
            // The sum is kept as a double: the squares of many seconds of music would overflow an
            // int.
            sumSquares += (double)s * s;
        }

        var peakLevel = peak / 32767.0;
        // Root mean square as a share of full scale. A peak alone could come from one loud sample,
        // while this level shows that the clip as a whole can be heard.
        var rmsLevel = Math.Sqrt(sumSquares / samples.Length) / 32767.0;

        // Headroom below full scale (nothing clipped), and loud enough to hear.
        Assert.InRange(peakLevel, 0.2, 0.9);
        Assert.InRange(rmsLevel, 0.01, 0.35);
    }

    [Fact]
    public void One_shots_start_and_end_at_silence_so_they_never_click()
    {
        // The loop is left out because it has no silent ends; its joint has a test of its own. The
        // limit of 100 is about 0.3 % of full scale.
        foreach (var clip in Library.Clips.Where(c => !c.Loop))
        {
            Assert.True(Math.Abs((int)clip.Samples[0]) < 100, $"{clip.Name} starts at {clip.Samples[0]}");
            Assert.True(Math.Abs((int)clip.Samples[^1]) < 100, $"{clip.Name} ends at {clip.Samples[^1]}");
        }
    }

    [Fact]
    public void The_music_is_a_whole_number_of_bars_and_its_loop_point_is_as_smooth_as_the_music_itself()
    {
        var music = Library.Get(SoundLibrary.Music)!;
        Assert.True(music.Loop);
        // Beat is in seconds and a bar has four beats, so the product is the length; it is
        // compared to three decimals.
        Assert.Equal(MusicLoop.Bars * 4 * MusicLoop.Beat, music.Length, 3);

        // Going from the last sample back to the first must be no bigger a step than the music
        // takes anywhere else, or the loop would click once per repeat.
        var s = music.Samples;
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
        {
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        }

        // Sorting lets a percentile be read by position: with 1000 steps, index 900 is larger than
        // or equal to nine tenths of them.
        Array.Sort(steps);
        var seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.9)], $"seam step {seam}, 90th percentile {steps[(int)(steps.Length * 0.9)]}");
    }

    [Fact]
    public void Building_again_gives_the_same_sounds()
    {
        // Build makes a new library beside the shared one. Sample by sample equality means that
        // any noise in the synthesis has to come out the same on each build.
        var again = SoundLibrary.Build();
        Assert.Equal(SoundLibrary.Ids, again.Clips.Select(c => c.Name));
        foreach (var clip in again.Clips)
        {
            Assert.True(clip.Samples.SequenceEqual(Library.Get(clip.Name)!.Samples), clip.Name);
        }

        Assert.Null(again.Get("nothing"));
    }

    [Fact]
    public void A_looping_buffer_wraps_a_note_past_its_end_round_to_its_start()
    {
        // The buffer holds 1000 samples. A tone from 0.9 s lasting 0.15 s covers samples 900 to
        // 1049, so the last 50 fall past the end and, in a loop, belong at 0 to 49.
        var loop = new SynthBuffer(1f, 1000, loop: true);
        loop.AddTone(0.9f, 0.15f, 50f, Envelope.Pad(0.01f, 0.01f), 1f);
        var once = new SynthBuffer(1f, 1000);
        once.AddTone(0.9f, 0.15f, 50f, Envelope.Pad(0.01f, 0.01f), 1f);

        Assert.Contains(loop.Data[..50], x => MathF.Abs(x) > 0.5f);
        Assert.All(once.Data[..50], x => Assert.Equal(0f, x));
        // Wrapping must not alter the part that fits: both buffers agree on samples 900 to 999.
        Assert.Equal(once.Data[900..], loop.Data[900..]);
    }

    [Fact]
    public void Soft_clipping_keeps_every_sample_inside_full_scale()
    {
        // One tenth of a second at 1000 a second is 100 samples. The square wave at level 5 goes
        // far beyond full scale, so the clipping has real work to do.
        var b = new SynthBuffer(0.1f, 1000);
        b.AddTone(0f, 0.1f, 30f, Envelope.Pad(0.001f, 0.001f), 5f, Waveform.Square);
        b.SoftClip();
        Assert.All(b.Data, x => Assert.InRange(x, -1f, 1f));
        // Guards against passing the range check by simply making everything quiet.
        Assert.Contains(b.Data, x => x > 0.9f);

        var clip = b.ToClip("loud");
        Assert.IsType<AudioClip>(clip);
        Assert.Equal(100, clip.SampleCount);
    }
}
