/*
 * Plays the Explore journey through the composed game: from the home card to the map, onto a
 * board, through the win popup and back. Progress is stored as a count of completed levels, so a
 * store seeded with 2 makes level 3 current. Most tests seed a store with StoreAt, open Home, then
 * go through OpenJourney and StartFromNode, letting time pass between steps because lists, boards,
 * popups and gifts settle over several frames. A restart is played by disposing the fixture and
 * building another over the same store, which shows what was really saved.
 */
using Kro_Calendar;
using Tallygrid.Content;
using Tallygrid.Content.Screens;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Json;
using Tallygrid.Engine.UI;
using Tallygrid.Engine.Storage;
using Tallygrid.Events;
using Tallygrid.Game.Journey;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Game.Scenes;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Game.Tests.Screens;

namespace Tallygrid.Game.Tests.Journey;

/// <summary>The Explore journey as composed by the game, played through its real controls.</summary>
public class ExploreJourneyTests
{
    private const string HintKey = GamePersistedValues.HintAmountKey;

    /// <summary>
    /// The default of 3 hints makes a gift easy to see: one grant of 2 leaves 5, and a second would
    /// leave 7.
    /// </summary>
    private static MemoryPreferenceStore StoreAt(int completed, int hints = 3)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(GamePersistedValues.LastLevelIndexExploreKey, completed);
        store.SetInt(HintKey, hints);
        return store;
    }

    private static PlayFixture Home(IPreferenceStore? store = null)
    {
        var f = new PlayFixture(mode: null, store);
        f.Seconds(0.1f);
        Assert.True(f.Scene.HomeShown);
        return f;
    }

    /// <summary>Opens the journey from the home card's map button and lets it reload, lay out and centre.</summary>
    private static void OpenJourney(PlayFixture f)
    {
        f.Press(f.Scene.ExploreShortcut.MapButton.GameObject);
        f.Seconds(0.35f);
        Assert.True(f.Scene.JourneyShown);
        Assert.False(f.Scene.HomeShown);
    }

    /// <summary>
    /// The list keeps views for the cells near its window, so a level that is scrolled away is
    /// missing here. Nodes that are switched off are left out too.
    /// </summary>
    private static List<ExploreNodeItem> Nodes(PlayFixture f) =>
        f.Scene.Explore.List.ActiveViews.OfType<ExplorePackItem>().SelectMany(p => p.Nodes)
            .Where(n => n.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// The summit node also carries level 60, so it is filtered out to keep the match unique.
    /// Single throws when the level's cell has no active view, so scroll it into view first.
    /// </summary>
    private static ExploreNodeItem Node(PlayFixture f, int level) => Nodes(f).Single(n => n.LevelIndex == level && !n.IsSummit);

    private static GiftBoxLook GiftLook(ExploreNodeItem node) => node.Gift!.GameObject.GetComponent<GiftBoxLook>()!;

    private static void StartFromNode(PlayFixture f, int level)
    {
        // Read before the press, because WaitForBoard needs the earlier count to tell that a new
        // board was laid out.
        var laid = f.BoardsLaidOut;
        f.Press(Node(f, level).NodeButton!.GameObject);
        f.WaitForBoard(laid);
        Assert.False(f.Scene.JourneyShown);
        // Journey games share one mode name whatever their level; the level itself follows from
        // the completed count.
        Assert.Equal(ExploreScene.ExploreName, f.Scene.Play.Board._difficultData.name);
        f.Seconds(1.1f);
    }

    /// <summary>Waits for the win popup and leaves through its Home control.</summary>
    private static void LeaveThroughWinPopup(PlayFixture f, float settle = 0.5f)
    {
        // The popup comes up some time after the winning move, so the wait precedes the check.
        f.Seconds(1.2f);
        Assert.Equal(PopupBuilder.Win, f.TopPopup);
        f.Press(f.Scene.PlayPopups.WinHome.GameObject);
        // A caller that wants to see the map before its gift opens passes a shorter settle time
        // than the half second after which it opens.
        f.Seconds(settle);
        Assert.Null(f.TopPopup);
    }

    /// <summary>
    /// The caption is read because one control serves several ways on: "Next level", "New board"
    /// or, after the last level, "Explore".
    /// </summary>
    private static string PlayOnText(PlayFixture f) =>
        f.Scene.PlayPopups.PlayAgain.GameObject.Children.Single(c => c.Name == "Label").GetComponent<Text>()!.Value;

    /// <summary>
    /// Names the place the game was started from: "Journey map" for a start on the map, "Home" for
    /// one from the home card.
    /// </summary>
    private static string BackText(PlayFixture f) =>
        f.Scene.PlayPopups.WinHome.GameObject.Children.Single(c => c.Name == "Label").GetComponent<Text>()!.Value;

    private static bool NewBestShown(PlayFixture f) => f.Scene.PlayPopups.WinMoment.newBest!.ActiveSelf;

    /// <summary>
    /// Reads the value in memory; tests that care about what is saved also read the store by key.
    /// </summary>
    private static int Hints(PlayFixture f) => f.Scene.Assets.Values.HintAmount.Variable;

    private static int Completed(PlayFixture f) => f.Scene.Assets.Values.LastLevelIndexExplore.Variable;

    [Fact]
    public void First_run_shows_level_one_current_every_other_level_locked_closed_gifts_and_the_bottom_of_the_path()
    {
        using var f = Home();
        Assert.Equal("Level 1", f.Scene.ExploreShortcut.Progress.Value);
        OpenJourney(f);

        var list = f.Scene.Explore.List;
        // Sixty levels at three to a cell make 20 cells. Cell 0 is the top of the path, so level 1
        // lies in cell 19.
        Assert.Equal(20, list.NumberOfCells);
        Assert.Equal(19, f.Scene.Explore.Scene.JumpIndex);
        // The largest scroll position is the bottom of the path; climbing makes it smaller.
        Assert.Equal(list.ScrollSize, list.ScrollPosition, 1f);
        Assert.Equal("Level 1 / 60", f.Scene.Explore.Progress.Value);

        var nodes = Nodes(f);
        Assert.Contains(nodes, n => n.LevelIndex == 1);
        // Level 6 belongs to the next cell up, so its presence shows that the loop below also
        // covers locked nodes beyond the first cell.
        Assert.Contains(nodes, n => n.LevelIndex == 6);
        foreach (var node in nodes)
        {
            Assert.Equal(node.LevelIndex == 1, node.IsCurrent);
            Assert.Equal(node.LevelIndex > 1, node.IsLocked);
            Assert.Equal(node.IsCurrent, node.currentObj!.ActiveSelf);
            Assert.Equal(node.IsCurrent, node.highLightObj!.ActiveSelf);
            Assert.Equal(node.IsLocked, node.lockedObj!.ActiveSelf);
            Assert.False(node.completeObj!.ActiveSelf);
            // Levels divisible by 3 carry a gift: 3, 6, 9 and so on up to 60.
            Assert.Equal(node.LevelIndex % 3 == 0, node.Gift!.GameObject.ActiveSelf);
            if (node.IsBonus)
            {
                Assert.False(GiftLook(node).IsOpened);
            }
        }

        // Level 1's node stands in the bottom cell, which the list shows.
        var bottom = list.ActiveViews.OfType<ExplorePackItem>().Single(p => p.cellIndex == 19);
        // Within a cell the nodes run upwards from the lowest level.
        Assert.Equal([1, 2, 3], bottom.Nodes.Select(n => n.LevelIndex));
        Assert.True(f.Scene.Explore.List.GameObject.Transform.WorldRect.Contains(Node(f, 1).Transform.WorldPosition));
        Assert.False(f.Scene.Explore.CompleteBanner.ActiveSelf);

        // Back returns home.
        f.Press(f.Scene.Explore.BackButton.GameObject);
        f.Seconds(0.1f);
        Assert.True(f.Scene.HomeShown);
        Assert.False(f.Scene.JourneyShown);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(59)]
    public void Gifts_below_the_current_level_show_opened_without_any_gift_record_and_the_summit_carries_its_number(int completed)
    {
        // With 10 completed, level 11 is current; with 59, it is level 60, the last.
        using var f = Home(StoreAt(completed));
        OpenJourney(f);
        f.Seconds(1f);
        var bonus = Nodes(f).Where(n => n.IsBonus && !n.IsSummit).ToList();
        Assert.NotEmpty(bonus);
        // The look follows from progress alone: with 10 completed, the gift of level 9 is open and
        // that of level 12 closed.
        Assert.All(bonus, n => Assert.Equal(n.LevelIndex - 1 < completed, GiftLook(n).IsOpened));
        Assert.All(bonus, n => Assert.False(f.Scene.Explore.Scene.IsBonusObtained(n.LevelIndex), "the gift record is left as it is"));
        // Showing older gifts as opened pays nothing out: the hints stay at the 3 that StoreAt put
        // in.
        Assert.Equal(3, f.Scene.Assets.Values.HintAmount.Variable);

        // Scrolled to the top, the summit shows its level's number over its face.
        f.Scene.Explore.List.JumpToDataIndex(0);
        // Waits for the jump to bring in the top cell's view, which is looked up next.
        f.Seconds(0.3f);
        var summit = f.Scene.Explore.List.ActiveViews.OfType<ExplorePackItem>().Single(p => p.cellIndex == 0).Nodes[^1];
        Assert.True(summit.IsSummit);
        Assert.True(summit._levelIndexText!.GameObject.ActiveInHierarchy);
        Assert.Equal("60", summit._levelIndexText.Value);
    }

    [Fact]
    public void The_journeys_win_popup_tells_a_new_best_the_gift_it_opened_and_that_its_way_back_is_the_map()
    {
        using var f = Home(StoreAt(completed: 2));
        OpenJourney(f);

        // Level 3, the journey's first win: a best time of its own, its gift, the way back to the map.
        StartFromNode(f, 3);
        // The pauses set the order of the three times: 3 here, 8 for level 4, and the default for
        // level 5, which has to be the fastest.
        f.WinKeepingEveryCorrectCell(pause: 3f);
        f.Seconds(1.2f);
        Assert.Equal(PopupBuilder.Win, f.TopPopup);
        Assert.True(NewBestShown(f));
        Assert.Equal("Gift opened: +2 hints!", f.Scene.PlayPopups.WinMoment.progress!.Value);
        Assert.Equal("Next level", PlayOnText(f));
        Assert.Equal("Journey map", BackText(f));

        // Level 4, slower: no new best, no gift.
        var laid = f.BoardsLaidOut;
        f.Press(f.Scene.PlayPopups.PlayAgain.GameObject);
        f.WaitForBoard(laid);
        f.Seconds(1.1f);
        f.WinKeepingEveryCorrectCell(pause: 8f);
        f.Seconds(1.2f);
        // Level 4 had not been won before, so the missing mark shows that times are compared
        // across the journey's levels and not level by level.
        Assert.False(NewBestShown(f));
        Assert.Equal("", f.Scene.PlayPopups.WinMoment.progress!.Value);

        // The map it names is where it goes.
        f.Press(f.Scene.PlayPopups.WinHome.GameObject);
        f.Seconds(0.5f);
        Assert.True(f.Scene.JourneyShown);

        // Level 5 beating level 3's time: a new best again. Started from the home card, its way back is home.
        f.Press(f.Scene.Explore.BackButton.GameObject);
        f.Seconds(0.3f);
        laid = f.BoardsLaidOut;
        f.Press(f.Scene.ExploreShortcut.PlayButton.GameObject);
        f.WaitForBoard(laid);
        f.Seconds(1.1f);
        f.WinKeepingEveryCorrectCell();
        f.Seconds(1.2f);
        Assert.True(NewBestShown(f));
        Assert.Equal("Home", BackText(f));
        f.Press(f.Scene.PlayPopups.WinHome.GameObject);
        f.Seconds(0.5f);
        Assert.True(f.Scene.HomeShown);
    }

    [Fact]
    public void Winning_bonus_level_three_moves_on_opens_its_gift_with_animation_and_gives_two_hints_exactly_once()
    {
        // Kept in a variable because the second fixture further down opens on the same store.
        var store = StoreAt(completed: 2);
        var f = Home(store);
        OpenJourney(f);
        Assert.True(Node(f, 3).IsCurrent);
        StartFromNode(f, 3);
        Assert.Equal(5, f.Grid.GetLength(0));
        // Marked once the game is running, so units written by its start are left out of the
        // search below.
        var before = store.Units.Count;
        f.WinKeepingEveryCorrectCell();

        // The progress, the hints, the gift's record and the deleted game are one unit of the store.
        var unit = Assert.Single(store.Units.Skip(before), u => u.Contains("Joureny_Level_Bonus_Obtain_Reward_3"));
        Assert.Contains(HintKey, unit);
        Assert.Contains(GamePersistedValues.LastLevelIndexExploreKey, unit);
        // The unfinished game is stored under the mode's name, so this key in the unit stands for
        // its deletion.
        Assert.Contains(ExploreScene.ExploreName, unit);

        // Granted with the win itself: the count and the level's record, both stored.
        Assert.Equal(3, Completed(f));
        Assert.Equal(5, Hints(f));
        // Memory and store agree before the popup is even shown, so a process killed at that point
        // keeps the gift.
        Assert.Equal(5, store.GetInt(HintKey));
        Assert.Equal(1, store.GetInt("Joureny_Level_Bonus_Obtain_Reward_3"));
        Assert.Equal(3, store.GetInt(GamePersistedValues.LastLevelIndexExploreKey));
        Assert.Equal("Next level", PlayOnText(f));

        // The win popup's Home returns to the journey: level 4 is current, the gift still closed...
        LeaveThroughWinPopup(f, settle: 0.3f);
        Assert.True(f.Scene.JourneyShown);
        Assert.True(Node(f, 4).IsCurrent);
        Assert.False(Node(f, 3).IsCurrent);
        Assert.True(Node(f, 3).completeObj!.ActiveSelf);
        var gift = GiftLook(Node(f, 3));
        // The look lags behind the grant on purpose of the animation: the hints already stand at 5
        // while the box is still closed.
        Assert.False(gift.IsOpened);

        // ...until half a second after the return, when it opens with its animation.
        f.Seconds(0.3f);
        // 0.3 seconds of settling and 0.3 here make 0.6, just past the half second, so the
        // animation has begun but not ended.
        Assert.True(gift.IsOpening);
        f.Seconds(1f);
        Assert.True(gift.IsOpened);
        Assert.False(gift.IsOpening);
        Assert.Equal(5, Hints(f));
        Assert.Equal("Level 4 / 60", f.Scene.Explore.Progress.Value);

        // Home and back, and again: nothing more, the gift shown opened at once.
        for (var visit = 0; visit < 2; visit++)
        {
            f.Press(f.Scene.Explore.BackButton.GameObject);
            f.Seconds(0.2f);
            OpenJourney(f);
            f.Seconds(1f);
            Assert.True(GiftLook(Node(f, 3)).IsOpened);
            // Showing the map again must not grant again, so the count is checked on each visit.
            Assert.Equal(5, Hints(f));
        }

        // A restart reads the same: opened gift, no new hints.
        f.Dispose();
        // Home reads the seeded store from scratch, so what follows rests on saved values and not
        // on the first runtime's memory.
        using var again = Home(store);
        Assert.Equal(5, Hints(again));
        OpenJourney(again);
        again.Seconds(1f);
        Assert.True(Node(again, 4).IsCurrent);
        Assert.True(GiftLook(Node(again, 3)).IsOpened);
        Assert.Equal(5, Hints(again));
        Assert.Equal(5, store.GetInt(HintKey));

        // The journey's games count under their own statistics slot.
        Assert.Equal(1, again.Scene.Statistics.Search(5).gamesWon);
        Assert.Equal(0, again.Scene.Statistics.Search(0).gamesStarted);

        // The reset writes 0 under every level's key, 0 to 60: the gifts read as not given again.
        again.Scene.Explore.Scene.OnReturnDefault();
        // The default of -1 tells a key that was written as 0 from one that is missing.
        Assert.All(Enumerable.Range(0, 61), i => Assert.Equal(0, store.GetInt("Joureny_Level_Bonus_Obtain_Reward_" + i, -1)));
        Assert.False(again.Scene.Explore.Scene.IsBonusObtained(3));
    }

    [Fact]
    public void A_bonus_level_whose_gift_was_already_given_is_won_without_giving_it_again()
    {
        // Level 3 played again after a reset of the progress alone: its record still says given.
        var store = StoreAt(completed: 2, hints: 4);
        // The level's record alone decides whether the gift is due, even though the progress says
        // that level 3 is not yet won.
        store.SetInt("Joureny_Level_Bonus_Obtain_Reward_3", 1);
        var f = Home(store);
        OpenJourney(f);
        StartFromNode(f, 3);
        f.WinKeepingEveryCorrectCell();

        Assert.Equal(3, Completed(f));
        // Progress still moves from 2 to 3, while a repeated grant would show as 6 hints.
        Assert.Equal(4, Hints(f));
        Assert.Equal(4, store.GetInt(HintKey));
        Assert.Equal(1, store.GetInt("Joureny_Level_Bonus_Obtain_Reward_3"));
    }

    [Fact]
    public void A_bonus_level_won_through_the_home_card_is_granted_once_and_its_gift_opens_when_the_journey_is_next_shown()
    {
        // Five completed levels make level 6 current, which is a bonus level.
        var store = StoreAt(completed: 5);
        var f = Home(store);
        var laid = f.BoardsLaidOut;
        f.Press(f.Scene.ExploreShortcut.PlayButton.GameObject);
        f.WaitForBoard(laid);
        Assert.False(f.Scene.HomeShown);
        Assert.Equal(ExploreScene.ExploreName, f.Scene.Play.Board._difficultData.name);
        f.Seconds(1.1f);
        f.WinKeepingEveryCorrectCell();
        Assert.Equal(6, Completed(f));
        // The grant comes with the win, without the map having been opened: 3 hints become 5.
        Assert.Equal(5, Hints(f));

        // Started from home, the game returns home.
        LeaveThroughWinPopup(f);
        Assert.True(f.Scene.HomeShown);
        Assert.Equal("Level 7", f.Scene.ExploreShortcut.Progress.Value);

        OpenJourney(f);
        // The opening waits for the map: although the win was left through the home screen, the
        // box is still closed when first shown.
        Assert.False(GiftLook(Node(f, 6)).IsOpened);
        // Long enough for both the half-second delay and the opening animation.
        f.Seconds(1.5f);
        Assert.True(GiftLook(Node(f, 6)).IsOpened);
        Assert.True(Node(f, 7).IsCurrent);
        Assert.Equal(5, Hints(f));

        f.Dispose();
        using var again = Home(store);
        OpenJourney(again);
        again.Seconds(1f);
        Assert.Equal(5, Hints(again));
        Assert.True(GiftLook(Node(again, 6)).IsOpened);
        // Level 9 is still ahead of the current level 7, so its gift stays closed after the
        // restart.
        Assert.False(GiftLook(Node(again, 9)).IsOpened);
    }

    [Fact]
    public void Locked_and_completed_nodes_start_nothing_and_the_current_node_starts_one_game_however_often_it_is_clicked()
    {
        // One completed level gives the three kinds of node side by side: 1 completed, 2 current,
        // 3 locked.
        using var f = Home(StoreAt(completed: 1));
        OpenJourney(f);
        var starts = 0;
        var counter = new GameEventData();
        // Listens on the channel that starts games, so a start is counted even if no board
        // follows. The subscription is taken off again at the end of the test.
        GameEventUtility.SubscribeEvent(f.Scene.Explore.Scene, f.Scene.Assets.Channels.DifficultItemClicked, counter, _ => starts++);

        foreach (var level in new[] { 1, 3 })
        {
            f.Press(Node(f, level).NodeButton!.GameObject);
            f.Seconds(0.3f);
            Assert.True(f.Scene.JourneyShown);
            Assert.Equal(0, starts);
        }

        // A drag that starts on the current node scrolls the path and starts nothing; so does the wheel.
        var list = f.Scene.Explore.List;
        var before = list.ScrollPosition;
        // The pointer goes down on the current node itself, so a drag mistaken for a click would
        // start level 2.
        f.Input.Drag(Node(f, 2).NodeButton!.GameObject, new System.Numerics.Vector2(0f, 250f), steps: 8);
        // Lets the path come to rest, so that the wheel's movement is measured from a still
        // position.
        f.Seconds(3f);
        Assert.True(list.ScrollPosition < before - 100f, $"the drag moved the path from {before} to {list.ScrollPosition}");
        var dragged = list.ScrollPosition;
        f.Input.Scroll(UiTestInput.ScreenCentre(list.GameObject), new System.Numerics.Vector2(0f, -3f));
        f.Seconds(0.1f);
        Assert.True(list.ScrollPosition > dragged + 30f, $"the wheel moved the path from {dragged} to {list.ScrollPosition}");
        Assert.Equal(0, starts);
        Assert.True(f.Scene.JourneyShown);
        // Brings the current level's cell back into view; after the scrolling its node might have
        // no active view to press.
        f.Scene.Explore.Scene.JumpToDataIndex();
        f.Seconds(0.2f);

        var current = Node(f, 2);
        var laid = f.BoardsLaidOut;
        f.Press(current.NodeButton!.GameObject);
        // Two more starts follow the press without a wait, one through the button's event and one
        // through the node's method, and both must be swallowed.
        current.NodeButton.OnClick.Invoke();
        current.OnPlayExplore();
        f.WaitForBoard(laid);
        f.Seconds(0.5f);
        Assert.Equal(1, starts);
        // One raised start and one board: the counts are checked apart, since a repeated layout
        // could come without a second event.
        Assert.Equal(laid + 1, f.BoardsLaidOut);
        Assert.Same(current, f.Scene.Explore.Scene._selectedNodeItem);
        f.Scene.Assets.Channels.DifficultItemClicked.Unsubscribe(counter);
    }

    [Fact]
    public void A_game_left_midway_resumes_with_its_size_and_a_game_ended_on_its_mistake_limit_starts_a_new_board()
    {
        var store = StoreAt(completed: 0);
        var f = Home(store);
        OpenJourney(f);
        StartFromNode(f, 1);
        Assert.Equal(5, f.Grid.GetLength(0));
        // One wrong and one right decision give the record both a mistake and a filled cell to
        // bring back.
        f.Tap(f.Cells.First(c => !c.GetCellData.isCorrect));
        f.Tap(f.Cells.First(c => c.GetCellData.isCorrect && !c.GetCellData.isFill));
        f.Seconds(0.3f);
        var board = f.BoardState();

        // Back from a journey game returns to the journey; playing again resumes, even once the
        // journey's sizes have changed.
        f.Press(f.Scene.Play.BackButton.GameObject);
        f.Seconds(0.1f);
        Assert.True(f.Scene.JourneyShown);
        // Were the resumed board built from the journey's sizes, it would now be 7 wide; the size
        // stored with the game has to win.
        f.Scene.Explore.Scene._boardSizes = [7];
        f.Seconds(0.3f);
        StartFromNode(f, 1);
        Assert.Equal(board, f.BoardState());
        Assert.Equal(1, f.Scene.Play.Header.CountMistake);

        // Now to the limit: the record is stored with its three mistakes...
        foreach (var cell in f.Cells.Where(c => !c.GetCellData.isCorrect && !c.GetCellData.isFill).Take(2).ToList())
        {
            // One mistake is already counted, so two more reach the limit of 3. The cells are put
            // in a list before the first tap because tapping changes what the filter tests.
            f.Tap(cell);
        }

        f.Seconds(0.6f);
        Assert.Equal(PopupBuilder.SecondChance, f.TopPopup);
        Assert.True(JsonText.TryFromJson<ResumeData>(store.GetString(ExploreScene.ExploreName), out var stored));
        Assert.Equal(3, stored.countMistake);
        // Kept to prove that the next start does not bring the lost board back.
        var lost = f.BoardState();

        // ...and after a restart, playing the level again starts a new board, of the level's size.
        f.Dispose();
        using var again = Home(store);
        OpenJourney(again);
        StartFromNode(again, 1);
        Assert.Equal(0, again.Scene.Play.Header.CountMistake);
        Assert.Null(again.TopPopup);
        Assert.NotEqual(lost, again.BoardState());
        // The size list replaced above belonged to the disposed scene, so level 1 is back at its
        // usual 5.
        Assert.Equal(5, again.Grid.GetLength(0));
        Assert.All(again.Cells, c => Assert.False(c.GetCellData.isFill));
    }

    [Fact]
    public void Next_level_after_a_journey_win_plays_the_new_current_level_and_a_difficulty_win_offers_play_again()
    {
        using var f = Home();
        OpenJourney(f);
        StartFromNode(f, 1);
        f.WinKeepingEveryCorrectCell();
        f.Seconds(1.2f);
        Assert.Equal("Next level", PlayOnText(f));
        var laid = f.BoardsLaidOut;
        f.Press(f.Scene.PlayPopups.PlayAgain.GameObject);
        f.WaitForBoard(laid);
        f.Seconds(0.5f);
        Assert.Null(f.TopPopup);
        // Starting level 2 does not count as completing it: the value is still the 1 from the win
        // on level 1.
        Assert.Equal(1, Completed(f));
        // The win flag has to be cleared for the new board, or it would begin as already won.
        Assert.False(f.Scene.Play.Rules.IsWin);
        Assert.Equal(ExploreScene.ExploreName, f.Scene.Play.Board._difficultData.name);

        // The next level's game still belongs to the journey: back returns there, level 2 current.
        f.Press(f.Scene.Play.BackButton.GameObject);
        f.Seconds(0.3f);
        Assert.True(f.Scene.JourneyShown);
        Assert.True(Node(f, 2).IsCurrent);

        // The journey's back stands where the board's was: a click there right after the change is
        // taken for the rest of a double click, so the player's next click comes a moment later.
        f.Seconds(0.5f);
        f.Press(f.Scene.Explore.BackButton.GameObject);
        f.Seconds(0.2f);
        f.StartFromList("Casual");
        f.WinKeepingEveryCorrectCell();
        f.Seconds(1.2f);
        Assert.Equal("New board", PlayOnText(f));
        // A win in a listed mode leaves the journey where it was; each win is counted in its own
        // slot.
        Assert.Equal(1, Completed(f));
        Assert.Equal(1, f.Scene.Statistics.Search(0).gamesWon);
        Assert.Equal(1, f.Scene.Statistics.Search(5).gamesWon);
    }

    [Fact]
    public void Keys_scroll_the_path_play_the_current_level_even_when_it_is_scrolled_away_and_go_back_home()
    {
        // Four completed levels make level 5 current, in the second cell from the bottom.
        using var f = Home(StoreAt(completed: 4));
        OpenJourney(f);
        var list = f.Scene.Explore.List;
        var start = list.ScrollPosition;
        for (var i = 0; i < 8; i++)
        {
            f.Input.PressKey(Key.Up);
        }

        f.Seconds(0.3f);
        Assert.True(list.ScrollPosition < start - 2000f, "Up climbs the path");
        // Confirms the premise of the next step: with no view for level 5, Enter cannot rely on
        // pressing its node.
        Assert.DoesNotContain(Nodes(f), n => n.LevelIndex == 5);

        var laid = f.BoardsLaidOut;
        f.Input.PressKey(Key.Enter);
        f.WaitForBoard(laid);
        Assert.False(f.Scene.JourneyShown);
        Assert.Equal(5, f.Grid.GetLength(0));
        // Starting a level without its node in view is a normal path, so it must not log a warning
        // or an error.
        Assert.DoesNotContain(f.Log.Entries, e => e.Level >= Tallygrid.Engine.Platform.LogLevel.Warning);

        f.Press(f.Scene.Play.BackButton.GameObject);
        f.Seconds(0.3f);
        Assert.True(f.Scene.JourneyShown);
        f.Input.PressKey(Key.Escape);
        f.Seconds(0.1f);
        Assert.True(f.Scene.HomeShown);
        // Enter laid out one board; going back and pressing Escape added none.
        Assert.Equal(laid + 1, f.BoardsLaidOut);
    }

    [Fact]
    public void The_journey_speaks_the_chosen_language()
    {
        var store = StoreAt(completed: 0);
        // Stored before Home is built, so the texts are already French on the first look.
        store.SetInt(GamePersistedValues.CurrentLanguageIndexKey, 1);
        using var f = Home(store);
        Assert.Equal("Niveau 1", f.Scene.ExploreShortcut.Progress.Value);
        OpenJourney(f);
        Assert.Equal("Niveau 1 / 60", f.Scene.Explore.Progress.Value);
        StartFromNode(f, 1);
        // The mode's shown name is translated, while the name used as the storage key stays the
        // same.
        Assert.Equal("Explorer", f.Scene.Play.ModeText.Value);
    }

    /// <summary>
    /// The cell is 19 minus the completed count divided by 3, rounded down, and not below 0: 2
    /// gives 19, 3 gives 18, 31 gives 19 - 10 = 9, and 60 or 75 give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 19)]
    [InlineData(2, 19)]
    [InlineData(3, 18)]
    [InlineData(31, 9)]
    [InlineData(59, 0)]
    [InlineData(60, 0)]
    [InlineData(75, 0)]
    public void The_list_centres_the_pack_of_the_current_level(int completed, int cell)
    {
        using var f = Home(StoreAt(completed));
        Assert.Equal(cell, f.Scene.Explore.Scene.JumpIndex);
        // A stored count beyond the last level, such as 75, is read as a finished journey.
        Assert.Equal(completed >= 60, f.Scene.Explore.Scene.IsJourneyComplete);
        OpenJourney(f);
        var centre = f.Scene.Explore.List.ActiveViews.OfType<ExplorePackItem>().Single(p => p.cellIndex == cell);
        Assert.True(f.Scene.Explore.List.GameObject.Transform.WorldRect.Overlaps(centre.Transform.WorldRect));
        // Once all 60 levels are completed no node is current, so there is none to look for.
        if (completed < 60)
        {
            Assert.True(Node(f, completed + 1).IsCurrent);
        }
    }

    /// <summary>
    /// The rows fit a size of 5 plus one for every 15 completed levels: 14 gives 5, 15 gives 6, 44
    /// gives 7 and 59 gives 8.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(14, 5)]
    [InlineData(15, 6)]
    [InlineData(44, 7)]
    [InlineData(59, 8)]
    public void The_board_grows_as_the_journey_climbs(int completed, int size)
    {
        using var f = Home(StoreAt(completed));
        OpenJourney(f);
        StartFromNode(f, completed + 1);
        Assert.Equal(size, f.Grid.GetLength(0));
        // The size is kept in the resume record as well, which lets an unfinished game come back
        // at its own size.
        Assert.Equal(size, f.Scene.Assets.Resume.ResumeData.difficultData.size);
    }

    [Fact]
    public void Winning_the_last_level_completes_the_journey_and_the_home_card_then_starts_nothing()
    {
        var store = StoreAt(completed: 59);
        using var f = Home(store);
        OpenJourney(f);
        StartFromNode(f, 60);
        f.WinKeepingEveryCorrectCell();
        Assert.Equal(60, Completed(f));
        // Level 60 is divisible by 3, so the last win also brings a gift: 3 + 2 = 5.
        Assert.Equal(5, Hints(f));

        // Playing on after the last level goes back to the finished journey.
        f.Seconds(1.2f);
        Assert.Equal("Explore", PlayOnText(f));
        f.Press(f.Scene.PlayPopups.PlayAgain.GameObject);
        f.Seconds(1f);
        Assert.True(f.Scene.JourneyShown);
        Assert.True(f.Scene.Explore.CompleteBanner.ActiveSelf);
        Assert.Equal("Journey complete!", f.Scene.Explore.Progress.Value);
        Assert.Equal(0, f.Scene.Explore.Scene.JumpIndex);

        // The top cell: levels 58 to 60 completed, and the summit node carrying level 60 too.
        var top = f.Scene.Explore.List.ActiveViews.OfType<ExplorePackItem>().Single(p => p.cellIndex == 0);
        // Level 60 appears twice, on its ordinary node and on the summit, which makes four nodes
        // in this cell.
        Assert.Equal([58, 59, 60, 60], top.Nodes.Select(n => n.LevelIndex));
        Assert.True(top.Nodes[^1].IsSummit);
        Assert.True(f.Scene.Explore.List.GameObject.Transform.WorldRect.Contains(top.Nodes[^1].Transform.WorldPosition), "the summit is in view");
        Assert.All(top.Nodes, n => Assert.False(n.IsCurrent || n.IsLocked));
        Assert.DoesNotContain(Nodes(f), n => n.IsCurrent);
        Assert.True(GiftLook(Node(f, 60)).IsOpened);

        // Home: the card says so, and starts no level past the last: it shows the journey instead.
        f.Press(f.Scene.Explore.BackButton.GameObject);
        f.Seconds(0.2f);
        Assert.Equal("Journey complete!", f.Scene.ExploreShortcut.Progress.Value);
        var laid = f.BoardsLaidOut;
        f.Press(f.Scene.ExploreShortcut.PlayButton.GameObject);
        f.Seconds(0.5f);
        // No new board: the play button has no level 61 to start.
        Assert.Equal(laid, f.BoardsLaidOut);
        Assert.True(f.Scene.JourneyShown);
        // Neither the count nor the hints move when the finished journey is opened from the card.
        Assert.Equal(60, Completed(f));
        Assert.Equal(5, Hints(f));
    }
}
