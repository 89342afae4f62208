using System.Collections;
using Kro_Animation;
using Tallygrid.Engine;
using Tallygrid.Game.Cell;

namespace Tallygrid.Grid;

/// <summary>
/// The completion sweep of a row or column: from the cell that completed the line it runs each
/// cell's completion step outwards in both directions, one cell every <c>delayed</c> seconds; when
/// the sweep towards the start is over (after a closing pause of <c>animDuration</c>) the line's
/// target label turns complete.
/// </summary>
public sealed class CellsAnimation : KroAnimation
{
    internal CellObj? _cellSelected;
    internal CellsAnimationSendData? _inDatas;

    public override void Play(Action? callBack)
    {
        if (dataAnimation is not CellsAnimationSendData data)
        {
            return;
        }

        _inDatas = data;
        _cellSelected = data.cellSelected;
        var s = data.cells.IndexOf(data.cellSelected);
        StartCoroutine(CellsRight(s, null));
        StartCoroutine(CellsLeft(s, Closing));
    }

    private IEnumerator CellsRight(int s, Action? callBack)
    {
        var cells = _inDatas!.cells;
        for (var i = s; i >= 0 && i < cells.Count; i++)
        {
            cells[i].CellCompletedAnimation();
            yield return new WaitForSeconds(delayed);
        }

        yield return new WaitForSeconds(animDuration);
        callBack?.Invoke();
    }

    private IEnumerator CellsLeft(int s, Action? callBack)
    {
        var cells = _inDatas!.cells;
        for (var i = s; i >= 0; i--)
        {
            cells[i].CellCompletedAnimation();
            yield return new WaitForSeconds(delayed);
        }

        yield return new WaitForSeconds(animDuration);
        callBack?.Invoke();
    }

    private void Closing()
    {
        var data = _inDatas;
        var selected = _cellSelected;
        if (data == null || selected == null)
        {
            return;
        }

        var index = data.isRow ? selected.GetCellData.col : selected.GetCellData.row;
        if (index >= 0 && index < data.cellsSum.Count)
        {
            data.cellsSum[index].Completed();
        }
    }
}
