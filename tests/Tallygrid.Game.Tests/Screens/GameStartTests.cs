using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Storage.History;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Journey;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Tests.Calendar;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Grid;
using Tallygrid.ScrollerExtension;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>
/// A game starts in one order whichever screens were switched off and on before: the board, the
/// header, the statistics, the history and the day's win sequence hear the start first and in
/// that order, and the board, header, count and resume record all name the mode started.
/// </summary>
public sealed class GameStartTests
{
    [Fact]
    public void After_the_journey_and_the_calendar_were_opened_and_left_a_start_is_heard_in_the_fixed_order()
    {
        using var f = DailyDriver.Game(new DateTime(2026, 12, 22, 10, 0, 0), new MemoryPreferenceStore());
        f.Seconds(0.3f);
        f.Press(f.Scene.ExploreShortcut.MapButton.GameObject);
        f.Seconds(0.35f);
        Assert.True(f.Scene.JourneyShown);
        f.Scene.CloseJourney();
        f.Seconds(0.3f);
        f.OpenDaily();
        f.Press(f.Calendar().BackButton.GameObject);
        f.Seconds(0.3f);
        Assert.True(f.Scene.HomeShown);

        // Every listener of the start says who it is when it is called.
        var heard = new List<GameEventData>();
        var channel = f.Scene.Assets.Channels.DifficultItemClicked;
        foreach (var record in channel.listGameEvent)
        {
            var inner = record.action;
            record.action = data =>
            {
                heard.Add(record);
                inner?.Invoke(data);
            };
        }

        var casual = f.Scene.Assets.Catalogue.Container[0];
        var startedBefore = f.Scene.Statistics.Search(0).gamesStarted;
        f.StartFromList("Casual");

        var order = f.Scene.Start.Order;
        Assert.Equal(5, order.Count);
        Assert.Equal(order, heard.Take(order.Count));
        Assert.Equal(
            [f.Scene.Play.Board._difficultItemClickedEvent, f.Scene.Play.Header._difficultItemClickedEvent, f.Scene.Statistics._difficultItemClickedEvent,
                f.Scene.History._difficultItemClickedEvent, f.Calendar().WinSequence._difficultItemClickedEvent],
            order);
        Assert.True(heard.Count > order.Count, "the mode list and the home screen hear the start after them");

        Assert.Same(casual, f.Scene.Play.Board._difficultData);
        Assert.Same(casual, f.Scene.Play.Header._difficultData);
        Assert.Equal(casual.totalMistake, f.Scene.Play.Header.MistakeItems.Count);
        Assert.Equal(startedBefore + 1, f.Scene.Statistics.Search(0).gamesStarted);
        Assert.Equal("Casual", f.Scene.Assets.Resume.ResumeData.difficultData.name);
        Assert.Equal(casual.size, f.Scene.Assets.Resume.ResumeData.sumNumberVariables.grid.Count);
        Assert.Same(f.Scene.Play.Screen, f.Scene.Screens.Top);
    }

    /// <summary>The ways a player starts a game that the order below pins.</summary>
    public enum Way { ModeItem, Continue, JourneyLevel, JourneyCard, Day, Tutorial, Replay, PlayAgain, TypedCode, HistoryBoard }

    /// <summary>
    /// Each way of starting, after home, the journey, home, the calendar and home again were shown:
    /// what the board hears the start with (the way the start order was told, the statistics
    /// slot, the resume record, the screen still on top), the listeners in the order they hear it (the five leading ones in their
    /// order; the ones after them in any order, so they are written sorted), and what the play
    /// screen finds when it comes up (whether the store holds the started mode's game), last.
    /// </summary>
    public static TheoryData<Way, string[]> Orders => new()
    {
        { Way.ModeItem, ["board: ModeList, slot 0, record new, on home", "header", "statistics", "history", "day", "home plays", "item", "play shown: Casual not stored"] },
        { Way.Continue, ["board: Continue, slot 0, record Casual, on home", "header", "statistics", "history", "day", "home plays", "item", "play shown: Casual stored"] },
        { Way.JourneyLevel, ["board: JourneyLevel, slot 5, record new, on explore", "header", "statistics", "history", "day", "play shown: Explore not stored"] },
        { Way.JourneyCard, ["board: JourneyLevel, slot 5, record new, on home", "header", "statistics", "history", "day", "item", "play shown: Explore not stored"] },
        { Way.Day, ["board: Day, slot 6, record new, on calendar", "header", "statistics", "history", "day", "play shown: 12/22/2026 not stored"] },
        { Way.Tutorial, ["board: Tutorial, slot 0, record Tutorial, on home", "header", "statistics", "history", "day", "item", "play shown: Tutorial stored"] },
        // A replay and a new board after a win start on the play screen: the screen step shows nothing new.
        { Way.Replay, ["board: Replay, slot 0, record new, on play", "header", "statistics", "history", "day"] },
        { Way.PlayAgain, ["board: SameMode, slot 0, record new, on play", "header", "statistics", "history", "day"] },
        { Way.TypedCode, ["board: Code, slot 3, record new, on home", "header", "statistics", "history", "day", "item", "play shown: Hard not stored"] },
        { Way.HistoryBoard, ["board: Code, slot 0, record new, on home", "header", "statistics", "history", "day", "item", "play shown: Casual not stored"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Every_way_of_starting_a_game_after_screens_were_left_and_shown_again_runs_the_one_order(Way way, string[] expected)
    {
        using var f = GameWithOnePastWin();
        Prepare(f, way);
        LeaveAndShowAgain(f);
        if (way is Way.Replay or Way.PlayAgain)
        {
            f.StartFromList("Casual");
        }

        if (way == Way.PlayAgain)
        {
            f.WinKeepingEveryCorrectCell();
            f.Seconds(1.2f);
        }

        var heard = Listen(f);
        var laid = f.BoardsLaidOut;
        Start(f, way);
        f.WaitForBoard(laid);

        Assert.Equal(expected, Normalised(heard));
        Assert.Same(f.Scene.Play.Screen, f.Scene.Screens.Top);
    }

    /// <summary>
    /// A board code, typed or played again from the history, never asks over an unfinished game,
    /// so it keeps it: back home, the unfinished Casual game is still stored and offered (a typed
    /// Hard board, and a Casual board of the history played again, which is saved under Casual only
    /// once it is played).
    /// </summary>
    [Theory]
    [InlineData(Way.TypedCode)]
    [InlineData(Way.HistoryBoard)]
    public void A_board_code_keeps_the_unfinished_game_of_a_listed_mode(Way way)
    {
        using var f = GameWithOnePastWin();
        Prepare(f, Way.Continue);
        Assert.True(f.Store.HasKey("Casual"));
        var stored = f.Store.GetString("Casual", "");
        var laid = f.BoardsLaidOut;
        Start(f, way);
        f.WaitForBoard(laid);
        Assert.Same(f.Scene.Play.Screen, f.Scene.Screens.Top);
        Assert.Equal(stored, f.Store.GetString("Casual", ""));
        f.Seconds(0.5f);
        Assert.Null(f.TopPopup);
        f.Back();
        f.Seconds(0.3f);
        Assert.True(f.Scene.Home.ContinueControl.ActiveSelf);
    }

    private static readonly DateTime Now = new(2026, 12, 22, 10, 0, 0);

    /// <summary>The game on <see cref="Now"/>, its history holding yesterday's won Casual board (for "Play this board again").</summary>
    private static PlayFixture GameWithOnePastWin()
    {
        var store = new MemoryPreferenceStore();
        store.AppendGame(new GameRecord
        {
            Started = Now.AddDays(-1), Ended = Now.AddDays(-1).AddMinutes(5), Mode = "Casual", BoardCode = BoardCode.Of(4, 777).ToString(),
            Result = GameResult.Won, PlaySeconds = 300,
        });
        var f = DailyDriver.Game(Now, store);
        f.Seconds(0.3f);
        return f;
    }

    /// <summary>What a way needs before it: an unfinished Casual game to continue.</summary>
    private static void Prepare(PlayFixture f, Way way)
    {
        if (way != Way.Continue)
        {
            return;
        }

        f.StartFromList("Casual");
        f.Tap(f.Cells.First(c => c.GetCellData.isCorrect));
        f.Back();
    }

    /// <summary>Home, the journey, back home, the calendar, back home: every screen switched off and on again.</summary>
    private static void LeaveAndShowAgain(PlayFixture f)
    {
        f.Press(f.Scene.ExploreShortcut.MapButton.GameObject);
        f.Seconds(0.35f);
        Assert.True(f.Scene.JourneyShown);
        f.Press(f.Scene.Explore.BackButton.GameObject);
        f.Seconds(0.3f);
        f.OpenDaily();
        f.Press(f.Calendar().BackButton.GameObject);
        f.Seconds(0.3f);
        Assert.True(f.Scene.HomeShown);
    }

    /// <summary>Starts the game the way a player does: a click on the way's own control.</summary>
    private static void Start(PlayFixture f, Way way)
    {
        switch (way)
        {
            case Way.ModeItem:
                f.Press(f.ModeItem("Casual").GameObject);
                break;
            case Way.Continue:
                f.Press(f.Scene.Home.ContinueButton.GameObject);
                break;
            case Way.JourneyLevel:
                f.Press(f.Scene.ExploreShortcut.MapButton.GameObject);
                f.Seconds(0.35f);
                var node = f.Scene.Explore.List.ActiveViews.OfType<ExplorePackItem>().SelectMany(p => p.Nodes)
                    .Single(n => n.GameObject.ActiveInHierarchy && n.LevelIndex == 1 && !n.IsSummit);
                f.Press(node.NodeButton!.GameObject);
                break;
            case Way.JourneyCard:
                f.Press(f.Scene.ExploreShortcut.PlayButton.GameObject);
                break;
            case Way.Day:
                f.OpenDaily();
                f.TapDay(22);
                f.Press(f.Calendar().PlayButton.GameObject);
                break;
            case Way.Tutorial:
                f.Press(f.Scene.Home.HowToPlayButton.GameObject);
                break;
            case Way.Replay:
                f.Click(f.Scene.Play.ReplayButton.GameObject);
                f.Agree();
                break;
            case Way.PlayAgain:
                f.Press(f.Scene.PlayPopups.PlayAgain.GameObject);
                break;
            case Way.TypedCode:
                f.Press(f.Scene.Home.PlayCodeButton.GameObject);
                f.Seconds(0.4f);
                foreach (var c in BoardCode.Of(7, 4242).ToString())
                {
                    f.Input.Events.PushChar(c);
                }

                f.Seconds(0.05f);
                f.Press(f.Scene.PlayCodePopup.Play.GameObject);
                break;
            case Way.HistoryBoard:
                f.Press(f.Scene.Home.StatisticsButton.GameObject);
                f.Seconds(0.5f);
                f.Press(f.Scene.StatisticsPopup.Progress.GameObject);
                f.Seconds(0.5f);
                f.Press(f.Scene.Progress.PageButtons[ProgressPopup.GamesPage].GameObject);
                f.Seconds(0.2f);
                f.Press(f.Scene.Progress.List.ActiveViews.OfType<HistoryRowItem>().Single(r => r.IsInUse).GameObject);
                f.Seconds(0.1f);
                f.Press(f.Scene.Progress.PlayAgain.GameObject);
                break;
        }
    }

    /// <summary>
    /// Makes every listener of the start say who it is when it is called (the board also what it
    /// finds), the home screen's play callback say that it fired, and the play screen say what it
    /// finds when it comes up.
    /// </summary>
    private static List<string> Listen(PlayFixture f)
    {
        var heard = new List<string>();
        var scene = f.Scene;
        var leading = new Dictionary<GameEventData, string>
        {
            [scene.Play.Board._difficultItemClickedEvent] = "board", [scene.Play.Header._difficultItemClickedEvent] = "header",
            [scene.Statistics._difficultItemClickedEvent] = "statistics", [scene.History._difficultItemClickedEvent] = "history",
            [f.Calendar().WinSequence._difficultItemClickedEvent] = "day",
        };
        var items = scene.Home.List.ActiveViews.OfType<DifficultItem>().Select(i => i._difficultItemClickedEvent).ToList();
        DifficultData? started = null;
        foreach (var record in scene.Assets.Channels.DifficultItemClicked.listGameEvent)
        {
            // The home screen's own listener is heard through its play callback.
            var name = leading.GetValueOrDefault(record) ?? (items.Contains(record) ? "item" : record == scene.Home.Home._difficultItemClickedEvent ? null : record.listener);
            var inner = record.action;
            record.action = data =>
            {
                if (record == scene.Play.Board._difficultItemClickedEvent)
                {
                    started = data as DifficultData;
                    var resume = scene.Assets.Resume.ResumeData;
                    name = $"board: {scene.Assets.Starter.Current?.Path.ToString() ?? "raised directly"}, slot {scene.Assets.DifficultIndex.VariableCustom}, record {(resume.isResume ? resume.difficultData.name : "new")}, on {scene.Screens.Top!.ScreenId}";
                }

                if (name != null)
                {
                    heard.Add(name);
                }

                inner?.Invoke(data);
            };
        }

        scene.Home.Home._onPlayGameEvent.AddListener(() => heard.Add("home plays"));
        scene.Play.Screen.onShown.AddListener(() => heard.Add($"play shown: {started?.name} {(f.Store.HasKey(started?.name ?? "") ? "stored" : "not stored")}"));
        return heard;
    }

    /// <summary>The leading listeners and the screen as heard; the listeners between them (in no fixed order) sorted, each once.</summary>
    private static string[] Normalised(List<string> heard)
    {
        var followers = heard.Skip(5).TakeWhile(h => !h.StartsWith("play shown", StringComparison.Ordinal)).Distinct().Order(StringComparer.Ordinal);
        return [.. heard.Take(5), .. followers, .. heard.Skip(5).SkipWhile(h => !h.StartsWith("play shown", StringComparison.Ordinal))];
    }
}
