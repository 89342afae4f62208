using Tallygrid.Engine.Json;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Grid;
using Tallygrid.Utility;

namespace Tallygrid.Content;

/// <summary>
/// The tutorial's fixed board and mode record. The board is drawn here as a table of digits with
/// the cells to keep in brackets; its targets follow from the table. It has exactly one solution,
/// its top row keeps two cells (the hand alternates between them), columns 0 and 1 both keep cells
/// below the top row (whichever the hand's cursor lands on teaches the column step), and cells are
/// left to erase and to keep freely after the guided steps.
/// </summary>
public static class TutorialBoard
{
    /// <summary>The tutorial mode's name: the preference-store key of its board while it runs.</summary>
    public const string ModeName = "Tutorial";

    /// <summary>Mistakes allowed: as many as the header can show, more than any mode gives.</summary>
    public const int MistakeLimit = 5;

    /// <summary>Hints the tutorial gives with its board (its own: the player's are never spent there).</summary>
    public const int Hints = 3;

    public static readonly string[] Rows =
    [
        "[4]  7   3   5  [6]",
        " 6  [8]  2   2   8 ",
        "[8] [8]  8   5   2 ",
        " 3   2   6  [5] [8]",
        "[3]  9  [1] [4]  9 ",
    ];

    /// <summary>A fresh copy of the tutorial's mode record.</summary>
    public static DifficultData Mode() => new() { name = ModeName, totalMistake = MistakeLimit, size = Rows.Length };

    /// <summary>The board as a resume record's JSON text (the format the store keeps unfinished games in).</summary>
    public static string LevelJson() => LevelJson(Rows, Mode());

    /// <summary>
    /// A board table as a fresh resume record of <paramref name="mode"/>, in JSON. Each row lists its
    /// digits separated by spaces; a digit in brackets is a cell to keep.
    /// </summary>
    public static string LevelJson(IReadOnlyList<string> rows, DifficultData mode)
    {
        var board = Parse(rows);
        var lines = new string[board.size];
        for (var i = 0; i < board.size; i++)
        {
            lines[i] = JsonArray.ToJson(board.grid[i].ToArray());
        }

        var record = new ResumeData
        {
            difficultData = mode,
            sumNumberVariables = board,
            gridJson = JsonArray.ToJson(lines),
        };
        return JsonText.ToJson(record);
    }

    /// <summary>The board of a table, with its targets: every row and column sums its cells to keep.</summary>
    public static SumNumberVariables Parse(IReadOnlyList<string> rows)
    {
        var n = rows.Count;
        var board = new SumNumberVariables(n);
        for (var i = 0; i < n; i++)
        {
            var tokens = rows[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length != n)
            {
                throw new FormatException($"row {i} of the tutorial board has {tokens.Length} cells, not {n}");
            }

            var row = new List<CellData>(n);
            for (var j = 0; j < n; j++)
            {
                var keep = tokens[j].StartsWith('[');
                var number = int.Parse(tokens[j].Trim('[', ']'), System.Globalization.CultureInfo.InvariantCulture);
                row.Add(new CellData { number = number, isCorrect = keep, col = i, row = j });
                if (keep)
                {
                    board.rowSum[i] += number;
                    board.colSum[j] += number;
                }
            }

            board.grid.Add(row);
        }

        return board;
    }
}
