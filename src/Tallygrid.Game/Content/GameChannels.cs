using Tallygrid.Engine;
using Tallygrid.Events;

namespace Tallygrid.Content;

/// <summary>
/// The game's event channels: one <see cref="GameEventSO"/> per channel, named after it. Every
/// component field <c>_on&lt;Channel&gt;Event</c> is handed the instance of the same name.
/// </summary>
public sealed class GameChannels
{
    /// <summary>Creates every channel and loads it into <paramref name="runtime"/> (which empties its list).</summary>
    public GameChannels(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        All =
        [
            DifficultItemClicked, CellObjClicked, CellFillWrong, OutRangeMistake, SecondChanceClicked, WinGame,
            ReplayGame, ExploreItemClicked, CurrentDayItem, CalendarChanged, SoundChanged, MusicChanged,
            ChangedLocalized, StatTagClicked,
        ];
        foreach (var channel in All)
        {
            runtime.LoadAsset(channel);
        }
    }

    /// <summary>Payload <c>DifficultData</c>: the mode to start.</summary>
    public GameEventSO DifficultItemClicked { get; } = Create(nameof(DifficultItemClicked));

    /// <summary>Payload <c>CellObj</c>: the tapped cell.</summary>
    public GameEventSO CellObjClicked { get; } = Create(nameof(CellObjClicked));

    /// <summary>Payload <c>CellObj</c>: the cell judged wrong.</summary>
    public GameEventSO CellFillWrong { get; } = Create(nameof(CellFillWrong));

    /// <summary>No payload: the mistake limit is reached.</summary>
    public GameEventSO OutRangeMistake { get; } = Create(nameof(OutRangeMistake));

    /// <summary>No payload (wired): the second chance was taken.</summary>
    public GameEventSO SecondChanceClicked { get; } = Create(nameof(SecondChanceClicked));

    /// <summary>No payload: the board is solved.</summary>
    public GameEventSO WinGame { get; } = Create(nameof(WinGame));

    /// <summary>No payload: the board is replayed.</summary>
    public GameEventSO ReplayGame { get; } = Create(nameof(ReplayGame));

    /// <summary>Payload <c>ExploreNodeItem</c>: the tapped journey node.</summary>
    public GameEventSO ExploreItemClicked { get; } = Create(nameof(ExploreItemClicked));

    /// <summary>Payload <c>DayItem</c>: the newly selected calendar day.</summary>
    public GameEventSO CurrentDayItem { get; } = Create(nameof(CurrentDayItem));

    /// <summary>Payload a date: the calendar's current date after a month rebuild.</summary>
    public GameEventSO CalendarChanged { get; } = Create(nameof(CalendarChanged));

    /// <summary>No payload (wired): the sound switch changed.</summary>
    public GameEventSO SoundChanged { get; } = Create(nameof(SoundChanged));

    /// <summary>No payload (wired): the music switch changed.</summary>
    public GameEventSO MusicChanged { get; } = Create(nameof(MusicChanged));

    /// <summary>Payload an integer: the chosen language's list index.</summary>
    public GameEventSO ChangedLocalized { get; } = Create(nameof(ChangedLocalized));

    /// <summary>Payload an integer: the tapped statistics tab's list index.</summary>
    public GameEventSO StatTagClicked { get; } = Create(nameof(StatTagClicked));

    /// <summary>Every channel, in catalogue order.</summary>
    public IReadOnlyList<GameEventSO> All { get; }

    private static GameEventSO Create(string name) => new() { Name = name };
}
