/*
 * Plays whole games through the real screens and checks what the statistics count, time and store.
 * Four wins and two confirmed replays in Casual feed slot 0, while a listener on the replay
 * channel notes the clock of each abandoned game. The expected totals are then built from those
 * measured times instead of fixed numbers. Finally the stored text is parsed, and a second game on
 * the same store must read back the same record.
 */
using Tallygrid.Engine.Storage;
using Tallygrid.Events;
using Tallygrid.Game.Statistics;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>The statistics as the real game feeds them: starts from the list, wins, replays.</summary>
public class StatisticsFlowTests
{
    /// <summary>
    /// Lays a record out as a list of values in fixed order, so that two records are compared by
    /// content and not by reference.
    /// </summary>
    private static object[] Fields(StatisticsData d) =>
    [
        d.statisticsName, d.gamesStarted, d.gamesWon, d.gamesLose, d.winRate, d.winsWithNoMistakes,
        d.bestTime, d.avgTime, d.playedTime, d.currentWinStreak, d.bestWinsStreak,
    ];

    [Fact]
    public void Wins_a_win_with_a_mistake_and_replays_are_counted_in_the_slot_of_the_mode_and_stored()
    {
        var store = new MemoryPreferenceStore();
        using var f = new PlayFixture(mode: null, store);
        f.Seconds(0.1f);

        // The play time the statistics read when a replay is raised (the new board resets it).
        var replayTimes = new List<float>();
        var replay = new GameEventData { listener = "test" };
        replay.action = _ => replayTimes.Add(f.Scene.Assets.Resume.ResumeData.playedTime);
        f.Scene.Assets.Channels.ReplayGame.Subscribe(replay);

        // Leaves one game unfinished: it starts from the list, plays for the given time, then
        // confirms a replay. The abandoned game counts as lost and the new board as another start.
        void StartAndReplay(float playFor)
        {
            f.StartFromList("Casual");
            f.Tap(f.Cells.First(c => c.GetCellData.isCorrect));
            f.Seconds(playFor);
            // Taken before the press, so that the wait can tell the new board from the one already
            // laid out.
            var laid = f.BoardsLaidOut;
            f.Press(f.Scene.Play.ReplayButton.GameObject);
            f.Agree();
            f.WaitForBoard(laid);
            f.Seconds(1.1f);
        }

        f.StartFromList("Casual");
        var t1 = f.WinKeepingEveryCorrectCell(pause: 2f);
        f.HomeThroughWinPopup();

        f.StartFromList("Casual");
        var t2 = f.WinKeepingEveryCorrectCell(pause: 1f, mistakes: 1);
        f.HomeThroughWinPopup();

        StartAndReplay(1.5f);
        var t3 = f.WinKeepingEveryCorrectCell(pause: 0.5f);
        f.HomeThroughWinPopup();

        StartAndReplay(0.7f);
        var t4 = f.WinKeepingEveryCorrectCell(pause: 3f);
        // The last win stays on its popup, whose best time is read further down.
        f.Seconds(1.2f);

        Assert.Equal(2, replayTimes.Count);
        var (r1, r2) = (replayTimes[0], replayTimes[1]);
        Assert.True(t1 >= 2f && t2 >= 1f && t3 >= 0.5f && t4 >= 3f && r1 >= 1.5f && r2 >= 0.7f, "the clock ran through every game");

        var d = f.Scene.Statistics.Search(0);
        Assert.Equal("0", d.statisticsName);
        Assert.Equal(6, d.gamesStarted); // four from the list, two replays
        Assert.Equal(4, d.gamesWon);
        Assert.Equal(2, d.gamesLose);
        Assert.Equal(3, d.winsWithNoMistakes);
        // The results run win, win, replay, win, replay, win. Each replay ends the streak, so the
        // best is 2 and the current one is 1.
        Assert.Equal(1, d.currentWinStreak);
        Assert.Equal(2, d.bestWinsStreak);
        Assert.Equal(67, d.winRate); // 66.67 rounded
        Assert.Equal(new[] { t1, t2, t3, t4 }.Min(), d.bestTime);
        // The clocks of the two abandoned games count as played time too, and the average divides
        // by all six starts, not by the four wins.
        var played = t1 + t2 + r1 + t3 + r2 + t4;
        Assert.Equal(played, d.playedTime, 0.001f);
        Assert.Equal(played / 6f, d.avgTime, 0.001f);
        Assert.Equal(StringBuilderUtility.TimeMinuteSecond(d.bestTime), f.Scene.PlayPopups.WinBest.Value);

        // No other slot counted anything.
        Assert.All(f.Scene.Statistics.Records.Skip(1), r => Assert.Equal((0, 0, 0), (r.gamesStarted, r.gamesWon, r.gamesLose)));

        // The stored text holds the same records, and a new run reads them back.
        var stored = JsonArray.FromJson<StatisticsData>(store.GetString("_keyPrefabStatistics"));
        Assert.NotNull(stored);
        Assert.Equal(f.Scene.Statistics.Records.Select(Fields), stored!.Select(Fields));
        using var next = new PlayFixture(mode: null, store);
        next.Seconds(0.2f);
        Assert.Equal(Fields(d), Fields(next.Scene.Statistics.Search(0)));
    }
}
