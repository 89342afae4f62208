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

        _cellData.isFill = true;
        onCellClickedEvent?.Invoke(this);
        Lock();
    }

    /// <summary>Restores a decided cell of a continued game, then turns the cell's sounds on.</summary>
    public void Resume()
    {
        if (_cellData.isFill && _cellData.isCorrect)
        {
            OnCellClicked();
        }
        else if (_cellData.isFill)
        {
            _onNoteEvent.Invoke();
        }

        _prevPlaySoundResume = false;
    }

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
