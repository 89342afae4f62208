using Tallygrid.Engine;
using Tallygrid.Engine.Json;
using Tallygrid.Engine.Platform;
using Tallygrid.Game.Difficult;
using Tallygrid.Grid;
using Tallygrid.Utility;

namespace Tallygrid.Game.ResumeGame;

/// <summary>
/// The one in-memory resume record, shared by every screen, and its stored copies: one JSON text
/// per mode in the preference store, under the mode's name. A stored text that cannot be read
/// counts as nothing stored: the record is marked not resumable and nothing is reported to the
/// player. Stored text comes from outside the game, so a record is read only when every value lies
/// in the range the game itself writes (<see cref="ResumeRecordCheck"/>): one that does not is
/// unreadable like one that does not parse.
/// <para>
/// The record tells only whether each cell was decided, not how. Beside it, under
/// <see cref="CompanionKey"/>, each save writes the cells' decisions (<see cref="CellMark"/>) in the
/// same transaction, so the two always agree; the record's own text stays exactly as it always was.
/// A companion that is missing, unreadable or at odds with the record is ignored. The companion also
/// holds the board's code (<see cref="Code"/>); one without a code leaves a continued board without one.
/// </para>
/// </summary>
public sealed class ResumeDataSO : DataAsset
{
    /// <summary>The largest board side a stored record may have.</summary>
    public int maxBoardSize = ResumeRecordCheck.DefaultMaxBoardSize;

    /// <summary>The most mistakes a stored record's mode may allow.</summary>
    public int maxMistakes = ResumeRecordCheck.DefaultMaxMistakes;

    /// <summary>The in-memory record; replaced by each load that parses, altered in place otherwise.</summary>
    public ResumeData ResumeData = new();

    /// <summary>The last text read from or written to the store.</summary>
    internal string _jsonData = "";

    /// <summary>The code of the board in <see cref="ResumeData"/>, or null when it has none.</summary>
    public BoardCode? Code;

    /// <summary>
    /// Refreshes the grid text from the live board and stores the record under its mode's name.
    /// A record without a mode name has no key and is not stored.
    /// </summary>
    public void SaveData()
    {
        var record = ResumeData;
        var grid = record.sumNumberVariables?.grid;
        var rows = new string[grid?.Count ?? 0];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = JsonArray.ToJson(grid![i]?.ToArray() ?? []);
        }

        record.gridJson = JsonArray.ToJson(rows);
        var text = JsonText.ToJson(record);
        _jsonData = text;

        var key = record.difficultData?.name;
        if (!string.IsNullOrEmpty(key))
        {
            Runtime.Store.SetStrings(
            [
                new KeyValuePair<string, string>(key, text),
                new KeyValuePair<string, string>(CompanionKey(key), CellMarks.ToText(grid, Code)),
            ]);
        }
    }

    /// <summary>Deletes the record stored under <paramref name="key"/> and its companion, in one transaction.</summary>
    public static void DeleteStored(Engine.Storage.IPreferenceStore store, string key)
    {
        using var batch = store.BeginBatch();
        store.DeleteKey(key);
        store.DeleteKey(CompanionKey(key));
        batch.Commit();
    }

    /// <summary>The key of the cells' decisions stored beside the record of <paramref name="key"/>.</summary>
    public static string CompanionKey(string key) => key + "#cells";

    /// <summary>
    /// Reads the record stored under <paramref name="keyPrefab"/>. An absent key, a text that does not
    /// parse or one with a value out of range keeps the current record, marked not resumable. A text
    /// that parses replaces the record; if its grid text or a row cannot be read, or its board is not
    /// a sound board, the new record stays, partly read and marked not resumable.
    /// </summary>
    public void LoadData(string keyPrefab)
    {
        var text = Runtime.Store.GetString(keyPrefab, "");
        _jsonData = text;
        var limits = new ResumeRecordCheck(maxBoardSize, maxMistakes);
        if (string.IsNullOrEmpty(text) || !JsonText.TryFromJson<ResumeData>(text, out var record))
        {
            ResumeData.isResume = false;
            return;
        }

        // A record whose values the game never writes is dropped before anything uses them.
        if (limits.FieldProblem(record) is { } problem)
        {
            Runtime.Log.Warning($"The stored game under '{keyPrefab}' cannot be continued: {problem}.");
            ResumeData.isResume = false;
            return;
        }

        ResumeData = record;
        record.isResume = false;
        var grid = new List<List<CellData>>();
        record.sumNumberVariables.grid = grid;
        if (!JsonArray.TryFromJson<string>(record.gridJson, out var rows))
        {
            return;
        }

        foreach (var rowText in rows)
        {
            var row = new List<CellData>();
            grid.Add(row);
            if (!JsonArray.TryFromJson<CellData>(rowText, out var cells))
            {
                return;
            }

            row.AddRange(cells);
        }

        if (ResumeRecordCheck.BoardProblem(record.sumNumberVariables) is { } boardProblem)
        {
            Runtime.Log.Warning($"The stored game under '{keyPrefab}' cannot be continued: {boardProblem}.");
            return;
        }

        record.isResume = true;
        var companion = Runtime.Store.GetString(CompanionKey(keyPrefab), "");
        CellMarks.Apply(grid, companion);
        Code = CellMarks.CodeOf(companion, record.sumNumberVariables.size);
    }

    /// <summary>
    /// Deletes the current mode's stored record (none when the record has no mode name), marks the
    /// record not resumable and gives it a new, empty mode. Board, mistakes, time and grid text stay.
    /// </summary>
    public void ClearData()
    {
        var key = ResumeData.difficultData?.name;
        if (!string.IsNullOrEmpty(key))
        {
            DeleteStored(Runtime.Store, key);
        }

        Forget();
    }

    /// <summary>
    /// Marks the record not resumable and gives it a new, empty mode, leaving what is stored as it
    /// is: a game started beside the unfinished one (a board code's) keeps that game for continuing.
    /// </summary>
    public void Forget()
    {
        ResumeData.isResume = false;
        ResumeData.difficultData = new DifficultData();
    }
}
