using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Grid;

namespace Tallygrid.Game.Cell;

/// <summary>
/// A cell's share of the board's outer frame and inner grid lines: edge cells draw the frame,
/// and each inner separator is drawn once, by the cell to its right or below it.
/// </summary>
public sealed class CellBorder : SceneComponent
{
    internal Image? _leftBorder;
    internal Image? _rightBorder;
    internal Image? _topBorder;
    internal Image? _bottomBorder;
    internal Image? _leftGridLine;
    internal Image? _topGridLine;
    internal bool _left;
    internal bool _right;
    internal bool _top;
    internal bool _bottom;

    public void SetUp(CellData cellData, int size)
    {
        var c = cellData.col;
        var r = cellData.row;
        _left = r == 0;
        _right = r == size - 1;
        _top = c == 0;
        _bottom = c == size - 1;
        SetBorders(_left, _right, _top, _bottom);
        SetGridLines(!_left, !_top);
    }

    public void SetBorders(bool left, bool right, bool top, bool bottom)
    {
        Show(_leftBorder, left);
        Show(_rightBorder, right);
        Show(_topBorder, top);
        Show(_bottomBorder, bottom);
    }

    public void SetGridLines(bool left, bool top)
    {
        Show(_leftGridLine, left);
        Show(_topGridLine, top);
    }

    private static void Show(Image? image, bool visible)
    {
        if (image != null)
        {
            image.Enabled = visible;
        }
    }
}
