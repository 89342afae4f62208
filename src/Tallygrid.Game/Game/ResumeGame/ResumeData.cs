using Tallygrid.Game.Difficult;
using Tallygrid.Grid;

namespace Tallygrid.Game.ResumeGame;

/// <summary>
/// The state of an unfinished game. Stored as the serializer's text of this record (members in
/// this order); the board's cells travel in <see cref="gridJson"/>, since the serializer does not
/// write the grid's list of lists.
/// </summary>
[Serializable]
public class ResumeData
{
    /// <summary>Mistakes made so far in this game.</summary>
    public int countMistake;

    /// <summary>True only after the record was read back from the store successfully; ignored when read.</summary>
    public bool isResume;

    /// <summary>Play time so far, in seconds.</summary>
    public float playedTime;

    /// <summary>The game's mode; its name is the record's key.</summary>
    public DifficultData difficultData = new();

    /// <summary>The board; while a game runs, the live board itself.</summary>
    public SumNumberVariables sumNumberVariables = new();

    /// <summary>The board's cells as grid text, refreshed on every save.</summary>
    public string gridJson = "";
}
