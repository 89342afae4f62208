using Kro_Audio;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Grid;
using Tallygrid.SaveAndLoadData;
using Tallygrid.Utility;

namespace Tallygrid.Game.Cell;

/// <summary>
/// One tappable cell of the board. It shows its digit, judges a tap against the selected tool
/// (note keeps, eraser removes), reports the decision and then locks: a cell takes one decision.
/// Hints, the completion sweep of a line and the tutorial drive it too.
/// </summary>
public sealed class CellObj : SceneComponent
{
    internal SceneObject? _cellLocked;
    internal SceneObject? _cellHighlight;
    internal Button _button = null!;
    internal Text _numText = null!;
    internal CellBorder? _cellBorder;
    internal BoolVariableSO _enabledEraser = null!;
    internal IntSaveAndLoadSO? _vibrationOnSave;
    internal GameEventSO? _onCellFillWrongEvent;
    internal CellData _cellData = null!;
    internal readonly WiredCallback _onSetupEvent = new();
    internal readonly WiredCallback _onWrongEvent = new();
    internal readonly WiredCallback _onCorrectEvent = new();
    internal readonly WiredCallback _onEraserEvent = new();
    internal readonly WiredCallback _onNoteEvent = new();
    internal readonly WiredCallback _onCellCompletedAnimationEvent = new();
    internal bool _prevPlaySoundResume = true;

    /// <summary>The board setup's tap relay, set at setup.</summary>
    public Action<CellObj>? onCellClickedEvent;

    public CellData GetCellData => _cellData;

    public Button Button => _button;

    /// <summary>Binds a cell of a board of side <paramref name="size"/>.</summary>
    public void Setup(CellData cellData, int size, Action<CellObj>? cellClicked)
    {
        _cellData = cellData;
        _numText.Value = StringBuilderUtility.Append(cellData.number);
        _cellBorder?.SetUp(cellData, size);
        _button.Interactable = true;

        // A pooled view may come from a board the tutorial had locked or highlighted.
        _cellLocked?.SetActive(false);
        _cellHighlight?.SetActive(false);
        onCellClickedEvent = cellClicked;
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(OnCellClicked);
        _prevPlaySoundResume = true;
        _onSetupEvent.Invoke();
        RoutineUtility.Schedule(this, 0.04f, Resume);
    }

    /// <summary>The button's only click listener: judge, decide, report, lock.</summary>
    public void OnCellClicked()
    {
        Judge();
        _cellData.isFill = true;
        onCellClickedEvent?.Invoke(this);
        Lock();
    }

    private void Judge()
    {
        var eraser = _enabledEraser.VariableCustom;
        _cellData.mark = (eraser, _cellData.isCorrect) switch
        {
            (true, false) => CellMark.Erased,
            (true, true) => CellMark.ErasedByMistake,
            (false, true) => CellMark.Kept,
            (false, false) => CellMark.KeptByMistake,
        };
        if (eraser && !_cellData.isCorrect)
        {
            PlaySound("cell_erased");
            _onWrongEvent.Invoke();
            _cellHighlight?.SetActive(false);
        }
        else if (eraser)
        {
            _onEraserEvent.Invoke();
            PlaySound("cell_incorrect");
            Mistake();
        }
        else if (_cellData.isCorrect)
        {
            PlaySound("cell_placed");
            _onCorrectEvent.Invoke();
            _cellHighlight?.SetActive(false);
        }
        else
        {
            PlaySound("cell_incorrect");
            _onNoteEvent.Invoke();
            Mistake();
        }
    }

    private void Mistake()
    {
        _onCellFillWrongEvent?.Raise(this);
        if (_vibrationOnSave != null && _vibrationOnSave.Variable == 1)
        {
            Runtime.Screen.Vibrate();
        }
    }

    private void PlaySound(string clipId)
    {
        if (!_prevPlaySoundResume)
        {
            AudioManager.Instance?.Play(clipId);
        }
    }

    private void Lock()
    {
        _button.OnClick.RemoveAllListeners();
        _button.Interactable = false;
    }

    /// <summary>Decides the cell as kept without judging it (a hint).</summary>
    public void Hint()
    {
        if (_cellData.isCorrect)
        {
            _onCorrectEvent.Invoke();
        }

        _cellData.mark = CellMark.Kept;
        _cellData.isFill = true;
        onCellClickedEvent?.Invoke(this);
        Lock();
    }

    /// <summary>
    /// Restores a decided cell of a continued game, then turns the cell's sounds on. A cell whose
    /// decision is known (<see cref="CellData.mark"/>) comes back exactly as it was decided, without
    /// being judged again; a decided correct cell is reported, so that its lines complete again. A
    /// decided cell is never tappable again: one wrong cell costs one heart. Without a known
    /// decision a correct cell is judged with the selected tool (the note tool at a board's start)
    /// and an incorrect one shows as kept by mistake.
    /// </summary>
    public void Resume()
    {
        if (_cellData.isFill)
        {
            switch (_cellData.mark)
            {
                case CellMark.Kept when _cellData.isCorrect:
                    _onCorrectEvent.Invoke();
                    _cellHighlight?.SetActive(false);
                    onCellClickedEvent?.Invoke(this);
                    Lock();
                    break;
                case CellMark.ErasedByMistake when _cellData.isCorrect:
                    _onEraserEvent.Invoke();
                    onCellClickedEvent?.Invoke(this);
                    Lock();
                    break;
                case CellMark.Erased when !_cellData.isCorrect:
                    _onWrongEvent.Invoke();
                    _cellHighlight?.SetActive(false);
                    Lock();
                    break;
                case CellMark.KeptByMistake when !_cellData.isCorrect:
                    _onNoteEvent.Invoke();
                    Lock();
                    break;
                default:
                    if (_cellData.isCorrect)
                    {
                        OnCellClicked();
                    }
                    else
                    {
                        _cellData.mark = CellMark.KeptByMistake;
                        _onNoteEvent.Invoke();
                        Lock();
                    }

                    break;
            }
        }

        _prevPlaySoundResume = false;
    }

    /// <summary>How the cell was decided (undecided while it is not).</summary>
    public CellMark Mark => _cellData.isFill ? _cellData.mark : CellMark.Undecided;

    /// <summary>One step of a completed line's sweep: an incorrect cell is erased without a mistake.</summary>
    public void CellCompletedAnimation()
    {
        _onCellCompletedAnimationEvent.Invoke();
        if (_cellData.isCorrect)
        {
            return;
        }

        _onWrongEvent.Invoke();
        _button.OnClick.RemoveAllListeners();
        _cellData.mark = CellMark.Erased;
        _cellData.isFill = true;
        _button.Interactable = false;
        _cellLocked?.SetActive(false);
        _cellHighlight?.SetActive(false);
    }

    /// <summary>Whether the lock overlay is shown (the tutorial keeps the cell closed).</summary>
    public bool IsLocked => _cellLocked?.ActiveSelf == true;

    public void CellLockedVisible(bool visible) => _cellLocked?.SetActive(visible);

    public void CellHighlightVisible(bool visible) => _cellHighlight?.SetActive(visible);

    public void SetButtonInteractable(bool interactable) => _button.Interactable = interactable;
}
