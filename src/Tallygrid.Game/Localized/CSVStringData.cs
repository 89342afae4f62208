namespace Tallygrid.Localized;

/// <summary>
/// One line of the text resource: its 0-based line number and its cells, key first. There are
/// always as many entries as the widest line has cells; the entries past this line's own cells are
/// null (absent), while an empty cell written in the line is the empty string.
/// </summary>
[Serializable]
public sealed class CSVStringData
{
    /// <summary>The line's 0-based number in the resource, header and empty lines counted.</summary>
    public int index;

    /// <summary>The line's cells in column order: cell 0 is the key, cell k the text of language k - 1.</summary>
    public List<string?> words = new();
}
