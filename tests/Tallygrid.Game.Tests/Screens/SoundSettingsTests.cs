/*
 * Presses the sound and music switches in a composed game and checks which sources are muted and
 * which recorded plays can still be heard. The nested Run builds that game around a recording
 * audio device and a preference store, lets it run briefly, then exposes the audio manager, its
 * pool of effect sources and the device's plays. A press should reach three places: the stored 0
 * or 1, the mute flag of the sources, and the audibility of plays already recorded. Handing one
 * store to two runs shows that the music choice outlives the game that made it.
 */
using Kro_Audio;
using Tallygrid.Content;
using Tallygrid.Content.Sounds;
using Tallygrid.Engine.Audio;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>The sound and music switches of the settings popup, as the audio manager of the composed game follows them.</summary>
public class SoundSettingsTests
{
    /// <summary>
    /// Owns the game it builds, and disposing it disposes the game. The store comes from the
    /// caller, so it can outlast a run and be given to the next one.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public Run(IPreferenceStore store)
        {
            // Device has a property initialiser, which runs before this constructor body, so the
            // callback can already register it.
            Game = new PlayFixture(mode: null, store, rt => rt.SetService<IAudioDevice>(Device));
            Game.Seconds(0.1f);
            Manager = (AudioManager)Game.Runtime.Singletons[typeof(AudioManager)];
        }

        public PlayFixture Game { get; }

        public RecordingAudioDevice Device { get; } = new();

        public AudioManager Manager { get; }

        public List<AudioSource> Pool => Manager.listAudioSourcePool;

        /// <summary>
        /// Single throws unless exactly one music play is on record, so this also checks that the
        /// music was started once and not restarted.
        /// </summary>
        public RecordingAudioDevice.PlayRecord Music => Device.PlaysOf(SoundLibrary.Music).Single();

        /// <summary>
        /// The filter is lazy and runs again at each use, so it reflects the device's plays at that
        /// moment, including after a Clear.
        /// </summary>
        public IEnumerable<RecordingAudioDevice.PlayRecord> Effects => Device.Plays.Where(p => p.Clip.Name != SoundLibrary.Music);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Sound_off_mutes_every_effect_source_including_ones_made_later_and_sound_on_unmutes_them()
    {
        using var run = new Run(new MemoryPreferenceStore());
        var f = run.Game;
        // Kept in a local because clearing the device later drops the record that Music would
        // search for.
        var music = run.Music;
        var settings = f.OpenSettingsFromHome();
        Assert.Equal(5, run.Pool.Count);
        Assert.All(run.Pool, s => Assert.False(s.Mute));
        Assert.True(run.Effects.Any(p => p.Clip.Name == "btn_click" && p.Audible), "the settings control clicked audibly");

        // The switch clicks as it is pressed; turning sound off on release silences that click too.
        run.Device.Clear();
        f.Press(settings.Sound.GameObject);
        Assert.Equal(0, f.Store.GetInt(GamePersistedValues.SoundOnKey));
        Assert.False(settings.Sound.IsOn);
        Assert.All(run.Pool, s => Assert.True(s.Mute));
        Assert.Contains(run.Effects, p => p.Clip.Name == "btn_click");
        Assert.All(run.Effects, p => Assert.False(p.Audible, $"{p} is still heard"));

        // Seven overlapping effects once the click has ended: the pool grows by two, and the new
        // sources are muted too.
        f.Seconds(0.5f);
        Assert.DoesNotContain(run.Pool, s => s.IsPlaying);
        run.Device.Clear();
        for (var i = 0; i < 7; i++)
        {
            // No time passes between these calls, so no effect ends and frees its source: five
            // sources serve the first five plays and two more are made.
            run.Manager.Play("cell_placed");
        }

        Assert.Equal(7, run.Pool.Count);
        Assert.Equal(7, run.Effects.Count());
        Assert.All(run.Pool, s => Assert.True(s.Mute));
        Assert.All(run.Effects, p => Assert.False(p.Audible));
        Assert.True(music.Audible, "the music is not an effect");

        f.Press(settings.Sound.GameObject);
        Assert.Equal(1, f.Store.GetInt(GamePersistedValues.SoundOnKey));
        Assert.All(run.Pool, s => Assert.False(s.Mute));
        // The records made while muted become audible again, so audibility follows the source's
        // present state. The filter leaves out the click of the press itself.
        Assert.All(run.Effects.Where(p => p.Clip.Name == "cell_placed"), p => Assert.True(p.Audible, $"{p} is not heard again"));
    }

    [Fact]
    public void Music_off_mutes_the_music_at_once_and_from_the_start_of_the_next_run_until_it_is_turned_on()
    {
        var store = new MemoryPreferenceStore();

        // The first run is abandoned, as a killed process would be.
        var first = new Run(store);
        Assert.True(first.Music.Audible);
        var settings = first.Game.OpenSettingsFromHome();
        first.Game.Press(settings.Music.GameObject);
        Assert.Equal(0, store.GetInt(GamePersistedValues.MusicOnKey));
        Assert.True(first.Manager.bgm!.Mute);
        Assert.False(first.Music.Audible);
        Assert.All(first.Pool, s => Assert.False(s.Mute));

        using var next = new Run(store);
        Assert.True(next.Manager.bgm!.Mute);
        Assert.False(next.Music.Audible);
        // Muted music keeps playing silently instead of being stopped, which lets a later unmute
        // bring it back without a new play.
        Assert.False(next.Music.Stopped);
        Assert.All(next.Pool, s => Assert.False(s.Mute));

        settings = next.Game.OpenSettingsFromHome();
        Assert.False(settings.Music.IsOn);
        next.Game.Press(settings.Music.GameObject);
        Assert.Equal(1, store.GetInt(GamePersistedValues.MusicOnKey));
        Assert.False(next.Manager.bgm.Mute);
        Assert.Equal(AudioManagerTemplate.MusicVolume, next.Music.Volume, 0.0001f);
    }
}
