using Kro_Localized;
using Tallygrid.Engine;
using Tallygrid.Localized;
using Tallygrid.SaveAndLoadData;

namespace Tallygrid.Content;

/// <summary>
/// The text assets in use: the parser holding the shipped resource and the one word lookup that
/// every localized label, caption and tab shares. The lookup is empty until a
/// <see cref="LocalizedInitialized"/> loads it (or <see cref="LocalizedSearchWordSO.LoadData"/> is called).
/// </summary>
public sealed class GameTexts
{
    /// <summary>Creates both assets and loads them into <paramref name="runtime"/>.</summary>
    /// <param name="currentLanguageIndex">The persisted language index the lookup reads.</param>
    public GameTexts(Runtime runtime, IntSaveAndLoadSO currentLanguageIndex)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(currentLanguageIndex);
        Parse = new CSVParse
        {
            Name = "LocalizedCSVParse",
            description = "Texts: key, then one column per language (" + string.Join(", ", TextResource.LanguageNames) + ").",
            csvFile = TextResource.Load(),
        };
        SearchWord = new LocalizedSearchWordSO
        {
            Name = "LocalizedSearchWord",
            _localizedCSVParse = Parse,
            _currentLanguageIndex = currentLanguageIndex,
        };
        runtime.LoadAsset(Parse);
        runtime.LoadAsset(SearchWord);
    }

    public CSVParse Parse { get; }

    public LocalizedSearchWordSO SearchWord { get; }
}
