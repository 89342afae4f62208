using Tallygrid.Engine.Audio;

namespace Tallygrid.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesized by <see cref="SoundRecipes"/> when the library is built.
/// Clips are immutable, so one library serves every runtime in the process (<see cref="Shared"/>).
/// </summary>
public sealed class SoundLibrary
{
    public const string ButtonClick = "btn_click";
    public const string CellPlaced = "cell_placed";
    public const string CellErased = "cell_erased";
    public const string CellIncorrect = "cell_incorrect";
    public const string Win = "win";
    public const string Popup = "popup";
    public const string LineComplete = "line_complete";
    public const string Hint = "hint";
    public const string Music = "music";

    private static readonly Lazy<SoundLibrary> SharedLibrary = new(() => (_source ?? Build)(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static Func<SoundLibrary>? _source;

    private readonly Dictionary<string, AudioClip> _byId;

    private SoundLibrary(IReadOnlyList<AudioClip> clips)
    {
        Clips = clips;
        _byId = clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    /// <summary>The ids of every sound, effects first, then the music.</summary>
    public static IReadOnlyList<string> Ids { get; } =
        [ButtonClick, CellPlaced, CellErased, CellIncorrect, Win, Popup, LineComplete, Hint, Music];

    /// <summary>The library of this process, built on first use.</summary>
    public static SoundLibrary Shared => SharedLibrary.Value;

    /// <summary>
    /// Where <see cref="Shared"/> comes from when first used, in place of <see cref="Build"/> (for
    /// instance a host's cache of the clips made before). Set it before the first use.
    /// </summary>
    public static void SetSharedSource(Func<SoundLibrary> source) => _source = source;

    /// <summary>
    /// A library of clips made before (by <see cref="Build"/>, kept by a host): one per id of
    /// <see cref="Ids"/>, in that order, each named by its id; null when they are not.
    /// </summary>
    public static SoundLibrary? FromClips(IReadOnlyList<AudioClip> clips) =>
        clips.Count == Ids.Count && clips.Select(c => c.Name).SequenceEqual(Ids) ? new SoundLibrary(clips) : null;

    /// <summary>Every clip, in the order of <see cref="Ids"/>; each clip's name is its id.</summary>
    public IReadOnlyList<AudioClip> Clips { get; }

    /// <summary>
    /// Synthesizes every sound afresh. Recipes are pure and independent, so they run side by side
    /// on the thread pool; the result is the same on every run.
    /// </summary>
    public static SoundLibrary Build()
    {
        Func<AudioClip>[] recipes =
        [
            () => MusicLoop.Render(Music), // the longest first
            () => SoundRecipes.ButtonClick(ButtonClick),
            () => SoundRecipes.CellPlaced(CellPlaced),
            () => SoundRecipes.CellErased(CellErased),
            () => SoundRecipes.CellIncorrect(CellIncorrect),
            () => SoundRecipes.Win(Win),
            () => SoundRecipes.Popup(Popup),
            () => SoundRecipes.LineComplete(LineComplete),
            () => SoundRecipes.Hint(Hint),
        ];
        var clips = new AudioClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => clips[i] = recipes[i]());
        return new SoundLibrary([.. clips[1..], clips[0]]);
    }

    /// <summary>The clip with this id, or null.</summary>
    public AudioClip? Get(string id) => _byId.GetValueOrDefault(id);
}
