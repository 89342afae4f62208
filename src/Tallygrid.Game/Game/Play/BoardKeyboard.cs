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
/// the eraser, T switches between them, Enter or Space decides the cell under the cursor, H asks
/// for a hint. Tab belongs to the keyboard focus (it moves among the screen's controls); while a
/// control has the focus, Enter goes to it and the cursor hides until the next arrow key.
/// Nothing happens while the play screen does not own input (a popup or an ad lies over it, or
/// another screen is on top). The cursor visits only open cells: a cell whose lock overlay shows
/// (the tutorial's closed cells) is skipped, and an arrow goes to the nearest open cell in its
/// direction. N and E act as a click on the tool controls, so that whatever listens to those
/// controls (the tutorial's tool steps) hears the keys too.
/// </summary>
public sealed class BoardKeyboard : SceneComponent
{
    public BoardGenerator? board;
    public ToolSelector? tools;
    public HintControl? hint;

    /// <summary>The hint control: H presses it (so H asks first, as a click does); without it H asks the hint directly.</summary>
    public Button? hintButton;
    public SceneObject? cursor;
    public Button? noteButton;
    public Button? eraserButton;
    private readonly Action<Key> _onKey;
    private int _row;
    private int _col;
    private bool _cursorShown;

    public BoardKeyboard() => _onKey = OnKey;

    public (int Row, int Col) CursorCell => (_row, _col);

    /// <summary>Whether the cursor has been brought onto the board (by an arrow key) since the board started.</summary>
    public bool CursorShown => _cursorShown;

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
            case Key.Up: Move(-1, 0, grid); break;
            case Key.Down: Move(1, 0, grid); break;
            case Key.Left: Move(0, -1, grid); break;
            case Key.Right: Move(0, 1, grid); break;
            case Key.Enter or Key.Space: Decide(grid); break;
            case Key.N when noteButton != null: noteButton.OnClick.Invoke(); break;
            case Key.N: tools?.In_SelectNote(); break;
            case Key.E when eraserButton != null: eraserButton.OnClick.Invoke(); break;
            case Key.E: tools?.In_SelectEraser(); break;
            case Key.T: tools?.In_Toggle(); break;
            case Key.H:
                if (hintButton != null)
                {
                    if (hintButton.IsInteractable())
                    {
                        hintButton.OnClick.Invoke();
                    }
                }
                else
                {
                    hint?.In_HintClicked();
                }

                break;
        }
    }

    /// <summary>
    /// Shows the cursor where it is, or moves it one open cell in a direction. A cursor not shown
    /// yet, or on a closed cell, goes to the nearest open cell instead; with none open it stays hidden.
    /// </summary>
    private void Move(int dRow, int dCol, CellObj[,] grid)
    {
        var n = grid.GetLength(0);
        _row = Math.Clamp(_row, 0, n - 1);
        _col = Math.Clamp(_col, 0, n - 1);
        if (!_cursorShown || grid[_row, _col].IsLocked)
        {
            if (!Nearest(grid, 0, 0, out _row, out _col))
            {
                _cursorShown = false;
                cursor?.SetActive(false);
                return;
            }
        }
        else if (Nearest(grid, dRow, dCol, out var row, out var col))
        {
            (_row, _col) = (row, col);
        }

        _cursorShown = true;
        PlaceCursor();
    }

    /// <summary>
    /// The open cell nearest to the cursor: among all cells (no direction), or among those that
    /// lie beyond it in the direction, the distance across the direction counting double. Ties go
    /// to the first cell row by row. The cursor's own cell counts only without a direction.
    /// </summary>
    private bool Nearest(CellObj[,] grid, int dRow, int dCol, out int row, out int col)
    {
        (row, col) = (_row, _col);
        var best = int.MaxValue;
        var n = grid.GetLength(0);
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < grid.GetLength(1); c++)
            {
                if (grid[r, c].IsLocked)
                {
                    continue;
                }

                int along, across;
                if (dRow != 0)
                {
                    (along, across) = ((r - _row) * dRow, Math.Abs(c - _col));
                }
                else if (dCol != 0)
                {
                    (along, across) = ((c - _col) * dCol, Math.Abs(r - _row));
                }
                else
                {
                    (along, across) = (Math.Abs(r - _row) + Math.Abs(c - _col), 0);
                }

                if ((dRow != 0 || dCol != 0) && along <= 0)
                {
                    continue;
                }

                var score = along + 2 * across;
                if (score < best)
                {
                    (best, row, col) = (score, r, c);
                }
            }
        }

        return best != int.MaxValue;
    }

    private void Decide(CellObj[,] grid)
    {
        if (!_cursorShown || (_row < grid.GetLength(0) && _col < grid.GetLength(1) && grid[_row, _col].IsLocked))
        {
            Move(0, 0, grid);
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
        if (!_cursorShown)
        {
            return;
        }

        if (FocusNavigator.Of(Runtime) is { KeyboardInUse: true, Focused: not null })
        {
            cursor?.SetActive(false); // the focus ring shows where Enter goes
            return;
        }

        PlaceCursor();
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

        if (grid[_row, _col].IsLocked)
        {
            // The cell was closed under the cursor: the next key finds the nearest open one.
            _cursorShown = false;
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
