using Tallygrid.Engine;
using Tallygrid.SaveAndLoadData;

namespace Tallygrid.Content;

/// <summary>
/// The persisted integers in use, each one asset shared by every field of its role, with its
/// preference-store key and the value a fresh install starts from.
/// </summary>
public sealed class GamePersistedValues
{
    public const string HintAmountKey = "hint_amount";
    public const string VibrationOnKey = "vibration_on";
    public const string SoundOnKey = "sound_on";
    public const string MusicOnKey = "music_on";
    public const string CurrentLanguageIndexKey = "current_language_index";
    public const string LastLevelIndexExploreKey = "last_level_index_explore";
    public const string TutorialCompletedKey = "tutorial_completed";
    public const string ThemeKey = "theme";

    /// <summary>1 when a hint says why its cell is kept (and tints the lines that force it); 0, the default, for a random correct cell.</summary>
    public const string HintsExplainKey = "hints_explain";

    /// <summary>Creates every value and loads it into <paramref name="runtime"/>, which reads the store.</summary>
    public GamePersistedValues(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        All = [HintAmount, VibrationOn, SoundOn, MusicOn, CurrentLanguageIndex, LastLevelIndexExplore, TutorialCompleted, Theme, HintsExplain];
        foreach (var value in All)
        {
            runtime.LoadAsset(value);
        }
    }

    /// <summary>The most hints a stored count may hold; a larger one is not the game's own.</summary>
    public const int MaxHintAmount = 99_999;

    /// <summary>The highest stored Explore level index used.</summary>
    public const int MaxExploreLevelIndex = 9_999;

    /// <summary>Hints the player holds (<c>_hintAmount</c>); a fresh install starts with 3.</summary>
    public IntSaveAndLoadSO HintAmount { get; } = Create(nameof(HintAmount), HintAmountKey, 3, 0, MaxHintAmount);

    /// <summary>Vibration switch, 1 = on (<c>_vibrationOnSave</c>).</summary>
    public IntSaveAndLoadSO VibrationOn { get; } = Create(nameof(VibrationOn), VibrationOnKey, 1, 0, 1);

    /// <summary>Sound switch, 1 = on (<c>_soundOnSave</c>).</summary>
    public IntSaveAndLoadSO SoundOn { get; } = Create(nameof(SoundOn), SoundOnKey, 1, 0, 1);

    /// <summary>Music switch, 1 = on (<c>_musicOnSave</c>).</summary>
    public IntSaveAndLoadSO MusicOn { get; } = Create(nameof(MusicOn), MusicOnKey, 1, 0, 1);

    /// <summary>The chosen language's list index (<c>_currentLanguageIndex</c>): a column of the text resource.</summary>
    public IntSaveAndLoadSO CurrentLanguageIndex { get; } =
        Create(nameof(CurrentLanguageIndex), CurrentLanguageIndexKey, 0, 0, TextResource.LanguageNames.Length - 1);

    /// <summary>Index of the last Explore level reached (<c>_lastLevelIndexExplore</c>).</summary>
    public IntSaveAndLoadSO LastLevelIndexExplore { get; } =
        Create(nameof(LastLevelIndexExplore), LastLevelIndexExploreKey, 0, 0, MaxExploreLevelIndex);

    /// <summary>1 once the tutorial was played to its win: later starts no longer open it by themselves.</summary>
    public IntSaveAndLoadSO TutorialCompleted { get; } = Create(nameof(TutorialCompleted), TutorialCompletedKey, 0, 0, 1);

    /// <summary>The chosen look (<see cref="ThemeKind"/>: 0 light, 1 dark); a fresh install starts light.</summary>
    public IntSaveAndLoadSO Theme { get; } = Create(nameof(Theme), ThemeKey, (int)ThemeKind.Light, (int)ThemeKind.Light, (int)ThemeKind.Dark);

    /// <summary>Whether hints explain themselves: 0 (off, the default) or 1.</summary>
    public IntSaveAndLoadSO HintsExplain { get; } = Create(nameof(HintsExplain), HintsExplainKey, 0, 0, 1);

    /// <summary>Every value, in the order above.</summary>
    public IReadOnlyList<IntSaveAndLoadSO> All { get; }

    private static IntSaveAndLoadSO Create(string name, string key, int valueDefault, int valueMin, int valueMax) =>
        new() { Name = name, keyPrefab = key, valueDefault = valueDefault, value = valueDefault, valueMin = valueMin, valueMax = valueMax };
}
