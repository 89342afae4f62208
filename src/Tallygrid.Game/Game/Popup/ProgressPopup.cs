using System.Globalization;
using System.Numerics;
using Kro_Localized;
using Kro_Popup;
using Tallygrid.Content;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Storage.History;
using Tallygrid.Engine.UI;
using Tallygrid.Grid;
using Tallygrid.ScrollerExtension;
using Tallygrid.Utility;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Game.Popup;

/// <summary>
/// The progress view over the history of games, for one mode or for all: four pages (solve times,
/// results per week, the daily challenge's year, the list of games). The charts are drawn from the
/// history's figures each time the view opens, the mode changes or a game is added; the pointer over
/// a point, bar or day, or Left and Right (Up and Down step a week on the year), shows its values.
/// </summary>
public sealed class ProgressPopup : KroPopup
{
    public const string Id = "progress";

    public const int TimesPage = 0;
    public const int WeeksPage = 1;
    public const int DailyPage = 2;
    public const int GamesPage = 3;

    /// <summary>The file the history is exported to, in the data folder.</summary>
    public const string ExportFileName = "history.csv";

    internal LocalizedSearchWordSO? _words;

    /// <summary>The modes the view can show, in order, after "All modes"; the daily challenge's among them.</summary>
    internal string[] _modes = [];

    internal string _dailyMode = "Daily";
    internal Text? _scopeLabel;
    internal SceneObject[] _pages = [];
    internal Image[] _pageFaces = [];
    internal Text[] _pageLabels = [];
    internal Text? _readout;

    internal TimesChart? _times;
    internal WeeksChart? _weeks;
    internal DailyChart? _daily;

    /// <summary>Last 20 games, then all games: median winning time, win rate and (all games only) best.</summary>
    internal Text[] _figureValues = [];

    internal ScrollerSimple? _listSource;
    internal Text? _listEmpty;
    internal Text? _exportMessage;

    /// <summary>The details of one game, over the list.</summary>
    internal SceneObject? _details;

    internal Text[] _detailValues = [];
    internal Button? _playAgain;

    /// <summary>Starts a board from its code (hides the popups and plays it).</summary>
    internal Action<BoardCode>? _playCode;

    /// <summary>The folder the export writes to; null when the game runs without one.</summary>
    internal string? _dataFolder;

    private readonly HistoryList _list = new();
    private int _scope;
    private int _page;
    private int _selected = -1;
    private long _shownCount = -1;
    private GameRecord? _detailGame;
    private ProgressFigures? _figures;
    private DailyFigures? _dailyFigures;
    private SceneObject? _lastHovered;

    /// <summary>The mode shown: null for all modes.</summary>
    public string? ShownMode => _scope == 0 ? null : _modes[_scope - 1];

    public int ShownPage => _page;

    /// <summary>The point, bar or day chosen on the page shown; -1 for none.</summary>
    public int Selected => _selected;

    public ProgressFigures? Figures => _figures;

    public DailyFigures? DailyYear => _dailyFigures;

    /// <summary>The game whose details are shown, or null.</summary>
    public GameRecord? DetailGame => _detailGame;

    /// <summary>What the readout line says about the chosen point (for tests and the screen reader of the eye).</summary>
    public string Readout => _readout?.Value ?? "";

    /// <summary>Opens on a mode (null: all modes), on the times page.</summary>
    public override void Show(object? data)
    {
        base.Show(data);
        var mode = data as string;
        _scope = mode == null ? 0 : Array.IndexOf(_modes, mode) + 1;
        _page = TimesPage;
        _detailGame = null;
        Refresh();
    }

    /// <summary>Steps to the next (or previous) mode, wrapping through "All modes".</summary>
    public void In_NextScope(int step)
    {
        var count = _modes.Length + 1;
        _scope = ((_scope + step) % count + count) % count;
        Refresh();
    }

    public void In_ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, _pages.Length - 1);
        _detailGame = null;
        Refresh();
    }

    /// <summary>The keys while the popup is topmost: Left and Right step the chosen point, Up and Down a week of the year.</summary>
    public void In_Key(Key key)
    {
        var step = key switch
        {
            Key.Right => 1,
            Key.Left => -1,
            Key.Down when _page == DailyPage => 1,
            Key.Up when _page == DailyPage => -1,
            _ => 0,
        };
        if (step == 0)
        {
            return;
        }

        if (_page == DailyPage && key is Key.Up or Key.Down)
        {
            step *= 7;
        }

        var count = ItemCount();
        if (count == 0)
        {
            return;
        }

        Select(_selected < 0 ? (step > 0 ? 0 : count - 1) : Math.Clamp(_selected + step, 0, count - 1));
    }

    /// <summary>Chooses point, bar or day <paramref name="index"/> of the page shown and says its values.</summary>
    public void Select(int index)
    {
        _selected = index;
        if (_readout == null || _words == null)
        {
            return;
        }

        _readout.Value = _page switch
        {
            TimesPage when _figures != null && _times != null => _times.Select(index, _figures, this),
            WeeksPage when _figures != null && _weeks != null => _weeks.Select(index, _figures, this),
            DailyPage when _dailyFigures != null && _daily != null => _daily.Select(index, _dailyFigures, this),
            _ => "",
        };
    }

    /// <summary>Shows the details of the list's row <paramref name="index"/> (newest first).</summary>
    public void In_ShowGame(int index)
    {
        if (index < 0 || index >= _list.Count)
        {
            return;
        }

        _detailGame = _list[index] as GameRecord;
        ShowDetails();
    }

    public void In_CloseDetails()
    {
        _detailGame = null;
        ShowDetails();
    }

    /// <summary>"Play this board again": the board of the game shown, from its code.</summary>
    public void In_PlayAgain()
    {
        if (_detailGame == null || BoardCode.TryParse(_detailGame.BoardCode, out var code) != BoardCodeError.None)
        {
            return;
        }

        _playCode?.Invoke(code);
    }

    /// <summary>
    /// Writes the whole history as CSV into the data folder, off the main thread, and says where
    /// (or why not) when it is done.
    /// </summary>
    public void In_Export()
    {
        if (_exportMessage == null || _words == null)
        {
            return;
        }

        if (string.IsNullOrEmpty(_dataFolder))
        {
            _exportMessage.Value = Format(_words.Search(TextKeys.ExportFailed), "no data folder");
            return;
        }

        var games = Runtime.Store.History.All();
        var path = Path.Combine(_dataFolder, ExportFileName);
        var queue = Runtime.MainThread;
        var failed = _words.Search(TextKeys.ExportFailed);
        var done = _words.Search(TextKeys.ExportedTo);
        var label = _exportMessage;
        Task.Run(() =>
        {
            string message;
            try
            {
                GameRecordCsv.WriteFile(path, games);
                message = Format(done, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                message = Format(failed, e.Message);
            }

            queue.Enqueue(() => label.Value = message);
        });
    }

    protected override void Update()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        // A game added while the view is open (the store's history grows) is drawn at once.
        var count = Runtime.Store.History.Count;
        if (count != _shownCount)
        {
            Refresh();
        }

        var hovered = PointerHover.Of(Runtime)?.HoveredObject;
        if (hovered == _lastHovered)
        {
            return;
        }

        _lastHovered = hovered;
        if (hovered == null)
        {
            return;
        }

        var index = _page switch
        {
            TimesPage => _times?.IndexOf(hovered) ?? -1,
            WeeksPage => _weeks?.IndexOf(hovered) ?? -1,
            DailyPage => _daily?.IndexOf(hovered) ?? -1,
            _ => -1,
        };
        if (index >= 0)
        {
            Select(index);
        }
    }

    /// <summary>Draws the page shown from the history as it is now.</summary>
    public void Refresh()
    {
        if (_words == null)
        {
            return;
        }

        var history = Runtime.Store.History;
        _shownCount = history.Count;
        var today = DateOnly.FromDateTime(Runtime.Clock.Now);
        var mode = ShownMode;
        if (_scopeLabel != null)
        {
            // The year of days is the daily challenge's, whatever mode the other pages show.
            _scopeLabel.Value = _page == DailyPage ? ModeText(_dailyMode) : mode == null ? _words.Search(TextKeys.ProgressAllModes) : ModeText(mode);
        }

        for (var i = 0; i < _pages.Length; i++)
        {
            _pages[i].SetActive(i == _page);
            if (i < _pageFaces.Length)
            {
                _pageFaces[i].Color = i == _page ? Theme.Accent : Theme.PaperDeep;
                _pageLabels[i].Color = i == _page ? Color.White : Theme.Ink;
            }
        }

        _selected = -1;
        if (_readout != null)
        {
            // Under the chart: the year of days is taller than the other two.
            _readout.Transform.AnchoredPosition = new Vector2(_readout.Transform.AnchoredPosition.X, _page == DailyPage ? 880f : 700f);
            _readout.Value = _page is TimesPage or WeeksPage or DailyPage ? _words.Search(TextKeys.ChartKeysHint) : "";
        }

        switch (_page)
        {
            case TimesPage:
                _figures = history.Figures(mode, today);
                _times?.Draw(_figures, this);
                ShowFigures(_figures);
                break;
            case WeeksPage:
                _figures = history.Figures(mode, today);
                _weeks?.Draw(_figures, this);
                break;
            case DailyPage:
                _dailyFigures = history.Daily(today);
                _daily?.Draw(_dailyFigures, this);
                break;
            case GamesPage:
                _list.Show(history, mode);
                if (_listSource != null)
                {
                    _listSource.NewList(_list);
                    _listSource.In_ScrollerSimple_ReloadData();
                }

                _listEmpty?.GameObject.SetActive(_list.Count == 0);
                ShowDetails();
                break;
        }
    }

    private int ItemCount() => _page switch
    {
        TimesPage => _figures?.LastWins.Count ?? 0,
        WeeksPage => _figures?.Weeks.Count ?? 0,
        DailyPage => _dailyFigures?.States.Count ?? 0,
        _ => 0,
    };

    private void ShowFigures(ProgressFigures f)
    {
        if (_figureValues.Length < 5)
        {
            return;
        }

        _figureValues[0].Value = TimeOrNone(f.RecentMedianWin);
        _figureValues[1].Value = PercentOrNone(f.RecentWinRate);
        _figureValues[2].Value = TimeOrNone(f.AllMedianWin);
        _figureValues[3].Value = PercentOrNone(f.AllWinRate);
        _figureValues[4].Value = TimeOrNone(f.BestWin);
    }

    private void ShowDetails()
    {
        _details?.SetActive(_detailGame != null);
        var game = _detailGame;
        if (game == null || _words == null || _detailValues.Length < 9)
        {
            return;
        }

        _detailValues[0].Value = DateTimeText(game.Started);
        _detailValues[1].Value = DateTimeText(game.Ended);
        _detailValues[2].Value = GameModeText(game);
        _detailValues[3].Value = ResultText(game.Result);
        _detailValues[4].Value = TimeText(game.PlaySeconds);
        _detailValues[5].Value = game.Mistakes.ToString(CultureInfo.InvariantCulture);
        _detailValues[6].Value = game.HintsUsed.ToString(CultureInfo.InvariantCulture);
        _detailValues[7].Value = _words.Search(game.SecondChance ? TextKeys.Yes : TextKeys.No);
        _detailValues[8].Value = game.BoardCode.Length > 0 ? game.BoardCode : "--";
        _playAgain?.GameObject.SetActive(BoardCode.TryParse(game.BoardCode, out _) == BoardCodeError.None);
    }

    // The texts every page writes.

    internal string ModeText(string mode)
    {
        if (_words == null)
        {
            return mode;
        }

        if (mode.Length == 0)
        {
            return _words.Search(TextKeys.BoardOfNoMode);
        }

        var key = "mode_" + mode.ToLowerInvariant();
        return TextKeys.All.Contains(key) ? _words.Search(key) : mode;
    }

    /// <summary>The mode of a game, with its day or level: "Daily 21 Dec", "Explore 12".</summary>
    internal string GameModeText(GameRecord game)
    {
        var text = ModeText(game.Mode);
        if (game.DailyDate is { } day)
        {
            text += " " + DateText(day);
        }
        else if (game.JourneyLevel is { } level)
        {
            text += " " + level.ToString(CultureInfo.InvariantCulture);
        }

        return text;
    }

    internal string ResultText(GameResult result) => _words?.Search(result switch
    {
        GameResult.Won => TextKeys.ResultWon,
        GameResult.Lost => TextKeys.ResultLost,
        GameResult.GivenUp => TextKeys.ResultGivenUp,
        GameResult.Replayed => TextKeys.ResultReplayed,
        _ => TextKeys.ResultUnfinished,
    }) ?? result.ToString();

    internal string Word(string key) => _words?.Search(key) ?? key;

    /// <summary>"21 Dec": the day and the first three letters of the month in the chosen language.</summary>
    internal string DateText(DateOnly day)
    {
        var month = Word(TextKeys.Months[day.Month - 1]);
        return day.Day.ToString(CultureInfo.InvariantCulture) + " " + (month.Length > 3 ? month[..3] : month);
    }

    /// <summary>A day of a game in the list: its year too when it is not this year's.</summary>
    internal string ListDateText(DateTime time) =>
        time.Year == Runtime.Clock.Now.Year ? DateText(DateOnly.FromDateTime(time)) : DateText(DateOnly.FromDateTime(time)) + " " + time.Year.ToString(CultureInfo.InvariantCulture);

    internal string DateTimeText(DateTime time) =>
        DateText(DateOnly.FromDateTime(time)) + " " + time.Year.ToString(CultureInfo.InvariantCulture) + " " +
        time.ToString("HH:mm", CultureInfo.InvariantCulture);

    internal static string TimeText(double seconds) => StringBuilderUtility.TimeMinuteSecond((float)Math.Min(seconds, 359_999));

    private static string TimeOrNone(double? seconds) => seconds is { } s ? TimeText(s) : StatisticsPopup.NoTime;

    private static string PercentOrNone(double? rate) =>
        rate is { } r ? Math.Round(r * 100, MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture) + "%" : "--";

    internal static string Format(string pattern, object value) => pattern.Replace("{0}", Convert.ToString(value, CultureInfo.InvariantCulture));

    /// <summary>
    /// The list's rows, newest first, over a copy of the history's games taken when the list is
    /// shown (one copy of references, however long the history).
    /// </summary>
    private sealed class HistoryList : IScrollerDataContainer, IReadOnlyList<object>
    {
        private IReadOnlyList<GameRecord> _games = [];

        public IReadOnlyList<object> ScrollerDataContainer => this;

        public int Count => _games.Count;

        public object this[int index] => _games[_games.Count - 1 - index];

        public void Show(GameHistory history, string? mode) => _games = history.All(mode);

        public IEnumerator<object> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>The parts of a chart the builder made and the popup moves: a plot area and what lies on it.</summary>
public abstract class ChartParts
{
    /// <summary>The plot area; everything below is placed on it, from its top left corner.</summary>
    public required RectTransform Plot { get; init; }

    /// <summary>The invisible strips (or cells) the pointer is looked up on, one per point, bar or day.</summary>
    public required SceneObject[] Hits { get; init; }

    public required Text[] YLabels { get; init; }

    public required Text Empty { get; init; }

    /// <summary>The index of the point, bar or day under <paramref name="hovered"/>, or -1.</summary>
    public int IndexOf(SceneObject hovered) => Array.IndexOf(Hits, hovered);

    protected Vector2 Size => Plot.SizeDelta;

    /// <summary>Places an object of the plot by its centre (which is also what it turns about).</summary>
    protected static void Put(SceneObject obj, Vector2 centre, Vector2 size)
    {
        var t = obj.Transform;
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.AnchoredPosition = centre;
        t.SizeDelta = size;
    }

    /// <summary>A round top value for an axis that reaches <paramref name="max"/>: 1, 2 or 5 times a power of ten.</summary>
    public static double NiceCeiling(double max)
    {
        if (max <= 0)
        {
            return 1;
        }

        var power = Math.Pow(10, Math.Floor(Math.Log10(max)));
        foreach (var step in new[] { 1d, 2d, 5d, 10d })
        {
            if (step * power >= max)
            {
                return step * power;
            }
        }

        return 10 * power;
    }
}

/// <summary>Solve times as points, the running median as a line, the personal best ringed.</summary>
public sealed class TimesChart : ChartParts
{
    public required Image[] Points { get; init; }
    public required Image[] Segments { get; init; }
    public required Image Best { get; init; }
    public required Image Chosen { get; init; }

    private double _top;

    public void Draw(ProgressFigures f, ProgressPopup popup)
    {
        var wins = f.LastWins;
        var n = wins.Count;
        Empty.GameObject.SetActive(n == 0);
        Empty.Value = popup.Word(TextKeys.NoGamesYet);
        var max = n == 0 ? 60 : wins.Max(w => w.PlaySeconds);
        _top = NiceTime(max * 1.05);
        for (var i = 0; i < YLabels.Length; i++)
        {
            YLabels[i].Value = ProgressPopup.TimeText(_top * (YLabels.Length - 1 - i) / (YLabels.Length - 1));
        }

        for (var i = 0; i < Points.Length; i++)
        {
            var shown = i < n;
            Points[i].GameObject.SetActive(shown);
            Hits[i].SetActive(shown);
            if (i < Segments.Length)
            {
                Segments[i].GameObject.SetActive(i < n - 1);
            }

            if (!shown)
            {
                continue;
            }

            var p = At(i, n, wins[i].PlaySeconds);
            Put(Points[i].GameObject, p, new Vector2(26f, 26f));
            Put(Hits[i], new Vector2(p.X, Size.Y / 2f), new Vector2(Size.X / n, Size.Y));
            if (i < n - 1)
            {
                var a = At(i, n, f.RunningMedian[i]);
                var b = At(i + 1, n, f.RunningMedian[i + 1]);
                var d = b - a;
                var s = Segments[i].Transform;
                Put(Segments[i].GameObject, (a + b) / 2f, new Vector2(d.Length() + 4f, 8f));
                s.Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            }
        }

        Best.GameObject.SetActive(f.BestPoint >= 0);
        if (f.BestPoint >= 0)
        {
            Put(Best.GameObject, At(f.BestPoint, n, wins[f.BestPoint].PlaySeconds), new Vector2(54f, 54f));
        }

        Chosen.GameObject.SetActive(false);
    }

    public string Select(int index, ProgressFigures f, ProgressPopup popup)
    {
        var wins = f.LastWins;
        if (index < 0 || index >= wins.Count)
        {
            Chosen.GameObject.SetActive(false);
            return "";
        }

        Chosen.GameObject.SetActive(true);
        Put(Chosen.GameObject, At(index, wins.Count, wins[index].PlaySeconds), new Vector2(44f, 44f));
        var game = wins[index];
        var text = $"{popup.ListDateText(game.Ended)}: {ProgressPopup.TimeText(game.PlaySeconds)} · " +
                   $"{popup.Word(TextKeys.MedianShort)} {ProgressPopup.TimeText(f.RunningMedian[index])}";
        return index == f.BestPoint ? text + " · " + popup.Word(TextKeys.ChartBest) : text;
    }

    /// <summary>A top for the time axis whose half is a round time too: whole minutes when it reaches one, else 10-second steps.</summary>
    public static double NiceTime(double max)
    {
        foreach (var top in new double[] { 20, 40, 60, 120, 240, 360, 480, 600, 900, 1200, 1800, 2400, 3600, 5400, 7200 })
        {
            if (top >= max)
            {
                return top;
            }
        }

        return Math.Ceiling(max / 3600) * 3600;
    }

    private Vector2 At(int i, int n, double seconds) =>
        new((i + 0.5f) * Size.X / Math.Max(1, n), (float)(Size.Y * (1 - Math.Clamp(seconds / _top, 0, 1))));
}

/// <summary>Results of the last twelve weeks as stacked bars: won at the bottom, then lost, then given up.</summary>
public sealed class WeeksChart : ChartParts
{
    /// <summary>Per week: the won, lost and given-up parts of its bar.</summary>
    public required Image[][] Bars { get; init; }

    public required Text[] XLabels { get; init; }
    public required Image Chosen { get; init; }

    public void Draw(ProgressFigures f, ProgressPopup popup)
    {
        var weeks = f.Weeks;
        var any = weeks.Any(w => w.Won + w.Lost + w.GivenUp > 0);
        Empty.GameObject.SetActive(!any);
        Empty.Value = popup.Word(TextKeys.NoGamesYet);
        // An even top, so that the middle line is a whole number of games too.
        var top = NiceCeiling(Math.Max(4, weeks.Max(w => w.Won + w.Lost + w.GivenUp)));
        top += top % 2;
        for (var i = 0; i < YLabels.Length; i++)
        {
            var value = top * (YLabels.Length - 1 - i) / (YLabels.Length - 1);
            YLabels[i].Value = value.ToString("0.#", CultureInfo.InvariantCulture);
        }

        var column = Size.X / weeks.Count;
        for (var w = 0; w < weeks.Count && w < Bars.Length; w++)
        {
            var parts = new[] { weeks[w].Won, weeks[w].Lost, weeks[w].GivenUp };
            var bottom = Size.Y;
            for (var k = 0; k < parts.Length; k++)
            {
                var height = (float)(parts[k] / top * Size.Y);
                Bars[w][k].GameObject.SetActive(parts[k] > 0);
                Put(Bars[w][k].GameObject, new Vector2((w + 0.5f) * column, bottom - height / 2f), new Vector2(column * 0.62f, height));
                bottom -= height;
            }

            Put(Hits[w], new Vector2((w + 0.5f) * column, Size.Y / 2f), new Vector2(column, Size.Y));
            if (w < XLabels.Length)
            {
                XLabels[w].Value = w % 3 == 2 || w == weeks.Count - 1 ? popup.DateText(weeks[w].Start) : "";
            }
        }

        Chosen.GameObject.SetActive(false);
    }

    public string Select(int index, ProgressFigures f, ProgressPopup popup)
    {
        if (index < 0 || index >= f.Weeks.Count)
        {
            Chosen.GameObject.SetActive(false);
            return "";
        }

        var column = Size.X / f.Weeks.Count;
        Chosen.GameObject.SetActive(true);
        Put(Chosen.GameObject, new Vector2((index + 0.5f) * column, Size.Y / 2f), new Vector2(column, Size.Y + 20f));
        var w = f.Weeks[index];
        return $"{popup.Word(TextKeys.ChartAxisWeek)} {popup.DateText(w.Start)}: {w.Won} {popup.ResultText(GameResult.Won)} · " +
               $"{w.Lost} {popup.ResultText(GameResult.Lost)} · {w.GivenUp} {popup.ResultText(GameResult.GivenUp)}";
    }
}

/// <summary>
/// The daily challenge's last 365 days as a heat map: a column per week (Monday at the top), won,
/// played or missed; the year in two blocks of half a year, one over the other, so that a day is
/// large enough to point at.
/// </summary>
public sealed class DailyChart : ChartParts
{
    public const int Columns = 53;

    /// <summary>Week columns in one block (the first block; the second holds the rest).</summary>
    public const int BlockColumns = 27;

    /// <summary>Room between the blocks for the second one's month names.</summary>
    public const float BlockGap = 70f;

    /// <summary>Cells by column and weekday: index column × 7 + weekday.</summary>
    public required Image[] Cells { get; init; }

    public required Text[] MonthLabels { get; init; }
    public required Text Streak { get; init; }
    public required Image Chosen { get; init; }

    /// <summary>The colours of missed, played and won days.</summary>
    public required Color[] Looks { get; init; }

    private int _offset;

    public void Draw(DailyFigures f, ProgressPopup popup)
    {
        Empty.GameObject.SetActive(false);
        _offset = ((int)f.First.DayOfWeek + 6) % 7;
        for (var i = 0; i < Cells.Length; i++)
        {
            var day = i - _offset;
            var shown = day >= 0 && day < f.States.Count;
            Cells[i].GameObject.SetActive(shown);
            Hits[i].SetActive(shown);
            if (!shown)
            {
                continue;
            }

            Cells[i].Color = Looks[(int)f.States[day]];
            var centre = CentreOf(i);
            Put(Cells[i].GameObject, centre, new Vector2(Cell - 4f, Cell - 4f));
            Put(Hits[i], centre, new Vector2(Cell, Cell));
        }

        // A month's name over the column of its first day.
        var m = 0;
        for (var day = 0; day < f.States.Count && m < MonthLabels.Length; day++)
        {
            var date = f.First.AddDays(day);
            if (date.Day != 1 && day != 0)
            {
                continue;
            }

            var col = (day + _offset) / 7;
            // The first day's month is named only when enough of it is shown, and every block starts named.
            if (day == 0 && date.Day > 20)
            {
                continue;
            }

            var name = popup.Word(TextKeys.Months[date.Month - 1]);
            MonthLabels[m].Value = name.Length > 3 ? name[..3] : name;
            var block = col / BlockColumns;
            MonthLabels[m].Transform.AnchoredPosition = new Vector2(col % BlockColumns * Cell, block * (7 * Cell + BlockGap) - 50f);
            MonthLabels[m].GameObject.SetActive(true);
            m++;
        }

        for (; m < MonthLabels.Length; m++)
        {
            MonthLabels[m].GameObject.SetActive(false);
        }

        Streak.Value = ProgressPopup.Format(popup.Word(TextKeys.DailyStreak), f.CurrentStreak);
        Chosen.GameObject.SetActive(false);
    }

    /// <summary>Day <paramref name="index"/> from the first day of the year shown.</summary>
    public string Select(int index, DailyFigures f, ProgressPopup popup)
    {
        if (index < 0 || index >= f.States.Count)
        {
            Chosen.GameObject.SetActive(false);
            return "";
        }

        Chosen.GameObject.SetActive(true);
        Put(Chosen.GameObject, CentreOf(index + _offset), new Vector2(Cell + 6f, Cell + 6f));
        var state = f.States[index] switch
        {
            DayState.Won => popup.ResultText(GameResult.Won),
            DayState.Played => popup.Word(TextKeys.DailyPlayed),
            _ => popup.Word(TextKeys.DailyMissed),
        };
        var date = f.First.AddDays(index);
        return $"{popup.DateText(date)} {date.Year.ToString(CultureInfo.InvariantCulture)}: {state}";
    }

    private float Cell => Size.X / BlockColumns;

    /// <summary>The centre of cell <paramref name="i"/> (week column i / 7, weekday i % 7).</summary>
    private Vector2 CentreOf(int i)
    {
        var column = i / 7;
        var block = column / BlockColumns;
        return new Vector2((column % BlockColumns + 0.5f) * Cell, block * (7 * Cell + BlockGap) + (i % 7 + 0.5f) * Cell);
    }

    /// <summary>The day under <paramref name="hovered"/>, counted from the first day shown.</summary>
    public new int IndexOf(SceneObject hovered)
    {
        var i = Array.IndexOf(Hits, hovered);
        return i < 0 ? -1 : i - _offset;
    }
}
