namespace Tallygrid.Grid;

/// <summary>
/// One board: its side, the target of every row and column, and its cells. <c>grid[i][j]</c> is the cell of
/// row i, column j. The record owns its cells; the same <see cref="CellData"/> objects are shared by reference
/// with the cell views and the resume record, so a change of <see cref="CellData.isFill"/> is seen everywhere.
/// </summary>
[Serializable]
public class SumNumberVariables
{
    /// <summary>Number of rows, equal to the number of columns.</summary>
    public int size;

    /// <summary><c>rowSum[i]</c> = sum of <see cref="CellData.number"/> over the correct cells of row i.</summary>
    public int[] rowSum;

    /// <summary><c>colSum[j]</c> = sum of <see cref="CellData.number"/> over the correct cells of column j.</summary>
    public int[] colSum;

    /// <summary><c>size</c> rows of <c>size</c> cells each; empty until the generator fills it.</summary>
    public List<List<CellData>> grid;

    /// <summary>An empty board of size 0, for deserialization.</summary>
    public SumNumberVariables()
        : this(0)
    {
    }

    /// <summary>A board of the given side with zero targets and no cells yet.</summary>
    public SumNumberVariables(int size)
    {
        this.size = size;
        rowSum = new int[size];
        colSum = new int[size];
        grid = new List<List<CellData>>();
    }
}
