using Tallygrid.Content.Screens;
using Tallygrid.Engine.Json;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Game.Statistics;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Game.Tests.Screens;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Home;

/// <summary>The home screen as composed by the game: the mode list, its locks and the continue control.</summary>
public class HomeScreenTests
{
    private static readonly string[] Modes = ["Casual", "Easy", "Normal", "Hard", "Expert"];

    private static PlayFixture Home(IPreferenceStore? store = null)
    {
        var f = new PlayFixture(mode: null, store);

        // The list fills on the first frame and each item decides its lock at that frame's end.
        f.Seconds(0.1f);
        Assert.True(f.Scene.HomeShown);
        return f;
    }

    private static void AssertLocked(DifficultItem item, bool locked, string hint)
    {
        Assert.Equal(locked, item.IsLocked);
        Assert.Equal(!locked, item._currentObj!.ActiveSelf);
        Assert.Equal(locked, item._lockedObj!.ActiveSelf);
        Assert.Equal(hint, item._unlockedText!.Value);
    }

    [Fact]
    public void Five_casual_wins_played_from_the_list_unlock_easy()
    {
        using var f = Home();
        var casual = f.ModeItem("Casual");
        Assert.False(casual.IsLocked);
        Assert.True(casual._currentObj!.ActiveSelf);
        Assert.False(casual._lockedObj!.ActiveSelf);
        AssertLocked(f.ModeItem("Easy"), true, "Win 5 Casual games to unlock");

        // A click on the locked item starts nothing.
        var laid = f.BoardsLaidOut;
        f.Press(f.ModeItem("Easy").GameObject);
        f.Seconds(0.3f);
        Assert.True(f.Scene.HomeShown);
        Assert.Equal(laid, f.BoardsLaidOut);

        for (var win = 1; win <= 5; win++)
        {
            f.StartFromList("Casual");
            f.WinKeepingEveryCorrectCell();
            f.HomeThroughWinPopup();

            // The list is set up anew on each return home; the locks follow at that frame's end.
            f.Seconds(0.05f);
            var easy = f.ModeItem("Easy");
            AssertLocked(easy, win < 5, 5 - win == 1 ? "Win 1 Casual game to unlock" : $"Win {5 - win} Casual games to unlock");
        }

        Assert.Equal(5, f.Scene.Statistics.Search(0).gamesWon);
        AssertLocked(f.ModeItem("Normal"), true, "Win 5 Easy games to unlock");
        f.StartFromList("Easy");
        Assert.Equal(5, f.Grid.GetLength(0));
        Assert.Equal(1, f.Scene.Assets.DifficultIndex.VariableCustom);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_left_mid_way_is_offered_with_its_mode_and_time_and_continues_in_a_new_runtime(bool keepACorrectCell)
    {
        var store = new MemoryPreferenceStore();

        // The first runtime is abandoned, never quit nor disposed, as a killed process would be.
        var first = Home(store);
        Assert.False(first.Scene.Home.ContinueControl.ActiveSelf);
        first.StartFromList("Casual");
        first.Tap(first.Cells.First(c => !c.GetCellData.isCorrect));
        first.Seconds(3.2f);
        first.Tap(first.Cells.First(c => c.GetCellData.isCorrect == keepACorrectCell && !c.GetCellData.isFill));
        first.Seconds(0.5f);
        var board = first.BoardState();
        var mistakes = keepACorrectCell ? 1 : 2;
        Assert.Equal(mistakes, first.Scene.Play.Header.CountMistake);
        first.Back();
        Assert.True(first.Scene.Home.ContinueControl.ActiveSelf);
        Assert.Equal("Casual game, 00:03 played", first.Scene.Home.ContinueLabel.Value);

        var second = Home(store);
        Assert.True(second.Scene.Home.Home.ValueCondtion);
        Assert.True(second.Scene.Home.ContinueControl.ActiveSelf);
        Assert.Equal("Casual game, 00:03 played", second.Scene.Home.ContinueLabel.Value);

        var laid = second.BoardsLaidOut;
        second.Press(second.Scene.Home.ContinueButton.GameObject);
        second.WaitForBoard(laid);
        second.Seconds(0.5f);
        Assert.False(second.Scene.HomeShown);
        Assert.Equal(board, second.BoardState());
        Assert.Equal(mistakes, second.Scene.Play.Header.CountMistake);
        Assert.InRange(second.Scene.Play.Timer.ElapsedTime, 3.2f, 4f);

        // Starting it deleted the stored copies of every listed mode; the continued game is stored
        // again before any new decision, so a process killed now still offers it next time.
        Assert.True(JsonText.TryFromJson<ResumeData>(store.GetString("Casual"), out var stored));
        Assert.Equal(mistakes, stored.countMistake);
        using var third = Home(store);
        Assert.Equal("Casual game, 00:03 played", third.Scene.Home.ContinueLabel.Value);
        Assert.True(third.Scene.Home.ContinueControl.ActiveSelf);
        second.Dispose();
        first.Dispose();
    }

    [Fact]
    public void A_continued_game_is_counted_under_its_own_mode_after_a_restart()
    {
        var store = new MemoryPreferenceStore();

        // Easy is open after five Casual wins.
        store.SetString("_keyPrefabStatistics", JsonArray.ToJson(new[] { new StatisticsData("0") { gamesStarted = 5, gamesWon = 5 } }));
        var first = Home(store);
        first.StartFromList("Easy");
        first.Tap(first.Cells.First(c => c.GetCellData.isCorrect));
        first.Seconds(0.2f);
        first.Back();

        using var second = Home(store);
        var laid = second.BoardsLaidOut;
        second.Press(second.Scene.Home.ContinueButton.GameObject);
        second.WaitForBoard(laid);
        second.WinKeepingEveryCorrectCell();

        Assert.Equal(1, second.Scene.Assets.DifficultIndex.VariableCustom);
        var statistics = second.Scene.Statistics;
        Assert.Equal((5, 5), (statistics.Search(0).gamesStarted, statistics.Search(0).gamesWon));
        Assert.Equal((2, 1), (statistics.Search(1).gamesStarted, statistics.Search(1).gamesWon));
    }

    [Fact]
    public void A_game_stored_at_its_mistake_limit_is_deleted_when_the_home_screen_opens()
    {
        var store = new MemoryPreferenceStore();
        var first = Home(store);
        first.StartFromList("Casual");
        var wrong = first.Cells.Where(c => !c.GetCellData.isCorrect).Take(3).ToList();
        foreach (var cell in wrong)
        {
            first.Tap(cell);
        }

        first.Seconds(0.6f);
        Assert.Equal(PopupBuilder.SecondChance, first.TopPopup);

        // Killed while the second-chance offer is up: the last decision is stored with it.
        Assert.True(JsonText.TryFromJson<ResumeData>(store.GetString("Casual"), out var stored));
        Assert.Equal(3, stored.countMistake);

        using var second = Home(store);
        Assert.False(store.HasKey("Casual"));
        Assert.False(second.Scene.Home.Home.ValueCondtion);
        Assert.False(second.Scene.Home.ContinueControl.ActiveSelf);
    }

    [Theory]
    // The modes on screen: beneath the shortcuts row the list shows the first four at a time.
    [InlineData("Casual", "Normal", "Hard")]
    [InlineData("Easy", "Casual", "Hard")]
    public void Starting_a_mode_from_the_list_deletes_the_stored_games_of_every_listed_mode(string start, string storedA, string storedB)
    {
        var store = new MemoryPreferenceStore();

        // Every mode is open.
        store.SetString("_keyPrefabStatistics", JsonArray.ToJson(Enumerable.Range(0, 4)
            .Select(i => new StatisticsData(i.ToString()) { gamesStarted = 5, gamesWon = 5 }).ToArray()));
        foreach (var mode in new[] { storedA, storedB })
        {
            StoreUnfinishedGame(store, mode);
        }

        using var f = Home(store);

        // Beneath the shortcuts row the list shows four modes at a time; the rest scroll in.
        Assert.Equal(Math.Min(Modes.Length, 4), f.Scene.Home.List.ActiveViews.Count);
        Assert.True(f.Scene.Home.ContinueControl.ActiveSelf);
        Assert.StartsWith(storedA + " game, ", f.Scene.Home.ContinueLabel.Value);

        f.StartFromList(start);
        Assert.All(new[] { storedA, storedB }, m => Assert.False(store.HasKey(m), $"{m} is still stored"));
        Assert.Equal(Array.IndexOf(Modes, start), f.Scene.Assets.DifficultIndex.VariableCustom);
        Assert.All(f.Cells, c => Assert.False(c.GetCellData.isFill));
    }

    /// <summary>A real unfinished game of <paramref name="mode"/>: played for one decision in a runtime of its own and left.</summary>
    private static void StoreUnfinishedGame(IPreferenceStore store, string mode)
    {
        using var f = new PlayFixture(mode);
        f.Seconds(1.1f);
        f.Tap(f.Cells.First(c => c.GetCellData.isCorrect));
        f.Seconds(1f);
        f.Back();
        store.SetString(mode, f.Store.GetString(mode));
    }
}
