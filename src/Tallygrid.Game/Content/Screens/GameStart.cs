using Kro_Calendar;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Scenes;
using Tallygrid.Game.Statistics;
using Tallygrid.Grid;

namespace Tallygrid.Content.Screens;

/// <summary>
/// Starting a game, in one order whichever path starts it. Every start, from the mode list, the
/// continue control, a journey level, a calendar day, a replay, a board code, a past board from
/// the history or the tutorial, raises <see cref="GameChannels.DifficultItemClicked"/>; the work
/// that depends on what came before it is done by that channel's leading listeners, which this
/// class puts in one fixed order: the board (its mode and its layout), the header (mistakes and
/// mode name), the statistics (a game started), the history (the game's record, which reads the
/// resume record the board will lay out from), then the day's win sequence (which popup a win
/// opens). The other listeners (the mode list's items giving up their stored games, the home
/// screen's play callback) come after them and depend on none of them. Screen changes asked for
/// during the raise happen when it is over.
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
    }

    /// <summary>The listeners that every start calls first, in this order.</summary>
    public IReadOnlyList<GameEventData> Order { get; }

    /// <summary>
    /// Starts a new game of <paramref name="mode"/>: the mode (no replay; the list index the
    /// statistics count under set to <paramref name="catalogueIndex"/>, the first list mode for a
    /// negative index, and left as it is when null), the resume record emptied (a new game is not
    /// the one left unfinished), the board a code names when one is given, the play screen on top,
    /// and then the raise, whose leading listeners lay out the board, the header, the statistics and
    /// the history in their order.
    /// </summary>
    public void Start(DifficultData mode, int? catalogueIndex, BoardCode? code = null)
    {
        mode.isReplay = false;
        if (catalogueIndex is { } index)
        {
            _assets.DifficultIndex._IN_Set_Value(Math.Max(0, index));
        }

        _assets.Resume.ClearData();
        if (code is { } board)
        {
            _board.In_PlayCode(board);
        }

        _showPlay();
        _assets.Channels.DifficultItemClicked.Raise(mode);
    }
}
