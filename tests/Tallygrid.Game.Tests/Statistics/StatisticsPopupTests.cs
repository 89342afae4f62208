/*
 * Opens the statistics popup from the home screen and checks the eight values, the row of tabs and
 * the labels against known statistics. Numbers come either from StoreWithSlot1 or from a game
 * really won in the test. Open and Close move between home and popup, while Values, Tabs and
 * AssertSelected read what is shown. The tab row scrolls and holds views just for the tabs near
 * its window, so a test must bring a tab into view before it can press it.
 */
using Kro_Localized;
using Tallygrid.Content.Screens;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Statistics;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Game.Tests.Screens;
using Tallygrid.Utility;
using InputKey = Tallygrid.Engine.Input.Key;

namespace Tallygrid.Game.Tests.Statistics;

/// <summary>The statistics popup opened from the home screen's control, its tabs tapped through the hit testing.</summary>
public class StatisticsPopupTests
{
    /// <summary>
    /// What a slot without games shows. The order is that of the popup's values: a missing time
    /// reads as dashes, a missing count as 0.
    /// </summary>
    private static readonly string[] Empty = ["0", "0", "0%", "0", "--:--", "--:--", "0", "0"];

    /// <summary>
    /// Call it from home with no popup open. It presses the control, waits out the opening and
    /// hands back the parts that the other helpers read.
    /// </summary>
    private static StatisticsPopupParts Open(PlayFixture f)
    {
        f.Press(f.Scene.Home.StatisticsButton.GameObject);
        f.Seconds(0.5f);
        Assert.Equal(StatisticsPopupBuilder.Id, f.TopPopup);
        return f.Scene.StatisticsPopup;
    }

    private static void Close(PlayFixture f)
    {
        f.Press(f.Scene.StatisticsPopup.Close.GameObject);
        f.Seconds(0.5f);
        Assert.Null(f.TopPopup);
    }

    private static string[] Values(StatisticsPopupParts p) => p.Values.Select(v => v.Value).ToArray();

    /// <summary>
    /// Views that are not in use are left out, and the rest are sorted by slot, because the
    /// scroller's own order need not match the row.
    /// </summary>
    private static List<StatisticsTagItem> Tabs(StatisticsPopupParts p) =>
        p.Tabs.ActiveViews.OfType<StatisticsTagItem>().Where(t => t.IsInUse).OrderBy(t => t.cellIndex).ToList();

    /// <summary>
    /// Single throws when the tab has no view, so scroll to it first.
    /// </summary>
    private static StatisticsTagItem Tab(StatisticsPopupParts p, int index) => Tabs(p).Single(t => t.cellIndex == index);

    /// <summary>
    /// Checks the slot and the highlight together. Among the tabs in view just the one at index may
    /// be selected, and if that tab is scrolled away none may be.
    /// </summary>
    private static void AssertSelected(StatisticsPopupParts p, int index)
    {
        Assert.Equal(index, p.Popup.ShownSlot);
        Assert.All(Tabs(p), t => Assert.Equal(t.cellIndex == index, t.IsSelected));
    }

    /// <summary>A store whose statistics hold slot 1 as 4 starts, a win without a mistake in 95 s, and 300 s of play in all.</summary>
    private static MemoryPreferenceStore StoreWithSlot1()
    {
        var store = new MemoryPreferenceStore();
        // The figures agree with one another: 1 win in 4 starts is 25%, and 300 s over 4 starts is
        // 75 s on average.
        var played = new StatisticsData("1")
        {
            gamesStarted = 4, gamesWon = 1, gamesLose = 1, winRate = 25, winsWithNoMistakes = 1, bestTime = 95f,
            playedTime = 300f, avgTime = 75f, currentWinStreak = 0, bestWinsStreak = 1,
        };
        // The place in the array is the slot, so an untouched slot 0 has to come first to put the
        // played one at 1.
        store.SetString("_keyPrefabStatistics", JsonArray.ToJson(new[] { new StatisticsData("0"), played }));
        return store;
    }

    [Fact]
    public void The_popup_opens_on_slot_0_and_a_tapped_tab_shows_its_slot_even_one_never_played()
    {
        using var f = new PlayFixture(mode: null, StoreWithSlot1());
        f.Seconds(0.3f);
        var p = Open(f);
        Assert.Equal(Empty, Values(p));
        AssertSelected(p, 0);

        f.Press(Tab(p, 1).GameObject);
        // The stored 95 s reads 01:35 and the average of 75 s reads 01:15.
        Assert.Equal(["4", "1", "25%", "1", "01:35", "01:15", "0", "1"], Values(p));
        AssertSelected(p, 1);

        // The store holds two slots, so slot 2 does not exist yet. Showing it creates a record
        // named after its index.
        f.Press(Tab(p, 2).GameObject);
        Assert.Equal(Empty, Values(p));
        AssertSelected(p, 2);
        Assert.Equal("2", f.Scene.Statistics.Records[2].statisticsName);

        // Opened again: slot 0, tab 0.
        Close(f);
        // Slot 2 was shown last, so this fails if the popup remembers its slot between openings.
        p = Open(f);
        Assert.Equal(Empty, Values(p));
        AssertSelected(p, 0);
    }

    [Fact]
    public void There_is_one_tab_per_slot_in_slot_order_and_the_keys_step_through_them_keeping_the_highlight_on_the_slot_shown()
    {
        using var f = new PlayFixture(mode: null, StoreWithSlot1());
        f.Seconds(0.3f);
        var p = Open(f);
        Assert.Equal(7, p.Tabs.NumberOfCells);
        // Take(3) keeps to the start of the row, where the tabs have views. How many more there
        // are depends on the width.
        Assert.Equal(["Casual", "Easy", "Normal"], Tabs(p).Take(3).Select(t => t.Title));

        // Left from the first tab wraps to the last (Daily Challenge, slot 6, never played, so not
        // there yet): the row scrolls to it and the slot is made with zero counts.
        Assert.True(f.Scene.Statistics.Records.Count < 7);
        f.Input.PressKey(InputKey.Left);
        f.Seconds(0.1f);
        Assert.Contains(Tabs(p), t => t.cellIndex == 6);
        Assert.Equal("Daily", Tab(p, 6).Title);
        Assert.Equal("Explore", Tab(p, 5).Title);
        AssertSelected(p, 6);
        // Making the slot on demand must give the same values as one that was never played.
        Assert.Equal(Empty, Values(p));
        Assert.Equal("6", f.Scene.Statistics.Records[6].statisticsName);

        f.Press(Tab(p, 5).GameObject);
        AssertSelected(p, 5);

        // Opened again, the row is back at its start with tab 0 selected.
        Close(f);
        p = Open(f);
        Assert.Contains(Tabs(p), t => t.cellIndex == 0);
        AssertSelected(p, 0);
        // Left wraps from 0 to 6 and scrolls the row to its end, which gives tab 5 a view that can
        // be pressed.
        f.Input.PressKey(InputKey.Left);
        f.Press(Tab(p, 5).GameObject);
        AssertSelected(p, 5);

        // Scrolled back to the start, the tabs set up again do not claim slot 0 is shown.
        p.TabSource.JumpToDataIndex(0);
        f.Seconds(0.1f);
        Assert.Contains(Tabs(p), t => t.cellIndex == 0);
        // Slot 5 stays the one shown although the row was moved, so tab 0 must come back without
        // the highlight.
        AssertSelected(p, 5);

        // Two steps from slot 5 go to 6 and then wrap to 0. The third Right below reaches slot 1,
        // whose first value is the stored 4.
        f.Input.PressKey(InputKey.Right);
        f.Input.PressKey(InputKey.Right);
        f.Seconds(0.1f);
        Assert.Equal(0, p.Popup.ShownSlot);
        f.Input.PressKey(InputKey.Right);
        f.Seconds(0.1f);
        AssertSelected(p, 1);
        Assert.Equal("4", p.Values[0].Value);

        f.Input.PressKey(InputKey.Escape);
        f.Seconds(0.5f);
        Assert.Null(f.TopPopup);
    }

    [Fact]
    public void A_new_language_renames_the_tabs_and_the_value_labels()
    {
        // The index of German in the list of languages, used to find its cell.
        const int german = 2;
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.3f);
        var settings = f.OpenSettingsFromHome();
        f.Press(settings.Languages.ActiveViews.OfType<LocalizedItem>().Single(c => c.cellIndex == german).GameObject);
        // Closes the settings, because the statistics control is on the home screen beneath them.
        f.Input.PressKey(InputKey.Escape);
        f.Seconds(0.5f);

        var p = Open(f);
        Assert.Equal(["Entspannt", "Leicht", "Normal"], Tabs(p).Take(3).Select(t => t.Title));
        var labels = new List<LocalizedText>();
        // Searches the whole card, so both the title and a value label are covered.
        p.Parts.Card.GetComponentsInChildren(labels);
        Assert.Contains(labels, l => l._localizedText!.Value == "Spiele gestartet");
        Assert.Contains(labels, l => l._localizedText!.Value == "Statistik");

        // Changed while the popup is open (as a language switch raises it), the tabs follow within a frame or two.
        f.Scene.Assets.Values.CurrentLanguageIndex.Save(0);
        f.Scene.Assets.Channels.ChangedLocalized.Raise(0);
        f.Seconds(0.1f);
        Assert.Equal(["Casual", "Easy", "Normal"], Tabs(p).Take(3).Select(t => t.Title));
        AssertSelected(p, 0);
    }

    [Fact]
    public void A_slot_filled_by_real_games_shows_its_counts_and_times()
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.3f);
        f.StartFromList("Casual");
        // The helper returns the winning time. After a single game that time is both the best and
        // the average, so it is expected twice.
        var time = f.WinKeepingEveryCorrectCell(pause: 2f);
        f.HomeThroughWinPopup();
        var p = Open(f);
        var shown = StringBuilderUtility.TimeMinuteSecond(time);
        Assert.Equal(["1", "1", "100%", "1", shown, shown, "1", "1"], Values(p));
    }

    [Fact]
    public void A_mode_tag_outside_the_list_is_logged_and_answered_with_an_empty_tag()
    {
        using var f = new PlayFixture(mode: null);
        var modes = f.Scene.StatisticsPopup.Modes;
        Assert.Equal(StatisticsPopupBuilder.TabKeys, modes.ScrollerDataContainer.Cast<string>());
        // The valid indexes run from 0 to 6, so these are the nearest ones outside at either end.
        foreach (var index in new[] { -1, 7 })
        {
            var tag = modes.Search(index);
            Assert.Equal("", tag.name);
            Assert.Empty(tag.statisticsNamesDisplay);
        }

        // One error for each of the two indexes, so the lookup neither throws nor fails silently.
        Assert.Equal(2, f.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Statistics Search Out Of Range ", StringComparison.Ordinal)));
    }
}
