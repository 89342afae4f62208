using Kro_Popup;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Statistics;
using Tallygrid.Utility;

namespace Tallygrid.Game.Popup;

/// <summary>
/// The statistics popup: eight values of one mode slot under a row of tabs, one tab per slot.
/// It opens on slot 0; StatTagClicked with an index shows that slot (created with zero counts if
/// it was never played).
/// </summary>
public sealed class StatisticsPopup : KroPopup
{
    /// <summary>The text shown for a time that does not exist yet.</summary>
    public const string NoTime = "--:--";

    internal GameEventSO? _onStatTagClickedEvent;
    internal StatisticsContainer? _statisticsContainer;

    /// <summary>
    /// Games started, games won, win rate, wins with no mistakes, best time, average time,
    /// current streak, best streak.
    /// </summary>
    internal Text[] _arrStatValueText = [];

    internal StatisticsData? _currentStatData;
    internal readonly GameEventData _statTagClickedEvent = new();

    /// <summary>Where the slot shown is kept for the tabs (see <see cref="StatisticsTagItem._selectedTag"/>).</summary>
    internal IntVariableSO? _selectedTag;

    /// <summary>How many tabs the row holds (the keyboard's tab steps wrap around within them).</summary>
    internal int _tagCount = 7;

    /// <summary>The slot shown.</summary>
    public int ShownSlot { get; private set; }

    public StatisticsData? ShownData => _currentStatData;

    protected override void OnEnable()
    {
        if (_onStatTagClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onStatTagClickedEvent, _statTagClickedEvent, StatTagClickedListener);
        }
    }

    protected override void OnDisable() => _onStatTagClickedEvent?.Unsubscribe(_statTagClickedEvent);

    /// <summary>Shows the popup on slot 0, whatever <paramref name="data"/> is.</summary>
    public override void Show(object? data)
    {
        base.Show(data);
        StatTagClickedListener(0);
    }

    public void StatTagClickedListener(object? data)
    {
        if (data is not int slot || _statisticsContainer == null)
        {
            return;
        }

        ShownSlot = Math.Max(0, slot);
        _selectedTag?._IN_Set_Value(ShownSlot);
        _currentStatData = _statisticsContainer.Search(ShownSlot);
        ShowStats();
    }

    /// <summary>Selects the tab <paramref name="step"/> places after (or before) the one shown, wrapping around, as a tap on it would.</summary>
    public void In_NextTab(int step)
    {
        if (_tagCount <= 0)
        {
            return;
        }

        var next = ((ShownSlot + step) % _tagCount + _tagCount) % _tagCount;
        _onStatTagClickedEvent?.Raise(next);
    }

    /// <summary>Fills the eight labels from the record shown; "--:--" for a time there is none of yet.</summary>
    public void ShowStats()
    {
        var d = _currentStatData;
        if (d == null)
        {
            return;
        }

        Set(0, StringBuilderUtility.Append(d.gamesStarted));
        Set(1, StringBuilderUtility.Append(d.gamesWon));
        Set(2, StringBuilderUtility.AppendJoin(d.winRate, "%"));
        Set(3, StringBuilderUtility.Append(d.winsWithNoMistakes));
        Set(4, d.bestTime >= StatisticsData.NoBestTime ? NoTime : StringBuilderUtility.TimeMinuteSecond(d.bestTime));
        Set(5, d.gamesStarted == 0 ? NoTime : StringBuilderUtility.TimeMinuteSecond(d.avgTime));
        Set(6, StringBuilderUtility.Append(d.currentWinStreak));
        Set(7, StringBuilderUtility.Append(d.bestWinsStreak));
    }

    private void Set(int index, string value)
    {
        if (index < _arrStatValueText.Length && _arrStatValueText[index] != null)
        {
            _arrStatValueText[index].Value = value;
        }
    }
}
