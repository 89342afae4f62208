using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Cell;
using Tallygrid.Game.Scenes;
using Tallygrid.Grid;

namespace Tallygrid.Game.Play;

/// <summary>
/// Keyboard play: the arrow keys move a visible cursor over the cells, N and E pick the note and
/// the eraser (Tab switches), Enter or Space decides the cell under the cursor, H asks for a hint.
/// Nothing happens while the play screen does not own input (a popup or an ad lies over it, or
/// another screen is on top).
/// </summary>
public sealed class BoardKeyboard : SceneComponent
{
    public BoardGenerator? board;
    public ToolSelector? tools;
    public HintControl? hint;
    public SceneObject? cursor;
    private readonly Action<Key> _onKey;
    private int _row;
    private int _col;
    private bool _cursorShown;

    public BoardKeyboard() => _onKey = OnKey;

    public (int Row, int Col) CursorCell => (_row, _col);

    protected override void OnEnable() => EventSystem.For(Runtime).KeyPressed += _onKey;

    protected override void OnDisable()
    {
        EventSystem.For(Runtime).KeyPressed -= _onKey;
        HideCursor();
    }

    /// <summary>Hides the cursor (a new board starts without it).</summary>
    public void HideCursor()
    {
        _cursorShown = false;
        cursor?.SetActive(false);
        _row = 0;
        _col = 0;
    }

    private void OnKey(Key key)
    {
        if (!ScreenStack.OwnsInput(this) || board == null)
        {
            return;
        }

        var grid = board.Grid;
        var n = grid.GetLength(0);
        if (n == 0)
        {
            return;
        }

        switch (key)
        {
            case Key.Up: Move(-1, 0, n); break;
            case Key.Down: Move(1, 0, n); break;
            case Key.Left: Move(0, -1, n); break;
            case Key.Right: Move(0, 1, n); break;
            case Key.Enter or Key.Space: Decide(grid); break;
            case Key.N: tools?.In_SelectNote(); break;
            case Key.E: tools?.In_SelectEraser(); break;
            case Key.Tab: tools?.In_Toggle(); break;
            case Key.H: hint?.In_HintClicked(); break;
        }
    }

    private void Move(int dRow, int dCol, int n)
    {
        if (_cursorShown)
        {
            _row = Math.Clamp(_row + dRow, 0, n - 1);
            _col = Math.Clamp(_col + dCol, 0, n - 1);
        }

        _row = Math.Clamp(_row, 0, n - 1);
        _col = Math.Clamp(_col, 0, n - 1);
        _cursorShown = true;
        PlaceCursor();
    }

    private void Decide(CellObj[,] grid)
    {
        if (!_cursorShown)
        {
            Move(0, 0, grid.GetLength(0));
            return;
        }

        if (_row >= grid.GetLength(0) || _col >= grid.GetLength(1))
        {
            return;
        }

        var cell = grid[_row, _col];
        if (cell.Button.IsInteractable())
        {
            cell.Button.OnClick.Invoke();
        }
    }

    protected override void LateUpdate()
    {
        if (_cursorShown)
        {
            PlaceCursor();
        }
    }

    private void PlaceCursor()
    {
        if (cursor == null || board == null)
        {
            return;
        }

        var grid = board.Grid;
        if (_row >= grid.GetLength(0) || _col >= grid.GetLength(1))
        {
            cursor.SetActive(false);
            return;
        }

        var cell = grid[_row, _col].Transform;
        cursor.SetActive(true);
        var ct = cursor.Transform;
        var size = cell.Size * (cell.WorldScale / MathF.Max(1e-5f, ct.Parent?.WorldScale ?? 1f));
        ct.SizeDelta = size + new Vector2(16f, 16f);
        ct.WorldPosition = cell.WorldPosition;
    }
}
