namespace Tallygrid.Grid;

/// <summary>
/// One cell of a board. Note the crossed names: <see cref="col"/> holds the cell's screen row and
/// <see cref="row"/> its screen column, in memory and in storage alike.
/// </summary>
[Serializable]
public class CellData
{
    /// <summary>The digit shown, 1 to 9.</summary>
    public int number;

    /// <summary>The cell belongs to the solution: the player must keep it.</summary>
    public bool isCorrect;

    /// <summary>Index of the cell's screen row, 0 = top row.</summary>
    public int col;

    /// <summary>Index of the cell's screen column, 0 = left column.</summary>
    public int row;

    /// <summary>The cell has been decided (tapped, hinted or locked by a completed line); false when generated.</summary>
    public bool isFill;

    /// <summary>
    /// How the cell was decided, while <see cref="isFill"/> is true. Not part of the stored cell
    /// (only public fields are): the resume record's companion carries it.
    /// </summary>
    internal CellMark mark;
}
