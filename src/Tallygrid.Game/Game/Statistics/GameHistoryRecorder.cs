using Tallygrid.Engine;
using Tallygrid.Engine.Storage.History;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Grid;
using Tallygrid.Utility;

namespace Tallygrid.Game.Statistics;

/// <summary>
/// Writes every game into the history once, when it ends: won, replayed, given up, or, when a new
/// game of its mode takes its place, left unfinished (lost, when it was left at the mistake limit).
/// A game that can be continued is not over while it is left: it is written when it really ends,
/// in this run or a later one. So that a game keeps its start, hints and second chance across a
/// restart (or a killed process), each running game of a mode is kept under
/// <see cref="OpenKey"/> of its mode until its end, and the end appends the game and deletes that key
/// in one unit of changes, inside the unit of the statistics the same end changes. Tutorial games
/// are not recorded.
/// </summary>
public sealed class GameHistoryRecorder : SceneComponent
{
    internal ResumeDataSO? _resumeDataSO;
    internal BoolVariableSO? _isTutorial;
    internal GameEventSO? _onDifficultItemClickedEvent;
    internal GameEventSO? _onWinGameEvent;
    internal GameEventSO? _onReplayGameEvent;
    internal GameEventSO? _onSecondChanceClickedEvent;

    /// <summary>The daily challenge's day and the journey's level of a game of a mode, when it is one.</summary>
    internal Func<DifficultData, (DateOnly? Day, int? Level)>? _contextOf;

    internal readonly GameEventData _difficultItemClickedEvent = new();
    private readonly GameEventData _winGameEvent = new();
    private readonly GameEventData _replayGameEvent = new();
    private readonly GameEventData _secondChanceClickedEvent = new();

    /// <summary>The game being played, or null (none, or a tutorial game).</summary>
    private GameRecord? _current;

    /// <summary>Key of the running game of mode <paramref name="modeName"/>.</summary>
    public static string OpenKey(string modeName) => "game-history.open/" + modeName;

    /// <summary>The game being played, as it would be written now; null when none is.</summary>
    public GameRecord? Current => _current;

    protected override void OnEnable()
    {
        Subscribe(_onDifficultItemClickedEvent, _difficultItemClickedEvent, DifficultItemClickedListener);
        Subscribe(_onWinGameEvent, _winGameEvent, _ => End(GameResult.Won));
        Subscribe(_onReplayGameEvent, _replayGameEvent, _ => End(GameResult.Replayed));
        Subscribe(_onSecondChanceClickedEvent, _secondChanceClickedEvent, _ => SecondChanceTaken());
    }

    protected override void OnDisable()
    {
        _onDifficultItemClickedEvent?.Unsubscribe(_difficultItemClickedEvent);
        _onWinGameEvent?.Unsubscribe(_winGameEvent);
        _onReplayGameEvent?.Unsubscribe(_replayGameEvent);
        _onSecondChanceClickedEvent?.Unsubscribe(_secondChanceClickedEvent);
    }

    /// <summary>"Give up" at the mistake limit ends the game.</summary>
    public void In_GaveUp() => End(GameResult.GivenUp);

    /// <summary>A hint was spent on the running game.</summary>
    public void In_HintUsed()
    {
        if (_current != null)
        {
            _current = _current with { HintsUsed = _current.HintsUsed + 1 };
        }
    }

    /// <summary>The board was laid out with this code (empty: none).</summary>
    public void In_BoardCode(string code)
    {
        if (_current == null || _current.BoardCode == code)
        {
            return;
        }

        _current = _current with { BoardCode = code };
        Keep();
    }

    /// <summary>
    /// The game is left for another screen or the program is paused or closed: its progress is
    /// kept. A game of no mode cannot be continued, so leaving it ends it, unfinished.
    /// </summary>
    public void In_GameLeft()
    {
        if (_current == null)
        {
            return;
        }

        if (string.IsNullOrEmpty(_current.Mode))
        {
            End(GameResult.Unfinished);
            return;
        }

        Keep();
    }

    /// <summary>Stores the running game's progress so far (bound to the save trigger).</summary>
    public void In_Save()
    {
        if (_current != null && !string.IsNullOrEmpty(_current.Mode))
        {
            Keep();
        }
    }

    private void Subscribe(GameEventSO? channel, GameEventData record, Action<object> listener)
    {
        if (channel != null)
        {
            GameEventUtility.SubscribeEvent(this, channel, record, listener);
        }
    }

    private void DifficultItemClickedListener(object data)
    {
        if (data is not DifficultData mode)
        {
            return;
        }

        var tutorial = _isTutorial?.VariableCustom == true;
        var store = Runtime.Store;
        var record = _resumeDataSO?.ResumeData;
        var name = mode.name ?? "";
        var continuing = record != null && BoardGenerator.IsResumable(record) && record.difficultData?.name == name && !mode.isReplay;

        using var batch = store.BeginBatch();

        // A game of no mode still on screen cannot be continued: another start ends it. A game of
        // a mode was kept when it was left, and ends when its own mode starts again.
        if (_current != null && string.IsNullOrEmpty(_current.Mode))
        {
            End(GameResult.Unfinished);
        }

        _current = null;
        if (tutorial)
        {
            batch.Commit();
            return;
        }

        var kept = string.IsNullOrEmpty(name) ? null : Kept(name);
        if (continuing && kept != null)
        {
            _current = kept;
        }
        else
        {
            // A kept game of this mode that is not continued was left for good.
            if (kept != null)
            {
                var atLimit = kept.Mistakes >= Math.Max(1, mode.totalMistake);
                Append(kept with { Result = atLimit ? GameResult.Lost : GameResult.Unfinished });
                store.DeleteKey(OpenKey(name));
            }

            var (day, level) = _contextOf?.Invoke(mode) ?? (null, null);
            var now = Runtime.Clock.Now;
            _current = new GameRecord
            {
                Started = Truncate(now),
                Ended = Truncate(now),
                Mode = name,
                DailyDate = day,
                JourneyLevel = level,
                Mistakes = continuing ? record!.countMistake : 0,
                PlaySeconds = continuing ? record!.playedTime : 0,
                Result = GameResult.Unfinished,
            };
        }

        batch.Commit();
    }

    private void SecondChanceTaken()
    {
        if (_current == null)
        {
            return;
        }

        _current = _current with { SecondChance = true };
        Keep();
    }

    /// <summary>Appends the running game with <paramref name="result"/> and forgets it (and its kept copy).</summary>
    private void End(GameResult result)
    {
        if (_current == null)
        {
            return;
        }

        var game = WithProgress(_current);
        _current = null;
        var store = Runtime.Store;
        using var batch = store.BeginBatch();
        Append(game with { Result = result });
        if (!string.IsNullOrEmpty(game.Mode))
        {
            store.DeleteKey(OpenKey(game.Mode));
        }

        batch.Commit();
    }

    private void Append(GameRecord game)
    {
        var ended = Truncate(Runtime.Clock.Now);
        Runtime.Store.AppendGame(game with { Ended = ended < game.Started ? game.Started : ended });
    }

    /// <summary>Stores the running game's state under its mode's key.</summary>
    private void Keep()
    {
        if (_current == null || string.IsNullOrEmpty(_current.Mode))
        {
            return;
        }

        _current = WithProgress(_current);
        Runtime.Store.SetString(OpenKey(_current.Mode), GameRecordCsv.Format(_current with { Ended = Truncate(Runtime.Clock.Now) }));
    }

    /// <summary>The game with the mistakes and play time of the resume record, which is the running game's.</summary>
    private GameRecord WithProgress(GameRecord game)
    {
        var record = _resumeDataSO?.ResumeData;
        if (record == null)
        {
            return game;
        }

        return game with
        {
            Mistakes = Math.Max(0, record.countMistake),
            PlaySeconds = float.IsFinite(record.playedTime) ? Math.Max(0, Math.Round(record.playedTime, 3)) : game.PlaySeconds,
        };
    }

    /// <summary>The kept game of a mode; a kept text that cannot be read counts as none.</summary>
    private GameRecord? Kept(string name) =>
        GameRecordCsv.TryParse(Runtime.Store.GetString(OpenKey(name), ""), out var game) && game.Mode == name ? game : null;

    private static DateTime Truncate(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);
}
