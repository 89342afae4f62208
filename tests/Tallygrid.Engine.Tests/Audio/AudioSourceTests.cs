/*
 * Checks how an AudioSource keeps track of its plays and passes them to the runtime's
 * IAudioDevice. Most tests register a RecordingAudioDevice as that service before a source plays,
 * then read volumes, loop flags and stops from its Plays list, which is in the order the plays
 * began. Time moves by the seconds given to Tick or Frames, so a clip's end is reached by counting
 * frames and not by waiting. The last two tests cover the silent device and the conversion of
 * samples.
 */
using Tallygrid.Engine.Audio;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Tests.Core;

namespace Tallygrid.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Length is the sample count divided by the rate, so seconds * 1000 samples at a rate of 1000
    /// last the seconds asked for: 0.1 gives 100 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The device is set before the source exists, so its plays are recorded from the first. The
    /// caller owns the runtime and has to dispose it.
    /// </summary>
    private static (Runtime Runtime, RecordingAudioDevice Device, AudioSource Source) Setup()
    {
        var runtime = TestRuntime.Create(out _);
        var device = new RecordingAudioDevice();
        runtime.SetService<IAudioDevice>(device);
        var source = runtime.CreateObject("speaker").AddComponent<AudioSource>();
        return (runtime, device, source);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game (time scale 0) does not freeze a sound
    [InlineData(3f)]
    public void IsPlaying_follows_the_clip_length_on_unscaled_time(float timeScale)
    {
        var (rt, _, source) = Setup();
        using var _ = rt;
        rt.Time.TimeScale = timeScale;
        // This frame puts the clock at 0.02 s before the play. An end counted from zero would come
        // at 0.1 s, which the four frames below reach, so the first assert holds only if the end
        // is counted from the play.
        rt.Tick(0.02f);
        source.Clip = Clip("tick", 0.1f);
        source.Play();

        rt.Frames(4, 0.02f); // 0.08 s after the play
        Assert.True(source.IsPlaying);
        rt.Frames(2, 0.02f); // 0.12 s after
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_source_clip()
    {
        var (rt, device, source) = Setup();
        using var _ = rt;
        source.Clip = Clip("long", 1f);
        source.Play();
        rt.Frames(5, 0.02f);

        var shot = Clip("shot", 0.3f);
        source.PlayOneShot(shot);
        source.PlayOneShot(shot);

        // Index 0 is the source's clip, 1 and 2 are the one-shots; the same clip played twice
        // makes two plays.
        Assert.Equal(3, device.Plays.Count);
        Assert.All(device.Plays, p => Assert.False(p.Stopped));

        // A new Play restarts the source's own clip only; the one-shots keep sounding.
        source.Play();
        // The restart stops play 0 and appends play 3, which is why the list grows to four.
        Assert.Equal(new[] { true, false, false, false }, device.Plays.Select(p => p.Stopped));

        // The source plays as long as its longest play: here the restarted 1 s clip.
        source.Clip = null;
        // Clearing Clip does not cut off the play already begun from it: its 1 s still counts.
        rt.Frames(20, 0.02f); // 0.4 s: one-shots over, clip still on
        Assert.True(source.IsPlaying);
        rt.Frames(35, 0.02f); // 1.1 s
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mute_applies_at_once_to_running_plays_and_to_later_ones()
    {
        var (rt, device, source) = Setup();
        using var _ = rt;
        source.Volume = 0.5f;
        source.Loop = true;
        source.Clip = Clip("music", 2f);
        source.Play();
        // A one-shot's own volume is multiplied by the source's: 0.5 * 0.5 = 0.25, the value seen
        // again after the mute.
        source.PlayOneShot(Clip("shot", 1f), 0.5f);

        source.Mute = true;
        Assert.All(device.Plays, p => Assert.Equal(0f, p.Volume));

        source.PlayOneShot(Clip("later", 1f));
        Assert.Equal(0f, device.Plays[^1].Volume);

        source.Mute = false;
        // The third play began while muted at 0, yet returns to 0.5: its unmuted volume is worked
        // out from the source, not from what the device was last told.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.5f }, device.Plays.Select(p => p.Volume));

        // An ended play is left alone: the device may already use its channel for another.
        rt.Frames(60, 0.02f);
        // The 60 frames make 1.2 s, past the end of both 1 s one-shots, while the music loops on.
        // So just play 0 drops to 0 and the others keep their last volumes.
        source.Mute = true;
        Assert.Equal(new[] { 0f, 0.25f, 0.5f }, device.Plays.Select(p => p.Volume));
    }

    [Fact]
    public void A_looping_play_lasts_until_stopped_and_stop_ends_every_play()
    {
        var (rt, device, source) = Setup();
        using var _ = rt;
        source.Loop = true;
        source.Clip = Clip("music", 0.5f);
        source.Play();
        source.PlayOneShot(Clip("shot", 30f));

        // 12 s is 24 lengths of the music, and the 30 s one-shot is still running too, so Stop
        // below has two plays to end.
        rt.Frames(60, 0.2f);
        Assert.True(source.IsPlaying);
        Assert.True(device.Plays[0].Loop);
        // Loop belongs to the source's clip; a one-shot from a looping source still plays once.
        Assert.False(device.Plays[1].Loop);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.All(device.Plays, p => Assert.True(p.Stopped));
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_deactivation_stops()
    {
        using var rt = TestRuntime.Create(out var log);
        var device = new RecordingAudioDevice();
        rt.SetService<IAudioDevice>(device);

        var quiet = rt.CreateObject("quiet").AddComponent<AudioSource>(s => s.Clip = Clip("a", 1f));
        Assert.False(quiet.PlayOnAwake);
        Assert.Empty(device.Plays);

        var obj = rt.CreateObject("bgm", active: false);
        // The object is inactive, so the source does not wake here, and the play waits for
        // SetActive below.
        var bgm = obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = Clip("music", 1f);
            s.Loop = true;
            s.PlayOnAwake = true;
        });
        obj.SetActive(true);
        Assert.True(bgm.IsPlaying);
        Assert.Single(device.PlaysOf("music"));

        obj.SetActive(false);
        Assert.False(bgm.IsPlaying);
        Assert.True(device.Plays[0].Stopped);

        // An inactive source refuses to play rather than sound from a hidden object.
        bgm.PlayOneShot(Clip("b", 1f));
        // The refused shot never reaches the device, so the music remains the one recorded play;
        // the warning names the object.
        Assert.Single(device.Plays);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'bgm'"));
    }

    [Fact]
    public void Without_a_device_service_sources_run_silent_on_the_same_clock_and_say_so_once()
    {
        using var rt = TestRuntime.Create(out var log);
        var a = rt.CreateObject("a").AddComponent<AudioSource>(s => s.Clip = Clip("x", 0.1f));
        var b = rt.CreateObject("b").AddComponent<AudioSource>();
        a.Play();
        b.PlayOneShot(Clip("y", 0.5f));

        Assert.IsType<SilentAudioDevice>(rt.GetService<IAudioDevice>());
        // Two sources have played by now, but the notice is logged once for the runtime.
        Assert.Single(log.Messages, m => m.Contains("silent"));
        // 0.2 s is past the 0.1 s clip and short of the 0.5 s one.
        rt.Frames(10, 0.02f);
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void Clips_clamp_float_samples_and_report_their_length()
    {
        var clip = AudioClip.FromFloats("c", new[] { 0f, 1f, -1f, 2f, -3f, float.NaN, 0.5f, 0f }, 4);
        Assert.Equal(2f, clip.Length);
        // Values are clamped to -1..1, scaled by 32767 and rounded: 2 becomes 32767, and 0.5 gives
        // 16383.5, stored as 16384. NaN becomes silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 0, 16384, 0 }, clip.Samples.ToArray());

        var device = new SilentAudioDevice();
        // Loading a clip again returns the same handle; another clip gets its own.
        Assert.Equal(device.Load(clip), device.Load(clip));
        Assert.NotEqual(device.Load(clip), device.Load(Clip("other", 1f)));
    }
}
