using System.Collections;
using Tallygrid.Ads;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Cell;
using Tallygrid.SaveAndLoadData;
using Tallygrid.Utility;

namespace Tallygrid.Grid;

/// <summary>
/// The rules of play on a laid-out board: the correct cells still to find, line completion and its
/// sweep, the win, hints, and locking the board at the mistake limit until a second chance.
/// <para>
/// A practice game (the tutorial) holds hints of its own, <see cref="_practiceHints"/> given afresh
/// with each of its boards: its hints never spend or earn the player's.
/// </para>
/// </summary>
public sealed class BoardLogicGame : SceneComponent
{
    internal GameEventSO? _onCellObjClickedEvent;
    internal GameEventSO? _onSecondChanceClickedEvent;
    internal GameEventSO? _onOutRangeMistakeEvent;
    internal GameEventSO? _onWinGameEvent;
    internal ComponentPool? _effHintPool;
    internal IntSaveAndLoadSO? _hintAmount;
    internal Text? _hintAmountText;
    internal ComponentPool? _cellsAnimationPool;

    /// <summary>Set while a practice game is played (see the class remarks).</summary>
    internal BoolVariableSO? _isPractice;

    /// <summary>Hints a practice board comes with.</summary>
    internal int _practiceHints = 3;
    private int _practiceHintsLeft;
    private bool _inFlightFromPractice;
    internal int _size;
    internal CellObj? _cellSelected;
    internal readonly List<CellObj> _cellsCorrect = new();
    internal readonly WiredCallback _onWinGameCallback = new();
    internal readonly WiredCallback _onPlayGameEvent = new();

    /// <summary>Fired with the number of hints cancelled before they landed.</summary>
    internal readonly WiredCallback<int> _onHintsCancelledEvent = new();
    private int _hintsInFlight;

    /// <summary>Chooses the cell a hint keeps (explained hints); null or no answer: a random correct cell.</summary>
    internal Func<CellObj?>? _pickHintCell;
    /// <summary>Set from the mistake limit until the second chance is taken (or a new board comes): no cell is decided meanwhile.</summary>
    private bool _heldAtLimit;
    internal CellObj[,] _grid = new CellObj[0, 0];
    internal bool _isWin;
    private readonly GameEventData _cellObjClickedEvent = new();
    private readonly GameEventData _secondChanceClickedEvent = new();
    private readonly GameEventData _outRangeMistakeEvent = new();
    internal BoardGeneratorSendData? _boardGeneratorSendData;
    private readonly List<CellObj> _lineRow = new();
    private readonly List<CellObj> _lineCol = new();

    public bool IsWin => _isWin;

    /// <summary>Whether a practice game is played: its hints are its own.</summary>
    public bool IsPractice => _isPractice?.VariableCustom == true;

    /// <summary>The hints the game being played can spend: the practice board's own, or the player's.</summary>
    public int HintsLeft => IsPractice ? _practiceHintsLeft : _hintAmount?.Variable ?? 0;

    /// <summary>Spends (negative) or gives hints to the purse of the game being played, and shows the count.</summary>
    public void ChangeHints(int amount)
    {
        if (IsPractice)
        {
            _practiceHintsLeft = Math.Max(0, _practiceHintsLeft + amount);
        }
        else
        {
            _hintAmount?.UpdateAmount(amount);
        }

        ShowHintAmount();
    }

    public IReadOnlyList<CellObj> CellsCorrect => _cellsCorrect;

    protected override void OnEnable()
    {
        if (_onCellObjClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onCellObjClickedEvent, _cellObjClickedEvent, CellObjClickedListener);
        }

        if (_onOutRangeMistakeEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onOutRangeMistakeEvent, _outRangeMistakeEvent, OutRangeMistakeListener);
        }

        if (_onSecondChanceClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onSecondChanceClickedEvent, _secondChanceClickedEvent, SecondChanceClickedListener);
        }
    }

    protected override void OnDisable()
    {
        // Deactivation ends the timed sequences, the hints' among them.
        CancelHintsInFlight();
        _onCellObjClickedEvent?.Unsubscribe(_cellObjClickedEvent);
        _onOutRangeMistakeEvent?.Unsubscribe(_outRangeMistakeEvent);
        _onSecondChanceClickedEvent?.Unsubscribe(_secondChanceClickedEvent);
    }

    /// <summary>Receives a laid-out board (bound to the board setup's board-ready callback).</summary>
    public void GetGridCellObj(object data)
    {
        if (data is not BoardGeneratorSendData send)
        {
            return;
        }

        // Sweeps and hints still running belong to the previous board; their cells' data may be the
        // same objects (a replay), so they must not go on deciding cells of this one.
        StopAllCoroutines();
        CancelHintsInFlight();
        _cellsAnimationPool?.ReturnAllObjectsToPool();

        _boardGeneratorSendData = send;
        _grid = send.grid;
        _size = _grid.GetLength(0);
        _isWin = false;
        _heldAtLimit = false;
        _practiceHintsLeft = _practiceHints;
        _cellsCorrect.Clear();
        for (var i = 0; i < _size; i++)
        {
            for (var j = 0; j < _grid.GetLength(1); j++)
            {
                var cell = _grid[i, j];
                if (cell.GetCellData.isCorrect && !cell.GetCellData.isFill)
                {
                    _cellsCorrect.Add(cell);
                }
            }
        }

        ShowHintAmount();
        _onPlayGameEvent.Invoke();
    }

    /// <summary>
    /// Shows the hint count, or "AD" when none is left (a hint then comes from a video); a practice
    /// board shows its own count, down to 0 (it offers no video).
    /// </summary>
    public void ShowHintAmount()
    {
        if (_hintAmountText == null || _hintAmount == null)
        {
            return;
        }

        var amount = HintsLeft;
        _hintAmountText.Value = amount != 0 || IsPractice ? StringBuilderUtility.Append(amount) : "AD";
    }

    private void CellObjClickedListener(object data)
    {
        if (data is not CellObj cell || _boardGeneratorSendData == null)
        {
            return;
        }

        _cellSelected = cell;
        if (cell.GetCellData.isCorrect)
        {
            _cellsCorrect.Remove(cell);
        }

        _lineCol.Clear();
        _lineRow.Clear();
        for (var i = 0; i < _grid.GetLength(0); i++)
        {
            for (var j = 0; j < _grid.GetLength(1); j++)
            {
                var other = _grid[i, j];
                if (other.GetCellData.row == cell.GetCellData.row)
                {
                    _lineCol.Add(other);
                }

                if (other.GetCellData.col == cell.GetCellData.col)
                {
                    _lineRow.Add(other);
                }
            }
        }

        var columnComplete = IsComplete(_lineCol);
        var rowComplete = IsComplete(_lineRow);
        if (columnComplete)
        {
            StartSweep(isRow: false, new List<CellObj>(_lineCol), _boardGeneratorSendData.cellsSumRow);
        }

        if (rowComplete)
        {
            StartSweep(isRow: true, new List<CellObj>(_lineRow), _boardGeneratorSendData.cellsSumCol);
        }

        CheckWin();
    }

    private static bool IsComplete(List<CellObj> line)
    {
        foreach (var c in line)
        {
            if (c.GetCellData.isCorrect && !c.GetCellData.isFill)
            {
                return false;
            }
        }

        return true;
    }

    private void StartSweep(bool isRow, List<CellObj> cells, List<CellSumObj> strip)
    {
        if (_cellsAnimationPool == null || _cellSelected == null)
        {
            return;
        }

        var send = new CellsAnimationSendData(_cellSelected, isRow, cells, strip);
        var animation = _cellsAnimationPool.GetObjectPool<CellsAnimation>();
        if (animation == null)
        {
            return;
        }

        animation.SetData(send);
        animation.Play(null);
    }

    private void CheckWin()
    {
        if (_isWin)
        {
            return;
        }

        _isWin = _cellsCorrect.Count == 0;
        if (!_isWin)
        {
            return;
        }

        // A won board takes no more decisions: an incorrect cell that no sweep reaches (its row and
        // its column hold no correct cell) or that a sweep has not reached yet would otherwise still
        // take a tap, and a mistake, under the win.
        SetAllInteractable(false);

        Analytics.Send(Runtime, "af_level_achieved", "af_level", _size.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // What the win changes in the store (the statistics, the deletion of the game's record,
        // whatever the win callback adds) is one transaction: after a crash the win is either
        // counted with its record gone, or not counted with the game still there to finish.
        using var batch = Runtime.Store.BeginBatch();
        _onWinGameEvent?.Raise(null);
        _onWinGameCallback.Invoke();
        batch.Commit();
    }

    /// <summary>Reveals a random correct cell: an effect flies to it, and 0.45 s later it is decided as kept.</summary>
    public void OnHintClicked()
    {
        if (_cellsCorrect.Count == 0)
        {
            return;
        }

        var effect = _effHintPool?.GetObjectPool<ParticleBurst>();
        var picked = _pickHintCell?.Invoke();
        var cell = picked != null && _cellsCorrect.Contains(picked) ? picked : _cellsCorrect[Runtime.Random.Next(0, _cellsCorrect.Count)];
        if (effect != null)
        {
            effect.Transform.WorldPosition = cell.Transform.WorldPosition;
            effect.GameObject.SetActive(true);
            effect.Play();
        }

        ShowHintAmount();
        _cellSelected = cell;
        if (_hintsInFlight == 0)
        {
            _inFlightFromPractice = IsPractice;
        }

        _hintsInFlight++;
        StartCoroutine(HintCoroutine(cell));
    }

    /// <summary>Hints asked for whose cell is not decided yet.</summary>
    public int HintsInFlight => _hintsInFlight;

    private IEnumerator HintCoroutine(CellObj cell)
    {
        yield return new WaitForSeconds(0.45f);

        // A hint asked for just before the limit lands once the player has chosen to go on.
        if (_heldAtLimit)
        {
            yield return new WaitUntil(() => !_heldAtLimit);
        }

        _hintsInFlight--;
        cell.Hint();
    }

    /// <summary>
    /// Hints still in flight will never land (a new board, a replay, the rules switched off): they
    /// are told to <see cref="_onHintsCancelledEvent"/>, whose wiring gives the spent hints back.
    /// Hints a practice board spent were its own: they go with it, to no one.
    /// </summary>
    private void CancelHintsInFlight()
    {
        var cancelled = _hintsInFlight;
        _hintsInFlight = 0;
        if (cancelled > 0)
        {
            StopAllCoroutines();
            _onHintsCancelledEvent.Invoke(_inFlightFromPractice ? 0 : cancelled);
        }
    }

    /// <summary>Whether the board waits at the mistake limit for the player's choice.</summary>
    public bool IsHeldAtLimit => _heldAtLimit;

    private void OutRangeMistakeListener(object data)
    {
        _heldAtLimit = true;
        SetAllInteractable(false);
    }

    private void SecondChanceClickedListener(object data)
    {
        _heldAtLimit = false;
        SetAllInteractable(true);
    }

    private void SetAllInteractable(bool interactable)
    {
        foreach (var cell in _grid)
        {
            cell.SetButtonInteractable(interactable);
        }
    }
}
