using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Utility;

namespace Tallygrid.Game.Scenes;

/// <summary>
/// The home screen: on every activation it looks for an unfinished game of a difficulty mode and
/// offers it through <see cref="ValueCondtion"/> and the continue label; while active it fires its
/// play callback whenever a mode is started from it (which starts those are is the scene's start
/// order's rule, <see cref="GameStarter.HomePlays"/>; without one, every start heard).
/// </summary>
public sealed class HomeScene : SceneComponent, ITypeCondition<bool>
{
    internal GameEventSO? _onDifficultItemClickedEvent;
    internal ResumeDataSO? _resumeDataSO;
    internal DifficultDataContainerSO? _difficultDataContainerSO;

    /// <summary>The continue control's label: mode name, "-", play time.</summary>
    internal Text? _continueInfoText;

    /// <summary>Fired when a mode is started while the home screen listens.</summary>
    internal readonly WiredCallback _onPlayGameEvent = new();

    /// <summary>Fired at the end of activation, after the unfinished game was looked for.</summary>
    internal readonly WiredCallback _onActivateEvent = new();

    /// <summary>The mode most recently started.</summary>
    internal DifficultData? _difficultData;

    /// <summary>An unfinished game is offered.</summary>
    internal bool _isResume;

    internal readonly GameEventData _difficultItemClickedEvent = new();

    /// <summary>
    /// The scene's start order: continuing goes through it, and it says whether a start heard is
    /// this screen's own (its play callback answers only those). Without one (the screen built
    /// alone) continuing raises the start itself and every start heard counts.
    /// </summary>
    internal GameStarter? _gameStarter;

    /// <summary>Whether an unfinished game is offered, for conditions that show the continue control.</summary>
    public bool ValueCondtion => _isResume;

    public DifficultData? LastStartedMode => _difficultData;

    protected override void OnEnable()
    {
        if (_onDifficultItemClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onDifficultItemClickedEvent, _difficultItemClickedEvent, DifficultItemListener);
        }

        LoadResumeData();
        _onActivateEvent.Invoke();
    }

    protected override void OnDisable() => _onDifficultItemClickedEvent?.Unsubscribe(_difficultItemClickedEvent);

    /// <summary>
    /// Finds the first difficulty mode, in catalogue order, with a stored record and loads it; a
    /// record that ran out of mistakes is deleted instead of offered. Sets the continue label.
    /// </summary>
    public void LoadResumeData()
    {
        _isResume = false;
        var labelKey = "";
        var resume = _resumeDataSO;
        var catalogue = _difficultDataContainerSO;
        if (resume == null)
        {
            return;
        }

        if (catalogue != null)
        {
            var modes = catalogue.ScrollerDataContainer;
            for (var k = 0; k < modes.Count; k++)
            {
                labelKey = catalogue.Search(k);
                if (!Runtime.Store.HasKey(labelKey))
                {
                    continue;
                }

                _isResume = true;
                resume.LoadData(labelKey);
                KeepModeOfUnreadableRecord(resume, labelKey, catalogue, k);
                var record = resume.ResumeData;
                if (record.countMistake == record.difficultData.totalMistake)
                {
                    resume.ClearData();
                    _isResume = false;
                }

                break;
            }
        }

        if (_continueInfoText != null)
        {
            _continueInfoText.Value = labelKey + "-" + StringBuilderUtility.TimeMinuteSecond(resume.ResumeData.playedTime);
        }
    }

    /// <summary>
    /// Continues the unfinished game: starts the in-memory record's own mode. Every listed mode's
    /// stored game is deleted in that raise, this one's too; the game goes on from memory and is
    /// stored again in the same transaction, so a crash at any point leaves it stored, old or new.
    /// </summary>
    public void OnContinueClicked()
    {
        var resume = _resumeDataSO;
        if (resume?.ResumeData.difficultData is { } mode && _gameStarter?.TryStart(new GameStartRequest(StartPath.Continue, mode)) == true)
        {
            return;
        }

        using var batch = Runtime.Store.BeginBatch();
        _onDifficultItemClickedEvent?.Raise(resume?.ResumeData.difficultData);
        if (resume != null && resume.ResumeData.isResume)
        {
            resume.SaveData();
        }

        batch.Commit();
    }

    /// <summary>
    /// Stops listening, so that a start made from elsewhere on the home screen does not fire the
    /// play callback. The scene does not need it: its start order says which starts are this
    /// screen's own (<see cref="GameStarter.HomePlays"/>).
    /// </summary>
    public void OnPlayShortcutOtherMode() => _onDifficultItemClickedEvent?.Unsubscribe(_difficultItemClickedEvent);

    public void DifficultItemListener(object data)
    {
        if (data is not DifficultData mode)
        {
            return;
        }

        _difficultData = mode;
        if (_gameStarter?.HomePlays ?? true)
        {
            _onPlayGameEvent.Invoke();
        }
    }

    /// <summary>
    /// A stored text that could not be read leaves a record that does not name the mode it was
    /// stored under (the previous in-memory game, or an empty mode). Offering to continue it would
    /// start a game of that other mode, or of no mode at all; instead the in-memory record becomes
    /// a fresh, not resumable record of the catalogue's mode, so continuing starts a new game of
    /// the mode the record was stored for.
    /// </summary>
    private static void KeepModeOfUnreadableRecord(ResumeDataSO resume, string key, DifficultDataContainerSO catalogue, int index)
    {
        var record = resume.ResumeData;
        if (record.difficultData != null && record.difficultData.name == key)
        {
            return;
        }

        var mode = catalogue.Container[index];
        resume.ResumeData = new ResumeData
        {
            difficultData = new DifficultData
            {
                name = mode.name,
                totalMistake = mode.totalMistake,
                size = mode.size,
                isReplay = false,
            },
        };
    }
}
