using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tallygrid.Ads.StandIn;
using Tallygrid.App;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Storage.History;
using Tallygrid.Game.Popup;

namespace Tallygrid.Benchmarks;

/// <summary>
/// The progress view over a history of 100,000 games (four years of play in five modes): what it
/// costs on the main thread to work out each page's figures and draw the page again, and one frame
/// of the list of games while it scrolls. Every figure must fit in a frame (16.7 ms at 60 Hz), far
/// below it in fact, since the view may open in a frame that has other work to do. Opening the
/// store (reading the history at start, off the main thread) is measured beside it.
/// </summary>
[MemoryDiagnoser]
public class ProgressViewBenchmarks
{
    public const int Games = 100_000;

    private static readonly DateTime Now = new(2027, 1, 3, 14, 0, 0);
    private static readonly string[] Modes = ["Casual", "Easy", "Normal", "Daily", "Explore"];

    private Runtime _runtime = null!;
    private GameScene _scene = null!;
    private ProgressPopup _view = null!;
    private UiTestInput _input = null!;
    private string _folder = null!;
    private float _scrollDirection = -1f;
    private int _scrolls;

    /// <summary>The history: a game every 21 minutes back from now, in turn in each mode, mostly won.</summary>
    public static IEnumerable<GameRecord> History()
    {
        var random = new Random(7);
        for (var i = 0; i < Games; i++)
        {
            var ended = Now.AddMinutes(-21.0 * (Games - i));
            var mode = Modes[i % Modes.Length];
            var seconds = 60 + random.Next(600);
            yield return new GameRecord
            {
                Id = i + 1, Started = ended.AddSeconds(-seconds), Ended = ended, Mode = mode, BoardCode = "T6-17NM-FH1E",
                DailyDate = mode == "Daily" ? DateOnly.FromDateTime(ended) : null, JourneyLevel = mode == "Explore" ? i / 5 + 1 : null,
                Result = (GameResult)(random.Next(10) switch { < 6 => 0, 6 => 1, 7 => 2, 8 => 3, _ => 4 }), PlaySeconds = seconds,
                Mistakes = random.Next(3), HintsUsed = random.Next(2),
            };
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var store = new MemoryPreferenceStore();
        foreach (var game in History())
        {
            store.History.Add(game);
        }

        _runtime = new Runtime(store, new ManualClock(Now), new SystemRandom(1234), new RecordingLog());
        _runtime.Screen.SetSize(540, 960);
        _runtime.SetService<IAnalyticsService>(new RecordingAnalytics());
        _runtime.SetService<IAdService>(new LocalAdService(_runtime));
        _scene = GameApp.Boot(_runtime, new GameLaunch { FirstStartTutorial = false });
        _input = new UiTestInput(_runtime, 1f / 60f);
        for (var i = 0; i < 60; i++)
        {
            _runtime.Tick(1f / 60f);
        }

        _scene.Popups.Show(ProgressPopup.Id, null);
        for (var i = 0; i < 30; i++)
        {
            _runtime.Tick(1f / 60f);
        }

        _view = _scene.Progress.Popup;
        _folder = Path.Combine(Path.GetTempPath(), "tallygrid-bench-history-" + Environment.ProcessId);
        WriteStore(_folder);
    }

    /// <summary>A save folder whose history table holds the 100,000 games, written by the store in one transaction.</summary>
    public static void WriteStore(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        using var store = new SqlitePreferenceStore(folder, new RecordingLog());
        using var batch = store.BeginBatch();
        foreach (var game in History())
        {
            store.AppendGame(game);
        }

        batch.Commit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The figures of every chart of all modes: the history's own work, without drawing.</summary>
    [Benchmark]
    public object Figures_all_modes() => (_runtime.Store.History.Figures(null, DateOnly.FromDateTime(Now)), _runtime.Store.History.Daily(DateOnly.FromDateTime(Now)));

    [Benchmark]
    [Arguments(ProgressPopup.TimesPage)]
    [Arguments(ProgressPopup.WeeksPage)]
    [Arguments(ProgressPopup.DailyPage)]
    [Arguments(ProgressPopup.GamesPage)]
    public void Open_page_and_draw_it_all_modes(int page) => _view.In_ShowPage(page);

    /// <summary>The list of one mode's games, drawn again (its rows taken from the whole history).</summary>
    [Benchmark]
    public void Open_list_of_one_mode()
    {
        _view.In_NextScope(1);
        _view.In_ShowPage(ProgressPopup.GamesPage);
        _view.In_NextScope(-1);
    }

    /// <summary>One frame of the game while the list of 100,000 games scrolls under the wheel.</summary>
    [Benchmark]
    public void Frame_while_the_list_scrolls()
    {
        if (_view.ShownPage != ProgressPopup.GamesPage)
        {
            _view.In_ShowPage(ProgressPopup.GamesPage);
        }

        if (++_scrolls % 400 == 0)
        {
            _scrollDirection = -_scrollDirection;
        }

        _input.Events.PushPointerMove(UiTestInput.ScreenCentre(_scene.Progress.List.GameObject));
        _input.Events.PushScroll(new Vector2(0f, _scrollDirection * 3f));
        _runtime.Tick(1f / 60f);
    }

    /// <summary>Opening the store of the save folder with its 100,000 games (done off the main thread at start).</summary>
    [Benchmark]
    public int Open_store_with_the_history()
    {
        using var store = new SqlitePreferenceStore(_folder, new RecordingLog());
        return store.History.Count;
    }
}
