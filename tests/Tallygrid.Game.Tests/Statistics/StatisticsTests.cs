/*
 * Tests how games are counted, saved and read back by StatisticsContainer. StatisticsRig builds a
 * runtime with the channels and shared variables the container listens to, and its Started, Start,
 * Win and Replay return the rig so that a series of games reads as one chain. A stored text has to
 * be in place before the container is created, and Start has to come before Win or Replay, as it
 * sets the slot they count for. Tests compare Slot, the live record in memory, with Stored, which
 * is parsed from the saved text, to see that both were updated.
 */
using Tallygrid.Content;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Game.Statistics;
using Tallygrid.Game.Tests.Framework;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Statistics;

/// <summary>
/// The statistics singleton on a memory store, driven the way the game drives it: a start raises
/// DifficultItemClicked with the shared mode index set, and a win or a replay raises its channel
/// with the finished game's mistakes and time in the resume record.
/// </summary>
internal sealed class StatisticsRig : IDisposable
{
    /// <summary>
    /// Used to place a text before the run and to read the saved one. It is also the beginning of
    /// the key under which an unreadable text is kept aside.
    /// </summary>
    public const string Key = "_keyPrefabStatistics";

    /// <summary>
    /// Null leaves the key absent, as on a fresh install.
    /// </summary>
    public StatisticsRig(string? storedText = null)
    {
        Runtime = World.Create(out _);
        // This comes before the container is created, so that its first read finds the text.
        if (storedText != null)
        {
            Runtime.Store.SetString(Key, storedText);
        }

        Channels = new GameChannels(Runtime);
        Resume = Runtime.LoadAsset(new ResumeDataSO { Name = "ResumeData" });
        DifficultIndex = Runtime.LoadAsset(new IntVariableSO { Name = "DifficultIndex" });
        IsTutorial = Runtime.LoadAsset(new BoolVariableSO { Name = "IsTutorial" });
        BestTimeLabel = Runtime.CreateObject("BestTime").AddComponent<Text>();
        Container = Runtime.CreateObject("Statistics").AddComponent<StatisticsContainer>(s =>
        {
            s._difficultIndex = DifficultIndex;
            s._resumeDataSO = Resume;
            s._isTutorial = IsTutorial;
            s._onDifficultItemClickedEvent = Channels.DifficultItemClicked;
            s._onWinGameEvent = Channels.WinGame;
            s._onReplayGameEvent = Channels.ReplayGame;
            s._bestTimeText = BestTimeLabel;
        });
    }

    public Runtime Runtime { get; }
    public GameChannels Channels { get; }
    public ResumeDataSO Resume { get; }
    public IntVariableSO DifficultIndex { get; }
    public BoolVariableSO IsTutorial { get; }
    public Text BestTimeLabel { get; }
    public StatisticsContainer Container { get; }

    /// <summary>
    /// Looking up a slot creates it and those below it in memory if they are not there yet, so this
    /// call can lengthen Records. It does not save them.
    /// </summary>
    public StatisticsData Slot(int slot) => Container.Search(slot);

    /// <summary>
    /// Null means that nothing was ever saved, which GetString alone would not tell apart from a
    /// saved text.
    /// </summary>
    public string? StoredText => Runtime.Store.HasKey(Key) ? Runtime.Store.GetString(Key) : null;

    /// <summary>
    /// Parsed from the store on each call, so these are separate objects from the container's
    /// records and show what was really saved. With nothing to parse the result is an empty array.
    /// </summary>
    public StatisticsData[] Stored => JsonArray.FromJson<StatisticsData>(StoredText) ?? [];

    /// <summary>Lets the first start and the scheduled read of the stored records happen.</summary>
    public StatisticsRig Started()
    {
        // Longer than the 0.1 s after which the stored records are read.
        Runtime.Advance(0.2f);
        return this;
    }

    /// <summary>A game of <paramref name="slot"/> starts; it is counted 0.1 s later.</summary>
    public StatisticsRig Start(int slot = 0)
    {
        // The slot is taken from this variable and not from the payload, so it has to be set
        // before the raise.
        DifficultIndex.intValue = slot;
        Channels.DifficultItemClicked.Raise(new DifficultData { name = "Mode", totalMistake = 3, size = 5 });
        // Past the 0.1 s delay, so the start has been counted when this method returns.
        Runtime.Advance(0.15f);
        return this;
    }

    /// <summary>
    /// The container takes mistakes and time from the resume record when the channel is raised, so
    /// both are written first. The win is counted during the raise, and no time has to pass. It
    /// goes to the slot set by the latest Start.
    /// </summary>
    public StatisticsRig Win(float seconds = 60f, int mistakes = 0)
    {
        Resume.ResumeData.countMistake = mistakes;
        Resume.ResumeData.playedTime = seconds;
        Channels.WinGame.Raise(null);
        return this;
    }

    /// <summary>
    /// Counts the running game as lost. The mistakes in the resume record stay as the last Win left
    /// them.
    /// </summary>
    public StatisticsRig Replay(float seconds = 60f)
    {
        Resume.ResumeData.playedTime = seconds;
        Channels.ReplayGame.Raise(null);
        return this;
    }

    public void Dispose() => Runtime.Dispose();
}

public sealed class StatisticsTests
{
    [Fact]
    public void A_fresh_install_stores_nothing_until_the_first_start_which_creates_every_slot_up_to_its_own()
    {
        using var rig = new StatisticsRig().Started();
        Assert.Null(rig.StoredText);
        Assert.Empty(rig.Container.Records);

        rig.Start(slot: 3);

        var stored = rig.Stored;
        Assert.Equal(["0", "1", "2", "3"], stored.Select(r => r.statisticsName));
        Assert.Equal([0, 0, 0, 1], stored.Select(r => r.gamesStarted));
        // Slot 3 was started but not won, so it too still holds the marker for no best time.
        Assert.All(stored, r => Assert.Equal(StatisticsData.NoBestTime, r.bestTime));
        // VariableCustom is the very record of the slot being played, not a copy of it.
        Assert.Same(rig.Slot(3), rig.Container.VariableCustom);
    }

    [Fact]
    public void A_start_counts_a_tenth_of_a_second_after_the_raise_and_other_payloads_count_nothing()
    {
        using var rig = new StatisticsRig().Started();
        rig.Channels.DifficultItemClicked.Raise(new DifficultData { name = "Easy" });
        // 0.05 s is short of the delay. The next 0.1 s brings the total to 0.15 s, past it.
        rig.Runtime.Advance(0.05f);
        Assert.Null(rig.StoredText);
        rig.Runtime.Advance(0.1f);
        Assert.Equal(1, rig.Slot(0).gamesStarted);

        // The channel accepts any object, so the container has to pass over what is not a
        // DifficultData, null included.
        rig.Channels.DifficultItemClicked.Raise("Easy");
        rig.Channels.DifficultItemClicked.Raise(null);
        rig.Runtime.Advance(0.3f);
        Assert.Equal(1, rig.Slot(0).gamesStarted);
    }

    [Theory]
    [InlineData(1, 8, 12)] // 12.5 rounds to the even 12
    [InlineData(3, 8, 38)] // 37.5 rounds to the even 38
    [InlineData(1, 3, 33)]
    [InlineData(2, 3, 67)]
    [InlineData(4, 4, 100)]
    public void The_win_rate_is_the_rounded_percentage_of_started_games_won(int wins, int starts, int expected)
    {
        using var rig = new StatisticsRig().Started();
        // The wins come first. With 1 win in 8 starts the rate is 100 after the first game and
        // falls with each later start, down to 12.5, stored as 12. A start therefore has to
        // recompute the rate as well as a win.
        for (var i = 0; i < starts; i++)
        {
            rig.Start();
            if (i < wins)
            {
                rig.Win();
            }
        }

        Assert.Equal(expected, rig.Slot(0).winRate);
        Assert.Equal(expected, rig.Stored[0].winRate);
    }

    [Fact]
    public void Win_win_replay_win_leaves_a_streak_of_one_and_a_best_streak_of_two()
    {
        using var rig = new StatisticsRig().Started();
        // The current streak runs 1, 2, 0, 1, so the best stays at 2. Played time is 50 + 70 + 30
        // + 90 = 240 s, and 3 wins in 4 starts give 75.
        rig.Start().Win(50f).Start().Win(70f).Start().Replay(30f).Start().Win(90f);

        var d = rig.Stored[0];
        Assert.Equal((4, 3, 1), (d.gamesStarted, d.gamesWon, d.gamesLose));
        Assert.Equal((1, 2), (d.currentWinStreak, d.bestWinsStreak));
        Assert.Equal(75, d.winRate);
        Assert.Equal(240f, d.playedTime);   // won and replayed games
        Assert.Equal(60f, d.avgTime);       // over the four starts
        // The replayed game was shorter, at 30 s, but a game that was not won does not set a best
        // time.
        Assert.Equal(50f, d.bestTime);
    }

    [Fact]
    public void A_replay_does_not_recompute_the_win_rate()
    {
        // 1 win in 4 stored starts; this start makes it 1 in 5, a rate of 20.
        var stored = new StatisticsData("0") { gamesStarted = 4, gamesWon = 1, winRate = 25, currentWinStreak = 1, bestWinsStreak = 1 };
        using var rig = new StatisticsRig(JsonArray.ToJson(new[] { stored })).Started();
        rig.Start();
        Assert.Equal(20, rig.Slot(0).winRate);

        // A rate at odds with the counts: recomputing it would show.
        rig.Slot(0).winRate = 70;
        rig.Replay();
        Assert.Equal(70, rig.Slot(0).winRate);
        Assert.Equal(70, rig.Stored[0].winRate);
        // The replay did reach the record: it counts a loss and ends the stored streak of 1.
        Assert.Equal(1, rig.Slot(0).gamesLose);
        Assert.Equal(0, rig.Slot(0).currentWinStreak);
    }

    [Fact]
    public void The_best_time_only_falls_and_the_label_shows_it_after_each_win()
    {
        using var rig = new StatisticsRig().Started();
        rig.Start().Win(120f);
        Assert.Equal("02:00", rig.BestTimeLabel.Value);

        rig.Start().Win(95f);
        Assert.Equal(95f, rig.Slot(0).bestTime);
        Assert.Equal("01:35", rig.BestTimeLabel.Value);

        // Slower than the best, so the label repeats 95 s as 01:35 and does not show this game's
        // 130 s.
        rig.Start().Win(130f);
        Assert.Equal(95f, rig.Stored[0].bestTime);
        Assert.Equal("01:35", rig.BestTimeLabel.Value);
    }

    /// <summary>
    /// The pairs are mistakes and the expected count of flawless wins. The game counts as won in
    /// each case.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    public void Only_a_win_without_a_mistake_counts_as_one(int mistakes, int expected)
    {
        using var rig = new StatisticsRig().Started();
        rig.Start().Win(mistakes: mistakes);

        Assert.Equal(expected, rig.Slot(0).winsWithNoMistakes);
        Assert.Equal(1, rig.Slot(0).gamesWon);
    }

    [Fact]
    public void The_tutorial_flag_blocks_every_update_and_stores_nothing_but_a_win_still_refreshes_the_label()
    {
        using var rig = new StatisticsRig().Started();
        rig.Start().Win(95f);
        var storedBefore = rig.StoredText;
        // Slot returns the live record, which would equal itself whatever happened to it, so its
        // values are frozen as text.
        var before = Snapshot(rig.Slot(0));

        rig.IsTutorial.boolValue = true;
        // A text the container would not write, so the assertion below proves that the label was
        // refreshed.
        rig.BestTimeLabel.Value = "stale";
        // 40 s would beat the stored 95 s, so a win that got past the flag would show in the best
        // time.
        rig.Start().Win(40f, mistakes: 0).Start().Replay(20f);

        Assert.Equal(before, Snapshot(rig.Slot(0)));
        Assert.Equal(storedBefore, rig.StoredText);
        Assert.Equal("01:35", rig.BestTimeLabel.Value);

        using var fresh = new StatisticsRig().Started();
        fresh.IsTutorial.boolValue = true;
        fresh.Start().Win(40f);
        Assert.Null(fresh.StoredText);
        // With no best time the label reads 00:00, unlike the dashes in the popup.
        Assert.Equal("00:00", fresh.BestTimeLabel.Value);
    }

    [Fact]
    public void The_stored_text_is_a_private_ad_array_of_records_with_their_members_in_order()
    {
        using var rig = new StatisticsRig().Started();
        rig.Start();
        // Compared letter by letter, because stored records are read back by these names. A
        // renamed member would no longer find its old value. An unset best time is written as the
        // largest float.
        Assert.Equal(
            """{"private_ad":[{"statisticsName":"0","gamesStarted":1,"gamesWon":0,"gamesLose":0,"winRate":0,"winsWithNoMistakes":0,"bestTime":3.4028235e38,"avgTime":0,"playedTime":0,"currentWinStreak":0,"bestWinsStreak":0}]}""",
            rig.StoredText);

        // 37.5 is exact in binary, so it is written without stray digits. After a single game the
        // best, average and played times are the same.
        rig.Win(37.5f);
        Assert.Equal(
            """{"private_ad":[{"statisticsName":"0","gamesStarted":1,"gamesWon":1,"gamesLose":0,"winRate":100,"winsWithNoMistakes":1,"bestTime":37.5,"avgTime":37.5,"playedTime":37.5,"currentWinStreak":1,"bestWinsStreak":1}]}""",
            rig.StoredText);
    }

    [Fact]
    public void Records_stored_by_an_earlier_run_are_read_back_and_counted_on()
    {
        string text;
        // The first run is disposed before the second begins, so the text is all that passes
        // between them.
        using (var first = new StatisticsRig().Started())
        {
            first.Start(1).Win(80f).Start(1).Replay(10f);
            text = first.StoredText!;
        }

        using var rig = new StatisticsRig(text).Started();
        // The earlier run played just slot 1, but slot 0 was created and saved along with it.
        Assert.Equal(2, rig.Container.Records.Count);
        Assert.Equal((2, 1, 1), (rig.Slot(1).gamesStarted, rig.Slot(1).gamesWon, rig.Slot(1).gamesLose));

        rig.Start(1).Win(60f);
        // Adds to the stored counts: 2 + 1 starts, 1 + 1 wins and 80 + 10 + 60 = 150 s. The replay
        // broke the streak in between, so the best streak stays 1.
        var d = rig.Stored[1];
        Assert.Equal((3, 2, 60f, 1), (d.gamesStarted, d.gamesWon, d.bestTime, d.bestWinsStreak));
        Assert.Equal(150f, d.playedTime);
    }

    [Fact]
    public void A_lookup_or_a_start_before_the_scheduled_read_sees_the_stored_records_and_keeps_them()
    {
        var text = JsonArray.ToJson(new[] { new StatisticsData("0") { gamesStarted = 9, gamesWon = 6, winRate = 67 } });

        // The difficulty list checks its locks in the very first frame, before the 0.1 s read.
        using (var early = new StatisticsRig(text))
        {
            // No time has passed since the rig was built, so the lookup itself has to read the
            // store.
            Assert.Equal(6, early.Slot(0).gamesWon);
        }

        // A game counted before the scheduled read neither loses the stored counts nor is lost by the read.
        using var rig = new StatisticsRig(text);
        // Raised without calling Started, so this start falls due while the scheduled read is
        // still outstanding. The mode index is left at its default, slot 0.
        rig.Channels.DifficultItemClicked.Raise(new DifficultData { name = "Casual" });
        rig.Runtime.Advance(0.3f);
        // The 9 stored starts plus this one. A result of 1 would mean the stored record was lost,
        // and 9 that the read had overwritten the new count.
        Assert.Equal((10, 6), (rig.Stored[0].gamesStarted, rig.Stored[0].gamesWon));
        rig.Win(30f);
        Assert.Equal(7, rig.Stored[0].gamesWon);
    }

    /// <summary>
    /// Three ways to be unreadable: no JSON at all, a bare array without the private_ad wrapper,
    /// and the wrapper around an object where an array belongs.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"private_ad":{"gamesWon":3}}""")]
    public void An_unreadable_stored_text_is_kept_aside_and_logged_once_before_the_next_save_replaces_it(string text)
    {
        using var rig = new StatisticsRig(text).Started();
        Assert.Empty(rig.Container.Records);
        // KeptAsideKey also asserts that there is one kept copy and one log entry, so each call
        // repeats that check.
        Assert.Equal(text, rig.Runtime.Store.GetString(KeptAsideKey(rig)));

        // Read again before anything replaced it (as in the next run): kept once, logged once.
        rig.Container.LoadStatisticsData();
        Assert.Equal(text, rig.Runtime.Store.GetString(KeptAsideKey(rig)));

        rig.Start(0);
        // The store now holds the text saved by the start. Reading it succeeds and must not add
        // another kept copy.
        rig.Container.LoadStatisticsData();
        Assert.Equal(["0"], rig.Stored.Select(r => r.statisticsName));
        Assert.Equal(1, rig.Stored[0].gamesStarted);
        Assert.Equal(text, rig.Runtime.Store.GetString(KeptAsideKey(rig)));
    }

    /// <summary>
    /// Each entry is a label for the failure message and a record to put in slot 1. Apart from the
    /// null record, each spoils a single member by its sign, type, range or fraction. For example,
    /// 1e10 is above the int limit of 2147483647.
    /// </summary>
    public static TheoryData<string, string> BadRecordValues => new()
    {
        { "a null record", "null" },
        { "gamesStarted below 0", """{"statisticsName":"1","gamesStarted":-1}""" },
        { "gamesWon as text", """{"statisticsName":"1","gamesWon":"5"}""" },
        { "gamesLose with a fraction", """{"statisticsName":"1","gamesLose":1.5}""" },
        { "winRate over 100", """{"statisticsName":"1","winRate":101}""" },
        { "winsWithNoMistakes below 0", """{"statisticsName":"1","winsWithNoMistakes":-3}""" },
        { "bestTime NaN", """{"statisticsName":"1","bestTime":"NaN"}""" },
        { "bestTime below 0", """{"statisticsName":"1","bestTime":-1}""" },
        { "avgTime infinite", """{"statisticsName":"1","avgTime":"Infinity"}""" },
        { "playedTime below 0", """{"statisticsName":"1","playedTime":-5}""" },
        { "currentWinStreak beyond an int", """{"statisticsName":"1","currentWinStreak":1e10}""" },
        { "bestWinsStreak null", """{"statisticsName":"1","bestWinsStreak":null}""" },
        { "statisticsName a number", """{"statisticsName":1}""" },
    };

    [Theory]
    [MemberData(nameof(BadRecordValues))]
    public void One_bad_record_costs_that_record_alone_and_the_text_is_kept_aside(string what, string record)
    {
        // The good neighbours write whole numbers as 5.0 and 4e0. Both must be accepted as counts,
        // whereas 1.5 in the bad records is not.
        const string first = """{"statisticsName":"0","gamesStarted":8,"gamesWon":5.0,"bestTime":95}""";
        const string last = """{"statisticsName":"2","gamesStarted":4e0,"gamesWon":1}""";
        var text = "{\"private_ad\":[" + first + "," + record + "," + last + "]}";
        using var rig = new StatisticsRig(text).Started();

        // The bad record is replaced by a fresh one and not removed. Otherwise the record named 2
        // would move to position 1 and be taken for another slot.
        Assert.Equal(3, rig.Container.Records.Count);
        Assert.Equal((8, 5, 95f), (rig.Slot(0).gamesStarted, rig.Slot(0).gamesWon, rig.Slot(0).bestTime));
        Assert.Equal((4, 1), (rig.Slot(2).gamesStarted, rig.Slot(2).gamesWon));
        var fresh = rig.Slot(1);
        Assert.True((fresh.statisticsName, fresh.gamesStarted, fresh.gamesWon, fresh.HasBestTime) == ("1", 0, 0, false), what);
        Assert.Equal(text, rig.Runtime.Store.GetString(KeptAsideKey(rig)));

        rig.Start(2);
        // Slot 2 goes from 4 to 5, slot 0 keeps its 8, and the replaced slot 1 is saved with 0.
        Assert.Equal([8, 0, 5], rig.Stored.Select(r => r.gamesStarted));
    }

    /// <summary>The one key the statistics text was kept aside under; the log names it, once.</summary>
    private static string KeptAsideKey(StatisticsRig rig)
    {
        // The casts rely on World.Create supplying the in-memory store and the recording log.
        var keys = ((MemoryPreferenceStore)rig.Runtime.Store).Keys.Where(k => k.StartsWith(StatisticsRig.Key + ".unreadable-", StringComparison.Ordinal)).ToList();
        var key = Assert.Single(keys);
        // The closing bracket after the key matters: the kept copy's own key goes on with
        // .unreadable- at that point, so it does not match by itself.
        var log = ((RecordingLog)rig.Runtime.Log).Entries.Where(e => e.Message.Contains(StatisticsRig.Key + ")")).ToList();
        Assert.Contains(key, Assert.Single(log).Message);
        return key;
    }

    [Fact]
    public void Search_creates_missing_slots_with_zero_counts_and_no_best_time_without_storing_them()
    {
        using var rig = new StatisticsRig().Started();
        // Creates slots 0 and 1 too, which makes three records.
        var slot = rig.Container.Search(2);

        Assert.Equal("2", slot.statisticsName);
        Assert.Equal(3, rig.Container.Records.Count);
        Assert.False(slot.HasBestTime);
        Assert.Same(slot, rig.Container.Search(2));
        Assert.Null(rig.StoredText);
    }

    /// <summary>
    /// Turns the record into JSON, so that two moments of the same object can be compared by value.
    /// </summary>
    private static string Snapshot(StatisticsData d) => Engine.Json.JsonText.ToJson(d);
}
