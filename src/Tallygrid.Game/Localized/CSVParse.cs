using Tallygrid.Engine;

namespace Tallygrid.Localized;

/// <summary>
/// The text resource and its table. The resource is plain text: lines end at a line feed only (a
/// carriage return stays on the last cell of its line), cells are split at every comma with no
/// quoting or escaping, and a comma inside a text is written "*" (turned back into "," by the word
/// lookup, not here). Every line is a row, the header and empty lines included.
/// </summary>
public sealed class CSVParse : DataAsset
{
    private static readonly string?[,] EmptyGrid = new string?[0, 0];

    /// <summary>A note for the authors of the resource; not read by the game.</summary>
    public string description = "";

    /// <summary>The resource's text.</summary>
    public string csvFile = "";

    /// <summary>One entry per line, in line order; rebuilt by every <see cref="Parse"/>.</summary>
    public List<CSVStringData> wordsFromCSV = new();

    /// <summary>The table of the last <see cref="Parse"/>, indexed [column, line]; absent cells are null.</summary>
    public string?[,] grid = EmptyGrid;

    /// <summary>
    /// Builds <see cref="grid"/> from <see cref="csvFile"/>, rebuilds <see cref="wordsFromCSV"/> from
    /// it, then hands <see cref="wordsFromCSV"/> to <paramref name="callBack"/> when one is given.
    /// </summary>
    public void Parse(Action<List<CSVStringData>>? callBack)
    {
        grid = getCSVGrid(csvFile);
        RegisterCSVWordsData();
        callBack?.Invoke(wordsFromCSV);
    }

    /// <summary>
    /// The table of <paramref name="csvText"/>, indexed [column, line]. There is one line per piece
    /// between line feeds (a text ending in a line feed ends with an empty line) and as many
    /// columns as the widest line has cells, at least one; cells beyond a short line are null.
    /// </summary>
    public string?[,] getCSVGrid(string csvText)
    {
        var lines = (csvText ?? "").Split('\n');
        var cells = new string[lines.Length][];
        var columns = 1;
        for (var l = 0; l < lines.Length; l++)
        {
            cells[l] = lines[l].Split(',');
            columns = Math.Max(columns, cells[l].Length);
        }

        var table = new string?[columns, lines.Length];
        for (var l = 0; l < lines.Length; l++)
        {
            var line = cells[l];
            for (var c = 0; c < line.Length; c++)
            {
                table[c, l] = line[c];
            }
        }

        return table;
    }

    /// <summary>
    /// Empties <see cref="wordsFromCSV"/> and appends one entry per line of <see cref="grid"/>, in
    /// line order, holding that line's cells of every column, column 0 first.
    /// </summary>
    public void RegisterCSVWordsData()
    {
        wordsFromCSV.Clear();
        var columns = grid.GetLength(0);
        var lines = grid.GetLength(1);
        for (var l = 0; l < lines; l++)
        {
            var data = new CSVStringData { index = l, words = new List<string?>(columns) };
            for (var c = 0; c < columns; c++)
            {
                data.words.Add(grid[c, l]);
            }

            wordsFromCSV.Add(data);
        }
    }
}
