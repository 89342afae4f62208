/*
 * Writes bad values into a memory store, boots the whole game on it and checks what the player
 * then sees and how long the frames took. Boot warms the code up, builds the fixture and times its
 * first frames; Measure and Frames time what follows, and the timed tests carry the worst figure
 * along in slowest until they compare it with the budget. StoredGame makes a sound Casual record
 * from a fixed seed and replaces at most one field. The untouched record is continued, which shows
 * that a refusal comes from the one bad field.
 */
using System.Text.Json.Nodes;
using JsonArray = Tallygrid.Utility.JsonArray;
using System.Text.RegularExpressions;
using Tallygrid.Content;
using Tallygrid.Engine.Json;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Game.Cell;
using Tallygrid.Grid;
using Tallygrid.Benchmarks;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Saves;

/// <summary>
/// Garbage written into every key the game reads, and into every field of a stored unfinished
/// game and of the statistics: the game starts, the home screen and a continued (or new) game are
/// sound, and no frame takes longer than <see cref="FrameBudget"/> of the main thread's CPU time
/// (a stored mistake limit of 100,000 once took 26 s to draw its hearts).
/// </summary>
public sealed class StoredGarbageTests
{
    private static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(50);

    public static TheoryData<string, string> SettingGarbage
    {
        // Crosses seven keys with eight values, 56 cases. A value is a type and a text parted by a
        // space, which the test splits to choose the setter. The same number can be sound for one
        // key and bad for another, so the expected result is worked out per key and not listed
        // here.
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var key in new[]
                     {
                         GamePersistedValues.HintAmountKey, GamePersistedValues.VibrationOnKey, GamePersistedValues.SoundOnKey,
                         GamePersistedValues.MusicOnKey, GamePersistedValues.CurrentLanguageIndexKey, GamePersistedValues.LastLevelIndexExploreKey,
                         GamePersistedValues.TutorialCompletedKey,
                     })
            {
                foreach (var value in new[] { "int -1", "int 2", "int 6", "int 100000", "int 2147483647", "int -2147483648", "string many", "float 1.5" })
                {
                    data.Add(key, value);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(SettingGarbage))]
    public void A_setting_out_of_its_range_takes_its_default(string key, string value)
    {
        var store = new MemoryPreferenceStore();
        var parts = value.Split(' ');
        switch (parts[0])
        {
            case "int":
                store.SetInt(key, int.Parse(parts[1]));
                break;
            case "float":
                // The invariant culture reads 1.5 alike on a machine whose decimal sign is a
                // comma.
                store.SetFloat(key, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                store.SetString(key, parts[1]);
                break;
        }

        using var f = Boot(store, out var slowest);
        var values = f.Scene.Assets.Values;
        // Inclusive bounds for each key of SettingGarbage; a key added there needs its entry here,
        // or the lookup below throws.
        var ranges = new Dictionary<string, (int Min, int Max)>
        {
            [GamePersistedValues.HintAmountKey] = (0, GamePersistedValues.MaxHintAmount),
            [GamePersistedValues.VibrationOnKey] = (0, 1),
            [GamePersistedValues.SoundOnKey] = (0, 1),
            [GamePersistedValues.MusicOnKey] = (0, 1),
            [GamePersistedValues.CurrentLanguageIndexKey] = (0, Content.TextResource.LanguageNames.Length - 1),
            [GamePersistedValues.LastLevelIndexExploreKey] = (0, GamePersistedValues.MaxExploreLevelIndex),
            [GamePersistedValues.TutorialCompletedKey] = (0, 1),
        };
        var asset = values.All.Single(v => v.keyPrefab == key);
        // A string or float counts as int.MinValue, which lies below every lower bound of 0, so
        // the check expects the default for it.
        var stored = parts[0] == "int" ? int.Parse(parts[1]) : int.MinValue;
        var (min, max) = ranges[key];
        // A value inside its range must survive, and only one outside falls back. For example, int
        // 2 under SoundOnKey is above the maximum of 1, so valueDefault is expected.
        Assert.Equal(stored >= min && stored <= max ? stored : asset.valueDefault, asset.Variable);

        // The screen shows what the values say: texts in a language, the hint count as stored or 3.
        Assert.False(string.IsNullOrEmpty(f.Scene.Assets.Texts.SearchWord.Search(TextKeys.Continue)));
        var labels = new List<Engine.UI.Text>();
        f.Scene.Home.Root.GetComponentsInChildren(labels);
        // The name Count alone may fit other labels, so the parent's name is matched too;
        // Assert.Single fails on none and on several.
        var hintCount = Assert.Single(labels, t => t.GameObject.Name == "Count" && t.GameObject.Parent?.Name == "Hints");
        Assert.Equal(values.HintAmount.Variable.ToString(), hintCount.Value);
        Assert.True(slowest < FrameBudget, $"a frame took {slowest.TotalMilliseconds} ms");
    }

    /// <summary>
    /// Pairs of a field path and the JSON text to put there, which is why strings carry their own
    /// quotes. Some values are bad only beside the rest of the record: a countMistake of 4 passes
    /// the limit of 3, a size of 40 contradicts the 4 by 4 board, and a rowSum of [1,2] has two
    /// sums for four rows.
    /// </summary>
    public static TheoryData<string, string> RecordGarbage => new()
    {
        { "countMistake", "-1" }, { "countMistake", "4" }, { "countMistake", "2147483647" }, { "countMistake", "\"x\"" },
        { "isResume", "2" },
        { "playedTime", "\"NaN\"" }, { "playedTime", "\"Infinity\"" }, { "playedTime", "-5" }, { "playedTime", "1e30" },
        { "difficultData.name", "\"Hard\"" }, { "difficultData.name", "null" },
        { "difficultData.totalMistake", "0" }, { "difficultData.totalMistake", "-1" }, { "difficultData.totalMistake", "100000" },
        { "difficultData.totalMistake", "2147483647" },
        { "difficultData.size", "0" }, { "difficultData.size", "1" }, { "difficultData.size", "40" }, { "difficultData.size", "150" },
        { "difficultData.size", "2147483647" }, { "difficultData.isReplay", "\"yes\"" },
        { "sumNumberVariables.size", "-1" }, { "sumNumberVariables.size", "40" }, { "sumNumberVariables.size", "150" },
        { "sumNumberVariables.rowSum", "[1,2]" }, { "sumNumberVariables.rowSum", "[2147483647,0,0,0]" },
        { "sumNumberVariables.colSum", "[-1,0,0,0]" }, { "sumNumberVariables.colSum", "null" },
        { "gridJson", "\"garbage\"" }, { "gridJson", "\"\"" }, { "gridJson", "\"{\\\"private_ad\\\":[]}\"" },
        { "cell.number", "0" }, { "cell.number", "10" }, { "cell.number", "-1" }, { "cell.number", "2147483647" },
        { "cell.isCorrect", "\"flipped\"" }, { "cell.col", "3" }, { "cell.row", "-1" }, { "cell.isFill", "7" },
    };

    [Theory]
    [MemberData(nameof(RecordGarbage))]
    public void A_stored_game_with_a_bad_field_is_offered_as_a_new_game_of_its_mode_and_every_screen_stays_sound(string field, string value)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("Casual", StoredGame(field, value));
        using var f = Boot(store, out var slowest);

        // The bad record does not take the offer away: the control still names the mode with a
        // well-formed time, while isResume tells that no stored game stands behind it.
        Assert.True(f.Scene.Home.ContinueControl.ActiveSelf);
        Assert.Matches(new Regex(@"^Casual game, \d{2,4}:\d{2} played$"), f.Scene.Home.ContinueLabel.Value);
        Assert.False(f.Scene.Assets.Resume.ResumeData.isResume, "a bad record was taken as continuable");

        slowest = Max(slowest, Measure(f, () => f.Click(f.Scene.Home.ContinueButton.GameObject)));
        slowest = Max(slowest, Frames(f, 600, () => f.BoardsLaidOut > 0));
        // Goes on for 90 frames after the board is laid out, so that the cost of showing it and
        // its hearts falls into the timed part too.
        slowest = Max(slowest, Frames(f, 90, () => false));

        // A fresh Casual game: its own board, hearts and clock.
        var header = f.Scene.Play.Header;
        Assert.Equal("Casual", f.Scene.Play.Board._difficultData.name);
        Assert.Equal(3, header._listMistakeItem.Count);
        // The stored record has one mistake, so 0 here shows that nothing of it was carried into
        // the new game.
        Assert.Equal(0, header.CountMistake);
        Assert.Equal(4, f.Grid.GetLength(0));
        Assert.All(f.Cells, c => Assert.Matches("^[1-9]$", c._numText.Value));
        Assert.Matches(new Regex(@"^\d{2}:\d{2}$"), f.Scene.Play.TimerText.Value);
        Assert.True(slowest < FrameBudget, $"a frame took {slowest.TotalMilliseconds} ms");
    }

    [Fact]
    public void The_untouched_stored_game_of_the_table_is_continued_as_it_was()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("Casual", StoredGame(null, null));
        using var f = Boot(store, out _);

        Assert.Equal("Casual game, 00:37 played", f.Scene.Home.ContinueLabel.Value);
        f.Click(f.Scene.Home.ContinueButton.GameObject);
        f.WaitForBoard(0);
        // The stored mistake count, where a fresh game would show 0: this tells a continued game
        // from a new one.
        Assert.Equal(1, f.Scene.Play.Header.CountMistake);
        // Board gives the same board again from its fixed seed, so its sums can be compared with
        // the cells on screen. A cell's col is the first index of Grid, so grouping by it gathers
        // one row, and the groups come in row order because the array is walked along its first
        // index.
        Assert.Equal(Board().rowSum, f.Scene.Play.Board.Grid.Cast<CellObj>().GroupBy(c => c.GetCellData.col)
            .Select(g => g.Where(c => c.GetCellData.isCorrect).Sum(c => c.GetCellData.number)));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("{\"private_ad\":[1,2]}")]
    [InlineData("x....\n....\n....\n....")]
    [InlineData("")]
    public void A_stored_game_with_garbage_beside_it_is_continued_as_it_was(string companion)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("Casual", StoredGame(null, null));
        // The 50,000 added characters make the companion long as well as unreadable, so the cost
        // of reading it counts against the frame budget too.
        store.SetString(ResumeDataSO.CompanionKey("Casual"), companion + new string('?', 50_000));
        using var f = Boot(store, out var slowest);

        slowest = Max(slowest, Measure(f, () => f.Click(f.Scene.Home.ContinueButton.GameObject)));
        slowest = Max(slowest, Frames(f, 600, () => f.BoardsLaidOut > 0));
        slowest = Max(slowest, Frames(f, 60, () => false));
        Assert.Equal(1, f.Scene.Play.Header.CountMistake);
        Assert.All(f.Cells, c => Assert.Matches("^[1-9]$", c._numText.Value));
        Assert.True(slowest < FrameBudget, $"a frame took {slowest.TotalMilliseconds} ms");
    }

    /// <summary>
    /// The entries reach different edges: text that is no JSON, a negative count, counts at the int
    /// maximum, the whole number 5 written as 5.0, 5e0 and 50E-1, a null entry, and 1e400, which is
    /// beyond the range of a double.
    /// </summary>
    public static TheoryData<string> StatisticsGarbage => new()
    {
        "garbage",
        """{"private_ad":[{"statisticsName":"0","gamesWon":-5}]}""",
        """{"private_ad":[{"statisticsName":"0","gamesWon":2147483647,"gamesStarted":2147483647}]}""",
        """{"private_ad":[{"statisticsName":"0","gamesWon":5.0,"gamesStarted":5e0,"currentWinStreak":50E-1}]}""",
        """{"private_ad":[null,{"statisticsName":"1","bestTime":"NaN"}]}""",
        """{"private_ad":[{"statisticsName":"0","winRate":1e400}]}""",
    };

    [Theory]
    [MemberData(nameof(StatisticsGarbage))]
    public void Garbage_statistics_leave_a_sound_home_screen_and_count_the_next_game(string text)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("_keyPrefabStatistics", text);
        using var f = Boot(store, out var slowest);

        slowest = Max(slowest, Measure(f, () => f.Scene.StartMode(f.Scene.Assets.Catalogue.Container[0])));
        slowest = Max(slowest, Frames(f, 600, () => f.BoardsLaidOut > 0));
        slowest = Max(slowest, Frames(f, 30, () => false));
        var casual = f.Scene.Statistics.Search(0);
        // Starting a game adds to gamesStarted, so a stored 2147483647 that wrapped round would
        // turn negative and fail here. The range pattern on winRate also rejects NaN, for which
        // both comparisons are false.
        Assert.True(casual.gamesStarted >= 1 && casual.gamesWon >= 0 && casual.winRate is >= 0 and <= 100);
        Assert.True(slowest < FrameBudget, $"a frame took {slowest.TotalMilliseconds} ms");
    }

    /// <summary>
    /// A sound game played once per test process before any frame is timed, so that the budget
    /// measures what a stored value costs, not the first run of the code.
    /// </summary>
    private static readonly Lazy<bool> WarmedUp = new(() =>
    {
        // Plays both ways into a board, continuing a stored game and then starting a mode from
        // home, because the timed tests use both. Lazy keeps an exception thrown in here, so a
        // warm-up that fails makes every later Boot fail with it.
        var store = new MemoryPreferenceStore();
        store.SetString("Casual", StoredGame(null, null));
        using var f = new PlayFixture(mode: null, store);
        f.Seconds(0.5f);
        f.Click(f.Scene.Home.ContinueButton.GameObject);
        f.WaitForBoard(0);
        f.Scene.GoHome();
        f.Scene.StartMode(f.Scene.Assets.Catalogue.Container[0]);
        // The argument is the number of boards already laid out: 0 waits for the first board, 1
        // for the second.
        f.WaitForBoard(1);
        f.Seconds(1f);
        return true;
    });

    /// <summary>The game on its home screen with the given store, every frame of its first second timed.</summary>
    private static PlayFixture Boot(IPreferenceStore store, out TimeSpan slowest)
    {
        // Has to come before the timed frames, or the first test to run would pay for the first
        // run of the code.
        _ = WarmedUp.Value;
        var f = new PlayFixture(mode: null, store);
        // Only ticks are timed, so the work done while the fixture is built does not count against
        // the budget.
        slowest = Frames(f, 60, () => false);
        return f;
    }

    /// <summary>The main thread's CPU time for <paramref name="action"/>: an upper bound of the frames it ticked.</summary>
    private static TimeSpan Measure(PlayFixture f, Action action)
    {
        // CPU time of this thread leaves out waiting and the work of other threads, so a busy
        // machine disturbs the figure less than a clock would. An action that ticks several frames
        // is charged as one, which can only make the check stricter.
        var start = ThreadCpu.Now();
        action();
        return ThreadCpu.Now() - start;
    }

    /// <summary>Ticks up to <paramref name="frames"/> frames (fewer once <paramref name="done"/> holds); the longest one.</summary>
    private static TimeSpan Frames(PlayFixture f, int frames, Func<bool> done)
    {
        var slowest = TimeSpan.Zero;
        // The condition is asked before each tick, so one that already holds gives zero frames and
        // a result of zero. Running out of frames is no failure here: the caller's later
        // assertions have to notice a missing board.
        for (var i = 0; i < frames && !done(); i++)
        {
            var start = ThreadCpu.Now();
            f.Runtime.Tick(PlayFixture.Frame);
            slowest = Max(slowest, ThreadCpu.Now() - start);
            // The pause comes after the measurement, so it is not part of a frame's time. Without
            // it the ticks could use up all 600 frames before the generating thread has finished.
            // Once a board is laid out the loop runs without pauses.
            if (f.BoardsLaidOut == 0)
            {
                Pause.For(TimeSpan.FromMilliseconds(1), "the board's generating thread, which a frame does not wait for, given a moment between frames");
            }
        }

        return slowest;
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    /// <summary>
    /// The fixed size and seed make each call give an equal board, which lets a test compare the
    /// screen with a board generated anew.
    /// </summary>
    private static SumNumberVariables Board() => BoardGenerator.Generate(4, fair: true, seed: 99, default)!;

    /// <summary>A sound stored Casual game (one mistake, 37.5 s), with one field replaced by <paramref name="value"/>.</summary>
    private static string StoredGame(string? field, string? value)
    {
        var board = Board();
        var record = new ResumeData
        {
            countMistake = 1,
            playedTime = 37.5f,
            difficultData = new DifficultData { name = "Casual", totalMistake = 3, size = 4 },
            sumNumberVariables = board,
            gridJson = JsonArray.ToJson(board.grid.Select(r => JsonArray.ToJson(r.ToArray())).ToArray()),
        };
        // Turned into a node tree so that a field can take a value its C# type could not hold,
        // such as a string in place of a number.
        var node = JsonNode.Parse(JsonText.ToJson(record))!.AsObject();
        if (field == null)
        {
            return node.ToJsonString();
        }

        // Parses the value as JSON, so 4 becomes a number and "x" with its quotes a string. The
        // text null parses to a null reference, which is then written as a JSON null.
        var replacement = JsonNode.Parse(value!);
        // Asked before the general dotted path, because cell.number has a dot too but the record
        // has no object named cell.
        if (field.StartsWith("cell.", StringComparison.Ordinal))
        {
            // The grid is JSON text inside JSON text: gridJson holds an array of strings, and each
            // string is a row. The changed row therefore has to be written back into the grid, and
            // the grid into the record; editing the parsed copies alone would leave the record as
            // it was. The cell changed is index 2 of row 1, so cell.number with 10 puts a 10
            // there.
            var grid = JsonNode.Parse(node["gridJson"]!.GetValue<string>())!;
            var row = JsonNode.Parse(grid["private_ad"]![1]!.GetValue<string>())!;
            row["private_ad"]![2]![field["cell.".Length..]] = replacement;
            grid["private_ad"]![1] = row.ToJsonString();
            node["gridJson"] = grid.ToJsonString();
        }
        else if (field.Contains('.'))
        {
            // Two levels only: difficultData.size sets size inside difficultData and leaves its
            // other fields sound.
            var path = field.Split('.');
            node[path[0]]![path[1]] = replacement;
        }
        else
        {
            node[field] = replacement;
        }

        return node.ToJsonString();
    }
}
