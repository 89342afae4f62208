using Tallygrid.Engine;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Statistics;
using Tallygrid.SaveAndLoadData;

namespace Tallygrid.Game.Tutorial;

/// <summary>
/// Opens the tutorial on a player's first start: no game counted in the statistics, no unfinished
/// game of any mode stored, and the tutorial never won. A tutorial board is never continued, so a
/// copy that an interrupted run left in the store is deleted at start.
/// </summary>
public sealed class TutorialFirstStart : SceneComponent
{
    public TutorialController? tutorial;
    public DifficultDataContainerSO? catalogue;

    /// <summary>1 once a tutorial was played to its win.</summary>
    public IntSaveAndLoadSO? tutorialCompleted;

    protected override void Start()
    {
        var key = tutorial?._difficultData.name;
        if (tutorial != null && !tutorial.IsRunning && !string.IsNullOrEmpty(key) && Runtime.Store.HasKey(key))
        {
            Runtime.Store.DeleteKey(key);
        }
    }

    /// <summary>Whether this is a first start as described above.</summary>
    public bool IsFirstStart()
    {
        if (tutorialCompleted != null && tutorialCompleted.Variable != 0)
        {
            return false;
        }

        var statistics = StatisticsContainer.InstanceOrNull;
        if (statistics != null)
        {
            // The lookup reads the stored records if they have not been read yet.
            statistics.Search(0);
            if (statistics.Records.Any(r => r.gamesStarted > 0 || r.gamesWon > 0 || r.gamesLose > 0))
            {
                return false;
            }
        }

        if (catalogue != null)
        {
            foreach (var mode in catalogue.Container)
            {
                if (Runtime.Store.HasKey(mode.name))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Starts the tutorial when this is a first start (the game's launch calls it on its first frame).</summary>
    public void PlayIfFirstStart()
    {
        if (tutorial != null && !tutorial.IsRunning && IsFirstStart())
        {
            tutorial.OnPlayTutorial();
        }
    }

    /// <summary>The tutorial was won: later starts are no longer first starts.</summary>
    public void In_TutorialCompleted() => tutorialCompleted?.Save(1);
}
