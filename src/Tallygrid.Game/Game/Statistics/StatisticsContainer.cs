using System.Collections;
using System.Globalization;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Utility;

namespace Tallygrid.Game.Statistics;

/// <summary>
/// Keeps one statistics record per mode slot, updates it from the game's events and stores all
/// records as one JSON text after every update. Games played while the tutorial flag is set do not count.
/// </summary>
public sealed class StatisticsContainer : SingletonComponent<StatisticsContainer>, IVariable<StatisticsData>
{
    internal IntVariableSO? _difficultIndex;
    internal ResumeDataSO? _resumeDataSO;
    internal BoolVariableSO? _isTutorial;
    internal GameEventSO? _onDifficultItemClickedEvent;
    internal GameEventSO? _onWinGameEvent;
    internal GameEventSO? _onReplayGameEvent;
    internal Text? _bestTimeText;
    internal List<StatisticsData> _listStatisticsData = new();
    internal StatisticsData _currentData = new("0");
    internal string _keyPrefabStatistics = "_keyPrefabStatistics";
    internal readonly GameEventData _difficultItemClickedEvent = new();
    internal readonly GameEventData _winGameEvent = new();
    internal readonly GameEventData _replayGameEvent = new();

    /// <summary>Whether the stored records have been read in this run.</summary>
    private bool _isLoaded;

    public StatisticsData VariableCustom
    {
        get => _currentData;
        set => _currentData = value;
    }

    public IReadOnlyList<StatisticsData> Records => _listStatisticsData;

    protected override void OnEnable()
    {
        if (_onDifficultItemClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onDifficultItemClickedEvent, _difficultItemClickedEvent, DifficultItemClickedListener);
        }

        if (_onWinGameEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onWinGameEvent, _winGameEvent, WinGameListener);
        }

        if (_onReplayGameEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onReplayGameEvent, _replayGameEvent, ReplayGameListener);
        }
    }

    protected override void OnDisable()
    {
        _onDifficultItemClickedEvent?.Unsubscribe(_difficultItemClickedEvent);
        _onWinGameEvent?.Unsubscribe(_winGameEvent);
        _onReplayGameEvent?.Unsubscribe(_replayGameEvent);
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(LoadCoroutine());
    }

    /// <summary>
    /// The scheduled read of the stored records. It is skipped when a lookup has already read them:
    /// reading again would drop the records in use and any count made since.
    /// </summary>
    private IEnumerator LoadCoroutine()
    {
        yield return new WaitForSeconds(0.1f);
        if (!_isLoaded)
        {
            LoadStatisticsData();
        }
    }

    /// <summary>
    /// The record of a slot, creating every missing slot up to it (not stored until the next save).
    /// The stored records are read first if that has not happened yet in this run, so that a lookup
    /// made before the scheduled read (the difficulty list's lock check at start-up) sees them, and a
    /// game counted before it does not overwrite them.
    /// </summary>
    public StatisticsData Search(int keySearch)
    {
        if (!_isLoaded)
        {
            LoadStatisticsData();
        }

        keySearch = Math.Max(0, keySearch);
        while (_listStatisticsData.Count <= keySearch)
        {
            _listStatisticsData.Add(new StatisticsData(_listStatisticsData.Count.ToString(CultureInfo.InvariantCulture)));
        }

        return _listStatisticsData[keySearch];
    }

    public void UpdateStatistics(StatisticsName statisticsName, float amount)
    {
        if (_isTutorial != null && _isTutorial.VariableCustom)
        {
            return;
        }

        var n = (int)amount;
        var d = _currentData;
        switch (statisticsName)
        {
            case StatisticsName.GamesStarted:
                d.gamesStarted += n;
                d.winRate = WinRateCalculator();
                break;
            case StatisticsName.GamesWon:
                d.gamesWon += n;
                d.currentWinStreak += n;
                if (d.currentWinStreak > d.bestWinsStreak)
                {
                    d.bestWinsStreak = d.currentWinStreak;
                }

                d.winRate = WinRateCalculator();
                break;
            case StatisticsName.GamesLose:
                d.gamesLose += n;
                if (d.currentWinStreak > d.bestWinsStreak)
                {
                    d.bestWinsStreak = d.currentWinStreak;
                }

                d.currentWinStreak = 0;
                break;
            case StatisticsName.WinsWithNoMistakes:
                d.winsWithNoMistakes += n;
                break;
            case StatisticsName.BestTime:
                if (amount < d.bestTime)
                {
                    d.bestTime = amount;
                }

                break;
            case StatisticsName.PlayedTime:
                d.playedTime += amount;
                d.avgTime = d.gamesStarted == 0 ? 0f : d.playedTime / d.gamesStarted;
                break;
        }

        SaveData();
    }

    /// <summary>Percent of started games won, rounded half to even; 0 before any start.</summary>
    public int WinRateCalculator()
    {
        var d = _currentData;
        if (d.gamesStarted == 0)
        {
            return 0;
        }

        var r = (float)d.gamesWon / d.gamesStarted * 100f;
        return (int)MathF.Round(r, MidpointRounding.ToEven);
    }

    /// <summary>Stores every record under <see cref="_keyPrefabStatistics"/>; reads the stored ones first if that has not happened yet, so they are never overwritten unread.</summary>
    public void SaveData()
    {
        if (!_isLoaded)
        {
            LoadStatisticsData();
        }

        Runtime.Store.SetString(_keyPrefabStatistics, JsonArray.ToJson(_listStatisticsData.ToArray()));
    }

    /// <summary>
    /// Replaces the records with the stored ones; nothing stored leaves them as they are. The
    /// record of the game being played becomes the new record of its slot. Stored text comes from
    /// outside the game: a record that cannot be read, or holds a value the game never writes
    /// (a negative count, a win rate over 100, a time that is not a finite number), becomes a new
    /// record of its slot while the others are kept; a text that cannot be read at all leaves no
    /// records. In both cases the stored text is first kept aside under a key of its own
    /// (<see cref="_keyPrefabStatistics"/> + ".unreadable-" + a digest of the text), since the next save overwrites
    /// it, and the log says so once.
    /// </summary>
    public void LoadStatisticsData()
    {
        _isLoaded = true;
        var text = Runtime.Store.GetString(_keyPrefabStatistics, "");
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var currentSlot = _listStatisticsData.IndexOf(_currentData);
        _listStatisticsData.Clear();
        if (!JsonArray.TryFromJsonEach<StatisticsData>(text, out var records))
        {
            KeepAside(text, "it cannot be read; every mode's statistics start again");
        }
        else
        {
            var dropped = new List<int>();
            for (var i = 0; i < records.Length; i++)
            {
                var record = records[i];
                if (record == null || !IsSound(record))
                {
                    dropped.Add(i);
                    record = new StatisticsData(i.ToString(CultureInfo.InvariantCulture));
                }

                _listStatisticsData.Add(record);
            }

            if (dropped.Count > 0)
            {
                KeepAside(text, $"the record(s) of slot {string.Join(", ", dropped)} could not be read and start again; the others are kept");
            }
        }

        if (currentSlot >= 0)
        {
            _currentData = Search(currentSlot);
        }
    }

    /// <summary>The largest stored count used: far above any real count, far enough below the int limit that counting on cannot overflow.</summary>
    internal const int MaxCount = 1_000_000_000;

    /// <summary>Whether every value of a stored record lies in the range the game writes.</summary>
    internal static bool IsSound(StatisticsData d) =>
        d.gamesStarted is >= 0 and <= MaxCount && d.gamesWon is >= 0 and <= MaxCount && d.gamesLose is >= 0 and <= MaxCount
        && d.winsWithNoMistakes is >= 0 and <= MaxCount && d.currentWinStreak is >= 0 and <= MaxCount
        && d.bestWinsStreak is >= 0 and <= MaxCount && d.winRate is >= 0 and <= 100
        && d.bestTime >= 0f && float.IsFinite(d.bestTime)
        && d.avgTime >= 0f && float.IsFinite(d.avgTime)
        && d.playedTime >= 0f && float.IsFinite(d.playedTime);

    /// <summary>
    /// Stores the text read under a key of its own before a save can overwrite it, and logs it. The
    /// key is made from the text itself, so the same text read again (in a later run, before any
    /// save replaced it) is neither stored twice nor logged again.
    /// </summary>
    private void KeepAside(string text, string what)
    {
        var store = Runtime.Store;
        var digest = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text));
        var key = _keyPrefabStatistics + ".unreadable-" + Convert.ToHexStringLower(digest, 0, 6);
        if (store.HasKey(key))
        {
            return;
        }

        store.SetString(key, text);
        Runtime.Log.Warning($"The stored statistics ({_keyPrefabStatistics}): {what}. The text read is kept under the key {key}.");
    }

    /// <summary>False while the game being played belongs to no mode (a board code of a size no mode plays): it counts nowhere.</summary>
    private bool _counting = true;

    public void DifficultItemClickedListener(object? data)
    {
        if (data is not DifficultData mode)
        {
            return;
        }

        // A tutorial game is one when it starts: left within the count's delay, it is still not counted.
        _counting = !string.IsNullOrEmpty(mode.name);
        if (_counting && IsActiveAndEnabled && _isTutorial?.VariableCustom != true)
        {
            StartCoroutine(GameStartedCoroutine());
        }
    }

    private IEnumerator GameStartedCoroutine()
    {
        yield return new WaitForSeconds(0.1f);
        _currentData = Search(_difficultIndex?.VariableCustom ?? 0);
        UpdateStatistics(StatisticsName.GamesStarted, 1);
    }

    public void WinGameListener(object? data)
    {
        if (!_counting)
        {
            // A board of no mode has no best time to show.
            if (_bestTimeText != null)
            {
                _bestTimeText.Value = "--:--";
            }

            return;
        }

        var record = _resumeDataSO?.ResumeData;
        if (record != null)
        {
            if (record.countMistake == 0)
            {
                UpdateStatistics(StatisticsName.WinsWithNoMistakes, 1);
            }

            UpdateStatistics(StatisticsName.GamesWon, 1);
            UpdateStatistics(StatisticsName.PlayedTime, record.playedTime);
            UpdateStatistics(StatisticsName.BestTime, record.playedTime);
        }

        GameLogger.Log("Best Time ", new object[] { !_currentData.HasBestTime });
        if (_bestTimeText != null)
        {
            _bestTimeText.Value = StringBuilderUtility.TimeMinuteSecond(_currentData.HasBestTime ? _currentData.bestTime : 0f);
        }
    }

    public void ReplayGameListener(object? data)
    {
        if (!_counting)
        {
            return;
        }

        var record = _resumeDataSO?.ResumeData;
        UpdateStatistics(StatisticsName.PlayedTime, record?.playedTime ?? 0f);
        UpdateStatistics(StatisticsName.GamesLose, 1);
    }
}
