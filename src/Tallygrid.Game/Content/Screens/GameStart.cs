using Kro_Calendar;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Scenes;
using Tallygrid.Game.Statistics;
using Tallygrid.Grid;

namespace Tallygrid.Content.Screens;

/// <summary>
/// Starting a game, in one order whichever path starts it: a mode of the list, the continue
/// control, a journey level, a calendar day, the tutorial, a replay, a board code (typed, or a past
/// board played again from the history) or a new board of the mode just played. Every component
/// that starts a game hands its start here (<see cref="GameStarter"/>), and <see cref="Run"/> does,
/// in this order:
/// <list type="number">
/// <item>the mode: its replay flag (set only for a replay) and the statistics slot it counts under;</item>
/// <item>the resume record: emptied for a new board (in memory only for a board code's, which keeps
/// the unfinished game stored), loaded from the store for a day and the
/// tutorial (which stored its board first), kept as it is for a continued game and a journey level
/// (the journey loads its record itself: the board's size depends on it);</item>
/// <item>the board a code names, asked for before the board hears the start;</item>
/// <item>the raise of <see cref="GameChannels.DifficultItemClicked"/>, whose leading listeners come
/// first and in this order: the board (its mode and its layout), the header (mistakes and mode
/// name), the statistics (a game started), the history (the game's record, which reads the resume
/// record of step 2), then the day's win sequence (which popup a win opens); after them the
/// listeners that only need to hear that a game started (the mode list's items giving up their
/// stored games, but for a board code's start, the home screen, whose play callback answers only
/// the home screen's own starts);</item>
/// <item>a continued game stored again (the mode list's items gave up every listed mode's stored
/// game in the raise, this one's too), in the same transaction as the raise's own writes;</item>
/// <item>the screen: the play screen on top, once everything above has been done (the screen the
/// start was made from heard the start while it was still shown).</item>
/// </list>
/// </summary>
public sealed class GameStart
{
    private readonly GameAssets _assets;
    private readonly BoardGenerator _board;
    private readonly Action _showPlay;

    public GameStart(GameAssets assets, PlayScreen play, StatisticsContainer statistics, GameHistoryRecorder history,
        DailyWinSequence day, Action showPlay)
    {
        _assets = assets;
        _board = play.Board;
        _showPlay = showPlay;
        GameEventData[] order =
        [
            play.Board._difficultItemClickedEvent, play.Header._difficultItemClickedEvent, statistics._difficultItemClickedEvent,
            history._difficultItemClickedEvent, day._difficultItemClickedEvent,
        ];
        Order = order;
        assets.Channels.DifficultItemClicked.Lead(order);
        assets.Starter.Use(Run);
    }

    /// <summary>The listeners that every start calls first, in this order.</summary>
    public IReadOnlyList<GameEventData> Order { get; }

    /// <summary>What the resume record holds when the start is raised.</summary>
    public enum Record
    {
        /// <summary>Emptied (its stored entry deleted): a new board.</summary>
        Emptied,

        /// <summary>Emptied in memory only (its stored entry kept for continuing): a new board beside an unfinished game.</summary>
        Forgotten,

        /// <summary>Loaded from the store under the mode's name: that game goes on, or a new board when none is stored.</summary>
        Loaded,

        /// <summary>Left as it is in memory: the game it holds goes on.</summary>
        Kept,
    }

    /// <summary>
    /// What a way of starting does besides the common order: its resume record, whether the home
    /// screen's play callback answers it, whether the continued game is stored again after the raise,
    /// and whether the listed modes' unfinished games are kept (a board code, typed or played again
    /// from the history, is not a choice among the listed modes: it never asks over an unfinished
    /// game, so it must not throw one away either).
    /// </summary>
    public readonly record struct Rule(Record Record, bool HomePlays = false, bool StoredAgain = false, bool KeepsListedGames = false);

    /// <summary>
    /// The rule of each way of starting. The home screen's play callback answers only the starts
    /// made from its own list and continue control: the journey, a code, the tutorial and the rest
    /// are other screens' starts, even when their control lies on the home screen (the Explore
    /// card, the code popup).
    /// </summary>
    public static Rule RuleOf(StartPath path) => path switch
    {
        StartPath.ModeList => new(Record.Emptied, HomePlays: true),
        StartPath.Continue => new(Record.Kept, HomePlays: true, StoredAgain: true),
        StartPath.JourneyLevel => new(Record.Kept),
        StartPath.Day => new(Record.Loaded),
        StartPath.Tutorial => new(Record.Loaded),
        StartPath.Replay => new(Record.Emptied),
        StartPath.Code => new(Record.Forgotten, KeepsListedGames: true),
        StartPath.SameMode => new(Record.Emptied),
        _ => throw new ArgumentOutOfRangeException(nameof(path), path, "not a way of starting a game"),
    };

    /// <summary>
    /// The statistics slot a start counts under, or null to leave it as it is: a list item's own
    /// position (given with the start), the catalogue position of a continued or coded mode (the
    /// first mode for a size no mode plays), the journey's and the daily challenge's own slots; a
    /// replay, a new board of the same mode and the tutorial (which counts nowhere) keep it.
    /// </summary>
    public int? SlotOf(GameStartRequest request) => request.Path switch
    {
        StartPath.ModeList or StartPath.Code => Math.Max(0, request.Slot ?? _assets.Catalogue.IndexOf(request.Mode.name)),
        StartPath.Continue => Math.Max(0, _assets.Catalogue.IndexOf(request.Mode.name)),
        StartPath.JourneyLevel => ExploreScreenBuilder.StatisticsSlot,
        StartPath.Day => CalendarAssets.StatisticsSlot,
        _ => null,
    };

    /// <summary>Starts a game in the one order (see the class).</summary>
    public void Run(GameStartRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var rule = RuleOf(request.Path);
        var mode = request.Mode;
        var resume = _assets.Resume;
        using var batch = _assets.Runtime.Store.BeginBatch();

        // 1. The mode.
        mode.isReplay = request.Path == StartPath.Replay;
        if (SlotOf(request) is { } slot)
        {
            _assets.DifficultIndex._IN_Set_Value(slot);
        }

        // 2. The resume record.
        switch (rule.Record)
        {
            case Record.Emptied:
                resume.ClearData();
                break;
            case Record.Forgotten:
                resume.Forget();
                break;
            case Record.Loaded:
                resume.LoadData(mode.name);
                break;
        }

        // 3. The board a code names.
        if (request.Code is { } code)
        {
            _board.In_PlayCode(code);
        }

        // 4. The raise: the leading listeners in their order, then the rest.
        _assets.Starter.Heard(request, rule.HomePlays, rule.KeepsListedGames, () => _assets.Channels.DifficultItemClicked.Raise(mode));

        // 5. A continued game stored again.
        if (rule.StoredAgain && resume.ResumeData.isResume)
        {
            resume.SaveData();
        }

        batch.Commit();

        // 6. The screen.
        _showPlay();
    }

    /// <summary>
    /// Starts a new game of <paramref name="mode"/> from the scene's own flows: a catalogue mode as
    /// its list item does (counted under <paramref name="catalogueIndex"/>), the board a code names
    /// (<paramref name="code"/>; a negative index counts under the first mode), or, with a null
    /// index, a new board of the mode just played.
    /// </summary>
    public void Start(DifficultData mode, int? catalogueIndex, BoardCode? code = null) =>
        Run(new GameStartRequest(code != null ? StartPath.Code : catalogueIndex == null ? StartPath.SameMode : StartPath.ModeList, mode,
            catalogueIndex, code));
}
