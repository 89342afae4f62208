using Tallygrid.Engine.Json;
using Tallygrid.Grid;

namespace Tallygrid.Game.ResumeGame;

/// <summary>
/// The companion of a resume record: how each cell was decided, one string per row of the grid,
/// one letter per cell: '.' undecided, 'k' kept, 'e' erased, 'n' kept by mistake, 'x' erased by
/// mistake, '?' decided in a way not known (restored as the resume record alone allows). Stored as
/// <c>{"rows":["k.e.","...."],"code":"T4-2QFK-65Q9"}</c>, with the board's code when it has one.
/// </summary>
public static class CellMarks
{
    private const string Letters = ".kenx";
    private const char Unknown = '?';

    /// <summary>The stored text of the grid's decisions.</summary>
    public static string ToText(IReadOnlyList<List<CellData>>? grid, BoardCode? code = null)
    {
        var rows = new string[grid?.Count ?? 0];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = grid![i];
            var letters = new char[row?.Count ?? 0];
            for (var j = 0; j < letters.Length; j++)
            {
                var cell = row![j];
                letters[j] = cell is not { isFill: true } ? '.' : cell.mark == CellMark.Undecided ? Unknown : Letters[(int)cell.mark];
            }

            rows[i] = new string(letters);
        }

        // A board without a code writes the companion as it always was.
        return code is { } named ? JsonText.ToJson(new StoredWithCode { rows = rows, code = named.ToString() }) : JsonText.ToJson(new Stored { rows = rows });
    }

    /// <summary>
    /// Gives the grid's cells the decisions of <paramref name="text"/> when it matches the grid
    /// (same shape, a decision exactly for every decided cell, kept and erased-by-mistake only for
    /// correct cells, the others only for incorrect ones). Otherwise no cell gets one. Returns
    /// whether the decisions were applied.
    /// </summary>
    public static bool Apply(IReadOnlyList<List<CellData>> grid, string? text)
    {
        if (string.IsNullOrEmpty(text) || !JsonText.TryFromJson<Stored>(text, out var stored) || stored.rows is not { } rows ||
            rows.Length != grid.Count)
        {
            return false;
        }

        var marks = new CellMark[grid.Count][];
        for (var i = 0; i < grid.Count; i++)
        {
            var row = grid[i];
            if (row == null || rows[i] is not { } letters || letters.Length != row.Count)
            {
                return false;
            }

            marks[i] = new CellMark[row.Count];
            for (var j = 0; j < row.Count; j++)
            {
                var cell = row[j];
                if (cell != null && letters[j] == Unknown && cell.isFill)
                {
                    marks[i][j] = CellMark.Undecided;
                    continue;
                }

                var index = Letters.IndexOf(letters[j]);
                if (cell == null || index < 0 || !Fits((CellMark)index, cell))
                {
                    return false;
                }

                marks[i][j] = (CellMark)index;
            }
        }

        for (var i = 0; i < grid.Count; i++)
        {
            for (var j = 0; j < grid[i].Count; j++)
            {
                grid[i][j].mark = marks[i][j];
            }
        }

        return true;
    }

    private static bool Fits(CellMark mark, CellData cell) => mark switch
    {
        CellMark.Undecided => !cell.isFill,
        CellMark.Kept or CellMark.ErasedByMistake => cell.isFill && cell.isCorrect,
        CellMark.Erased or CellMark.KeptByMistake => cell.isFill && !cell.isCorrect,
        _ => false,
    };

    /// <summary>
    /// The board code stored in <paramref name="text"/>, or null when there is none or it cannot be
    /// read or is not for a board of <paramref name="size"/>.
    /// </summary>
    public static BoardCode? CodeOf(string? text, int size) =>
        !string.IsNullOrEmpty(text) && JsonText.TryFromJson<StoredWithCode>(text, out var stored) &&
        BoardCode.TryParse(stored.code, out var code) == BoardCodeError.None && code.Size == size
            ? code
            : null;

    internal sealed class Stored
    {
        public string[]? rows;
    }

    /// <summary>The companion of a board with a code; its code is absent in companions written before boards had codes.</summary>
    internal sealed class StoredWithCode
    {
        public string[]? rows;
        public string? code;
    }
}
