using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Cell;
using Tallygrid.Grid;

namespace Tallygrid.Game.Play;

/// <summary>
/// Shows which targets a cell counts towards: while the pointer rests on a cell (or, without the
/// pointer on the board, while the keyboard cursor stands on one), that cell's row target and column
/// target take <see cref="highlight"/> as their tint. Only the tint is touched, so the targets' own
/// looks (open, completed, locked) stay theirs. Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class BoardLineHighlight : SceneComponent
{
    public BoardGenerator? board;
    public BoardKeyboard? keyboard;
    public Color highlight = Color.White;
    private (int Row, int Col) _shown = (-1, -1);

    /// <summary>The cell whose lines are highlighted now, or (-1, -1).</summary>
    public (int Row, int Col) Highlighted => _shown;

    protected override void LateUpdate()
    {
        var wanted = Wanted();
        if (wanted == _shown)
        {
            return;
        }

        _shown = wanted;
        Apply();
    }

    protected override void OnDisable()
    {
        _shown = (-1, -1);
        Apply();
    }

    private (int Row, int Col) Wanted()
    {
        if (board == null)
        {
            return (-1, -1);
        }

        var hovered = PointerHover.Of(Runtime)?.HoveredButton;
        if (hovered != null && hovered.GetComponent<CellObj>() is { } cell && cell.GetCellData is { } data && InBoard(data.col, data.row))
        {
            return (data.col, data.row); // col holds the row index, row the column index
        }

        if (keyboard is { CursorShown: true } && FocusNavigator.Of(Runtime) is not { KeyboardInUse: true, Focused: not null })
        {
            var (r, c) = keyboard.CursorCell;
            return InBoard(r, c) ? (r, c) : (-1, -1);
        }

        return (-1, -1);
    }

    // The strips are named after their shape: the vertical strip (_listColSumCell) holds the row
    // targets by row, the horizontal one (_listRowSumCell) the column targets by column.
    private bool InBoard(int row, int col) =>
        board != null && row >= 0 && col >= 0 && row < board._listColSumCell.Count && col < board._listRowSumCell.Count;

    private void Apply()
    {
        if (board == null)
        {
            return;
        }

        Tint(board._listColSumCell, _shown.Row);
        Tint(board._listRowSumCell, _shown.Col);
    }

    private void Tint(List<CellSumObj> targets, int index)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            var look = target?.GameObject?.GetComponent<SumLook>();
            var tint = i == index ? highlight : Color.White;
            if (look?.pill != null)
            {
                look.pill.Tint = tint;
            }
        }
    }
}
