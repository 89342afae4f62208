using Tallygrid.Engine;
using Tallygrid.Localized;
using Tallygrid.SaveAndLoadData;
using Tallygrid.Utility;

namespace Kro_Localized;

/// <summary>
/// The word lookup: every key of the text resource mapped to its texts, language 0 first, read in
/// the language whose index is persisted in <see cref="_currentLanguageIndex"/>. Until
/// <see cref="LoadData"/> has run the map is empty and every lookup answers its key.
/// </summary>
public sealed class LocalizedSearchWordSO : DataAsset
{
    /// <summary>The parser of the text resource.</summary>
    internal CSVParse? _localizedCSVParse;

    /// <summary>The persisted index of the chosen language.</summary>
    internal IntSaveAndLoadSO? _currentLanguageIndex;

    /// <summary>Key to the row's texts (cells 1 to last); a text missing from a short line is null.</summary>
    internal readonly Dictionary<string, List<string?>> _dicWords = new(StringComparer.Ordinal);

    /// <summary>
    /// Parses the resource and rebuilds the map from its rows in line order. When two rows share a
    /// key the first one counts. A lookup without a parser keeps the map as it is.
    /// </summary>
    public void LoadData()
    {
        _localizedCSVParse?.Parse(RebuildWords);
    }

    /// <summary>
    /// The text of <paramref name="keySearch"/> in the chosen language, with every "*" turned into
    /// ",". An unknown key answers itself (logged ": Not Found"); a language index outside the
    /// row answers the empty string (logged ": Out Array Index"); a text missing from a short line
    /// answers the empty string.
    /// </summary>
    public string Search(string keySearch)
    {
        keySearch ??= "";
        if (!_dicWords.TryGetValue(keySearch, out var texts))
        {
            GameLogger.LogColor(keySearch, ColorLogger.Rede60000, ": Not Found");
            return keySearch;
        }

        var index = _currentLanguageIndex?.value ?? 0;

        // A negative index can only come from a damaged store; it is treated like one past the row
        // rather than allowed to throw.
        if (index < 0 || index >= texts.Count)
        {
            GameLogger.Log(StringBuilderUtility.CreateTextColor(keySearch + ": Out Array Index", ColorLogger.Rede60000));
            return "";
        }

        var text = texts[index];
        return string.IsNullOrEmpty(text) ? "" : text.Replace('*', ',');
    }

    private void RebuildWords(List<CSVStringData> rows)
    {
        _dicWords.Clear();
        foreach (var row in rows)
        {
            var key = row.words.Count > 0 ? row.words[0] : null;
            if (key is null || _dicWords.ContainsKey(key))
            {
                continue;
            }

            _dicWords.Add(key, row.words.GetRange(1, row.words.Count - 1));
        }
    }
}
