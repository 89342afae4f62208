namespace Tallygrid.Game.Statistics;

/// <summary>The counters and times of one mode slot.</summary>
[Serializable]
public sealed class StatisticsData
{
    /// <summary>The value of <see cref="bestTime"/> that means no win yet.</summary>
    public const float NoBestTime = float.MaxValue;

    public string statisticsName = "";
    public int gamesStarted;
    public int gamesWon;
    public int gamesLose;
    public int winRate;
    public int winsWithNoMistakes;
    public float bestTime = NoBestTime;
    public float avgTime;
    public float playedTime;
    public int currentWinStreak;
    public int bestWinsStreak;

    public StatisticsData()
    {
    }

    public StatisticsData(string name) => statisticsName = name;

    public bool HasBestTime => bestTime < NoBestTime;
}

/// <summary>The kinds of statistics update.</summary>
public enum StatisticsName
{
    GamesStarted = 0,
    GamesWon = 1,
    GamesLose = 2,
    WinsWithNoMistakes = 3,
    BestTime = 4,
    PlayedTime = 5,
}
