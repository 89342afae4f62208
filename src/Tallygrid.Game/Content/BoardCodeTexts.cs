using Tallygrid.Localized;
using Tallygrid.Grid;

namespace Tallygrid.Content;

/// <summary>The text key of each reason a board code is refused, and its text outside a running game.</summary>
public static class BoardCodeTexts
{
    /// <summary>The key of the message for <paramref name="error"/>; empty for <see cref="BoardCodeError.None"/>.</summary>
    public static string Key(BoardCodeError error) => error switch
    {
        BoardCodeError.Empty => TextKeys.CodeEmpty,
        BoardCodeError.Malformed => TextKeys.CodeMalformed,
        BoardCodeError.WrongCheck => TextKeys.CodeWrongCheck,
        BoardCodeError.UnknownVersion => TextKeys.CodeUnknownVersion,
        BoardCodeError.UnsupportedSize => TextKeys.CodeUnsupportedSize,
        _ => "",
    };

    /// <summary>
    /// The message for <paramref name="error"/> in the language of <paramref name="languageIndex"/>
    /// (English when that language has no text), read straight from the text resource: for the
    /// command line, before any game runs.
    /// </summary>
    public static string Message(BoardCodeError error, int languageIndex)
    {
        var key = Key(error);
        var grid = new CSVParse().getCSVGrid(TextResource.Load());
        for (var line = 0; line < grid.GetLength(1); line++)
        {
            if (grid[0, line] != key)
            {
                continue;
            }

            var column = languageIndex + 1;
            var text = column > 0 && column < grid.GetLength(0) ? grid[column, line] : null;
            return string.IsNullOrEmpty(text) ? grid[1, line] ?? key : text;
        }

        return key;
    }
}
