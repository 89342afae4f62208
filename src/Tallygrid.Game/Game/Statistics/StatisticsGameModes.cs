using Tallygrid.Engine;
using Tallygrid.ScrollerExtension;

namespace Tallygrid.Game.Statistics;

/// <summary>A mode tag of the statistics views: its name and the statistic names it shows and looks up.</summary>
[Serializable]
public sealed class StatisticsGameModeTag
{
    public string name = "";
    public List<string> statisticsNamesDisplay = new();
    public List<string> statisticsNamesSearch = new();
}

/// <summary>
/// The statistics views' mode tags, offered to a scroll list as their names. The prepared list is
/// built on the first request and emptied on every activation.
/// </summary>
public sealed class StatisticsGameModes : SceneComponent, IScrollerDataContainer
{
    public List<StatisticsGameModeTag> statisticsGameModeTags = new();

    internal readonly List<object> _listScrollItem = new();

    public IReadOnlyList<object> ScrollerDataContainer
    {
        get
        {
            if (_listScrollItem.Count == 0)
            {
                foreach (var tag in statisticsGameModeTags)
                {
                    _listScrollItem.Add(tag?.name ?? "");
                }
            }

            return _listScrollItem;
        }
    }

    /// <summary>The tag at <paramref name="index"/>; outside the list the error is logged and a new, empty tag returned.</summary>
    public StatisticsGameModeTag Search(int index)
    {
        if (index >= 0 && index < statisticsGameModeTags.Count)
        {
            return statisticsGameModeTags[index];
        }

        Runtime.Log.Write(Engine.Platform.LogLevel.Error, "Statistics Search Out Of Range " + index);
        return new StatisticsGameModeTag();
    }

    protected override void OnEnable() => _listScrollItem.Clear();
}
