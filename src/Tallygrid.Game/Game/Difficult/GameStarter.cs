using Tallygrid.Grid;

namespace Tallygrid.Game.Difficult;

/// <summary>The ways a game is started. Each way's own rules (its resume record, its statistics slot, who hears it) are the scene's start order's.</summary>
public enum StartPath
{
    /// <summary>A tap on a mode of the home screen's list (and a mode named at launch, which starts as that tap does).</summary>
    ModeList,

    /// <summary>The home screen's continue control: the unfinished game in memory goes on.</summary>
    Continue,

    /// <summary>The journey's current level, from the journey or from the home screen's Explore card.</summary>
    JourneyLevel,

    /// <summary>A calendar day's puzzle.</summary>
    Day,

    /// <summary>The tutorial's fixed board.</summary>
    Tutorial,

    /// <summary>The board just played, every cell undecided again.</summary>
    Replay,

    /// <summary>The board a code names: typed in, or a past board played again from the history.</summary>
    Code,

    /// <summary>A new board of the mode just played (after giving up, or playing again after a win).</summary>
    SameMode,
}

/// <summary>
/// One start of a game: how it was started, the mode, the statistics slot a mode list item gives
/// (its list position; null lets the start order choose) and the board a code names.
/// </summary>
public sealed record GameStartRequest(StartPath Path, DifficultData Mode, int? Slot = null, BoardCode? Code = null);

/// <summary>
/// The one way the components that start a game (the mode list items, the continue control, the
/// journey, the calendar, the tutorial, the replay) hand their start on. The scene's start order
/// takes the starts (<see cref="Use"/>) and does them in its one order; a component built without
/// a scene (a test of that component alone) finds no order here and raises the start on its
/// channel itself, as its own steps describe.
/// </summary>
public sealed class GameStarter
{
    private Action<GameStartRequest>? _start;

    /// <summary>
    /// Whether the home screen's play callback answers the start being heard now. The start order
    /// sets it for each start by its rule; heard without one (a raise made directly), every start counts.
    /// </summary>
    public bool HomePlays { get; private set; } = true;

    /// <summary>
    /// Whether the mode list's items keep their modes' stored games in the start being heard now
    /// (a board code's start does); heard without the start order, they give them up.
    /// </summary>
    public bool ListedGamesKept { get; private set; }

    /// <summary>The start whose raise the start order is making now, or null (also during a raise made directly).</summary>
    public GameStartRequest? Current { get; private set; }

    /// <summary>Makes <paramref name="start"/> the order every start goes through.</summary>
    public void Use(Action<GameStartRequest> start) => _start = start;

    /// <summary>Hands the start to the start order; false, doing nothing, when there is none.</summary>
    public bool TryStart(GameStartRequest request)
    {
        if (_start == null)
        {
            return false;
        }

        _start(request);
        return true;
    }

    /// <summary>
    /// Runs <paramref name="raise"/>, the raise of <paramref name="request"/>, with <see cref="Current"/>,
    /// <see cref="HomePlays"/> (<paramref name="homePlays"/>) and <see cref="ListedGamesKept"/>
    /// (<paramref name="listedGamesKept"/>) set for it, then sets them back.
    /// </summary>
    public void Heard(GameStartRequest request, bool homePlays, bool listedGamesKept, Action raise)
    {
        var (current, plays, kept) = (Current, HomePlays, ListedGamesKept);
        (Current, HomePlays, ListedGamesKept) = (request, homePlays, listedGamesKept);
        try
        {
            raise();
        }
        finally
        {
            (Current, HomePlays, ListedGamesKept) = (current, plays, kept);
        }
    }
}
