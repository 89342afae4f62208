namespace Tallygrid.Engine.Storage.History;

/// <summary>
/// Every game of the history, held in memory in the order the games were appended, with the
/// figures the progress charts need kept up to date as games arrive: each query costs what it
/// shows (the last 50 wins, the games of the last 12 weeks), never a walk over the whole history.
/// The store fills it at open and appends each game when the change that carries it is made
/// (see <see cref="CachedPreferenceStore.AppendGame"/>).
/// </summary>
public sealed class GameHistory
{
    private readonly object _gate = new();
    private readonly Scope _all = new();
    private readonly Dictionary<string, Scope> _byMode = new(StringComparer.Ordinal);

    /// <summary>Days of the daily challenge played, with whether one of its games was won.</summary>
    private readonly Dictionary<DateOnly, bool> _dailyDays = new();

    private long _lastId;

    /// <summary>A history that stays empty, for stores that keep none.</summary>
    public static GameHistory Empty { get; } = new() { _frozen = true };

    private bool _frozen;

    /// <summary>Games held.</summary>
    public int Count
    {
        get { lock (_gate) return _all.Games.Count; }
    }

    /// <summary>The id the next appended game gets.</summary>
    public long NextId
    {
        get { lock (_gate) return _lastId + 1; }
    }

    /// <summary>The modes that have games, in the order their first game came.</summary>
    public IReadOnlyList<string> Modes
    {
        get { lock (_gate) return _byMode.Keys.ToArray(); }
    }

    /// <summary>The <paramref name="index"/>-th game counting from the newest (0), of one mode or of all (null).</summary>
    public GameRecord NewestFirst(int index, string? mode = null)
    {
        lock (_gate)
        {
            var games = ScopeOf(mode).Games;
            return games[games.Count - 1 - index];
        }
    }

    /// <summary>Games of one mode, or of all (null).</summary>
    public int CountOf(string? mode)
    {
        lock (_gate) return ScopeOf(mode).Games.Count;
    }

    /// <summary>Every game, oldest first (a copy).</summary>
    public IReadOnlyList<GameRecord> All() => All(null);

    /// <summary>Every game of one mode, or of all (null), oldest first (a copy).</summary>
    public IReadOnlyList<GameRecord> All(string? mode)
    {
        lock (_gate) return ScopeOf(mode).Games.ToArray();
    }

    /// <summary>Makes the next game's id larger than <paramref name="id"/> (a row of the file that could not be read keeps its id).</summary>
    public void ReserveIdsTo(long id)
    {
        lock (_gate)
        {
            _lastId = Math.Max(_lastId, id);
        }
    }

    /// <summary>Adds a game; one with an id already held (or older than the newest) is ignored.</summary>
    public bool Add(GameRecord game)
    {
        lock (_gate)
        {
            return AddCore(game, keepSorted: true);
        }
    }

    /// <summary>
    /// Adds the games read at open, in id order; returns how many were left out (an id out of order).
    /// The winning times are sorted once at the end, not game by game.
    /// </summary>
    public int AddRange(IEnumerable<GameRecord> games)
    {
        lock (_gate)
        {
            var left = 0;
            foreach (var game in games)
            {
                left += AddCore(game, keepSorted: false) ? 0 : 1;
            }

            _all.SortedWinTimes.Sort();
            foreach (var scope in _byMode.Values)
            {
                scope.SortedWinTimes.Sort();
            }

            return left;
        }
    }

    private bool AddCore(GameRecord game, bool keepSorted)
    {
        ArgumentNullException.ThrowIfNull(game);
        {
            if (_frozen || game.Id <= _lastId)
            {
                return false;
            }

            _lastId = game.Id;
            _all.Add(game, keepSorted);
            if (!_byMode.TryGetValue(game.Mode, out var scope))
            {
                scope = new Scope();
                _byMode.Add(game.Mode, scope);
            }

            scope.Add(game, keepSorted);
            if (game.DailyDate is { } day)
            {
                _dailyDays[day] = (_dailyDays.TryGetValue(day, out var won) && won) || game.Result == GameResult.Won;
            }

            return true;
        }
    }

    /// <summary>The figures of the progress view for one mode, or for all (null), as of <paramref name="today"/>.</summary>
    public ProgressFigures Figures(string? mode, DateOnly today)
    {
        lock (_gate)
        {
            var scope = ScopeOf(mode);
            var wins = scope.Wins;
            var lastWins = wins.GetRange(Math.Max(0, wins.Count - ProgressFigures.WinPoints), Math.Min(wins.Count, ProgressFigures.WinPoints));
            var running = new double[lastWins.Count];
            var window = new List<double>(lastWins.Count);
            var bestIndex = -1;
            for (var i = 0; i < lastWins.Count; i++)
            {
                var t = lastWins[i].PlaySeconds;
                var at = window.BinarySearch(t);
                window.Insert(at < 0 ? ~at : at, t);
                running[i] = MedianOfSorted(window);
                if (bestIndex < 0 || t < lastWins[bestIndex].PlaySeconds)
                {
                    bestIndex = i;
                }
            }

            // The last 20 games: their win rate and the median of their winning times.
            var games = scope.Games;
            var recentCount = Math.Min(games.Count, ProgressFigures.RecentWindow);
            var recentTimes = new List<double>(recentCount);
            var recentWins = 0;
            for (var i = games.Count - recentCount; i < games.Count; i++)
            {
                if (games[i].Result == GameResult.Won)
                {
                    recentWins++;
                    recentTimes.Add(games[i].PlaySeconds);
                }
            }

            recentTimes.Sort();
            return new ProgressFigures
            {
                LastWins = lastWins,
                RunningMedian = running,
                BestPoint = bestIndex,
                Weeks = WeeksOf(games, today),
                RecentGames = recentCount,
                RecentWinRate = recentCount == 0 ? null : (double)recentWins / recentCount,
                RecentMedianWin = recentTimes.Count == 0 ? null : MedianOfSorted(recentTimes),
                AllGames = games.Count,
                AllWinRate = games.Count == 0 ? null : (double)wins.Count / games.Count,
                AllMedianWin = scope.SortedWinTimes.Count == 0 ? null : MedianOfSorted(scope.SortedWinTimes),
                BestWin = scope.SortedWinTimes.Count == 0 ? null : scope.SortedWinTimes[0],
            };
        }
    }

    /// <summary>The daily challenge's last year, ending <paramref name="today"/>, and its current streak of won days.</summary>
    public DailyFigures Daily(DateOnly today)
    {
        lock (_gate)
        {
            var days = new DayState[DailyFigures.Days];
            var first = today.AddDays(-(DailyFigures.Days - 1));
            for (var i = 0; i < days.Length; i++)
            {
                var day = first.AddDays(i);
                days[i] = _dailyDays.TryGetValue(day, out var won) ? (won ? DayState.Won : DayState.Played) : DayState.Missed;
            }

            // Today still counts as open: a streak that reached yesterday goes on.
            var streak = 0;
            var d = _dailyDays.TryGetValue(today, out var todayWon) && todayWon ? today : today.AddDays(-1);
            while (_dailyDays.TryGetValue(d, out var w) && w)
            {
                streak++;
                d = d.AddDays(-1);
            }

            return new DailyFigures { First = first, States = days, CurrentStreak = streak };
        }
    }

    /// <summary>Monday of the week holding <paramref name="day"/>.</summary>
    public static DateOnly WeekStart(DateOnly day) => day.AddDays(-(((int)day.DayOfWeek + 6) % 7));

    private static WeekBucket[] WeeksOf(List<GameRecord> games, DateOnly today)
    {
        var weeks = new WeekBucket[ProgressFigures.WeekCount];
        var thisWeek = WeekStart(today);
        var first = thisWeek.AddDays(-7 * (weeks.Length - 1));
        for (var i = 0; i < weeks.Length; i++)
        {
            weeks[i] = new WeekBucket { Start = first.AddDays(7 * i) };
        }

        // Newest first, until the games are older than the first week. Games are in the order they
        // ended (a clock set back may break it: a few stray games are then left out, never miscounted).
        for (var i = games.Count - 1; i >= 0; i--)
        {
            var day = DateOnly.FromDateTime(games[i].Ended);
            if (day < first)
            {
                break;
            }

            var w = (day.DayNumber - first.DayNumber) / 7;
            if (w >= weeks.Length)
            {
                continue;
            }

            switch (games[i].Result)
            {
                case GameResult.Won:
                    weeks[w].Won++;
                    break;
                case GameResult.Lost:
                    weeks[w].Lost++;
                    break;
                case GameResult.GivenUp:
                    weeks[w].GivenUp++;
                    break;
                default:
                    weeks[w].Other++;
                    break;
            }
        }

        return weeks;
    }

    /// <summary>The median of a sorted list: the middle value, or the mean of the two middle ones.</summary>
    public static double MedianOfSorted(IReadOnlyList<double> sorted)
    {
        var n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private Scope ScopeOf(string? mode) => mode == null ? _all : _byMode.TryGetValue(mode, out var s) ? s : Scope.Empty;

    private sealed class Scope
    {
        public static readonly Scope Empty = new();

        public readonly List<GameRecord> Games = new();
        public readonly List<GameRecord> Wins = new();
        public readonly List<double> SortedWinTimes = new();

        public void Add(GameRecord game, bool keepSorted)
        {
            Games.Add(game);
            if (game.Result != GameResult.Won)
            {
                return;
            }

            Wins.Add(game);
            if (!keepSorted)
            {
                SortedWinTimes.Add(game.PlaySeconds);
                return;
            }

            var at = SortedWinTimes.BinarySearch(game.PlaySeconds);
            SortedWinTimes.Insert(at < 0 ? ~at : at, game.PlaySeconds);
        }
    }
}

/// <summary>Results of one week (from its Monday).</summary>
public struct WeekBucket
{
    public DateOnly Start;
    public int Won;
    public int Lost;
    public int GivenUp;

    /// <summary>Replayed or left unfinished.</summary>
    public int Other;

    public readonly int Total => Won + Lost + GivenUp + Other;
}

/// <summary>What the progress charts of one mode (or of all) show.</summary>
public sealed class ProgressFigures
{
    public const int WinPoints = 50;
    public const int WeekCount = 12;
    public const int RecentWindow = 20;

    /// <summary>The last wins, oldest first (at most <see cref="WinPoints"/>).</summary>
    public required IReadOnlyList<GameRecord> LastWins { get; init; }

    /// <summary>For each point, the median of its time and every earlier point's.</summary>
    public required IReadOnlyList<double> RunningMedian { get; init; }

    /// <summary>The point with the shortest time among <see cref="LastWins"/>; -1 when there are none.</summary>
    public required int BestPoint { get; init; }

    /// <summary>The last <see cref="WeekCount"/> weeks, oldest first; the last is this week.</summary>
    public required IReadOnlyList<WeekBucket> Weeks { get; init; }

    public required int RecentGames { get; init; }

    public required double? RecentWinRate { get; init; }

    public required double? RecentMedianWin { get; init; }

    public required int AllGames { get; init; }

    public required double? AllWinRate { get; init; }

    public required double? AllMedianWin { get; init; }

    /// <summary>The shortest winning time of the whole history.</summary>
    public required double? BestWin { get; init; }
}

public enum DayState
{
    Missed = 0,
    Played = 1,
    Won = 2,
}

/// <summary>The daily challenge's year: one state per day, oldest first, ending today.</summary>
public sealed class DailyFigures
{
    public const int Days = 365;

    public required DateOnly First { get; init; }

    public required IReadOnlyList<DayState> States { get; init; }

    public required int CurrentStreak { get; init; }
}
