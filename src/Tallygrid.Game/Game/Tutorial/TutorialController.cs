using System.Collections;
using Kro_Localized;
using Kro_Time;
using Tallygrid.Ads;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Cell;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Grid;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tutorial;

/// <summary>
/// Guides a first-time player through one fixed board. It stores the board as the resume record of
/// its own mode and starts it, locks every cell and dims every target, then opens the board step by
/// step: tap the note tool, keep the top row's correct cells, keep one column's, tap the eraser,
/// erase the incorrect cells, and finally play on freely. A pointing hand shows where to tap; a
/// title and an info text, looked up by step number, explain each step.
/// <para>
/// The end is the board's own win (<see cref="OnTutorialWon"/>): the tutorial flag goes off, the
/// tap subscription is dropped, the completion event is sent, and a moment later the tutorial asks
/// to go home. Leaving earlier (<see cref="LeaveTutorial"/>: the play screen leaving the top,
/// closing the window) clears the flag, the stored board and every lock.
/// </para>
/// <para>
/// Following the hand never costs a mistake: whenever the cells it is to point at need the other
/// tool than the one selected (keeping needs the note tool, erasing the eraser), it points at that
/// tool instead and the info says to pick it; once picked, it goes back to the cells.
/// </para>
/// </summary>
public sealed class TutorialController : SceneComponent
{
    private const string TITLE_TUTORIAL = "title_tutorial";
    private const string INFO_TUTORIAL = "info_tutorial";

    // The steps as numbered by _step.
    internal const int StepNote = 0;
    internal const int StepTopRow = 1;
    internal const int StepColumn = 2;
    internal const int StepEraser = 3;
    internal const int StepErase = 4;
    internal const int StepFree = 5;

    internal float _durationHand = 2f;
    internal string _levelJson = "";
    internal DifficultData _difficultData = new();
    internal SceneObject? _prevClickedTutorial;
    internal SceneObject? _tutorialHolder;
    internal RectTransform? _handTutorial;
    internal Text? _titleTutorialText;
    internal Text? _infoTutorialText;
    internal BoolVariableSO? _isTutorial;
    internal TimeLimited? _handTutorialClickedTime;
    internal RectTransform? _noteTutorialPoint;
    internal RectTransform? _eraserTutorialPoint;

    /// <summary>The shared tool flag the cells read: true while the eraser is selected.</summary>
    internal BoolVariableSO? _enabledEraser;

    /// <summary>The info keys shown while the hand points at the note tool, and at the eraser, to be picked.</summary>
    internal string _pickNoteKey = "";
    internal string _pickEraserKey = "";
    internal GameEventSO? _onCellObjClickedEvent;
    internal GameEventSO? _onDifficultItemClickedEvent;

    /// <summary>The scene's start order; without one (the tutorial built alone) its record is loaded and its start raised here.</summary>
    internal GameStarter? _gameStarter;
    internal GameEventSO? _onSecondChanceClickedEvent;
    internal GameEventSO? _onChangedLocalizedEvent;
    internal ResumeDataSO? _resumeDataSO;
    internal LocalizedSearchWordSO? _localizedSearchWordSO;
    internal int _step;
    internal int _size;
    internal readonly List<CellObj> _cells = new();
    internal readonly WiredCallback _onPlayGameEvent = new();
    internal readonly WiredCallback _onFinishTutorialEvent = new();
    internal readonly WiredCallback _onReturnDefault = new();
    internal CellObj[,] _grid = new CellObj[0, 0];
    internal int _rowIndexTutorial;
    internal bool _triggerNoteClicked;
    internal bool _triggerEraserClicked;
    internal bool _isFinishTutorial;
    internal BoardGeneratorSendData? _boardGeneratorSendData;
    private readonly GameEventData _cellObjClickedEvent = new();
    private readonly GameEventData _secondChanceClickedEvent = new();
    private readonly GameEventData _changedLocalizedEvent = new();
    private string _titleKey = "";
    private string _infoKey = "";

    /// <summary>The tool the hand asks for before the cells (true: the eraser), or null while the selected one is right.</summary>
    private bool? _toolPrompt;

    /// <summary>Texts shown once the board is won, before going home (title and info keys).</summary>
    internal string _wonTitleKey = "";
    internal string _wonInfoKey = "";

    /// <summary>Seconds the won board stays on screen before <see cref="_onReturnHomeEvent"/> fires.</summary>
    internal float _returnHomeDelay = 2f;

    /// <summary>Fired when the board is won in the tutorial, after the completion event is sent.</summary>
    internal readonly WiredCallback _onTutorialWonEvent = new();

    /// <summary>Fired a moment after the win: the tutorial is over and the home screen may come back.</summary>
    internal readonly WiredCallback _onReturnHomeEvent = new();

    /// <summary>The current step, 0-based (see the class remarks for their order).</summary>
    public int Step => _step;

    /// <summary>The guided steps are over: the board is played freely.</summary>
    public bool IsFinished => _isFinishTutorial;

    /// <summary>Whether a tutorial game is being played.</summary>
    public bool IsRunning => _isTutorial?.VariableCustom == true;

    /// <summary>The cells the player is to tap in the current step.</summary>
    public IReadOnlyList<CellObj> StepCells => _cells;

    /// <summary>Whether the hand is shown.</summary>
    public bool HandShown => _handTutorial?.GameObject.ActiveSelf == true;

    /// <summary>The tool the hand points at to be picked before the cells (true: the eraser), or null.</summary>
    public bool? ToolPrompt => _toolPrompt;

    /// <summary>Fired when the player chose to skip the tutorial: it is remembered as done, and the way home follows.</summary>
    internal readonly WiredCallback _onSkippedEvent = new();

    protected override void OnEnable()
    {
        if (_onChangedLocalizedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onChangedLocalizedEvent, _changedLocalizedEvent, _ => ShowTexts());
        }

        _handTutorialClickedTime?.Stop();
        ShowHand(false);
        _tutorialHolder?.SetActive(false);
        _prevClickedTutorial?.SetActive(false);
    }

    protected override void OnDisable() => _onChangedLocalizedEvent?.Unsubscribe(_changedLocalizedEvent);

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Closing the window midway leaves no tutorial state, stored board or locked cell behind.</summary>
    protected override void OnApplicationQuit() => LeaveTutorial();

    // ---- start --------------------------------------------------------------------------------

    /// <summary>Starts the tutorial: stores its board as its mode's record and starts that mode.</summary>
    public void OnPlayTutorial()
    {
        if (_isTutorial == null || _resumeDataSO == null)
        {
            return;
        }

        // A tutorial played again starts from its first step, whatever the last one left.
        StopAllCoroutines();
        _step = StepNote;
        _rowIndexTutorial = 0;
        _cells.Clear();

        _isTutorial.In_SetValue(true);
        var key = _difficultData.name;
        Runtime.Store.DeleteKey(key);
        Runtime.Store.SetString(key, _levelJson);
        if (_gameStarter?.TryStart(new GameStartRequest(StartPath.Tutorial, _difficultData)) != true)
        {
            _resumeDataSO.LoadData(key);
            _onDifficultItemClickedEvent?.Raise(_difficultData);
        }

        if (_onCellObjClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onCellObjClickedEvent, _cellObjClickedEvent, CellObjClickedListener);
        }

        if (_onSecondChanceClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onSecondChanceClickedEvent, _secondChanceClickedEvent, SecondChanceClickedListener);
        }

        _onPlayGameEvent.Invoke();
    }

    /// <summary>Receives the laid-out board (bound to the board setup's board-ready callback).</summary>
    public void GetGridCellObj(object data)
    {
        if (!IsRunning || data is not BoardGeneratorSendData send)
        {
            return;
        }

        _boardGeneratorSendData = send;
        _grid = send.grid;
        _size = _grid.GetLength(0);
        _rowIndexTutorial = 0;
        _triggerNoteClicked = false;
        _triggerEraserClicked = false;
        _isFinishTutorial = false;
        _tutorialHolder?.SetActive(true);
        _prevClickedTutorial?.SetActive(false);
        _cells.Clear();
        StopAllCoroutines();
        StartCoroutine(OpeningCoroutine());
    }

    private IEnumerator OpeningCoroutine()
    {
        yield return new WaitForSeconds(0.02f);
        foreach (var cell in _grid)
        {
            LockCell(cell);
        }

        LockTargets(true);
        yield return new WaitForSeconds(0.02f);

        // Step 1: the hand points at the note tool.
        PointHandAt(_noteTutorialPoint);
        StartCoroutine(TextsCoroutine(0.04f));
        ShowHand(true);
        yield return new WaitForSeconds(0.2f);
        _triggerNoteClicked = true;
        _triggerEraserClicked = true;
    }

    private IEnumerator TextsCoroutine(float delay)
    {
        yield return new WaitForSeconds(delay);
        SetTutorialDisplay();
    }

    // ---- the tool steps -------------------------------------------------------------------------

    /// <summary>Step 1 is done by a tap on the note tool (bound to the note control).</summary>
    public void Step_1_Note_Clicked_Completed()
    {
        if (!IsRunning || !_triggerNoteClicked || _isFinishTutorial)
        {
            return;
        }

        _prevClickedTutorial?.SetActive(true);
        ShowHand(false);
        _triggerNoteClicked = false;
        _step += 1;
        Step2Setup();
    }

    /// <summary>
    /// Step 4 is done by a tap on the eraser (bound to the eraser control). The eraser is armed from
    /// the opening on, so an earlier tap completes it at that moment: the tutorial goes on with the
    /// erasing step then, and the steps it skipped are closed, so that no later tap or decided cell
    /// can send it back to one of them.
    /// </summary>
    public void Step_4_Eraser_Clicked_Completed()
    {
        if (!IsRunning || !_triggerEraserClicked || _isFinishTutorial)
        {
            return;
        }

        var early = _step < StepEraser;
        _prevClickedTutorial?.SetActive(true);
        ShowHand(false);
        _step = StepErase;
        _triggerNoteClicked = false;
        if (early)
        {
            foreach (var cell in _cells)
            {
                LockCell(cell);
            }
        }

        Step5Setup();
        _triggerEraserClicked = false;
    }

    // ---- step setups -----------------------------------------------------------------------------

    /// <summary>Keep the correct cells of the top row.</summary>
    private void Step2Setup()
    {
        if (_isFinishTutorial)
        {
            return;
        }

        _cells.Clear();
        ShowHand(false);
        for (var j = 0; j < _size; j++)
        {
            // A cell a hint decided already is not one to tap.
            var cell = _grid[0, j];
            if (cell.GetCellData.isCorrect && !cell.GetCellData.isFill)
            {
                UnlockCell(cell);
            }
        }

        if (_cells.Count == 0)
        {
            // Hints decided the whole row already: on to the column.
            NextStep();
            return;
        }

        SetTutorialDisplay();
        _handTutorialClickedTime?.Play(_durationHand, _durationHand - 0.1f);
    }

    /// <summary>
    /// Keep the correct undecided cells of one column: the first one, from the hand's cursor
    /// rightwards, that has any. A board with none there goes on to the eraser step.
    /// </summary>
    private void Step3Setup()
    {
        while (!_isFinishTutorial && IsRunning)
        {
            _cells.Clear();
            ShowHand(false);
            _handTutorialClickedTime?.Stop();
            if (_rowIndexTutorial >= _size)
            {
                _step = StepEraser;
                Step4Setup();
                return;
            }

            for (var i = 0; i < _size; i++)
            {
                var cell = _grid[i, _rowIndexTutorial];
                if (cell.GetCellData.isCorrect && !cell.GetCellData.isFill)
                {
                    UnlockCell(cell);
                }
            }

            if (_cells.Count > 0)
            {
                _handTutorialClickedTime?.Play(_durationHand, _durationHand - 0.1f);
                SetTutorialDisplay();
                return;
            }

            _rowIndexTutorial += 1;
        }
    }

    /// <summary>Tap the eraser.</summary>
    private void Step4Setup()
    {
        if (!IsRunning || _isFinishTutorial)
        {
            return;
        }

        _prevClickedTutorial?.SetActive(false);
        _handTutorialClickedTime?.Play();
        PointHandAt(_eraserTutorialPoint);
        ShowHand(true);
        SetTutorialDisplay();
    }

    /// <summary>Erase the incorrect undecided cells; with none left the board is played freely at once.</summary>
    private void Step5Setup()
    {
        if (!IsRunning || _isFinishTutorial)
        {
            return;
        }

        _cells.Clear();
        foreach (var cell in _grid)
        {
            if (!cell.GetCellData.isCorrect && !cell.GetCellData.isFill)
            {
                UnlockCell(cell);
            }
        }

        LockTargets(false);
        SetTutorialDisplay();
        if (_cells.Count == 0)
        {
            _step += 1;
            FinishTutorial();
            return;
        }

        _handTutorialClickedTime?.Play(_durationHand, _durationHand - 0.1f);
    }

    /// <summary>Step 6: every undecided cell opens; the hand goes on pointing at them.</summary>
    private void FinishTutorial()
    {
        foreach (var cell in _grid)
        {
            if (!cell.GetCellData.isFill)
            {
                UnlockCell(cell);
            }
        }

        _isFinishTutorial = true;
        _onFinishTutorialEvent.Invoke();
        SetTutorialDisplay();
        _handTutorialClickedTime?.Play(_durationHand, _durationHand);
        ShowHand(true);
    }

    // ---- taps and the hand ----------------------------------------------------------------------------

    private void CellObjClickedListener(object data)
    {
        if (data is not CellObj cell || !IsRunning)
        {
            return;
        }

        _cells.Remove(cell);

        // A closed cell decided all the same (a hint) is shown decided, not closed.
        cell.CellLockedVisible(false);

        // A cell a completed line erased on its own was never tapped; it is no longer to be tapped.
        _cells.RemoveAll(c => c.GetCellData.isFill);
        if (_isFinishTutorial || _cells.Count > 0)
        {
            _handTutorialClickedTime?.Play(_durationHand, _durationHand);
            return;
        }

        NextStep();
    }

    /// <summary>The current step's cells are all decided: on to the next step.</summary>
    private void NextStep()
    {
        switch (_step)
        {
            case StepTopRow:
                _step = StepColumn;
                Step3Setup();
                break;
            case StepColumn:
                _step = StepEraser;
                Step4Setup();
                break;
            case StepErase:
                _step = StepFree;
                FinishTutorial();
                break;
        }
    }

    /// <summary>
    /// The hand timer's time-up: the hand moves to the next cell still to tap and the timer restarts.
    /// A step whose last cells a completed line erased on its own goes on to the next step here.
    /// </summary>
    public void OnShowHandClickedCell()
    {
        ShowHand(false);
        var before = _cells.Count;
        _cells.RemoveAll(c => c.GetCellData.isFill);
        if (_cells.Count == 0)
        {
            if (before > 0 && IsRunning && !_isFinishTutorial)
            {
                NextStep();
            }
            else if (_step == StepEraser && IsRunning && !_isFinishTutorial)
            {
                // Nothing to tap on the board: the hand stays on the eraser until it is tapped.
                PointHandAt(_eraserTutorialPoint);
                ShowHand(true);
            }

            return;
        }

        if (_rowIndexTutorial >= _cells.Count)
        {
            _rowIndexTutorial = 0;
        }

        if (UpdateToolPrompt())
        {
            _handTutorialClickedTime?.Play();
            return;
        }

        PointHandAt(_cells[_rowIndexTutorial].Transform);
        ShowHand(true);
        _rowIndexTutorial += 1;
        if (_rowIndexTutorial >= _cells.Count)
        {
            _rowIndexTutorial = 0;
        }

        _handTutorialClickedTime?.Play();
    }

    /// <summary>
    /// Watches the selected tool (a button, N, E, T): a tool that does not suit the cells to tap
    /// sends the hand to the right one at once, and picking it sends the hand back to the cells.
    /// </summary>
    protected override void Update()
    {
        var before = _toolPrompt;
        if (UpdateToolPrompt() || before == null)
        {
            return;
        }

        // The right tool was just picked: the hand moves to the cells at the next frame.
        if (_cells.Count > 0)
        {
            _handTutorialClickedTime?.Play(_durationHand, _durationHand);
        }
    }

    /// <summary>
    /// Decides whether the hand must first point at a tool, and if so points it there with the info
    /// that says so. The cells' tool is that of the cell the hand goes to next. Returns whether it does.
    /// </summary>
    private bool UpdateToolPrompt()
    {
        bool? wanted = null;
        if (IsRunning && _enabledEraser != null && _cells.Count > 0 && (_step is StepTopRow or StepColumn or StepErase || _isFinishTutorial))
        {
            var next = _cells[Math.Clamp(_rowIndexTutorial, 0, _cells.Count - 1)];
            var needsEraser = !next.GetCellData.isCorrect;
            wanted = needsEraser != _enabledEraser.VariableCustom ? needsEraser : null;
        }

        if (wanted != _toolPrompt)
        {
            _toolPrompt = wanted;
            ShowTexts();
        }

        if (wanted is not { } eraser)
        {
            return false;
        }

        PointHandAt(eraser ? _eraserTutorialPoint : _noteTutorialPoint);
        ShowHand(true);
        return true;
    }

    /// <summary>
    /// The player chose to skip (after the confirmation): the tutorial is remembered as done, as a
    /// won one is, and the wired way home leaves it (which clears its board and locks). Nothing is
    /// sent as a completion.
    /// </summary>
    public void OnSkipTutorial()
    {
        if (!IsRunning)
        {
            return;
        }

        _onSkippedEvent.Invoke();
    }

    // ---- the end -------------------------------------------------------------------------------

    /// <summary>Sends the tutorial's completion event to the analytics service.</summary>
    public void OnTrackingTutorialCompleted() =>
        Analytics.Send(Runtime, "af_tutorial_completion", "af_tutorial_completion", "tutorial_completion");

    /// <summary>
    /// The board's win (bound to the rules' win callback): in a tutorial game, the flag goes off,
    /// the tap subscription is dropped, the completion is sent, the won texts show, and a moment
    /// later the tutorial asks to go home.
    /// </summary>
    public void OnTutorialWon()
    {
        if (!IsRunning)
        {
            return;
        }

        _isTutorial!.In_SetValue(false);
        Unsubscribe();
        StopAllCoroutines();
        _handTutorialClickedTime?.Stop();
        _cells.Clear();
        ShowHand(false);
        OnTrackingTutorialCompleted();
        _prevClickedTutorial?.SetActive(false);
        SetTexts(_wonTitleKey, _wonInfoKey);
        _onTutorialWonEvent.Invoke();
        StartCoroutine(ReturnHomeCoroutine());
    }

    private IEnumerator ReturnHomeCoroutine()
    {
        yield return new WaitForSeconds(_returnHomeDelay);
        ReturnDefault();
        _onReturnHomeEvent.Invoke();
    }

    /// <summary>
    /// Leaves a tutorial before its win: the flag goes off, the tap subscription is dropped, the
    /// stored board is deleted, and the board's locks and dimmed targets are lifted. After a won
    /// tutorial it only ends the wait for going home.
    /// </summary>
    public void LeaveTutorial()
    {
        StopAllCoroutines();
        if (!IsRunning)
        {
            if (_tutorialHolder?.ActiveSelf == true)
            {
                ReturnDefault();
            }

            return;
        }

        _isTutorial!.In_SetValue(false);
        Unsubscribe();
        _handTutorialClickedTime?.Stop();
        foreach (var cell in _grid)
        {
            cell.CellLockedVisible(false);
            cell.CellHighlightVisible(false);
        }

        LockTargets(false);
        if (_resumeDataSO?.ResumeData.difficultData?.name == _difficultData.name)
        {
            _resumeDataSO.ClearData();
        }

        Runtime.Store.DeleteKey(_difficultData.name);
        ReturnDefault();
    }

    /// <summary>Resets the tutorial's view.</summary>
    public void ReturnDefault()
    {
        _step = StepNote;
        _rowIndexTutorial = 0;
        _tutorialHolder?.SetActive(false);
        _prevClickedTutorial?.SetActive(false);
        ShowHand(false);
        _titleKey = "";
        _infoKey = "";
        _toolPrompt = null;
        _onReturnDefault.Invoke();
        _cells.Clear();
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>The second chance gives every cell its button back; cells the tutorial keeps locked stay locked.</summary>
    private void SecondChanceClickedListener(object data)
    {
        if (IsRunning)
        {
            StartCoroutine(RelockCoroutine());
        }
    }

    private IEnumerator RelockCoroutine()
    {
        yield return null;
        foreach (var cell in _grid)
        {
            if (cell.IsLocked || cell.GetCellData.isFill)
            {
                cell.SetButtonInteractable(false);
            }
        }
    }

    private void Unsubscribe()
    {
        _onCellObjClickedEvent?.Unsubscribe(_cellObjClickedEvent);
        _onSecondChanceClickedEvent?.Unsubscribe(_secondChanceClickedEvent);
    }

    private static void LockCell(CellObj cell)
    {
        cell.CellLockedVisible(true);
        cell.CellHighlightVisible(false);
        cell.SetButtonInteractable(false);
    }

    /// <summary>Opens a cell for the step: no lock, highlighted, tappable, and one of the step's cells.</summary>
    private void UnlockCell(CellObj cell)
    {
        cell.CellLockedVisible(false);
        cell.CellHighlightVisible(true);
        cell.SetButtonInteractable(true);
        if (!_cells.Contains(cell))
        {
            _cells.Add(cell);
        }
    }

    /// <summary>Dims (or restores) every target: the row strip first, then the column strip.</summary>
    private void LockTargets(bool locked)
    {
        if (_boardGeneratorSendData == null)
        {
            return;
        }

        foreach (var sum in _boardGeneratorSendData.cellsSumCol)
        {
            sum.Locked(locked);
        }

        foreach (var sum in _boardGeneratorSendData.cellsSumRow)
        {
            sum.Locked(locked);
        }
    }

    /// <summary>The step's title and info: the stems with "_" and the step's number from 1.</summary>
    private void SetTutorialDisplay()
    {
        var number = StringBuilderUtility.Append(_step + 1);
        SetTexts(TITLE_TUTORIAL + "_" + number, INFO_TUTORIAL + "_" + number);
    }

    private void SetTexts(string titleKey, string infoKey)
    {
        _titleKey = titleKey;
        _infoKey = infoKey;
        ShowTexts();
    }

    /// <summary>Shows the texts of the keys last set, in the chosen language (again after a language change).</summary>
    private void ShowTexts()
    {
        if (_localizedSearchWordSO == null)
        {
            return;
        }

        if (_titleTutorialText != null && _titleKey.Length > 0)
        {
            _titleTutorialText.Value = _localizedSearchWordSO.Search(_titleKey);
        }

        var infoKey = _toolPrompt switch
        {
            true when _pickEraserKey.Length > 0 => _pickEraserKey,
            false when _pickNoteKey.Length > 0 => _pickNoteKey,
            _ => _infoKey,
        };
        if (_infoTutorialText != null && infoKey.Length > 0)
        {
            _infoTutorialText.Value = _localizedSearchWordSO.Search(infoKey);
        }
    }

    private void PointHandAt(RectTransform? target)
    {
        if (_handTutorial != null && target != null)
        {
            _handTutorial.WorldPosition = target.WorldPosition;
        }
    }

    private void ShowHand(bool shown) => _handTutorial?.GameObject.SetActive(shown);
}
