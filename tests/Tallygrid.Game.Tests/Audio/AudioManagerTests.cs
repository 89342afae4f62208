/*
 * Checks how the game's sound manager hands clips to its pool of sources, follows the sound and
 * music settings, and survives duplicates and scene changes. Apart from the test of a missing
 * template, the tests build an AudioRig, which stores the two settings, runs the start-up hook and
 * ticks one frame, so the manager has started before the first assertion. A test then calls Play
 * or Stop, or changes a setting through the rig, and reads the outcome from the pool, the
 * recording device and the log. Sounds end only as the rig's runtime is ticked, so plays made
 * without a tick between them overlap.
 */
using System.Numerics;
using Kro_Audio;
using Tallygrid.Content.Sounds;
using Tallygrid.Engine;
using Tallygrid.Engine.Audio;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;

namespace Tallygrid.Game.Tests.Audio;

public class AudioManagerTests
{
    [Fact]
    public void Start_builds_five_silent_child_sources_and_the_music_plays_quietly_in_a_loop()
    {
        using var rig = new AudioRig();

        Assert.Same(rig.Manager, AudioManager.Instance);
        Assert.True(rig.Manager.GameObject.DontDestroyOnLoad);
        Assert.Equal(5, rig.Pool.Count);
        Assert.All(rig.Pool, s =>
        {
            Assert.Equal(AudioManager.PooledSourceName, s.Name);
            Assert.Same(rig.Manager.GameObject, s.GameObject.Parent);
            Assert.Equal(Vector2.One, s.Transform.LocalScale);
            Assert.Equal(Vector2.Zero, s.Transform.WorldPosition);
            Assert.False(s.PlayOnAwake);
            Assert.False(s.IsPlaying);
            Assert.False(s.Mute);
        });

        Assert.True(rig.Music.IsPlaying);
        // MusicPlay takes the single record of the music clip, so this line also fails if the
        // music was started twice or not at all.
        Assert.True(rig.MusicPlay.Loop);
        Assert.Equal(AudioManagerTemplate.MusicVolume, rig.MusicPlay.Volume);
        // EffectPlays leaves out records whose clip has the music's name, so the running loop does
        // not count here.
        Assert.Empty(rig.EffectPlays);

        // The music is not a clip the manager plays by id.
        Assert.Null(rig.Manager.SearchAudioClipData(SoundLibrary.Music));
        Assert.All(SoundLibrary.Ids.Where(id => id != SoundLibrary.Music), id => Assert.NotNull(rig.Manager.SearchAudioClipData(id)));
    }

    [Fact]
    public void Six_overlapping_plays_grow_the_pool_to_six_and_later_plays_reuse_free_sources()
    {
        using var rig = new AudioRig();

        // No frame is ticked inside the loop, so the first five plays occupy the five sources
        // built at start and the sixth finds none free and has to add one.
        for (var i = 0; i < 6; i++)
        {
            rig.Manager.Play(SoundLibrary.Win);
        }

        Assert.Equal(6, rig.Pool.Count);
        Assert.Equal([0, 1, 2, 3, 4, 5], rig.Busy);
        Assert.Equal(AudioManager.PooledSourceName, rig.Pool[5].Name);
        Assert.Same(rig.Manager.GameObject, rig.Pool[5].GameObject.Parent);
        Assert.Equal(6, rig.Device.PlaysOf(SoundLibrary.Win).Count());
        Assert.All(rig.Device.PlaysOf(SoundLibrary.Win), p => Assert.True(p.Audible));

        // Advance turns the time into whole frames: 1.3 / 0.05 gives 26 ticks, which carries all
        // six plays past their end.
        rig.Advance(1.3f); // past the 1.2 s of "win"
        Assert.Empty(rig.Busy);

        rig.Manager.Play(SoundLibrary.CellPlaced);
        rig.Manager.Play(SoundLibrary.CellPlaced);
        // The search for a free source begins at the front of the pool, so two plays land in
        // places 0 and 1 although six sources are idle.
        Assert.Equal([0, 1], rig.Busy);

        rig.Advance(0.3f); // "cell_placed" lasts 0.22 s: the first source is free again
        rig.Manager.Play(SoundLibrary.ButtonClick);
        Assert.Equal([0], rig.Busy);
        // The pool keeps the sixth source after it falls idle; it neither shrinks nor grows while
        // a free source can be found.
        Assert.Equal(6, rig.Pool.Count);
    }

    [Fact]
    public void Sound_off_mutes_every_pooled_source_including_one_created_later_and_sound_on_unmutes_them()
    {
        // The rig stores the setting before the manager starts, so the mute has to come from
        // reading the stored value, with no SoundChanged raised yet.
        using var rig = new AudioRig(sound: 0);
        Assert.All(rig.Pool, s => Assert.True(s.Mute));

        // The sixth play creates its source while sound is off. That source was not there when the
        // others were muted, so it has to take the setting at its creation.
        for (var i = 0; i < 6; i++)
        {
            rig.Manager.Play(SoundLibrary.Win);
        }

        Assert.Equal(6, rig.Pool.Count);
        Assert.All(rig.Pool, s => Assert.True(s.Mute));
        Assert.All(rig.EffectPlays, p => Assert.Equal(0f, p.Volume));

        // SetSound saves the value first and raises the channel second; a listener that reads the
        // setting while being called would otherwise still see the old one.
        rig.SetSound(1);
        Assert.All(rig.Pool, s => Assert.False(s.Mute));
        Assert.All(rig.EffectPlays, p => Assert.Equal(1f, p.Volume)); // the running plays are heard at once
        // The logged text joins the new mute state and the stored setting: sound on reads as mute
        // False with value 1.
        Assert.Contains(rig.Log.Messages, m => m.Contains("Mute Sound ") && m.Contains("False__1"));

        rig.SetSound(0);
        Assert.All(rig.Pool, s => Assert.True(s.Mute));
        Assert.All(rig.EffectPlays, p => Assert.Equal(0f, p.Volume));

        // The effects setting leaves the music alone.
        Assert.False(rig.Music.Mute);
        Assert.True(rig.MusicPlay.Audible);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_music_follows_its_setting_from_start_and_on_MusicChanged(int musicAtStart, bool mutedAtStart)
    {
        // Only the music setting varies; sound stays at its default of 1, which is why the pool is
        // expected unmuted at the end.
        using var rig = new AudioRig(music: musicAtStart);
        Assert.Equal(mutedAtStart, rig.Music.Mute);
        Assert.Equal(mutedAtStart ? 0f : AudioManagerTemplate.MusicVolume, rig.MusicPlay.Volume);
        Assert.True(rig.Music.IsPlaying); // muted music keeps its place in the loop

        // For the row that starts at 1 this raises the channel without a change of value, and the
        // music must stay as it was; for the row that starts at 0 it is the unmuting.
        rig.SetMusic(1);
        Assert.False(rig.Music.Mute);
        Assert.Equal(AudioManagerTemplate.MusicVolume, rig.MusicPlay.Volume);

        rig.SetMusic(0);
        Assert.True(rig.Music.Mute);
        Assert.Equal(0f, rig.MusicPlay.Volume);
        Assert.All(rig.Pool, s => Assert.False(s.Mute));
    }

    [Fact]
    public void An_unknown_id_logs_and_plays_nothing()
    {
        using var rig = new AudioRig();
        rig.Manager.Play("no_such_clip");
        // A null id must be turned away like an unknown one; an exception here would fail the
        // test.
        rig.Manager.Play(null!);

        Assert.Empty(rig.EffectPlays);
        Assert.Empty(rig.Busy);
        // The count shows that a failed lookup does not cost a source: the pool is still the five
        // built at start.
        Assert.Equal(5, rig.Pool.Count);
        Assert.Contains(rig.Log.Messages, m => m.Contains("no_such_clip") && m.Contains("Not Found"));
    }

    [Fact]
    public void Stop_silences_every_effect_and_leaves_the_music_playing()
    {
        using var rig = new AudioRig();
        rig.Manager.Play(SoundLibrary.Win);
        rig.Manager.Play(SoundLibrary.Hint);
        rig.Manager.Play(SoundLibrary.LineComplete);

        // Three clips of different lengths are running at this point, as no frame has been ticked
        // since they were played.
        rig.Manager.Stop();

        Assert.Empty(rig.Busy);
        // The device keeps its records after a stop, so the three plays are still listed and can
        // be checked for their Stopped mark.
        Assert.All(rig.EffectPlays, p => Assert.True(p.Stopped));
        Assert.True(rig.Music.IsPlaying);
        Assert.True(rig.MusicPlay.Audible);
    }

    [Fact]
    public void A_duplicate_id_is_logged_and_the_first_record_wins()
    {
        var first = AudioClip.FromFloats("first", [0.5f, 0.5f], 100);
        var second = AudioClip.FromFloats("second", [0.5f, 0.5f], 100);
        // The rig calls beforeStart after the manager's object exists but before the first tick.
        // The array has to be replaced in that gap, because the start builds the lookup by id from
        // it.
        using var rig = new AudioRig(beforeStart: m => m.arrAudioClipData =
        [
            new AudioClipData { clipId = "tap", audioClip = first },
            new AudioClipData { clipId = "other", audioClip = second },
            new AudioClipData { clipId = "tap", audioClip = second },
        ]);

        // Three records give two keys, in the order in which each id first appears.
        Assert.Equal(["tap", "other"], rig.Manager.dicAudioClipData.Keys);
        Assert.Single(rig.Log.Messages, m => m.Contains("Dupplicate Clip ") && m.Contains("tap"));

        rig.Manager.Play("tap");
        // The two clips differ only in name and identity, so comparing references shows which
        // "tap" record was kept.
        Assert.Same(first, rig.EffectPlays.Single().Clip);
    }

    [Fact]
    public void Play_is_logged_in_cyan_only_when_asked()
    {
        using var rig = new AudioRig();
        rig.Manager.Play(SoundLibrary.ButtonClick);
        Assert.DoesNotContain(rig.Log.Messages, m => m.Contains("Sound Play : "));

        // The flag is off in a freshly built manager, as the silent first play shows. Setting it
        // affects the next play without a restart.
        rig.Manager.loggerPlaySound = true;
        rig.Manager.Play(SoundLibrary.ButtonClick);
        // Single proves that the earlier play was not logged late. 00FFFF is the hex form of cyan,
        // matched in either letter case.
        Assert.Single(rig.Log.Messages, m => m.Contains("Sound Play : btn_click") && m.Contains("00FFFF", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_serving()
    {
        using var rig = new AudioRig();
        // Runs the start-up hook a second time on the same runtime, so a second manager object is
        // made while Instance already points to the first.
        var copy = AudioManagerInitializeOnLoad.CreateAudioManager(rig.Runtime)!;
        // The copy gets its frame here; it has removed itself by the end of that tick.
        rig.Runtime.Tick(0.05f);

        Assert.True(copy.IsDestroyed);
        Assert.Same(rig.Manager, AudioManager.Instance);
        // Counts only music that is still running: a copy that left its own loop behind would make
        // two.
        Assert.Single(rig.Device.PlaysOf(SoundLibrary.Music), p => !p.Stopped);

        // Scene changes keep the manager.
        rig.Runtime.UnloadScene();
        Assert.Same(rig.Manager, AudioManager.Instance);
        rig.Manager.Play(SoundLibrary.Popup);
        Assert.Single(rig.Device.PlaysOf(SoundLibrary.Popup));

        // Once removed, the channels no longer call it.
        rig.Runtime.DestroyImmediate(rig.Manager.GameObject);
        // Destroying the object must take the manager's handlers off both channels; a handler left
        // there would be called on a destroyed manager at the next settings change.
        Assert.Empty(rig.Channels.SoundChanged.listGameEvent);
        Assert.Empty(rig.Channels.MusicChanged.listGameEvent);
    }

    [Fact]
    public void Without_a_template_the_hook_logs_and_creates_nothing()
    {
        // This runtime is built bare, without the template registration that AudioRig does, which
        // is the condition under test.
        using var rt = new Runtime(log: new Tallygrid.Engine.Platform.RecordingLog());
        Assert.Null(AudioManagerInitializeOnLoad.CreateAudioManager(rt));
        Assert.Empty(rt.RootObjects);
        Assert.Contains(((Tallygrid.Engine.Platform.RecordingLog)rt.Log).Messages, m => m.Contains("AudioManager"));
    }

    [Fact]
    public void PlayAudio_and_SoundButton_play_their_clips_through_the_manager()
    {
        using var rig = new AudioRig();
        var rt = rig.Runtime;
        rt.Screen.SetSize(400, 400);

        var wired = rt.CreateObject("wired").AddComponent<PlayAudio>(p => p._nameAudio = SoundLibrary.LineComplete);
        wired._In_Play_Sound();
        wired._In_Play_BGM();
        Assert.Equal(2, rig.Device.PlaysOf(SoundLibrary.LineComplete).Count());
        // Both calls are made without a tick between them, so the clip runs twice at once and
        // needs two sources.
        Assert.Equal(2, rig.Busy.Count()); // the second goes through a pooled source too

        var canvas = rt.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var button = rt.CreateObject("button", canvas);
        button.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
        button.AddComponent<Image>();
        var sound = button.AddComponent<SoundButton>();
        // Nothing has set the clip's name on this component, so the value read is its default.
        Assert.Equal(SoundLibrary.ButtonClick, sound.nameSoundClicked);

        var input = EventSystem.For(rt);
        rt.Tick(0.05f);
        // The pointer goes to the centre of the button's own world rectangle, so the test does not
        // depend on where the layout puts it.
        input.PushPointerDown(button.Transform.WorldRect.Center);
        rt.Tick(0.05f);
        Assert.Single(rig.Device.PlaysOf(SoundLibrary.ButtonClick));

        input.PushPointerUp(button.Transform.WorldRect.Center);
        rt.Tick(0.05f);
        Assert.Single(rig.Device.PlaysOf(SoundLibrary.ButtonClick)); // the press plays, not the release
    }
}
