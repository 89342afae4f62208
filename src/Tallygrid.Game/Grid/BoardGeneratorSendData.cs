using Tallygrid.Game.Cell;

namespace Tallygrid.Grid;

/// <summary>A laid-out board handed from the board setup to the rules and the tutorial.</summary>
public sealed class BoardGeneratorSendData
{
    public BoardGeneratorSendData(CellObj[,] grid, List<CellSumObj> cellsSumRow, List<CellSumObj> cellsSumCol)
    {
        this.grid = grid;
        this.cellsSumRow = cellsSumRow;
        this.cellsSumCol = cellsSumCol;
    }

    /// <summary>The cell views, [row, column].</summary>
    public CellObj[,] grid;

    /// <summary>Column targets, index = column.</summary>
    public List<CellSumObj> cellsSumRow;

    /// <summary>Row targets, index = row.</summary>
    public List<CellSumObj> cellsSumCol;
}

/// <summary>One completed line handed to a completion sweep.</summary>
public sealed class CellsAnimationSendData
{
    public CellsAnimationSendData(CellObj cellSelected, bool isRow, List<CellObj> cells, List<CellSumObj> cellsSum)
    {
        this.cellSelected = cellSelected;
        this.isRow = isRow;
        this.cells = cells;
        this.cellsSum = cellsSum;
    }

    public CellObj cellSelected;
    public bool isRow;
    public List<CellObj> cells;
    public List<CellSumObj> cellsSum;
}
