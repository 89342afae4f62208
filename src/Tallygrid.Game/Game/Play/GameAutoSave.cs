using Tallygrid.Engine;
using Tallygrid.Events;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Grid;
using Tallygrid.Utility;

namespace Tallygrid.Game.Play;

/// <summary>
/// Writes the unfinished game to the store after every decision and whenever the save trigger
/// fires, so a crash loses at most the decision being made. A won game (or no game at all) is never
/// written, so it is never offered for continuing.
/// </summary>
public sealed class GameAutoSave : SceneComponent
{
    public ResumeDataSO? resumeData;
    public BoardLogicGame? board;
    public GameEventSO? onCellObjClickedEvent;

    /// <summary>Set while a tutorial game is played: its board is never kept for continuing.</summary>
    public BoolVariableSO? isTutorial;
    private readonly GameEventData _cellObjClickedEvent = new();

    /// <summary>Whether a game is being played on the board (set by the play screen's wiring).</summary>
    public bool InGame { get; private set; }

    protected override void OnEnable()
    {
        if (onCellObjClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, onCellObjClickedEvent, _cellObjClickedEvent, _ => Save());
        }
    }

    protected override void OnDisable() => onCellObjClickedEvent?.Unsubscribe(_cellObjClickedEvent);

    /// <summary>
    /// A board is being played. A continued game is written again at once: starting it deleted its
    /// stored copy (every listed mode's copy goes when a game starts from the home screen), and until
    /// the next decision a killed process would otherwise lose every decision made before.
    /// </summary>
    public void In_GameStarted()
    {
        InGame = true;
        if (resumeData?.ResumeData.isResume == true)
        {
            Save();
        }
    }

    /// <summary>The player left the board (for the home screen): save it once more, then stop saving it.</summary>
    public void In_GameLeft()
    {
        Save();
        InGame = false;
    }

    /// <summary>The game was won: delete its record and stop saving it.</summary>
    public void In_GameWon()
    {
        InGame = false;
        resumeData?.ClearData();
    }

    public void Save()
    {
        if (!InGame || resumeData == null || board == null || board.IsWin || isTutorial?.VariableCustom == true)
        {
            return;
        }

        var record = resumeData.ResumeData;
        if (record.sumNumberVariables == null || string.IsNullOrEmpty(record.difficultData?.name))
        {
            return;
        }

        resumeData.SaveData();
    }
}
