using System.Collections;
using System.Globalization;
using Tallygrid.Engine;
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
    private readonly GameEventData _difficultItemClickedEvent = new();
    private readonly GameEventData _winGameEvent = new();
    private readonly GameEventData _replayGameEvent = new();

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

    private IEnumerator LoadCoroutine()
    {
        yield return new WaitForSeconds(0.1f);
        LoadStatisticsData();
    }

    /// <summary>The record of a slot, creating every missing slot up to it.</summary>
    public StatisticsData Search(int keySearch)
    {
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

    public void SaveData() => Runtime.Store.SetString(_keyPrefabStatistics, JsonArray.ToJson(_listStatisticsData.ToArray()));

    public void LoadStatisticsData()
    {
        var text = Runtime.Store.GetString(_keyPrefabStatistics, "");
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        _listStatisticsData.Clear();
        var records = JsonArray.FromJson<StatisticsData>(text);
        if (records == null)
        {
            return;
        }

        foreach (var r in records)
        {
            if (r != null)
            {
                _listStatisticsData.Add(r);
            }
        }
    }

    private void DifficultItemClickedListener(object? data)
    {
        if (data is DifficultData && IsActiveAndEnabled)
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

    private void WinGameListener(object? data)
    {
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

    private void ReplayGameListener(object? data)
    {
        var record = _resumeDataSO?.ResumeData;
        UpdateStatistics(StatisticsName.PlayedTime, record?.playedTime ?? 0f);
        UpdateStatistics(StatisticsName.GamesLose, 1);
    }
}
